using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Builders of simple meshes for content code (boxes, planes, spheres, cylinders, quads), centred on the
/// local origin, with normals, tangents and texture coordinates; front faces point outwards.
/// </summary>
public static class ProceduralMesh
{
    /// <summary>A box of <paramref name="size"/> (m); each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder(24, 36);
        var h = size * 0.5f;
        Face(ref b, Vector3.UnitX, Vector3.UnitY, h);
        Face(ref b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(ref b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(ref b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(ref b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(ref b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.ToMesh("Box");
    }

    /// <summary>A horizontal plane facing +y, <paramref name="width"/> along x by <paramref name="depth"/> along z (m), in a grid of quads.</summary>
    public static Mesh Plane(float width, float depth, int segments = 1, float uvRepeat = 1f)
    {
        segments = Math.Max(1, segments);
        var n = segments + 1;
        var b = new Builder(n * n, segments * segments * 6);
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                float u = (float)i / segments, v = (float)j / segments;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v) * uvRepeat, new Vector4(1, 0, 0, 1));
            }
        }
        for (var j = 0; j < segments; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                // Seen from above (+y) with +z up the picture, +x is to the right: bottom-left, top-left, top-right, bottom-right.
                b.Quad(j * n + i, (j + 1) * n + i, (j + 1) * n + i + 1, j * n + i + 1);
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A vertical quad in the x-y plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new Builder(4, 6);
        float x = width * 0.5f, y = height * 0.5f;
        var t = new Vector4(1, 0, 0, 1);
        b.Vertex(new Vector3(-x, -y, 0), -Vector3.UnitZ, new Vector2(0, 0), t);
        b.Vertex(new Vector3(-x, y, 0), -Vector3.UnitZ, new Vector2(0, 1), t);
        b.Vertex(new Vector3(x, y, 0), -Vector3.UnitZ, new Vector2(1, 1), t);
        b.Vertex(new Vector3(x, -y, 0), -Vector3.UnitZ, new Vector2(1, 0), t);
        b.Quad(0, 1, 2, 3);
        return b.ToMesh("Quad");
    }

    /// <summary>A UV sphere of <paramref name="radius"/> (m).</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var tangent = new Vector4(MathF.Cos(phi), 0, -MathF.Sin(phi), 1);
                b.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings), tangent);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                b.QuadFacing(a, c, c + 1, a + 1);
            }
        }
        return b.ToMesh("Sphere");
    }

    /// <summary>A cylinder along y of <paramref name="radius"/> and <paramref name="height"/> (m), with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var b = new Builder((segments + 1) * 4 + 2, segments * 12);
        for (var s = 0; s <= segments; s++)
        {
            var phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            var t = new Vector4(MathF.Cos(phi), 0, -MathF.Sin(phi), 1);
            b.Vertex(new Vector3(n.X * radius, -h, n.Z * radius), n, new Vector2((float)s / segments, 0), t);
            b.Vertex(new Vector3(n.X * radius, h, n.Z * radius), n, new Vector2((float)s / segments, 1), t);
        }
        for (var s = 0; s < segments; s++) b.QuadFacing(2 * s, 2 * s + 1, 2 * s + 3, 2 * s + 2);
        Cap(ref b, radius, h, segments, 1);
        Cap(ref b, radius, -h, segments, -1);
        return b.ToMesh("Cylinder");
    }

    private static void Cap(ref Builder b, float radius, float y, int segments, int up)
    {
        var n = new Vector3(0, up, 0);
        var t = new Vector4(1, 0, 0, 1);
        var centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), t);
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var phi = 2f * MathF.PI * s / segments;
            float x = MathF.Sin(phi), z = MathF.Cos(phi);
            b.Vertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f), t);
        }
        for (var s = 0; s < segments; s++) b.TriangleFacing(centre, first + s, first + s + 1);
    }

    private static void Face(ref Builder b, Vector3 n, Vector3 up, Vector3 half)
    {
        // Seen from outside (looking along −n) with `up` upwards, the right-hand axis is n × up.
        var right = Vector3.Cross(n, up);
        var c = n * half;
        var u = right * half;
        var v = up * half;
        var t = new Vector4(right, 1);
        var i = b.Vertex(c - u - v, n, new Vector2(0, 0), t);
        b.Vertex(c - u + v, n, new Vector2(0, 1), t);
        b.Vertex(c + u + v, n, new Vector2(1, 1), t);
        b.Vertex(c + u - v, n, new Vector2(1, 0), t);
        b.Quad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>Growing vertex and index lists.</summary>
    private struct Builder
    {
        private readonly List<Vector3> _pos;
        private readonly List<Vector3> _nrm;
        private readonly List<Vector2> _uv;
        private readonly List<Vector4> _tan;
        private readonly List<int> _idx;

        public Builder(int vertices, int indices)
        {
            _pos = new List<Vector3>(vertices);
            _nrm = new List<Vector3>(vertices);
            _uv = new List<Vector2>(vertices);
            _tan = new List<Vector4>(vertices);
            _idx = new List<int>(indices);
        }

        public readonly int Count => _pos.Count;

        public readonly int Vertex(Vector3 p, Vector3 n, Vector2 uv, Vector4 t)
        {
            _pos.Add(p);
            _nrm.Add(n);
            _uv.Add(uv);
            _tan.Add(t);
            return _pos.Count - 1;
        }

        /// <summary>Adds two triangles for corners given clockwise as seen from the front.</summary>
        public readonly void Quad(int bl, int tl, int tr, int br)
        {
            _idx.Add(bl);
            _idx.Add(tl);
            _idx.Add(tr);
            _idx.Add(bl);
            _idx.Add(tr);
            _idx.Add(br);
        }

        /// <summary>Adds a quad whose triangles face along the averaged vertex normals, whatever the corner order.</summary>
        public readonly void QuadFacing(int a, int b, int c, int d)
        {
            TriangleFacing(a, b, c);
            TriangleFacing(a, c, d);
        }

        /// <summary>Adds a triangle, swapping its winding when it would face against its vertex normals.</summary>
        public readonly void TriangleFacing(int a, int b, int c)
        {
            var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            if (face.LengthSquared() < 1e-20f) return; // degenerate (sphere poles)
            var outward = _nrm[a] + _nrm[b] + _nrm[c];
            _idx.Add(a);
            if (Vector3.Dot(face, outward) >= 0)
            {
                _idx.Add(b);
                _idx.Add(c);
            }
            else
            {
                _idx.Add(c);
                _idx.Add(b);
            }
        }

        public readonly Mesh ToMesh(string name) => new()
        {
            Name = name,
            Vertices = _pos.ToArray(),
            Normals = _nrm.ToArray(),
            Uv = _uv.ToArray(),
            Tangents = _tan.ToArray(),
            Triangles = _idx.ToArray(),
        };
    }
}
