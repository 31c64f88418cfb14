namespace Haulmark.Vehicles;

// Creation and start check, the per-frame input handling and the per-step smoothing and driving aids.
public abstract partial class CarController
{
    /// <summary>Creation: takes the rigid body, body component, drivetrain, damage component and wheel set of the same node.</summary>
    protected override void Awake()
    {
        // filled in by the driver input work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Start: checks the wheel set with the drivetrain's five messages (clearing <see cref="ok"/> on failure), takes
    /// the wheels, saves the drivetrain's engage and shift-down speeds and the aid settings, sets
    /// <see cref="maxSteer"/> = 1 and finds <see cref="dashBoard"/>.
    /// </summary>
    protected override void Start()
    {
        // filled in by the driver input work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Each frame, while <see cref="ok"/>: <see cref="GetInput"/>, the gear request, arcade-mode steering, the
    /// automatic gearbox's reverse logic, the pedal flags and the debug keys.
    /// </summary>
    protected override void Update()
    {
        // filled in by the driver input work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Each step, while <see cref="ok"/>: speed, steering (with assistance), ESP, throttle smoothing, traction control,
    /// throttle limits, brake smoothing, ABS, the handbrake hold-off, then brake, handbrake and steering into every
    /// wheel and throttle and clutch into the drivetrain.
    /// </summary>
    protected override void FixedUpdate()
    {
        // filled in by the driver input work
        throw new NotImplementedException();
    }

    /// <summary><paramref name="from"/> when <paramref name="value"/> &lt; 0, <paramref name="to"/> when it is &gt; 1, else the linear blend.</summary>
    public static float Lerp(float from, float to, float value)
    {
        // filled in by the driver input work
        throw new NotImplementedException();
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;
}
