using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// The sand dump truck, "TruckSand": 12 t as it drives, a cab-over cab on a 4.2 m wheelbase and a steel dump bed
/// with a headboard over the cab's back; its colliders carry the job tag "TruckSand". The sand the bulldozer loads,
/// "SandAtBucket", sits in the bed with its renderer off until loading ends.
/// </summary>
internal static class SandTruckTemplate
{
    /// <summary>Node name (the sand job moves this node) and torque-curve file name.</summary>
    public const string Name = "TruckSand";

    /// <summary>Collider tag the sand job's checkpoints test.</summary>
    public const string ColliderTag = "TruckSand";

    /// <summary>Name of the sand load in the bed.</summary>
    public const string SandNodeName = "SandAtBucket";

    /// <summary>The truck's layout.</summary>
    public static readonly TruckLayout Layout = new()
    {
        Name = Name,
        ColliderTag = ColliderTag,
        Mass = 12000f,
        FrontAxleZ = 2.3f,
        RearAxleZ = -1.9f,
        CenterOfGravity = new Vector3(0f, 0.75f, -0.1f),
        Size = new Vector3(2.45f, 3.2f, 7.2f),
        Colliders =
        [
            ("ColliderChassis", new Vector3(0f, 0.3f, 0f), new Vector3(2.3f, 0.5f, 7.0f)),
            ("ColliderCab", new Vector3(0f, 1.55f, 2.75f), new Vector3(2.4f, 2.0f, 1.6f)),
            ("ColliderBed", new Vector3(0f, 1.55f, -0.9f), new Vector3(2.45f, 1.3f, 5.0f)),
        ],
        Frame = new VehicleFrame
        {
            HalfWidth = 1.22f, FrontZ = 3.6f, RearZ = -3.5f, RoofY = 2.7f, Eye = new Vector3(-0.5f, 2.05f, 3.0f),
            ChasePivot = new Vector3(0f, 2.7f + 0.6f, -3.5f + 1.5f),
            MirrorY = 1.9f, MirrorZ = 3.4f, LampY = 0.35f, RearAxleZ = -1.9f, Layer = PickupTemplate.VehicleLayer,
        },
        BuildBody = BuildBody,
        // The bed is the part a dump truck tips: it keeps its own node and renderer.
        KeepSeparate = ["DumpBed"],
    };

    /// <summary>Builds the truck.</summary>
    public static Node Create(Vector3 position, Quaternion rotation, SurfaceSet surfaces, Node? parent = null) =>
        TruckBuilder.Create(Layout, position, rotation, surfaces, parent);

    private static void BuildBody(Node root, Node body, Material paint)
    {
        TruckMeshes.PaintedCab(body, paint, "TruckSand", 1.95f, 3.6f, 1.2f, 0.45f, 2.7f);

        // The dump bed: floor, side walls leaning a little out at the top, a headboard with a canopy over the cab's
        // back, and a tailgate; steel in a contrasting grey-orange with ribs on the sides.
        var bed = new MeshParts();
        const float back = -3.45f, front = 1.75f, floorY = 0.9f, topY = 2.2f;
        float len = front - back, mid = 0.5f * (front + back);
        bed.SubdividedBox(new Vector3(0f, floorY, mid), new Vector3(2.3f, 0.12f, len), TruckMeshes.DentCell);
        bed.SubdividedBox(new Vector3(-1.17f, 0.5f * (floorY + topY), mid), new Vector3(0.08f, topY - floorY, len), TruckMeshes.DentCell);
        bed.SubdividedBox(new Vector3(1.17f, 0.5f * (floorY + topY), mid), new Vector3(0.08f, topY - floorY, len), TruckMeshes.DentCell);
        bed.SubdividedBox(new Vector3(0f, 0.5f * (floorY + topY + 0.4f), front - 0.05f), new Vector3(2.42f, topY + 0.4f - floorY, 0.1f), TruckMeshes.DentCell);
        bed.SubdividedBox(new Vector3(0f, topY + 0.38f, front + 0.25f), new Vector3(2.3f, 0.06f, 0.6f), TruckMeshes.DentCell);
        bed.SubdividedBox(new Vector3(0f, 0.5f * (floorY + topY), back + 0.05f), new Vector3(2.42f, topY - floorY, 0.1f), TruckMeshes.DentCell);
        for (int i = 0; i < 5; i++)
        {
            float z = back + 0.5f + i * (len - 1f) / 4f;
            bed.Box(new Vector3(-1.23f, 0.5f * (floorY + topY), z), new Vector3(0.05f, topY - floorY, 0.1f));
            bed.Box(new Vector3(1.23f, 0.5f * (floorY + topY), z), new Vector3(0.05f, topY - floorY, 0.1f));
        }
        bed.Box(new Vector3(-1.23f, topY - 0.04f, mid), new Vector3(0.06f, 0.08f, len));
        bed.Box(new Vector3(1.23f, topY - 0.04f, mid), new Vector3(0.06f, 0.08f, len));
        // Sub-frame and the tipping ram in front of the bed.
        bed.Box(new Vector3(0f, 0.7f, mid), new Vector3(1.1f, 0.28f, len - 0.2f));
        bed.Box(new Vector3(0f, 1.1f, front + 0.12f), new Vector3(0.22f, 0.7f, 0.22f));
        TruckMeshes.Part(body, "DumpBed", bed.ToMesh("TruckSandBed"), TruckMeshes.Flat("DumpBed", 0.78f, 0.42f, 0.12f));

        var trim = new MeshParts();
        TruckMeshes.Chassis(trim, -3.5f, 3.6f, 1.22f);
        TruckMeshes.Part(body, "Trim", trim.ToMesh("TruckSandTrim"), TruckMeshes.Trim());

        var sand = new MeshParts();
        sand.Box(new Vector3(0f, 1.45f, mid), new Vector3(2.2f, 1.0f, len - 0.3f));
        sand.Box(new Vector3(0f, 2.1f, mid), new Vector3(1.6f, 0.4f, len - 1.4f));
        var load = TruckMeshes.Part(root, SandNodeName, sand.ToMesh("TruckSandLoad"), TruckMeshes.Flat("Sand", 0.82f, 0.7f, 0.45f));
        load.GetComponent<MeshRenderer>()!.Enabled = false;
    }
}
