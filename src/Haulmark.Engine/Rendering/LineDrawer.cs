using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Draws a polyline as a ribbon that faces the camera, its width going from <see cref="StartWidth"/> at the
/// first point to <see cref="EndWidth"/> at the last (m) and its vertex colour from <see cref="StartColor"/>
/// to <see cref="EndColor"/>. Points are in the node's local space unless <see cref="UseWorldSpace"/>.
/// The ribbon is rebuilt per camera into reused arrays (no allocation once the point count is stable).
/// </summary>
public sealed class LineDrawer : Renderer
{
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;
    private readonly Mesh _mesh = new() { Name = "Line" };
    private Vector3[] _v = [];
    private Color[] _c = [];
    private Vector3[] _n = [];
    private Vector2[] _uv = [];
    private int[] _t = [];

    /// <summary>Width at the first point, m.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point, m.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Vertex colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Vertex colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are world positions (true) or in the node's local space (false, the default).</summary>
    public bool UseWorldSpace { get; set; }

    /// <summary>Number of points (at least 0).</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            if (_points.Length < _count) Array.Resize(ref _points, _count);
        }
    }

    /// <summary>Sets point <paramref name="index"/>.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    /// <summary>Point <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Both colours at once.</summary>
    public Color Color
    {
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    /// <inheritdoc />
    public override Bounds WorldBounds
    {
        get
        {
            if (_count == 0) return new Bounds(Node.Position, Vector3.Zero);
            var m = Node.LocalToWorld;
            var first = ToWorld(_points[0], m);
            Vector3 min = first, max = first;
            for (var i = 1; i < _count; i++)
            {
                var p = ToWorld(_points[i], m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var pad = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            var b = default(Bounds);
            b.SetMinMax(min - pad, max + pad);
            return b;
        }
    }

    internal override bool HasContent => _count >= 2;

    internal override void Draw(RenderPipeline pipeline, in RenderPass pass)
    {
        Build(pass.CameraPosition);
        pipeline.DrawMesh(_mesh, 0, MaterialFor(0), Matrix4x4.Identity, pass);
    }

    private Vector3 ToWorld(Vector3 p, in Matrix4x4 m) => UseWorldSpace ? p : Vector3.Transform(p, m);

    /// <summary>Builds the ribbon in world space, facing <paramref name="eye"/>.</summary>
    internal void Build(Vector3 eye)
    {
        var nv = _count * 2;
        var nt = (_count - 1) * 6;
        if (_v.Length != nv)
        {
            _v = new Vector3[nv];
            _c = new Color[nv];
            _n = new Vector3[nv];
            _uv = new Vector2[nv];
        }
        if (_t.Length != nt) _t = new int[nt];
        var m = Node.LocalToWorld;
        for (var i = 0; i < _count; i++)
        {
            var p = ToWorld(_points[i], m);
            var prev = ToWorld(_points[Math.Max(0, i - 1)], m);
            var next = ToWorld(_points[Math.Min(_count - 1, i + 1)], m);
            var along = next - prev;
            var toEye = eye - p;
            var side = Vector3.Cross(along, toEye);
            var len = side.Length();
            side = len > 1e-9f ? side / len : Vector3.UnitX;
            var f = _count > 1 ? (float)i / (_count - 1) : 0f;
            var half = (StartWidth + (EndWidth - StartWidth) * f) * 0.5f;
            var col = Color.Lerp(StartColor, EndColor, f);
            var n = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            _v[2 * i] = p - side * half;
            _v[2 * i + 1] = p + side * half;
            _c[2 * i] = _c[2 * i + 1] = col;
            _n[2 * i] = _n[2 * i + 1] = n;
            _uv[2 * i] = new Vector2(0, f);
            _uv[2 * i + 1] = new Vector2(1, f);
        }
        for (var i = 0; i < _count - 1; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3, k = i * 6;
            // Wind each triangle so that its front faces the camera.
            var front = Vector3.Dot(Vector3.Cross(_v[c] - _v[a], _v[b] - _v[a]), eye - _v[a]) >= 0;
            _t[k] = a;
            _t[k + 1] = front ? c : b;
            _t[k + 2] = front ? b : c;
            _t[k + 3] = b;
            _t[k + 4] = front ? c : d;
            _t[k + 5] = front ? d : c;
        }
        _mesh.Vertices = _v;
        _mesh.Normals = _n;
        _mesh.Colors = _c;
        _mesh.Uv = _uv;
        _mesh.Triangles = _t;
    }
}
