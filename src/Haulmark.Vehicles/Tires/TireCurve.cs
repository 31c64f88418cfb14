namespace Haulmark.Vehicles;

/// <summary>
/// One Magic Formula curve at a fixed load: shape C, peak D (N, before the grip factor), stiffness B (per unit of
/// the curve's input: slip ratio for the longitudinal curve, degrees for the lateral), curvature E and the vertical
/// shift Sv (N; the lateral curve only).
/// </summary>
public readonly struct TireCurve(float shape, float peak, float stiffness, float curvature, float verticalShift)
{
    /// <summary>Shape factor C.</summary>
    public float Shape { get; } = shape;

    /// <summary>Peak factor D, N.</summary>
    public float Peak { get; } = peak;

    /// <summary>Stiffness factor B per unit of the input.</summary>
    public float Stiffness { get; } = stiffness;

    /// <summary>Curvature factor E.</summary>
    public float Curvature { get; } = curvature;

    /// <summary>Vertical shift Sv, N.</summary>
    public float VerticalShift { get; } = verticalShift;
}
