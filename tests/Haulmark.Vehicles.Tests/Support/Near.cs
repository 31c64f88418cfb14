/*
 * Gives tests comparisons that allow for rounding, each failing through Assert.Fail with both
 * values in the message. Angles and rotations need their own methods because different numbers can
 * describe the same orientation.
 */
using System.Numerics;

namespace Haulmark.Vehicles.Tests;

/// <summary>Tolerance assertions for vectors, angles and rotations.</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Written as a negated <= so that a NaN distance, for which every comparison is false,
        // fails the test.
        if (!(Vector3.Distance(expected, actual) <= tolerance))
        {
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
        }
    }

    public static void Equal(float expected, float actual, float tolerance)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
        {
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
        }
    }

    /// <summary>Same angle in degrees, modulo a full turn.</summary>
    public static void Angle(float expected, float actual, float tolerance)
    {
        // Wraps the difference into −180 to 180 before taking its size. Adding 540 keeps the value
        // positive, since % keeps the sign in C#. For 350 and 10: −340 + 540 = 200, 200 % 360 =
        // 200, minus 180 gives 20.
        float d = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        if (!(d <= tolerance))
        {
            Assert.Fail($"Expected angle {expected}°, got {actual}° (tolerance {tolerance}°).");
        }
    }

    /// <summary>Same rotation: q and −q are equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        // If actual is the negative of expected, the difference has length 2 but the sum is 0, so
        // the smaller of the two is compared.
        float direct = (expected - actual).Length();
        float flipped = (expected + actual).Length();
        if (!(MathF.Min(direct, flipped) <= tolerance))
        {
            Assert.Fail($"Expected rotation {expected}, got {actual} (tolerance {tolerance}).");
        }
    }

    /// <summary>Every element of two matrices within <paramref name="tolerance"/>.</summary>
    public static void Matrix(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                // The message counts rows and columns from 1 to match the matrix field names M11
                // to M44.
                if (MathF.Abs(expected[r, c] - actual[r, c]) > tolerance)
                    Assert.Fail($"M{r + 1}{c + 1}: expected {expected[r, c]}, got {actual[r, c]}\nexpected {expected}\nactual {actual}");
            }
        }
    }
}
