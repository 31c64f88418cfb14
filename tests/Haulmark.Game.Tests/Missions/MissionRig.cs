using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sand;
using Haulmark.Vehicles;

namespace Haulmark.Game.Tests.Missions;

/// <summary>
/// A flat level on the headless host with the sand job: a clear screen fader, the ground, a roster of two bare
/// trucks (slot 0 the pickup, tagged "PickUpHALDRO" on its three colliders, slot 1 "TruckSand" with "SandAtBucket"
/// in its bed; each with a "DashBoard"), the main camera with the chase and the follow camera, the level controller
/// with its pause panel and back key, the on-screen buttons with the message button's icon, the message panel, the
/// three checkpoints, the destination marker, the loading spot, the job's controls and the bulldozer (inactive, with
/// a stand-in driver on a ten-waypoint path and the three clips). The manager's first frame has not run yet.
/// </summary>
internal sealed class MissionRig : IDisposable
{
    public const string LEVEL = "Level01";
    public const string TITLE = "Sand haul", OFFER = "Haul the sand.", DONE = "Sand delivered.";

    /// <summary>Clip lengths, s.</summary>
    public const float SHOVEL_UP_LENGTH = 2f, EMPTY_LENGTH = 1.5f, SHAKE_LENGTH = 1f;

    public static readonly Vector3[] CheckpointAt = [new(0f, 1.5f, 30f), new(40f, 1.5f, 30f), new(-40f, 1.5f, 60f)];
    public static readonly Vector3 SpawnAt = new(45f, 1f, 10f);
    public static readonly Quaternion SpawnRotation = MathEx.Euler(new Vector3(0f, 90f, 0f));

    public readonly HeadlessHost Host = new();
    public readonly MemoryLogSink LogLines = new();
    public ScreenFader Fader = null!;
    public VehicleController Roster = null!;
    public Node Pickup = null!, SandTruck = null!;
    public MeshRenderer SandAtBucket = null!, SandAtShovel = null!;
    public CarCameras Chase = null!;
    public SmoothFollow3D Follow = null!;
    public GameController Controller = null!;
    public Node PausePanel = null!, Buttons = null!, Panel = null!, Marker = null!, Controls = null!;
    public UiImage Mail = null!;
    public UiLabel Title = null!, Body = null!;
    public Texture2D[] Icons = null!;
    public Node[] Checkpoints = null!;
    public Node Bulldozer = null!;
    public BulldozerController Dozer = null!;
    public StandInDriver Driver = null!;
    public Animation Clips = null!;
    public MissionManager Manager = null!;
    public MissionBase SandData = null!;

    public MissionRig(int storedMission = 0, float dozerSpeed = 6f)
    {
        Settings.SetInt(MissionManager.CURRENT_MISSION, storedMission);
        Log.AddSink(LogLines);
        Host.World.Scenes.Register(LEVEL, _ => Build(dozerSpeed));
        Assert.True(Host.World.Scenes.LoadNow(LEVEL));
    }

    public World World => Host.World;

    public float TimeScale => World.Time.TimeScale;

    public VirtualInputDevice Keys => World.GetInput().Virtual;

    public MissionSandTruck? Sand => Manager.currentMission as MissionSandTruck;

    private void Build(float dozerSpeed)
    {
        var faderNode = new Node("ScreenFader");
        var image = faderNode.AddComponent<UiImage>();
        image.StretchToParent();
        image.Color = new Color(0f, 0f, 0f, 0f);
        image.Enabled = false;
        Fader = faderNode.AddComponent<ScreenFader>();
        Fader.imageFader = image;

        var ground = new Node("Ground") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0f, 5f, -10f) };
        camera.AddComponent<Camera>();
        Chase = camera.AddComponent<CarCameras>();
        Follow = camera.AddComponent<SmoothFollow3D>();
        Follow.Enabled = false;

        Pickup = Truck("Pick-Up HALDRO", "PickUpHALDRO", new Vector3(0f, 1f, 0f), 3);
        SandTruck = Truck("TruckSand", "TruckSand", new Vector3(20f, 1f, 0f), 1);
        SandAtBucket = Renderer(new Node("SandAtBucket", SandTruck) { LocalPosition = new Vector3(0f, 1f, 0f) }, false);

        var rosterNode = new Node("VehicleController");
        rosterNode.SetActive(false);
        Roster = rosterNode.AddComponent<VehicleController>();
        Roster.cars = [Pickup, SandTruck];
        rosterNode.SetActive(true);

        var controllerNode = new Node("GameController");
        controllerNode.SetActive(false);
        Controller = controllerNode.AddComponent<GameController>();
        PausePanel = new Node("PausePanel");
        Controller.pausePanel = PausePanel;
        var back = controllerNode.AddComponent<DeviceBackButton>();
        back.action = DeviceBackButton.Action.custom;
        back.targetObject = controllerNode;
        back.functionTarget = nameof(GameController.OnButtonPauseClicked);
        controllerNode.SetActive(true);

        Buttons = new Node("LevelButtons");
        var mailNode = new Node("MessageButton", Buttons);
        Mail = mailNode.AddComponent<UiImage>();
        Icons = new Texture2D[3];
        for (int i = 0; i < Icons.Length; i++) Icons[i] = new Texture2D(1, 1, new Color(i / 3f, 0f, 0f)) { Name = "Mail" + i };
        Mail.Texture = Icons[0];
        Panel = new Node("MissionPanel");
        Panel.SetActive(false);
        Title = new Node("Title", Panel).AddComponent<UiLabel>();
        Body = new Node("Body", Panel).AddComponent<UiLabel>();

        Marker = new Node("GpsDestine") { LocalPosition = new Vector3(0f, 12f, 0f) };
        Marker.SetActive(false);
        _ = new Node(MissionSandTruck.SPAWN_POINT) { LocalPosition = SpawnAt, LocalRotation = SpawnRotation };
        Controls = new Node("SandControls");

        CheckpointType[] types = [CheckpointType.StartSand, CheckpointType.AtSand, CheckpointType.EndSand];
        Checkpoints = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            var cp = new Node("Checkpoint" + i) { LocalPosition = CheckpointAt[i] };
            cp.SetActive(false);
            var box = cp.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 3f, 4f);
            box.IsTrigger = true;
            cp.AddComponent<Checkpoint>().checkpointType = types[i];
            Checkpoints[i] = cp;
        }

        BuildBulldozer(dozerSpeed);

        SandData = new MissionBase
        {
            missionControlType = MissionControlType.sand_truck,
            title = TITLE,
            description = OFFER,
            endMissionMessage = DONE,
            listOfMissionGameObjects = [Bulldozer, Controls],
            listOfCheckPoints = [Checkpoints[0], Checkpoints[1], Checkpoints[2]],
        };
        var managerNode = new Node("MissionManager");
        managerNode.SetActive(false);
        Manager = managerNode.AddComponent<MissionManager>();
        Manager.panelMissionMessage = Panel;
        Manager.buttons = Buttons;
        Manager.imageMail = Mail;
        Manager.textTitle = Title;
        Manager.textMessage = Body;
        Manager.listOfMailIcon = Icons;
        Manager.gpsDestine = Marker;
        Manager.listOfMissionBase = [SandData];
        managerNode.SetActive(true);
    }

    // The bulldozer: a body on the ground at the pit, its path of ten waypoints (a straight line towards the truck),
    // a rig node holding the clips (each ending with the event the relay passes to the bulldozer), the shovel's sand.
    private void BuildBulldozer(float speed)
    {
        Bulldozer = new Node("Bulldozer") { LocalPosition = new Vector3(60f, 1f, 10f) };
        Bulldozer.SetActive(false);
        var body = Bulldozer.AddComponent<Rigidbody>();
        body.Mass = 8000f;
        body.IsKinematic = true;
        Bulldozer.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 4f);
        var target = new Node("CameraTarget", Bulldozer) { LocalPosition = new Vector3(0f, 2f, 0f) };
        Follow.target = target;
        var path = new Node("Path");
        for (int k = 1; k <= 10; k++) _ = new Node("WP_" + k, path) { LocalPosition = new Vector3(60f - 1.5f * k, 0f, 10f) };
        Driver = Bulldozer.AddComponent<StandInDriver>();
        Driver.path = path;
        Driver.speed = speed;
        Dozer = Bulldozer.AddComponent<BulldozerController>();

        var rig = new Node("Rig", Bulldozer);
        var arm = new Node("Arm", rig);
        SandAtShovel = Renderer(new Node(BulldozerController.SAND_AT_SHOVEL, arm), true);
        Clips = rig.AddComponent<Animation>();
        Clips.PlayAutomatically = false;
        Clips.AddClip(Clip(BulldozerController.CLIP_SHOVEL_UP, SHOVEL_UP_LENGTH, -40f));
        Clips.AddClip(Clip(BulldozerController.CLIP_EMPTY_SHOVEL, EMPTY_LENGTH, 30f));
        Clips.AddClip(Clip(BulldozerController.CLIP_SHAKE_SHOVEL, SHAKE_LENGTH, 20f));
        var relay = rig.AddComponent<AnimationEventListener>();
        relay.target = Bulldozer;
        relay.functionTarget = nameof(BulldozerController.OnAnimationFinished);
    }

    private static AnimationClip Clip(string name, float length, float pitch)
    {
        var clip = new AnimationClip(name) { Length = length };
        clip.Track("Arm").Rotation(0f, Vector3.Zero).Rotation(length, new Vector3(pitch, 0f, 0f));
        clip.AddEvent(length, nameof(AnimationEventListener.OnAnimationFinished));
        return clip;
    }

    private static Node Truck(string name, string colliderTag, Vector3 position, int colliders)
    {
        var root = new Node(name) { Tag = "Car", LocalPosition = position };
        root.AddComponent<Rigidbody>().Mass = 2000f;
        for (int i = 0; i < colliders; i++)
        {
            var c = new Node("Collider" + i, root) { Tag = colliderTag, LocalPosition = new Vector3(0f, 0.2f * i, 0.6f * (i - 1)) };
            c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 1.5f);
        }
        _ = new Node(VehicleController.DASHBOARD, root);
        _ = new Node(CarCameras.PIVOT, root);
        return root;
    }

    private static MeshRenderer Renderer(Node node, bool on)
    {
        var r = node.AddComponent<MeshRenderer>();
        r.Enabled = on;
        return r;
    }

    public Node? Dash(Node truck) => truck.FindChild(VehicleController.DASHBOARD);

    public bool SoundPaused => AudioListener.pause;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void AdvanceGame(float seconds) => JobRun.AdvanceGame(Host, seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds (at most a minute of host time).</summary>
    public void RunUntil(Func<bool> condition, string what) => JobRun.RunUntil(Host, condition, what);

    /// <summary>Puts <paramref name="truck"/> into checkpoint <paramref name="index"/> and steps until the physics saw it.</summary>
    public void DriveInto(Node truck, int index)
    {
        truck.Position = CheckpointAt[index] + new Vector3(0f, -0.5f, 0f);
        Host.RunFrames(3);
    }

    /// <summary>Runs until the screen is black and the job's message was delivered, then until the fade in ends.</summary>
    public void RunThroughFade() => JobRun.RunThroughFade(Host, Fader);

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        AudioListener.pause = false;
        Host.Dispose();
    }
}
