/*
 * Checks the triangle casts in CastMath against one fixed right triangle with legs of 2 m, using
 * plain numbers and no physics world. Rows from SphereCases feed SweptSphereAgainstATriangle,
 * which compares hit or miss, travel distance, touched point and normal with values worked out by
 * hand. The ray test then shoots at the same triangle from above and below. A hit is expected only
 * on the side that the winding A, B, C faces.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Dynamics;

[Collection(PhysicsCollection.Name)]
public sealed class CastMathTests
{
    // A triangle on y = 0 facing up: (b − a) × (c − a) = (0, 4, 0).
    private static readonly Vector3 A = Vector3.Zero;
    private static readonly Vector3 B = new(0, 0, 2);
    private static readonly Vector3 C = new(2, 0, 0);

    public static TheoryData<string, Vector3, Vector3, float, float, float?, Vector3> SphereCases()
    {
        var down = -Vector3.UnitY;
        // A null distance marks an expected miss. On a corner or edge the distance follows from
        // Pythagoras: the corner row passes A at 0.3 and 0.2 m, so the centre stops sqrt(0.25 −
        // 0.13) ≈ 0.346 m above it and t ≈ 2.654. A start nearer than the radius (0.3 < 0.5) is a
        // miss, and so is a hit that needs 2.5 m when maxT is 2.
        return new TheoryData<string, Vector3, Vector3, float, float, float?, Vector3>
        {
            { "face", new Vector3(0.5f, 3, 0.5f), down, 0.5f, 10f, 2.5f, new Vector3(0.5f, 0, 0.5f) },
            // 0.4/√2 m outside the long edge: touches it sqrt(0.25 − 0.08) above.
            { "edge", new Vector3(1.2f, 3, 1.2f), down, 0.5f, 10f, 3f - MathF.Sqrt(0.17f), new Vector3(1, 0, 1) },
            { "corner", new Vector3(-0.3f, 3, -0.2f), down, 0.5f, 10f, 3f - MathF.Sqrt(0.12f), Vector3.Zero },
            { "sideways onto the edge", new Vector3(-2f, 0.2f, 1f), Vector3.UnitX, 0.5f, 10f, 2f - MathF.Sqrt(0.25f - 0.04f), new Vector3(0, 0, 1) },
            { "beside it", new Vector3(3, 3, 3), down, 0.5f, 10f, null, default },
            { "from behind", new Vector3(0.5f, -3, 0.5f), Vector3.UnitY, 0.5f, 10f, null, default },
            { "overlapping at the start", new Vector3(0.5f, 0.3f, 0.5f), down, 0.5f, 10f, null, default },
            { "out of reach", new Vector3(0.5f, 3, 0.5f), down, 0.5f, 2f, null, default },
        };
    }

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void SweptSphereAgainstATriangle(string name, Vector3 origin, Vector3 direction, float radius, float maxT, float? expected, Vector3 expectedPoint)
    {
        var hit = CastMath.SphereTriangle(origin, direction, radius, A, B, C, maxT, out var t, out var point, out var normal);

        Assert.True(expected.HasValue == hit, name);
        // After a miss the out values carry no expectation, so they are not compared.
        if (!hit) return;
        Assert.Equal(expected!.Value, t, 4);
        Assert.True(Vector3.Distance(expectedPoint, point) < 1e-4f, $"{name}: point {point}");
        // The normal points from the touched point to the sphere's centre.
        var centre = origin + direction * t;
        Assert.True(Vector3.Distance(Vector3.Normalize(centre - point), normal) < 1e-3f, $"{name}: normal {normal}");
    }

    [Theory]
    [InlineData(0f, 0f, true)]      // a corner
    [InlineData(1f, 1f, true)]      // the long edge
    [InlineData(0.5f, 0f, true)]    // a short edge
    [InlineData(1.01f, 1.01f, false)]
    [InlineData(-0.01f, 0.5f, false)]
    public void RaysHitTheFrontIncludingEdgesAndCorners(float x, float z, bool expected)
    {
        Assert.Equal(expected, CastMath.RayTriangle(new Vector3(x, 2, z), -Vector3.UnitY, A, B, C, 10f, out var t, out var n));
        if (expected)
        {
            Assert.Equal(2f, t, 5);
            Assert.Equal(Vector3.UnitY, n);
        }
        Assert.False(CastMath.RayTriangle(new Vector3(x, -2, z), Vector3.UnitY, A, B, C, 10f, out _, out _), "the back is not hit");
    }
}
