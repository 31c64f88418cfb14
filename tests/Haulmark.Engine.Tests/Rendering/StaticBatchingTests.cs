/*
 * Checks StaticBatching.Combine, which replaces static mesh parts under a root with merged meshes
 * drawn by new renderers. Each test builds a small node tree through Part, runs Combine and
 * compares what is drawn before and after, or which renderers were destroyed and which survived.
 * World positions, bounds and normals have to be captured before the merge, because it destroys
 * the renderers and mesh holders they are read from. Tests that create nodes open a host first,
 * and the last one counts real draw calls through a recording backend.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class StaticBatchingTests
{
    /// <summary>A component that stands for anything acting on its node (a rotator, a gauge, a wheel).</summary>
    private sealed class Mover : Component { }

    /// <summary>
    /// Adds a unit box under the parent with its own mesh object and the given material. The box
    /// has 24 vertices and 36 indices, and the vertex counts expected in the tests below are built
    /// from that 24. The material is set through SharedMaterial so that parts given one material
    /// hold the same object, which is what lets them merge.
    /// </summary>
    private static MeshRenderer Part(Node parent, string name, Vector3 position, Material material, Vector3 euler = default, float scale = 1f, int layer = 0)
    {
        var n = new Node(name, parent)
        {
            LocalPosition = position, LocalRotation = MathEx.Euler(euler), LocalScale = new Vector3(scale), Layer = layer,
        };
        n.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(Vector3.One);
        var r = n.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>World positions of the vertices a renderer draws, as the pipeline draws them (mesh × node matrix).</summary>
    private static List<Vector3> Drawn(MeshRenderer r)
    {
        // The index list is expanded, so the result has one point per triangle corner (36 for a
        // box) in draw order. Two lists therefore compare equal only if the triangles and their
        // winding match, however the vertices are stored. Just sub-mesh 0 is read.
        var m = r.Mesh!;
        var model = r.Node.LocalToWorld;
        var list = new List<Vector3>();
        var tris = m.GetTriangles(0);
        for (var i = 0; i < m.GetIndexCount(0); i++) list.Add(Vector3.Transform(m.Vertices[tris[i]], model));
        return list;
    }

    /// <summary>
    /// Absolute tolerance in world units: merged vertices pass through one more matrix than the
    /// originals, so rounding rules out exact equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Covers geometry, normals, bounds and clean-up for two materials. The root is moved and
    /// turned so that a merge which mixed up root space and world space would show.
    /// </summary>
    [Fact]
    public void Parts_of_one_material_become_one_mesh_in_the_roots_space_that_draws_the_same_triangles()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root") { LocalPosition = new Vector3(10, 2, -5), LocalRotation = MathEx.Euler(new Vector3(0, 30, 0)) };
        var paint = new Material(BuiltinShaders.Diffuse) { Name = "Paint" };
        var glass = new Material(BuiltinShaders.Diffuse) { Name = "Glass" };
        var a = Part(root, "A", new Vector3(1, 0, 0), paint, new Vector3(0, 0, 90));
        // B hangs below a scaled, offset node, so its own local pose is not enough: its origin (0,
        // 0, 3) becomes (0, 1, 3) in the root's space, and its box is stretched to twice the
        // width.
        var mid = new Node("Mid", root) { LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(2, 1, 1) };
        var b = Part(mid, "B", new Vector3(0, 0, 3), paint, new Vector3(20, 0, 0));
        var c = Part(root, "C", new Vector3(-2, 0, 0), glass);
        var d = Part(root, "D", new Vector3(-4, 0, 0), glass, scale: 0.5f);
        c.Node.AddComponent<BoxCollider>().Size = Vector3.One;
        // These must be taken now: after Combine the renderers are destroyed and their nodes have
        // no mesh holder.
        var before = new List<Vector3>[] { Drawn(a), Drawn(b), Drawn(c), Drawn(d) };
        var boundsBefore = new[] { a.WorldBounds, b.WorldBounds, c.WorldBounds, d.WorldBounds };
        // The plain matrix is enough to turn this normal because A and the root are only rotated
        // and moved; a non-uniform scale would need the inverse transpose.
        var normalA = Vector3.TransformNormal(ProceduralMesh.Box(Vector3.One).Normals[0], a.Node.LocalToWorld);

        var made = StaticBatching.Combine(root);

        Assert.Equal(2, made.Count);
        var paintBatch = made.Find(r => r.SharedMaterial == paint)!;
        var glassBatch = made.Find(r => r.SharedMaterial == glass)!;
        Assert.Same(root, paintBatch.Node.Parent);
        // With row vectors, child-to-world times world-to-root gives the batch node's pose
        // relative to the root. Identity means the node adds nothing, so the merged vertices
        // themselves are in root space.
        Assert.Equal(Matrix4x4.Identity, paintBatch.Node.LocalToWorld * root.WorldToLocal, new MatrixNear());
        var drawnPaint = Drawn(paintBatch);
        var drawnGlass = Drawn(glassBatch);
        Assert.Equal(before[0].Count + before[1].Count, drawnPaint.Count);
        // Parts are appended in tree order: A's 36 corners come first and B's follow from index
        // 36, hence the offset in the next loop. The glass batch is laid out the same way with C
        // and D.
        for (var i = 0; i < before[0].Count; i++) Near(before[0][i], drawnPaint[i]);
        for (var i = 0; i < before[1].Count; i++) Near(before[1][i], drawnPaint[before[0].Count + i]);
        for (var i = 0; i < before[2].Count; i++) Near(before[2][i], drawnGlass[i]);
        for (var i = 0; i < before[3].Count; i++) Near(before[3][i], drawnGlass[before[2].Count + i]);
        // Normals turn with their part: A's first normal (in root space, then through the root) points where it did.
        Near(Vector3.Normalize(normalA), Vector3.TransformNormal(paintBatch.Mesh!.Normals[0], root.LocalToWorld));
        Assert.Equal(paintBatch.Mesh.Uv.Length, paintBatch.Mesh.VertexCount);

        // The originals no longer draw; their nodes and colliders stay.
        foreach (var r in new[] { a, b, c, d })
        {
            Assert.True(r.IsDestroyed);
            Assert.Null(r.Node.GetComponent<MeshRenderer>());
            Assert.Null(r.Node.GetComponent<MeshHolder>());
            Assert.False(r.Node.IsDestroyed);
        }
        Assert.NotNull(c.Node.GetComponent<BoxCollider>());

        // Culling bounds cover every part's old bounds, with the root moved too.
        root.Position += new Vector3(3, 0, 0);
        // Lined up with boundsBefore by index: A and B went into the paint batch, C and D into the
        // glass one.
        var batchBounds = new[] { paintBatch.WorldBounds, paintBatch.WorldBounds, glassBatch.WorldBounds, glassBatch.WorldBounds };
        for (var i = 0; i < 4; i++)
        {
            // The root's shift of 3 is taken off again to compare with the old bounds, and the box
            // grows by a small margin for rounding.
            var min = batchBounds[i].Min - new Vector3(3, 0, 0) - new Vector3(1e-4f);
            var max = batchBounds[i].Max - new Vector3(3, 0, 0) + new Vector3(1e-4f);
            // The component-wise minimum equals min only if min is not above the old minimum on
            // any axis, and likewise for max, so together they test that the old box lies inside.
            Assert.True(Vector3.Min(min, boundsBefore[i].Min) == min && Vector3.Max(max, boundsBefore[i].Max) == max,
                $"part {i}: {boundsBefore[i]} not inside {batchBounds[i]}");
        }
    }

    /// <summary>
    /// Compares matrices element by element with a tolerance, since the product of a matrix and its
    /// computed inverse is rarely exactly the identity.
    /// </summary>
    private sealed class MatrixNear : IEqualityComparer<Matrix4x4>
    {
        public bool Equals(Matrix4x4 x, Matrix4x4 y)
        {
            for (var r = 0; r < 4; r++)
                for (var c = 0; c < 4; c++)
                    if (MathF.Abs(x[r, c] - y[r, c]) > 1e-5f) return false;
            return true;
        }

        /// <summary>
        /// Nearly equal matrices must not hash differently, and no hash of the elements could
        /// promise that, so the hash is constant.
        /// </summary>
        public int GetHashCode(Matrix4x4 obj) => 0;
    }

    /// <summary>
    /// Each entry in kept breaks one condition for merging and must survive, while two plain parts
    /// beside them must merge. Node names say which condition an entry stands for.
    /// </summary>
    [Fact]
    public void Only_provably_static_parts_of_one_material_and_layer_merge()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root");
        root.AddComponent<Mover>(); // the root itself may move: its parts move with it
        var m = new Material(BuiltinShaders.Diffuse) { Name = "M" };
        var twin = new Material(m) { Name = "M" }; // equal properties, another object
        var glass = new Material(BuiltinShaders.VertexColor) { Name = "Glass" }; // transparent queue
        // The order matters: the lines below pick entries by index (4 Tagged, 5 Excluded, 6
        // Hidden, 7 Disabled, 8 Mirrored, 9 Instanced), so a new part belongs at the end.
        var kept = new List<MeshRenderer>
        {
            Part(root, "OtherLayer", new Vector3(0, 0, 1), m, layer: 8),
            Part(root, "OtherMaterial", new Vector3(0, 0, 2), twin),
            Part(root, "Transparent1", new Vector3(0, 0, 3), glass),
            Part(root, "Transparent2", new Vector3(0, 0, 4), glass),
            Part(root, "Tagged", new Vector3(0, 0, 5), m),
            Part(root, "Excluded", new Vector3(0, 0, 6), m),
            Part(root, "Hidden", new Vector3(0, 0, 7), m),
            Part(root, "Disabled", new Vector3(0, 0, 8), m),
            Part(root, "Mirrored", new Vector3(0, 0, 9), m),
            Part(root, "Instanced", new Vector3(0, 0, 10), m),
        };
        kept[4].Node.Tag = "Lookup";
        kept[6].Node.SetActive(false);
        kept[7].Enabled = false;
        // A single negative axis makes the determinant negative, which reverses the winding of the
        // triangles once they are transformed.
        kept[8].Node.LocalScale = new Vector3(-1, 1, 1);
        // The getter is read only for its effect: after it the part has to stay out of the batch,
        // although its shared material was set to m like the others.
        _ = kept[9].Material;
        var moving = Part(root, "Moving", new Vector3(0, 1, 0), m);
        moving.Node.AddComponent<Mover>();
        kept.Add(moving);
        // Neither this part nor the next has anything special itself. They stay because a node
        // above them moves or is excluded, so both conditions must reach down the tree.
        kept.Add(Part(moving.Node, "UnderMoving", new Vector3(0, 1, 0), m));
        kept.Add(Part(kept[5].Node, "UnderExcluded", new Vector3(0, 1, 0), m));
        var merged = new[] { Part(root, "Static1", new Vector3(1, 0, 0), m), Part(root, "Static2", new Vector3(2, 0, 0), m) };

        var made = StaticBatching.Combine(root, n => n.Name == "Excluded");

        var batch = Assert.Single(made);
        Assert.Same(m, batch.SharedMaterial);
        Assert.Equal(0, batch.Node.Layer);
        // Two boxes of 24 vertices; any part merged by mistake would raise the number.
        Assert.Equal(48, batch.Mesh!.VertexCount);
        Assert.All(merged, r => Assert.True(r.IsDestroyed));
        Assert.All(kept, r => Assert.False(r.IsDestroyed, r.Node.Name));
        // Combining again finds nothing new (a merged mesh is never merged again).
        Assert.Empty(StaticBatching.Combine(root, n => n.Name == "Excluded"));
    }

    /// <summary>
    /// Uses a tiny limit so that splitting shows with a handful of boxes.
    /// </summary>
    [Fact]
    public void Merged_meshes_are_split_at_the_vertex_limit_and_a_part_past_it_stays_alone()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root");
        var m = new Material(BuiltinShaders.Diffuse) { Name = "M" };
        var boxes = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++) boxes.Add(Part(root, "Box" + i, new Vector3(i * 2, 0, 0), m)); // 24 vertices each
        var big = new Node("Big", root);
        big.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Sphere(1f, 16, 12);
        big.AddComponent<MeshRenderer>().SharedMaterial = m;

        // Two boxes give 48 vertices and fit; a third would make 72, so a new mesh is started
        // after each pair.
        var made = StaticBatching.Combine(root, maxVertices: 50);

        // 2 + 2 boxes merged, the fifth box alone is left as it was (a run of one gains nothing), and the sphere
        // (more than 50 vertices) is never merged.
        Assert.Equal(2, made.Count);
        Assert.All(made, r => Assert.Equal(48, r.Mesh!.VertexCount));
        // The name is built from the material's name and a running number, which keeps the split
        // meshes of one material apart.
        Assert.Equal(["Batch M 0", "Batch M 1"], made.ConvertAll(r => r.Node.Name));
        Assert.Equal([true, true, true, true, false], boxes.ConvertAll(r => r.IsDestroyed));
        Assert.NotNull(big.GetComponent<MeshRenderer>());
        // 65536 vertices have the indices 0 to 65535, the full range of 16 bits.
        Assert.True(StaticBatching.MaxVerticesPerMesh == 65536, "a merged mesh must stay addressable with 16-bit indices");
    }

    /// <summary>
    /// Combine is run three times: without colour baking, with a filter that leaves no pair, and
    /// with baking allowed for everything.
    /// </summary>
    [Fact]
    public void Materials_equal_but_for_their_colour_merge_with_the_colours_in_the_vertices_only_when_allowed()
    {
        using var host = new HeadlessHost();
        var red = new Material(BuiltinShaders.Diffuse) { Name = "Red", Color = new Color(0.8f, 0.1f, 0.1f) };
        var blue = new Material(BuiltinShaders.Diffuse) { Name = "Blue", Color = new Color(0.1f, 0.2f, 0.9f) };
        var glow = new Material(BuiltinShaders.Unlit) { Name = "Glow", Color = new Color(1f, 1f, 0.5f) };
        var lamp = new Material(BuiltinShaders.Unlit) { Name = "Lamp", Color = new Color(1f, 0.5f, 0.5f) };
        var textured = new Material(BuiltinShaders.Diffuse) { Name = "Textured", MainTexture = new Texture2D(2, 2, Color.White) };
        var brake = new Material(BuiltinShaders.Lamp) { Name = "Brake" };
        var brake2 = new Material(BuiltinShaders.Lamp) { Name = "Brake2" }; // its shader ignores vertex colours
        // Each run needs a new tree because a merge destroys renderers, but the materials are
        // shared between the runs and so must come through unchanged.
        Node Build()
        {
            var root = new Node("Root");
            Part(root, "R", new Vector3(0, 0, 0), red);
            Part(root, "B", new Vector3(2, 0, 0), blue);
            Part(root, "G", new Vector3(4, 0, 0), glow);
            Part(root, "L", new Vector3(6, 0, 0), lamp);
            Part(root, "T", new Vector3(8, 0, 0), textured);
            Part(root, "K1", new Vector3(10, 0, 0), brake);
            Part(root, "K2", new Vector3(12, 0, 0), brake2);
            return root;
        }

        Assert.Empty(StaticBatching.Combine(Build()));
        // With red and glow refused, blue and lamp are the only bakeable materials of their
        // shaders, and a group of one is not merged.
        Assert.Empty(StaticBatching.Combine(Build(), bakeColours: m => m != red && m != glow));

        var made = StaticBatching.Combine(Build(), bakeColours: _ => true);

        // The textured part and the two brake parts are absent even though the filter accepts
        // them: it can only permit baking, not force it.
        Assert.Equal(["Batch Diffuse colours", "Batch Unlit colours"], made.ConvertAll(r => r.Node.Name));
        var diffuse = made[0];
        var mat = diffuse.SharedMaterial!;
        Assert.NotSame(red, mat);
        Assert.Same(red.Shader, mat.Shader);
        Assert.True(mat.IsKeywordEnabled(BuiltinShaders.VertexColorKeyword));
        // The tint now sits in the vertices, so the batch material itself has to be white.
        Assert.Equal(Color.White, mat.Color);
        var colours = diffuse.Mesh!.Colors;
        Assert.Equal(48, colours.Length);
        // R was added before B, so the first 24 vertices carry red and the other 24 blue.
        Assert.All(colours[..24], c => Assert.Equal(red.Color, c));
        Assert.All(colours[24..], c => Assert.Equal(blue.Color, c));
        Assert.Equal(glow.Color, made[1].Mesh!.Colors[0]);
        Assert.Equal(lamp.Color, made[1].Mesh!.Colors[47]);
        // The originals keep their colours (the batch has a material of its own).
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), red.Color);
    }

    /// <summary>
    /// A renderer can only be destroyed as a whole, so every one of its sub-meshes needs a batch to
    /// go to before any may be merged.
    /// </summary>
    [Fact]
    public void A_renderer_of_several_sub_meshes_merges_whole_or_not_at_all()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root");
        var a = new Material(BuiltinShaders.Diffuse) { Name = "A" };
        var b = new Material(BuiltinShaders.Diffuse) { Name = "B" };
        var two = Part(root, "Two", Vector3.Zero, a);
        var box = ProceduralMesh.Box(Vector3.One);
        var mesh = new Mesh { Name = "TwoMaterials", Vertices = box.Vertices, Normals = box.Normals };
        // The box's 36 indices are cut in half, three faces each, so each sub-mesh refers to 12 of
        // the 24 vertices that both share.
        mesh.SetTriangles(box.Triangles[..18], 0);
        mesh.SetTriangles(box.Triangles[18..], 1);
        two.Node.GetComponent<MeshHolder>()!.Mesh = mesh;
        // Materials pair with sub-meshes by index: a draws sub-mesh 0 and b draws sub-mesh 1.
        two.SharedMaterials = [a, b];
        var single = Part(root, "Single", new Vector3(2, 0, 0), a);

        // Only its sub-mesh in A could merge (B has no partner): merging it would draw that half twice.
        Assert.Empty(StaticBatching.Combine(root));
        Assert.False(two.IsDestroyed);
        Assert.False(single.IsDestroyed);

        // With a partner for B, both halves merge and the renderer goes.
        Part(root, "OtherB", new Vector3(4, 0, 0), b);
        var made = StaticBatching.Combine(root);
        Assert.Equal(2, made.Count);
        Assert.True(two.IsDestroyed);
        // Only the vertices each half uses: the half box's 12 (of 24) plus the partner's 24.
        Assert.Equal([36, 36], made.ConvertAll(r => r.Mesh!.VertexCount));
    }

    /// <summary>
    /// Measures the gain itself, draw calls per frame, with a first frame as the baseline.
    /// </summary>
    [Fact]
    public void A_scene_draws_one_call_per_material_after_merging()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        RenderTestScene.Camera("cam", new Vector3(0, 0, -10));
        var root = new Node("Scenery");
        var a = new Material(BuiltinShaders.Diffuse) { Name = "A" };
        var b = new Material(BuiltinShaders.Diffuse) { Name = "B" };
        // Even parts get a and odd parts get b, three of each, interleaved so that neighbours
        // never share a material.
        for (var i = 0; i < 6; i++) Part(root, "Part" + i, new Vector3(i - 3, 0, 5), i % 2 == 0 ? a : b);
        host.Frame();
        Assert.Equal(6, backend.Meshes.Count);

        StaticBatching.Combine(root);
        // Drops the six draws of the first frame, so the count below belongs to the second frame
        // alone.
        backend.Clear();
        host.Frame();

        Assert.Equal(2, backend.Meshes.Count);
        // Sorted by name because the order in which the batches are drawn is not part of the
        // check.
        Assert.Equal([a, b], backend.Meshes.ConvertAll(m => m.Material).OrderBy(m => m.Name));
    }
}
