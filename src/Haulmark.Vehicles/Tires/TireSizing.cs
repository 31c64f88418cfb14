namespace Haulmark.Vehicles;

/// <summary>
/// Coefficient sets for tires built to carry <c>k</c> times the loads of a given set: the new tire gives
/// F'(z, slip) = k × F(z / k, slip) for both force curves, so its peak friction, its slip at the peak and its
/// cornering stiffness per newton at k times the load are those of the given tire at the load it was made for.
/// A heavy truck's wheel carries 20–35 kN where a car tire's data stops making sense above about 10 kN (its
/// cornering stiffness peaks near a4 = 8.7 kN and falls beyond it, so the more heavily loaded axle would grip less
/// per newton); a twin-tired axle is a pair of such tires, i.e. twice the k of the single tire.
/// Set-up time only: each call returns new arrays.
/// </summary>
public static class TireSizing
{
    /// <summary>Lateral coefficients (a0 … a14) of the tire <paramref name="k"/> times as strong as <paramref name="a"/>.</summary>
    public static float[] Lateral(ReadOnlySpan<float> a, float k)
    {
        if (!(k > 0f)) throw new ArgumentOutOfRangeException(nameof(k), k, "the load factor must be positive");
        if (a.Length < TireData.LATERAL_COUNT) throw new ArgumentException("a lateral set has " + TireData.LATERAL_COUNT + " values", nameof(a));

        float[] s = a[..TireData.LATERAL_COUNT].ToArray();
        // D = z (a1 z + a2): the friction coefficient at z / k is kept.
        s[1] = a[1] / k;
        // BCD = a3 sin(2 atan(z / a4)): k times the stiffness, reached at k times the load.
        s[3] = a[3] * k;
        s[4] = a[4] * k;
        // E = a6 z + a7 at z / k.
        s[6] = a[6] / k;
        // Sv = a12 z + a13, k times over.
        s[13] = a[13] * k;
        return s;
    }

    /// <summary>Longitudinal coefficients (b0 … b10) of the tire <paramref name="k"/> times as strong as <paramref name="b"/>.</summary>
    public static float[] Longitudinal(ReadOnlySpan<float> b, float k)
    {
        if (!(k > 0f)) throw new ArgumentOutOfRangeException(nameof(k), k, "the load factor must be positive");
        if (b.Length < TireData.LONGITUDINAL_COUNT) throw new ArgumentException("a longitudinal set has " + TireData.LONGITUDINAL_COUNT + " values", nameof(b));

        float[] s = b[..TireData.LONGITUDINAL_COUNT].ToArray();
        // D = z (b1 z + b2).
        s[1] = b[1] / k;
        // BCD = (b3 z + b4) e^(−b5 z) z: the same slip stiffness per newton at z / k.
        s[3] = b[3] / k;
        s[5] = b[5] / k;
        // E = b6 z² + b7 z + b8 at z / k.
        s[6] = b[6] / (k * k);
        s[7] = b[7] / k;
        return s;
    }
}
