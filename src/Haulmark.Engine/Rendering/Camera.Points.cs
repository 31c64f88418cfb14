using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class Camera
{
    /// <summary>World point to viewport (x, y in 0…1 from the bottom-left; z = distance in front, m).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = WorldToCameraMatrix;
        var eye = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(eye, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -eye.Z);
    }

    /// <summary>World point to screen pixels (origin top-left; z = distance in front, m).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Viewport point (z = distance in front, m) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        NearMid(new Vector2(viewport.X, viewport.Y), out var n, out var m);
        float dn = -n.Z, dm = -m.Z;
        var t = MathF.Abs(dm - dn) > 1e-12f ? (viewport.Z - dn) / (dm - dn) : 0f;
        return Vector3.Transform(n + (m - n) * t, CameraToWorldMatrix);
    }

    /// <summary>Screen point (pixels, origin top-left; z = distance, m) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Screen pixels (origin top-left) to viewport (origin bottom-left); z is passed through.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var px = PixelRect;
        float h = TargetHeight;
        var yUp = h - screen.Y;
        return new Vector3(
            px.Width > 0 ? (screen.X - px.X) / px.Width : 0f,
            px.Height > 0 ? (yUp - px.Y) / px.Height : 0f,
            screen.Z);
    }

    /// <summary>Viewport (origin bottom-left) to screen pixels (origin top-left); z is passed through.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var px = PixelRect;
        float h = TargetHeight;
        return new Vector3(px.X + viewport.X * px.Width, h - (px.Y + viewport.Y * px.Height), viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>The ray from the near plane through a viewport point (0…1, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        NearMid(viewport, out var n, out var m);
        var toWorld = CameraToWorldMatrix;
        var origin = Vector3.Transform(n, toWorld);
        return new Ray(origin, Vector3.Transform(m, toWorld) - origin);
    }

    /// <summary>
    /// Camera-space points on the line through a viewport point: on the near plane (clip depth −1) and at clip
    /// depth 0. Both are well conditioned, unlike the far plane, whose depth float rounding blurs.
    /// </summary>
    private void NearMid(Vector2 viewport, out Vector3 near, out Vector3 mid)
    {
        Matrix4x4.Invert(ProjectionMatrix, out var invProj);
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        var n = Vector4.Transform(new Vector4(x, y, -1f, 1f), invProj);
        var m = Vector4.Transform(new Vector4(x, y, 0f, 1f), invProj);
        near = new Vector3(n.X, n.Y, n.Z) / n.W;
        mid = new Vector3(m.X, m.Y, m.Z) / m.W;
    }
}
