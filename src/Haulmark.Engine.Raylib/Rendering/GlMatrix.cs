using System.Numerics;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// The one place where engine matrices cross into raylib / GLSL. The engine multiplies row vectors
/// (p' = p * M, translation in M41..M43); raylib and GLSL multiply column vectors (M · v) and read a
/// Matrix4x4 field by field as that column-vector matrix. Crossing is therefore exactly one transpose.
/// </summary>
internal static class GlMatrix
{
    /// <summary>The raylib / GLSL form of an engine matrix.</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 engine) => Matrix4x4.Transpose(engine);

    /// <summary>Applies a raylib-form matrix to a column vector, as the GPU does (used by tests of the boundary).</summary>
    public static Vector4 MultiplyColumn(in Matrix4x4 gl, Vector4 v) => new(
        gl.M11 * v.X + gl.M12 * v.Y + gl.M13 * v.Z + gl.M14 * v.W,
        gl.M21 * v.X + gl.M22 * v.Y + gl.M23 * v.Z + gl.M24 * v.W,
        gl.M31 * v.X + gl.M32 * v.Y + gl.M33 * v.Z + gl.M34 * v.W,
        gl.M41 * v.X + gl.M42 * v.Y + gl.M43 * v.Z + gl.M44 * v.W);
}
