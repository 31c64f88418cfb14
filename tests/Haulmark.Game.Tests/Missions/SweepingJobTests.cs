using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sweeper;

namespace Haulmark.Game.Tests.Missions;

public class SweepingJobTests
{
    [Fact]
    public void The_sweeping_job_from_the_leaves_lying_at_load_to_the_last_job_done()
    {
        using var rig = new SweepRig();
        rig.Host.Frame();

        // Loaded: the leaves lie before the offer is read, the start point is marked, the meter waits.
        Assert.IsType<MissionSweeperTruck>(rig.Manager.currentMission);
        Assert.True(rig.Leaves.ActiveSelf);
        Assert.True(rig.Checkpoints[0].ActiveSelf);
        Assert.False(rig.Meter.ActiveSelf);

        // The pickup at the start: parked, black; the end point stays inactive and the marker where it was.
        rig.DriveInto(rig.Pickup, 0);
        Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
        Assert.Equal(MissionManager.FADE_START_MISSION, rig.Fader.targetFunction);
        Assert.False(rig.Checkpoints[1].ActiveSelf);
        Assert.Equal(SweepRig.CLEAN, rig.Job!.cleanCityMessage);
        Assert.Equal(SweepRig.DONE, rig.Job.endMissionMessage);
        rig.RunThroughFade();
        Assert.Equal(3, rig.Roster.indexOfSelectedCar);
        Assert.True(rig.Meter.ActiveSelf);
        Assert.Equal(8f, rig.Cleanliness.totalOfLeaves);
        Assert.Equal(SweepRig.CheckpointAt[0].X, rig.Marker.Position.X);
        Assert.Equal(MissionSweeperTruck.Stage.sweeping, rig.Job.stage);

        // The last leaf goes: within half a game second the meter reads 100 %, the end point is marked and the
        // clean-streets message stops the game.
        rig.AdvanceGame(1f);
        rig.Sweep(8);
        double swept = rig.World.Time.Seconds;
        rig.RunUntil(() => rig.Panel.ActiveSelf, "the clean-streets message");
        Assert.InRange(rig.World.Time.Seconds - swept, 0.0, CleanlinessController.INTERVAL + 0.05);
        Assert.Equal("Cleanliness at 100%", rig.MeterLabel.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), rig.MeterImage.Color);
        Assert.True(rig.Checkpoints[1].ActiveSelf);
        Assert.Equal(SweepRig.CheckpointAt[1].X, rig.Marker.Position.X);
        Assert.Equal(MissionManager.MESSAGE_TITLE, rig.Title.Text);
        Assert.Equal(SweepRig.CLEAN, rig.Body.Text);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.False(rig.Cleanliness.IsInvoking(CleanlinessController.UPDATE));
        rig.Manager.OnCloseButtonClicked();

        // The sweeper at the end point: leaves and meter hidden, stopped dead, back in the pickup, all jobs done.
        rig.Sweeper.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 4f);
        rig.DriveInto(rig.Sweeper, 1);
        Assert.False(rig.Leaves.ActiveSelf);
        Assert.False(rig.Meter.ActiveSelf);
        Assert.Equal(0, rig.Roster.indexOfSelectedCar);
        Assert.Equal(Vector3.Zero, rig.Sweeper.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(SweepRig.TITLE, rig.Title.Text);
        Assert.Equal(SweepRig.DONE, rig.Body.Text);
        Assert.Equal(3, Settings.GetInt(MissionManager.CURRENT_MISSION));
        Assert.Null(rig.Manager.currentMission);
    }

    public enum Effect
    {
        None,
        Start,
        Completed,
    }

    // Whatever the checkpoint: the pickup starts the job, the sweeper completes it, anything else leaves it waiting.
    [Theory]
    [InlineData(0, "PickUpHALDRO", Effect.Start)]
    [InlineData(1, "PickUpHALDRO", Effect.Start)]
    [InlineData(0, "TruckSweeper", Effect.Completed)]
    [InlineData(1, "TruckSweeper", Effect.Completed)]
    [InlineData(1, "TruckSand", Effect.None)]
    [InlineData(0, "Sweeper", Effect.None)]
    public void A_checkpoint_of_the_sweeping_job_reacts_to_the_pickup_and_the_sweeper_only(int index, string tag, Effect effect)
    {
        using var rig = new SweepRig();
        rig.Host.Frame();
        var cp = rig.Checkpoints[index];
        cp.SetActive(true);
        var probe = new Node("Probe") { LocalPosition = new Vector3(100f, 1f, 100f) };
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        new Node("C", probe) { Tag = tag }.AddComponent<BoxCollider>().Size = Vector3.One;
        rig.Host.Frame();

        rig.DriveInto(probe, index);

        Assert.Equal(effect != Effect.None, cp.IsDestroyed);
        Assert.Equal(effect == Effect.Start ? MissionManager.FADE_START_MISSION : null, rig.Fader.targetFunction);
        Assert.Equal(effect == Effect.Completed ? 3 : 2, Settings.GetInt(MissionManager.CURRENT_MISSION));
        Assert.Equal(effect == Effect.Completed, rig.Panel.ActiveSelf);
    }

    // The end text holds the clean-streets message and the closing message; a text without "#" serves as both.
    [Theory]
    [InlineData("Clean!#Done.", "Clean!", "Done.")]
    [InlineData("Clean!#Done.#Never shown.", "Clean!", "Done.")]
    [InlineData("No separator here.", "No separator here.", "No separator here.")]
    public void Starting_the_job_splits_its_end_text_at_the_first_separator(string endText, string clean, string closing)
    {
        using var rig = new SweepRig(leaves: 1, endText: endText);
        rig.StartSweeping();
        Assert.Equal(clean, rig.Job!.cleanCityMessage);
        Assert.Equal(closing, rig.Job.endMissionMessage);

        rig.Sweep(1);
        rig.RunUntil(() => rig.Panel.ActiveSelf, "the clean-streets message");
        Assert.Equal(clean, rig.Body.Text);
        rig.Manager.OnCloseButtonClicked();
        rig.DriveInto(rig.Sweeper, 1);
        Assert.Equal(closing, rig.Body.Text);
    }

    // Counted at activation, read from the leaves lying now: 1 − n/T in whole percent (halves to the even neighbour),
    // colour (n/T, c, 0, 1); more leaves than counted still reads 0 % in full red.
    [Theory]
    [InlineData(8, 3, "Cleanliness at 62%", 0.375f, 0.625f)]
    [InlineData(8, 5, "Cleanliness at 38%", 0.625f, 0.375f)]
    [InlineData(8, 8, "Cleanliness at 0%", 1f, 0f)]
    [InlineData(3, 1, "Cleanliness at 67%", 1f / 3f, 2f / 3f)]
    [InlineData(8, 10, "Cleanliness at 0%", 1f, 0f)]
    public void The_meter_shows_the_share_of_leaves_swept(int atActivation, int lying, string label, float red, float green)
    {
        using var rig = new SweepRig(leaves: atActivation);
        rig.StartSweeping();
        if (lying < atActivation) rig.Sweep(atActivation - lying);
        for (int i = atActivation; i < lying; i++) rig.Leaf(new Vector3(-60f, 0f, 10f * i));

        rig.Cleanliness.UpdateCleanliness();

        Assert.Equal(label, rig.MeterLabel.Text);
        var c = rig.MeterImage.Color;
        Assert.Equal(red, c.R, 5);
        Assert.Equal(green, c.G, 5);
        Assert.Equal(0f, c.B);
        Assert.Equal(1f, c.A);
        Assert.True(rig.Cleanliness.IsInvoking(CleanlinessController.UPDATE));
        Assert.False(rig.Checkpoints[1].ActiveSelf);
    }

    // A leaf below the city's floor or outside its bounds can never be swept: it counts as swept, so the job ends.
    [Theory]
    [InlineData(60f, -30f, 0f)]
    [InlineData(250f, 0f, 0f)]
    [InlineData(0f, 0f, -260f)]
    public void A_leaf_that_left_the_world_counts_as_swept(float x, float y, float z)
    {
        using var rig = new SweepRig(leaves: 2);
        rig.StartSweeping();
        rig.Sweep(1);
        rig.Leaves.GetChild(0).Position = new Vector3(x, y, z);

        rig.RunUntil(() => rig.Panel.ActiveSelf, "the clean-streets message");

        Assert.Equal(0, rig.Leaves.ChildCount);
        Assert.Equal("Cleanliness at 100%", rig.MeterLabel.Text);
        Assert.True(rig.Checkpoints[1].ActiveSelf);
        Assert.Contains(rig.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith(CleanlinessController.LOST_LEAF_LOG, StringComparison.Ordinal));
    }

    [Fact]
    public void The_sweeper_hands_out_its_intake_points_in_turn_starting_with_the_second()
    {
        using var rig = new SweepRig();
        rig.Host.Frame();
        var sweeper = SweeperController.Instance!;
        Assert.Same(rig.Sweeper, sweeper.Node);
        var handedOut = new Node?[5];
        for (int i = 0; i < handedOut.Length; i++) handedOut[i] = sweeper.GetPivotVaccum();
        Assert.Equal([rig.Pivots[1], rig.Pivots[0], rig.Pivots[1], rig.Pivots[0], rig.Pivots[1]], handedOut);

        sweeper.listOfPivotVaccum = [];
        Assert.Null(sweeper.GetPivotVaccum());
    }

    [Fact]
    public void The_intake_catches_a_leaf_once_and_other_colliders_never()
    {
        using var rig = new SweepRig(leaves: 1);
        rig.StartSweeping();
        var leaf = rig.Leaves.GetChild(0);
        var trigger = leaf.GetComponent<LeaveTrigger>()!;
        // The pickup's own colliders pass over it: nothing happens.
        rig.Pickup.Position = leaf.Position + new Vector3(0f, 0.5f, 0f);
        rig.Host.RunFrames(3);
        Assert.Null(trigger.target);

        // The sweeper's intake reaches it: it flies to the first point handed out, and stays with it after the
        // intake has left and come back.
        rig.Sweeper.GetComponent<Rigidbody>()!.IsKinematic = true;
        rig.Sweeper.Position = leaf.Position + new Vector3(0f, 0.3f, 1f);
        rig.Host.Frame();
        rig.Host.Frame();
        Assert.Same(rig.Pivots[1], trigger.target);
        rig.Sweeper.Position += new Vector3(0f, 0f, 20f);
        rig.Host.Frame();
        rig.Sweeper.Position = leaf.Position;
        rig.Host.Frame();
        Assert.Same(rig.Pivots[1], trigger.target);
        Assert.Equal(1, SweeperController.Instance!.indexOfPivotVaccum);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    public void A_flying_leaf_is_destroyed_as_soon_as_it_comes_within_three_metres_of_its_intake_point_however_small(float scale)
    {
        using var rig = new SweepRig(leaves: 1);
        rig.Host.Frame();
        var leaf = rig.Leaves.GetChild(0);
        leaf.LocalScale = new Vector3(scale);
        // An intake point 10 m straight ahead, the leaf flying at it.
        var point = new Node("Point") { Position = leaf.Position + new Vector3(0f, 0f, 10f) };
        var trigger = leaf.GetComponent<LeaveTrigger>()!;
        trigger.target = point;
        float step = trigger.speed * rig.World.Time.FixedDeltaTime;

        var distances = new List<float>();
        rig.Host.RunWhile(() =>
        {
            if (leaf.IsDestroyed) return false;
            distances.Add(Vector3.Distance(leaf.Position, point.Position));
            return true;
        }, 10_000);

        Assert.True(leaf.IsDestroyed);
        // Every frame it was still there it was 3 m or more away; it went in the step that brought it within 3 m.
        Assert.All(distances, d => Assert.True(d >= LeaveTrigger.CATCH_DISTANCE - 1e-4f, $"still there at {d} m"));
        Assert.InRange(Vector3.Distance(leaf.Position, point.Position), LeaveTrigger.CATCH_DISTANCE - step - 1e-4f, LeaveTrigger.CATCH_DISTANCE);
        // It shrank by 1 % per step on the way: (7 m at 0.08 m a step) 88 steps.
        int steps = (int)MathF.Ceiling((10f - LeaveTrigger.CATCH_DISTANCE) / step - 1e-3f);
        Assert.Equal(scale * MathF.Pow(LeaveTrigger.SHRINK, steps), leaf.LocalScale.X, scale * 1e-3f);
    }

    [Fact]
    public void Flying_leaves_and_the_meter_allocate_nothing_per_frame()
    {
        using var rig = new SweepRig(leaves: 6);
        rig.StartSweeping();
        // Four leaves fly at an intake point far away; the meter reads every half second.
        var point = new Node("FarPoint") { Position = new Vector3(60f, 0f, 1000f) };
        for (int i = 0; i < 4; i++) rig.Leaves.GetChild(i).GetComponent<LeaveTrigger>()!.target = point;
        // The least of three windows: the runtime's own one-off work (compiling hot methods again) lands in one of
        // them, while anything allocated per frame or per step would show in each.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.RunFrames(200);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(6, rig.Leaves.ChildCount);
        Assert.True(rig.Leaves.GetChild(0).LocalScale.X < 0.01f, "the leaves flew all the time");
        // Less than a byte a frame: nothing is allocated per frame or per step (the smallest object is 24 bytes).
        Assert.True(allocated < 200, $"{allocated} bytes in 200 frames");
    }
}
