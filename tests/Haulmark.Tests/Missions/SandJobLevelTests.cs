/*
 * Runs the sand job in a small level, from the pickup reaching the start point to closing the
 * final message, and checks the builder's nodes and the bulldozer's shovel clips separately. The
 * constructor loads the scene through Build, which fills the node fields, and returns only when
 * the opening fade is over. The tests put trucks on checkpoints and step the host until the fader,
 * the roster or a clip shows the awaited change, while the bulldozer works through its path by
 * itself. Level state is reached through static instances, so these tests share a collection with
 * others that use them, and Dispose resets the audio pause.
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
using Haulmark.Game.Missions.Sand;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Missions;

/// <summary>
/// A small flat level with the real pickup and sand truck in a roster, the car cameras, the game's fader, the
/// mission manager as the content builds it and the sand job built by <see cref="SandJobBuilder"/>, on the headless
/// host with the real physics. No waypoint driver is fitted, so the bulldozer stands where it was put.
/// </summary>
[Collection(RosterCollection.NAME)]
public sealed class SandJobLevelTests : IDisposable
{
    private const string Level = "SandJobTestLevel";

    /// <summary>
    /// The bulldozer starts 12 units from the truck's spawn position along X, at the same Z, and
    /// the waypoints fill the line between them.
    /// </summary>
    private static readonly SandJobPositions At = new(
        StartPoint: new Vector3(0f, 0f, 20f),
        SandPit: new Vector3(30f, 0f, 0f),
        Destination: new Vector3(-30f, 0f, 40f),
        SpawnPosition: new Vector3(40f, 0.629f, 20f),
        SpawnRotation: MathEx.Euler(new Vector3(0f, 90f, 0f)),
        BulldozerPosition: new Vector3(52f, 0.05f, 20f),
        BulldozerRotation: MathEx.Euler(new Vector3(0f, -90f, 0f)),
        Path: Waypoints());

    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new();
    private Node pickup = null!, sandTruck = null!, buttons = null!;
    private UiImage mail = null!;
    private SandJob job = null!;

    public SandJobLevelTests()
    {
        host.World.Scenes.Register(Level, _ => Build());
        Assert.True(host.World.Scenes.LoadNow(Level));
        // The level fades in at its start (its controller does it in the game).
        ScreenFader.Execute(FadeStatus.fadeIn);
        // Ending on idle matters: the waits in RunThroughFade would otherwise take the opening
        // fade for the job's own.
        RunUntil(() => Fader.fadeStatus == FadeStatus.idle, "the level faded in");
    }

    private static Vector3[] Waypoints()
    {
        var path = new Vector3[10];
        // Steps one unit at a time towards the truck: the first point is (50, 0.5, 20) and the
        // tenth (41, 0.5, 20), one unit short of the truck's spawn X of 40.
        for (int i = 0; i < path.Length; i++) path[i] = new Vector3(50f - i, 0.5f, 20f);
        return path;
    }

    private void Build()
    {
        var surfaces = new SurfaceSet();
        // Half of the box's height of 1 lies above its centre at -0.5, which puts the driving
        // surface at y = 0.
        var ground = new Node("Ground") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(300f, 1f, 300f);
        box.Material = surfaces.Track;

        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<CarCameras>();

        pickup = PickupTemplate.Create(new Vector3(0f, 0.443f, -20f), Quaternion.Identity, surfaces);
        sandTruck = SandTruckTemplate.Create(new Vector3(20f, 0.629f, -20f), Quaternion.Identity, surfaces);
        var rosterNode = new Node("VehicleController");
        // Inactive while the component is added and given its cars, so that activation finds the
        // roster complete.
        rosterNode.SetActive(false);
        var roster = rosterNode.AddComponent<VehicleController>();
        roster.cars = [pickup, sandTruck];
        rosterNode.SetActive(true);

        buttons = new Node("LevelButtons");
        // Kept in a field because a test checks that the manager has put its own icon on this
        // image.
        mail = new Node("Icon", buttons).AddComponent<UiImage>();
        var city = new Node("City");
        job = SandJobBuilder.Build(city, At, buttons, camera);
        // The list holds the sand job alone, and the marker is the one the builder made.
        _ = MissionManagerNode.Create(buttons, mail, [job.Data], job.Marker);
        FaderNode.Ensure(host.World);
    }

    private World World => host.World;
    private VehicleController Roster => VehicleController.instance!;
    private MissionManager Manager => MissionManager.Instance!;
    private ScreenFader Fader => ScreenFader.instance!;

    /// <summary>
    /// The limit keeps a condition that never comes true from hanging the run; the text then says
    /// which wait failed.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what) => Assert.True(host.RunWhile(() => !condition(), 20_000), what);

    private void RunThroughFade()
    {
        // The dark phase has to be seen first, since the fader is idle both before and after a
        // fade.
        RunUntil(() => Fader.fadeStatus == FadeStatus.fadeIn, "the screen went black");
        RunUntil(() => Fader.fadeStatus == FadeStatus.idle, "the screen came back");
    }

    private void DriveInto(Node truck, Node checkpoint)
    {
        var p = checkpoint.Position;
        // Only X and Z come from the checkpoint; the truck keeps its height and heading. The three
        // frames after the move give the job time to notice the truck before the caller's checks.
        truck.SetPositionAndRotation(new Vector3(p.X, truck.Position.Y, p.Z), truck.Rotation);
        host.RunFrames(3);
    }

    [Fact]
    public void The_builder_makes_the_jobs_nodes_once_inactive_where_the_job_needs_them()
    {
        host.Frame();
        Assert.Equal([job.Bulldozer.Root, buttons], job.Data.listOfMissionGameObjects);
        Assert.Equal(job.Checkpoints, job.Data.listOfCheckPoints);
        Assert.Equal([CheckpointType.StartSand, CheckpointType.AtSand, CheckpointType.EndSand],
            Array.ConvertAll(job.Checkpoints, c => c.GetComponent<Checkpoint>()!.checkpointType));
        Assert.True(job.Checkpoints[0].ActiveSelf);
        Assert.False(job.Checkpoints[1].ActiveSelf || job.Checkpoints[2].ActiveSelf);
        Assert.False(job.Bulldozer.Root.ActiveSelf);
        Assert.Same(job.SpawnPoint, World.Find(MissionSandTruck.SPAWN_POINT));
        Assert.Equal(At.SpawnPosition, job.SpawnPoint.Position);
        // Waypoint names count from 1 and the array from 0, so WP_1 stands at Path[0], which is
        // (50, 0.5, 20).
        for (int k = 1; k <= At.Path.Length; k++) Assert.Equal(At.Path[k - 1], job.Path.FindChild("WP_" + k)!.Position);
        Assert.Same(job.Bulldozer.CameraTarget, Camera.Main!.GetComponent<SmoothFollow3D>()!.target);
        Assert.False(Camera.Main!.GetComponent<SmoothFollow3D>()!.Enabled);

        // The truck's own "SandAtBucket" is the only one; the shovel's sand is in the bulldozer's shovel.
        var buckets = new List<Node>();
        // The search covers the city and the truck separately, and the sum must be one: a second
        // node of this name would make a lookup by name ambiguous.
        Collect(World.Find("City")!, SandTruckTemplate.SandNodeName, buckets);
        Collect(sandTruck, SandTruckTemplate.SandNodeName, buckets);
        Assert.Single(buckets);
        Assert.True(job.Bulldozer.SandAtShovel.IsSelfOrDescendantOf(job.Bulldozer.Root));

        // The manager took over the message button's icon and the marker stands over the start point.
        Assert.IsType<MissionSandTruck>(Manager.currentMission);
        Assert.Same(Manager.listOfMailIcon[0], mail.Texture);
        Assert.Equal(3, Manager.listOfMailIcon.Length);
        Assert.True(job.Marker.ActiveSelf);
        Assert.Equal(At.StartPoint.X, job.Marker.Position.X);
        // At does not set MarkerHeight, so this is the value SandJobPositions supplies itself.
        Assert.Equal(At.MarkerHeight, job.Marker.Position.Y);

        // A path cut from ten points to eight must be refused. The copy made by the with
        // expression leaves the shared At unchanged.
        Assert.Throws<ArgumentException>(() => SandJobBuilder.Build(new Node("Other"), At with { Path = At.Path[..8] }, null));
    }

    private static void Collect(Node node, string name, List<Node> into)
    {
        if (node.Name == name) into.Add(node);
        // Descends through the children without asking whether a node is active, so switched-off
        // parts of the job are counted too.
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), name, into);
    }

    /// <summary>Counts the ends of clips that reach the bulldozer's root.</summary>
    private sealed class ClipEnds : Component
    {
        public readonly List<string> Playing = [];
        public Animation? Player;

        /// <summary>
        /// Reached through the message sent at the end of a clip, so the name must stay as it is.
        /// The finished clip still has to count as playing at that moment, or the list would stay
        /// empty.
        /// </summary>
        public void OnAnimationFinished()
        {
            foreach (var s in Player!.States) if (s.IsPlaying) Playing.Add(s.Name);
        }
    }

    [Theory]
    [InlineData(BulldozerController.CLIP_SHOVEL_UP, BulldozerTemplate.ShovelUpLength)]
    [InlineData(BulldozerController.CLIP_EMPTY_SHOVEL, BulldozerTemplate.EmptyShovelLength)]
    [InlineData(BulldozerController.CLIP_SHAKE_SHOVEL, BulldozerTemplate.ShakeShovelLength)]
    public void Each_shovel_clip_moves_the_arm_and_reports_its_end_to_the_bulldozer(string clip, float length)
    {
        host.Frame();
        var dozer = job.Bulldozer;
        var ends = dozer.Root.AddComponent<ClipEnds>();
        // Set while the root is still inactive, so Player is there before a message can arrive.
        ends.Player = dozer.Animation;
        // The clips alone: the bulldozer stays where it is instead of driving to its first work stop.
        dozer.Root.GetComponent<BulldozerDriver>()!.Enabled = false;
        // Activated only after the driver is disabled; the other way round, the driver could start
        // moving the bulldozer and its shovel.
        dozer.Root.SetActive(true);
        host.Frame();
        var shovel = dozer.SandAtShovel.Parent!;
        var before = shovel.Rotation;
        // Game time advances in steps that grow with the time scale, so a clip may overrun by more
        // when the scale is higher. At a scale of 2 the upper tolerance would be 0.1 s, while the
        // lower one stays at 0.05 s.
        float scale = World.Time.TimeScale;

        Assert.True(dozer.Animation.Play(clip));
        double started = World.Time.Seconds;
        RunUntil(() => ends.Playing.Count > 0, clip + " reported its end");
        // Exactly one entry: the right clip ended, and it was neither reported twice nor mixed
        // with another.
        Assert.Equal([clip], ends.Playing);
        Assert.InRange(World.Time.Seconds - started, length - 0.05, length + 0.05 * scale);
        // ShovelUp and EmptyShovel end with the shovel turned; ShakeShovel brings it back level.
        float same = MathF.Abs(Quaternion.Dot(before, shovel.Rotation));
        if (clip == BulldozerController.CLIP_SHAKE_SHOVEL) Assert.True(same > 0.9999f, "the shovel is level again");
        else Assert.True(same < 0.99f, clip + " turned the shovel");
    }

    [Fact]
    public void The_sand_job_with_the_real_trucks_from_the_start_point_to_the_closing_message()
    {
        host.Frame();
        Assert.Same(pickup, Roster.selectedCar);

        DriveInto(pickup, job.Checkpoints[0]);
        // The player loses the pickup at once, before the screen is dark, and gets the sand truck
        // only after the switch.
        Assert.Null(Roster.selectedCar);
        RunThroughFade();
        Assert.Same(sandTruck, Roster.selectedCar);
        Assert.False(sandTruck.GetComponent<Rigidbody>()!.IsKinematic);

        DriveInto(sandTruck, job.Checkpoints[1]);
        Assert.Null(Roster.selectedCar);
        RunThroughFade();
        // Compared without a tolerance, so the truck must still be exactly where the job put it
        // when the fade ends.
        Assert.Equal(At.SpawnPosition, sandTruck.Position);
        var dozer = job.Bulldozer;
        Assert.True(dozer.Root.ActiveSelf);
        Assert.False(buttons.ActiveSelf);
        Assert.True(job.Checkpoints[2].ActiveSelf);
        Assert.False(dozer.Body.IsKinematic);
        Assert.False(Camera.Main!.GetComponent<CarCameras>()!.Enabled);
        Assert.True(Camera.Main!.GetComponent<SmoothFollow3D>()!.Enabled);

        // The bulldozer settles on its wheels and stays upright, then drives its path: it scoops at its first work
        // stop and empties the shovel over the truck at the second, well before the safety timer would end it.
        double loadingStarted = World.Time.Seconds;
        host.Advance(2.0);
        Assert.InRange(dozer.Root.Position.Y, -0.3f, 0.6f);
        Assert.True(dozer.Root.Up.Y > 0.99f);
        RunUntil(() => Roster.selectedCar == sandTruck, "the loading ended");
        // The roster would also get its truck back if the safety timer ran out. The margin of a
        // second tells a completed path from a timeout.
        Assert.True(World.Time.Seconds - loadingStarted < BulldozerController.SAFETY_TIME - 1.0,
            $"loading took {World.Time.Seconds - loadingStarted:0.0} s: the safety timer ended it");
        // The load changes place by renderers: the sand node on the truck is shown and the one in
        // the shovel hidden, with neither node moved.
        Assert.True(sandTruck.FindChild(SandTruckTemplate.SandNodeName)!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(dozer.SandAtShovel.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(Camera.Main!.GetComponent<CarCameras>()!.Enabled);
        Assert.True(buttons.ActiveSelf);
        RunUntil(() => Fader.fadeStatus == FadeStatus.idle, "the screen came back");

        DriveInto(sandTruck, job.Checkpoints[2]);
        Assert.Same(pickup, Roster.selectedCar);
        Assert.True(Manager.panelMissionMessage!.ActiveSelf);
        Assert.False(buttons.ActiveSelf);
        Assert.Equal(SandJobBuilder.TITLE, Manager.textTitle!.Text);
        Assert.Equal(SandJobBuilder.END_MESSAGE, Manager.textMessage!.Text);
        // The open message stops game time and sound, so a wait for game time to pass would not
        // finish until the panel is closed.
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.True(AudioListener.pause);
        Assert.Equal(1, Settings.GetInt(MissionManager.CURRENT_MISSION));

        // The panel's own close button closes it.
        var close = Manager.panelMissionMessage.FindDescendant(MissionMessagePanel.CLOSE_BUTTON)!.GetComponent<UiButton>()!;
        // Sends the button's own click message to its target, which tests the wiring without any
        // pointer input.
        close.Target!.SendMessage(close.ClickMessage!);
        Assert.False(Manager.panelMissionMessage.ActiveSelf);
        // Closing has to restore the game's default scale, not merely a value above zero.
        Assert.Equal(GameController.DEFAULT_TIME_SCALE, World.Time.TimeScale);
        Assert.False(AudioListener.pause);
    }

    public void Dispose()
    {
        // Needed when the test fails between the closing message and the close button: the static
        // flag would otherwise stay set for later tests.
        AudioListener.pause = false;
        host.Dispose();
        settings.Dispose();
    }
}
