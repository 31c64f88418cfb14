using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Machines;

/// <summary>
/// A pallet of bricks, its origin at the middle of the pallet's underside: a slatted timber pallet
/// (<see cref="PalletSize"/>) with a stack of brick courses on it, the courses laid with a gap between the bricks so
/// the stack reads as bricks from the follow camera. No collider: the load rides on the fork and on the truck's bed.
/// </summary>
internal static class BrickLoadTemplate
{
    /// <summary>Size of the pallet, m.</summary>
    public static readonly Vector3 PalletSize = new(1.1f, 0.14f, 1.1f);

    /// <summary>Number of brick courses and the height of one, m.</summary>
    public const int Courses = 6;

    public const float CourseHeight = 0.13f;

    private static readonly Color Wood = new(0.7f, 0.55f, 0.34f), BrickRed = new(0.68f, 0.27f, 0.17f);

    /// <summary>The meshes and materials the loads of one scene share.</summary>
    public sealed record Kit(Mesh Pallet, Mesh Bricks, Material Wood, Material Brick);

    /// <summary>A fresh set of meshes and materials for the loads of one scene.</summary>
    public static Kit NewKit() => new(PalletMesh(), BricksMesh(),
        new Material(BuiltinShaders.Diffuse) { Name = "BrickLoadWood", Color = Wood },
        new Material(BuiltinShaders.Diffuse) { Name = "BrickLoadBricks", Color = BrickRed });

    /// <summary>Builds one load named <paramref name="name"/> under <paramref name="parent"/> at the given pose.</summary>
    public static Node Create(Kit kit, Node? parent, string name, Vector3 position, Quaternion rotation)
    {
        var root = new Node(name, parent) { LocalPosition = position, LocalRotation = rotation };
        Part(root, "Pallet", kit.Pallet, kit.Wood);
        Part(root, "Bricks", kit.Bricks, kit.Brick);
        return root;
    }

    /// <summary>The pallet: three runners under a deck of five slats.</summary>
    public static Mesh PalletMesh()
    {
        var m = new MeshParts();
        float w = PalletSize.X, h = PalletSize.Y, d = PalletSize.Z;
        for (int i = 0; i < 3; i++) m.Box(new Vector3(-w * 0.42f + i * w * 0.42f, h * 0.35f, 0f), new Vector3(0.12f, h * 0.7f, d));
        for (int s = 0; s < 5; s++) m.Box(new Vector3(0f, h * 0.85f, -d * 0.4f + s * d * 0.2f), new Vector3(w, h * 0.3f, d * 0.16f));
        return m.ToMesh("BrickLoadPallet");
    }

    /// <summary>The brick courses on a pallet whose underside's middle is the origin.</summary>
    public static Mesh BricksMesh()
    {
        var m = new MeshParts();
        AddCourses(m, new Vector3(0f, PalletSize.Y, 0f));
        return m.ToMesh("BrickLoadBricks");
    }

    /// <summary>
    /// Adds one stack of brick courses standing on <paramref name="foot"/> (the middle of its bottom): each course of
    /// four rows of bricks with a gap between them, crossing the course below.
    /// </summary>
    public static void AddCourses(MeshParts m, Vector3 foot)
    {
        const float size = 1.02f, gap = 0.025f;
        for (int c = 0; c < Courses; c++)
        {
            float y = foot.Y + (c + 0.5f) * CourseHeight;
            bool alongX = c % 2 == 0;
            for (int row = 0; row < 4; row++)
            {
                float off = -size * 0.5f + (row + 0.5f) * size / 4f;
                var centre = alongX ? new Vector3(foot.X, y, foot.Z + off) : new Vector3(foot.X + off, y, foot.Z);
                var dims = alongX ? new Vector3(size, CourseHeight - gap, size / 4f - gap) : new Vector3(size / 4f - gap, CourseHeight - gap, size);
                m.Box(centre, dims);
            }
        }
    }

    /// <summary>Height of a load from the pallet's underside to the top course, m.</summary>
    public static float Height => PalletSize.Y + Courses * CourseHeight;

    private static void Part(Node parent, string name, Mesh mesh, Material material)
    {
        var node = new Node(name, parent);
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
