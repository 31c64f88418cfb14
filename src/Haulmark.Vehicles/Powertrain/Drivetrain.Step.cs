namespace Haulmark.Vehicles;

// Creation, the start sequence, the per-step order of work, the driven-wheel choice and the ground test.
public sealed partial class Drivetrain
{
    /// <summary>Creation: takes the rigid body, the driver controller and the wheel set of the same node and creates a fresh clutch.</summary>
    protected override void Awake()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// The start sequence: reads the persisted gearbox choice, checks the wheel set (logging the first missing piece
    /// and clearing <see cref="ok"/>), chooses the driven wheels, starts the engine, finds neutral, first and first
    /// reverse, derives the power figures (waiting for the torque-curve table when
    /// <see cref="loadExternalTorqueData"/> is set), the clutch limits and torque, and the idle throttle.
    /// </summary>
    protected override void Start()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// The step, while <see cref="ok"/>: ratio, idle throttle, power and inertia, automatic clutch, gear change in
    /// progress, automatic shifting, drive-shaft speed, engine and friction torque, clutch threshold and drag, torque
    /// to the wheels, rev limiter and engine-speed limits.
    /// </summary>
    protected override void FixedUpdate()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Zeroes the drive torque of every wheel and chooses <see cref="poweredWheels"/> from
    /// <see cref="transmission"/> (rear, front or all wheels); <see cref="drivetrainFraction"/> = 1 / their number.
    /// </summary>
    public void SetTransmission()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>True when at least one driven wheel has bottom ground contact.</summary>
    public bool OnGround()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;
}
