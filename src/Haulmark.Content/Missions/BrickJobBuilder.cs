using System.Numerics;
using Haulmark.Content.Machines;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Brick;

namespace Haulmark.Content.Missions;

/// <summary>
/// Builds the brick job's scene objects under a parent node: the three spinning checkpoints (start point
/// <see cref="CheckpointType.StartBrick"/>, yard <see cref="CheckpointType.AtBrick"/>, destination
/// <see cref="CheckpointType.EndBrick"/>), the loading point, the forklift (inactive until the job calls it) with its
/// path, the rack with the pallet of bricks the fork picks up, the stand-in stacks beside the loading point (they go
/// when loading begins, as the truck's first pallets appear on its bed) and the job's data for the mission manager.
/// The truck's own nodes ("BucketDoor", "PreloadBrick", the bed and its pivot) are the truck template's.
/// <para>
/// The forklift's work, in the truck's axes (x to its right, z forward; the bay is the truck's
/// <see cref="BrickTruckTemplate.LoadBay"/>): it starts behind the rack on the truck's left, drives straight up to the
/// rack and stops with the pallet on its tines ("WP_5"), backs out ("WP_6", the dead stop), turns right towards the
/// truck, comes in across the truck and stops with the pallet over the bay ("WP_11"), and backs off ("WP_12"), where
/// the loading ends.
/// </para>
/// </summary>
internal static class BrickJobBuilder
{
    /// <summary>Node names.</summary>
    public const string PATH = "ForkliftPath", START_POINT = "BrickStartPoint", YARD = "BrickYard",
        DESTINATION = "BrickDestination", ACTIVE_BRICK = "ActiveBrick", FAKE_BRICKS = "FakeBricks", RACK = "BrickRack";

    /// <summary>The job's texts.</summary>
    public const string TITLE = "Brick Haul",
        DESCRIPTION = "The builders are out of bricks. Drive the pickup to the yellow marker to take over the brick "
            + "truck, bring it into the brick yard, where the forklift loads the pallets, and deliver the bricks to the "
            + "site across town.",
        END_MESSAGE = "Nice driving! The bricks arrived in one piece and the walls are going up. Check your messages "
            + "for the next job.";

    /// <summary>Reward carried with the job.</summary>
    public const int REWARD = 750;

    /// <summary>Size of a checkpoint's trigger volume, m, and its spin, degrees per second: as the sand job's.</summary>
    public static Vector3 VolumeSize => SandJobBuilder.VolumeSize;

    private static readonly Color StartColour = new(1f, 0.82f, 0.15f, 1f), YardColour = new(0.85f, 0.35f, 0.2f, 1f),
        DestinationColour = new(0.25f, 0.85f, 0.35f, 1f), RackColour = new(0.2f, 0.35f, 0.75f);

    /// <summary>The forklift's speed caps, m/s (travelling and closing in), and its drive torque per wheel, N·m.</summary>
    public const float TravelSpeed = 1.8f, CreepSpeed = 0.7f, DriveTorque = 900f;

    /// <summary>The arrival radius of the forklift's waypoints, m, and how far beyond a work point its waypoint lies.</summary>
    public const float Arrival = 0.6f, Beyond = 0.55f;

    /// <summary>
    /// The forklift's line of travel at the rack, left of the bay (x in the truck's axes, m), and the radius of its
    /// right turn from there onto the straight run in to the bay, m.
    /// </summary>
    public const float LaneOffset = 12.5f, TurnRadius = 3.5f;

    /// <summary>Where the forklift meets the rack's pallet, in the truck's axes (x, z), m.</summary>
    public static readonly Vector2 RackAt = new(BrickTruckTemplate.LoadBay.X - LaneOffset, BrickTruckTemplate.LoadBay.Z + 1.5f);

    /// <summary>
    /// The forklift's twelve waypoints in the truck's axes (x, z), with the drive torque and speed cap towards each
    /// and whether it keeps its steering (backing up). Index 4 is the rack, 5 the dead stop after backing out, 10 the
    /// set-down over the bay (after a straight run of several metres, so it comes in square to the truck), 11 where it
    /// backs off to, its tines clear of the pallet. A work point's waypoint lies <see cref="Beyond"/> past it, so the
    /// arrival radius is used up where the work is.
    /// </summary>
    public static (Vector2 At, float Torque, float Speed, bool KeepSteering)[] Path()
    {
        var bay = new Vector2(BrickTruckTemplate.LoadBay.X, BrickTruckTemplate.LoadBay.Z);
        float x = RackAt.X, r = TurnRadius;
        // The turn's centre: it ends heading along the truck's x axis on the bay's line, 9 m short of the bay.
        var centre = new Vector2(bay.X - (LaneOffset - r), bay.Y - r);
        float c45 = MathF.Sqrt(0.5f) * r;
        return
        [
            (new(x, RackAt.Y - 12f), DriveTorque, TravelSpeed, false),
            (new(x, RackAt.Y - 9f), DriveTorque, TravelSpeed, false),
            (new(x, RackAt.Y - 6f), DriveTorque, TravelSpeed, false),
            (new(x, RackAt.Y - 3f), DriveTorque, CreepSpeed, false),
            (new(x, RackAt.Y + Beyond), DriveTorque, CreepSpeed, false),
            (new(x, centre.Y - 1.5f - Beyond), -DriveTorque, CreepSpeed, true),
            (new(x, centre.Y - 0.3f), DriveTorque, CreepSpeed, false),
            (new(centre.X - c45, centre.Y + c45), DriveTorque, TravelSpeed, false),
            (new(bay.X - 7f, bay.Y), DriveTorque, TravelSpeed, false),
            (new(bay.X - 3.5f, bay.Y), DriveTorque, CreepSpeed, false),
            (new(bay.X + Beyond, bay.Y), DriveTorque, CreepSpeed, false),
            (new(bay.X - 2f - Beyond, bay.Y), -DriveTorque, CreepSpeed, true),
        ];
    }

    /// <summary>
    /// Builds the job under <paramref name="parent"/>. <paramref name="controls"/> is the node the job hides while the
    /// forklift works; <paramref name="mainCamera"/>, when given, gets the follow camera (disabled) if it has none yet.
    /// </summary>
    public static BrickJob Build(Node parent, BrickJobPositions at, Node? controls, Node? mainCamera = null)
    {
        var checkpoints = new[]
        {
            SandJobBuilder.Checkpoint(parent, START_POINT, at.StartPoint, CheckpointType.StartBrick, StartColour),
            SandJobBuilder.Checkpoint(parent, YARD, at.Yard, CheckpointType.AtBrick, YardColour),
            SandJobBuilder.Checkpoint(parent, DESTINATION, at.Destination, CheckpointType.EndBrick, DestinationColour),
        };
        var heading = MathEx.Euler(new Vector3(0f, at.LoadingHeading, 0f));
        // A point in the truck's axes (x right, z forward, y up from the ground) in the parent's axes.
        Vector3 Truck(float x, float y, float z) => at.LoadingSpot + Vector3.Transform(new Vector3(x, y, z), heading);

        var loadingPoint = new Node(MissionBrickTruck.LOADING_POINT, parent)
        {
            LocalPosition = at.LoadingSpot + new Vector3(0f, at.TruckRideHeight, 0f),
            LocalRotation = heading,
        };
        float deck = at.TruckRideHeight + BrickTruckTemplate.DeckTop;

        var kit = BrickLoadTemplate.NewKit();
        var rackAt = Truck(RackAt.X, 0f, RackAt.Y);
        var rack = Rack(parent, rackAt, heading, deck);
        var activeBrick = BrickLoadTemplate.Create(kit, parent, ACTIVE_BRICK, rackAt + new Vector3(0f, deck, 0f), heading);

        // The stand-in stacks on the truck's right: they "go onto the truck" behind the black screen.
        var fake = new Node(FAKE_BRICKS, parent) { LocalPosition = Truck(3.4f, 0f, 0f), LocalRotation = heading };
        for (int k = 0; k < 5; k++) BrickLoadTemplate.Create(kit, fake, "Stack" + k, new Vector3(0f, 0f, -3.2f + 1.5f * k), Quaternion.Identity);
        // They never move apart: drawn as one mesh per material.
        StaticBatching.Combine(fake);

        var path = new Node(PATH, parent);
        var points = Path();
        for (int k = 1; k <= points.Length; k++)
        {
            var p = points[k - 1];
            var wp = new Node("WP_" + k, path) { LocalPosition = Truck(p.At.X, 0f, p.At.Y) }.AddComponent<WaypointVehicleNPC>();
            wp.motorTorque = p.Torque;
            wp.maxSpeed = p.Speed;
            wp.dontLookAt = p.KeepSteering;
        }

        // The forklift waits with its tines' middle a few metres short of the first waypoint, facing it.
        float sensorZ = ForkliftTemplate.MastZ + ForkliftTemplate.LoadAhead;
        var forklift = ForkliftTemplate.Create(parent, Truck(RackAt.X, 0f, RackAt.Y - 15f - sensorZ), heading);
        forklift.Controller.path = path;
        forklift.Controller.waypointArrivelDistance = Arrival;
        forklift.Elevator.activeBrick = activeBrick;
        forklift.Root.SetActive(false);
        if (mainCamera != null)
        {
            var follow = mainCamera.GetComponent<SmoothFollow3D>();
            if (follow == null)
            {
                follow = mainCamera.AddComponent<SmoothFollow3D>();
                follow.distance = 10f;
                follow.height = 6f;
                follow.Enabled = false;
            }
        }

        var data = new MissionBase
        {
            missionControlType = MissionControlType.brick_truck,
            title = TITLE,
            description = DESCRIPTION,
            endMissionMessage = END_MESSAGE,
            reward = REWARD,
            listOfMissionGameObjects = [forklift.Root, fake, controls],
            listOfCheckPoints = [checkpoints[0], checkpoints[1], checkpoints[2]],
        };
        return new BrickJob(data, forklift, path, checkpoints, loadingPoint, activeBrick, fake, rack);
    }

    // The rack the pallet waits on, at deck height: two beams under the pallet's sides (the tines slide between them)
    // on four legs, in the truck's axes turned by the heading; no collider, the forklift drives its tines through it.
    private static Node Rack(Node parent, Vector3 at, Quaternion heading, float deck)
    {
        var node = new Node(RACK, parent) { LocalPosition = at + new Vector3(0f, deck, 0f), LocalRotation = heading };
        var m = new MeshParts();
        float half = BrickLoadTemplate.PalletSize.X * 0.5f - 0.08f;
        foreach (float x in new[] { -half, half })
        {
            m.Box(new Vector3(x, -0.06f, 0f), new Vector3(0.1f, 0.12f, 1.3f));
            m.Box(new Vector3(x, -deck * 0.5f, -0.55f), new Vector3(0.1f, deck, 0.1f));
            m.Box(new Vector3(x, -deck * 0.5f, 0.55f), new Vector3(0.1f, deck, 0.1f));
        }
        m.Box(new Vector3(0f, -deck + 0.3f, 0.55f), new Vector3(2f * half, 0.08f, 0.08f));
        var look = new Node("Frame", node);
        look.AddComponent<MeshHolder>().Mesh = m.ToMesh("BrickRackFrame");
        look.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = RACK, Color = RackColour };
        return node;
    }
}
