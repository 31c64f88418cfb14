using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class PlaneReflectionTests
{
    private static float Side(Vector4 plane, Vector3 p) => Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), p) + plane.W;

    [Theory]
    [InlineData(0f, 0f, -1f, 5f)] // facing back along −z, 5 m ahead
    [InlineData(0.6f, 0f, -0.8f, -2f)]
    [InlineData(0.267f, 0.535f, -0.802f, 0.4f)]
    public void The_reflection_keeps_points_on_the_plane_and_sends_points_in_front_as_far_behind(float a, float b, float c, float d)
    {
        var plane = new Vector4(Vector3.Normalize(new Vector3(a, b, c)), d);
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var m = PlaneReflection.Matrix(plane);
        var onPlane = -plane.W * n + Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX + Vector3.UnitY)) * 3f;
        Assert.Equal(0f, Side(plane, onPlane), 4);
        Assert.Equal(onPlane, Vector3.Transform(onPlane, m), new Vec3Comparer(1e-4f));

        var front = onPlane + n * 2.5f + Vector3.Cross(n, Vector3.UnitY) * 0.7f;
        var image = Vector3.Transform(front, m);
        Assert.Equal(-2.5f, Side(plane, image), 4);
        // The image lies straight across the plane: only the part along the normal changes.
        Assert.Equal(front - n * 5f, image, new Vec3Comparer(1e-4f));
        Assert.Equal(front, Vector3.Transform(image, m), new Vec3Comparer(1e-4f));
        Assert.Equal(-1f, m.GetDeterminant(), 4); // it flips the winding
    }

    [Theory]
    [InlineData(false, 0f, 0f, -1f, -6f)] // a plane 6 m ahead, square to the view
    [InlineData(false, 0.3f, -0.2f, -0.93f, -4f)] // tilted
    [InlineData(false, -0.7f, 0f, -0.71f, -2f)] // steeply to the side, as a door mirror seen from the seat
    [InlineData(true, 0.2f, 0.5f, -0.84f, -10f)]
    public void The_oblique_projection_puts_its_near_plane_on_the_clip_plane_and_keeps_the_picture(bool ortho, float a, float b, float c, float d)
    {
        var projection = ortho ? Projection.Orthographic(20f, 1.5f, 0.3f, 300f) : Projection.Perspective(60f, 16f / 9f, 0.3f, 300f);
        // Camera space: the camera looks down −z; the kept side is the plane's positive side, away from the camera.
        var plane = new Vector4(Vector3.Normalize(new Vector3(a, b, c)), d);
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var oblique = PlaneReflection.ObliqueProjection(projection, plane);

        // Points of the plane in view: along rays through the middle and the corners of the picture.
        foreach (var ray in new[] { new Vector2(0, 0), new Vector2(0.4f, 0.3f), new Vector2(-0.5f, -0.6f) })
        {
            var onPlane = PointOnPlaneAlong(ray, ortho, n, plane.W);
            var clip = Vector4.Transform(new Vector4(onPlane, 1), oblique);
            Assert.Equal(-1f, clip.Z / clip.W, 3);
            // x, y and w are the original projection's: the picture does not move.
            var original = Vector4.Transform(new Vector4(onPlane, 1), projection);
            Assert.Equal(original.X, clip.X, 4);
            Assert.Equal(original.Y, clip.Y, 4);
            Assert.Equal(original.W, clip.W, 4);

            // Just past the plane is drawn (depth inside −1…1), just before it is clipped.
            var past = Vector4.Transform(new Vector4(onPlane + n * 0.5f, 1), oblique);
            var before = Vector4.Transform(new Vector4(onPlane - n * 0.5f, 1), oblique);
            Assert.InRange(past.Z / past.W, -1f, 1f);
            Assert.True(before.Z / before.W < -1f, $"a point before the plane has depth {before.Z / before.W}");
        }
    }

    /// <summary>The point where the view ray through <paramref name="ndc"/> (−1…1) meets the plane (n, w), in camera space.</summary>
    private static Vector3 PointOnPlaneAlong(Vector2 ndc, bool ortho, Vector3 n, float w)
    {
        Vector3 origin, dir;
        if (ortho)
        {
            origin = new Vector3(ndc.X * 30f, ndc.Y * 20f, 0f);
            dir = -Vector3.UnitZ;
        }
        else
        {
            float t = MathF.Tan(MathF.PI / 6f);
            origin = Vector3.Zero;
            dir = new Vector3(ndc.X * t * 16f / 9f, ndc.Y * t, -1f);
        }
        float s = -(Vector3.Dot(n, origin) + w) / Vector3.Dot(n, dir);
        Assert.True(s > 0f, "the plane must lie ahead of the camera along the ray");
        return origin + dir * s;
    }
}
