using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The matrices of a planar reflection, as pure functions over the renderer's row-vector matrices (see
/// <see cref="Projection"/>): the reflection about a plane, and a projection whose near plane is tilted onto a given
/// plane (an oblique view frustum, after Lengyel), so that nothing on the far side of a mirror is drawn.
/// <para>A plane is (a, b, c, d) for a·x + b·y + c·z + d = 0 with (a, b, c) its unit normal.</para>
/// </summary>
public static class PlaneReflection
{
    /// <summary>
    /// The reflection about <paramref name="plane"/>: a point on the plane stays where it is, a point at distance
    /// s in front of it goes to distance s behind it. (The textbook matrix I − 2nnᵀ with translation −2dn, written
    /// for row vectors.)
    /// </summary>
    public static Matrix4x4 Matrix(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * d * x, -2f * d * y, -2f * d * z, 1f);
    }

    /// <summary>
    /// <paramref name="projection"/> with its near plane replaced by <paramref name="clipPlane"/>, a plane in camera
    /// space (camera looking down −z) whose positive side is kept: points on it map to depth −1, the far plane moves
    /// so that the frustum keeps as much depth precision as it can. The camera must lie on the plane's negative side.
    /// </summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out var inverse);
        // The corner of the frustum opposite the plane, in camera space.
        var q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        // The clip-space z row (this matrix's third column) becomes c minus the w row.
        var m = projection;
        m.M13 = c.X - projection.M14;
        m.M23 = c.Y - projection.M24;
        m.M33 = c.Z - projection.M34;
        m.M43 = c.W - projection.M44;
        return m;
    }
}
