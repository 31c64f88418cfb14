/*
 * Checks how NPCPathFollow walks a loop of waypoints: arriving, pausing, turning, running
 * backwards and coping with an empty or absent path. Rig owns the host, the log and one path; its
 * Follower method adds walkers to that path, and the tests then run frames and read wayPointIndex,
 * stopMove and the position. The pause state lives on the waypoints, so walkers of the same rig
 * affect one another through alreadyStopHere. A wait is served when the pause point becomes the
 * target, not on reaching it.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Npc;

public sealed class NPCPathFollowTests
{
    private const float STEP = 0.02f;

    /// <summary>A loop path on the headless host, one 0.02 s physics step per frame.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(STEP);
        public readonly MemoryLogSink LogLines = MemoryLogSink.Attach();
        public readonly NPCPath Path;

        public Rig(params Vector3[] points)
        {
            Host.World.Time.FixedDeltaTime = STEP;
            var pathNode = new Node("SidewalkPath");
            Path = pathNode.AddComponent<NPCPath>();
            // Without points this is an empty array rather than null, a case the test without
            // waypoints relies on.
            Path.listOfWayPoint = new WayPoint[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var n = new Node("Point" + i, pathNode) { Position = points[i] };
                // The marker the level editor would show.
                n.AddComponent<MeshRenderer>();
                Path.listOfWayPoint[i] = n.AddComponent<WayPoint>();
            }
        }

        public WayPoint this[int i] => Path.listOfWayPoint[i];

        public NPCPathFollow Follower(Vector3 at, float speed = 2f, bool reverse = false, bool smooth = false, float radius = 0.3f, int index = 0)
        {
            var node = new Node("Walker") { Position = at };
            // Inactive until the fields are set, so that the follower wakes with this path,
            // direction and index instead of its defaults.
            node.SetActive(false);
            var f = node.AddComponent<NPCPathFollow>();
            f.npcPath = Path;
            f.speed = speed;
            f.reverse = reverse;
            f.smooth = smooth;
            f.rotationSpeed = 3f;
            f.wayPointArrivedDistance = radius;
            f.wayPointIndex = index;
            node.SetActive(true);
            return f;
        }

        public void Dispose()
        {
            LogLines.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// A square with 10 m sides, so a lap is 40 m; in index order it runs along +Z, +X, -Z and back
    /// along -X.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0)];

    [Fact]
    public void A_follower_whose_first_target_is_a_pause_point_waits_at_its_start_then_walks()
    {
        using var rig = new Rig(new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        rig[0].isPausePoint = true;
        rig[0].pauseTime = 1f;
        var f = rig.Follower(Vector3.Zero);

        rig.Host.Advance(0.9);
        Assert.True(f.stopMove);
        Assert.True(rig[0].alreadyStopHere);
        Assert.Equal(Vector3.Zero, f.Node.Position);

        // The 1 s wait ends about 0.1 s before this does, which at 2 m/s is roughly 0.2 m of
        // walking.
        rig.Host.Advance(0.2);
        Assert.False(f.stopMove);
        Assert.True(f.Node.Position.Z > 0.1f, "walks on");
        Assert.False(rig[0].GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Two_followers_share_the_pause_flags_until_the_first_re_arms_the_point()
    {
        // The square is copied with a spread; the waypoints are new for each rig, so pause flags
        // do not carry over between tests.
        using var rig = new Rig([.. Square]);
        rig[1].isPausePoint = true;
        rig[1].pauseTime = 1f;
        // The first takes the wait before the pause point; the second, one step behind, finds it taken.
        var first = rig.Follower(new Vector3(0, 0, 0.5f), index: 1);
        var second = rig.Follower(new Vector3(0, 0, 0.2f), index: 1);

        rig.Host.Advance(0.5);
        Assert.True(first.stopMove);
        Assert.False(second.stopMove);
        // Half a second at 2 m/s takes it from 0.2 m to about 1.2 m, past the first, which still
        // waits at 0.5 m.
        Assert.True(second.Node.Position.Z > 1f);

        // The first reaches the pause point and drives on: arriving there re-arms the point before it, not this one.
        Assert.True(rig.Host.RunWhile(() => first.wayPointIndex != 2, 1000));
        // The second did not wait, so it is some 0.85 s ahead: the 1 s wait less the 0.3 m it
        // started behind. That is still far short of waypoint 2, so neither walker has re-armed
        // the point yet.
        Assert.True(rig[1].alreadyStopHere);
        // Reaching the next waypoint re-arms it for the next lap.
        Assert.True(rig.Host.RunWhile(() => first.wayPointIndex != 3, 1000));
        Assert.False(rig[1].alreadyStopHere);
        Assert.Empty(rig.LogLines.Entries);
    }

    [Fact]
    public void A_waypoint_inside_the_arrival_radius_of_the_previous_one_is_reached_in_the_next_step()
    {
        using var rig = new Rig(new Vector3(0, 0, 5), new Vector3(0, 0, 5.3f), new Vector3(0, 0, 20));
        var f = rig.Follower(new Vector3(0, 0, 4.8f), speed: 1f, radius: 0.5f);

        // From z = 4.8 the first waypoint is 0.2 m away and the second about 0.5 m, so both lie
        // within the radius after a 0.02 m step. Still, a step moves the index on by one, not by
        // two.
        rig.Host.Frame();
        Assert.Equal(1, f.wayPointIndex);
        rig.Host.Frame();
        Assert.Equal(2, f.wayPointIndex);
    }

    /// <summary>
    /// Eight targets make two laps. Waypoint 2 is the target twice in either direction, hence two
    /// pauses.
    /// </summary>
    [Theory]
    [InlineData(false, "1 2 3 0 1 2 3 0")]
    [InlineData(true, "3 2 1 0 3 2 1 0")]
    public void The_loop_visits_every_waypoint_once_a_lap_and_takes_each_pause_once_a_lap(bool reverse, string targets)
    {
        using var rig = new Rig([.. Square]);
        rig[2].isPausePoint = true;
        rig[2].pauseTime = 0.5f;
        // Forward it starts walking to waypoint 1; backwards to the last.
        var f = rig.Follower(Vector3.Zero, speed: 4f, reverse: reverse, index: 1);
        rig.Host.Frame();
        // Reverse replaces the index passed in: the follower was given 1 but heads for the last
        // waypoint, 3.
        Assert.Equal(reverse ? 3 : 1, f.wayPointIndex);

        var seen = new List<int> { f.wayPointIndex };
        var pauses = 0;
        var waiting = false;
        // The seven changes of target need about 70 m at 4 m/s and two waits of 0.5 s, under 20 s
        // in all. The limit of 3000 frames, 60 s, only stops a follower that is stuck.
        for (var frame = 0; frame < 3000 && seen.Count < 8; frame++)
        {
            rig.Host.Frame();
            if (f.wayPointIndex != seen[^1]) seen.Add(f.wayPointIndex);
            // Counts the moment a wait begins; a wait of 0.5 s lasts about 25 frames and must
            // count once.
            if (f.stopMove && !waiting) pauses++;
            waiting = f.stopMove;
        }

        Assert.Equal(targets, string.Join(" ", seen));
        Assert.Equal(2, pauses);
    }

    [Fact]
    public void Turning_is_gradual_with_smooth_and_at_once_without()
    {
        using var rig = new Rig(new Vector3(10, 0, 0));
        var smooth = rig.Follower(new Vector3(0, 0, 0), speed: 1f, smooth: true);
        var snap = rig.Follower(new Vector3(0, 0, 0), speed: 1f);

        rig.Host.Frame();

        var look = MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // One step covers STEP * rotationSpeed = 0.02 * 3 = 0.06 of the remaining turn, here about
        // 5.4 of 90 degrees.
        Near.SameRotation(MathEx.Slerp(Quaternion.Identity, look, STEP * 3f), smooth.Node.Rotation, 1e-5f);
        Near.SameRotation(look, snap.Node.Rotation, 1e-5f);
        // The step moves along the new forward axis.
        Near.Equal(new Vector3(STEP, 0, 0), snap.Node.Position, 1e-5f);
    }

    [Fact]
    public void A_follower_without_waypoints_stands_where_it_is()
    {
        using var rig = new Rig();
        // Reverse starts at the last waypoint, and an empty list has none, so this is the case
        // most likely to index out of range.
        var onEmpty = rig.Follower(new Vector3(1, 0, 1), reverse: true);
        var onNone = rig.Follower(new Vector3(2, 0, 2));
        onNone.npcPath = null;

        rig.Host.Advance(1.0);

        Assert.Equal(new Vector3(1, 0, 1), onEmpty.Node.Position);
        Assert.Equal(new Vector3(2, 0, 2), onNone.Node.Position);
        Assert.Empty(rig.LogLines.Entries);
    }

    [Fact]
    public void A_follower_switched_off_through_the_end_of_its_wait_walks_on_when_it_comes_back()
    {
        using var rig = new Rig(new Vector3(0, 0, 10), new Vector3(0, 0, 20));
        rig[0].isPausePoint = true;
        rig[0].pauseTime = 0.5f;
        var f = rig.Follower(Vector3.Zero);
        rig.Host.Frame();
        Assert.True(f.stopMove);

        f.Node.SetActive(false);
        rig.Host.Advance(1.0);
        f.Node.SetActive(true);
        // About 0.48 s of the wait was left when the follower was switched off. Had the wait stood
        // still meanwhile, hardly any of this half second would remain for walking, and the 0.5 m
        // below would not be reached.
        rig.Host.Advance(0.5);

        Assert.False(f.stopMove);
        Assert.True(f.Node.Position.Z > 0.5f);
    }

    [Fact]
    public void Walking_the_loop_allocates_nothing()
    {
        using var rig = new Rig([.. Square]);
        rig[2].isPausePoint = true;
        rig[2].pauseTime = 0.3f;
        var f = rig.Follower(Vector3.Zero, speed: 5f, smooth: true);
        var g = rig.Follower(new Vector3(10, 0, 10), speed: 4f, reverse: true);
        // At 5 and 4 m/s, 12 s is time for more than one 40 m lap, so work done only the first
        // time round falls outside the measurement.
        rig.Host.Advance(12.0);

        // Rounds of 8 s: two laps each, with their pauses.
        Assert.Equal(0, Allocations.SteadyState(() => rig.Host.RunFrames(400)));
        // The far corner of the square is about 14.1 m from the origin; the rest of the 20 m
        // leaves room for the wide corners of smooth turning.
        Assert.True(f.Node.Position.Length() < 20f && g.Node.Position.Length() < 20f, "stay on their loop");
    }
}
