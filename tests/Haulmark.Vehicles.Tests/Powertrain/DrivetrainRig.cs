using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Powertrain;

/// <summary>
/// A vehicle root on the headless host with a wheel set of four bare wheels (not simulated: the fields the wheels
/// would write are set by <see cref="RollingRoad"/> or by the test), the drivetrain, an unattached axis controller
/// whose input fields the test sets, and a pedal component that writes throttle and clutch into the drivetrain the
/// way the driver controller does. One host frame is one 0.02 s fixed step.
/// </summary>
internal sealed class DrivetrainRig : IDisposable
{
    public const float STEP = 0.02f;

    public DrivetrainRig(Action<Drivetrain>? configure = null, string name = "Rig", bool road = false)
    {
        Host = new HeadlessHost(STEP);
        Host.World.Time.FixedDeltaTime = STEP;
        Node = new Node(name);
        Wheels = Node.AddComponent<Wheels>();
        FrontLeft = new Wheel();
        FrontRight = new Wheel();
        RearLeft = new Wheel();
        RearRight = new Wheel();
        Wheels.frontLeftWheel = FrontLeft;
        Wheels.frontRightWheel = FrontRight;
        Wheels.rearLeftWheel = RearLeft;
        Wheels.rearRightWheel = RearRight;
        Wheels.frontWheels = [FrontLeft, FrontRight];
        Wheels.rearWheels = [RearLeft, RearRight];
        Wheels.allWheels = [FrontLeft, FrontRight, RearLeft, RearRight];
        foreach (Wheel w in Wheels.allWheels)
        {
            w.onGroundDown = true;
            w.idealSlipRatio = 0.1f;
        }

        Pedals = Node.AddComponent<Pedals>();
        Drivetrain = Node.AddComponent<Drivetrain>();
        Controller = new AxisCarController();
        Drivetrain.carcontroller = Controller;
        Pedals.drivetrain = Drivetrain;
        if (road)
        {
            Road = Node.AddComponent<RollingRoad>();
            Road.drivetrain = Drivetrain;
        }

        configure?.Invoke(Drivetrain);
    }

    public HeadlessHost Host { get; }

    public Node Node { get; }

    public Wheels Wheels { get; }

    public Wheel FrontLeft { get; }

    public Wheel FrontRight { get; }

    public Wheel RearLeft { get; }

    public Wheel RearRight { get; }

    public Drivetrain Drivetrain { get; }

    public AxisCarController Controller { get; }

    public Pedals Pedals { get; }

    public RollingRoad? Road { get; }

    /// <summary>The game clock, s.</summary>
    public double Now => Host.World.Time.FixedSeconds;

    /// <summary>Runs <paramref name="steps"/> fixed steps (frames).</summary>
    public void Step(int steps = 1) => Host.RunFrames(steps);

    /// <summary>Runs the first frame (start sequence and one step).</summary>
    public DrivetrainRig Started()
    {
        Step();
        return this;
    }

    /// <summary>Sets the spin of the driven wheels, rad/s.</summary>
    public void SpinDrivenWheels(float angularVelocity)
    {
        foreach (Wheel w in Drivetrain.poweredWheels) w.angularVelocity = angularVelocity;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The driver controller's per-step writes into the drivetrain: throttle from the pedal, at least the idle
/// throttle and at most the rev limiter's limit in forward gears, and the clutch position 1 − pedal.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.INPUT)]
internal sealed class Pedals : Component
{
    public Drivetrain? drivetrain;

    /// <summary>Throttle pedal, 0 … 1.</summary>
    public float throttle;

    /// <summary>Clutch pedal, 0 (released) … 1 (pressed).</summary>
    public float clutch;

    /// <summary>When false the drivetrain's throttle and clutch are left alone.</summary>
    public bool active = true;

    protected override void FixedUpdate()
    {
        if (drivetrain == null || !active) return;
        float[] ratios = drivetrain.gearRatios;
        bool inReverse = (uint)drivetrain.gear < (uint)ratios.Length && ratios[drivetrain.gear] < 0f;
        float limit = inReverse ? 1f : drivetrain.maxThrottle;
        float t = throttle < drivetrain.idlethrottle ? drivetrain.idlethrottle : MathF.Min(throttle, limit);
        drivetrain.throttle = t;
        drivetrain.clutch.clutch_position = 1f - clutch;
    }
}

/// <summary>
/// A stand-in for the wheels on a level road without slip: each driven wheel spins up under its drive torque
/// against its friction torques with its share of the vehicle's mass reflected into its inertia (the wheels'
/// airborne spin rule), the undriven wheels roll along, and the vehicle speed follows the wheels.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.WHEELS)]
internal sealed class RollingRoad : Component
{
    public Drivetrain? drivetrain;

    /// <summary>Vehicle mass, kg.</summary>
    public float mass = 1800f;

    /// <summary>Wheel radius, m.</summary>
    public float radius = 0.38f;

    /// <summary>Wheel inertia, kg·m².</summary>
    public float wheelInertia = 1.2f;

    /// <summary>Aerodynamic drag force per (m/s)², N·s²/m².</summary>
    public float dragFactor = 0.5f;

    /// <summary>Brake torque per driven wheel, N·m.</summary>
    public float brakeTorque = 0f;

    /// <summary>Vehicle speed, m/s.</summary>
    public float speed;

    protected override void FixedUpdate()
    {
        if (drivetrain == null) return;
        float h = Time.FixedDeltaTime;
        Wheel[] driven = drivetrain.poweredWheels;
        if (driven.Length == 0) return;

        float massShare = mass / driven.Length * radius * radius;
        float dragTorque = dragFactor * speed * speed * radius / driven.Length;
        float sum = 0f;
        foreach (Wheel w in driven)
        {
            float k = h / (wheelInertia + w.drivetrainInertia + massShare);
            float friction = w.driveFrictionTorque + brakeTorque + dragTorque;
            float x = w.angularVelocity + w.driveTorque * k;
            w.angularVelocity = MathF.Abs(x) > k * friction ? x - MathF.Sign(x) * k * friction : 0f;
            sum += w.angularVelocity;
        }

        float spin = sum / driven.Length;
        speed = spin * radius;
        foreach (Wheel w in drivetrain.wheels!.allWheels)
        {
            if (Array.IndexOf(driven, w) < 0) w.angularVelocity = spin;
        }

        drivetrain.velo = MathF.Abs(speed);
    }
}
