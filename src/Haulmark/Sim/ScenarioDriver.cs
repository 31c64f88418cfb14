using System.Numerics;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Sim;

/// <summary>
/// Drives a built-in scenario the way a player would: each fixed step it sets the named input axes ("Vertical",
/// "Brake", "Handbrake", "Clutch", "Horizontal") and taps the gear buttons on the world's virtual input device; the
/// vehicle's keyboard input source reads them like keys. Nothing touches the physics. The scenario clock starts
/// after <see cref="settleSeconds"/> with no input, so the vehicle has come to rest on its wheels; a scripted run
/// then gets the axes back from the driver and the script plays on the keys.
/// What it knows of the vehicle (wheelbase, lock, shift points) it reads from the vehicle's wheels and drivetrain.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.INPUT - 50)]
internal sealed class ScenarioDriver : Component
{
    /// <summary>Speed below which the vehicle counts as stopped, m/s.</summary>
    public const float StoppedSpeed = 0.5f;

    /// <summary>Share of the rev limit at which the manual driver shifts up (unless the rated-power speed is higher).</summary>
    public const float UpshiftShareOfLimit = 0.88f;

    /// <summary>
    /// The manual driver shifts down when the next lower gear would turn the engine at no more than this share of the
    /// up-shift speed (so a down-shift never lands at the up-shift point).
    /// </summary>
    public const float DownshiftShareOfUpshift = 0.7f;

    /// <summary>Steady speed of the steering step, m/s (60 km/h).</summary>
    public const float StepSteerSpeed = 60f / 3.6f;

    /// <summary>Steering input of the step, −1 … 1 (right positive).</summary>
    public const float StepSteerInput = 0.5f;

    /// <summary>Length of the steering step, s.</summary>
    public const float StepSteerSeconds = 0.5f;

    /// <summary>Least time at the steady speed before the step, s.</summary>
    public const float StepSteerHoldSeconds = 5f;

    /// <summary>Time driven straight after the step, s.</summary>
    public const float StepSteerAfterSeconds = 15f;

    /// <summary>Length of each coasting phase, s.</summary>
    public const float CoastSeconds = 30f;

    /// <summary>Least time at full throttle before the top-speed test may end a run to top speed, s.</summary>
    public const float TopSpeedMinimumSeconds = 30f;

    /// <summary>Fastest change of the circle driver's steering command, input units per second.</summary>
    public const float SteerRate = 0.5f;

    /// <summary>Look-ahead of the circle driver: at least this many wheelbases, m per m.</summary>
    public const float LookAheadWheelbases = 3f;

    /// <summary>Look-ahead of the circle driver: at least this far, m.</summary>
    public const float LookAheadMinimum = 12f;

    /// <summary>Look-ahead of the circle driver: at least the distance covered in this time, s.</summary>
    public const float LookAheadSeconds = 1f;

    /// <summary>Drop below its start height at which the vehicle has left the proving ground's edge and the run ends, m.</summary>
    public const float FallenDepth = 5f;

    /// <summary>Distance from the painted circle beyond which the circle run counts the circle as lost and ends, m.</summary>
    public const float CircleLostDistance = 8f;

    /// <summary>Scenario driven.</summary>
    public Scenario scenario;

    /// <summary>Shift with the gear buttons (manual gearbox).</summary>
    public bool manual;

    /// <summary>Quiet time before the scenario starts, s.</summary>
    public float settleSeconds = 1.5f;

    /// <summary>Longest the scenario runs, s (after the settle time).</summary>
    public float duration = 60f;

    /// <summary>Speed the brake scenario brakes from, m/s.</summary>
    public float brakingSpeed = 100f / 3.6f;

    /// <summary>Speed the coast scenario lifts off at, m/s; 0 lifts off once the top speed is reached.</summary>
    public float coastSpeed = 100f / 3.6f;

    /// <summary>A launch runs at least this long before it may end at top speed, s.</summary>
    public float launchMinimumSeconds = 60f;

    /// <summary>The towed trailer (counted in the facts), or null.</summary>
    public Node? trailer;

    /// <summary>True when the scenario has ended.</summary>
    public bool Finished { get; private set; }

    /// <summary>True once the scenario clock runs (the settle time is over).</summary>
    public bool Started { get; private set; }

    /// <summary>Scenario time, s.</summary>
    public float ScenarioTime { get; private set; }

    /// <summary>Phase of the scenario (see <see cref="ScenarioPhases"/>), recorded with every telemetry sample.</summary>
    public int Phase { get; private set; }

    /// <summary>What the driver read of the vehicle at its start.</summary>
    public VehicleFacts Facts { get; private set; }

    /// <summary>Engine speed at which the manual driver shifts up, rpm.</summary>
    public float UpshiftRpm { get; private set; }

    /// <summary>Set when a scripted run should start playing (the runner attaches the script).</summary>
    public event Action? ScenarioStarted;

    private VirtualInputDevice? _keys;
    private Rigidbody? _body;
    private Drivetrain? _drivetrain;
    private CarDynamics? _car;
    private float[] _speeds = [];
    private int _speedCount;
    private float _settled;
    private float _phaseStart;
    private string? _tapped;
    private float _lastTap = -10f;
    private float _coastFrom;
    private float _integral;
    private float _steerCommand;
    private Vector3 _startPosition;
    private Vector3 _startForward = Vector3.UnitZ;

    protected override void Start()
    {
        _keys = World.GetInput().Virtual;
        _body = GetComponent<Rigidbody>();
        _drivetrain = GetComponent<Drivetrain>();
        _car = GetComponent<CarDynamics>();
        Facts = VehicleFacts.Of(Node, trailer);
        _speeds = new float[(int)MathF.Ceiling(duration / SimRunner.Step) + 8];
        var d = _drivetrain;
        if (d != null) UpshiftRpm = MathF.Min(MathF.Max(d.maxPowerRPM, UpshiftShareOfLimit * d.maxRPM), d.maxRPM - 50f);
    }

    protected override void FixedUpdate()
    {
        if (_keys == null || _body == null || Finished) return;
        float dt = Time.FixedDeltaTime;
        if (_tapped != null)
        {
            _keys.SetButton(_tapped, false);
            _tapped = null;
        }
        if (!Started)
        {
            _settled += dt;
            Pedals(0f, 0f, scenario == Scenario.slope ? 1f : 0f, 0f, 0f);
            if (_settled + 1e-4f < settleSeconds) return;
            Started = true;
            _startPosition = Node.Position;
            _startForward = Flat(Node.Forward);
            if (scenario == Scenario.script)
            {
                // Hand the axes back to the keys, pad and script.
                ReleaseAxes();
                ScenarioStarted?.Invoke();
                return;
            }
            ScenarioStarted?.Invoke();
        }
        if (scenario == Scenario.script) return;

        ScenarioTime += dt;
        float t = ScenarioTime;
        if (Node.Position.Y < _startPosition.Y - FallenDepth)
        {
            // Off the edge of the ground: nothing more to measure.
            Finished = true;
            return;
        }
        float v = _body.Velocity.Length();
        if (_speedCount < _speeds.Length) _speeds[_speedCount++] = v;
        float throttle = 0f, brake = 0f, handbrake = 0f, clutch = 0f, steer = 0f;
        float inPhase = t - _phaseStart;
        switch (scenario)
        {
            case Scenario.launch:
                throttle = 1f;
                if (t >= launchMinimumSeconds && AtTopSpeed()) Finished = true;
                break;
            case Scenario.straight:
                throttle = 1f;
                if (t >= TopSpeedMinimumSeconds && AtTopSpeed()) Finished = true;
                break;
            case Scenario.brake:
                if (Phase == ScenarioPhases.Accelerate && v >= brakingSpeed) NextPhase(t);
                if (Phase == ScenarioPhases.Accelerate) throttle = 1f;
                else if (Phase == ScenarioPhases.Braking)
                {
                    brake = 1f;
                    if (v <= StoppedSpeed) NextPhase(t);
                }
                else if (inPhase > 1f) Finished = true;
                break;
            case Scenario.coast:
                Coast(t, inPhase, v, ref throttle, ref clutch);
                break;
            case Scenario.skidpad:
                throttle = CircleThrottle(SkidpadTargetSpeed(t), v);
                steer = CircleSteering(v, dt);
                break;
            case Scenario.circle:
                throttle = CircleThrottle(CircleTargetSpeed(t), v);
                steer = CircleSteering(v, dt);
                if (t > 10f && MathF.Abs(DistanceFromPadCentre() - ProvingGroundScene.PadRadius) > CircleLostDistance) Finished = true;
                break;
            case Scenario.slope:
                handbrake = 1f;
                break;
            case Scenario.shift:
                if (t < 30f || t >= 44f) throttle = 1f;
                else if (t >= 40f && v > 8f) brake = 1f;
                break;
            case Scenario.stepsteer:
                StepSteer(t, inPhase, v, dt, ref throttle, ref steer);
                break;
        }
        Pedals(throttle, brake, handbrake, clutch, steer);
        if (manual && throttle > 0f) ManualShift(t);
        if (t + 1e-4f >= duration) Finished = true;
    }

    /// <summary>Coast: up to speed, 30 s in gear with the pedals up, back up to the same speed, 30 s on the clutch.</summary>
    private void Coast(float t, float inPhase, float v, ref float throttle, ref float clutch)
    {
        switch (Phase)
        {
            case ScenarioPhases.Accelerate:
                throttle = 1f;
                if (coastSpeed > 0f ? v >= coastSpeed : t >= TopSpeedMinimumSeconds && AtTopSpeed())
                {
                    _coastFrom = v;
                    NextPhase(t);
                    throttle = 0f;
                }
                break;
            case ScenarioPhases.CoastInGear:
                if (inPhase + 1e-4f >= CoastSeconds) NextPhase(t);
                break;
            case ScenarioPhases.BackUpToSpeed:
                throttle = 1f;
                // A truck lifted off at top speed comes back to within 1 km/h of it.
                float wanted = coastSpeed > 0f ? coastSpeed : _coastFrom - 1f / 3.6f;
                if (v >= wanted || inPhase >= 120f)
                {
                    NextPhase(t);
                    throttle = 0f;
                    clutch = 1f;
                }
                break;
            default:
                clutch = 1f;
                if (inPhase + 1e-4f >= CoastSeconds) Finished = true;
                break;
        }
    }

    /// <summary>Step steer: up to 60 km/h, held there straight, the step, then straight again at 60 km/h.</summary>
    private void StepSteer(float t, float inPhase, float v, float dt, ref float throttle, ref float steer)
    {
        switch (Phase)
        {
            case ScenarioPhases.Accelerate:
                throttle = 1f;
                if (v >= StepSteerSpeed - 0.1f)
                {
                    NextPhase(t);
                    _integral = 0f;
                }
                break;
            case ScenarioPhases.Hold:
                throttle = HoldSpeed(StepSteerSpeed, v, dt);
                // The step comes once the speed has been steady a while and the dynamics area is beside the vehicle.
                float along = Vector3.Dot(Node.Position - _startPosition, _startForward);
                if (inPhase >= StepSteerHoldSeconds && along >= ProvingGroundScene.DynamicsAreaZ0 + 20f) NextPhase(t);
                break;
            case ScenarioPhases.Step:
                throttle = HoldSpeed(StepSteerSpeed, v, dt);
                steer = StepSteerInput;
                if (inPhase + 1e-4f >= StepSteerSeconds)
                {
                    NextPhase(t);
                    steer = 0f;
                }
                break;
            default:
                throttle = HoldSpeed(StepSteerSpeed, v, dt);
                if (inPhase + 1e-4f >= StepSteerAfterSeconds) Finished = true;
                break;
        }
    }

    /// <summary>True when the speed has stopped rising (<see cref="SimFigures.TopSpeedReached"/>); tested once a second.</summary>
    private bool AtTopSpeed()
    {
        int perSecond = Math.Max(1, (int)MathF.Round(1f / SimRunner.Step));
        if (_speedCount % perSecond != 0) return false;
        return SimFigures.TopSpeedReached(_speeds.AsSpan(0, _speedCount), SimRunner.Step);
    }

    private void NextPhase(float t)
    {
        Phase++;
        _phaseStart = t;
    }

    private void Pedals(float throttle, float brake, float handbrake, float clutch, float steer)
    {
        _keys!.SetAxis(DefaultInputAxes.Vertical, throttle);
        _keys.SetAxis(DefaultInputAxes.Brake, brake);
        _keys.SetAxis(DefaultInputAxes.Handbrake, handbrake);
        _keys.SetAxis(DefaultInputAxes.Clutch, clutch);
        _keys.SetAxis(DefaultInputAxes.Horizontal, Math.Clamp(steer, -1f, 1f));
    }

    private void ReleaseAxes()
    {
        _keys!.ClearAxis(DefaultInputAxes.Vertical);
        _keys.ClearAxis(DefaultInputAxes.Brake);
        _keys.ClearAxis(DefaultInputAxes.Handbrake);
        _keys.ClearAxis(DefaultInputAxes.Clutch);
        _keys.ClearAxis(DefaultInputAxes.Horizontal);
    }

    /// <summary>
    /// The manual driver: first gear from neutral, up at <see cref="UpshiftRpm"/>, down when the next lower gear
    /// would turn the engine at no more than <see cref="DownshiftShareOfUpshift"/> of it.
    /// </summary>
    private void ManualShift(float t)
    {
        var d = _drivetrain;
        if (d == null || d.ChangingGear || t - _lastTap < 1f) return;
        int g = d.gear;
        if (g == d.neutral || (d.rpm >= UpshiftRpm && g < d.gearRatios.Length - 1)) Tap(DefaultInputAxes.ShiftUp, t);
        else if (g > d.first && d.gearRatios[g] > 0f && d.rpm * d.gearRatios[g - 1] / d.gearRatios[g] <= DownshiftShareOfUpshift * UpshiftRpm)
            Tap(DefaultInputAxes.ShiftDown, t);
    }

    private void Tap(string button, float t)
    {
        _keys!.SetButton(button, true);
        _tapped = button;
        _lastTap = t;
    }

    /// <summary>Wanted speed on the pad for the skidpad: 8 m/s rising by 0.3 m/s every second.</summary>
    public static float SkidpadTargetSpeed(float t) => 8f + 0.3f * t;

    /// <summary>Wanted speed on the pad for the circle: 4 m/s rising by 0.12 m/s every second, slow enough to stay steady.</summary>
    public static float CircleTargetSpeed(float t) => 4f + 0.12f * t;

    private static float CircleThrottle(float target, float v) => Math.Clamp(0.3f + 0.5f * (target - v), 0f, 1f);

    /// <summary>Throttle holding <paramref name="target"/> m/s: proportional and integral on the speed error.</summary>
    private float HoldSpeed(float target, float v, float dt)
    {
        float e = target - v;
        _integral = Math.Clamp(_integral + e * dt, -5f, 5f);
        return Math.Clamp(0.3f + 0.5f * e + 0.1f * _integral, 0f, 1f);
    }

    private float DistanceFromPadCentre()
    {
        Vector3 p = Node.Position;
        Vector2 c = ProvingGroundScene.PadCentre;
        return MathF.Sqrt((p.X - c.X) * (p.X - c.X) + (p.Z - c.Y) * (p.Z - c.Y));
    }

    /// <summary>
    /// Pure pursuit of the painted 60 m circle, counter-clockwise seen from above, from the rear axle: the point of the
    /// circle one look-ahead ahead (at least <see cref="LookAheadWheelbases"/> wheelbases, <see cref="LookAheadMinimum"/>
    /// and <see cref="LookAheadSeconds"/> of travel), the steering angle whose arc passes through it, as input at the
    /// vehicle's lock, changed at most at <see cref="SteerRate"/>. The axis is set so that the input source's
    /// smoothing reaches the command in one frame, so the loop carries no extra lag that would make it weave.
    /// </summary>
    private float CircleSteering(float v, float dt)
    {
        var facts = Facts;
        float wheelbase = facts.Wheelbase > 0.5f ? facts.Wheelbase : 3f;
        float lockDeg = facts.MaxSteerDegrees > 1f ? facts.MaxSteerDegrees : 30f;
        Vector3 rear = Node.Position + Vector3.Transform(facts.RearAxle, Node.Rotation);
        Vector2 c = ProvingGroundScene.PadCentre;
        float r = ProvingGroundScene.PadRadius;
        float look = MathF.Max(MathF.Max(LookAheadWheelbases * wheelbase, LookAheadMinimum), LookAheadSeconds * v);
        float theta = MathF.Atan2(rear.Z - c.Y, rear.X - c.X) + look / r;
        var target = new Vector3(c.X + r * MathF.Cos(theta), rear.Y, c.Y + r * MathF.Sin(theta));
        Vector3 f = Flat(Node.Forward);
        var right = new Vector3(f.Z, 0f, -f.X);
        Vector3 to = target - rear;
        float distance = MathF.Max(MathF.Sqrt(to.X * to.X + to.Z * to.Z), 1f);
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, f));
        float delta = MathF.Atan(2f * MathF.Sin(alpha) * wheelbase / distance) * 180f / MathF.PI;
        float wanted = Math.Clamp(delta / lockDeg, -1f, 1f);
        _steerCommand += Math.Clamp(wanted - _steerCommand, -SteerRate * dt, SteerRate * dt);

        // The keyboard source moves its steering input toward the axis by the frame time each frame.
        float now = _car?.carcontroller?.steerInput ?? _steerCommand;
        float frame = MathF.Max(World.Time.FrameDeltaTime, 1e-3f);
        return now + (_steerCommand - now) / MathF.Min(frame, 1f);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float n = f.Length();
        return n > 1e-6f ? f / n : Vector3.UnitZ;
    }
}
