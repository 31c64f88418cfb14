using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The view and projection matrices of the renderer, as pure functions.
/// <para>Matrices are <see cref="System.Numerics"/> matrices for row vectors: a point p maps to p * M.
/// A formula written for column vectors (M · v) therefore reads transposed here: A × B becomes B * A,
/// and the "third row" of a textbook projection is this matrix's third column (M13, M23, M33, M43).</para>
/// <para>Camera space is the usual one: x right, y up, the camera looking down −z. Our world is left-handed
/// (z forward), so the world-to-camera matrix mirrors z; clip space is OpenGL's (depth −1 at the near plane,
/// +1 at the far plane).</para>
/// </summary>
public static class Projection
{
    /// <summary>Perspective projection; <paramref name="fieldOfView"/> is the vertical angle in degrees, planes in m.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>Orthographic projection; <paramref name="size"/> is half the visible height, m.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Off-centre orthographic projection of a box in camera space (x, y ranges and distances along −z).</summary>
    public static Matrix4x4 OrthographicOffCenter(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>World-to-camera matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 WorldToCamera(Vector3 position, Quaternion rotation)
    {
        var m = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        // Mirror z: our +z (forward) becomes camera-space −z.
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M33 = -m.M33;
        m.M43 = -m.M43;
        return m;
    }

    /// <summary>Screen-space matrix: pixels (origin top-left, y down) of a <paramref name="width"/> × <paramref name="height"/> target to clip space.</summary>
    public static Matrix4x4 ScreenToClip(float width, float height)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / width;
        m.M22 = -2f / height;
        m.M41 = -1f;
        m.M42 = 1f;
        return m;
    }

    /// <summary>Lifts a 2D affine transform (row vectors) into a 4×4 matrix acting on x and y.</summary>
    public static Matrix4x4 From2D(in Matrix3x2 t)
    {
        var m = Matrix4x4.Identity;
        m.M11 = t.M11;
        m.M12 = t.M12;
        m.M21 = t.M21;
        m.M22 = t.M22;
        m.M41 = t.M31;
        m.M42 = t.M32;
        return m;
    }
}
