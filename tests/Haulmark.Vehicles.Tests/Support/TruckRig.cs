using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

/// <summary>
/// A whole drivable truck on flat ground on the headless host with real physics: body, wheel set with four working
/// wheels, drivetrain, touch input source and body component, woken the way the roster wakes a vehicle (touch
/// controller selected, then the set-up). One frame is one 0.02 s step.
/// </summary>
internal sealed class TruckRig : IDisposable
{
    public const float Step = 0.02f;
    public const int VehicleLayer = 9;

    public readonly HeadlessHost Host;
    public readonly Node Vehicle;
    public readonly Rigidbody Rb;
    public readonly Wheels Wheels;
    public readonly Drivetrain Drivetrain;
    public readonly CarDynamics Car;
    public readonly MobileCarController Mobile;

    public TruckRig(Setup setup = Setup.haldro, Tires tires = Tires.offroad, Action<TruckRig>? configure = null)
    {
        Host = new HeadlessHost(Step);
        Host.World.Time.FixedDeltaTime = Step;

        var ground = new Node("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        Vehicle = new Node("Truck") { Position = new Vector3(0f, 0.75f, 0f), Layer = VehicleLayer };
        Vehicle.SetActive(false);
        Vehicle.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3.6f);
        Rb = Vehicle.AddComponent<Rigidbody>();
        Rb.Mass = 1500f;
        Wheels = Vehicle.AddComponent<Wheels>();
        Wheel[] all = new Wheel[4];
        string[] names = ["FL", "FR", "RL", "RR"];
        Vector3[] pivots = [new(-0.8f, -0.1f, 1.4f), new(0.8f, -0.1f, 1.4f), new(-0.8f, -0.1f, -1.4f), new(0.8f, -0.1f, -1.4f)];
        for (int i = 0; i < 4; i++)
        {
            var pivot = new Node("Wheel" + names[i], Vehicle) { LocalPosition = pivots[i], Layer = VehicleLayer };
            var model = new Node("Model", pivot) { Layer = VehicleLayer };
            all[i] = new Wheel { model = model, layerMask = 1 << Layers.Default };
        }
        Wheels.frontLeftWheel = all[0];
        Wheels.frontRightWheel = all[1];
        Wheels.rearLeftWheel = all[2];
        Wheels.rearRightWheel = all[3];
        Wheels.Rebuild();
        for (int i = 0; i < 4; i++) Vehicle.FindChild("Wheel" + names[i])!.AddComponent(all[i]);
        Drivetrain = Vehicle.AddComponent<Drivetrain>();
        Mobile = Vehicle.AddComponent<MobileCarController>();
        Car = Vehicle.AddComponent<CarDynamics>();
        Car.setup = setup;
        Car.tires = tires;
        configure?.Invoke(this);
        Vehicle.SetActive(true);
        WakeUp();
    }

    /// <summary>What the roster does when it switches the vehicle on.</summary>
    public void WakeUp()
    {
        Rb.IsKinematic = false;
        Car.Enabled = true;
        Drivetrain.Enabled = true;
        Car.SetController("Mobile");
        foreach (Wheel w in Wheels.allWheels) w.Enabled = true;
        Car.StartSetup();
    }

    /// <summary>What the roster does when it switches the vehicle off.</summary>
    public void Freeze()
    {
        Car.Enabled = false;
        Drivetrain.Enabled = false;
        Mobile.Enabled = false;
        Car.SetController("None");
        Rb.IsKinematic = true;
        foreach (Wheel w in Wheels.allWheels) w.Enabled = false;
    }

    public Wheel[] All => Wheels.allWheels;

    /// <summary>Velocity along the vehicle's forward axis, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Rb.Velocity, Vehicle.Forward);

    public void Run(int frames = 1) => Host.RunFrames(frames);

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step));

    public void Dispose() => Host.Dispose();
}
