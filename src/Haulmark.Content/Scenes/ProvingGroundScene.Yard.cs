using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Ui;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game;
using Haulmark.Vehicles;

namespace Haulmark.Content.Scenes;

// The proving ground as the player drives it: every truck of the game, the pickup's trailer, the roster that
// wakes one truck at a time, the car cameras, the on-screen pedals, the instrument board and the minimap.
internal static partial class ProvingGroundScene
{
    /// <summary>Node name of the roster.</summary>
    public const string RosterName = "VehicleController";

    /// <summary>Node name of the back-key handler.</summary>
    public const string BackButtonName = "DeviceBackButton";

    /// <summary>Where the pickup stands in the yard: on the start line at its resting height.</summary>
    public static readonly Vector3 PickupPosition = new(0f, 0.443f, 0f);

    /// <summary>Where the trailer stands: its drawbar's eye on the pickup's tow ball, 0.17 m behind the bumper.</summary>
    public static readonly Vector3 TrailerPosition = new(0f, 0.42f, -5.5f);

    /// <summary>Where the 3D instrument board stands: left of the straight, 30 m past the start line, facing it, 2.5 times its built size.</summary>
    public static readonly Vector3 InstrumentBoardPosition = new(-10f, 3.5f, 30f);

    /// <summary>
    /// Parking bays of the three work trucks on the apron between the straight and the circle pad, facing down the
    /// straight, each at the height its wheels hold it at rest (a parked truck is frozen where it is put).
    /// </summary>
    public static readonly Vector3[] Bays =
    [
        new(10.5f, 0.629f, 40f), // TruckSand
        new(15.5f, 0.628f, 40f), // BrickTruck
        new(20.5f, 0.588f, 40f), // TruckSweeper
    ];

    /// <summary>
    /// The drivable proving ground: ground, the pickup on the start line with its trailer behind it, the sand,
    /// brick and sweeper trucks in their bays, the sun and the main camera with the car cameras and the listener,
    /// the roster (vehicle 0, the pickup, driven; keys and gamepad as the pedals; 1 … 4 switch trucks in
    /// development builds), the on-screen pedals, the read-out of the driven truck and the back key, which quits.
    /// </summary>
    public static void BuildYard()
    {
        var surfaces = new SurfaceSet();
        var root = new Node("ProvingGround");
        BuildGround(root, surfaces);

        var pickup = PickupTemplate.Create(PickupPosition, Quaternion.Identity, surfaces);
        PickupTrailerTemplate.Create(TrailerPosition, Quaternion.Identity, surfaces, owner: pickup);
        Node?[] trucks =
        [
            pickup,
            SandTruckTemplate.Create(Bays[0], Quaternion.Identity, surfaces),
            BrickTruckTemplate.Create(Bays[1], Quaternion.Identity, surfaces),
            SweeperTemplate.Create(Bays[2], Quaternion.Identity, surfaces),
        ];

        var camera = AddSunAndCamera();
        camera.AddComponent<AudioListener>();
        var cameras = camera.AddComponent<CarCameras>();
        cameras.target = pickup.FindChild(CarCameras.PIVOT);
        var readout = camera.AddComponent<VehicleReadout>();
        readout.followRoster = true;

        // The roster reads its fields when it is created: fill them in on an inactive node.
        var rosterNode = new Node(RosterName);
        rosterNode.SetActive(false);
        var roster = rosterNode.AddComponent<VehicleController>();
        roster.cars = trucks;
        roster.fixedTimeStep = FixedStep;
        roster.skidmarks = Skidmarks.Create("Skidmarks");
        rosterNode.AddComponent<PedalKeys>();
        rosterNode.AddComponent<RosterKeys>();
        rosterNode.SetActive(true);
        TouchPedals.Create(roster);

        // Escape (or a pad's Back / Start) quits the test track.
        new Node(BackButtonName).AddComponent<DeviceBackButton>().action = DeviceBackButton.Action.exit;

        // The instrument board beside the straight, facing the start line, and the minimap in the top-right corner.
        var board = LevelHud.AddSpeedometer(root);
        board.LocalPosition = InstrumentBoardPosition;
        board.LocalScale = new Vector3(2.5f, 2.5f, 2.5f);
        LevelHud.AddMinimap(root, roster);
    }
}
