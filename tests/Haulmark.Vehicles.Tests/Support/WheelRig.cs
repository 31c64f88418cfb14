using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

/// <summary>
/// A box body on four wheels with a wheel set and no body component, drivetrain or controller, on the real physics
/// engine: the test sets the wheel fields the other components would write. One host frame is one 0.02 s step.
/// </summary>
internal sealed class WheelRig
{
    public const float Step = 0.02f;
    public const int VehicleLayer = 9;
    public const float DefaultMass = 1200f;

    /// <summary>Pivot offsets from the body origin: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] Pivots =
    [
        new(-0.8f, -0.1f, 1.4f), new(0.8f, -0.1f, 1.4f), new(-0.8f, -0.1f, -1.4f), new(0.8f, -0.1f, -1.4f),
    ];

    public WheelRig(Vector3 position, Quaternion rotation, float mass = DefaultMass, Action<Wheel>? configure = null,
        Action<Node>? onRoot = null, bool kinematic = false)
    {
        Root = new Node("Truck") { Position = position, Rotation = rotation, Layer = VehicleLayer };
        Root.SetActive(false);
        Root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3.6f);
        Body = Root.AddComponent<Rigidbody>();
        Body.Mass = mass;
        Body.IsKinematic = kinematic;
        Set = Root.AddComponent<Wheels>();
        onRoot?.Invoke(Root);

        string[] names = ["FL", "FR", "RL", "RR"];
        All = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var pivot = new Node("Wheel" + names[i], Root) { LocalPosition = Pivots[i], Layer = VehicleLayer };
            var model = new Node("Model", pivot) { Layer = VehicleLayer };
            var wheel = new Wheel { model = model, layerMask = 1 << Layers.Default, dampAbsRoadVelo = 8f };
            configure?.Invoke(wheel);
            All[i] = wheel;
        }

        Set.frontLeftWheel = All[0];
        Set.frontRightWheel = All[1];
        Set.rearLeftWheel = All[2];
        Set.rearRightWheel = All[3];
        Set.Rebuild();
        for (int i = 0; i < 4; i++) Root.FindChild("Wheel" + names[i])!.AddComponent(All[i]);
        Root.SetActive(true);
    }

    public Node Root { get; }

    public Rigidbody Body { get; }

    public Wheels Set { get; }

    public Wheel[] All { get; }

    /// <summary>Velocity along the body's forward axis, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Forward);

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(Step);
        host.World.Time.FixedDeltaTime = Step;
        return host;
    }

    /// <summary>A static box whose top face is the plane through the origin tilted <paramref name="rollDegrees"/> about z.</summary>
    public static BoxCollider Ground(float rollDegrees = 0f, PhysicsMaterial? material = null, float size = 400f)
    {
        Quaternion tilt = MathEx.AngleAxis(rollDegrees, Vector3.UnitZ);
        var node = new Node("Ground") { Rotation = tilt, Position = -Vector3.Transform(Vector3.UnitY, tilt) * 0.5f };
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = material;
        return box;
    }

    /// <summary>Runs <paramref name="steps"/> physics steps, calling <paramref name="each"/> after every one.</summary>
    public static void Run(HeadlessHost host, int steps, Action? each = null)
    {
        for (int i = 0; i < steps; i++)
        {
            host.Frame();
            each?.Invoke();
        }
    }
}
