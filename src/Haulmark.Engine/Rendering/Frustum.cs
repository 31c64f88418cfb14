using System.Numerics;

namespace Haulmark.Engine;

/// <summary>The six planes of a view-projection matrix, for culling boxes (planes point inwards).</summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of <paramref name="viewProjection"/> (row-vector matrix, OpenGL clip depth).</summary>
    public static Frustum FromMatrix(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Clip component j of p * M is p · (column j); inside means −w ≤ x, y, z ≤ w.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = c3 + c0,
            _right = c3 - c0,
            _bottom = c3 + c1,
            _top = c3 - c1,
            _near = c3 + c2,
            _far = c3 - c2,
        };
    }

    /// <summary>False only when the box lies entirely outside one plane (conservative).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, b.Center) + p.W + r >= 0f;
    }
}
