using System.Runtime.CompilerServices;

namespace Haulmark.Vehicles;

/// <summary>
/// Single-precision arctangent and sine for the tire curves, inlined into the curves where the runtime would call the C library:
/// each tire sub-step evaluates five arctangents and two sines, 80 sub-steps per truck and step at rest. Both are
/// accurate to a few units in the last place of a float, give exact zeros at zero, are odd functions, and pass
/// infinities and NaN through as the library functions do.
/// </summary>
public static class TireMath
{
    private const float HalfPi = 1.5707963267948966f;
    private const float QuarterPi = 0.7853981633974483f;
    private const float Pi = 3.1415926535897932f;

    /// <summary>tan(3π/8): above it the argument is reduced through π/2 − atan(1/x).</summary>
    private const float Tan3PiOver8 = 2.414213562373095f;

    /// <summary>tan(π/8): above it the argument is reduced through π/4 + atan((x − 1)/(x + 1)).</summary>
    private const float TanPiOver8 = 0.4142135623730950f;

    /// <summary>Arctangent of <paramref name="x"/>, radians, in [−π/2, π/2].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Atan(float x)
    {
        float sign = 1f;
        if (x < 0f)
        {
            x = -x;
            sign = -1f;
        }

        float offset = 0f;
        if (x > Tan3PiOver8)
        {
            offset = HalfPi;
            x = -1f / x;
        }
        else if (x > TanPiOver8)
        {
            offset = QuarterPi;
            x = (x - 1f) / (x + 1f);
        }

        // atan(t) on |t| ≤ tan(π/8): t + t³ P(t²), a minimax fit good to the float's precision.
        float z = x * x;
        float p = (((8.05374449538e-2f * z - 1.38776856032e-1f) * z + 1.99777106478e-1f) * z - 3.33329491539e-1f) * z * x + x;
        return sign * (offset + p);
    }

    /// <summary>
    /// Sine of <paramref name="x"/> radians. The tire curves take it of C × atan(…), so |x| stays below π for every
    /// tire set; larger arguments go to the library function.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float x)
    {
        float a = MathF.Abs(x);
        if (!(a <= Pi)) return MathF.Sin(x);

        // sin(π − a) = sin(a): fold onto [0, π/2].
        if (a > HalfPi) a = Pi - a;
        float z = a * a;
        // Odd Taylor series to a¹¹: below 4e-8 on [0, π/2].
        float s = a * (1f + z * (-1.6666667e-1f + z * (8.3333333e-3f + z * (-1.9841270e-4f + z * (2.7557319e-6f + z * -2.5052108e-8f)))));
        return x < 0f ? -s : s;
    }
}
