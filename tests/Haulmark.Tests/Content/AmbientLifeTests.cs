/*
 * Builds walkers, birds and single figures through AmbientLife and checks them on a headless host
 * whose frame step is 0.02 s. xUnit constructs the class anew for each test case, so the host and
 * the log sink are fresh each time and Dispose releases them. The walking and circling tests step
 * the host themselves, check positions after every frame, and gather waypoint indices, laps and
 * rounded limb angles to judge once the loop ends. The remaining tests look at allocations once
 * movement has settled, at the shared meshes, and at the arithmetic that sets a figure on its
 * loop.
 */
using System.Numerics;
using Haulmark.Content.Npc;
using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Tests.Content;

/// <summary>The ambient life a level builds from its sidewalk loops and bird circles, walking and flying on the headless host.</summary>
public sealed class AmbientLifeTests : IDisposable
{
    private readonly HeadlessHost host = new(0.02f);
    /// <summary>
    /// Attached before a test builds anything, so that messages logged while the life is being
    /// created also reach the closing checks for an empty log.
    /// </summary>
    private readonly MemoryLogSink log = MemoryLogSink.Attach();

    // A block's sidewalk, 30 × 20 m, walked anticlockwise seen from above.
    private static readonly Vector3[] Sidewalk = [new(0, 0, 0), new(30, 0, 0), new(30, 0, 20), new(0, 0, 20)];

    /// <summary>
    /// The fixed step matches the host's frame step, so fixed and frame updates advance together.
    /// </summary>
    public AmbientLifeTests() => host.World.Time.FixedDeltaTime = 0.02f;

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>Horizontal distance from <paramref name="p"/> to the loop through <paramref name="loop"/>.</summary>
    private static float DistanceToLoop(IReadOnlyList<Vector3> loop, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < loop.Count; i++)
        {
            // The remainder closes the loop: with four corners, i = 3 joins corner 3 back to
            // corner 0. Height is dropped.
            Vector2 a = new(loop[i].X, loop[i].Z), b = new(loop[(i + 1) % loop.Count].X, loop[(i + 1) % loop.Count].Z), q = new(p.X, p.Z);
            // Projects the point on the edge and clamps it to the edge's ends. For (35, 0, 0)
            // against the first sidewalk edge, t is 1050 / 900, clamped to 1, which gives 5 m from
            // the corner. Neighbouring corners must differ, or the division is 0 / 0.
            var t = Math.Clamp(Vector2.Dot(q - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + (b - a) * t));
        }
        return best;
    }

    [Fact]
    public void Pedestrians_walk_their_sidewalk_both_ways_keeping_right_swing_their_legs_and_wait_at_the_chosen_corners()
    {
        var life = new AmbientLife(seed: 4);
        var root = new Node("AmbientLife");
        var walkers = life.Pedestrians(root, "BlockA", Sidewalk, count: 6, pauseAt: [2]);

        Assert.Equal(6, walkers.Count);
        Assert.Equal(3, walkers.Count(w => w.npcPath!.Node.Name == "BlockAPathBack"));
        // Keeping 0.4 m to the right: anticlockwise that is outside the block, the other way inside.
        Assert.Equal(new Vector3(-0.4f, 0, -0.4f), walkers[0].npcPath!.listOfWayPoint[0].Node.Position);
        Assert.True(walkers[0].npcPath!.listOfWayPoint[2].isPausePoint);
        Assert.All(walkers, w => Assert.Same(life.Material, w.Node.FindChild("Figure/Body")!.GetComponent<MeshRenderer>()!.SharedMaterial));

        // Seeded with the first target, because the loop below records an index only after a frame
        // has run and a walker may have moved on by then.
        var targets = walkers.Select(w => new HashSet<int> { w.wayPointIndex }).ToArray();
        var leg = walkers[0].Node.FindChild("Figure/LegLeft")!;
        var legAngles = new HashSet<int>();
        var waited = new bool[walkers.Count];
        // 5000 frames of 0.02 s make 100 s for a loop of 100 m.
        for (var frame = 0; frame < 50 * 100; frame++)
        {
            host.Frame();
            for (var i = 0; i < walkers.Count; i++)
            {
                var w = walkers[i];
                targets[i].Add(w.wayPointIndex);
                waited[i] |= w.stopMove;
                // At a corner the 0.4 m offset on both axes already puts a walker about 0.57 m
                // from the loop, so the limit leaves some 0.43 m for turning.
                Assert.True(DistanceToLoop(Sidewalk, w.Node.Position) < 1.0f, $"{w.Name} left its sidewalk at {w.Node.Position}");
                Assert.True(MathF.Abs(w.Node.Position.Y) < 1e-3f);
            }
            // Rounding to whole numbers makes the set count distinct leg positions instead of
            // frames; a leg that hung still would leave a single entry.
            legAngles.Add((int)MathF.Round(MathEx.AngleBetween(Quaternion.Identity, leg.LocalRotation)));
        }

        // Every walker has to aim at all four corners, but a single walker seen waiting is enough
        // for the next check.
        Assert.All(targets, t => Assert.Equal(4, t.Count));
        Assert.Contains(true, waited);
        Assert.True(legAngles.Count > 20, "the legs swing");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Birds_circle_their_centre_at_its_height_beating_their_wings()
    {
        var life = new AmbientLife(seed: 9);
        var centre = new Vector3(40, 22, -10);
        var birds = life.Birds(null, "Flock", centre, radius: 30f, count: 5);

        Assert.Equal(5, birds.Count);
        var wing = birds[0].Node.FindChild("Figure/WingLeft")!;
        var start = birds.Select(b => b.Node.Position).ToArray();
        var wingAngles = new HashSet<int>();
        var laps = new int[birds.Count];
        var last = birds.Select(b => b.wayPointIndex).ToArray();
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            host.Frame();
            for (var i = 0; i < birds.Count; i++)
            {
                var p = birds[i].Node.Position;
                var r = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
                Assert.InRange(r, 24f, 34f);
                Assert.InRange(p.Y, centre.Y - 1.5f, centre.Y + 1.5f);
                // A lap counts on the frame in which the target changes to waypoint 0, so the
                // sequence 3, 0, 0, 1 adds one. A bird that starts out aiming at 0 is not counted
                // until it comes back to it.
                if (birds[i].wayPointIndex == 0 && last[i] != 0) laps[i]++;
                last[i] = birds[i].wayPointIndex;
            }
            wingAngles.Add((int)MathF.Round(MathEx.AngleBetween(Quaternion.Identity, wing.LocalRotation)));
        }

        // 60 s at 6–8.5 m/s round a 188 m circle: two laps or more each.
        Assert.All(laps, l => Assert.InRange(l, 2, 3));
        Assert.True(wingAngles.Count > 20, "the wings beat");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Walking_and_flying_with_swinging_limbs_allocates_nothing()
    {
        var life = new AmbientLife(seed: 5);
        life.Pedestrians(null, "BlockA", Sidewalk, count: 4, pauseAt: [1, 3]);
        life.Birds(null, "Flock", new Vector3(10, 20, 10), radius: 15f, count: 3);
        // Lets the figures move for 5 s first, so that one-time allocations at start-up fall
        // outside the measurement.
        host.Advance(5.0);

        Assert.Equal(0, Allocations.SteadyState(() => host.RunFrames(300)));
    }

    [Fact]
    public void The_figures_share_their_meshes_and_colour_every_piece_from_the_middle_of_a_palette_texel()
    {
        var life = new AmbientLife(seed: 2);
        var a = life.Pedestrian(null, "A", Vector3.Zero);
        var b = life.Pedestrian(null, "B", Vector3.One);
        Mesh Leg(Node n, string side) => n.FindChild("Figure/" + side)!.GetComponent<MeshHolder>()!.Mesh!;
        Assert.Same(Leg(a, "LegLeft"), Leg(a, "LegRight"));

        foreach (var mesh in new[] { Leg(a, "LegLeft"), a.FindChild("Figure/Body")!.GetComponent<MeshHolder>()!.Mesh!, Leg(b, "LegLeft") })
        {
            // A texel's middle lies at (k + 0.5) / size, so scaling by the size and keeping the
            // fraction gives 0.5. With 8 texels, for example, u = 0.3125 becomes 2.5 and leaves
            // 0.5.
            Assert.All(mesh.Uv, uv => Assert.Equal(0.5f, uv.X * AmbientMeshes.PaletteSize % 1f, 4));
            Assert.True(mesh.Bounds.Size.Y > 0.8f);
        }
        // From the hips to the ground; the body reaches head height.
        Assert.Equal(-AmbientMeshes.HipHeight, Leg(a, "LegLeft").Bounds.Min.Y, 4);
        Assert.InRange(a.FindChild("Figure/Body")!.GetComponent<MeshHolder>()!.Mesh!.Bounds.Max.Y, 1.7f, 1.85f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 30f, 20f)]
    [InlineData(0.125f, 12.5f, 0f)]
    [InlineData(0.9f, 0f, 10f)]
    public void Place_finds_the_point_a_fraction_round_the_loop_and_the_waypoint_after_it(float at, float x, float z)
    {
        AmbientLife.Place(Sidewalk, at, out var p, out var next);
        Vector3 expected = new(x, 0, z);
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"{p}");
        // The fraction is of the 100 m perimeter: 0.9 is 90 m, 10 m into the closing edge, so the
        // next waypoint wraps to 0. A point exactly on a corner counts as the end of the edge
        // before it, so 0.5 gives corner 2 itself, while 0 begins the first edge and gives 1.
        Assert.Equal(at >= 0.9f ? 0 : at >= 0.5f ? 2 : 1, next);
    }
}
