using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions.Brick;

namespace Haulmark.Content.Machines;

/// <summary>
/// The brick job's forklift, facing +z, its root on the ground: an orange body with a counterweight, a seat under an
/// overhead guard, four solid tyres and the mast at the front; the carriage with its two tines rides up the mast on
/// the fork node ("Fork", with the <see cref="ElevatorController"/>). The fork's limits are tiny numbers in its own
/// frame, so the frame ("ForkFrame") is scaled ×<see cref="ForkScale"/> and turned so that its local z points up: the
/// fork then travels <see cref="ForkTravel"/> m, from the height <see cref="ForkBottomY"/> at the bottom limit. The
/// steering pointer sits between the tines where a load's centre rides, so "arriving" at a waypoint puts the fork
/// under (or over) that point.
/// </summary>
internal static class ForkliftTemplate
{
    /// <summary>Node names.</summary>
    public const string Name = "Forklift", FORK_FRAME = "ForkFrame", FORK = "Fork", SENSOR = "FrontalWheelSensor",
        CENTER_OF_MASS = "COM", CAMERA_TARGET = "CameraTarget";

    /// <summary>Collider tag of the forklift (no job tests it).</summary>
    public const string ColliderTag = "Forklift";

    /// <summary>Mass, kg.</summary>
    public const float Mass = 3200f;

    /// <summary>Scale of the fork's frame: one of its units is this many metres.</summary>
    public const float ForkScale = 150f;

    /// <summary>How far the fork travels between its limits, m.</summary>
    public const float ForkTravel = (ElevatorController.TOP - ElevatorController.BOTTOM) * ForkScale;

    /// <summary>Height of the tines' top above the forklift's root at the bottom limit, m (a flatbed's deck).</summary>
    public const float ForkBottomY = 1.63f;

    /// <summary>Fork speed, frame units per second (about 0.18 m/s).</summary>
    public const float ForkSpeed = 0.0012f;

    /// <summary>Where the mast's face is along the forklift (z, m) and how far ahead of it a load's centre rides.</summary>
    public const float MastZ = 1.25f, LoadAhead = 0.75f;

    /// <summary>Length of the tines, m.</summary>
    public const float TineLength = 1.3f;

    private const float WheelRadius = 0.32f;

    /// <summary>Where the wheel mounts sit (front left, front right, rear left, rear right).</summary>
    public static readonly Vector3[] WheelMounts =
    [
        new(-0.55f, 0.55f, 0.75f), new(0.55f, 0.55f, 0.75f), new(-0.55f, 0.55f, -0.75f), new(0.55f, 0.55f, -0.75f),
    ];

    private static readonly Color Orange = new(0.95f, 0.45f, 0.1f), Dark = new(0.1f, 0.1f, 0.11f),
        Steel = new(0.35f, 0.36f, 0.38f), Seat = new(0.15f, 0.15f, 0.16f);

    /// <summary>Builds the forklift under <paramref name="parent"/> at the given pose (the root stays as built: active).</summary>
    public static ForkliftParts Create(Node? parent, Vector3 position, Quaternion rotation)
    {
        var root = new Node(Name, parent) { LocalPosition = position, LocalRotation = rotation };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // It waits kinematic until the job activates it; activation makes it dynamic.
        body.IsKinematic = true;

        var hull = new MeshParts();
        hull.Box(new Vector3(0f, 0.75f, 0.1f), new Vector3(1.15f, 0.7f, 1.9f));
        hull.Box(new Vector3(0f, 1.2f, 0.75f), new Vector3(1.05f, 0.2f, 0.5f));
        Part(root, "Hull", hull, Orange);
        var weight = new MeshParts();
        weight.Box(new Vector3(0f, 0.95f, -0.95f), new Vector3(1.2f, 0.9f, 0.45f));
        // The overhead guard on four posts.
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            weight.Box(new Vector3(x, 1.65f, 0.55f), new Vector3(0.07f, 1.2f, 0.07f));
            weight.Box(new Vector3(x, 1.6f, -0.6f), new Vector3(0.07f, 1.1f, 0.07f));
        }
        weight.Box(new Vector3(0f, 2.27f, 0f), new Vector3(1.1f, 0.06f, 1.3f));
        for (int i = 0; i < 4; i++) weight.Box(new Vector3(0f, 2.25f, -0.45f + 0.3f * i), new Vector3(1.0f, 0.05f, 0.06f));
        Part(root, "Guard", weight, Dark);
        var seat = new MeshParts();
        seat.Box(new Vector3(0f, 1.2f, -0.35f), new Vector3(0.5f, 0.12f, 0.45f));
        seat.Box(new Vector3(0f, 1.45f, -0.58f), new Vector3(0.5f, 0.5f, 0.1f));
        seat.Box(new Vector3(0f, 1.45f, 0.3f), new Vector3(0.05f, 0.45f, 0.05f));
        seat.Box(new Vector3(0f, 1.68f, 0.26f), new Vector3(0.3f, 0.04f, 0.3f));
        Part(root, "Seat", seat, Seat);

        // The fixed mast: two rails and their cross bars in front of the body.
        var mast = new MeshParts();
        foreach (float x in new[] { -0.38f, 0.38f }) mast.Box(new Vector3(x, 1.35f, MastZ - 0.1f), new Vector3(0.09f, 2.5f, 0.12f));
        mast.Box(new Vector3(0f, 2.55f, MastZ - 0.1f), new Vector3(0.85f, 0.1f, 0.12f));
        mast.Box(new Vector3(0f, 0.35f, MastZ - 0.1f), new Vector3(0.85f, 0.1f, 0.12f));
        Part(root, "Mast", mast, Steel);

        var collider = new Node("ColliderBody", root) { Tag = ColliderTag, LocalPosition = new Vector3(0f, 1.0f, 0.05f) };
        collider.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.1f, 2.35f);

        var com = new Node(CENTER_OF_MASS, root) { LocalPosition = new Vector3(0f, 0.6f, -0.2f) };
        body.CenterOfMass = com.LocalPosition;
        var sensor = new Node(SENSOR, root) { LocalPosition = new Vector3(0f, 0f, MastZ + LoadAhead) };
        // The follow camera keeps behind its target: turned to the forklift's left, it watches from the forklift's right
        // side, so the fork and its load in front of the mast are seen in profile, not hidden behind the mast.
        var cameraTarget = new Node(CAMERA_TARGET, root)
        {
            LocalPosition = new Vector3(0f, 1.4f, MastZ + 0.4f),
            LocalRotation = MathEx.Euler(new Vector3(0f, -75f, 0f)),
        };

        string[] wheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var wheels = new PhysicsWheel[4];
        var models = new Node[4];
        var tyreMaterial = Material(Dark);
        var hubMaterial = Material(Steel);
        for (int i = 0; i < 4; i++)
        {
            // A quarter of the weight compresses each spring by about 2.5 cm: a stiff, solid-tyred machine.
            wheels[i] = MachineWheels.Mount(root, wheelNames[i], WheelMounts[i], WheelRadius, travel: 0.2f, sag: 0.025f,
                dampingRatio: 0.5f, wheelMass: 40f, machineMass: Mass);
            models[i] = WheelModel(root, wheelNames[i] + "Model", WheelMounts[i] + new Vector3(0f, -0.2f, 0f), tyreMaterial, hubMaterial);
        }

        // The fork's frame: scaled up and turned so that local z is up; the fork node moves along it.
        var frame = new Node(FORK_FRAME, root)
        {
            LocalPosition = new Vector3(0f, ForkBottomY - ElevatorController.BOTTOM * ForkScale, MastZ),
            LocalRotation = MathEx.Euler(new Vector3(-90f, 0f, 0f)),
            LocalScale = new Vector3(ForkScale),
        };
        var fork = new Node(FORK, frame) { LocalPosition = new Vector3(0f, 0f, ElevatorController.BOTTOM) };
        // The carriage and tines in metres and in the forklift's axes, under the scaled frame.
        var carriage = new Node("Carriage", fork)
        {
            LocalScale = new Vector3(1f / ForkScale),
            LocalRotation = MathEx.Euler(new Vector3(90f, 0f, 0f)),
        };
        var tines = new MeshParts();
        tines.Box(new Vector3(0f, 0.35f, 0.03f), new Vector3(0.95f, 0.7f, 0.06f));
        tines.Box(new Vector3(0f, 0.62f, 0.03f), new Vector3(0.95f, 0.08f, 0.08f));
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            tines.Box(new Vector3(x, -0.025f, TineLength * 0.5f), new Vector3(0.12f, 0.05f, TineLength));
            tines.Box(new Vector3(x, 0.2f, 0.05f), new Vector3(0.12f, 0.45f, 0.06f));
        }
        Part(carriage, "Tines", tines, Steel);
        var elevator = fork.AddComponent<ElevatorController>();
        elevator.speed = ForkSpeed;

        var controller = root.AddComponent<ForklifController>();
        controller.centerOfMass = com;
        controller.listOfWheelColliders = wheels;
        controller.listOfWheelTransforms = models;
        controller.frontalWheelSensor = sensor;
        controller.cameraTarget = cameraTarget;
        controller.waypointArrivelDistance = 0.35f;
        controller.maxTurnAngle = 40f;
        controller.turnWheelSpeed = 3f;
        controller.elevatorController = elevator;
        elevator.forklifController = controller;
        return new ForkliftParts(root, body, wheels, models, sensor, com, cameraTarget, frame, fork, elevator, controller);
    }

    // A solid tyre seen from the side as a twelve-sided disc (three boxes turned 30° apart) with a steel hub.
    private static Node WheelModel(Node root, string name, Vector3 at, Material tyre, Material hub)
    {
        var node = new Node(name, root) { LocalPosition = at };
        for (int k = 0; k < 3; k++)
        {
            var m = new MeshParts();
            m.Box(Vector3.Zero, new Vector3(0.22f, WheelRadius * 1.73f, WheelRadius));
            var part = Part(node, "Tyre" + k, m, tyre);
            part.LocalRotation = MathEx.Euler(new Vector3(30f * k, 0f, 0f));
        }
        var h = new MeshParts();
        h.Box(Vector3.Zero, new Vector3(0.24f, 0.22f, 0.22f));
        Part(node, "Hub", h, hub);
        return node;
    }

    private static Material Material(Color colour) => new(BuiltinShaders.Diffuse) { Name = Name + colour, Color = colour };

    private static Node Part(Node parent, string name, MeshParts mesh, Color colour) => Part(parent, name, mesh, Material(colour));

    private static Node Part(Node parent, string name, MeshParts mesh, Material material)
    {
        var node = new Node(name, parent);
        node.AddComponent<MeshHolder>().Mesh = mesh.ToMesh(Name + parent.Name + name);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }
}
