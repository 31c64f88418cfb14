using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sand;

namespace Haulmark.Game.Tests.Missions;

public class SandJobTests
{
    public enum Effect
    {
        None,
        Start,
        AtSand,
        Completed,
    }

    // The trigger rules: which checkpoint, which collider tag, what the job does and whether the checkpoint goes.
    [Theory]
    [InlineData(0, "PickUpHALDRO", Effect.Start)]
    [InlineData(1, "PickUpHALDRO", Effect.Start)]
    [InlineData(2, "PickUpHALDRO", Effect.Start)]
    [InlineData(0, "TruckSand", Effect.None)]
    [InlineData(1, "TruckSand", Effect.AtSand)]
    [InlineData(2, "TruckSand", Effect.Completed)]
    [InlineData(1, "TruckBrick", Effect.None)]
    [InlineData(2, "Untagged", Effect.None)]
    public void A_checkpoint_passes_what_entered_it_to_the_sand_job_and_goes_only_when_a_rule_matched(int index, string tag, Effect effect)
    {
        using var rig = new MissionRig();
        rig.Host.Frame();
        var cp = rig.Checkpoints[index];
        cp.SetActive(true);
        // A probe body with three colliders of the tag, as a truck enters with all of them in one step.
        var probe = new Node("Probe") { LocalPosition = new Vector3(100f, 1f, 100f) };
        var body = probe.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        for (int i = 0; i < 3; i++)
        {
            var c = new Node("C" + i, probe) { Tag = tag, LocalPosition = new Vector3(0f, 0f, 0.5f * i) };
            c.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        rig.Host.Frame();

        rig.DriveInto(probe, index);

        Assert.Equal(effect != Effect.None, cp.IsDestroyed);
        switch (effect)
        {
            case Effect.None:
                Assert.Equal(0, rig.Roster.indexOfSelectedCar);
                Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
                break;
            case Effect.Start:
                Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
                Assert.True(rig.Checkpoints[1].ActiveSelf);
                Assert.Equal(MissionManager.FADE_START_MISSION, rig.Fader.targetFunction);
                // Started once although three colliders entered: a second start would have left -1 as the last index.
                Assert.Equal(0, rig.Roster.lastIndex);
                break;
            case Effect.AtSand:
                Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
                Assert.Equal(MissionManager.FADE_CUSTOM_STATUS, rig.Fader.targetFunction);
                Assert.False(rig.Checkpoints[2].ActiveSelf);
                break;
            case Effect.Completed:
                Assert.Equal(0, rig.Roster.indexOfSelectedCar);
                Assert.True(rig.Panel.ActiveSelf);
                Assert.Equal(1, Settings.GetInt(MissionManager.CURRENT_MISSION));
                break;
        }
    }

    [Fact]
    public void The_sand_job_from_the_pickup_to_the_delivered_load()
    {
        using var rig = new MissionRig();
        rig.Host.Frame();

        // The pickup reaches the start point: parked, the pit marked, black, then the sand truck is driven.
        rig.DriveInto(rig.Pickup, 0);
        Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
        Assert.True(rig.Checkpoints[1].ActiveSelf);
        Assert.Equal(new Vector3(MissionRig.CheckpointAt[1].X, 12f, MissionRig.CheckpointAt[1].Z), rig.Marker.Position);
        rig.RunThroughFade();
        Assert.Equal(1, rig.Roster.indexOfSelectedCar);
        Assert.Equal(MissionSandTruck.Stage.toPit, rig.Sand!.stage);
        Assert.True(rig.Pickup.GetComponent<Rigidbody>()!.IsKinematic);

        // The sand truck reaches the pit: behind black it is put at the loading spot, the bulldozer comes, the
        // controls go and the destination is marked already.
        rig.DriveInto(rig.SandTruck, 1);
        Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
        rig.RunUntil(() => rig.Bulldozer.ActiveSelf, "the bulldozer came");
        Assert.Equal(MissionRig.SpawnAt, rig.SandTruck.Position);
        Assert.True(Quaternion.Dot(MissionRig.SpawnRotation, rig.SandTruck.Rotation) > 0.9999f);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.True(rig.Checkpoints[2].ActiveSelf);
        Assert.Equal(MissionRig.CheckpointAt[2].X, rig.Marker.Position.X);
        Assert.False(rig.Chase.Enabled);
        Assert.True(rig.Follow.Enabled);
        Assert.False(rig.Bulldozer.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(rig.Sand, rig.Dozer.missionSandTruck);
        Assert.True(rig.Dozer.IsInvoking(nameof(BulldozerController.TriggerEndAnimation)));

        // Waypoint 1: the bulldozer stops with the brakes full on and lifts the shovel a second later.
        rig.RunUntil(() => rig.Driver.pause, "the bulldozer stopped");
        Assert.Equal(1, rig.Driver.currentStatus);
        Assert.Equal(2, rig.Driver.indexOfWaypoint);
        Assert.Equal(float.MaxValue, rig.Driver.lastAppliedBrake);
        double stopped = rig.World.Time.Seconds;
        rig.RunUntil(() => rig.Clips.IsPlaying(BulldozerController.CLIP_SHOVEL_UP), "ShovelUp played");
        Assert.InRange(rig.World.Time.Seconds - stopped, 0.95, 1.1);
        rig.RunUntil(() => !rig.Driver.pause, "the bulldozer drove on");
        Assert.InRange(rig.World.Time.Seconds - stopped, 1 + MissionRig.SHOVEL_UP_LENGTH - 0.05, 1 + MissionRig.SHOVEL_UP_LENGTH + 0.1);
        Assert.Equal(0f, rig.Driver.lastAppliedBrake);

        // Waypoint 8: stop, empty the shovel, shake it out a second after, then black.
        rig.RunUntil(() => rig.Driver.pause, "the bulldozer stopped again");
        Assert.Equal(8, rig.Driver.currentStatus);
        stopped = rig.World.Time.Seconds;
        rig.RunUntil(() => rig.Clips.IsPlaying(BulldozerController.CLIP_EMPTY_SHOVEL), "EmptyShovel played");
        rig.RunUntil(() => rig.Driver.currentStatus == BulldozerController.SHAKE_SHOVEL, "emptied");
        rig.RunUntil(() => rig.Clips.IsPlaying(BulldozerController.CLIP_SHAKE_SHOVEL), "ShakeShovel played");
        rig.RunUntil(() => rig.Fader.fadeStatus == FadeStatus.fadeOut, "the loading ended");
        double expected = 1 + MissionRig.EMPTY_LENGTH + 1 + MissionRig.SHAKE_LENGTH;
        Assert.InRange(rig.World.Time.Seconds - stopped, expected - 0.1, expected + 0.1);
        Assert.False(rig.Dozer.IsInvoking(nameof(BulldozerController.TriggerEndAnimation)));

        rig.RunThroughFade();
        Assert.True(rig.Chase.Enabled);
        Assert.False(rig.Follow.Enabled);
        Assert.True(rig.SandAtBucket.Enabled);
        Assert.False(rig.SandAtShovel.Enabled);
        Assert.Equal(1, rig.Roster.indexOfSelectedCar);
        Assert.True(rig.Controls.ActiveSelf);
        Assert.Equal(MissionSandTruck.Stage.toDestination, rig.Sand.stage);
        // The bulldozer stays parked at waypoint 8, brakes held.
        Assert.True(rig.Driver.pause);

        // The loaded truck reaches the destination: stopped dead, back in the pickup, the closing message, and the
        // next job's index persisted while it shows. This build has no brick job: none is current, logged once.
        rig.SandTruck.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 5f);
        rig.DriveInto(rig.SandTruck, 2);
        Assert.Equal(0, rig.Roster.indexOfSelectedCar);
        Assert.Equal(Vector3.Zero, rig.SandTruck.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.True(rig.Manager.missionAccomplished);
        Assert.Equal(MissionRig.TITLE, rig.Title.Text);
        Assert.Equal(MissionRig.DONE, rig.Body.Text);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(1, Settings.GetInt(MissionManager.CURRENT_MISSION));
        Assert.Null(rig.Manager.currentMission);
        Assert.Equal(1, rig.LogLines.Entries.Count(e => e.Text.Contains("no job \"brick_truck\"")));

        rig.Manager.OnCloseButtonClicked();
        Assert.False(rig.Manager.missionAccomplished);
        Assert.Equal(GameController.DEFAULT_TIME_SCALE, rig.TimeScale);
        rig.AdvanceGame(60f);
        Assert.Equal(0, rig.Roster.indexOfSelectedCar);
        Assert.Same(rig.Icons[0], rig.Mail.Texture);
    }

    [Fact]
    public void The_safety_timer_ends_the_loading_55_game_seconds_after_the_bulldozer_started_and_a_late_end_hands_nothing_over()
    {
        // A bulldozer that never gets anywhere: its clips never report an end.
        using var rig = new MissionRig(dozerSpeed: 0f);
        rig.Host.Frame();
        rig.DriveInto(rig.Pickup, 0);
        rig.RunThroughFade();
        rig.DriveInto(rig.SandTruck, 1);
        rig.RunUntil(() => rig.Bulldozer.ActiveSelf, "the bulldozer came");
        rig.Host.Frame();
        double started = rig.World.Time.Seconds;

        rig.RunUntil(() => rig.Fader.fadeStatus == FadeStatus.fadeOut, "the safety timer fired");
        Assert.InRange(rig.World.Time.Seconds - started, BulldozerController.SAFETY_TIME - 0.05, BulldozerController.SAFETY_TIME + 0.05);
        rig.RunThroughFade();
        Assert.Equal(1, rig.Roster.indexOfSelectedCar);
        Assert.True(rig.SandAtBucket.Enabled);
        Assert.True(rig.Controls.ActiveSelf);

        // The player delivers the load and is back in the pickup; then the bulldozer, still on its way, reaches
        // waypoint 8 and plays its clips to the end. That end must not take the player out of the pickup.
        rig.DriveInto(rig.SandTruck, 2);
        rig.Manager.OnCloseButtonClicked();
        Assert.Equal(0, rig.Roster.indexOfSelectedCar);
        rig.Dozer.OnArriveAtWaypoint(BulldozerController.EMPTY_SHOVEL);
        rig.RunUntil(() => rig.Clips.IsPlaying(BulldozerController.CLIP_SHAKE_SHOVEL), "the late clips played");
        rig.AdvanceGame(5f);
        Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
        Assert.Equal(0f, rig.Fader.imageFader!.Color.A);
        Assert.Equal(0, rig.Roster.indexOfSelectedCar);
    }

    [Fact]
    public void The_natural_end_cancels_the_safety_timer_so_loading_ends_once()
    {
        using var rig = new MissionRig();
        rig.Host.Frame();
        rig.DriveInto(rig.Pickup, 0);
        rig.RunThroughFade();
        rig.DriveInto(rig.SandTruck, 1);
        rig.RunUntil(() => rig.Bulldozer.ActiveSelf, "the bulldozer came");
        rig.RunUntil(() => rig.Dozer.LoadingEnded, "loading ended");
        rig.RunThroughFade();
        int handovers = 0;
        rig.Roster.Node.AddComponent<SelectionCounter>().OnChange = () => handovers++;
        rig.AdvanceGame(BulldozerController.SAFETY_TIME + 5f);
        Assert.Equal(0, handovers);
        Assert.Equal(1, rig.Roster.indexOfSelectedCar);
        Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
    }

    /// <summary>Calls <see cref="OnChange"/> whenever the roster's selection changes.</summary>
    private sealed class SelectionCounter : Component
    {
        public Action? OnChange;
        private int _last = int.MinValue;

        protected override void Update()
        {
            int now = Haulmark.Vehicles.VehicleController.instance!.indexOfSelectedCar;
            if (_last != int.MinValue && now != _last) OnChange?.Invoke();
            _last = now;
        }
    }
}
