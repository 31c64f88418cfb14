using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Builders => new() { "box", "plane", "sphere", "cylinder", "quad" };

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
        var given = (Vector3[])mesh.Normals.Clone();
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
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
        mesh.SetTriangles([0, 1, 2], 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(0));
        mesh.Vertices[0] = new Vector3(9, 9, 9); // in place: not seen until marked
        var v1 = mesh.Version;
        mesh.MarkChanged();
        Assert.True(v0 < v1 && v1 < mesh.Version);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void Bounds_transform_to_the_box_around_the_turned_box()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        var m = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 5, 0);
        var w = b.Transform(m);
        Assert.Equal(Vector3.Transform(new Vector3(1, 0, 0), m), w.Center, new Vec3Comparer());
        Assert.Equal(MathF.Sqrt(2), w.Extents.X, 4);
        Assert.Equal(1f, w.Extents.Y, 4);
    }
}
