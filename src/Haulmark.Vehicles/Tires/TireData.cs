namespace Haulmark.Vehicles;

/// <summary>
/// The tire coefficient sets as constant data. Lateral sets (A0 … A8) hold a0 … a14, longitudinal sets (B0 … B8)
/// hold b0 … b10. The lateral curve uses a0 … a7, a12 and a13; the longitudinal curve uses b0 … b8; the other values
/// travel with the data unused. A0 / B0 are a wheel's own default ("standard") coefficients.
/// The spans point at static data and allocate nothing; copy them (<c>ToArray</c>) to get a wheel's own arrays.
/// </summary>
public static class TireData
{
    /// <summary>Number of lateral coefficients, a0 … a14.</summary>
    public const int LATERAL_COUNT = 15;

    /// <summary>Number of longitudinal coefficients a wheel carries, b0 … b10.</summary>
    public const int LONGITUDINAL_COUNT = 11;

    /// <summary>Lateral set A0: the "standard" tire.</summary>
    public static ReadOnlySpan<float> A0 => [1.5f, -40f, 1600f, 2600f, 8.7f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.06f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Lateral set A1: truck (front and rear).</summary>
    public static ReadOnlySpan<float> A1 => [1.4f, 0f, 2000f, 2600f, 8.7f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.06f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Lateral set A2: off-road (front and rear).</summary>
    public static ReadOnlySpan<float> A2 => [1.4f, 0f, 1800f, 2600f, 8.7f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.06f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Lateral set A3: competition front.</summary>
    public static ReadOnlySpan<float> A3 => [1.5f, 0f, 1600f, 2600f, 8.7f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.15f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Lateral set A4: competition rear.</summary>
    public static ReadOnlySpan<float> A4 => [1.5f, 0f, 1800f, 2600f, 8.7f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.06f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Lateral set A5: super-sport front.</summary>
    public static ReadOnlySpan<float> A5 => [1.5f, -20f, 1600f, 2600f, 8.7f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.15f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Lateral set A6: super-sport rear.</summary>
    public static ReadOnlySpan<float> A6 => [1.5f, -27f, 1800f, 2600f, 8.7f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.06f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Lateral set A7: sport (front and rear); no vertical shift.</summary>
    public static ReadOnlySpan<float> A7 => [1.4f, 0f, 1800f, 2600f, 6.026f, 0f, -0.359f, 1f, 0f, -0.00611f, -0.0322f, 0f, 0f, 0f, 0f];

    /// <summary>Lateral set A8: touring (front and rear).</summary>
    public static ReadOnlySpan<float> A8 => [1.55f, -27f, 1750f, 1900f, 7.2f, 0.014f, -0.24f, 1f, -0.03f, -0.0013f, -0.15f, -8.5f, -0.29f, 17.8f, -2.4f];

    /// <summary>Longitudinal set B0: the "standard" tire.</summary>
    public static ReadOnlySpan<float> B0 => [1.5f, -80f, 1950f, 23.3f, 390f, 0.05f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];

    /// <summary>Longitudinal set B1: truck (front and rear).</summary>
    public static ReadOnlySpan<float> B1 => [1.5f, 0f, 2300f, 23.3f, 370f, 0.1f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];

    /// <summary>Longitudinal set B2: off-road (front and rear).</summary>
    public static ReadOnlySpan<float> B2 => [1.5f, 0f, 1700f, 23.3f, 370f, 0.1f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];

    /// <summary>Longitudinal set B3: competition front.</summary>
    public static ReadOnlySpan<float> B3 => [1.5f, -10f, 1950f, 23.3f, 390f, 0.05f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];

    /// <summary>Longitudinal set B4: competition rear.</summary>
    public static ReadOnlySpan<float> B4 => [1.5f, -12f, 1700f, 23.3f, 370f, 0.1f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];

    /// <summary>Longitudinal set B5: super-sport front.</summary>
    public static ReadOnlySpan<float> B5 => [1.5f, -40f, 1950f, 23.3f, 390f, 0.05f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];

    /// <summary>Longitudinal set B6: super-sport rear.</summary>
    public static ReadOnlySpan<float> B6 => [1.5f, -55f, 1700f, 23.3f, 370f, 0.1f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];

    /// <summary>
    /// Longitudinal set B7: sport (front and rear). Stored with two extra values (b11 = 0, b12 = 0); a wheel copies
    /// only the first <see cref="LONGITUDINAL_COUNT"/>.
    /// </summary>
    public static ReadOnlySpan<float> B7 => [1.65f, 0f, 1690f, 0f, 229f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 0f];

    /// <summary>Longitudinal set B8: touring (front and rear).</summary>
    public static ReadOnlySpan<float> B8 => [1.65f, -55f, 1800f, 23.3f, 410f, 0.075f, 0f, 0.055f, -0.024f, 0.014f, 0.26f];
}
