namespace Haulmark.Vehicles;

/// <summary>
/// Execution order of the vehicle components within every phase. One fixed step runs the driver input first, then
/// the drivetrain, then the wheels, then the body, so input and drive act in the same step and the body sees the
/// wheels' fresh loads.
/// </summary>
public static class VehicleExecutionOrder
{
    /// <summary>Driver input and driving aids.</summary>
    public const int INPUT = 100;

    /// <summary>Engine, clutch and gearbox.</summary>
    public const int DRIVETRAIN = 200;

    /// <summary>Wheel contact, suspension and tire forces.</summary>
    public const int WHEELS = 300;

    /// <summary>Body: anti-roll, weight split, centre of gravity, aerodynamic forces.</summary>
    public const int BODY = 400;
}
