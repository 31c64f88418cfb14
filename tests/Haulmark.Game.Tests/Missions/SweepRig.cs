using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sweeper;
using Haulmark.Vehicles;

namespace Haulmark.Game.Tests.Missions;

/// <summary>
/// A flat level on the headless host with the sweeping job as the persisted job: a clear screen fader, the ground, a
/// roster of four bare trucks (slot 0 the pickup tagged "PickUpHALDRO", slot 3 the sweeper tagged "TruckSweeper" with
/// its intake trigger tagged "Sweeper", a <see cref="SweeperController"/> and two intake points), the level's
/// buttons, the message panel, the start and end checkpoints, the destination marker, a leaves node with a row of
/// leaves (inactive until the job loads) and the cleanliness meter (inactive). The manager's first frame has not
/// run yet.
/// </summary>
internal sealed class SweepRig : IDisposable
{
    public const string LEVEL = "Level01";
    public const string TITLE = "Sweeping", OFFER = "Sweep the streets.", CLEAN = "The streets are clean.", DONE = "All done.";

    public static readonly Vector3[] CheckpointAt = [new(0f, 1.5f, 30f), new(-40f, 1.5f, 60f)];

    public readonly HeadlessHost Host = new();
    public readonly MemoryLogSink LogLines = new();
    public ScreenFader Fader = null!;
    public VehicleController Roster = null!;
    public Node Pickup = null!, Sweeper = null!, Intake = null!;
    public Node[] Pivots = null!;
    public Node Buttons = null!, Panel = null!, Marker = null!, Leaves = null!, Meter = null!;
    public UiImage MeterImage = null!;
    public UiLabel Title = null!, Body = null!, MeterLabel = null!;
    public CleanlinessController Cleanliness = null!;
    public Node[] Checkpoints = null!;
    public MissionManager Manager = null!;
    public MissionBase Data = null!;

    public SweepRig(int leaves = 8, string endText = CLEAN + "#" + DONE)
    {
        Settings.SetInt(MissionManager.CURRENT_MISSION, (int)MissionControlType.sweeper_truck);
        Log.AddSink(LogLines);
        Host.World.Scenes.Register(LEVEL, _ => Build(leaves, endText));
        Assert.True(Host.World.Scenes.LoadNow(LEVEL));
    }

    public World World => Host.World;

    public MissionSweeperTruck? Job => Manager.currentMission as MissionSweeperTruck;

    private void Build(int leafCount, string endText)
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
        camera.AddComponent<CarCameras>();

        Pickup = Truck("Pick-Up HALDRO", "PickUpHALDRO", new Vector3(0f, 1f, 0f));
        var sand = Truck("TruckSand", "TruckSand", new Vector3(20f, 1f, 0f));
        var brick = Truck("BrickTruck", "TruckBrick", new Vector3(30f, 1f, 0f));
        Sweeper = Truck("TruckSweeper", "TruckSweeper", new Vector3(-20f, 1f, 0f));
        Intake = new Node("Intake", Sweeper) { Tag = LeaveTrigger.SWEEPER_TAG };
        var box = Intake.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 0.6f, 1f);
        box.IsTrigger = true;
        Pivots = [new Node("PivotVaccum0", Sweeper) { LocalPosition = new Vector3(-0.4f, 1.5f, -1.4f) },
            new Node("PivotVaccum1", Sweeper) { LocalPosition = new Vector3(0.4f, 1.5f, -1.4f) }];
        Sweeper.AddComponent<SweeperController>().listOfPivotVaccum = [Pivots[0], Pivots[1]];

        var rosterNode = new Node("VehicleController");
        rosterNode.SetActive(false);
        Roster = rosterNode.AddComponent<VehicleController>();
        Roster.cars = [Pickup, sand, brick, Sweeper];
        rosterNode.SetActive(true);

        Buttons = new Node("LevelButtons");
        var mail = new Node("MessageButton", Buttons).AddComponent<UiImage>();
        Panel = new Node("MissionPanel");
        Panel.SetActive(false);
        Title = new Node("Title", Panel).AddComponent<UiLabel>();
        Body = new Node("Body", Panel).AddComponent<UiLabel>();
        Marker = new Node("GpsDestine") { LocalPosition = new Vector3(0f, 12f, 0f) };
        Marker.SetActive(false);

        Checkpoints = new Node[2];
        for (int i = 0; i < 2; i++)
        {
            var cp = new Node("Checkpoint" + i) { LocalPosition = CheckpointAt[i] };
            cp.SetActive(false);
            var volume = cp.AddComponent<BoxCollider>();
            volume.Size = new Vector3(4f, 3f, 4f);
            volume.IsTrigger = true;
            // The sweeping job's checkpoints may carry any type.
            cp.AddComponent<Checkpoint>().checkpointType = (CheckpointType)(i * 4);
            Checkpoints[i] = cp;
        }

        Leaves = new Node("Leaves");
        Leaves.SetActive(false);
        for (int i = 0; i < leafCount; i++) Leaf(new Vector3(60f, 0f, 10f * i));

        Meter = new Node("CleanlinessMeter");
        Meter.SetActive(false);
        MeterImage = new Node("Image", Meter).AddComponent<UiImage>();
        MeterLabel = new Node("Label", Meter).AddComponent<UiLabel>();
        Cleanliness = Meter.AddComponent<CleanlinessController>();
        Cleanliness.leaveParent = Leaves;
        Cleanliness.imageCleanlines = MeterImage;
        Cleanliness.textCleanliness = MeterLabel;
        Cleanliness.floorY = -20f;
        Cleanliness.bounds = new Rect(-200f, -200f, 400f, 400f);

        Data = new MissionBase
        {
            missionControlType = MissionControlType.sweeper_truck,
            title = TITLE,
            description = OFFER,
            endMissionMessage = endText,
            listOfMissionGameObjects = [Leaves, Meter],
            listOfCheckPoints = [Checkpoints[0], Checkpoints[1]],
        };
        var managerNode = new Node("MissionManager");
        managerNode.SetActive(false);
        Manager = managerNode.AddComponent<MissionManager>();
        Manager.panelMissionMessage = Panel;
        Manager.buttons = Buttons;
        Manager.imageMail = mail;
        Manager.textTitle = Title;
        Manager.textMessage = Body;
        Manager.gpsDestine = Marker;
        Manager.listOfMissionBase = [null, null, Data];
        managerNode.SetActive(true);
    }

    /// <summary>A leaf under the leaves node: a trigger sphere and its <see cref="LeaveTrigger"/>.</summary>
    public Node Leaf(Vector3 at)
    {
        var leaf = new Node("Leaf" + Leaves.ChildCount, Leaves) { LocalPosition = at };
        var sphere = leaf.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        leaf.AddComponent<LeaveTrigger>();
        return leaf;
    }

    private static Node Truck(string name, string colliderTag, Vector3 position)
    {
        var root = new Node(name) { Tag = "Car", LocalPosition = position };
        root.AddComponent<Rigidbody>().Mass = 2000f;
        var c = new Node("Collider", root) { Tag = colliderTag, LocalPosition = new Vector3(0f, 0.8f, 0f) };
        c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 3f);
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
        truck.Position = CheckpointAt[index] + new Vector3(0f, -1f, 0f);
        Host.RunFrames(3);
    }

    /// <summary>Runs until the screen is black and the job's message was delivered, then until the fade in ends.</summary>
    public void RunThroughFade() => JobRun.RunThroughFade(Host, Fader);

    /// <summary>The pickup starts the job and the sweeper is driven, the meter counting.</summary>
    public void StartSweeping()
    {
        Host.Frame();
        DriveInto(Pickup, 0);
        RunThroughFade();
    }

    /// <summary>Destroys <paramref name="count"/> leaves (as the intake does) and lets the frame end.</summary>
    public void Sweep(int count)
    {
        for (int i = 0; i < count; i++) Leaves.GetChild(i).Destroy();
        Host.Frame();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        AudioListener.pause = false;
        Host.Dispose();
    }
}
