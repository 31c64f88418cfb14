using System.Numerics;
using Haulmark.Engine;
using Haulmark.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Sim;

/// <summary>
/// Drives a built-in scenario the way a player would: each fixed step it sets the named input axes ("Vertical",
/// "Brake", "Handbrake", "Horizontal") and taps the gear buttons on the world's virtual input device; the vehicle's
/// keyboard input source reads them like keys. Nothing touches the physics. The scenario clock starts after
/// <see cref="settleSeconds"/> with no input, so the pickup has come to rest on its wheels.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.INPUT - 50)]
internal sealed class ScenarioDriver : Component
{
    /// <summary>Speed at which the brake and coast scenarios stop accelerating, m/s (100 km/h).</summary>
    public const float TargetSpeed = 100f / 3.6f;

    /// <summary>Speed below which the pickup counts as stopped, m/s.</summary>
    public const float StoppedSpeed = 0.5f;

    /// <summary>Engine speed at which the manual driver shifts up, rpm.</summary>
    public const float ManualUpshiftRpm = 5300f;

    /// <summary>Engine speed at which the manual driver shifts down, rpm.</summary>
    public const float ManualDownshiftRpm = 1800f;

    /// <summary>Scenario driven.</summary>
    public Scenario scenario;

    /// <summary>Shift with the gear buttons (manual gearbox).</summary>
    public bool manual;

    /// <summary>Quiet time before the scenario starts, s.</summary>
    public float settleSeconds = 1.5f;

    /// <summary>Length of the scenario, s (after the settle time).</summary>
    public float duration = 60f;

    /// <summary>True when the scenario has ended.</summary>
    public bool Finished { get; private set; }

    /// <summary>True once the scenario clock runs (the settle time is over).</summary>
    public bool Started { get; private set; }

    /// <summary>Scenario time, s.</summary>
    public float ScenarioTime { get; private set; }

    /// <summary>Set when a scripted run should start playing (the runner attaches the script).</summary>
    public event Action? ScenarioStarted;

    private VirtualInputDevice? _keys;
    private Rigidbody? _body;
    private Drivetrain? _drivetrain;
    private float _settled;
    private int _phase;
    private float _phaseStart;
    private string? _tapped;
    private float _lastTap = -10f;

    protected override void Start()
    {
        _keys = World.GetInput().Virtual;
        _body = GetComponent<Rigidbody>();
        _drivetrain = GetComponent<Drivetrain>();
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
            Pedals(0f, 0f, scenario == Scenario.slope ? 1f : 0f);
            if (_settled + 1e-4f < settleSeconds) return;
            Started = true;
            ScenarioStarted?.Invoke();
        }

        ScenarioTime += dt;
        float t = ScenarioTime;
        float v = _body.Velocity.Length();
        float throttle = 0f, brake = 0f, handbrake = 0f;
        switch (scenario)
        {
            case Scenario.launch:
                throttle = 1f;
                break;
            case Scenario.brake:
                if (_phase == 0 && v >= TargetSpeed) NextPhase(t);
                if (_phase == 0) throttle = 1f;
                else if (_phase == 1)
                {
                    brake = 1f;
                    if (v <= StoppedSpeed) NextPhase(t);
                }
                else if (t - _phaseStart > 1f) Finished = true;
                break;
            case Scenario.coast:
                if (_phase == 0 && v >= TargetSpeed) NextPhase(t);
                if (_phase == 0) throttle = 1f;
                else if (t - _phaseStart >= 30f) Finished = true;
                break;
            case Scenario.skidpad:
                throttle = SkidpadThrottle(t, v);
                Steer(SkidpadSteering());
                break;
            case Scenario.slope:
                handbrake = 1f;
                break;
            case Scenario.shift:
                if (t < 30f || t >= 44f) throttle = 1f;
                else if (t >= 40f && v > 8f) brake = 1f;
                break;
            case Scenario.script:
                return;
        }
        Pedals(throttle, brake, handbrake);
        if (manual && throttle > 0f) ManualShift(t);
        if (t + 1e-4f >= duration) Finished = true;
    }

    private void NextPhase(float t)
    {
        _phase++;
        _phaseStart = t;
    }

    private void Pedals(float throttle, float brake, float handbrake)
    {
        _keys!.SetAxis(DefaultInputAxes.Vertical, throttle);
        _keys.SetAxis(DefaultInputAxes.Brake, brake);
        _keys.SetAxis(DefaultInputAxes.Handbrake, handbrake);
        if (scenario != Scenario.skidpad) _keys.SetAxis(DefaultInputAxes.Horizontal, 0f);
    }

    private void Steer(float s) => _keys!.SetAxis(DefaultInputAxes.Horizontal, Math.Clamp(s, -1f, 1f));

    /// <summary>The manual driver: first gear from neutral, up near the rated speed, down when the engine lugs.</summary>
    private void ManualShift(float t)
    {
        var d = _drivetrain;
        if (d == null || d.ChangingGear || t - _lastTap < 1f) return;
        if (d.gear == d.neutral || (d.rpm >= ManualUpshiftRpm && d.gear < d.gearRatios.Length - 1)) Tap(DefaultInputAxes.ShiftUp, t);
        else if (d.rpm <= ManualDownshiftRpm && d.gear > d.first) Tap(DefaultInputAxes.ShiftDown, t);
    }

    private void Tap(string button, float t)
    {
        _keys!.SetButton(button, true);
        _tapped = button;
        _lastTap = t;
    }

    /// <summary>Wanted speed on the pad: 8 m/s rising by 0.3 m/s every second.</summary>
    public static float SkidpadTargetSpeed(float t) => 8f + 0.3f * t;

    private static float SkidpadThrottle(float t, float v) => Math.Clamp(0.3f + 0.5f * (SkidpadTargetSpeed(t) - v), 0f, 1f);

    /// <summary>Pure pursuit of a point 15 m ahead on the 60 m circle, counter-clockwise seen from above.</summary>
    private float SkidpadSteering()
    {
        const float lookAhead = 15f, wheelbase = 3.2f, maxSteer = 33f;
        Vector3 p = Node.Position;
        Vector2 c = ProvingGroundScene.PadCentre;
        float r = ProvingGroundScene.PadRadius;
        float theta = MathF.Atan2(p.Z - c.Y, p.X - c.X) + lookAhead / r;
        var target = new Vector3(c.X + r * MathF.Cos(theta), p.Y, c.Y + r * MathF.Sin(theta));
        Vector3 f = Node.Forward;
        var right = new Vector3(f.Z, 0f, -f.X);
        Vector3 to = target - p;
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, new Vector3(f.X, 0f, f.Z)));
        float delta = MathF.Atan(2f * MathF.Sin(alpha) * wheelbase / lookAhead) * 180f / MathF.PI;
        return delta / maxSteer;
    }
}
