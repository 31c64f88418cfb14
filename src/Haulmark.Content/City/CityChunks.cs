using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.City;

/// <summary>
/// The city's static geometry cut into square chunks: each part goes into the mesh of the chunk its centre lies in,
/// and each chunk becomes one node with one renderer per mesh (one mesh unless a chunk outgrows
/// <see cref="CityMesh.MaxVertices"/>), all sharing one material, so the renderer culls whole chunks and draws each
/// visible one in a single call. The chunk's colliders (boxes and mesh colliders with their surfaces) sit on a node of
/// their own.
/// </summary>
internal sealed class CityChunks
{
    private readonly Node _root;
    private readonly float _x0, _z0, _size;
    private readonly int _nx, _nz;
    private readonly List<CityMesh>[] _meshes;
    private readonly Node?[] _colliders;

    public CityChunks(Node root, float x0, float z0, float size, int nx, int nz)
    {
        _root = root;
        _x0 = x0;
        _z0 = z0;
        _size = size;
        _nx = nx;
        _nz = nz;
        _meshes = new List<CityMesh>[nx * nz];
        _colliders = new Node?[nx * nz];
        for (int i = 0; i < _meshes.Length; i++) _meshes[i] = [];
    }

    /// <summary>Number of colliders made so far.</summary>
    public int ColliderCount { get; private set; }

    private int Index(Vector3 at)
    {
        int i = Math.Clamp((int)MathF.Floor((at.X - _x0) / _size), 0, _nx - 1);
        int j = Math.Clamp((int)MathF.Floor((at.Z - _z0) / _size), 0, _nz - 1);
        return j * _nx + i;
    }

    /// <summary>The mesh of the chunk at <paramref name="at"/> with room for <paramref name="vertices"/> more vertices.</summary>
    public CityMesh At(Vector3 at, int vertices = 64)
    {
        var list = _meshes[Index(at)];
        if (list.Count == 0 || list[^1].VertexCount + vertices > CityMesh.MaxVertices) list.Add(new CityMesh());
        return list[^1];
    }

    /// <summary>The node holding the colliders of the chunk at <paramref name="at"/>.</summary>
    public Node CollidersAt(Vector3 at)
    {
        int k = Index(at);
        return _colliders[k] ??= new Node("Colliders" + k % _nx + "_" + k / _nx, _root);
    }

    /// <summary>A static box collider with its surface (null: the default material).</summary>
    public BoxCollider Box(Vector3 centre, Vector3 size, PhysicsMaterial? surface)
    {
        var box = CollidersAt(centre).AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        if (surface != null) box.Material = surface;
        ColliderCount++;
        return box;
    }

    /// <summary>A static mesh collider of <paramref name="mesh"/> (world coordinates) with its surface.</summary>
    public void MeshCollider(Vector3 at, Mesh mesh, PhysicsMaterial surface)
    {
        var c = CollidersAt(at).AddComponent<MeshCollider>();
        c.SetMesh(mesh);
        c.Material = surface;
        ColliderCount++;
    }

    /// <summary>Turns the chunks of rows <paramref name="fromRow"/> … <paramref name="toRow"/> − 1 into nodes; returns triangles made.</summary>
    public int Finish(Material material, int fromRow, int toRow)
    {
        int triangles = 0;
        for (int j = fromRow; j < Math.Min(toRow, _nz); j++)
        {
            for (int i = 0; i < _nx; i++)
            {
                var list = _meshes[j * _nx + i];
                for (int m = 0; m < list.Count; m++)
                {
                    var name = "Chunk" + i + "_" + j + (m > 0 ? "_" + m : "");
                    var node = new Node(name, _root);
                    node.AddComponent<MeshHolder>().Mesh = list[m].ToMesh(name);
                    node.AddComponent<MeshRenderer>().SharedMaterial = material;
                    triangles += list[m].TriangleCount;
                }
                list.Clear();
            }
        }
        return triangles;
    }

    /// <summary>Rows of chunks.</summary>
    public int Rows => _nz;
}
