using System.Numerics;

namespace Haulmark.Engine.Raylib.Tests;

public sealed class MatrixBoundaryTests
{
    [Fact]
    public void Crossing_into_raylib_is_one_transpose_that_keeps_what_the_matrix_does_to_a_point()
    {
        // A known transform: scale 2, turn 90° about y (+z towards +x), move by (1, 2, 3).
        var engine = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 2, 3);
        var gl = GlMatrix.ToGl(engine);

        // Column-vector form: the translation is the last column.
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(gl.M14, gl.M24, gl.M34));
        Assert.Equal(new Vector4(0, 0, 0, 1), new Vector4(gl.M41, gl.M42, gl.M43, gl.M44));
        var p = new Vector4(0.5f, -1, 2, 1);
        var expected = Vector4.Transform(p, engine);
        var actual = GlMatrix.MultiplyColumn(gl, p);
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");
        // Forward (+z) of the turned frame is world +x.
        var forward = GlMatrix.MultiplyColumn(gl, new Vector4(0, 0, 1, 0));
        Assert.True(Vector4.Distance(new Vector4(2, 0, 0, 0), forward) < 1e-5f);
        // Exactly one transpose: crossing twice is the identity on the stored numbers.
        Assert.Equal(engine, GlMatrix.ToGl(gl));
    }
}
