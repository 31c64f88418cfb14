/*
 * Samples the vehicle it is attached to, for reading back once the run is over. Prepare has to
 * come before the first step, because the buffer starts empty and steps taken until then are
 * counted without a sample. Start looks up the sibling components, and FixedUpdate then fills the
 * next slot from them, with Read and SurfaceOf handling the wheels. The execution order places it
 * after the vehicle's own components, so a sample holds the results of the step just computed.
 */
using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Sim;

/// <summary>
/// Records the vehicle's state once per fixed step, after the vehicle components have run, into a buffer sized up
/// front: recording allocates nothing. Steps beyond the capacity are counted but not kept.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.BODY + 200)]
internal sealed class TelemetryRecorder : Component
{
    private TelemetrySample[] _samples = [];
    private Rigidbody? _body;
    private Drivetrain? _drivetrain;
    private CarController? _controller;
    private Wheel[] _wheels = [];
    private Wheel[] _front = [];
    private ScenarioDriver? _driver;
    private Vector3 _lastVelocity;
    /// <summary>
    /// False until one sample has been taken; without it the first lateral acceleration would be
    /// measured against a zero velocity.
    /// </summary>
    private bool _hasLast;
    private SurfaceSet? _surfaces;
    private float _dt;

    /// <summary>Number of samples kept.</summary>
    public int Count { get; private set; }

    /// <summary>Number of fixed steps seen, kept or not.</summary>
    public int Steps { get; private set; }

    /// <summary>The samples kept, in step order.</summary>
    public ReadOnlySpan<TelemetrySample> Samples => _samples.AsSpan(0, Count);

    /// <summary>Sizes the buffer for <paramref name="capacity"/> steps and binds the vehicle.</summary>
    public void Prepare(int capacity, SurfaceSet surfaces)
    {
        _samples = new TelemetrySample[capacity];
        _surfaces = surfaces;
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _drivetrain = GetComponent<Drivetrain>();
        var set = GetComponent<Wheels>();
        _wheels = set?.allWheels ?? [];
        _front = set?.frontWheels ?? [];
        _driver = GetComponent<ScenarioDriver>();
    }

    protected override void FixedUpdate()
    {
        _dt = Time.FixedDeltaTime;
        Steps++;
        // Steps has already advanced, so a full buffer still counts: with capacity 100, 120 steps
        // leave Steps at 120 and Count at 100.
        if (Count >= _samples.Length || _body == null) return;
        // Looked up here and not in Start, and tried again each step until CarDynamics has a
        // controller; until then the pedal and assist fields stay at zero and false.
        _controller ??= GetComponent<CarDynamics>()?.carcontroller;
        // The reference writes straight into the array slot. Values skipped below for lack of a
        // component keep the defaults the array was created with.
        ref TelemetrySample s = ref _samples[Count++];
        // Multiplying the step count avoids the rounding error of a running sum. The first sample
        // is at one step, not at zero.
        s.Time = Steps * _dt;
        Vector3 v = _body.Velocity;
        s.Speed = v.Length();
        s.ForwardSpeed = Vector3.Dot(v, Node.Forward);
        s.YawRate = _body.AngularVelocity.Y;
        // Zero points along +Z and a quarter turn along +X, the same convention as Heading, so the
        // two can be subtracted. At standstill Atan2(0, 0) gives 0, whatever way the body faces.
        s.TravelHeading = MathF.Atan2(v.X, v.Z);
        s.Position = Node.Position;
        Vector3 f = Node.Forward;
        s.Heading = MathF.Atan2(f.X, f.Z);
        Vector3 right = Node.Right;
        // Change of velocity since the previous sample, projected on the present right axis: 0.1
        // m/s gained to the right in a 0.02 s step gives 5 m/s².
        s.LateralAccel = _hasLast && _dt > 0f ? Vector3.Dot(v - _lastVelocity, right) / _dt : 0f;
        _lastVelocity = v;
        _hasLast = true;
        float steer = 0f;
        // Each wheel's steering fraction scales its own lock, then the mean is taken: locks of 30°
        // at 0.5 and 0.4 give 15° and 12°, recorded as 13.5°.
        foreach (var w in _front) steer += w.maxSteeringAngle * w.steering;
        s.SteerAngle = _front.Length > 0 ? steer / _front.Length : 0f;
        s.Phase = _driver?.Phase ?? 0;
        if (_drivetrain != null)
        {
            s.Rpm = _drivetrain.rpm;
            // The drivetrain's gear is an index into its ratios; subtracting the neutral index
            // makes neutral 0. With neutral at 1, index 0 becomes −1 and index 3 becomes 2.
            s.Gear = _drivetrain.gear - _drivetrain.neutral;
            s.ChangingGear = _drivetrain.ChangingGear;
            s.Clutch = _drivetrain.clutchPosition;
        }
        if (_controller != null)
        {
            s.Throttle = _controller.throttle;
            s.Brake = _controller.brake;
            s.BrakeInput = _controller.brakeInput;
            s.Steering = _controller.steering;
            s.Abs = _controller.ABSTriggered;
            s.Tcs = _controller.TCSTriggered;
            s.Esp = _controller.ESPTriggered;
        }
        // Relies on allWheels listing front-left, front-right, rear-left, rear-right. With fewer
        // than four wheels none is recorded; wheels past the fourth are ignored.
        if (_wheels.Length >= 4)
        {
            Read(_wheels[0], ref s.FL);
            Read(_wheels[1], ref s.FR);
            Read(_wheels[2], ref s.RL);
            Read(_wheels[3], ref s.RR);
        }
    }

    private void Read(Wheel w, ref WheelSample s)
    {
        s.Load = w.normalForce;
        s.Compression = w.compression;
        s.SlipRatio = w.slipRatio;
        s.SlipAngle = w.slipAngle;
        s.Fx = w.Fx;
        s.Fy = w.Fy;
        s.AngularVelocity = w.angularVelocity;
        s.Surface = SurfaceOf(w);
    }

    private Surface SurfaceOf(Wheel w)
    {
        // Contact is tested first, so a lifted wheel reads as air whatever material it still
        // refers to.
        if (!w.onGroundDown) return Surface.air;
        var m = w.physicMaterial;
        if (_surfaces == null || m == null) return Surface.other;
        // Matches only if the ground was built with the same SurfaceSet that Prepare received;
        // another set's materials would fall through to other.
        if (m == _surfaces.Track) return Surface.track;
        if (m == _surfaces.Grass) return Surface.grass;
        if (m == _surfaces.Sand) return Surface.sand;
        if (m == _surfaces.OffRoad) return Surface.offRoad;
        return Surface.other;
    }
}
