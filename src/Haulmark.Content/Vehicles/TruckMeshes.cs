using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// Mesh pieces the work trucks share, in the body frame (+z forward, the ground about 0.5 m below the origin):
/// a cab-over cab with its window band, the frame rails, bumpers and fuel tank. Painted sheet metal is built of
/// subdivided boxes so the dents have vertices to move.
/// </summary>
internal static class TruckMeshes
{
    /// <summary>Largest cell of the painted panels, m.</summary>
    public const float DentCell = 0.25f;


    /// <summary>
    /// Builds the cab on <paramref name="body"/>: the painted shell as the body's own mesh and the glass as a
    /// "Glass" child, both named after <paramref name="name"/>.
    /// </summary>
    public static void PaintedCab(Node body, Material paint, string name, float backZ, float frontZ, float halfWidth, float bottomY, float roofY)
    {
        var cab = new MeshParts();
        var glass = new MeshParts();
        Cab(cab, glass, backZ, frontZ, halfWidth, bottomY, roofY);
        body.AddComponent<MeshHolder>().Mesh = cab.ToMesh(name + "Cab");
        body.AddComponent<MeshRenderer>().SharedMaterial = paint;
        Part(body, "Glass", glass.ToMesh(name + "Glass"), Glass());
    }
    /// <summary>
    /// A cab-over cab from <paramref name="backZ"/> to <paramref name="frontZ"/>, <paramref name="halfWidth"/> either
    /// side, from <paramref name="bottomY"/> to <paramref name="roofY"/>: painted panels into <paramref name="paint"/>,
    /// the window band into <paramref name="glass"/>.
    /// </summary>
    public static void Cab(MeshParts paint, MeshParts glass, float backZ, float frontZ, float halfWidth, float bottomY, float roofY)
    {
        float len = frontZ - backZ, w = 2f * halfWidth, h = roofY - bottomY;
        float midZ = 0.5f * (backZ + frontZ);
        float beltY = bottomY + h * 0.52f;
        float windowTop = roofY - 0.12f;
        paint.SubdividedBox(new Vector3(0f, 0.5f * (bottomY + beltY), midZ), new Vector3(w, beltY - bottomY, len), DentCell);
        paint.SubdividedBox(new Vector3(0f, roofY - 0.06f, midZ - 0.05f), new Vector3(w - 0.04f, 0.12f, len - 0.1f), DentCell);
        // Pillars between the window band and the roof.
        paint.Box(new Vector3(-halfWidth + 0.05f, 0.5f * (beltY + windowTop), frontZ - 0.06f), new Vector3(0.1f, windowTop - beltY, 0.12f));
        paint.Box(new Vector3(halfWidth - 0.05f, 0.5f * (beltY + windowTop), frontZ - 0.06f), new Vector3(0.1f, windowTop - beltY, 0.12f));
        paint.Box(new Vector3(0f, 0.5f * (beltY + windowTop), backZ + 0.08f), new Vector3(w - 0.04f, windowTop - beltY, 0.16f));
        glass.Box(new Vector3(0f, 0.5f * (beltY + windowTop), midZ + 0.02f), new Vector3(w - 0.06f, windowTop - beltY, len - 0.1f));
    }

    /// <summary>Frame rails, front bumper with grille, rear under-run bar and a fuel tank on the left, into <paramref name="trim"/>.</summary>
    public static void Chassis(MeshParts trim, float rearZ, float frontZ, float halfWidth)
    {
        float len = frontZ - rearZ;
        trim.Box(new Vector3(-0.45f, 0.25f, 0.5f * (rearZ + frontZ)), new Vector3(0.12f, 0.3f, len - 0.2f));
        trim.Box(new Vector3(0.45f, 0.25f, 0.5f * (rearZ + frontZ)), new Vector3(0.12f, 0.3f, len - 0.2f));
        trim.Box(new Vector3(0f, 0.2f, frontZ - 0.1f), new Vector3(2f * halfWidth, 0.35f, 0.2f));
        trim.Box(new Vector3(0f, 0.75f, frontZ + 0.005f), new Vector3(1.3f, 0.5f, 0.03f));
        trim.Box(new Vector3(0f, 0.05f, rearZ + 0.1f), new Vector3(2f * halfWidth - 0.3f, 0.12f, 0.1f));
        trim.Box(new Vector3(-halfWidth + 0.35f, 0.3f, 0.3f), new Vector3(0.5f, 0.5f, 1.0f));
    }

    /// <summary>Adds a mesh node under <paramref name="parent"/>.</summary>
    public static Node Part(Node parent, string name, Mesh mesh, Material material)
    {
        var node = new Node(name, parent) { Layer = parent.Layer };
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    /// <summary>A flat diffuse material.</summary>
    public static Material Flat(string name, float r, float g, float b) =>
        new(BuiltinShaders.Diffuse) { Name = name, Color = new Color(r, g, b) };

    /// <summary>A fresh window glass material.</summary>
    public static Material Glass() => Flat("Glass", 0.12f, 0.16f, 0.2f);

    /// <summary>A fresh dark grey material for the frame, bumpers and tank.</summary>
    public static Material Trim() => Flat("Trim", 0.12f, 0.12f, 0.13f);
}
