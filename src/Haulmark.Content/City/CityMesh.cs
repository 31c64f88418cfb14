using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.City;

/// <summary>
/// Collects the quads, boxes and prisms of one city chunk into mesh data for <see cref="CityShader"/>: every vertex
/// carries its tint and atlas cell in its colour, its texture coordinates in repeats of that cell. A mesh stays
/// under <see cref="MaxVertices"/> (16-bit indices suffice on a backend without 32-bit draws); the chunk starts a
/// new one when the next part would not fit.
/// </summary>
internal sealed class CityMesh
{
    /// <summary>Most vertices one mesh takes.</summary>
    public const int MaxVertices = 65000;

    /// <summary>Longest side of a ground piece, m (the fog is interpolated between vertices).</summary>
    public const float FogPiece = 32f;

    private readonly List<Vector3> _pos = [];
    private readonly List<Vector3> _nrm = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _col = [];
    private readonly List<int> _tri = [];
    private readonly List<int> _groundTri = [];

    /// <summary>
    /// Highest point of a face that faces straight up and only receives shadows, m: the roads, pavements, lawns and
    /// lots. Such a face has nothing under it to shade (and its edges' walls cast the step of a kerb), so the mesh puts
    /// it after the casting faces and the shadow map never draws it.
    /// </summary>
    public const float GroundFaceHeight = 0.3f;

    public int VertexCount => _pos.Count;

    public int TriangleCount => (_tri.Count + _groundTri.Count) / 3;

    /// <summary>The vertex colour of <paramref name="tint"/> on atlas cell <paramref name="cell"/>.</summary>
    public static Color Paint(Color tint, int cell) => new(tint.R, tint.G, tint.B, cell / 15f);

    /// <summary>A quad a, b, c, d around its edge facing <paramref name="normal"/> with its cell coordinates.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color paint)
    {
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c); _pos.Add(d);
        for (int k = 0; k < 4; k++)
        {
            _nrm.Add(normal);
            _col.Add(paint);
        }
        _uv.Add(uvA); _uv.Add(uvB); _uv.Add(uvC); _uv.Add(uvD);
        Tri(i, i + 1, i + 2, normal);
        Tri(i, i + 2, i + 3, normal);
    }

    /// <summary>A level rectangle x0…x1, z0…z1 at height <paramref name="y"/> facing up, its cell repeating every <paramref name="tile"/> m in world space.</summary>
    public void Ground(float x0, float x1, float z0, float z1, float y, Color paint, float tile = CityAtlas.GroundTile)
    {
        if (x1 <= x0 || z1 <= z0) return;
        // The shader fogs per vertex: no piece longer than FogPiece, so the haze is right across big surfaces.
        int nx = (int)MathF.Ceiling((x1 - x0) / FogPiece), nz = (int)MathF.Ceiling((z1 - z0) / FogPiece);
        if (nx > 1 || nz > 1)
        {
            for (int j = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    Ground(x0 + (x1 - x0) * i / nx, x0 + (x1 - x0) * (i + 1) / nx, z0 + (z1 - z0) * j / nz, z0 + (z1 - z0) * (j + 1) / nz, y, paint, tile);
                }
            }
            return;
        }
        Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Vector3.UnitY,
            new Vector2(x0, z0) / tile, new Vector2(x0, z1) / tile, new Vector2(x1, z1) / tile, new Vector2(x1, z0) / tile, paint);
    }

    /// <summary>
    /// A vertical wall from <paramref name="a"/> to <paramref name="b"/> (bottom corners, seen from the front: a on
    /// the left), <paramref name="height"/> high, the cell repeating every <paramref name="tileU"/> m along and
    /// <paramref name="tileV"/> m up, starting <paramref name="v0"/> repeats up.
    /// </summary>
    public void Wall(Vector3 a, Vector3 b, float height, Color paint, float tileU, float tileV, float v0 = 0f)
    {
        var along = b - a;
        float len = along.Length();
        if (len < 1e-4f || height <= 0f) return;
        var normal = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along / len));
        var up = new Vector3(0f, height, 0f);
        float u = len / tileU, v = height / tileV;
        Quad(a, a + up, b + up, b, normal, new Vector2(0f, v0), new Vector2(0f, v0 + v), new Vector2(u, v0 + v), new Vector2(u, v0), paint);
    }

    /// <summary>An axis-aligned box, all six faces, the cell repeating every <paramref name="tile"/> m.</summary>
    public void Box(Vector3 centre, Vector3 size, Color paint, float tile = 1f, bool bottom = false)
    {
        var h = size * 0.5f;
        float x0 = centre.X - h.X, x1 = centre.X + h.X, z0 = centre.Z - h.Z, z1 = centre.Z + h.Z, y0 = centre.Y - h.Y;
        // Walls seen from outside, a on the left: south (−z), east (+x), north (+z), west (−x).
        Wall(new Vector3(x0, y0, z0), new Vector3(x1, y0, z0), size.Y, paint, tile, tile);
        Wall(new Vector3(x1, y0, z0), new Vector3(x1, y0, z1), size.Y, paint, tile, tile);
        Wall(new Vector3(x1, y0, z1), new Vector3(x0, y0, z1), size.Y, paint, tile, tile);
        Wall(new Vector3(x0, y0, z1), new Vector3(x0, y0, z0), size.Y, paint, tile, tile);
        Ground(x0, x1, z0, z1, centre.Y + h.Y, paint, tile);
        if (bottom)
        {
            Quad(new Vector3(x0, y0, z0), new Vector3(x1, y0, z0), new Vector3(x1, y0, z1), new Vector3(x0, y0, z1), -Vector3.UnitY,
                Vector2.Zero, new Vector2(1f, 0f), Vector2.One, new Vector2(0f, 1f), paint);
        }
    }

    /// <summary>
    /// A vertical prism (a cylinder of <paramref name="sides"/> faces) from <paramref name="foot"/> up, radius
    /// <paramref name="r0"/> at the foot and <paramref name="r1"/> at the top (0: a cone), with a cap unless
    /// <paramref name="cap"/> is false (a top hidden inside something else).
    /// </summary>
    public void Prism(Vector3 foot, float r0, float r1, float height, int sides, Color paint, float tile = 1f, bool cap = true)
    {
        var top = foot + new Vector3(0f, height, 0f);
        float perimeter = MathF.Tau * r0;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var dm = new Vector3(MathF.Sin((a0 + a1) * 0.5f), 0f, MathF.Cos((a0 + a1) * 0.5f));
            var slope = (r0 - r1) / MathF.Max(height, 1e-3f);
            var n = Vector3.Normalize(dm + new Vector3(0f, slope, 0f));
            float u0 = perimeter * i / sides / tile, u1 = perimeter * (i + 1) / sides / tile, v = height / tile;
            // Seen from outside, d1 lies to the left of d0 (clockwise from above in this frame).
            Quad(foot + d1 * r0, top + d1 * r1, top + d0 * r1, foot + d0 * r0, n,
                new Vector2(u1, 0f), new Vector2(u1, v), new Vector2(u0, v), new Vector2(u0, 0f), paint);
        }
        if (cap && r1 > 0f)
        {
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                AddTriangle(top, top + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * r1, top + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * r1,
                    Vector3.UnitY, paint);
            }
        }
    }

    /// <summary>One triangle facing <paramref name="normal"/>, cell coordinates from x and z.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color paint)
    {
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        for (int k = 0; k < 3; k++)
        {
            _nrm.Add(normal);
            _col.Add(paint);
        }
        _uv.Add(new Vector2(a.X, a.Z)); _uv.Add(new Vector2(b.X, b.Z)); _uv.Add(new Vector2(c.X, c.Z));
        Tri(i, i + 1, i + 2, normal);
    }

    /// <summary>A grid of heights as one smooth surface (the off-road lot's mounds): <paramref name="height"/>(x, z) over the rectangle.</summary>
    public void HeightField(float x0, float x1, float z0, float z1, int nx, int nz, Func<float, float, float> height, Color paint, float tile = CityAtlas.GroundTile)
    {
        int start = _pos.Count;
        float dx = (x1 - x0) / nx, dz = (z1 - z0) / nz;
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                float x = x0 + i * dx, z = z0 + j * dz;
                float y = height(x, z);
                float hx = height(x + 0.5f, z) - height(x - 0.5f, z), hz = height(x, z + 0.5f) - height(x, z - 0.5f);
                _pos.Add(new Vector3(x, y, z));
                _nrm.Add(Vector3.Normalize(new Vector3(-hx, 1f, -hz)));
                _uv.Add(new Vector2(x, z) / tile);
                _col.Add(paint);
            }
        }
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int k = start + j * (nx + 1) + i;
                Tri(k, k + nx + 1, k + nx + 2, Vector3.UnitY);
                Tri(k, k + nx + 2, k + 1, Vector3.UnitY);
            }
        }
    }

    /// <summary>The finished mesh.</summary>
    public Mesh ToMesh(string name)
    {
        var indices = new int[_tri.Count + _groundTri.Count];
        _tri.CopyTo(indices);
        _groundTri.CopyTo(indices, _tri.Count);
        var mesh = new Mesh { Name = name, Vertices = _pos.ToArray(), Normals = _nrm.ToArray(), Uv = _uv.ToArray(), Colors = _col.ToArray(), Triangles = indices };
        mesh.SetShadowIndexCount(0, _tri.Count);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Adds a triangle, swapping two corners when its front would face away from <paramref name="normal"/>; a level
    /// face facing up no higher than <see cref="GroundFaceHeight"/> goes with the faces that cast no shadow.
    /// </summary>
    private void Tri(int a, int b, int c, Vector3 normal)
    {
        var ground = normal.Y > 0.999f && MathF.Max(_pos[a].Y, MathF.Max(_pos[b].Y, _pos[c].Y)) <= GroundFaceHeight
            && MathF.Min(_pos[a].Y, MathF.Min(_pos[b].Y, _pos[c].Y)) >= -GroundFaceHeight;
        var list = ground ? _groundTri : _tri;
        var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        list.Add(a);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            list.Add(b);
            list.Add(c);
        }
        else
        {
            list.Add(c);
            list.Add(b);
        }
    }
}
