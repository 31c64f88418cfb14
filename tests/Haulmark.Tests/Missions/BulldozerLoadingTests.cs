using System.Numerics;
using Haulmark.Content.Machines;
using Haulmark.Content.Scenes;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sand;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Missions;

/// <summary>
/// The bulldozer in the city's sand pit, with the real level, physics and waypoint driver: it brings its raised
/// shovel over the sand truck's bed and tips it there, without touching the truck.
/// </summary>
[Collection(RosterCollection.NAME)]
public sealed class BulldozerLoadingTests : IDisposable
{
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);

    public BulldozerLoadingTests()
    {
        App.ClearQuitRequest();
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
    }

    public void Dispose()
    {
        host.Dispose();
        settings.Dispose();
        App.ClearQuitRequest();
    }

    [Fact]
    public void The_bulldozer_tips_its_shovel_over_the_truck_bed_clear_of_the_truck()
    {
        Assert.True(host.World.Scenes.LoadNow(Level01Scene.Name));
        host.RunFrames(5);
        var job = Assert.IsType<MissionSandTruck>(MissionManager.Instance!.currentMission);
        // Straight to the loading: the truck is put at the loading spot and the bulldozer set going.
        job.OnFadeOutFinishedCustomStatus();
        var truck = host.World.Find(MissionSandTruck.SAND_TRUCK_NAME)!;
        var bulldozer = host.World.Find(BulldozerTemplate.Name)!;
        var controller = bulldozer.GetComponentInChildren<BulldozerController>()!;
        var shovel = bulldozer.FindDescendant(BulldozerTemplate.SHOVEL)!;
        host.RunFrames(2);
        var parked = truck.Position;
        Assert.Equal(0.629f, parked.Y, 2);

        // Until the shovel has tipped (the shaking starts a second after the tip ends).
        Assert.True(host.RunWhile(() => controller.Status != BulldozerController.SHAKE_SHOVEL, 60 * 50), "the bulldozer reached the truck");
        // The middle of the tipped bucket, and its hinge, in the truck's axes.
        var bucket = truck.InverseTransformPoint(shovel.TransformPoint(new Vector3(0f, -0.4f, 0.45f)));
        var hinge = truck.InverseTransformPoint(shovel.Position);
        string at = $"bucket {bucket}, hinge {hinge}";

        // Over the bed (its floor spans x ±1.15, z −3.4 … 1.6 about the truck's origin), the hinge above its walls.
        Assert.True(bucket.X is > -1.15f and < 1.15f && bucket.Z is > -3.4f and < 1.6f, at);
        Assert.True(hinge.Y > 2.2f, at);
        Assert.True(Vector3.Distance(parked, truck.Position) < 0.02f, "the truck was not pushed");
    }
}
