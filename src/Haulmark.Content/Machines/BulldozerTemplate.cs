using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions.Sand;

namespace Haulmark.Content.Machines;

/// <summary>
/// The sand job's bulldozer, facing +z: a yellow hull with its engine hood and cab on two dark tracks, and a loader
/// arm hinged on the hull's front carrying the shovel with its load of sand ("SandAtShovel"). It runs on four hidden
/// physics wheels inside the tracks. The arm's three clips, on the "Rig" node, each end with an
/// "OnAnimationFinished" event that the rig's relay passes to the bulldozer's controller on the root:
/// "ShovelUp" lifts the loaded shovel, "EmptyShovel" tips it forward over the truck's bed, "ShakeShovel" shakes it
/// out and lowers the arm again.
/// </summary>
internal static class BulldozerTemplate
{
    /// <summary>Node names.</summary>
    public const string Name = "Bulldozer", RIG = "Rig", ARM = "Arm", SHOVEL = "Shovel", SENSOR = "FrontalWheelSensor",
        CENTER_OF_MASS = "COM", CAMERA_TARGET = "CameraTarget";

    /// <summary>Collider tag of the bulldozer (no job tests it).</summary>
    public const string ColliderTag = "Bulldozer";

    /// <summary>Mass, kg.</summary>
    public const float Mass = 9000f;

    /// <summary>Clip lengths, s.</summary>
    public const float ShovelUpLength = 2.5f, EmptyShovelLength = 2f, ShakeShovelLength = 2.4f;

    /// <summary>Arm lift and shovel angles, degrees about the hinge's x axis (negative lifts, positive tips forward).</summary>
    public const float ArmUp = -55f, ShovelHeld = -22f, ShovelTipped = 72f;

    private const float WheelRadius = 0.45f;

    /// <summary>Where the wheel mounts sit, in the bulldozer's axes (front left, front right, rear left, rear right).</summary>
    public static readonly Vector3[] WheelMounts =
    [
        new(-1.15f, 0.75f, 1.25f), new(1.15f, 0.75f, 1.25f), new(-1.15f, 0.75f, -1.25f), new(1.15f, 0.75f, -1.25f),
    ];

    private static readonly Color Yellow = new(0.93f, 0.68f, 0.12f), Dark = new(0.12f, 0.12f, 0.13f),
        Steel = new(0.45f, 0.46f, 0.48f), Glass = new(0.14f, 0.2f, 0.26f), SandColour = new(0.83f, 0.7f, 0.46f);

    /// <summary>Builds the bulldozer under <paramref name="parent"/> at the given pose (the root stays as built: active).</summary>
    public static BulldozerParts Create(Node? parent, Vector3 position, Quaternion rotation)
    {
        var root = new Node(Name, parent) { LocalPosition = position, LocalRotation = rotation };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // It waits kinematic until the job activates it; activation makes it dynamic.
        body.IsKinematic = true;

        var hull = new MeshParts();
        hull.Box(new Vector3(0f, 1.25f, -0.1f), new Vector3(1.9f, 0.9f, 3.1f));
        hull.Box(new Vector3(0f, 1.85f, 0.75f), new Vector3(1.5f, 0.4f, 1.3f));
        hull.Box(new Vector3(0f, 2.45f, -0.75f), new Vector3(1.45f, 1.3f, 1.35f));
        hull.Box(new Vector3(0f, 3.15f, -0.75f), new Vector3(1.6f, 0.1f, 1.5f));
        hull.Box(new Vector3(0f, 1.2f, -1.75f), new Vector3(1.9f, 0.7f, 0.25f));
        Part(root, "Hull", hull, Yellow);

        var glass = new MeshParts();
        glass.Box(new Vector3(0f, 2.6f, -0.06f), new Vector3(1.3f, 0.8f, 0.04f));
        glass.Box(new Vector3(-0.735f, 2.6f, -0.75f), new Vector3(0.04f, 0.8f, 1.1f));
        glass.Box(new Vector3(0.735f, 2.6f, -0.75f), new Vector3(0.04f, 0.8f, 1.1f));
        Part(root, "Glass", glass, Glass);

        var tracks = new MeshParts();
        var trim = new MeshParts();
        foreach (float side in new[] { -1.15f, 1.15f })
        {
            tracks.Box(new Vector3(side, 0.5f, 0f), new Vector3(0.6f, 0.75f, 3.7f));
            tracks.Box(new Vector3(side, 0.5f, 1.95f), new Vector3(0.6f, 0.45f, 0.2f));
            tracks.Box(new Vector3(side, 0.5f, -1.95f), new Vector3(0.6f, 0.45f, 0.2f));
            for (int i = 0; i < 5; i++) trim.Box(new Vector3(side * 1.28f, 0.42f, -1.4f + 0.7f * i), new Vector3(0.06f, 0.4f, 0.4f));
        }
        trim.Box(new Vector3(0.55f, 2.3f, 0.9f), new Vector3(0.12f, 0.9f, 0.12f));
        Part(root, "Tracks", tracks, Dark);
        Part(root, "TrackWheels", trim, Steel);

        var collider = new Node("ColliderBody", root) { Tag = ColliderTag, LocalPosition = new Vector3(0f, 1.3f, -0.1f) };
        collider.AddComponent<BoxCollider>().Size = new Vector3(2.9f, 1.8f, 3.9f);

        var com = new Node(CENTER_OF_MASS, root) { LocalPosition = new Vector3(0f, 0.8f, 0f) };
        body.CenterOfMass = com.LocalPosition;
        var sensor = new Node(SENSOR, root) { LocalPosition = new Vector3(0f, 0.9f, 2.4f) };
        // The follow camera looks over the bulldozer's right shoulder, so the raised arm and the truck it loads are
        // seen from the side instead of hidden behind the cab.
        var cameraTarget = new Node(CAMERA_TARGET, root) { LocalPosition = new Vector3(0f, 1.8f, 0f), LocalRotation = MathEx.Euler(new Vector3(0f, -40f, 0f)) };

        string[] wheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var wheels = new PhysicsWheel[4];
        var models = new Node[4];
        for (int i = 0; i < 4; i++)
        {
            // A quarter of the weight compresses each spring by about a tenth of a metre.
            wheels[i] = MachineWheels.Mount(root, wheelNames[i], WheelMounts[i], WheelRadius, travel: 0.25f, sag: 0.1f,
                dampingRatio: 0.3f, wheelMass: 120f, machineMass: Mass);
            // The sprocket hubs the driver turns with the wheels; small, the tracks hide the rest.
            var hub = new MeshParts();
            hub.Box(Vector3.Zero, new Vector3(0.08f, 0.5f, 0.5f));
            models[i] = Part(root, wheelNames[i] + "Model", hub, Steel);
            models[i].LocalPosition = WheelMounts[i] + new Vector3(MathF.Sign(WheelMounts[i].X) * 0.34f, -0.25f, 0f);
        }

        var rig = new Node(RIG, root);
        // A long loader arm hinged high on the hull: raised, it carries the shovel over a dump truck's side walls.
        var arm = new Node(ARM, rig) { LocalPosition = new Vector3(0f, 1.8f, 0.9f) };
        var beams = new MeshParts();
        foreach (float side in new[] { -1.05f, 1.05f })
        {
            beams.Box(new Vector3(side, -0.35f, 1.25f), new Vector3(0.18f, 0.28f, 2.7f));
        }
        beams.Box(new Vector3(0f, -0.45f, 1.8f), new Vector3(2.1f, 0.16f, 0.16f));
        Part(arm, "ArmBeams", beams, Yellow);
        var shovel = new Node(SHOVEL, arm) { LocalPosition = new Vector3(0f, -0.7f, 2.6f) };
        var bucket = new MeshParts();
        bucket.Box(new Vector3(0f, -0.35f, 0.1f), new Vector3(2.6f, 0.9f, 0.1f));
        bucket.Box(new Vector3(0f, -0.78f, 0.45f), new Vector3(2.6f, 0.08f, 0.75f));
        bucket.Box(new Vector3(-1.28f, -0.4f, 0.45f), new Vector3(0.06f, 0.8f, 0.75f));
        bucket.Box(new Vector3(1.28f, -0.4f, 0.45f), new Vector3(0.06f, 0.8f, 0.75f));
        Part(shovel, "Bucket", bucket, Steel);
        var sand = new MeshParts();
        sand.Box(new Vector3(0f, -0.5f, 0.45f), new Vector3(2.45f, 0.5f, 0.65f));
        sand.Box(new Vector3(0f, -0.2f, 0.45f), new Vector3(1.8f, 0.2f, 0.5f));
        var sandAtShovel = Part(shovel, BulldozerController.SAND_AT_SHOVEL, sand, SandColour);

        var animation = rig.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(ShovelUpClip());
        animation.AddClip(EmptyShovelClip());
        animation.AddClip(ShakeShovelClip());
        var relay = rig.AddComponent<AnimationEventListener>();
        relay.target = root;
        relay.functionTarget = nameof(BulldozerController.OnAnimationFinished);

        // The driver first: the controller finds it on the node when it is created.
        var driver = root.AddComponent<BulldozerDriver>();
        driver.centerOfMass = com;
        driver.listOfWheelColliders = wheels;
        driver.listOfWheelTransforms = models;
        driver.frontalWheelSensor = sensor;
        driver.cameraTarget = cameraTarget;
        driver.waypointArrivelDistance = 3f;
        driver.maxTurnAngle = 35f;
        driver.turnWheelSpeed = 3f;
        var controller = root.AddComponent<BulldozerController>();
        controller.animation = animation;
        return new BulldozerParts(root, body, wheels, models, sensor, com, cameraTarget, controller, animation, relay, sandAtShovel);
    }

    /// <summary>"ShovelUp": the arm lifts the loaded shovel, which curls back to hold the sand.</summary>
    public static AnimationClip ShovelUpClip()
    {
        var clip = new AnimationClip(BulldozerController.CLIP_SHOVEL_UP) { Length = ShovelUpLength };
        clip.Track(ARM).Rotation(0f, Vector3.Zero).Rotation(ShovelUpLength, new Vector3(ArmUp, 0f, 0f));
        clip.Track(ARM + "/" + SHOVEL).Rotation(0f, Vector3.Zero).Rotation(ShovelUpLength * 0.6f, new Vector3(ShovelHeld, 0f, 0f))
            .Rotation(ShovelUpLength, new Vector3(ShovelHeld, 0f, 0f));
        return End(clip);
    }

    /// <summary>"EmptyShovel": with the arm up the shovel tips forward over the bed.</summary>
    public static AnimationClip EmptyShovelClip()
    {
        var clip = new AnimationClip(BulldozerController.CLIP_EMPTY_SHOVEL) { Length = EmptyShovelLength };
        clip.Track(ARM).Rotation(0f, new Vector3(ArmUp, 0f, 0f)).Rotation(EmptyShovelLength, new Vector3(ArmUp, 0f, 0f));
        clip.Track(ARM + "/" + SHOVEL).Rotation(0f, new Vector3(ShovelHeld, 0f, 0f)).Rotation(EmptyShovelLength, new Vector3(ShovelTipped, 0f, 0f));
        return End(clip);
    }

    /// <summary>"ShakeShovel": three shakes of the tipped shovel, then the arm comes down and the shovel levels.</summary>
    public static AnimationClip ShakeShovelClip()
    {
        var clip = new AnimationClip(BulldozerController.CLIP_SHAKE_SHOVEL) { Length = ShakeShovelLength };
        var shovel = clip.Track(ARM + "/" + SHOVEL).Rotation(0f, new Vector3(ShovelTipped, 0f, 0f));
        for (int i = 0; i < 3; i++)
        {
            shovel.Rotation(0.15f + 0.3f * i, new Vector3(ShovelTipped - 16f, 0f, 0f));
            shovel.Rotation(0.3f + 0.3f * i, new Vector3(ShovelTipped, 0f, 0f));
        }
        shovel.Rotation(ShakeShovelLength, Vector3.Zero);
        clip.Track(ARM).Rotation(0f, new Vector3(ArmUp, 0f, 0f)).Rotation(0.9f, new Vector3(ArmUp, 0f, 0f))
            .Rotation(ShakeShovelLength, Vector3.Zero);
        return End(clip);
    }

    // Each clip ends with the event that reports its end.
    private static AnimationClip End(AnimationClip clip) => clip.AddEvent(clip.Length, nameof(AnimationEventListener.OnAnimationFinished));

    private static Node Part(Node parent, string name, MeshParts mesh, Color colour)
    {
        var node = new Node(name, parent);
        node.AddComponent<MeshHolder>().Mesh = mesh.ToMesh(Name + name);
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = Name + name, Color = colour };
        return node;
    }
}
