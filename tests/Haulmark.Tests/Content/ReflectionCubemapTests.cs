using Haulmark.Content.Textures;
using Haulmark.Engine;

namespace Haulmark.Tests.Content;

/// <summary>The paint's fixed surroundings, laid out as cube maps are sampled (rows from t = −1: up on the side faces).</summary>
public sealed class ReflectionCubemapTests
{
    private static bool IsSky(Color c) => c.B > c.R + 0.05f && c.B > 0.8f;

    private static bool IsStreet(Color c) => c.B < 0.4f && MathF.Abs(c.R - c.B) < 0.05f;

    [Fact]
    public void The_sky_is_overhead_the_street_below_and_the_skyline_round_the_horizon_on_every_side()
    {
        var cube = ReflectionCubemap.Create();
        int n = ReflectionCubemap.Size, mid = n / 2;
        Assert.True(IsSky(cube.Face(CubemapFace.PositiveY).GetPixel(mid, mid)));
        Assert.True(IsStreet(cube.Face(CubemapFace.NegativeY).GetPixel(mid, mid)));
        foreach (var side in new[] { CubemapFace.PositiveX, CubemapFace.NegativeX, CubemapFace.PositiveZ, CubemapFace.NegativeZ })
        {
            var face = cube.Face(side);
            Assert.True(IsSky(face.GetPixel(mid, 0)), $"{side}: top row {face.GetPixel(mid, 0)}");
            Assert.True(IsStreet(face.GetPixel(mid, n - 1)), $"{side}: bottom row {face.GetPixel(mid, n - 1)}");
            // Just above the horizon stand the blocks: neither sky nor street.
            var skyline = face.GetPixel(mid, mid - 2);
            Assert.False(IsSky(skyline) || IsStreet(skyline), $"{side}: skyline {skyline}");
        }
        Assert.Same(ReflectionCubemap.Shared, ReflectionCubemap.Shared);
    }
}
