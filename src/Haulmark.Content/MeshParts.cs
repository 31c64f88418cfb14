using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content;

/// <summary>
/// Collects boxes and quads into one mesh. Every triangle faces its outward normal with the winding the renderer
/// and the mesh colliders share: the front side is the one that (b − a) × (c − a) points to.
/// </summary>
internal sealed class MeshParts
{
    private readonly List<Vector3> _pos = [];
    private readonly List<Vector3> _nrm = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _tri = [];

    /// <summary>Number of vertices so far.</summary>
    public int VertexCount => _pos.Count;

    /// <summary>
    /// A quad a, b, c, d (in order around its edge) facing <paramref name="normal"/>, with texture coordinates
    /// <paramref name="uvA"/> … <paramref name="uvD"/>.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c); _pos.Add(d);
        for (int k = 0; k < 4; k++) _nrm.Add(normal);
        _uv.Add(uvA); _uv.Add(uvB); _uv.Add(uvC); _uv.Add(uvD);
        Triangle(i, i + 1, i + 2, normal);
        Triangle(i, i + 2, i + 3, normal);
    }

    /// <summary>A quad with texture coordinates (0,0), (0,1), (1,1), (1,0) scaled by <paramref name="uvScale"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvScale) =>
        Quad(a, b, c, d, normal, Vector2.Zero, new Vector2(0f, uvScale.Y), uvScale, new Vector2(uvScale.X, 0f));

    /// <summary>A triangle facing <paramref name="normal"/>, texture coordinates from its x and z (or y) position.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        for (int k = 0; k < 3; k++) _nrm.Add(normal);
        _uv.Add(new Vector2(a.Z, a.Y) * 0.25f); _uv.Add(new Vector2(b.Z, b.Y) * 0.25f); _uv.Add(new Vector2(c.Z, c.Y) * 0.25f);
        Triangle(i, i + 1, i + 2, normal);
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> around <paramref name="centre"/>, faces outward.</summary>
    public void Box(Vector3 centre, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Face(centre, Vector3.UnitX, Vector3.UnitY, h);
        Face(centre, -Vector3.UnitX, Vector3.UnitY, h);
        Face(centre, Vector3.UnitY, Vector3.UnitZ, h);
        Face(centre, -Vector3.UnitY, Vector3.UnitZ, h);
        Face(centre, Vector3.UnitZ, Vector3.UnitY, h);
        Face(centre, -Vector3.UnitZ, Vector3.UnitY, h);
    }

    /// <summary>
    /// An axis-aligned box like <see cref="Box(Vector3, Vector3)"/> whose faces are split into a grid of cells no
    /// larger than <paramref name="cell"/> metres, so a deformer has vertices to move wherever the box is hit.
    /// </summary>
    public void SubdividedBox(Vector3 centre, Vector3 size, float cell)
    {
        Vector3 h = size * 0.5f;
        GridFace(centre, Vector3.UnitX, Vector3.UnitY, h, cell);
        GridFace(centre, -Vector3.UnitX, Vector3.UnitY, h, cell);
        GridFace(centre, Vector3.UnitY, Vector3.UnitZ, h, cell);
        GridFace(centre, -Vector3.UnitY, Vector3.UnitZ, h, cell);
        GridFace(centre, Vector3.UnitZ, Vector3.UnitY, h, cell);
        GridFace(centre, -Vector3.UnitZ, Vector3.UnitY, h, cell);
    }

    private void GridFace(Vector3 centre, Vector3 n, Vector3 up, Vector3 half, float cell)
    {
        Vector3 right = Vector3.Cross(up, n);
        Vector3 c = centre + n * Vector3.Dot(n, half) * Sign(n);
        Vector3 u = right * MathF.Abs(Vector3.Dot(right, half));
        Vector3 v = up * MathF.Abs(Vector3.Dot(up, half));
        int nu = Math.Max(1, (int)MathF.Ceiling(2f * u.Length() / cell));
        int nv = Math.Max(1, (int)MathF.Ceiling(2f * v.Length() / cell));
        int start = _pos.Count;
        for (int j = 0; j <= nv; j++)
        {
            for (int i = 0; i <= nu; i++)
            {
                float a = (float)i / nu, b = (float)j / nv;
                _pos.Add(c + u * (2f * a - 1f) + v * (2f * b - 1f));
                _nrm.Add(n);
                _uv.Add(new Vector2(a, b));
            }
        }
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int k = start + j * (nu + 1) + i;
                Triangle(k, k + nu + 1, k + nu + 2, n);
                Triangle(k, k + nu + 2, k + 1, n);
            }
        }
    }

    /// <summary>The finished mesh with bounds.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = _pos.ToArray(), Normals = _nrm.ToArray(), Uv = _uv.ToArray(), Triangles = _tri.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Face(Vector3 centre, Vector3 n, Vector3 up, Vector3 half)
    {
        Vector3 right = Vector3.Cross(up, n);
        Vector3 c = centre + n * Vector3.Dot(n, half) * Sign(n);
        Vector3 u = right * MathF.Abs(Vector3.Dot(right, half));
        Vector3 v = up * MathF.Abs(Vector3.Dot(up, half));
        Quad(c - u - v, c - u + v, c + u + v, c + u - v, n, Vector2.One);
    }

    private static float Sign(Vector3 n) => n.X + n.Y + n.Z < 0f ? -1f : 1f;

    /// <summary>Adds a triangle, swapping two corners when its front would face away from <paramref name="normal"/>.</summary>
    private void Triangle(int a, int b, int c, Vector3 normal)
    {
        Vector3 face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        _tri.Add(a);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            _tri.Add(b);
            _tri.Add(c);
        }
        else
        {
            _tri.Add(c);
            _tri.Add(b);
        }
    }
}
