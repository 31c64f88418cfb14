/*
 * Plays the brick job from its start point to its closing message and checks what the builder sets
 * up beforehand. xUnit constructs the class anew for each test, so each gets its own level: the
 * constructor selects the mission, loads the scene through Build and waits for the opening fade to
 * end. The tests then move trucks onto checkpoints with DriveInto and step the host until the
 * fader or the roster reaches the expected state. Roster, manager and fader are reached through
 * static instances, so the class belongs in the shared roster collection and must not run beside
 * other tests that use them.
 */
using System.Numerics;
using Haulmark.Content.Machines;
using Haulmark.Content.Missions;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Ui;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Brick;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Missions;

/// <summary>
/// A small flat level with the real pickup, a sand truck and the brick truck in a roster, the car cameras, the game's
/// fader, the mission manager as the content builds it with the brick job current, and the brick job built by
/// <see cref="BrickJobBuilder"/>, on the headless host with the real physics: the forklift drives its path on its own
/// physics wheels.
/// </summary>
[Collection(RosterCollection.NAME)]
public sealed class BrickJobLevelTests : IDisposable
{
    private const string Level = "BrickJobTestLevel";
    private const float RideHeight = 0.628f;

    private static readonly BrickJobPositions At = new(
        StartPoint: new Vector3(0f, 0f, 20f),
        Yard: new Vector3(30f, 0f, 0f),
        Destination: new Vector3(-30f, 0f, 40f),
        LoadingSpot: new Vector3(40f, 0f, 30f),
        LoadingHeading: 180f,
        TruckRideHeight: RideHeight);

    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new();
    private Node pickup = null!, brickTruck = null!, buttons = null!;
    private BrickJob job = null!;

    public BrickJobLevelTests()
    {
        // Must come before the load: Build fills only the middle entry of the manager's mission
        // list, so the manager has to find the brick job selected when it starts.
        Settings.SetInt(MissionManager.CURRENT_MISSION, (int)MissionControlType.brick_truck);
        host.World.Scenes.Register(Level, _ => Build());
        Assert.True(host.World.Scenes.LoadNow(Level));
        ScreenFader.Execute(FadeStatus.fadeIn);
        // The tests must start from an idle fader. RunThroughFade first waits for fadeIn, and an
        // opening fade still under way would satisfy that wait at once.
        RunUntil(() => Fader.fadeStatus == FadeStatus.idle, "the level faded in");
    }

    private void Build()
    {
        var surfaces = new SurfaceSet();
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0, the level the
        // positions in At are given for.
        var ground = new Node("Ground") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(300f, 1f, 300f);
        box.Material = surfaces.Track;

        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<CarCameras>();

        pickup = PickupTemplate.Create(new Vector3(0f, 0.443f, -20f), Quaternion.Identity, surfaces);
        var sandTruck = SandTruckTemplate.Create(new Vector3(-20f, 0.629f, -20f), Quaternion.Identity, surfaces);
        brickTruck = BrickTruckTemplate.Create(new Vector3(20f, RideHeight, -20f), Quaternion.Identity, surfaces);
        var rosterNode = new Node("VehicleController");
        // The node stays inactive until cars is filled, so the controller is not activated with an
        // empty roster.
        rosterNode.SetActive(false);
        var roster = rosterNode.AddComponent<VehicleController>();
        roster.cars = [pickup, sandTruck, brickTruck];
        rosterNode.SetActive(true);

        buttons = new Node("LevelButtons");
        var mail = new Node("Icon", buttons).AddComponent<UiImage>();
        job = BrickJobBuilder.Build(new Node("City"), At, buttons, camera);
        var marker = new Node("GpsDestine");
        marker.SetActive(false);
        _ = MissionManagerNode.Create(buttons, mail, [null, job.Data, null], marker);
        FaderNode.Ensure(host.World);
    }

    private World World => host.World;
    /// <summary>
    /// These look up the static instance on each use and hold only once the level has been built.
    /// </summary>
    private VehicleController Roster => VehicleController.instance!;
    private MissionManager Manager => MissionManager.Instance!;
    private ScreenFader Fader => ScreenFader.instance!;

    /// <summary>
    /// RunWhile gets the negated condition and returns true when that condition came about within
    /// the limit; otherwise the test fails with the given text.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what) => Assert.True(host.RunWhile(() => !condition(), 20_000), what);

    private void RunThroughFade()
    {
        // Idle is also the state before a fade begins, so waiting for idle alone could return
        // before the screen has gone dark. Seeing fadeIn first proves that the black moment has
        // passed.
        RunUntil(() => Fader.fadeStatus == FadeStatus.fadeIn, "the screen went black");
        RunUntil(() => Fader.fadeStatus == FadeStatus.idle, "the screen came back");
    }

    private void DriveInto(Node truck, Node checkpoint)
    {
        var p = checkpoint.Position;
        // The truck is placed rather than driven: it takes X and Z from the checkpoint but keeps
        // its own height and rotation, so it is not sunk into the ground. The frames that follow
        // let the job react, because callers check the result straight away.
        truck.SetPositionAndRotation(new Vector3(p.X, truck.Position.Y, p.Z), truck.Rotation);
        host.RunFrames(3);
    }

    [Fact]
    public void The_builder_makes_the_jobs_nodes_inactive_where_the_job_and_the_truck_need_them()
    {
        host.Frame();
        Assert.Equal([job.Forklift.Root, job.FakeBricks, buttons], job.Data.listOfMissionGameObjects);
        Assert.Equal(job.Checkpoints, job.Data.listOfCheckPoints);
        Assert.Equal([CheckpointType.StartBrick, CheckpointType.AtBrick, CheckpointType.EndBrick],
            Array.ConvertAll(job.Checkpoints, c => c.GetComponent<Checkpoint>()!.checkpointType));
        Assert.IsType<MissionBrickTruck>(Manager.currentMission);
        Assert.True(job.Checkpoints[0].ActiveSelf);
        Assert.False(job.Checkpoints[1].ActiveSelf || job.Checkpoints[2].ActiveSelf);
        Assert.False(job.Forklift.Root.ActiveSelf);
        Assert.True(job.FakeBricks.ActiveSelf);
        Assert.Same(job.LoadingPoint, World.Find(MissionBrickTruck.LOADING_POINT));
        // The loading spot is given on the ground and raised by the truck's ride height: (40, 0,
        // 30) becomes (40, 0.628, 30).
        Assert.Equal(At.LoadingSpot + new Vector3(0f, RideHeight, 0f), job.LoadingPoint.Position);
        Assert.Same(job.ActiveBrick, job.Forklift.Elevator.activeBrick);
        Assert.Same(job.Forklift.Controller, job.Forklift.Elevator.forklifController);
        Assert.Equal(12, job.Path.ChildCount);
        // The pallet waits on the rack at the height of the truck's deck, which is where the fork is at the bottom.
        var fork = job.Forklift.Fork;
        Assert.Equal(ElevatorController.BOTTOM, fork.LocalPosition.Z);
        Assert.Equal(ForkliftTemplate.ForkBottomY, fork.Position.Y - job.Forklift.Root.Position.Y, 3);
        Assert.Equal(RideHeight + BrickTruckTemplate.DeckTop, job.ActiveBrick.Position.Y, 3);

        // The truck's side of the job: the gate shut, the preloaded stacks hidden, the pivot over the free bay.
        var door = brickTruck.FindChild(MissionBrickTruck.BUCKET_DOOR)!;
        Assert.Equal(ForklifController.BRICK_BUCKET_DOOR, door.Tag);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 means the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(BrickTruckTemplate.GateShut), door.LocalRotation)) > 0.9999f);
        Assert.False(brickTruck.FindChild(MissionBrickTruck.PRELOAD_BRICK)!.GetComponent<MeshRenderer>()!.Enabled);
        var pivot = World.FindWithTag(ForklifController.PIVOT_ACTIVE_BRICK)!;
        Assert.Equal(ForklifController.BRICK_BUCKET, pivot.Parent!.Tag);
        // LoadBay is an offset in the truck's axes, so it is turned by the truck's rotation before
        // being added to its position.
        var bay = brickTruck.Position + Vector3.Transform(BrickTruckTemplate.LoadBay, brickTruck.Rotation);
        Assert.True(Vector3.Distance(bay, pivot.Position) < 1e-3f);
    }

    [Fact]
    public void The_forklift_drives_its_path_picks_up_the_pallet_and_sets_it_down_on_the_trucks_bed_before_the_safety_timer()
    {
        host.Frame();
        DriveInto(pickup, job.Checkpoints[0]);
        RunThroughFade();
        Assert.Same(brickTruck, Roster.selectedCar);
        DriveInto(brickTruck, job.Checkpoints[1]);
        // No car is selected from reaching the yard until the loading ends, which is what the wait
        // below relies on to recognise the end.
        Assert.Null(Roster.selectedCar);
        RunThroughFade();
        var forklift = job.Forklift;
        Assert.True(forklift.Root.ActiveSelf);
        Assert.False(forklift.Body.IsKinematic);
        Assert.False(buttons.ActiveSelf);
        Assert.False(job.FakeBricks.ActiveSelf);
        Assert.True(brickTruck.FindChild(MissionBrickTruck.PRELOAD_BRICK)!.GetComponent<MeshRenderer>()!.Enabled);

        // Every waypoint in turn; the pallet rides on the fork between the rack and the truck.
        double started = World.Time.Seconds;
        var reached = new List<int>();
        bool onForkAtChangeOfDirection = false;
        // The condition doubles as a recorder: at each check it notes the status if it differs
        // from the last one noted, so a status held over many frames appears once. A skipped or
        // repeated waypoint would therefore show up in the comparison with 0 to 11.
        RunUntil(() =>
        {
            var c = forklift.Controller;
            if (reached.Count == 0 || reached[^1] != c.currentStatus) reached.Add(c.currentStatus);
            // The flag latches: one check with the pallet parented to the fork is enough, as the
            // pallet is handed over to the truck later.
            if (c.currentStatus == ForklifController.CHANGE_DIRECTION) onForkAtChangeOfDirection |= job.ActiveBrick.Parent == forklift.Fork;
            return Roster.selectedCar == brickTruck;
        }, "the loading ended");
        double took = World.Time.Seconds - started;
        // The safety timer can end the loading too, so reaching the end proves nothing by itself.
        // Finishing at least a second early shows that the forklift got there by driving.
        Assert.True(took < ForklifController.SAFETY_TIME - 1.0, $"loading took {took:0.0} s: the safety timer ended it");
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], reached);
        Assert.True(onForkAtChangeOfDirection);
        // An up vector with Y above 0.99 leaves a tilt of at most about 8 degrees.
        Assert.True(forklift.Root.Up.Y > 0.99f);

        // The pallet is on the truck at the pivot, the gate shut again, the view and the controls back.
        var bucket = World.FindWithTag(ForklifController.BRICK_BUCKET)!;
        Assert.Same(bucket, job.ActiveBrick.Parent);
        Assert.True(job.ActiveBrick.IsSelfOrDescendantOf(brickTruck));
        // Both nodes hang under the bucket, so equal local positions mean the pallet sits exactly
        // on the pivot. The scale check below shows that the change of parent did not stretch it.
        Assert.Equal(bucket.FindChild("PivotActiveBrick")!.LocalPosition, job.ActiveBrick.LocalPosition);
        Assert.True(Vector3.Distance(Vector3.One, job.ActiveBrick.LossyScale) < 1e-4f);
        Assert.True(Camera.Main!.GetComponent<CarCameras>()!.Enabled);
        Assert.False(Camera.Main!.GetComponent<SmoothFollow3D>()!.Enabled);
        Assert.True(buttons.ActiveSelf);
        RunUntil(() => Fader.fadeStatus == FadeStatus.idle, "the screen came back");

        DriveInto(brickTruck, job.Checkpoints[2]);
        Assert.Same(pickup, Roster.selectedCar);
        Assert.Equal(BrickJobBuilder.TITLE, Manager.textTitle!.Text);
        Assert.Equal(BrickJobBuilder.END_MESSAGE, Manager.textMessage!.Text);
        // Finishing the job stores the number of the next mission.
        Assert.Equal(2, Settings.GetInt(MissionManager.CURRENT_MISSION));
    }

    public void Dispose()
    {
        // The pause flag is static and would outlive this level; the test ends with the closing
        // message still open, so it is cleared here for the tests that follow.
        AudioListener.pause = false;
        host.Dispose();
        settings.Dispose();
    }
}
