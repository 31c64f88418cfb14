using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Brick;

namespace Haulmark.Game.Tests.Missions;

public class BrickJobTests
{
    public enum Effect
    {
        None,
        Start,
        AtBrick,
        Completed,
    }

    // The trigger rules: only the start point takes the pickup; the brick truck loads at the yard and ends at the
    // destination; every other pair leaves the checkpoint waiting.
    [Theory]
    [InlineData(0, "PickUpHALDRO", Effect.Start)]
    [InlineData(1, "PickUpHALDRO", Effect.None)]
    [InlineData(2, "PickUpHALDRO", Effect.None)]
    [InlineData(0, "TruckBrick", Effect.None)]
    [InlineData(1, "TruckBrick", Effect.AtBrick)]
    [InlineData(2, "TruckBrick", Effect.Completed)]
    [InlineData(1, "TruckSand", Effect.None)]
    [InlineData(2, "Untagged", Effect.None)]
    public void A_checkpoint_passes_what_entered_it_to_the_brick_job_and_goes_only_when_a_rule_matched(int index, string tag, Effect effect)
    {
        using var rig = new BrickRig();
        rig.Host.Frame();
        Assert.NotNull(rig.Brick);
        var cp = rig.Checkpoints[index];
        cp.SetActive(true);
        // A probe body with three colliders of the tag, as a truck enters with all of them in one step.
        var probe = new Node("Probe") { LocalPosition = new Vector3(100f, 1f, 100f) };
        probe.AddComponent<Rigidbody>().IsKinematic = true;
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
                Assert.Equal(MissionBrickTruck.Stage.offered, rig.Brick!.stage);
                break;
            case Effect.Start:
                Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
                Assert.True(rig.Checkpoints[1].ActiveSelf);
                Assert.Equal(MissionManager.FADE_START_MISSION, rig.Fader.targetFunction);
                // Started once although three colliders entered.
                Assert.Equal(0, rig.Roster.lastIndex);
                break;
            case Effect.AtBrick:
                Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
                Assert.Equal(MissionManager.FADE_CUSTOM_STATUS, rig.Fader.targetFunction);
                Assert.False(rig.Checkpoints[2].ActiveSelf);
                break;
            case Effect.Completed:
                Assert.Equal(0, rig.Roster.indexOfSelectedCar);
                Assert.True(rig.Panel.ActiveSelf);
                Assert.Equal(2, Settings.GetInt(MissionManager.CURRENT_MISSION));
                break;
        }
    }

    [Fact]
    public void The_brick_job_from_the_pickup_to_the_load_on_the_truck_and_its_delivery()
    {
        using var rig = new BrickRig();
        rig.Host.Frame();

        // The pickup reaches the start point: parked, the yard marked, black, then the brick truck is driven.
        rig.DriveInto(rig.Pickup, 0);
        Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
        Assert.Equal(new Vector3(BrickRig.CheckpointAt[1].X, 12f, BrickRig.CheckpointAt[1].Z), rig.Marker.Position);
        rig.RunThroughFade();
        Assert.Equal(2, rig.Roster.indexOfSelectedCar);
        Assert.Equal(MissionBrickTruck.Stage.toYard, rig.Brick!.stage);

        // The truck reaches the yard: behind black it is put at the loading point with its gate open and the first
        // pallets on, the forklift comes with the follow camera, the stand-in load and the controls go.
        rig.DriveInto(rig.BrickTruck, 1);
        Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
        rig.RunUntil(() => rig.Forklift.ActiveSelf, "the forklift came");
        Assert.Equal(BrickRig.LoadingAt, rig.BrickTruck.Position);
        Assert.True(Quaternion.Dot(BrickRig.LoadingRotation, rig.BrickTruck.Rotation) > 0.9999f);
        AssertEuler(MissionBrickTruck.DoorOpen, rig.Door.LocalRotation);
        Assert.True(rig.Preload.Enabled);
        Assert.False(rig.FakeBrick.ActiveSelf);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.True(rig.Checkpoints[2].ActiveSelf);
        Assert.Equal(BrickRig.CheckpointAt[2].X, rig.Marker.Position.X);
        Assert.False(rig.Chase.Enabled);
        Assert.True(rig.Follow.Enabled);
        Assert.Same(rig.CameraTarget, rig.Follow.target);
        Assert.False(rig.Forklift.GetComponent<Rigidbody>()!.IsKinematic);
        rig.RunThroughFade();
        Assert.Same(rig.Brick, rig.Fork.missionBrickTruck);
        Assert.Equal(12, rig.Fork.listOfWayPoints.Length);
        Assert.True(rig.Fork.IsInvoking(nameof(ForklifController.TriggerEndLoading)));

        // Waypoint 4: the forklift holds; a second later the fork takes the pallet where it stands and rises.
        rig.Arrive(ForklifController.ELEVATOR_UP);
        Assert.True(rig.Fork.pause);
        Assert.Equal(float.MaxValue, rig.Fork.brakeTorque);
        Assert.Equal(4, rig.Fork.currentStatus);
        Assert.Equal(5, rig.Fork.indexOfWaypoint);
        double stopped = rig.World.Time.Seconds;
        rig.RunUntil(() => rig.ActiveBrick.Parent == rig.ForkNode, "the fork took the load");
        Assert.InRange(rig.World.Time.Seconds - stopped, 0.95, 1.1);
        AssertNear(BrickRig.BrickStart, rig.ActiveBrick.Position, 1e-3f);
        AssertNear(Vector3.One, rig.ActiveBrick.LossyScale, 1e-4f);
        Assert.Equal(ElevatorStatus.up, rig.Elevator.elevatorStatus);
        rig.RunUntil(() => !rig.Fork.pause, "the forklift drove on with the load raised");
        Assert.Equal(ElevatorController.TOP, rig.ForkNode.LocalPosition.Z);
        Assert.Equal(0f, rig.Fork.brakeTorque);

        // Waypoint 5: a dead stop.
        rig.Forklift.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -2f);
        rig.Arrive(ForklifController.CHANGE_DIRECTION);
        Assert.Equal(Vector3.Zero, rig.Forklift.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(rig.Fork.pause);

        // Waypoint 10: hold, lower a second later, and a second after the bottom the bed takes the load.
        rig.Arrive(ForklifController.ELEVATOR_DOWN);
        Assert.True(rig.Fork.pause);
        rig.RunUntil(() => rig.Elevator.elevatorStatus == ElevatorStatus.down, "the fork lowered");
        rig.RunUntil(() => rig.Elevator.elevatorStatus == ElevatorStatus.idle, "the fork is down");
        Assert.Equal(ElevatorController.BOTTOM, rig.ForkNode.LocalPosition.Z);
        Assert.Same(rig.ForkNode, rig.ActiveBrick.Parent);
        double down = rig.World.Time.Seconds;
        rig.RunUntil(() => rig.ActiveBrick.Parent == rig.Bucket, "the bed took the load");
        Assert.InRange(rig.World.Time.Seconds - down, 0.95, 1.1);
        Assert.False(rig.Fork.pause);
        AssertNear(Vector3.One, rig.ActiveBrick.LossyScale, 1e-4f);

        // Waypoint 11: black; the controls come back in the very frame the truck is driven again.
        int frames = 0, framesDrivenWithoutControls = 0;
        rig.Roster.Node.AddComponent<FrameProbe>().OnFrame = () =>
        {
            frames++;
            if (rig.Roster.indexOfSelectedCar == 2 && !rig.Controls.ActiveSelf) framesDrivenWithoutControls++;
        };
        rig.Arrive(ForklifController.LOAD_FINISHED);
        Assert.True(rig.Fork.pause);
        Assert.Equal(FadeStatus.fadeOut, rig.Fader.fadeStatus);
        Assert.False(rig.Fork.IsInvoking(nameof(ForklifController.TriggerEndLoading)));
        rig.RunThroughFade();
        Assert.True(frames > 0);
        Assert.Equal(0, framesDrivenWithoutControls);
        Assert.Equal(2, rig.Roster.indexOfSelectedCar);
        Assert.True(rig.Controls.ActiveSelf);
        Assert.Same(rig.Bucket, rig.ActiveBrick.Parent);
        Assert.Equal(rig.Pivot.LocalPosition, rig.ActiveBrick.LocalPosition);
        Assert.Equal(rig.Pivot.LocalRotation, rig.ActiveBrick.LocalRotation);
        AssertEuler(ForklifController.DoorClosed, rig.Door.LocalRotation);
        Assert.True(rig.Chase.Enabled);
        Assert.False(rig.Follow.Enabled);
        Assert.Equal(MissionBrickTruck.Stage.toDestination, rig.Brick.stage);

        // The load goes with the truck; at the destination the player is back in the pickup and the job is done.
        rig.BrickTruck.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 5f);
        var job = rig.Brick;
        rig.DriveInto(rig.BrickTruck, 2);
        Assert.Same(rig.Bucket, rig.ActiveBrick.Parent);
        Assert.Equal(0, rig.Roster.indexOfSelectedCar);
        Assert.Equal(Vector3.Zero, rig.BrickTruck.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(rig.Manager.missionAccomplished);
        Assert.Equal(2, Settings.GetInt(MissionManager.CURRENT_MISSION));
        Assert.Equal(MissionBrickTruck.Stage.done, job.stage);
        Assert.Null(rig.Manager.currentMission);
    }

    // The fork stops exactly at its limits whatever its speed: the overshoot of the last step is clamped away, and
    // its x and y stay.
    [Theory]
    [InlineData(0.0007f)]
    [InlineData(0.0013f)]
    [InlineData(0.05f)]
    [InlineData(3f)]
    public void The_fork_stops_exactly_at_its_top_and_bottom_limits(float speed)
    {
        using var rig = new BrickRig(speed);
        rig.StartLoading();
        var xy = new Vector2(rig.ForkNode.LocalPosition.X, rig.ForkNode.LocalPosition.Y);

        rig.Arrive(ForklifController.ELEVATOR_UP);
        rig.RunUntil(() => rig.Elevator.elevatorStatus == ElevatorStatus.up, "the fork rose");
        rig.RunUntil(() => rig.Elevator.elevatorStatus == ElevatorStatus.idle, "the fork is up");
        Assert.Equal(0.0225f, rig.ForkNode.LocalPosition.Z);
        Assert.False(rig.Fork.pause);
        rig.AdvanceGame(0.5f);
        Assert.Equal(0.0225f, rig.ForkNode.LocalPosition.Z);

        rig.Arrive(ForklifController.ELEVATOR_DOWN);
        rig.RunUntil(() => rig.Elevator.elevatorStatus == ElevatorStatus.down, "the fork lowered");
        rig.RunUntil(() => rig.Elevator.elevatorStatus == ElevatorStatus.idle, "the fork is down");
        Assert.Equal(0.01977f, rig.ForkNode.LocalPosition.Z);
        Assert.Equal(xy, new Vector2(rig.ForkNode.LocalPosition.X, rig.ForkNode.LocalPosition.Y));
    }

    // The loading always ends: with the forklift stuck short of its pick-up, or with a fork that never reaches its
    // limit (speed 0) and the load on it, the safety timer puts the load on the bed and gives the truck back.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_safety_timer_ends_a_loading_that_never_finishes(bool forkStuckWithLoad)
    {
        using var rig = new BrickRig(forkSpeed: forkStuckWithLoad ? 0f : 0.002f);
        rig.StartLoading();
        double started = rig.World.Time.Seconds;
        if (forkStuckWithLoad)
        {
            rig.Arrive(ForklifController.ELEVATOR_UP);
            rig.RunUntil(() => rig.ActiveBrick.Parent == rig.ForkNode, "the fork took the load");
        }

        rig.AdvanceGame(ForklifController.SAFETY_TIME - 5f);
        Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
        rig.RunUntil(() => rig.Fader.fadeStatus == FadeStatus.fadeOut, "the safety timer fired");
        // The forklift became active a fade (about a second) before the screen was clear.
        double elapsed = rig.World.Time.Seconds - started;
        Assert.InRange(elapsed, ForklifController.SAFETY_TIME - 3.0, ForklifController.SAFETY_TIME);
        Assert.True(rig.Fork.pause);
        Assert.Equal(ElevatorStatus.idle, rig.Elevator.elevatorStatus);
        rig.RunThroughFade();
        Assert.Equal(2, rig.Roster.indexOfSelectedCar);
        Assert.True(rig.Controls.ActiveSelf);
        Assert.Same(rig.Bucket, rig.ActiveBrick.Parent);
        Assert.Equal(rig.Pivot.LocalPosition, rig.ActiveBrick.LocalPosition);
        AssertNear(Vector3.One, rig.ActiveBrick.LossyScale, 1e-4f);
        Assert.Equal(MissionBrickTruck.Stage.toDestination, rig.Brick!.stage);
        Assert.Contains(rig.LogLines.Entries, e => e.Text.StartsWith("ForklifController: the loading did not finish", StringComparison.Ordinal));

        // A fork or forklift that finishes its work late takes nothing off the truck.
        rig.Fork.ElevatorUp();
        rig.Fork.OnElevatorFinishDown();
        rig.AdvanceGame(2f);
        Assert.Same(rig.Bucket, rig.ActiveBrick.Parent);
        Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
    }

    [Fact]
    public void The_safety_timer_is_cancelled_by_the_natural_end_and_dies_with_a_level_that_is_left()
    {
        using (var rig = new BrickRig())
        {
            rig.StartLoading();
            rig.Arrive(ForklifController.LOAD_FINISHED);
            rig.RunThroughFade();
            Assert.Equal(2, rig.Roster.indexOfSelectedCar);
            int handovers = 0;
            rig.Roster.Node.AddComponent<FrameProbe>().OnFrame = () => { if (rig.Roster.indexOfSelectedCar != 2) handovers++; };
            rig.AdvanceGame(ForklifController.SAFETY_TIME + 5f);
            Assert.Equal(0, handovers);
            Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
            Assert.DoesNotContain(rig.LogLines.Entries, e => e.Text.StartsWith("ForklifController:", StringComparison.Ordinal));
        }

        using (var rig = new BrickRig())
        {
            // The player restarts the level while the forklift works: the level begins again and nothing of the old
            // loading reaches it.
            rig.StartLoading();
            Assert.True(rig.World.Scenes.LoadNow(BrickRig.LEVEL));
            rig.Host.Frame();
            rig.AdvanceGame(ForklifController.SAFETY_TIME + 5f);
            Assert.Equal(FadeStatus.idle, rig.Fader.fadeStatus);
            Assert.Equal(0, rig.Roster.indexOfSelectedCar);
            Assert.Equal(MissionBrickTruck.Stage.offered, rig.Brick!.stage);
            Assert.DoesNotContain(rig.LogLines.Entries, e => e.Text.StartsWith("ForklifController:", StringComparison.Ordinal));
        }
    }

    private static void AssertEuler(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(euler), actual)) > 0.9999f, $"rotation {actual} is not Euler {euler}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Calls <see cref="OnFrame"/> at the end of every frame's per-frame work.</summary>
    private sealed class FrameProbe : Component
    {
        public Action? OnFrame;

        protected override void LateUpdate() => OnFrame?.Invoke();
    }
}
