using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Triangle geometry: per-vertex positions (m, local space), normals, tangents, colours and texture
/// coordinates, and index lists per sub-mesh (each sub-mesh is drawn with its own material).
/// Front faces wind clockwise seen from the front, in our left-handed world.
/// <para>The array properties hand out the mesh's own arrays (no copy). After changing one in place, assign it
/// back (or call <see cref="MarkChanged"/>): every assignment bumps <see cref="Version"/>, and the backend
/// re-uploads a mesh only when its version changed.</para>
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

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

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Vertex positions, m.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>Unit normals, one per vertex (or empty).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Tangents (xyz direction, w = ±1 handedness), one per vertex (or empty).</summary>
    public Vector4[] Tangents
    {
        get => _tangents;
        set
        {
            _tangents = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Vertex colours (or empty: white).</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates, origin bottom-left (or empty).</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Indices of sub-mesh 0, three per triangle.</summary>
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
            while (_subMeshes.Count < n) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > n) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            MarkChanged();
        }
    }

    /// <summary>Indices of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets the indices of a sub-mesh (growing <see cref="SubMeshCount"/> as needed).</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(Array.Empty<int>());
        _subMeshes[subMesh] = triangles ?? [];
        MarkChanged();
    }

    /// <summary>Removes all geometry (the arrays become empty, one empty sub-mesh remains).</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _tangents = [];
        _colors = [];
        _uv = [];
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Tells the renderer that arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Recomputes the bounding box from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (var i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        var b = default(Bounds);
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>
    /// Recomputes smooth normals from the triangles of every sub-mesh (area-weighted face normals summed per vertex).
    /// Reuses the normal array when it has the right length.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var t = _subMeshes[s];
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
                // Clockwise from the front in a left-handed world: (b − a) × (c − a) points out of the front face.
                var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += fn;
                n[b] += fn;
                n[c] += fn;
            }
        }
        for (var i = 0; i < n.Length; i++)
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
    public override string ToString() => $"Mesh \"{Name}\" ({_vertices.Length} vertices)";
}
