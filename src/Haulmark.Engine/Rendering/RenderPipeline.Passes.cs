/*
 * Fills the RenderPass records a backend draws from, one builder for a camera or cube face and one
 * for flat drawing over the window. A camera pass is built in order: target size, viewport, view
 * and projection, the matrices derived from them, then lighting, fog and shadows copied from the
 * world and global settings. The shadow part comes from state that RenderShadows leaves behind, so
 * that must run earlier in the frame. Screen passes take no lighting at all.
 */
using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class RenderPipeline
{
    /// <summary>The pass of a camera rendering into <paramref name="target"/> (null: the window), or into one cube face.</summary>
    internal RenderPass CameraPass(World world, Camera cam, RenderTexture? target, int cubeFace)
    {
        var pass = default(RenderPass);
        pass.Target = target;
        pass.CubeFace = cubeFace;
        pass.TargetWidth = target?.Width ?? Backend.ScreenWidth;
        pass.TargetHeight = target?.Height ?? Backend.ScreenHeight;
        if (cubeFace >= 0)
        {
            pass.Viewport = new Rect(0, 0, pass.TargetWidth, pass.TargetHeight);
            pass.View = CubeFaceView(cam.Node.Position, (CubemapFace)cubeFace);
            // A 90° angle at aspect 1 gives a scale of 1 / tan 45° = 1, so neighbouring faces meet
            // exactly at their edges; the camera's own rotation, rectangle and field of view play
            // no part.
            pass.Projection = Projection.Perspective(90f, 1f, cam.NearClipPlane, cam.FarClipPlane);
        }
        else
        {
            var r = cam.Rect;
            float w = pass.TargetWidth, h = pass.TargetHeight;
            // Edges are rounded rather than sizes, so cameras sharing an edge leave no gap: at
            // 1001 px, one ending at 0.5 and one starting there both land on 500.
            pass.Viewport = Rect.MinMax(
                MathF.Round(Math.Clamp(r.X, 0f, 1f) * w), MathF.Round(Math.Clamp(r.Y, 0f, 1f) * h),
                MathF.Round(Math.Clamp(r.XMax, 0f, 1f) * w), MathF.Round(Math.Clamp(r.YMax, 0f, 1f) * h));
            pass.View = cam.WorldToCameraMatrix;
            // The camera's own matrix serves its own target or a custom projection; for another
            // target the aspect is taken from the rounded viewport, whose height counts as at
            // least 1 to avoid dividing by zero.
            pass.Projection = cam.HasCustomProjection || target == cam.TargetTexture
                ? cam.ProjectionMatrix
                : CameraProjection(cam, pass.Viewport.Width / MathF.Max(1f, pass.Viewport.Height));
        }
        pass.ViewProjection = pass.View * pass.Projection;
        Matrix4x4.Invert(pass.ViewProjection, out pass.InverseViewProjection);
        // Inverting the view gives the eye position for cube faces and ordinary views alike.
        Matrix4x4.Invert(pass.View, out var camToWorld);
        pass.CameraPosition = camToWorld.Translation;
        pass.Clear = cam.ClearFlags;
        pass.Background = cam.BackgroundColor;
        // Cube faces are laid out for direction lookups, which mirrors them relative to a normal view.
        pass.InvertCulling = Graphics.InvertCulling ^ (cubeFace >= 0);
        SetEnvironment(world, ref pass);
        // Must follow SetEnvironment, which would otherwise put the shadow map back.
        if (!cam.ReceiveShadows)
        {
            pass.ShadowMap = null;
            pass.ShadowParams = Vector4.Zero;
        }
        return pass;
    }

    /// <summary>A 2D pass over the whole window (UI, overlay).</summary>
    internal RenderPass ScreenPass(World world)
    {
        var pass = default(RenderPass);
        // The default 0 would mean the first cube face.
        pass.CubeFace = -1;
        pass.TargetWidth = Backend.ScreenWidth;
        pass.TargetHeight = Backend.ScreenHeight;
        pass.Viewport = new Rect(0, 0, pass.TargetWidth, pass.TargetHeight);
        pass.Clear = CameraClearFlags.Nothing;
        pass.ScreenSpace = true;
        pass.View = Matrix4x4.Identity;
        // At 800 × 600, pixel (0, 0) maps to (−1, 1) and (800, 600) to (1, −1).
        pass.Projection = Projection.ScreenToClip(pass.TargetWidth, pass.TargetHeight);
        pass.ViewProjection = pass.Projection;
        Matrix4x4.Invert(pass.ViewProjection, out pass.InverseViewProjection);
        pass.Time = (float)world.Time.Seconds;
        return pass;
    }

    private static Matrix4x4 CameraProjection(Camera cam, float aspect) => cam.Orthographic
        ? Projection.Orthographic(cam.OrthographicSize, aspect, cam.NearClipPlane, cam.FarClipPlane)
        : Projection.Perspective(cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);

    private void SetEnvironment(World world, ref RenderPass pass)
    {
        var sun = FindSun(world);
        if (sun != null)
        {
            pass.SunDirection = sun.DirectionToLight;
            pass.SunColor = sun.Color * sun.Intensity;
        }
        else
        {
            pass.SunDirection = Vector3.UnitY;
            // Without a sun the colour is black, while the direction stays a valid unit vector.
            pass.SunColor = Color.Clear;
        }
        pass.Ambient = RenderSettings.AmbientLight;
        pass.FogColor = RenderSettings.FogColor;
        pass.FogParams = new Vector4(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance,
            RenderSettings.Fog ? (float)RenderSettings.FogMode : 0f);
        // Read for each pass, so a temporarily lowered count affects just the passes built
        // meanwhile.
        pass.PixelLights = QualitySettings.PixelLightCount > 0;
        pass.Time = (float)world.Time.Seconds;
        SetShadows(ref pass);
    }

    /// <summary>
    /// View of a cube face, laid out as OpenGL samples cube maps by direction: for direction r with major
    /// axis ma, the face's s and t coordinates are sc / |ma| and tc / |ma| (OpenGL's face table).
    /// </summary>
    internal static Matrix4x4 CubeFaceView(Vector3 position, CubemapFace face)
    {
        Vector3 s, t, ma;
        switch (face)
        {
            case CubemapFace.PositiveX: s = -Vector3.UnitZ; t = -Vector3.UnitY; ma = Vector3.UnitX; break;
            case CubemapFace.NegativeX: s = Vector3.UnitZ; t = -Vector3.UnitY; ma = -Vector3.UnitX; break;
            case CubemapFace.PositiveY: s = Vector3.UnitX; t = Vector3.UnitZ; ma = Vector3.UnitY; break;
            case CubemapFace.NegativeY: s = Vector3.UnitX; t = -Vector3.UnitZ; ma = -Vector3.UnitY; break;
            case CubemapFace.PositiveZ: s = Vector3.UnitX; t = -Vector3.UnitY; ma = Vector3.UnitZ; break;
            default: s = -Vector3.UnitX; t = -Vector3.UnitY; ma = -Vector3.UnitZ; break;
        }
        // Camera space: x = sc, y = tc, z = −ma (the face looks down −z).
        var z = -ma;
        // The axes fill the columns, so p * M yields their dot products. For PositiveX at the
        // origin, (5, 0, −5) becomes (5, 0, −5): x / −z = 1, the face's edge.
        return new Matrix4x4(
            s.X, t.X, z.X, 0,
            s.Y, t.Y, z.Y, 0,
            s.Z, t.Z, z.Z, 0,
            -Vector3.Dot(position, s), -Vector3.Dot(position, t), -Vector3.Dot(position, z), 1);
    }
}
