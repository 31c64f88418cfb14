using System.Numerics;
using Raylib_cs;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// A mesh's vertex array and buffers on the GPU, refreshed when the mesh's version changes. Only what the mesh has
/// in use is uploaded (<see cref="Mesh.VertexCount"/> vertices, <see cref="Mesh.GetIndexCount"/> indices per
/// sub-mesh); a buffer is rewritten in place while the data fits it and replaced only when the data outgrows it, so
/// a dynamic mesh whose counts change every frame keeps its buffers.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int Position = 0, Normal = 1, TexCoord = 2, VertexColor = 3, Tangent = 4;

    /// <summary>The context the buffers live in.</summary>
    public readonly int Context = GpuContext.Current;

    private uint _vao;
    private readonly uint[] _vbo = new uint[5];
    private readonly int[] _vboBytes = new int[5];
    private uint[] _ebo = [];
    private int[] _eboBytes = [];
    private int _uploads;

    /// <summary>Mesh version uploaded.</summary>
    public int Version = -1;

    /// <summary>Index count per sub-mesh.</summary>
    public int[] IndexCounts = [];

    /// <summary>Which optional attributes have arrays (the others take a constant default).</summary>
    public bool HasNormals, HasUv, HasColors, HasTangents;

    /// <summary>True when the indices are 16-bit (no 32-bit draw available).</summary>
    public bool ShortIndices;

    /// <summary>False when the mesh cannot be drawn (too many vertices for 16-bit indices).</summary>
    public bool Drawable = true;

    /// <summary>Uploads the vertices and indices <paramref name="mesh"/> has in use, reusing buffers they fit in.</summary>
    public void Upload(Mesh mesh, ref ushort[] shortScratch)
    {
        var dynamic = ++_uploads > 1;
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var n = mesh.VertexCount;
        // A new buffer takes the whole array (the mesh's capacity), so later uploads of a growing count fit in it.
        fixed (Vector3* p = mesh.Vertices) Buffer(Position, p, n * 12, mesh.Vertices.Length * 12, 3, dynamic);
        HasNormals = n > 0 && mesh.Normals.Length >= n;
        fixed (Vector3* p = mesh.Normals) Attribute(Normal, p, n * 12, mesh.Normals.Length * 12, 3, dynamic, HasNormals);
        HasUv = n > 0 && mesh.Uv.Length >= n;
        fixed (Vector2* p = mesh.Uv) Attribute(TexCoord, p, n * 8, mesh.Uv.Length * 8, 2, dynamic, HasUv);
        HasColors = n > 0 && mesh.Colors.Length >= n;
        fixed (Color* p = mesh.Colors) Attribute(VertexColor, p, n * 16, mesh.Colors.Length * 16, 4, dynamic, HasColors);
        HasTangents = n > 0 && mesh.Tangents.Length >= n;
        fixed (Vector4* p = mesh.Tangents) Attribute(Tangent, p, n * 16, mesh.Tangents.Length * 16, 4, dynamic, HasTangents);

        var subs = mesh.SubMeshCount;
        if (_ebo.Length != subs)
        {
            for (var i = 0; i < _ebo.Length; i++) if (_ebo[i] != 0) Rlgl.UnloadVertexBuffer(_ebo[i]);
            _ebo = new uint[subs];
            _eboBytes = new int[subs];
            IndexCounts = new int[subs];
        }
        ShortIndices = !GlNative.HasDrawElements;
        Drawable = !ShortIndices || n <= ushort.MaxValue + 1;
        for (var s = 0; s < subs; s++)
        {
            var tris = mesh.GetTriangles(s);
            var count = mesh.GetIndexCount(s);
            IndexCounts[s] = count;
            if (ShortIndices)
            {
                if (shortScratch.Length < count) shortScratch = new ushort[Math.Max(count, shortScratch.Length * 2)];
                for (var i = 0; i < count; i++) shortScratch[i] = (ushort)tris[i];
                fixed (ushort* p = shortScratch) Elements(s, p, count * 2, count * 2, dynamic);
            }
            else
            {
                fixed (int* p = tris) Elements(s, p, count * 4, tris.Length * 4, dynamic);
            }
        }
        Rlgl.DisableVertexArray();
        Version = mesh.Version;
    }

    /// <summary>Binds the vertex array and sub-mesh <paramref name="subMesh"/>'s indices; false when there is nothing to draw.</summary>
    public bool Bind(int subMesh)
    {
        if (!Drawable || subMesh >= _ebo.Length || IndexCounts[subMesh] == 0) return false;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBufferElement(_ebo[subMesh]);
        return true;
    }

    private void Attribute(int slot, void* data, int bytes, int capacity, int components, bool dynamic, bool present)
    {
        if (!present)
        {
            Rlgl.DisableVertexAttribute((uint)slot);
            return;
        }
        Buffer(slot, data, bytes, capacity, components, dynamic);
    }

    // Writes bytes of data into the slot's buffer, or replaces the buffer with one of capacity bytes (≥ bytes, all
    // readable at data) when they do not fit.
    private void Buffer(int slot, void* data, int bytes, int capacity, int components, bool dynamic)
    {
        if (bytes == 0)
        {
            Rlgl.DisableVertexAttribute((uint)slot);
            return;
        }
        if (_vbo[slot] != 0 && _vboBytes[slot] >= bytes)
        {
            Rlgl.UpdateVertexBuffer(_vbo[slot], data, bytes, 0);
            Rlgl.EnableVertexBuffer(_vbo[slot]);
        }
        else
        {
            if (_vbo[slot] != 0) Rlgl.UnloadVertexBuffer(_vbo[slot]);
            _vbo[slot] = Rlgl.LoadVertexBuffer(data, capacity, dynamic);
            _vboBytes[slot] = capacity;
        }
        Rlgl.SetVertexAttribute((uint)slot, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
    }

    private void Elements(int sub, void* data, int bytes, int capacity, bool dynamic)
    {
        if (bytes == 0) return;
        if (_ebo[sub] != 0 && _eboBytes[sub] >= bytes)
        {
            Rlgl.EnableVertexBufferElement(_ebo[sub]);
            Rlgl.UpdateVertexBufferElements(_ebo[sub], data, bytes, 0);
            return;
        }
        if (_ebo[sub] != 0) Rlgl.UnloadVertexBuffer(_ebo[sub]);
        _ebo[sub] = Rlgl.LoadVertexBufferElement(data, capacity, dynamic);
        _eboBytes[sub] = capacity;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (Context != GpuContext.Current) return;
        for (var i = 0; i < _vbo.Length; i++)
        {
            if (_vbo[i] != 0) Rlgl.UnloadVertexBuffer(_vbo[i]);
            _vbo[i] = 0;
        }
        for (var i = 0; i < _ebo.Length; i++)
        {
            if (_ebo[i] != 0) Rlgl.UnloadVertexBuffer(_ebo[i]);
        }
        _ebo = [];
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}
