using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// The brick flatbed truck, "BrickTruck": 10.5 t, a cab-over cab on a 4.4 m wheelbase and a timber flatbed with a
/// headboard, low drop sides, a rear drop gate and six pallet bays marked on the deck; its colliders carry the job
/// tag "TruckBrick". The brick job's nodes are here: the load bed ("BrickBucket" tag), the load pivot
/// ("PivotActiveBrick" tag), the rear gate "BucketDoor" (tag "BrickBucketDoor") and the brick stacks
/// "PreloadBrick" with their renderer off until loading begins.
/// </summary>
internal static class BrickTruckTemplate
{
    /// <summary>Node name (the brick job moves this node) and torque-curve file name.</summary>
    public const string Name = "BrickTruck";

    /// <summary>Collider tag the brick job's checkpoints test.</summary>
    public const string ColliderTag = "TruckBrick";

    private const float DeckY = 0.95f, DeckBack = -3.85f, DeckFront = 1.85f;

    /// <summary>Height of the deck's top above the truck's root, m.</summary>
    public const float DeckTop = DeckY + 0.05f;

    /// <summary>
    /// The pallet bay the forklift fills, in the truck's axes: the rear bay on the left, kept free of the preloaded
    /// stacks; "PivotActiveBrick" sits at its middle on the deck.
    /// </summary>
    public static readonly Vector3 LoadBay = new(-0.58f, DeckTop, DeckBack + 0.95f);

    /// <summary>Local Euler angles of the rear gate when it is shut, degrees: its panel stands up from the hinge.</summary>
    public static readonly Vector3 GateShut = new(-90f, 0f, 0f);

    /// <summary>The truck's layout.</summary>
    public static readonly TruckLayout Layout = new()
    {
        Name = Name,
        ColliderTag = ColliderTag,
        Mass = 10500f,
        FrontAxleZ = 2.45f,
        RearAxleZ = -1.95f,
        CenterOfGravity = new Vector3(0f, 0.7f, 0f),
        Size = new Vector3(2.45f, 3.1f, 7.8f),
        Colliders =
        [
            ("ColliderChassis", new Vector3(0f, 0.3f, 0f), new Vector3(2.3f, 0.5f, 7.6f)),
            ("ColliderCab", new Vector3(0f, 1.55f, 2.95f), new Vector3(2.4f, 2.0f, 1.6f)),
            ("ColliderDeck", new Vector3(0f, 0.85f, -1.0f), new Vector3(2.45f, 0.5f, 5.7f)),
        ],
        Frame = new VehicleFrame
        {
            HalfWidth = 1.22f, FrontZ = 3.8f, RearZ = -3.9f, RoofY = 2.7f, Eye = new Vector3(-0.5f, 2.05f, 3.2f),
            ChasePivot = new Vector3(0f, 2.7f + 0.6f, -3.9f + 1.5f),
            MirrorY = 1.9f, MirrorZ = 3.6f, LampY = 0.35f, RearAxleZ = -1.95f, Layer = PickupTemplate.VehicleLayer,
        },
        BuildBody = BuildBody,
    };

    /// <summary>Builds the truck.</summary>
    public static Node Create(Vector3 position, Quaternion rotation, SurfaceSet surfaces, Node? parent = null) =>
        TruckBuilder.Create(Layout, position, rotation, surfaces, parent);

    private static void BuildBody(Node root, Node body, Material paint)
    {
        TruckMeshes.PaintedCab(body, paint, "BrickTruck", 2.15f, 3.8f, 1.2f, 0.45f, 2.7f);

        float len = DeckFront - DeckBack, mid = 0.5f * (DeckFront + DeckBack);
        var deck = new MeshParts();
        deck.SubdividedBox(new Vector3(0f, DeckY, mid), new Vector3(2.45f, 0.1f, len), TruckMeshes.DentCell);
        // Low drop sides and the headboard with its ladder rack.
        deck.SubdividedBox(new Vector3(-1.2f, DeckY + 0.2f, mid), new Vector3(0.05f, 0.3f, len), TruckMeshes.DentCell);
        deck.SubdividedBox(new Vector3(1.2f, DeckY + 0.2f, mid), new Vector3(0.05f, 0.3f, len), TruckMeshes.DentCell);
        deck.SubdividedBox(new Vector3(0f, DeckY + 0.75f, DeckFront - 0.04f), new Vector3(2.45f, 1.4f, 0.08f), TruckMeshes.DentCell);
        deck.Box(new Vector3(0f, 0.7f, mid), new Vector3(1.1f, 0.3f, len - 0.2f));
        TruckMeshes.Part(body, "Flatbed", deck.ToMesh("BrickTruckDeck"), TruckMeshes.Flat("Deck", 0.45f, 0.32f, 0.2f));

        // Six pallets, two across and three along, each with its slats; the forklift's bay has none (its load brings its own).
        var pallets = new MeshParts();
        for (int row = 0; row < 3; row++)
        {
            for (int side = 0; side < 2; side++)
            {
                var c = new Vector3(side == 0 ? -0.58f : 0.58f, DeckY + 0.1f, DeckBack + 0.95f + row * 1.8f);
                if (IsLoadBay(row, side)) continue;
                pallets.Box(c, new Vector3(1.1f, 0.1f, 1.1f));
                for (int s = 0; s < 5; s++) pallets.Box(c + new Vector3(0f, 0.06f, -0.48f + s * 0.24f), new Vector3(1.1f, 0.02f, 0.12f));
            }
        }
        TruckMeshes.Part(body, "Pallets", pallets.ToMesh("BrickTruckPallets"), TruckMeshes.Flat("Pallet", 0.7f, 0.56f, 0.36f));

        var trim = new MeshParts();
        TruckMeshes.Chassis(trim, -3.9f, 3.8f, 1.22f);
        TruckMeshes.Part(body, "Trim", trim.ToMesh("BrickTruckTrim"), TruckMeshes.Trim());

        var bucket = new Node("BrickBucket", root) { Tag = "BrickBucket", Layer = root.Layer, LocalPosition = new Vector3(0f, DeckY + 0.1f, mid) };
        _ = new Node("PivotActiveBrick", bucket) { Tag = "PivotActiveBrick", LocalPosition = LoadBay - bucket.LocalPosition };

        // The rear drop gate, hinged at the deck's rear edge: its panel runs along the gate's own z axis, so shut
        // (-90, 0, 0) it stands up and opened for loading (90, 180, 0) it hangs down.
        var gate = new MeshParts();
        gate.SubdividedBox(new Vector3(0f, 0f, 0.2f), new Vector3(2.45f, 0.05f, 0.4f), TruckMeshes.DentCell);
        var door = TruckMeshes.Part(root, "BucketDoor", gate.ToMesh("BrickTruckGate"), paint);
        door.Tag = "BrickBucketDoor";
        door.LocalPosition = new Vector3(0f, DeckY + 0.05f, DeckBack);
        door.LocalRotation = MathEx.Euler(GateShut);

        var bricks = new MeshParts();
        for (int row = 0; row < 3; row++)
            for (int side = 0; side < 2; side++)
                if (!IsLoadBay(row, side)) Machines.BrickLoadTemplate.AddCourses(bricks, new Vector3(side == 0 ? -0.58f : 0.58f, DeckY + 0.2f, DeckBack + 0.95f + row * 1.8f));
        var load = TruckMeshes.Part(root, "PreloadBrick", bricks.ToMesh("BrickTruckLoad"), TruckMeshes.Flat("Brick", 0.66f, 0.27f, 0.18f));
        load.GetComponent<MeshRenderer>()!.Enabled = false;
    }

    // The rear bay on the left (row 0, side 0) is the one the forklift fills.
    private static bool IsLoadBay(int row, int side) => row == 0 && side == 0;
}
