using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Brick;
using Haulmark.Vehicles;

namespace Haulmark.Game.Tests.Missions;

/// <summary>
/// A flat level on the headless host with the brick job stored as the current one: a clear fader, the ground, a
/// roster of three bare trucks (slot 0 the pickup "PickUpHALDRO", slot 1 a sand truck, slot 2 "BrickTruck" tagged
/// "TruckBrick" with its bed "BrickBucket", the pivot "PivotActiveBrick", the gate "BucketDoor"/"BrickBucketDoor" and
/// "PreloadBrick"), the main camera with the chase and the follow camera, the on-screen buttons, the message panel,
/// the three checkpoints, the marker, the loading point, the stand-in load, the job's controls and the forklift
/// (inactive; its fork in a frame scaled ×<see cref="FORK_SCALE"/> with the pallet standing in front of it, and a
/// twelve-waypoint path far away, so the tests say when it arrives). The manager's first frame has not run yet.
/// </summary>
internal sealed class BrickRig : IDisposable
{
    public const string LEVEL = "Level01";
    public const string TITLE = "Brick haul", OFFER = "Haul the bricks.", DONE = "Bricks delivered.";
    public const float FORK_SCALE = 150f;

    public static readonly Vector3[] CheckpointAt = [new(0f, 1.5f, 30f), new(40f, 1.5f, 30f), new(-40f, 1.5f, 60f)];
    public static readonly Vector3 LoadingAt = new(45f, 1f, 10f);
    public static readonly Quaternion LoadingRotation = MathEx.Euler(new Vector3(0f, 90f, 0f));
    public static readonly Vector3 PivotPosition = new(-0.6f, 0.05f, 0.3f);
    public static readonly Quaternion PivotRotation = MathEx.Euler(new Vector3(0f, 90f, 0f));
    public static readonly Vector3 BrickStart = new(80f, 1f, 12f);

    public readonly HeadlessHost Host = new();
    public readonly MemoryLogSink LogLines = new();
    public ScreenFader Fader = null!;
    public VehicleController Roster = null!;
    public Node Pickup = null!, BrickTruck = null!, Bucket = null!, Pivot = null!, Door = null!;
    public MeshRenderer Preload = null!;
    public CarCameras Chase = null!;
    public SmoothFollow3D Follow = null!;
    public Node Buttons = null!, Panel = null!, Marker = null!, Controls = null!, FakeBrick = null!, ActiveBrick = null!;
    public Node[] Checkpoints = null!;
    public Node Forklift = null!, ForkNode = null!, CameraTarget = null!;
    public ForklifController Fork = null!;
    public ElevatorController Elevator = null!;
    public MissionManager Manager = null!;

    public BrickRig(float forkSpeed = 0.002f)
    {
        Settings.SetInt(MissionManager.CURRENT_MISSION, (int)MissionControlType.brick_truck);
        Log.AddSink(LogLines);
        Host.World.Scenes.Register(LEVEL, _ => Build(forkSpeed));
        Assert.True(Host.World.Scenes.LoadNow(LEVEL));
    }

    public World World => Host.World;

    public MissionBrickTruck? Brick => Manager.currentMission as MissionBrickTruck;

    private void Build(float forkSpeed)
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

        Pickup = Truck("Pick-Up HALDRO", "PickUpHALDRO", new Vector3(0f, 1f, 0f));
        var sandTruck = Truck("TruckSand", "TruckSand", new Vector3(-20f, 1f, 0f));
        BrickTruck = Truck(MissionBrickTruck.BRICK_TRUCK_NAME, "TruckBrick", new Vector3(20f, 1f, 0f));
        Bucket = new Node("BrickBucket", BrickTruck) { Tag = ForklifController.BRICK_BUCKET, LocalPosition = new Vector3(0f, 1f, -1f) };
        Pivot = new Node("PivotActiveBrick", Bucket) { Tag = ForklifController.PIVOT_ACTIVE_BRICK, LocalPosition = PivotPosition, LocalRotation = PivotRotation };
        Door = new Node(MissionBrickTruck.BUCKET_DOOR, BrickTruck) { Tag = ForklifController.BRICK_BUCKET_DOOR, LocalPosition = new Vector3(0f, 1f, -3.8f) };
        var preload = new Node(MissionBrickTruck.PRELOAD_BRICK, BrickTruck);
        Preload = preload.AddComponent<MeshRenderer>();
        Preload.Enabled = false;

        var rosterNode = new Node("VehicleController");
        rosterNode.SetActive(false);
        Roster = rosterNode.AddComponent<VehicleController>();
        Roster.cars = [Pickup, sandTruck, BrickTruck];
        rosterNode.SetActive(true);

        Buttons = new Node("LevelButtons");
        Panel = new Node("MissionPanel");
        Panel.SetActive(false);
        var title = new Node("Title", Panel).AddComponent<UiLabel>();
        var body = new Node("Body", Panel).AddComponent<UiLabel>();

        Marker = new Node("GpsDestine") { LocalPosition = new Vector3(0f, 12f, 0f) };
        Marker.SetActive(false);
        _ = new Node(MissionBrickTruck.LOADING_POINT) { LocalPosition = LoadingAt, LocalRotation = LoadingRotation };
        Controls = new Node("BrickControls");
        FakeBrick = new Node("FakeBrick");

        CheckpointType[] types = [CheckpointType.StartBrick, CheckpointType.AtBrick, CheckpointType.EndBrick];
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

        BuildForklift(forkSpeed);

        var data = new MissionBase
        {
            missionControlType = MissionControlType.brick_truck,
            title = TITLE,
            description = OFFER,
            endMissionMessage = DONE,
            listOfMissionGameObjects = [Forklift, FakeBrick, Controls],
            listOfCheckPoints = [Checkpoints[0], Checkpoints[1], Checkpoints[2]],
        };
        var managerNode = new Node("MissionManager");
        managerNode.SetActive(false);
        Manager = managerNode.AddComponent<MissionManager>();
        Manager.panelMissionMessage = Panel;
        Manager.buttons = Buttons;
        Manager.textTitle = title;
        Manager.textMessage = body;
        Manager.gpsDestine = Marker;
        Manager.listOfMissionBase = [null, data, null];
        managerNode.SetActive(true);
    }

    // The forklift: a body on the ground, a fork frame scaled up and turned so that its local z points up, the fork
    // at the bottom limit, the pallet standing where the fork meets it, a path far away.
    private void BuildForklift(float forkSpeed)
    {
        Forklift = new Node("Forklift") { LocalPosition = new Vector3(80f, 0.6f, 10f) };
        Forklift.SetActive(false);
        var body = Forklift.AddComponent<Rigidbody>();
        body.Mass = 3000f;
        body.IsKinematic = true;
        Forklift.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 2.4f);
        CameraTarget = new Node("CameraTarget", Forklift) { LocalPosition = new Vector3(0f, 1.5f, 0f) };
        var frame = new Node("ForkFrame", Forklift)
        {
            LocalPosition = new Vector3(0f, -2f, 1.5f),
            LocalRotation = MathEx.Euler(new Vector3(-90f, 0f, 0f)),
            LocalScale = new Vector3(FORK_SCALE),
        };
        ForkNode = new Node("Fork", frame) { LocalPosition = new Vector3(0.001f, -0.002f, ElevatorController.BOTTOM) };
        Elevator = ForkNode.AddComponent<ElevatorController>();
        Elevator.speed = forkSpeed;
        ActiveBrick = new Node("ActiveBrick") { LocalPosition = BrickStart, LocalRotation = MathEx.Euler(new Vector3(0f, 10f, 0f)) };
        Elevator.activeBrick = ActiveBrick;
        var path = new Node("ForkliftPath");
        for (int k = 1; k <= 12; k++) _ = new Node("WP_" + k, path) { LocalPosition = new Vector3(150f, 0f, 10f * k) }.AddComponent<WaypointVehicleNPC>();
        Fork = Forklift.AddComponent<ForklifController>();
        Fork.path = path;
        Fork.cameraTarget = CameraTarget;
    }

    private static Node Truck(string name, string colliderTag, Vector3 position)
    {
        var root = new Node(name) { Tag = "Car", LocalPosition = position };
        root.AddComponent<Rigidbody>().Mass = 2000f;
        for (int i = 0; i < 3; i++)
        {
            var c = new Node("Collider" + i, root) { Tag = colliderTag, LocalPosition = new Vector3(0f, 0.2f * i, 0.6f * (i - 1)) };
            c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 1.5f);
        }
        _ = new Node(VehicleController.DASHBOARD, root);
        _ = new Node(CarCameras.PIVOT, root);
        return root;
    }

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

    /// <summary>The forklift's driver reaches waypoint <paramref name="index"/> (its current target).</summary>
    public void Arrive(int index)
    {
        Fork.indexOfWaypoint = index;
        Fork.OnArriveAtWaypoint(index);
    }

    /// <summary>From the first frame to the forklift at work: the pickup at the start, the truck driven into the yard.</summary>
    public void StartLoading()
    {
        Host.Frame();
        DriveInto(Pickup, 0);
        RunThroughFade();
        DriveInto(BrickTruck, 1);
        RunUntil(() => Forklift.ActiveSelf, "the forklift came");
        RunThroughFade();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        AudioListener.pause = false;
        Host.Dispose();
    }
}
