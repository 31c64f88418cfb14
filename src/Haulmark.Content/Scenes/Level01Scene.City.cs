using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.Scenes;

// The city of the first level: a square grid of roads around three by three blocks. Every road is 12 m wide (a
// lane each way) and every block 60 m square, raised 15 cm as a pavement; the middle block is a park, the others
// carry buildings. Around the city lies grass. Every surface a wheel can touch is a static collider with its
// surface material.
internal static partial class Level01Scene
{
    /// <summary>Blocks along each side of the grid.</summary>
    public const int Blocks = 3;

    /// <summary>Side of a block, m, and width of a road, m.</summary>
    public const float BlockSize = 60f, RoadWidth = 12f;

    /// <summary>Height of the pavements above the road, m.</summary>
    public const float KerbHeight = 0.15f;

    /// <summary>Distance between neighbouring road centre lines, m.</summary>
    public const float Pitch = BlockSize + RoadWidth;

    /// <summary>Half the side of the city, m: the outer roads' outer edges.</summary>
    public const float HalfExtent = Blocks * Pitch * 0.5f + RoadWidth * 0.5f;

    /// <summary>The centre line of road <paramref name="k"/> (0 … <see cref="Blocks"/>) across the grid, m.</summary>
    public static float RoadCentre(int k) => (k - Blocks * 0.5f) * Pitch;

    /// <summary>The centre of block <paramref name="k"/> (0 … <see cref="Blocks"/> − 1) across the grid, m.</summary>
    public static float BlockCentre(int k) => RoadCentre(k) + Pitch * 0.5f;

    /// <summary>Grass around the city, the roads' asphalt, and the lane markings between the junctions.</summary>
    private static void BuildGround(Node city, SurfaceSet s)
    {
        Flat(city, "Grass", -500f, 500f, -500f, 500f, -0.02f, s.Grass, ProvingGroundTextures.Grass(), 6f);
        Flat(city, "Asphalt", -HalfExtent, HalfExtent, -HalfExtent, HalfExtent, 0f, s.Track, ProvingGroundTextures.AsphaltPlain(), 8f);

        // Markings: one strip per road between two junctions, a hand's breadth above the asphalt and without a
        // collider (the wheels roll on the asphalt under it).
        var markings = new Material(BuiltinShaders.Diffuse) { Name = "RoadMarkings", MainTexture = ProvingGroundTextures.Asphalt() };
        float hw = RoadWidth * 0.5f;
        for (int k = 0; k <= Blocks; k++)
        {
            float c = RoadCentre(k);
            for (int b = 0; b < Blocks; b++)
            {
                float from = BlockCentre(b) - BlockSize * 0.5f, to = BlockCentre(b) + BlockSize * 0.5f;
                var m = new MeshParts();
                var uvEnd = BlockSize / 24f;
                // Along z (u across the road, v along it) and along x.
                m.Quad(new Vector3(c - hw, 0.01f, from), new Vector3(c - hw, 0.01f, to), new Vector3(c + hw, 0.01f, to),
                    new Vector3(c + hw, 0.01f, from), Vector3.UnitY, Vector2.Zero, new Vector2(0f, uvEnd), new Vector2(1f, uvEnd), new Vector2(1f, 0f));
                m.Quad(new Vector3(from, 0.01f, c + hw), new Vector3(to, 0.01f, c + hw), new Vector3(to, 0.01f, c - hw),
                    new Vector3(from, 0.01f, c - hw), Vector3.UnitY, Vector2.Zero, new Vector2(0f, uvEnd), new Vector2(1f, uvEnd), new Vector2(1f, 0f));
                Visual(city, "Markings" + k + "_" + b, m.ToMesh("Markings"), markings);
            }
        }
    }

    /// <summary>The blocks of row <paramref name="row"/> (along x): pavement, then the park or the buildings.</summary>
    private static void BuildBlockRow(Node city, SurfaceSet s, int row, CityMaterials materials)
    {
        var rng = new Random(100 + row);
        for (int col = 0; col < Blocks; col++)
        {
            var centre = new Vector2(BlockCentre(col), BlockCentre(row));
            var block = new Node("Block" + row + col, city) { LocalPosition = new Vector3(centre.X, 0f, centre.Y) };
            Slab(block, "Pavement", new Vector3(0f, KerbHeight * 0.5f, 0f), new Vector3(BlockSize, KerbHeight, BlockSize), s.Track, materials.Pavement);
            if (row == 1 && col == 1) Park(block, s);
            else Buildings(block, rng, materials);
        }
    }

    /// <summary>The park: a lawn inside the pavement, trees round its edge and a turning sign in its middle.</summary>
    private static void Park(Node block, SurfaceSet s)
    {
        var lawn = new Material(BuiltinShaders.Diffuse) { Name = "Lawn", MainTexture = ProvingGroundTextures.Grass(), MainTextureScale = new Vector2(12f, 12f) };
        const float inner = BlockSize - 8f;
        Slab(block, "Lawn", new Vector3(0f, KerbHeight + 0.01f, 0f), new Vector3(inner, 0.02f, inner), s.Grass, lawn);

        var trunk = ProceduralMesh.Cylinder(0.18f, 2.4f, 10);
        var crown = ProceduralMesh.Sphere(1.9f, 14, 10);
        var bark = new Material(BuiltinShaders.Diffuse) { Name = "Bark", Color = new Color(0.36f, 0.25f, 0.16f) };
        var leaves = new Material(BuiltinShaders.Diffuse) { Name = "Leaves", Color = new Color(0.2f, 0.45f, 0.18f) };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var at = new Vector3(MathF.Cos(a) * 19f, KerbHeight, MathF.Sin(a) * 19f);
            var tree = new Node("Tree" + i, block) { LocalPosition = at };
            var t = new Node("Trunk", tree) { LocalPosition = new Vector3(0f, 1.2f, 0f) };
            t.AddComponent<MeshHolder>().Mesh = trunk;
            t.AddComponent<MeshRenderer>().SharedMaterial = bark;
            t.AddComponent<BoxCollider>().Size = new Vector3(0.36f, 2.4f, 0.36f);
            var c = new Node("Crown", tree) { LocalPosition = new Vector3(0f, 3.6f, 0f), LocalScale = new Vector3(1f, 1.15f, 1f) };
            c.AddComponent<MeshHolder>().Mesh = crown;
            c.AddComponent<MeshRenderer>().SharedMaterial = leaves;
        }

        // The city's sign on a post, turning slowly.
        var metal = new Material(BuiltinShaders.Diffuse) { Name = "Post", Color = new Color(0.55f, 0.56f, 0.58f) };
        var post = new Node("SignPost", block) { LocalPosition = new Vector3(0f, KerbHeight + 2.5f, 0f) };
        post.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Cylinder(0.2f, 5f, 12);
        post.AddComponent<MeshRenderer>().SharedMaterial = metal;
        post.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 5f, 0.4f);
        var sign = new Node("Sign", block) { LocalPosition = new Vector3(0f, KerbHeight + 6f, 0f) };
        sign.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(6f, 2f, 0.3f));
        sign.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Sign", Color = new Color(0.95f, 0.72f, 0.12f) };
        sign.AddComponent<RotateGameObject>().axisSpeed = new Vector3(0f, 20f, 0f);
    }

    // Facade styles: wall colours of the buildings.
    private static readonly Color[] Walls =
    [
        new(0.82f, 0.74f, 0.6f), new(0.68f, 0.36f, 0.28f), new(0.6f, 0.66f, 0.72f), new(0.86f, 0.84f, 0.78f),
    ];

    /// <summary>
    /// The materials the blocks share: one pavement, one roof and one facade per style for the whole city, so its
    /// static geometry merges into one mesh per material.
    /// </summary>
    private sealed class CityMaterials
    {
        public readonly Material Pavement = new(BuiltinShaders.Diffuse)
        {
            Name = "Pavement", MainTexture = Level01Textures.Pavement(), MainTextureScale = new Vector2(20f, 20f),
        };

        public readonly Material Roof = new(BuiltinShaders.Diffuse) { Name = "Roof", Color = new Color(0.3f, 0.3f, 0.32f) };

        private readonly Material?[] _facades = new Material?[Walls.Length];

        /// <summary>The facade material of style <paramref name="style"/> (made on first use).</summary>
        public Material Facade(int style) => _facades[style] ??= new Material(BuiltinShaders.Diffuse)
        {
            Name = "Facade" + style, MainTexture = Level01Textures.Facade("Facade" + style, Walls[style], 30 + style),
        };
    }

    /// <summary>
    /// Merges the city's static geometry (everything but the turning sign) into one mesh per material; the plain
    /// coloured parts (roofs, trees, the sign's post) into one mesh with their colours in the vertices.
    /// </summary>
    private static void MergeStatic(Node city) => StaticBatching.Combine(city, bakeColours: static m => m.MainTexture == null);

    /// <summary>Four buildings on a block, one in each quarter, set back from the kerb, of seeded heights and styles.</summary>
    private static void Buildings(Node block, Random rng, CityMaterials materials)
    {
        var roof = materials.Roof;
        const float quarter = BlockSize * 0.25f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * quarter, z = (i < 2 ? -1f : 1f) * quarter;
            int style = rng.Next(Walls.Length);
            // Whole bays (4 m) and storeys (3.5 m), so the windows fit the walls.
            float width = 4f * rng.Next(4, 6), depth = 4f * rng.Next(4, 6), height = 3.5f * rng.Next(2, 8);
            var facade = materials.Facade(style);
            Building(block, "Building" + i, new Vector3(x, KerbHeight, z), new Vector3(width, height, depth), facade, roof);
        }
    }

    private static void Building(Node block, string name, Vector3 foot, Vector3 size, Material facade, Material roof)
    {
        var node = new Node(name, block) { LocalPosition = foot };
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, h = size.Y;
        var uvX = new Vector2(size.X / 4f, h / 3.5f);
        var uvZ = new Vector2(size.Z / 4f, h / 3.5f);
        var walls = new MeshParts();
        // Each wall from its bottom-left corner, seen from outside: a → b up, b → c along, so the normal faces out.
        walls.Quad(new Vector3(-hx, 0f, -hz), new Vector3(-hx, h, -hz), new Vector3(hx, h, -hz), new Vector3(hx, 0f, -hz), -Vector3.UnitZ,
            Vector2.Zero, new Vector2(0f, uvX.Y), uvX, new Vector2(uvX.X, 0f));
        walls.Quad(new Vector3(hx, 0f, hz), new Vector3(hx, h, hz), new Vector3(-hx, h, hz), new Vector3(-hx, 0f, hz), Vector3.UnitZ,
            Vector2.Zero, new Vector2(0f, uvX.Y), uvX, new Vector2(uvX.X, 0f));
        walls.Quad(new Vector3(hx, 0f, -hz), new Vector3(hx, h, -hz), new Vector3(hx, h, hz), new Vector3(hx, 0f, hz), Vector3.UnitX,
            Vector2.Zero, new Vector2(0f, uvZ.Y), uvZ, new Vector2(uvZ.X, 0f));
        walls.Quad(new Vector3(-hx, 0f, hz), new Vector3(-hx, h, hz), new Vector3(-hx, h, -hz), new Vector3(-hx, 0f, -hz), -Vector3.UnitX,
            Vector2.Zero, new Vector2(0f, uvZ.Y), uvZ, new Vector2(uvZ.X, 0f));
        Visual(node, "Walls", walls.ToMesh(name + "Walls"), facade);
        var top = new MeshParts();
        top.Quad(new Vector3(-hx, h, -hz), new Vector3(-hx, h, hz), new Vector3(hx, h, hz), new Vector3(hx, h, -hz), Vector3.UnitY, Vector2.One);
        Visual(node, "Roof", top.ToMesh(name + "Roof"), roof);
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, h * 0.5f, 0f);
    }

    /// <summary>A level rectangle at height <paramref name="y"/> facing up with its collider, textured every <paramref name="tile"/> m.</summary>
    private static void Flat(Node root, string name, float x0, float x1, float z0, float z1, float y, PhysicsMaterial material,
        Texture2D texture, float tile)
    {
        var m = new MeshParts();
        var uv = new Vector2((x1 - x0) / tile, (z1 - z0) / tile);
        // a → b runs along +z and a → d along +x, so (b − a) × (c − a) points up.
        m.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Vector3.UnitY,
            Vector2.Zero, new Vector2(0f, uv.Y), uv, new Vector2(uv.X, 0f));
        var mesh = m.ToMesh(name);
        var node = Visual(root, name, mesh, new Material(BuiltinShaders.Diffuse) { Name = name, MainTexture = texture });
        var collider = node.AddComponent<MeshCollider>();
        collider.SetMesh(mesh);
        collider.Material = material;
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/> with its collider and surface.</summary>
    private static void Slab(Node parent, string name, Vector3 centre, Vector3 size, PhysicsMaterial surface, Material material)
    {
        var node = new Node(name, parent) { LocalPosition = centre };
        node.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(size);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = surface;
    }

    private static Node Visual(Node parent, string name, Mesh mesh, Material material)
    {
        var node = new Node(name, parent);
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }
}
