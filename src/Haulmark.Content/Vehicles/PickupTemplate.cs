using System.Numerics;
using Haulmark.Content.Sounds;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// The player's pickup, "Pick-Up HALDRO": a rigid body of 2150 kg with a cab and bed of box colliders, a generated
/// cab-and-bed body mesh, a "Wheels" child whose direct children are the four wheel pivots, and the vehicle
/// components (body, wheel set, drivetrain, keyboard input, drag, sound), the fittings (dashboard, camera mounts,
/// mirrors, brake lamps). The root is tagged "Car" for the vehicle roster; its colliders carry the job tag
/// "PickUpHALDRO" that the job checkpoints test. It uses no named set-up preset: its suspension,
/// drivetrain and controller fields are tuned here, so the player's gearbox choice survives every switch-on.
/// </summary>
internal static class PickupTemplate
{
    /// <summary>Node name of the pickup; also names its torque-curve file (data/Pick-Up_HALDRO.ini).</summary>
    public const string Name = "Pick-Up HALDRO";

    /// <summary>Layer of the pickup's own colliders, so its wheel casts never see its body.</summary>
    public const int VehicleLayer = 9;

    /// <summary>Kerb mass, kg.</summary>
    public const float Mass = 2150f;

    /// <summary>Loaded tire radius, m (a 265/70 R17 tire).</summary>
    public const float WheelRadius = 0.39f;

    /// <summary>Tire width, m.</summary>
    public const float WheelWidth = 0.265f;

    /// <summary>Half the track width (wheel centre from the centre line), m.</summary>
    public const float HalfTrack = 0.82f;

    /// <summary>Front axle ahead of the body origin, m.</summary>
    public const float FrontAxleZ = 1.6f;

    /// <summary>Rear axle behind the body origin, m.</summary>
    public const float RearAxleZ = -1.6f;

    /// <summary>Height of the wheel pivots above the body origin, m.</summary>
    public const float PivotY = 0.05f;

    /// <summary>Collider tag the job checkpoints test for the pickup (the root keeps "Car" for the roster).</summary>
    public const string ColliderTag = "PickUpHALDRO";

    /// <summary>Where the pickup's fittings go.</summary>
    public static readonly VehicleFrame Frame = new()
    {
        HalfWidth = 0.93f, FrontZ = 2.75f, RearZ = -2.65f, RoofY = 1.5f, Eye = new Vector3(-0.4f, 1.3f, 0.2f),
        MirrorY = 1.2f, MirrorZ = 1.5f, LampY = 0.75f, RearAxleZ = RearAxleZ, Layer = VehicleLayer,
    };

    /// <summary>Corner names in the order front left, front right, rear left, rear right.</summary>
    public static readonly string[] Corners = ["FL", "FR", "RL", "RR"];

    /// <summary>
    /// Builds the pickup at <paramref name="position"/> facing <paramref name="rotation"/>. The tree is built
    /// inactive and activated at the end, so creation of every component sees its finished fields.
    /// <paramref name="surfaces"/> is the surface table the wheels look up (it is copied onto the vehicle).
    /// </summary>
    public static Node Create(Vector3 position, Quaternion rotation, SurfaceSet surfaces, Node? parent = null)
    {
        var root = new Node(Name, parent) { Tag = "Car", Layer = VehicleLayer };
        root.SetActive(false);
        root.Position = position;
        root.Rotation = rotation;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Interpolate = true;
        rb.AngularDrag = 0f;

        AddColliders(root);
        AddBody(root);
        var table = root.AddComponent<PhysicMaterials>();
        surfaces.Fill(table);

        var set = root.AddComponent<Wheels>();
        var wheelsNode = new Node("Wheels", root) { Layer = Layers.Wheel };
        var wheels = new Wheel[4];
        var tireMesh = PickupMeshes.Tire(WheelRadius, WheelWidth);
        var tireMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Tire", Color = new Color(0.08f, 0.08f, 0.09f) };
        var rimMesh = PickupMeshes.Rim(WheelRadius * 0.62f, WheelWidth * 1.02f);
        var rimMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Rim", Color = new Color(0.72f, 0.74f, 0.76f) };
        for (int i = 0; i < 4; i++)
        {
            bool left = i % 2 == 0;
            bool front = i < 2;
            var pivot = new Node("wheel" + Corners[i], wheelsNode)
            {
                Layer = Layers.Wheel,
                LocalPosition = new Vector3(left ? -HalfTrack : HalfTrack, PivotY, front ? FrontAxleZ : RearAxleZ),
            };
            var model = new Node("model" + Corners[i], pivot) { Layer = Layers.Wheel };
            // The wheel visuals turn the model node; the meshes sit on a child with the cylinder's axis along x.
            var tire = new Node("tire" + Corners[i], model) { Layer = Layers.Wheel, LocalRotation = MathEx.Euler(new Vector3(0f, 0f, 90f)) };
            tire.AddComponent<MeshHolder>().Mesh = tireMesh;
            tire.AddComponent<MeshRenderer>().SharedMaterial = tireMaterial;
            var rim = new Node("rim" + Corners[i], tire) { Layer = Layers.Wheel };
            rim.AddComponent<MeshHolder>().Mesh = rimMesh;
            rim.AddComponent<MeshRenderer>().SharedMaterial = rimMaterial;

            var w = pivot.AddComponent<Wheel>();
            w.model = model;
            w.layerMask = Layers.MaskOf(Layers.Default);
            w.mass = 25f;
            w.radius = WheelRadius;
            w.width = WheelWidth;
            w.maxSteeringAngle = front ? 33f : 0f;
            w.handbrakeFrictionTorque = front ? 0f : 1500f;
            wheels[i] = w;
        }
        set.frontLeftWheel = wheels[0];
        set.frontRightWheel = wheels[1];
        set.rearLeftWheel = wheels[2];
        set.rearRightWheel = wheels[3];
        set.Rebuild();

        PickupTuning.ApplyDrivetrain(root.AddComponent<Drivetrain>());
        PickupTuning.ApplyController(root.AddComponent<AxisCarController>());
        PickupTuning.ApplyMobileController(root.AddComponent<MobileCarController>());
        PickupTuning.ApplyBody(root.AddComponent<CarDynamics>());
        PickupTuning.ApplyDrag(root.AddComponent<AerodynamicResistance>());

        VehicleSounds.Get(VehicleSounds.Pickup).AssignTo(root.AddComponent<SoundController>());
        VehicleFittings.AddBrakeLightsAndDamage(root, VehicleFittings.Add(root, Frame));
        VehicleBatching.Apply(root);
        root.SetActive(true);
        return root;
    }

    /// <summary>Chassis, cab and bed boxes, on the vehicle layer.</summary>
    private static void AddColliders(Node root)
    {
        AddBox(root, "ColliderChassis", new Vector3(0f, 0.35f, 0f), new Vector3(1.86f, 0.5f, 5.3f));
        AddBox(root, "ColliderCab", new Vector3(0f, 1.05f, 0.55f), new Vector3(1.8f, 0.9f, 1.9f));
        AddBox(root, "ColliderBed", new Vector3(0f, 0.85f, -1.6f), new Vector3(1.86f, 0.5f, 2.0f));
    }

    private static void AddBox(Node root, string name, Vector3 centre, Vector3 size)
    {
        var node = new Node(name, root) { Tag = ColliderTag, Layer = VehicleLayer, LocalPosition = centre };
        node.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The visible body: painted cab, bed and bumpers from <see cref="PickupMeshes.Body"/>.</summary>
    private static void AddBody(Node root)
    {
        var body = new Node("Body", root) { Layer = VehicleLayer };
        body.AddComponent<MeshHolder>().Mesh = PickupMeshes.Body();
        body.AddComponent<MeshRenderer>().SharedMaterial = VehiclePaint.Create(0);
        var glass = new Node("Glass", root) { Layer = VehicleLayer };
        glass.AddComponent<MeshHolder>().Mesh = PickupMeshes.Glass();
        glass.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Glass", Color = new Color(0.12f, 0.16f, 0.2f) };
        var trim = new Node("Trim", root) { Layer = VehicleLayer };
        trim.AddComponent<MeshHolder>().Mesh = PickupMeshes.Trim();
        trim.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Trim", Color = new Color(0.1f, 0.1f, 0.11f) };
    }
}
