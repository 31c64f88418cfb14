using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;
using Haulmark.Game.Missions.Sweeper;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// The street sweeper, "TruckSweeper": 9 t, a wide-glass cab-over cab on a 3.4 m wheelbase, a tall rounded hopper
/// with a rear door behind it, two disc side brushes ahead of the front wheels and a roller brush between the
/// axles; its colliders carry the job tag "TruckSweeper". The intake under the body is a trigger tagged "Sweeper";
/// its <see cref="SweeperController"/> hands out the two intake points in the hopper that caught leaves fly to.
/// </summary>
internal static class SweeperTemplate
{
    /// <summary>Node name and torque-curve file name.</summary>
    public const string Name = "TruckSweeper";

    /// <summary>Collider tag the sweeping job tests at its end point.</summary>
    public const string ColliderTag = "TruckSweeper";

    /// <summary>Tag of the intake trigger that catches leaves.</summary>
    public const string IntakeTag = "Sweeper";

    /// <summary>The truck's layout.</summary>
    public static readonly TruckLayout Layout = new()
    {
        Name = Name,
        ColliderTag = ColliderTag,
        Mass = 9000f,
        WheelRadius = 0.48f,
        WheelWidth = 0.28f,
        WheelMass = 75f,
        HalfTrack = 0.98f,
        FrontAxleZ = 1.7f,
        RearAxleZ = -1.7f,
        MaxSteer = 35f,
        CenterOfGravity = new Vector3(0f, 0.7f, 0.1f),
        Size = new Vector3(2.4f, 3.1f, 6.2f),
        Colliders =
        [
            ("ColliderChassis", new Vector3(0f, 0.3f, 0f), new Vector3(2.2f, 0.5f, 6.0f)),
            ("ColliderCab", new Vector3(0f, 1.5f, 2.2f), new Vector3(2.35f, 1.9f, 1.6f)),
            ("ColliderHopper", new Vector3(0f, 1.55f, -1.0f), new Vector3(2.35f, 2.0f, 4.0f)),
        ],
        Frame = new VehicleFrame
        {
            HalfWidth = 1.2f, FrontZ = 3.05f, RearZ = -3.05f, RoofY = 2.55f, Eye = new Vector3(-0.45f, 1.95f, 2.4f),
            ChasePivot = new Vector3(0f, 2.55f + 0.6f, -3.05f + 1.5f),
            MirrorY = 1.8f, MirrorZ = 2.85f, LampY = 0.4f, RearAxleZ = -1.7f, Layer = PickupTemplate.VehicleLayer,
        },
        BuildBody = BuildBody,
        // The brushes are the sweeper's working parts, made to be turned: they keep their own nodes and renderers.
        KeepSeparate = ["BrushLeft", "BrushRight", "BrushMain"],
    };

    /// <summary>Builds the sweeper.</summary>
    public static Node Create(Vector3 position, Quaternion rotation, SurfaceSet surfaces, Node? parent = null) =>
        TruckBuilder.Create(Layout, position, rotation, surfaces, parent);

    private static void BuildBody(Node root, Node body, Material paint)
    {
        TruckMeshes.PaintedCab(body, paint, "Sweeper", 1.4f, 3.05f, 1.17f, 0.45f, 2.55f);

        // The hopper: a tall box with a chamfered top (a narrower box on top), its rear door and hinge, and the
        // suction duct running down to the intake.
        var hopper = new MeshParts();
        hopper.SubdividedBox(new Vector3(0f, 1.45f, -0.95f), new Vector3(2.3f, 1.7f, 4.1f), TruckMeshes.DentCell);
        hopper.SubdividedBox(new Vector3(0f, 2.4f, -0.95f), new Vector3(2.0f, 0.2f, 3.9f), TruckMeshes.DentCell);
        hopper.SubdividedBox(new Vector3(0f, 1.45f, -3.03f), new Vector3(2.1f, 1.5f, 0.06f), TruckMeshes.DentCell);
        TruckMeshes.Part(body, "Hopper", hopper.ToMesh("SweeperHopper"), TruckMeshes.Flat("Hopper", 0.9f, 0.9f, 0.88f));

        var trim = new MeshParts();
        TruckMeshes.Chassis(trim, -3.05f, 3.05f, 1.2f);
        trim.Box(new Vector3(0f, 2.22f, -3.02f), new Vector3(2.1f, 0.08f, 0.1f));
        trim.Box(new Vector3(0.85f, 1.0f, 1.2f), new Vector3(0.3f, 1.4f, 0.3f));
        // Brush arms out to the side brushes and the roller brush housing.
        trim.Box(new Vector3(-0.95f, 0.0f, 2.55f), new Vector3(0.5f, 0.08f, 0.12f));
        trim.Box(new Vector3(0.95f, 0.0f, 2.55f), new Vector3(0.5f, 0.08f, 0.12f));
        trim.Box(new Vector3(0f, 0.05f, 0f), new Vector3(1.7f, 0.3f, 0.7f));
        // Orange beacon on the cab roof.
        trim.Box(new Vector3(0f, 2.65f, 2.5f), new Vector3(0.5f, 0.18f, 0.25f));
        TruckMeshes.Part(body, "Trim", trim.ToMesh("SweeperTrim"), TruckMeshes.Trim());

        var bristles = TruckMeshes.Flat("Brush", 0.75f, 0.5f, 0.1f);
        var disc = ProceduralMesh.Cylinder(0.42f, 0.12f, 20);
        TruckMeshes.Part(body, "BrushLeft", disc, bristles).LocalPosition = new Vector3(-1.05f, -0.36f, 2.65f);
        TruckMeshes.Part(body, "BrushRight", disc, bristles).LocalPosition = new Vector3(1.05f, -0.36f, 2.65f);
        var roller = TruckMeshes.Part(body, "BrushMain", ProceduralMesh.Cylinder(0.24f, 1.6f, 16), bristles);
        roller.LocalPosition = new Vector3(0f, -0.2f, 0f);
        roller.LocalRotation = MathEx.Euler(new Vector3(0f, 0f, 90f));

        var intake = new Node("Intake", root) { Tag = IntakeTag, Layer = root.Layer, LocalPosition = new Vector3(0f, 0.0f, 0f) };
        var trigger = intake.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.6f, 0.6f, 1.0f);
        trigger.IsTrigger = true;

        // The vacuum's two mouths inside the hopper, left and right of the suction duct: the leaves the intake
        // catches fly to them in turn.
        var sweeper = root.AddComponent<SweeperController>();
        sweeper.listOfPivotVaccum = new Node?[IntakePoints.Length];
        for (int i = 0; i < IntakePoints.Length; i++)
            sweeper.listOfPivotVaccum[i] = new Node(PivotName + i, root) { Layer = root.Layer, LocalPosition = IntakePoints[i] };
    }

    /// <summary>Name of the intake points, followed by their index.</summary>
    public const string PivotName = "PivotVaccum";

    /// <summary>
    /// Where the intake points sit in the truck's axes, m: inside the hopper, low enough that a leaf the intake
    /// caught comes within the catch distance while the truck drives over it, high enough that it flies up first.
    /// </summary>
    public static readonly Vector3[] IntakePoints = [new(-0.35f, 1.5f, -1.4f), new(0.35f, 1.5f, -1.4f)];
}
