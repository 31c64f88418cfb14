/*
 * Checks the camera's conversions between world, clip, viewport and screen space. The tests build
 * the view-projection product by hand or call the camera's conversion methods, then compare with
 * known positions or convert back. Vec3Comparer gives the vector comparisons their tolerance,
 * since matrix products and inverses leave rounding errors.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class ProjectionTests
{
    [Theory]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 10, 30, 0)]
    [InlineData(false, -20, 200, 15)]
    [InlineData(true, 10, 30, 0)]
    public void Points_in_front_of_a_camera_project_inside_clip_space_with_depth_growing_with_distance(bool ortho, float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost();
        var cam = RenderTestScene.Camera("cam", new Vector3(3, 2, -5), new Vector3(pitch, yaw, roll));
        cam.Orthographic = ortho;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 400f;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var vp = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        // Starting at minus infinity lets the first distance pass the growing-depth check.
        var previous = float.NegativeInfinity;
        // The distances run from the near plane, 0.5, to just short of the far plane at 400, so
        // each point must fall inside the depth range.
        foreach (var d in new[] { 0.5f, 1f, 5f, 40f, 399f })
        {
            // The small offset to the right and up tests points off the view axis, yet has to stay
            // in the picture even at 0.5 m.
            var p = cam.Node.Position + cam.Node.Forward * d + cam.Node.Right * 0.2f + cam.Node.Up * 0.1f;
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            Assert.True(clip.W > 0);
            Assert.InRange(clip.X / clip.W, -1f, 1f);
            Assert.InRange(clip.Y / clip.W, -1f, 1f);
            var depth = clip.Z / clip.W;
            // The slack allows for rounding at the near plane, where the depth is −1.
            Assert.InRange(depth, -1.0001f, 1.0001f);
            Assert.True(depth > previous, $"depth {depth} at {d} m is not beyond {previous}");
            previous = depth;
        }
        // The near plane maps to −1 and the far plane to +1 (OpenGL clip space).
        var near = Vector4.Transform(new Vector4(cam.Node.Position + cam.Node.Forward * 0.5f, 1), vp);
        var far = Vector4.Transform(new Vector4(cam.Node.Position + cam.Node.Forward * 400f, 1), vp);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Camera_space_looks_down_minus_z_and_the_picture_is_not_mirrored()
    {
        using var host = new HeadlessHost();
        var cam = RenderTestScene.Camera("cam", new Vector3(1, 1, 1), new Vector3(0, 90, 0)); // looking along +x
        var view = cam.WorldToCameraMatrix;
        // Five metres ahead becomes z = −5 in camera space, whichever way the camera faces in the
        // world.
        Assert.Equal(new Vector3(0, 0, -5), Vector3.Transform(cam.Node.Position + cam.Node.Forward * 5, view), new Vec3Comparer());
        // Right of the camera shows right of centre, up shows above centre.
        var right = cam.WorldToViewportPoint(cam.Node.Position + cam.Node.Forward * 5 + cam.Node.Right);
        var up = cam.WorldToViewportPoint(cam.Node.Position + cam.Node.Forward * 5 + cam.Node.Up);
        Assert.True(right.X > 0.55f && MathF.Abs(right.Y - 0.5f) < 1e-4f, $"right maps to {right}");
        Assert.True(up.Y > 0.55f && MathF.Abs(up.X - 0.5f) < 1e-4f, $"up maps to {up}");
        // Viewport z is the distance along the view direction in world units, not the clip depth.
        Assert.Equal(5f, right.Z, 4);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 1, 1)]
    [InlineData(1920, 1080, 0.25f, 0.1f, 0.5f, 0.6f)]
    [InlineData(800, 600, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void Screen_and_viewport_points_round_trip_and_rays_pass_through_the_point(int w, int h, float rx, float ry, float rw, float rh)
    {
        using var host = new HeadlessHost();
        // The renderer's backend supplies the picture size that screen points are measured in, so
        // it is set before any conversion.
        host.World.Renderer = new RenderPipeline(new NullRenderBackend(w, h));
        var cam = RenderTestScene.Camera("cam", new Vector3(0, 4, -10), new Vector3(15, 10, 0));
        // A partial rect shifts and scales screen points, so the way back must undo both.
        cam.Rect = new Rect(rx, ry, rw, rh);
        var p = new Vector3(1.5f, 0.5f, 3f);
        var screen = cam.WorldToScreenPoint(p);
        // The screen point's z carries the distance; x and y alone would only fix a ray.
        Assert.Equal(p, cam.ScreenToWorldPoint(screen), new Vec3Comparer(1e-3f));
        Assert.Equal(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)), new Vec3Comparer(1e-3f));
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray's origin need not be the camera's position, so the point is projected onto the
        // ray to find the nearest place on it.
        var along = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
        // Screen y is measured from the top: the point above p is higher up, so its y is smaller.
        Assert.True(cam.WorldToScreenPoint(p + Vector3.UnitY).Y < screen.Y);
    }

    [Fact]
    public void Orthographic_sees_twice_its_size_in_height_and_the_aspect_times_that_in_width()
    {
        using var host = new HeadlessHost();
        var cam = RenderTestScene.Camera("map", new Vector3(0, 50, 0), new Vector3(90, 0, 0));
        cam.Orthographic = true;
        // The size is half the height: 20 up reaches the top edge, and with an aspect of 2, 20 × 2
        // = 40 to the side reaches the right edge, both at viewport 1.
        cam.OrthographicSize = 20;
        cam.Aspect = 2;
        var top = cam.WorldToViewportPoint(new Vector3(0, 0, 20)); // +z is up the picture when looking down
        var side = cam.WorldToViewportPoint(new Vector3(40, 0, 0));
        Assert.Equal(1f, top.Y, 4);
        Assert.Equal(1f, side.X, 4);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most the tolerance apart, measured as a distance
/// and not per component.
/// </summary>
internal sealed class Vec3Comparer(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance must share a hash code, and a constant is the simple way to
    /// ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
