namespace Haulmark.Content.Vehicles;

/// <summary>
/// Where a vehicle's fittings go, in its body frame (+z forward, origin at the body origin): the outline the camera
/// mounts are placed around, the driver's eye point, the mirror arms and the rear lamps.
/// </summary>
internal readonly record struct VehicleFrame
{
    /// <summary>Half the body width, m.</summary>
    public float HalfWidth { get; init; }

    /// <summary>Front face of the body (bumper), m.</summary>
    public float FrontZ { get; init; }

    /// <summary>Rear face of the body, m.</summary>
    public float RearZ { get; init; }

    /// <summary>Roof height above the body origin, m.</summary>
    public float RoofY { get; init; }

    /// <summary>Driver's eye point (left-hand drive), m.</summary>
    public System.Numerics.Vector3 Eye { get; init; }

    /// <summary>Height and forward position of the door mirrors, m.</summary>
    public float MirrorY { get; init; }

    /// <summary>Forward position of the door mirrors, m.</summary>
    public float MirrorZ { get; init; }

    /// <summary>Height of the rear lamps, m.</summary>
    public float LampY { get; init; }

    /// <summary>Rear axle position, m (the rear-wheel camera looks past it).</summary>
    public float RearAxleZ { get; init; }

    /// <summary>
    /// Where the chase camera's pivot sits; none: at the centre, 80 % of the roof height up. The chase view stands
    /// a few metres behind and above it, so a long truck puts it near its tail and above its roof.
    /// </summary>
    public System.Numerics.Vector3? ChasePivot { get; init; }

    /// <summary>Layer of the fitting nodes.</summary>
    public int Layer { get; init; }
}
