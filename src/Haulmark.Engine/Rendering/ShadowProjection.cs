using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The light's matrices of one frame's sun shadow map (row-vector System.Numerics matrices, OpenGL clip depth).
/// </summary>
public readonly struct ShadowFit
{
    /// <summary>World to the light's clip space (what the shadow-caster pass draws with).</summary>
    public readonly Matrix4x4 ViewProjection;

    /// <summary>World to shadow-map coordinates: x, y the texture coordinates (0…1), z the depth the map stores (0…1).</summary>
    public readonly Matrix4x4 WorldToShadow;

    /// <summary>Edge of one shadow-map texel on the ground, m.</summary>
    public readonly float TexelSize;

    /// <summary>Centre of the covered sphere, world, m (on the snapped grid).</summary>
    public readonly Vector3 Center;

    /// <summary>Radius of the covered sphere, m.</summary>
    public readonly float Radius;

    public ShadowFit(in Matrix4x4 viewProjection, in Matrix4x4 worldToShadow, float texelSize, Vector3 center, float radius)
    {
        ViewProjection = viewProjection;
        WorldToShadow = worldToShadow;
        TexelSize = texelSize;
        Center = center;
        Radius = radius;
    }
}

/// <summary>
/// Fits a directional light's orthographic shadow map around the view: a sphere of fixed radius in front of the
/// camera (so the texel size never changes with the camera's turn), its centre snapped to whole texels in the
/// light's axes (so a moving camera does not make the shadows' edges crawl), and the depth range reaching
/// <see cref="CasterReach"/> further towards the sun, so tall casters outside the sphere still throw their shadow in.
/// </summary>
public static class ShadowProjection
{
    /// <summary>Default length of the view covered by the map, m (the sphere spans it from the camera forwards).</summary>
    public const float DefaultRange = 100f;

    /// <summary>How far beyond the sphere towards the sun casters are still drawn, m.</summary>
    public const float CasterReach = 120f;

    /// <summary>
    /// The map for a camera at <paramref name="cameraPosition"/> looking along <paramref name="cameraForward"/>,
    /// the sun towards <paramref name="toSun"/> (unit), covering <paramref name="range"/> metres of the view with a
    /// map of <paramref name="mapSize"/> texels a side.
    /// </summary>
    public static ShadowFit Fit(Vector3 cameraPosition, Vector3 cameraForward, Vector3 toSun, float range, int mapSize)
    {
        // A sphere from just behind the camera to `range` ahead: the chase view's near ground is wide, so it reaches
        // a little behind and well to the sides.
        var radius = range * 0.55f;
        var centre = cameraPosition + cameraForward * (range * 0.45f);

        // The light's axes: rays travel along f; right × up = forward as everywhere in the world.
        var f = Vector3.Normalize(-toSun);
        var hint = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(hint, f));
        var up = Vector3.Cross(f, right);

        // Snap the centre to whole texels across the light's view (along the rays it does not matter).
        var texel = 2f * radius / Math.Max(1, mapSize);
        var cx = MathF.Floor(Vector3.Dot(centre, right) / texel) * texel;
        var cy = MathF.Floor(Vector3.Dot(centre, up) / texel) * texel;
        var cz = Vector3.Dot(centre, f);

        // Light view with its origin at the world's: x = right, y = up, looking down −z along the rays.
        var view = new Matrix4x4(
            right.X, up.X, -f.X, 0,
            right.Y, up.Y, -f.Y, 0,
            right.Z, up.Z, -f.Z, 0,
            0, 0, 0, 1);
        var proj = Projection.OrthographicOffCenter(cx - radius, cx + radius, cy - radius, cy + radius,
            cz - radius - CasterReach, cz + radius);
        var viewProj = view * proj;
        // Clip (−1…1) to texture coordinates and stored depth (0…1).
        var toMap = new Matrix4x4(
            0.5f, 0, 0, 0,
            0, 0.5f, 0, 0,
            0, 0, 0.5f, 0,
            0.5f, 0.5f, 0.5f, 1);
        var snapped = right * cx + up * cy + f * cz;
        return new ShadowFit(viewProj, viewProj * toMap, texel, snapped, radius);
    }
}
