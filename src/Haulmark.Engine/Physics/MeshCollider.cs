using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulmark.Engine;

/// <summary>
/// A triangle-mesh collision shape for ground and large static geometry. Each triangle is one-sided: its
/// front is the side of <c>(b − a) × (c − a)</c> (clockwise seen from the front in the y-up, z-forward frame),
/// and only that side is hit by ray casts and pushes bodies out. The mesh adds no mass to a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    /// <summary>Vertices in the node's local space (before scale), m. Treat as read-only; use <c>SetMesh</c>.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Replaces the mesh (copies both arrays); the collider's shapes are rebuilt.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        OnGeometryChanged();
    }

    /// <summary>
    /// Takes the triangles of every sub-mesh of a render mesh (the same winding: front faces outwards): the vertices
    /// and indices the mesh has in use.
    /// </summary>
    public void SetMesh(Mesh mesh)
    {
        var count = 0;
        for (var i = 0; i < mesh.SubMeshCount; i++) count += mesh.GetIndexCount(i);
        var triangles = new int[count];
        var at = 0;
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            var used = mesh.GetIndexCount(i);
            mesh.GetTriangles(i).AsSpan(0, used).CopyTo(triangles.AsSpan(at));
            at += used;
        }
        SetMesh(mesh.Vertices.AsSpan(0, mesh.VertexCount), triangles);
    }

    internal override void CreateShapes()
    {
        if (_triangles.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (var i = 0; i < verts.Length; i++) verts[i] = JitterConvert.ToJ(ToShapeFrame(_vertices[i]));
        var mesh = new TriangleMesh(verts, _triangles, true);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++) Shapes.Add(new ColliderTriangle(this, mesh, i));
    }

    // A moved or rescaled mesh inside a compound is rebuilt: its vertices live in the body frame.
    internal override bool UpdateShapes() => false;

    internal override void AccumulateMass(ref MassAccumulator acc)
    {
    }
}
