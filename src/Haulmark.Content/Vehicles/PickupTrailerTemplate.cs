using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// The pickup's box trailer, tag "Trailer": 750 kg on a tandem axle (four wheels close together, so it stands on its
/// own), a drawbar to the front and an open box with drop sides. It carries a body component and a wheel set but no
/// drivetrain or input: it is only woken and frozen with the pickup that owns it (the pickup's drivetrain names it
/// as its trailer), and a ball joint at the drawbar's eye hitches it to that pickup. It is never set up, so its wheels carry their own suspension and grip values.
/// </summary>
internal static class PickupTrailerTemplate
{
    /// <summary>Node name.</summary>
    public const string Name = "PickupTrailer";

    /// <summary>Tag the vehicle roster looks the trailer up by.</summary>
    public const string Tag = "Trailer";

    /// <summary>Mass, kg.</summary>
    public const float Mass = 750f;

    /// <summary>The drawbar's eye (the hitch point) in the trailer's frame, m.</summary>
    public static readonly Vector3 HitchPoint = new(0f, 0.24f, 2.68f);

    private const float WheelRadius = 0.3f, HalfTrack = 0.78f, AxleZ = 0.42f, Travel = 0.14f;

    /// <summary>
    /// Builds the trailer at <paramref name="position"/>; when <paramref name="owner"/> (a vehicle with a
    /// drivetrain) is given, the trailer becomes that vehicle's trailer.
    /// </summary>
    public static Node Create(Vector3 position, Quaternion rotation, SurfaceSet surfaces, Node? owner = null, Node? parent = null)
    {
        int layer = PickupTemplate.VehicleLayer;
        var root = new Node(Name, parent) { Tag = Tag, Layer = layer };
        root.SetActive(false);
        root.Position = position;
        root.Rotation = rotation;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Interpolate = true;
        var cogAt = new Vector3(0f, 0.25f, 0.1f);
        rb.CenterOfMass = cogAt;
        rb.InertiaTensor = TruckBuilder.BoxInertia(Mass, new Vector3(1.8f, 1.0f, 4.6f));

        var box = new Node("ColliderBox", root) { Tag = Tag, Layer = layer, LocalPosition = new Vector3(0f, 0.45f, 0f) };
        box.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 3.2f);
        var bar = new Node("ColliderDrawbar", root) { Tag = Tag, Layer = layer, LocalPosition = new Vector3(0f, 0.25f, 2.1f) };
        bar.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.15f, 1.0f);

        var body = new Node("Body", root) { Layer = layer };
        var shell = new MeshParts();
        shell.SubdividedBox(new Vector3(0f, 0.2f, 0f), new Vector3(1.8f, 0.08f, 3.2f), TruckMeshes.DentCell);
        shell.SubdividedBox(new Vector3(-0.88f, 0.47f, 0f), new Vector3(0.04f, 0.5f, 3.2f), TruckMeshes.DentCell);
        shell.SubdividedBox(new Vector3(0.88f, 0.47f, 0f), new Vector3(0.04f, 0.5f, 3.2f), TruckMeshes.DentCell);
        shell.SubdividedBox(new Vector3(0f, 0.47f, 1.58f), new Vector3(1.8f, 0.5f, 0.04f), TruckMeshes.DentCell);
        shell.SubdividedBox(new Vector3(0f, 0.47f, -1.58f), new Vector3(1.8f, 0.5f, 0.04f), TruckMeshes.DentCell);
        // Mudguards over the tandem axle.
        shell.Box(new Vector3(-0.98f, 0.36f, 0f), new Vector3(0.3f, 0.04f, 1.6f));
        shell.Box(new Vector3(0.98f, 0.36f, 0f), new Vector3(0.3f, 0.04f, 1.6f));
        body.AddComponent<MeshHolder>().Mesh = shell.ToMesh("TrailerBody");
        body.AddComponent<MeshRenderer>().SharedMaterial = VehiclePaint.Create(0);
        var frame = new MeshParts();
        frame.Box(new Vector3(0f, 0.1f, 0.6f), new Vector3(1.2f, 0.12f, 3.6f));
        frame.Box(new Vector3(0f, 0.22f, 2.1f), new Vector3(0.12f, 0.1f, 1.1f));
        frame.Box(new Vector3(0f, 0.24f, 2.68f), new Vector3(0.14f, 0.12f, 0.14f));
        TruckMeshes.Part(body, "Frame", frame.ToMesh("TrailerFrame"), TruckMeshes.Trim());

        var lamps = new MeshParts();
        lamps.Box(new Vector3(-0.75f, 0.3f, -1.62f), new Vector3(0.2f, 0.1f, 0.03f));
        lamps.Box(new Vector3(0.75f, 0.3f, -1.62f), new Vector3(0.2f, 0.1f, 0.03f));
        TruckMeshes.Part(root, "BrakeLights", lamps.ToMesh("TrailerLamps"),
            TruckMeshes.Flat(VehicleFittings.BrakeLightMaterialName, 0.55f, 0.02f, 0.02f));

        var layout = new TruckLayout
        {
            Name = Name, ColliderTag = Tag, Mass = Mass, WheelRadius = WheelRadius, WheelWidth = 0.175f, WheelMass = 12f,
            HalfTrack = HalfTrack, FrontAxleZ = AxleZ, RearAxleZ = -AxleZ, PivotY = 0.0f, SuspensionTravel = Travel,
            FrontTireLoadFactor = 1f, RearTireLoadFactor = 1f, TwinRearTires = false,
            CenterOfGravity = cogAt, Size = Vector3.One, Colliders = [], Frame = default, BuildBody = static (_, _, _) => { },
        };
        var wheels = TruckBuilder.AddWheels(root, layout, steered: false);
        // Never set up: each wheel gets its spring, dampers, grip and a light brake of its own.
        float corner = Mass * 0.25f;
        float rate = corner * 9.81f / (0.4f * Travel);
        foreach (var w in wheels)
        {
            w.suspensionTravel = Travel;
            w.suspensionRate = rate;
            w.bumpRate = 0.4f * 2f * MathF.Sqrt(rate * corner);
            w.reboundRate = w.bumpRate * 1.15f;
            w.gripFactor = TruckBuilder.GripFactor;
            w.brakeFrictionTorque = 300f;
            w.handbrakeFrictionTorque = 0f;
        }

        var car = root.AddComponent<CarDynamics>();
        car.setup = Setup.none;
        car.tires = Tires.truck;
        car.controller = Controller.None;
        var cog = new Node(CarDynamics.COG_NODE_NAME, root) { LocalPosition = cogAt };
        car.centerOfMass = cog;
        car.centerOfMassObject = cog;

        if (owner?.GetComponent<Drivetrain>() is { } towing)
        {
            towing.trailer = root;
            // Hitched at the drawbar's eye, wherever the towing vehicle stands when both bodies join the world: put
            // the trailer's eye at the tow ball, both at their resting heights.
            var hitch = root.AddComponent<BallJoint>();
            hitch.ConnectedBody = owner.GetComponent<Rigidbody>();
            hitch.Anchor = HitchPoint;
        }
        VehicleBatching.Apply(root);
        root.SetActive(true);
        return root;
    }
}
