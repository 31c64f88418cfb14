using System.Collections;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Creation, the start sequence, the per-step order of work, the driven-wheel choice and the ground test.
public sealed partial class Drivetrain
{
    /// <summary>Persisted gearbox choice: 0 (or missing) automatic, anything else manual.</summary>
    public const string KEY_TRANSMISSION = "KEY_TRANSMISSION";

    /// <summary>The clutch's maximum torque as a multiple of the highest net engine torque when it is derived.</summary>
    private const float CLUTCH_TORQUE_MARGIN = 1.6f;

    /// <summary>Physics step the clutch threshold limits are tuned for, s.</summary>
    private const float REFERENCE_STEP = 0.02f;

    /// <summary>Clutch threshold limit at the reference step.</summary>
    private const float REFERENCE_THRESHOLD_LIMIT = 0.005f;

    /// <summary>Divisor of rpm into the clutch threshold at the reference step.</summary>
    private const float REFERENCE_RPM_FACTOR = 1000000f;

    /// <summary>True once the start sequence (including a torque-curve load) has run to its end.</summary>
    internal bool StartSequenceDone { get; private set; }

    /// <summary>The game clock, s.</summary>
    private float Now => (float)World.Time.Seconds;

    /// <summary>The fixed physics step, s.</summary>
    private float StepTime => World.Time.FixedDeltaTime;

    /// <summary>Creation: takes the rigid body, the driver controller and the wheel set of the same node and creates a fresh clutch.</summary>
    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        carcontroller = GetComponent<CarController>();
        wheels = GetComponent<Wheels>();
        clutch = new Clutch();
    }

    /// <summary>
    /// The start sequence: reads the persisted gearbox choice, checks the wheel set (logging the first missing piece
    /// and clearing <see cref="ok"/>), chooses the driven wheels, starts the engine, finds neutral, first and first
    /// reverse, derives the power figures (waiting for the torque-curve table when
    /// <see cref="loadExternalTorqueData"/> is set), the clutch limits and torque, and the idle throttle.
    /// </summary>
    protected override void Start()
    {
        automatic = Settings.GetInt(KEY_TRANSMISSION, 0) == 0;

        string? missing = MissingWheelMessage(wheels);
        if (missing != null)
        {
            Log.Error(missing);
            ok = false;
            DevelopmentPause.Request(World);
            return;
        }

        SetTransmission();
        StartEngine();
        FindNeutral();
        mengageSpeed = engageSpeed;

        if (loadExternalTorqueData)
        {
            // The step runs while the file loads; give the clutch threshold its limits now so it stays finite.
            SetClutchThresholdLimits();
            StartRoutine(StartWithTorqueCurve());
            return;
        }

        DeriveBuiltInFigures();
        FinishStart();
    }

    /// <summary>
    /// The wheel-set check shared with the driver controller: the message for the first missing piece, or null
    /// when the set is complete.
    /// </summary>
    public static string? MissingWheelMessage(Wheels? set)
    {
        if (set == null) return "Wheels Script is needed in order to use Torqlane";
        if (set.frontLeftWheel == null) return "wheels.frontLeftWheel must be assigned to the front left car wheel";
        if (set.frontRightWheel == null) return "wheels.frontRightWheel must be assigned to the right left car wheel";
        if (set.rearLeftWheel == null) return "wheels.rearLeftWheel must be assigned to the rear left car wheel";
        if (set.rearRightWheel == null) return "wheels.rearRightWheel must be assigned to the rear right car wheel";
        return null;
    }

    /// <summary>Neutral is the last zero entry of <see cref="gearRatios"/>; first and first reverse lie next to it.</summary>
    private void FindNeutral()
    {
        bool found = false;
        for (int i = 0; i < gearRatios.Length; i++)
        {
            if (gearRatios[i] != 0f) continue;
            neutral = i;
            first = i + 1;
            firstReverse = i - 1;
            found = true;
        }

        if (!found) Log.Error("Neutral gear (a gear with value 0). is missing in gearRatios array. Neutral gear is mandatory");
    }

    /// <summary>Rated figures of the built-in model.</summary>
    private void DeriveBuiltInFigures()
    {
        maxPowerDriveShaft = maxPower;
        maxPowerKW = maxPower * CV2KW;
        maxPowerAngVel = maxPowerRPM * RPM2angularVelo;
        maxPowerEngineTorque = CalcEngineTorque(1f, maxPowerRPM);
        maxPowerNet = CalcEnginePower(maxPowerRPM, true, 1f);
    }

    /// <summary>Loads the torque-curve table, derives the power figures from it and finishes the start.</summary>
    private IEnumerator StartWithTorqueCurve()
    {
        yield return LoadTorqueCurve();

        if (!loadExternalTorqueData)
        {
            // A missing or refused file is not used at all: the engine keeps the built-in model.
            DeriveBuiltInFigures();
        }
        else
        {
            // Loaded: derive the figures from the table.
            maxPowerEngineTorque = CalcEngineTorque(1f, maxPowerRPM);
            maxPowerAngVel = maxPowerRPM * RPM2angularVelo;
            CalcEnginePowerMax();
            maxPower = KW2CV * maxPowerRPM * CalcEngineTorque(1f, maxPowerRPM) * RPM2angularVelo / 1000f;
            maxPowerDriveShaft = maxPower;
        }

        FinishStart();
    }

    /// <summary>The common end of the start: clutch limits, torque scan, clutch torque and pressure, idle throttle.</summary>
    private void FinishStart()
    {
        SetClutchThresholdLimits();
        CalcengineMaxTorque();
        if (clutchMaxTorque == 0f) clutchMaxTorque = MathF.Round(maxTorqueNet * CLUTCH_TORQUE_MARGIN, MidpointRounding.ToEven);
        SetClutchTorque();
        CalcIdleThrottle();
        DisengageClutch();
        StartSequenceDone = true;
    }

    /// <summary>Clutch threshold limits scaled to the physics step (0.005 and 1 000 000 at 0.02 s).</summary>
    private void SetClutchThresholdLimits()
    {
        float h = StepTime;
        thresholdLimit = h * REFERENCE_THRESHOLD_LIMIT / REFERENCE_STEP;
        rpmFactor = REFERENCE_RPM_FACTOR / (h / REFERENCE_STEP);
    }

    /// <summary>Plate pressure and torque limit of the clutch from <see cref="clutchMaxTorque"/>.</summary>
    private void SetClutchTorque()
    {
        clutch.maxPressure = clutchMaxTorque / (clutch.slidingFriction * clutch.area * clutch.radius);
        clutch.maxTorque = clutchMaxTorque;
    }

    /// <summary>
    /// The step, while <see cref="ok"/>: ratio, idle throttle, power and inertia, automatic clutch, gear change in
    /// progress, automatic shifting, drive-shaft speed, engine and friction torque, clutch threshold and drag, torque
    /// to the wheels, rev limiter and engine-speed limits.
    /// </summary>
    protected override void FixedUpdate() => Step();

    /// <summary>One physics step of the drivetrain (what <see cref="FixedUpdate"/> runs).</summary>
    internal void Step()
    {
        if (!ok) return;
        clutch ??= new Clutch();
        if (App.IsDevelopment)
        {
            // Edited values take effect at once while developing.
            SetClutchThresholdLimits();
            SetClutchTorque();
        }

        float h = StepTime;
        ratio = RatioOf(gear) * finalDriveRatio;
        UpdateIdleThrottle();
        currentPower = CalcEnginePower(rpm, true, powerMultiplier);
        UpdateEngineInertia();
        UpdateVelocity();
        AutomaticClutch();
        if (ChangingGear) DoGearShifting();
        if (automatic) AutomaticShifting();

        float meanWheelSpeed = 0f;
        for (int i = 0; i < poweredWheels.Length; i++) meanWheelSpeed += poweredWheels[i].angularVelocity * drivetrainFraction;
        driveShaftSpeed = meanWheelSpeed * finalDriveRatio;
        clutchSpeed = driveShaftSpeed * RatioOf(gear);

        torque = CalcEngineTorque(powerMultiplier, rpm) * throttle;
        frictionTorque = CalcEngineFrictionTorque(powerMultiplier, rpm);
        UpdateClutchThreshold();
        clutchDrag = clutch.GetDrag(engineAngularVelo, clutchSpeed, powerMultiplier);
        slipRatio = 0f;
        idealSlipRatio = 0f;

        if (ratio == 0f || clutchPosition == 0f) DriveDecoupled(meanWheelSpeed, h);
        else DriveCoupled(meanWheelSpeed, h);

        LimitEngineSpeed(h);
        rpm = engineAngularVelo * angularVelo2RPM;
        clutchPosition = clutch.clutch_position;
    }

    /// <summary>
    /// Zeroes the drive torque of every wheel and chooses <see cref="poweredWheels"/> from
    /// <see cref="transmission"/> (rear, front or all wheels); <see cref="drivetrainFraction"/> = 1 / their number
    /// (0 without driven wheels).
    /// </summary>
    public void SetTransmission()
    {
        if (wheels == null) return;
        Wheel[] all = wheels.allWheels;
        for (int i = 0; i < all.Length; i++) all[i].driveTorque = 0f;

        switch (transmission)
        {
            case Transmissions.RWD:
                poweredWheels = wheels.rearWheels;
                break;
            case Transmissions.FWD:
                poweredWheels = wheels.frontWheels;
                break;
            case Transmissions.AWD:
                poweredWheels = all;
                break;
        }

        drivetrainFraction = poweredWheels.Length > 0 ? 1f / poweredWheels.Length : 0f;
    }

    /// <summary>True when at least one driven wheel has bottom ground contact.</summary>
    public bool OnGround()
    {
        for (int i = 0; i < poweredWheels.Length; i++)
        {
            if (poweredWheels[i].onGroundDown) return true;
        }

        return false;
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;
}
