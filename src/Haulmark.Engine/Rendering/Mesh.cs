using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Triangle geometry: per-vertex positions (m, local space), normals, tangents, colours and texture
/// coordinates, and index lists per sub-mesh (each sub-mesh is drawn with its own material).
/// Front faces wind clockwise seen from the front, in our left-handed world.
/// <para>The array properties hand out the mesh's own arrays (no copy). After changing one in place, assign it
/// back (or call <see cref="MarkChanged"/>): every assignment bumps <see cref="Version"/>, and the backend
/// re-uploads a mesh only when its version changed.</para>
/// <para>A dynamic mesh can keep its arrays at a fixed capacity and publish how much of them is in use:
/// <see cref="SetVertexCount"/> and <see cref="SetTriangles(int[], int, int)"/> make only a prefix of the arrays
/// count (bounds, normals, upload, drawing and colliders all read the first <see cref="VertexCount"/> vertices and
/// the first <see cref="GetIndexCount"/> indices). Assigning an array makes the whole of it count again.</para>
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private readonly List<int> _indexCounts = new() { 0 };
    private int _vertexCount;

    /// <summary>Name shown in logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>Changes whenever geometry changes.</summary>
    public int Version { get; private set; }

    /// <summary>Local bounding box (see <see cref="RecalculateBounds"/>; assigning vertices recomputes it).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The backend's GPU copy (null headless).</summary>
    internal IDisposable? Gpu { get; set; }

    /// <summary>
    /// Number of vertices in use: the first this many entries of <see cref="Vertices"/> and of every per-vertex
    /// array. The length of <see cref="Vertices"/> unless <see cref="SetVertexCount"/> said otherwise.
    /// </summary>
    public int VertexCount => _vertexCount;

    /// <summary>Vertex positions, m. Assigning makes all of them count (<see cref="VertexCount"/> = length).</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            _vertexCount = _vertices.Length;
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>Unit normals, one per vertex (at least <see cref="VertexCount"/> of them, or empty).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Tangents (xyz direction, w = ±1 handedness), one per vertex (at least <see cref="VertexCount"/>, or empty).</summary>
    public Vector4[] Tangents
    {
        get => _tangents;
        set
        {
            _tangents = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Vertex colours, one per vertex (at least <see cref="VertexCount"/>, or empty: white).</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates, origin bottom-left, one per vertex (at least <see cref="VertexCount"/>, or empty).</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Indices of sub-mesh 0, three per triangle; assigning makes all of them count.</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set => SetTriangles(value, 0);
    }

    /// <summary>Number of sub-meshes (at least 1).</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            var n = Math.Max(1, value);
            while (_subMeshes.Count < n) AddSubMesh();
            while (_subMeshes.Count > n)
            {
                _subMeshes.RemoveAt(_subMeshes.Count - 1);
                _indexCounts.RemoveAt(_indexCounts.Count - 1);
            }
            MarkChanged();
        }
    }

    /// <summary>Index array of one sub-mesh; only its first <see cref="GetIndexCount"/> entries are in use.</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Number of indices of one sub-mesh in use (three per triangle).</summary>
    public int GetIndexCount(int subMesh) => _indexCounts[subMesh];

    private int[]? _shadowCounts;

    /// <summary>
    /// Indices of a sub-mesh drawn into shadow maps: its first <see cref="SetShadowIndexCount"/> ones (all in use
    /// unless set). A mesh that puts its surfaces that only receive shadows (flat ground) last casts with the rest.
    /// </summary>
    public int GetShadowIndexCount(int subMesh)
    {
        var all = _indexCounts[subMesh];
        return _shadowCounts != null && subMesh < _shadowCounts.Length && _shadowCounts[subMesh] >= 0 ? Math.Min(_shadowCounts[subMesh], all) : all;
    }

    /// <summary>Makes only the first <paramref name="count"/> indices of a sub-mesh cast shadows (negative: all of them).</summary>
    public void SetShadowIndexCount(int subMesh, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (_shadowCounts == null || _shadowCounts.Length <= subMesh)
        {
            var grown = new int[subMesh + 1];
            Array.Fill(grown, -1);
            _shadowCounts?.CopyTo(grown, 0);
            _shadowCounts = grown;
        }
        _shadowCounts[subMesh] = count;
    }

    /// <summary>Sets the indices of a sub-mesh, all of them in use (growing <see cref="SubMeshCount"/> as needed).</summary>
    public void SetTriangles(int[] triangles, int subMesh) => SetTriangles(triangles, subMesh, triangles?.Length ?? 0);

    /// <summary>
    /// Sets the indices of a sub-mesh of which only the first <paramref name="indexCount"/> are in use (growing
    /// <see cref="SubMeshCount"/> as needed). The mesh keeps <paramref name="triangles"/> itself, so a caller can
    /// refill it in place and publish a new count each time without allocating.
    /// </summary>
    public void SetTriangles(int[] triangles, int subMesh, int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        triangles ??= [];
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexCount, triangles.Length);
        while (_subMeshes.Count <= subMesh) AddSubMesh();
        _subMeshes[subMesh] = triangles;
        _indexCounts[subMesh] = indexCount;
        MarkChanged();
    }

    /// <summary>
    /// Makes only the first <paramref name="count"/> entries of <see cref="Vertices"/> (and of every per-vertex
    /// array) count, recomputes the bounds from them and bumps <see cref="Version"/>. Between 0 and the length of
    /// <see cref="Vertices"/>.
    /// </summary>
    public void SetVertexCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _vertices.Length);
        _vertexCount = count;
        RecalculateBounds();
        MarkChanged();
    }

    private void AddSubMesh()
    {
        _subMeshes.Add(Array.Empty<int>());
        _indexCounts.Add(0);
    }

    /// <summary>Removes all geometry (the arrays become empty, one empty sub-mesh remains).</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _tangents = [];
        _colors = [];
        _uv = [];
        _vertexCount = 0;
        _subMeshes.Clear();
        _indexCounts.Clear();
        AddSubMesh();
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Tells the renderer that arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Recomputes the bounding box from the vertices in use.</summary>
    public void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (var i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        var b = default(Bounds);
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>
    /// Recomputes smooth normals of the vertices in use from the indices in use of every sub-mesh (area-weighted
    /// face normals summed per vertex); triangles that reach past <see cref="VertexCount"/> are skipped.
    /// Reuses the normal array when it is as long as the vertex array (else makes one that long).
    /// </summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        var used = (uint)_vertexCount;
        Array.Clear(n, 0, _vertexCount);
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var t = _subMeshes[s];
            var count = _indexCounts[s];
            for (var i = 0; i + 2 < count; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                if ((uint)a >= used || (uint)b >= used || (uint)c >= used) continue;
                // Clockwise from the front in a left-handed world: (b − a) × (c − a) points out of the front face.
                var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += fn;
                n[b] += fn;
                n[c] += fn;
            }
        }
        for (var i = 0; i < _vertexCount; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        MarkChanged();
    }

    /// <summary>Frees the GPU copy.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        GpuReleaseQueue.Add(Gpu);
        Gpu = null;
    }

    /// <inheritdoc />
    public override string ToString() => $"Mesh \"{Name}\" ({_vertexCount} vertices)";
}
