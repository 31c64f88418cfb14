using System.Numerics;
using Haulmark.Content.Missions;
using Haulmark.Content.Scenes;
using Haulmark.Content.Ui;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Autopilot;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sweeper;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Missions;

/// <summary>The sweeping job in the real Level01 on the headless host, persisted as the job to play next.</summary>
[Collection(RosterCollection.NAME)]
public sealed class SweepingJobLevelTests : IDisposable
{
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new();
    private readonly MemoryLogSink log = MemoryLogSink.Attach();

    public SweepingJobLevelTests()
    {
        App.ClearQuitRequest();
        Settings.SetInt(MissionManager.CURRENT_MISSION, (int)MissionControlType.sweeper_truck);
        GameScenes.RegisterAll(host.World);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        settings.Dispose();
        App.ClearQuitRequest();
    }

    private void LoadLevel()
    {
        Assert.True(host.World.Scenes.LoadNow(Level01Scene.Name));
        host.RunFrames(5);
    }

    [Fact]
    public void The_level_lays_the_leaves_along_the_streets_and_the_job_waits_at_its_start_beside_the_parked_sweeper()
    {
        LoadLevel();
        // Still waiting: the parked sweeper does not reach into the start point (it would end the job at once).
        var job = Assert.IsType<MissionSweeperTruck>(MissionManager.Instance!.currentMission);
        Assert.Equal(MissionSweeperTruck.Stage.offered, job.stage);
        Assert.Equal(2, Settings.GetInt(MissionManager.CURRENT_MISSION));
        var start = job.listOfCheckPoints[0]!;
        Assert.True(start.ActiveSelf);
        Assert.Equal(Level01Scene.Places.Sweeping.Start, start.Position);

        var leaves = job.listOfMissionGameObjects[job.LEAVES]!;
        Assert.True(leaves.ActiveSelf);
        Assert.True(leaves.ChildCount >= 40, $"{leaves.ChildCount} leaves");
        var route = Level01Scene.Places.Sweeping.Route;
        var junctions = Level01Scene.Layout.Map.Junctions;
        for (int i = 0; i < leaves.ChildCount; i++)
        {
            var leaf = leaves.GetChild(i);
            Assert.NotNull(leaf.GetComponent<LeaveTrigger>());
            Assert.True(leaf.GetComponent<Collider>() is { IsTrigger: true }, leaf.Name);
            // On the route's lanes, out of the junctions and clear of where the pickup is left.
            Assert.True(DistanceToLoop(route, leaf.Position) < 0.05f, $"{leaf.Name} at {leaf.Position} is off the route");
            Assert.DoesNotContain(junctions, j => MathF.Abs(leaf.Position.X - j.Position.X) < j.HalfSize.X
                && MathF.Abs(leaf.Position.Z - j.Position.Z) < j.HalfSize.Y);
            Assert.True(Vector3.Distance(leaf.Position, start.Position) > SweepingJobBuilder.ParkedClearance);
        }

        // The level's message button offers it.
        var mailButton = host.World.Find(LevelControls.MESSAGE_BUTTON)!.GetComponent<UiButton>()!;
        mailButton.Target!.SendMessage(mailButton.ClickMessage!);
        Assert.True(MissionManager.MessageOpen);
        Assert.Equal(MissionManager.OFFER_TITLE + SweepingJobBuilder.TITLE, MissionManager.Instance.textTitle!.Text);
        MissionManager.Instance.OnCloseButtonClicked();

        // The state dump tells where the job stands and how many leaves lie.
        var dumped = Haulmark.Cli.StateDump.Build(host.World)["mission"]!;
        Assert.Equal("offered", dumped["stage"]!.GetValue<string>());
        Assert.Equal(leaves.ChildCount, dumped["leavesLeft"]!.GetValue<int>());

        // The sweeper hands out its two intake points; its intake is a trigger tagged "Sweeper".
        var sweeper = VehicleController.instance!.cars[3]!;
        var vacuum = sweeper.GetComponent<SweeperController>()!;
        Assert.Same(vacuum, SweeperController.Instance);
        Assert.Equal(2, vacuum.listOfPivotVaccum.Length);
        var intake = sweeper.FindChild("Intake")!;
        Assert.Equal(LeaveTrigger.SWEEPER_TAG, intake.Tag);
        Assert.True(intake.GetComponent<BoxCollider>()!.IsTrigger);

        // The meter waits, counting these leaves, and has its own place on the screen: clear of the minimap and of
        // every on-screen button.
        var meter = job.listOfMissionGameObjects[job.CITY_CLEAN_LEVEL]!;
        Assert.False(meter.ActiveSelf);
        var cleanliness = meter.GetComponent<CleanlinessController>()!;
        Assert.Same(leaves, cleanliness.leaveParent);
        meter.SetActive(true);
        host.Frame();
        var box = meter.GetComponent<UiImage>()!.ScreenRect;
        var map = LevelHud.MinimapViewport;
        var mapBox = new Rect(map.X * Screen.Width, (1f - map.Y - map.Height) * Screen.Height, map.Width * Screen.Width, map.Height * Screen.Height);
        Assert.False(Overlap(box, mapBox), $"meter {box} over the minimap {mapBox}");
        var buttons = host.World.Find(LevelControls.BUTTONS)!;
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            if (buttons.GetChild(i).GetComponent<UiElement>() is { } other && other.Node.ActiveInHierarchy)
                Assert.False(Overlap(box, other.ScreenRect), $"meter {box} over {other.Node.Name} {other.ScreenRect}");
        }
    }

    // The brick job leaves its truck standing at its end point, a street of the sweeping loop: the sweeper passes it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_autopilot_sweeps_every_leaf_and_ends_the_last_job(bool brickTruckLeftOnTheLoop)
    {
        host.World.Renderer = new RenderPipeline(new NullRenderBackend());
        var pilot = Autopilot.Create(3);
        LoadLevel();
        if (brickTruckLeftOnTheLoop)
        {
            var end = Level01Scene.Places.BrickYard.Destination;
            Assert.NotNull(Level01Scene.Layout.Map.NearestLane(end, out var onLane, out var along));
            Assert.True(DistanceToLoop(Level01Scene.Places.Sweeping.Route, onLane) < 0.5f, "the brick job's end is on the loop");
            var brick = VehicleController.instance!.cars[2]!;
            brick.SetPositionAndRotation(onLane + new Vector3(0f, 0.628f, 0f), MathEx.LookRotation(along));
            host.RunFrames(2);
        }
        var leaves = MissionManager.Instance!.currentMission!.listOfMissionGameObjects[0]!;
        int count = leaves.ChildCount;

        // At most half an hour of play; the run ends when the autopilot quits.
        Assert.True(host.RunWhile(() => !App.QuitRequested, 30 * 60 * 60), "the autopilot did not finish in half an hour");

        Assert.True(pilot.Finished);
        Assert.Equal(3, Settings.GetInt(MissionManager.CURRENT_MISSION));
        Assert.Contains(log.Entries, e => e.Text.StartsWith(MissionManager.JOB_DONE_LOG + "\"" + SweepingJobBuilder.TITLE + "\" at ", StringComparison.Ordinal));
        Assert.Equal(0, leaves.ChildCount);
        Assert.Null(MissionManager.Instance.currentMission);
        // Every leaf was swept by the sweeper: none left the world.
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith(CleanlinessController.LOST_LEAF_LOG, StringComparison.Ordinal));
        Assert.True(count >= 40);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static float DistanceToLoop(Vector3[] route, Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < route.Length; i++)
        {
            var a = route[i];
            var ab = route[(i + 1) % route.Length] - a;
            float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
