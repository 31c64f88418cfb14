using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class ShadowProjectionTests
{
    private const int MapSize = 1024;

    private static Vector3 MapPoint(in ShadowFit fit, Vector3 world) => Vector3.Transform(world, fit.WorldToShadow);

    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        // camera position, camera forward, towards the sun
        { new Vector3(0, 3, -6), Vector3.Normalize(new Vector3(0, -0.3f, 1)), Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.3f)) },
        { new Vector3(120, 2, 340), Vector3.Normalize(new Vector3(1, -0.1f, 0.2f)), Vector3.Normalize(new Vector3(0.5f, 0.5f, 0.7f)) },
        // The sun straight overhead: the light's axes need another hint than world up.
        { new Vector3(-50, 10, 20), Vector3.UnitX, Vector3.UnitY },
        // A low evening sun behind the camera.
        { new Vector3(0, 1.5f, 0), Vector3.UnitZ, Vector3.Normalize(new Vector3(0, 0.15f, -1)) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_view_near_and_far_maps_inside_the_map_and_a_tall_caster_towards_the_sun_inside_its_depth(Vector3 cam, Vector3 forward, Vector3 toSun)
    {
        var fit = ShadowProjection.Fit(cam, forward, toSun, ShadowProjection.DefaultRange, MapSize);

        foreach (var ahead in new[] { 0f, 10f, 45f, 90f })
        {
            var p = MapPoint(fit, cam + forward * ahead);
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
            Assert.InRange(p.Z, 0f, 1f);
        }
        // The top of a building 80 m up the sun's rays from the focus still lands in the map's depth range,
        // nearer the light than the ground it shadows.
        var focus = cam + forward * 20f;
        var ground = MapPoint(fit, focus);
        var top = MapPoint(fit, focus + toSun * 80f);
        Assert.InRange(top.Z, 0f, 1f);
        Assert.True(top.Z < ground.Z);
        Assert.Equal(ground.X, top.X, 3);
        Assert.Equal(ground.Y, top.Y, 3);
        Assert.Equal(2f * fit.Radius / MapSize, fit.TexelSize, 5);
    }

    [Fact]
    public void Camera_moves_of_a_fraction_of_a_texel_move_a_world_point_in_the_map_by_whole_texels_only()
    {
        var toSun = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.3f));
        var forward = Vector3.Normalize(new Vector3(0.2f, -0.25f, 1));
        var cam = new Vector3(7.77f, 3f, -41.13f);
        var point = new Vector3(18f, 0f, -10f);
        var first = ShadowProjection.Fit(cam, forward, toSun, ShadowProjection.DefaultRange, MapSize);
        var baseline = MapPoint(first, point) * MapSize;

        // Creep along the road a twentieth of a texel at a time, one texel in all.
        var shifts = new HashSet<(float, float)>();
        for (var i = 1; i <= 20; i++)
        {
            var moved = cam + new Vector3(0.05f * first.TexelSize * i, 0, 0.03f * first.TexelSize * i);
            var shift = MapPoint(ShadowProjection.Fit(moved, forward, toSun, ShadowProjection.DefaultRange, MapSize), point) * MapSize - baseline;
            // No crawling edges: the map slides under the world by whole texels or not at all.
            Assert.Equal(MathF.Round(shift.X), shift.X, 2);
            Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
            shifts.Add((MathF.Round(shift.X), MathF.Round(shift.Y)));
        }
        Assert.Contains((0f, 0f), shifts);
        Assert.InRange(shifts.Count, 1, 4);
    }
}
