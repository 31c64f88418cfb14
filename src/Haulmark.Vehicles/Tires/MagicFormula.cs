using System.Runtime.CompilerServices;

namespace Haulmark.Vehicles;

/// <summary>
/// Pure-slip tire force curves of the 1994 Magic Formula family, without horizontal-shift and camber terms.
/// Load is in kN, the longitudinal stiffness is per percent of slip ratio, the slip angle is in degrees, forces are
/// in N. Single-precision scalar arithmetic; nothing is allocated.
/// </summary>
public static class MagicFormula
{
    /// <summary>
    /// Longitudinal force, N, for the coefficients <paramref name="b"/> (b0 … b8 used), the vertical load
    /// <paramref name="load"/> in kN, the dimensionless slip ratio <paramref name="slipRatio"/> (0.1 = 10 %) and the
    /// grip factor <paramref name="grip"/>, which scales the whole curve.
    /// </summary>
    public static float Longitudinal(ReadOnlySpan<float> b, float load, float slipRatio, float grip) =>
        Longitudinal(LongitudinalAt(b, load), slipRatio, grip);

    /// <summary>
    /// The load-dependent factors of the longitudinal curve for <paramref name="b"/> at <paramref name="load"/> kN,
    /// computed once for the tire sub-steps of one physics step, which all run at the same load.
    /// </summary>
    public static TireCurve LongitudinalAt(ReadOnlySpan<float> b, float load)
    {
        float z = load;
        float c = b[0];
        float peakPerKilonewton = b[1] * z + b[2];
        // D = z (b1 z + b2); B = (b3 z + b4) e^(−b5 z) / (C (b1 z + b2)); E = b6 z² + b7 z + b8
        float d = z * peakPerKilonewton;
        float stiffness = (b[3] * z + b[4]) * MathF.Exp(-b[5] * z) / (c * peakPerKilonewton);
        float e = b[6] * z * z + b[7] * z + b[8];
        // The stiffness is per percent of slip.
        return new TireCurve(c, d, stiffness * 100f, e, 0f);
    }

    /// <summary>Longitudinal force, N, on a curve from <see cref="LongitudinalAt"/>, for the slip ratio and grip factor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Longitudinal(in TireCurve k, float slipRatio, float grip)
    {
        float x = k.Stiffness * slipRatio;
        return grip * k.Peak * TireMath.Sin(k.Shape * TireMath.Atan(x + k.Curvature * (TireMath.Atan(x) - x)));
    }

    /// <summary>
    /// Lateral force, N, for the coefficients <paramref name="a"/> (a0 … a7, a12, a13 used), the vertical load
    /// <paramref name="load"/> in kN, the slip angle <paramref name="slipAngle"/> in degrees and the grip factor
    /// <paramref name="grip"/>. The vertical shift a12 z + a13 is added unscaled by the grip. At zero load the
    /// stiffness is 0 / 0 and the result is not a number; callers guard their outputs.
    /// </summary>
    public static float Lateral(ReadOnlySpan<float> a, float load, float slipAngle, float grip) =>
        Lateral(LateralAt(a, load), slipAngle, grip);

    /// <summary>
    /// The load-dependent factors of the lateral curve for <paramref name="a"/> at <paramref name="load"/> kN,
    /// computed once for the tire sub-steps of one physics step.
    /// </summary>
    public static TireCurve LateralAt(ReadOnlySpan<float> a, float load)
    {
        float z = load;
        float c = a[0];
        // D = z (a1 z + a2); B = a3 sin(2 atan(z / a4)) / (C D); E = a6 z + a7; Sv = a12 z + a13
        float d = z * (a[1] * z + a[2]);
        float stiffness = a[3] * MathF.Sin(2f * MathF.Atan(z / a[4])) / (c * d);
        float e = a[6] * z + a[7];
        float verticalShift = a[12] * z + a[13];
        return new TireCurve(c, d, stiffness, e, verticalShift);
    }

    /// <summary>Lateral force, N, on a curve from <see cref="LateralAt"/>, for the slip angle (degrees) and grip factor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lateral(in TireCurve k, float slipAngle, float grip)
    {
        float x = k.Stiffness * slipAngle;
        return k.VerticalShift + grip * k.Peak * TireMath.Sin(k.Shape * TireMath.Atan(x + k.Curvature * (TireMath.Atan(x) - x)));
    }
}
