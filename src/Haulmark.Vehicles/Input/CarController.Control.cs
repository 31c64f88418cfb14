using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Creation and start check, the per-frame input handling and the per-step smoothing and driving aids.
public abstract partial class CarController
{
    /// <summary>Speed at or below which the automatic gearbox lets the pedals choose the direction, m/s.</summary>
    public const float STANDSTILL_SPEED = 0.5f;

    /// <summary>How long the aids stay off after the handbrake, s (from the last restart of the hold-off timer).</summary>
    public const float HANDBRAKE_HOLD_OFF = 2.5f;

    /// <summary>Name or tag of the dashboard child of a vehicle.</summary>
    public const string DASHBOARD_NAME = "DashBoard";

    /// <summary>m/s to km/h.</summary>
    private const float MS_TO_KMH = 3.6f;

    /// <summary>Creation: takes the rigid body, body component, drivetrain, damage component and wheel set of the same node.</summary>
    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        cardynamics = GetComponent<CarDynamics>();
        drivetrain = GetComponent<Drivetrain>();
        cardamage = GetComponent<CarDamage>();
        wheels = GetComponent<Wheels>();
    }

    /// <summary>
    /// Start: checks the wheel set with the drivetrain's five messages (clearing <see cref="ok"/> on failure), takes
    /// the wheels, saves the drivetrain's engage and shift-down speeds and the aid settings, sets
    /// <see cref="maxSteer"/> = 1 and finds <see cref="dashBoard"/>.
    /// </summary>
    protected override void Start()
    {
        string? failure = CarDynamics.WheelSetFailure(wheels);
        if (failure != null)
        {
            Log.Error(failure);
            ok = false;
            DevelopmentPause.Request(World);
            return;
        }
        allWheels = wheels!.allWheels;
        if (drivetrain != null)
        {
            engageRPM = drivetrain.engageRPM;
            shiftDownRPM = drivetrain.shiftDownRPM;
        }
        shiftDownRPMHandBrake = 1.5f * shiftDownRPM;
        oldVeloSteerTime = veloSteerTime;
        oldVeloSteerReleaseTime = veloSteerReleaseTime;
        oldESPValue = ESP;
        oldTCSValue = TCS;
        maxSteer = 1f;
        dashBoard = FindDashBoard(Node);
    }

    /// <summary>The last direct child of <paramref name="vehicle"/> named or tagged "DashBoard", or null.</summary>
    public static Node? FindDashBoard(Node vehicle)
    {
        Node? found = null;
        for (int i = 0; i < vehicle.ChildCount; i++)
        {
            Node child = vehicle.GetChild(i);
            if (child.Name == DASHBOARD_NAME || child.Tag == DASHBOARD_NAME) found = child;
        }
        return found;
    }

    /// <summary>
    /// Each frame, while <see cref="ok"/>: <see cref="GetInput"/>, the gear request, arcade-mode steering, the
    /// automatic gearbox's reverse logic, the pedal flags and the debug keys.
    /// </summary>
    protected override void Update()
    {
        if (!ok) return;
        GetInput(out throttleInput, out brakeInput, steerInput, out steerInput, out handbrakeInput, out clutchInput, out int targetGear);
        HoldInputsInRange();
        Drivetrain? d = drivetrain;
        if (d != null && !d.ChangingGear && targetGear != d.gear) d.Shift(targetGear);

        if (cardynamics != null && cardynamics.arcadeMode)
        {
            veloSteerTime = oldVeloSteerTime + 0.01f;
            veloSteerReleaseTime = oldVeloSteerReleaseTime + 0.01f;
            ESP = false;
            ESPTriggered = false;
        }

        if (d != null && d.automatic) PedalDirection(d);

        brakeKey = brakeInput > 0f;
        accelKey = throttleInput > 0f;
        if (enableKeys) HandleDebugKeys();
    }

    /// <summary>
    /// The raw inputs within their ranges, whatever the source handed in: steering and throttle −1 … 1 (the
    /// "Horizontal" and "Vertical" axes), brake, handbrake and clutch 0 … 1; NaN reads as 0. The wheels and the
    /// drivetrain take these values as they are, so one absurd value would otherwise reach the physics.
    /// </summary>
    private void HoldInputsInRange()
    {
        steerInput = InRange(steerInput, -1f);
        throttleInput = InRange(throttleInput, -1f);
        brakeInput = InRange(brakeInput, 0f);
        handbrakeInput = InRange(handbrakeInput, 0f);
        clutchInput = InRange(clutchInput, 0f);
    }

    private static float InRange(float v, float min) => float.IsNaN(v) ? 0f : MathEx.Clamp(v, min, 1f);

    /// <summary>
    /// The automatic gearbox's pedal logic: at standstill the brake pedal selects first reverse and the gas pedal
    /// first; while reversing the two pedals swap roles.
    /// </summary>
    internal void PedalDirection(Drivetrain d)
    {
        if (brakeInput > 0f && fVelo <= STANDSTILL_SPEED)
        {
            reverse = true;
            if (d.gear != d.firstReverse) d.Shift(d.firstReverse);
        }
        if (throttleInput > 0f && fVelo <= STANDSTILL_SPEED)
        {
            reverse = false;
            if (d.gear != d.first) d.Shift(d.first);
        }
        if (reverse) (brakeInput, throttleInput) = (throttleInput, brakeInput);
    }

    /// <summary>
    /// Each step, while <see cref="ok"/>: speed, steering (with assistance), ESP, throttle smoothing, traction control,
    /// throttle limits, brake smoothing, ABS, the handbrake hold-off, then brake, handbrake and steering into every
    /// wheel and throttle and clutch into the drivetrain.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!ok) return;
        Step(World.Time.FixedDeltaTime, drivetrain != null && drivetrain.OnGround());
    }

    /// <summary>One control step of <paramref name="h"/> s; <paramref name="onGround"/> is the drivetrain's ground test.</summary>
    internal void Step(float h, bool onGround)
    {
        Drivetrain? d = drivetrain;
        fVelo = cardynamics != null ? cardynamics.velo : 0f;
        veloKmh = fVelo * MS_TO_KMH;
        float gearRatio = CurrentGearRatio();

        // Steering.
        if (!smoothInput)
        {
            steerAssistance = false;
            steering = steerInput;
        }
        else if (onGround && steerAssistance && gearRatio > 0f && veloKmh > SteerAssistanceMinVelocity)
        {
            AssistedSteering(h);
        }
        else
        {
            NormalSteering(h);
        }
        steering = MathEx.Clamp(steering, -maxSteer, maxSteer);

        // ESP.
        Wheel? espWheel = null;
        float espBrake = 0f;
        if (ESP && onGround && veloKmh > ESPMinVelocity) espWheel = StabilityControl(out espBrake);
        else
        {
            maxThrottle = 1f;
            ESPTriggered = false;
        }

        // Throttle.
        bool automaticShift = d != null && d.ChangingGear && d.automatic;
        if (smoothInput) throttle = SmoothThrottle(throttle, throttleInput, h, throttleTime, throttleReleaseTime, automaticShift);
        else throttle = automaticShift ? 0f : throttleInput;

        // Traction control.
        TCSTriggered = false;
        if (TCS && d != null && d.ratio != 0f && d.clutchPosition != 0f && onGround && veloKmh > TCSMinVelocity
            && TractionSlip(allWheels, TCSThreshold, bothDirections, out float slip))
        {
            TCSTriggered = true;
            throttle -= slip;
        }

        // Throttle limits.
        float limit = gearRatio < 0f ? maxThrottleInReverse : MathF.Min(maxThrottle, d != null ? d.maxThrottle : 1f);
        float idle = d != null ? d.idlethrottle : 0f;
        throttle = throttle < idle ? idle : MathF.Min(throttle, limit);

        // Brake.
        brake = smoothInput ? SmoothBrake(brake, brakeInput, h, BrakesTime, BrakesReleaseTime) : MathEx.Clamp(brakeInput, 0f, 1f);

        // ABS.
        ABSTriggered = false;
        bool antiLockRan = ABS && brake > 0f && veloKmh > ABSMinVelocity && onGround;
        if (antiLockRan) AntiLock();

        HandbrakeHoldOff(h);
        Handbrake();
        WriteWheels(antiLockRan, espWheel, espBrake);

        if (d != null)
        {
            d.throttle = throttle;
            d.clutch.clutch_position = 1f - clutchInput;
        }
    }

    /// <summary>Ratio of the drivetrain's current gear; 0 without a drivetrain or for a gear outside the ratios.</summary>
    private float CurrentGearRatio()
    {
        Drivetrain? d = drivetrain;
        if (d == null || d.gearRatios == null || (uint)d.gear >= (uint)d.gearRatios.Length) return 0f;
        return d.gearRatios[d.gear];
    }

    /// <summary>The hold-off timer: at 2.5 s the aids may return and the drivetrain gets its saved speeds back.</summary>
    private void HandbrakeHoldOff(float h)
    {
        if (!startTimer) return;
        timer += h;
        if (timer < HANDBRAKE_HOLD_OFF) return;
        timer = 0f;
        startTimer = false;
        if (drivetrain != null)
        {
            drivetrain.engageRPM = engageRPM;
            drivetrain.shiftDownRPM = shiftDownRPM;
        }
    }

    /// <summary>
    /// While the handbrake is pulled the aids are off and the hold-off runs; once released ABS returns at once and
    /// steering assistance, ESP and arcade mode when the hold-off has ended.
    /// </summary>
    private void Handbrake()
    {
        CarDynamics? car = cardynamics;
        if (handbrakeInput != 0f)
        {
            startTimer = true;
            if (steerAssistance)
            {
                steerAssistance = false;
                steerAssistanceStateChanged = true;
            }
            if (ESP)
            {
                ESP = false;
                ESPStateChanged = true;
            }
            if (ABS)
            {
                ABS = false;
                ABSStateChanged = true;
            }
            if (drivetrain != null) drivetrain.shiftDownRPM = shiftDownRPMHandBrake;
            if (car != null && car.arcadeMode)
            {
                car.arcadeMode = false;
                arcadeModeStateChanged = true;
            }
            return;
        }
        if (steerAssistanceStateChanged && !startTimer)
        {
            steerAssistance = !steerAssistance;
            steerAssistanceStateChanged = false;
        }
        if (ESPStateChanged && !startTimer)
        {
            ESP = !ESP;
            ESPStateChanged = false;
        }
        if (arcadeModeStateChanged && !startTimer && car != null)
        {
            car.arcadeMode = !car.arcadeMode;
            arcadeModeStateChanged = false;
        }
        if (ABSStateChanged)
        {
            ABS = !ABS;
            ABSStateChanged = false;
        }
    }

    /// <summary>
    /// Brake, handbrake and steering into every wheel. While ABS is in charge (on, above its speed, pedal pressed)
    /// the wheels keep the brake ABS gave them in this step; when ABS did not run (the driven wheels in the air)
    /// they get the pedal brake rather than whatever an earlier step left. The wheel ESP chose keeps its extra
    /// braking on top of what it got, unless ABS released that wheel in this step.
    /// </summary>
    private void WriteWheels(bool antiLockRan, Wheel? espWheel, float espBrake)
    {
        bool absInCharge = antiLockRan && ABS && veloKmh > ABSMinVelocity && brakeInput > 0f;
        Wheel[] set = allWheels;
        for (int i = 0; i < set.Length; i++)
        {
            Wheel w = set[i];
            if (!absInCharge) w.brake = brake;
            w.handbrake = handbrakeInput;
            w.steering = steering;
        }
        if (espWheel != null && !(absInCharge && espWheel.brake == 0f))
        {
            espWheel.brake = MathEx.Clamp(espWheel.brake + espBrake, 0f, 1f);
        }
    }

    /// <summary><paramref name="from"/> when <paramref name="value"/> &lt; 0, <paramref name="to"/> when it is &gt; 1, else the linear blend.</summary>
    public static float Lerp(float from, float to, float value)
    {
        if (value < 0f) return from;
        if (value > 1f) return to;
        return from + (to - from) * value;
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;
}
