/*
 * Checks the mesh data type and those who read it: the procedural builders, culling, drawing and
 * mesh colliders. Much of it concerns counted meshes, where only a prefix of the vertex and index
 * arrays is in use and the tail must have no effect. Counted supplies such a mesh, and the tests
 * then move the counts up and down. Version has to rise with each change that readers need to
 * notice, apart from writes made directly into an array.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Builders => new() { "box", "plane", "sphere", "cylinder", "quad" };

    /// <summary>
    /// Sizes differ per axis where the shape allows it, so that swapped dimensions are more likely
    /// to show.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "box" => ProceduralMesh.Box(new Vector3(2, 1, 3)),
        "plane" => ProceduralMesh.Plane(4, 2, 3),
        "sphere" => ProceduralMesh.Sphere(1.5f, 12, 8),
        "cylinder" => ProceduralMesh.Cylinder(0.5f, 2, 10),
        _ => ProceduralMesh.Quad(2, 1),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Built_meshes_wind_every_triangle_clockwise_seen_from_outside_and_recomputed_normals_agree(string name)
    {
        var mesh = Build(name);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.Equal(0, t.Length % 3);
        Assert.Equal(v.Length, mesh.Normals.Length);
        // The copy keeps the builder's normals for the comparison even if recalculation writes
        // into the same array.
        var given = (Vector3[])mesh.Normals.Clone();
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            // The shapes are centred on the origin, so a triangle's centroid points outwards. The
            // flat ones need a fixed direction, and the cylinder, with its caps at y = ±1, is
            // split into caps and side.
            var outward = name switch
            {
                "plane" => Vector3.UnitY,
                "quad" => -Vector3.UnitZ,
                "cylinder" when MathF.Abs(centroid.Y) > 0.999f => new Vector3(0, centroid.Y, 0),
                "cylinder" => new Vector3(centroid.X, 0, centroid.Z),
                _ => centroid,
            };
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
        var version = mesh.Version;
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > version);
        if (name is "plane" or "quad" or "sphere")
        {
            // A vertex that no triangle uses has no face to take a normal from, so it is left out.
            // For unit normals, 0.95 allows about 18° of difference.
            var used = new HashSet<int>(t);
            for (var i = 0; i < given.Length; i++) if (used.Contains(i)) Assert.True(Vector3.Dot(given[i], mesh.Normals[i]) > 0.95f, $"{name}: normal {i} {given[i]} vs {mesh.Normals[i]}");
        }
    }

    [Fact]
    public void Assigning_arrays_bumps_the_version_and_vertices_refresh_the_bounds()
    {
        var mesh = new Mesh();
        var v0 = mesh.Version;
        mesh.Vertices = [new(-1, 0, 2), new(3, 4, -2), new(0, -1, 0)];
        Assert.Equal(new Vector3(-1, -1, -2), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3, 4, 2), mesh.Bounds.Max);
        // Filling sub-mesh 1 on a new mesh also leaves an empty sub-mesh 0 before it.
        mesh.SetTriangles([0, 1, 2], 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(0));
        mesh.Vertices[0] = new Vector3(9, 9, 9); // in place: not seen until marked
        var v1 = mesh.Version;
        mesh.MarkChanged();
        // The first comparison covers the assignments, the second MarkChanged alone, since v1 was
        // read after the write in place.
        Assert.True(v0 < v1 && v1 < mesh.Version);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(1, mesh.SubMeshCount);
    }

    /// <summary>
    /// Two unit triangles in the z = 0 plane, the second sharing an edge but folded up about it, followed by a tail
    /// far away whose vertices and indices a counted mesh leaves out.
    /// </summary>
    private static Mesh Counted()
    {
        var mesh = new Mesh { Name = "counted" };
        mesh.Vertices =
        [
            new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, 0, -1),
            new(50, 50, 50), new(60, 50, 50), new(50, 60, 50), // unused tail
        ];
        // Triangle 0 faces −z, triangle 1 (0, 3, 1) faces +x; the tail triangle points past the used vertices.
        mesh.SetTriangles([0, 1, 2, 0, 3, 1, 4, 5, 6], 0, 6);
        // Assigning Vertices counts them all, so the count has to be lowered afterwards.
        mesh.SetVertexCount(4);
        return mesh;
    }

    [Fact]
    public void A_counted_mesh_uses_only_the_prefix_for_bounds_and_normals_and_assigning_arrays_counts_them_all()
    {
        var mesh = Counted();
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.GetIndexCount(0));
        Assert.Equal(9, mesh.Triangles.Length);
        // The tail at 50 to 60 would stretch the bounds if it were included.
        Assert.Equal(new Vector3(0, 0, -1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Max);

        // The array keeps its nine indices; only the count drops to three.
        mesh.SetTriangles(mesh.Triangles, 0, 3);
        mesh.RecalculateNormals();
        Assert.Equal(7, mesh.Normals.Length); // one per vertex of the array, the tail left alone
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]); // only triangle 0 counts: no +x from triangle 1
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[1]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[3]); // in no counted triangle: the default

        // Counting every index brings in the tail triangle, whose vertices are not in use: it is skipped.
        mesh.SetTriangles(mesh.Triangles, 0, 9);
        mesh.RecalculateNormals();
        // Triangles 0 and 1 have equal areas and meet at vertex 0, so their normals −z and +x add
        // up to (1, 0, −1).
        Near.Equal(Vector3.Normalize(new Vector3(1, 0, -1)), mesh.Normals[0]);
        Assert.Equal(Vector3.Zero, mesh.Normals[4]);

        var version = mesh.Version;
        mesh.SetVertexCount(7);
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(60, 60, 50), mesh.Bounds.Max);
        mesh.SetVertexCount(0);
        // With no vertices in use the bounds are the default value, not an inverted or infinite
        // box.
        Assert.Equal(default, mesh.Bounds);

        mesh.Vertices = [Vector3.Zero, Vector3.One];
        mesh.Triangles = [0, 1, 0];
        Assert.Equal(2, mesh.VertexCount);
        Assert.Equal(3, mesh.GetIndexCount(0));
        // Skipping an index creates the sub-mesh between as an empty one.
        mesh.SetTriangles([0, 1, 1], 2);
        Assert.Equal(0, mesh.GetIndexCount(1));
        Assert.Equal(3, mesh.GetIndexCount(2));
        // Shrinking drops the removed sub-meshes' counts, so growing again brings back empty ones,
        // not the old three indices.
        mesh.SubMeshCount = 1;
        mesh.SubMeshCount = 3;
        Assert.Equal(0, mesh.GetIndexCount(2));
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.GetIndexCount(0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(8, 0)] // more vertices than the array holds
    [InlineData(4, -1)]
    [InlineData(4, 10)] // more indices than the array holds
    public void Counts_outside_the_arrays_are_refused(int vertexCount, int indexCount)
    {
        // The arrays hold 7 vertices and 9 indices. Each row breaks one limit only; 4 is a valid
        // vertex count, so the last two rows get as far as SetTriangles.
        var mesh = Counted();
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            mesh.SetVertexCount(vertexCount);
            mesh.SetTriangles(mesh.Triangles, 0, indexCount);
        });
    }

    [Fact]
    public void Culling_drawing_and_mesh_colliders_see_only_the_counted_prefix()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        RenderTestScene.Camera("cam", new Vector3(0, 0, -10));
        // In use: a triangle behind the camera; the unused tail lies right in front of it.
        var mesh = new Mesh { Name = "behind" };
        mesh.Vertices = [new(0, 0, -20), new(0, 1, -20), new(1, 0, -20), new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        mesh.SetTriangles([0, 1, 2, 3, 4, 5], 0, 3);
        mesh.SetVertexCount(3);
        var node = new Node("behind");
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit);
        var empty = RenderTestScene.Box("empty sub-mesh", new Vector3(0, 0, 0));
        var box = empty.Node.GetComponent<MeshHolder>()!.Mesh!;
        // The box is in view, but with no indices counted there is nothing to draw.
        box.SetTriangles(box.Triangles, 0, 0);
        host.Frame();
        Assert.Empty(backend.Meshes);

        // The index count stays at 3, so the triangle itself is still behind the camera. The
        // bounds now reach z = 0, and culling goes by them, so the mesh is submitted.
        mesh.SetVertexCount(6);
        box.SetTriangles(box.Triangles, 0, 6);
        host.Frame();
        Assert.Equal(["behind", "empty sub-mesh"], backend.Meshes.Select(m => m.Mesh).Order());

        var collider = new Node("ground").AddComponent<MeshCollider>();
        mesh.SetVertexCount(3);
        // The counts must be lowered before this call, as the collider takes its vertices and
        // indices from the prefix in use.
        collider.SetMesh(mesh);
        Assert.Equal(3, collider.Vertices.Length);
        Assert.Equal([0, 1, 2], collider.Triangles.ToArray());
    }

    [Fact]
    public void Bounds_transform_to_the_box_around_the_turned_box()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        var m = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 5, 0);
        var w = b.Transform(m);
        Assert.Equal(Vector3.Transform(new Vector3(1, 0, 0), m), w.Center, new Vec3Comparer());
        // The half sizes are 1, so after a 45° turn the extent along x is cos 45° + sin 45° = √2,
        // while y is untouched by a turn about y.
        Assert.Equal(MathF.Sqrt(2), w.Extents.X, 4);
        Assert.Equal(1f, w.Extents.Y, 4);
    }
}
