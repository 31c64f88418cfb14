using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

/// <summary>
/// A minimal vehicle on the headless host with real physics: a box body with a wheel set of four wheels, a
/// drivetrain, an input source and the body component. One frame of the host is one 0.02 s fixed step. The wheel
/// and drivetrain components are present but disabled, so a test sets the fields they would write and the body
/// and controller logic reads them.
/// </summary>
internal sealed class VehicleRig : IDisposable
{
    public const float Step = 0.02f;

    public readonly HeadlessHost Host;
    public readonly Node Vehicle;
    public readonly Rigidbody Rb;
    public readonly Wheels Wheels;
    public readonly Wheel FL, FR, RL, RR;
    public readonly Drivetrain? Drivetrain;
    public readonly CarDynamics Car;

    /// <param name="controller">Input source to add ("Axis", "Mouse", "Mobile" or null for none).</param>
    /// <param name="configure">Runs on the inactive vehicle before it is activated (creation runs on activation).</param>
    /// <param name="wheelsComplete">False leaves the wheel set without wheels.</param>
    /// <param name="drivetrain">False builds the vehicle without a drivetrain.</param>
    /// <param name="wheelSet">False builds the vehicle without a wheel set component (<see cref="Wheels"/> is then null).</param>
    /// <param name="wheelArrays">False names the four wheels but leaves the derived arrays empty (no wheel is touched by the set-up).</param>
    public VehicleRig(string? controller = "Mobile", Action<VehicleRig>? configure = null, bool wheelsComplete = true,
        bool gravity = false, bool drivetrain = true, bool wheelArrays = true, bool wheelSet = true)
    {
        Host = new HeadlessHost(Step);
        Host.World.Time.FixedDeltaTime = Step;
        Vehicle = new Node("Truck");
        Vehicle.SetActive(false);
        Vehicle.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        Rb = Vehicle.AddComponent<Rigidbody>();
        Rb.Mass = 1500f;
        Rb.UseGravity = gravity;
        Wheels = wheelSet ? Vehicle.AddComponent<Wheels>() : null!;
        FL = MakeWheel("FL", WheelPos.FRONT_LEFT, new Vector3(-0.8f, -0.4f, 1.4f));
        FR = MakeWheel("FR", WheelPos.FRONT_RIGHT, new Vector3(0.8f, -0.4f, 1.4f));
        RL = MakeWheel("RL", WheelPos.REAR_LEFT, new Vector3(-0.8f, -0.4f, -1.4f));
        RR = MakeWheel("RR", WheelPos.REAR_RIGHT, new Vector3(0.8f, -0.4f, -1.4f));
        if (wheelsComplete && wheelSet)
        {
            // What the wheel set's rebuild gives: named corners and the derived arrays.
            Wheels.frontLeftWheel = FL;
            Wheels.frontRightWheel = FR;
            Wheels.rearLeftWheel = RL;
            Wheels.rearRightWheel = RR;
            if (wheelArrays)
            {
                Wheels.frontWheels = [FL, FR];
                Wheels.rearWheels = [RL, RR];
                Wheels.allWheels = [FL, FR, RL, RR];
            }
        }
        if (drivetrain)
        {
            Drivetrain = Vehicle.AddComponent<Drivetrain>();
            Drivetrain.Enabled = false;
        }
        switch (controller)
        {
            case "Axis": Vehicle.AddComponent<AxisCarController>(); break;
            case "Mouse": Vehicle.AddComponent<MouseCarController>(); break;
            case "Mobile": Vehicle.AddComponent<MobileCarController>(); break;
        }
        Car = Vehicle.AddComponent<CarDynamics>();
        configure?.Invoke(this);
        Vehicle.SetActive(true);
    }

    public CarController? Controller => Vehicle.GetComponent<CarController>();

    /// <summary>Runs one frame so the input source has started (wheels taken, steering limit 1) and returns it.</summary>
    public CarController Started()
    {
        Run();
        return Controller!;
    }

    public VirtualInputDevice Keys => Host.World.GetInput().Virtual;

    public Wheel[] All => [FL, FR, RL, RR];

    private Wheel MakeWheel(string name, WheelPos pos, Vector3 local)
    {
        var pivot = new Node(name, Vehicle) { LocalPosition = local };
        var model = new Node(name + " model", pivot);
        var w = pivot.AddComponent<Wheel>();
        w.wheelPos = pos;
        w.model = model;
        w.Enabled = false;
        return w;
    }

    /// <summary>Runs <paramref name="frames"/> frames (one fixed step each).</summary>
    public void Run(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Keys.SetKey(key, true);
        Run();
        Keys.SetKey(key, false);
        Run();
    }

    public void Dispose() => Host.Dispose();
}
