using System.Numerics;
using Haulmark.Content.Scenes;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sand;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Missions;

/// <summary>
/// The sand job's start in the real Level01 on the headless host, logging to a file and to a text stream as the game
/// does: once the level has run a while, the pickup reaching the start point, the fade to black, the switch into the
/// sand truck (its set-up and tires loaded again, with their log lines), the fade back and the blinking of the
/// message button allocate nothing.
/// </summary>
[Collection(RosterCollection.NAME)]
public sealed class SandJobAllocationTests : IDisposable
{
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);
    private readonly string logPath = Path.Combine(Path.GetTempPath(), $"haulmark-sand-{Guid.NewGuid():N}.log");
    private readonly FileLogSink file;
    private readonly StderrLogSink stream = new(new StreamWriter(Stream.Null));

    public SandJobAllocationTests()
    {
        App.ClearQuitRequest();
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
        file = new FileLogSink(logPath);
        Log.AddSink(file);
        Log.AddSink(stream);
    }

    public void Dispose()
    {
        Log.RemoveSink(stream);
        Log.RemoveSink(file);
        file.Dispose();
        File.Delete(logPath);
        host.Dispose();
        settings.Dispose();
        App.ClearQuitRequest();
    }

    [Fact]
    public void Starting_the_sand_job_allocates_nothing_once_the_level_has_run_a_while()
    {
        Assert.True(host.World.Scenes.LoadNow(Level01Scene.Name));
        // About the bench's warm-up: the level fades in, the trucks settle, the JIT has seen the frame.
        host.RunFrames(120);
        var job = Assert.IsType<MissionSandTruck>(MissionManager.Instance!.currentMission);
        var roster = VehicleController.instance!;
        var pickup = roster.selectedCar!;
        var sandTruck = roster.cars[MissionSandTruck.SAND_TRUCK]!;
        var start = job.listOfCheckPoints[MissionSandTruck.START_POINT]!.Position;
        var fader = ScreenFader.instance!;
        long logged = new FileInfo(logPath).Length;

        long before = GC.GetAllocatedBytesForCurrentThread();
        pickup.SetPositionAndRotation(new Vector3(start.X, pickup.Position.Y, start.Z), pickup.Rotation);
        int frames = 0;
        for (; frames < 2000 && job.stage != MissionSandTruck.Stage.toPit; frames++) host.Frame();
        for (; frames < 4000 && fader.fadeStatus != FadeStatus.idle; frames++) host.Frame();
        // On past the message button's first blinks (10 s of game time after the start).
        for (int i = 0; i < 300; i++) host.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(MissionSandTruck.Stage.toPit, job.stage);
        Assert.Same(sandTruck, roster.selectedCar);
        Assert.Equal(FadeStatus.idle, fader.fadeStatus);
        Assert.True(new FileInfo(logPath).Length > logged, "the switch wrote its log lines");
        Assert.True(allocated == 0, $"{allocated} bytes in the {frames + 300} frames of the job's start");
    }
}
