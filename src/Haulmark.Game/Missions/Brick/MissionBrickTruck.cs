using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Missions.Brick;

/// <summary>
/// The brick job. The pickup reaches the start point and the player is switched into the brick truck; the truck
/// reaches the brick yard and, behind a black screen, is put at the loading point with its gate open and the first
/// pallets on its bed while the forklift (a <see cref="ForklifController"/>) brings the last load, with the on-screen
/// controls hidden; the loaded truck is driven to the destination, and the player is put back in the pickup. Only the
/// start point takes the pickup. The job's progress lives here (and in the manager), never on the truck.
/// </summary>
public sealed class MissionBrickTruck : MissionBase
{
    /// <summary>Positions in <see cref="MissionBase.listOfMissionGameObjects"/>: the forklift, the node hidden when loading begins, the job's controls.</summary>
    public int FORKLIF = 0, LOAD_FAKE_BRICK = 1, CANVAS_BUTTON = 2;

    /// <summary>Roster slots: no vehicle, the pickup, the brick truck.</summary>
    public const int NO_VEHICLE = -1, PICKUP = 0, BRICK_TRUCK = 2;

    /// <summary>Tags of the colliders the checkpoints test.</summary>
    public const string PICKUP_TAG = "PickUpHALDRO", BRICK_TRUCK_TAG = "TruckBrick";

    /// <summary>Scene node names the job addresses.</summary>
    public const string BRICK_TRUCK_NAME = "BrickTruck", LOADING_POINT = "BrickTruckLoadindPoint",
        BUCKET_DOOR = "BucketDoor", PRELOAD_BRICK = "PreloadBrick";

    /// <summary>Local Euler angles of the truck's gate while it is loaded, degrees.</summary>
    public static readonly Vector3 DoorOpen = new(90f, 180f, 0f);

    /// <summary>Checkpoint positions: the start point, the brick yard, the destination.</summary>
    public const int START_POINT = 0, BRICK_YARD = 1, DESTINATION = 2;

    /// <summary>Where the job stands.</summary>
    public enum Stage
    {
        /// <summary>Offered; checkpoint 0 waits for the pickup.</summary>
        offered,

        /// <summary>The player drives the brick truck to the yard.</summary>
        toYard,

        /// <summary>The forklift loads the truck; no vehicle is driven.</summary>
        loading,

        /// <summary>The player drives the loaded truck to the destination.</summary>
        toDestination,

        /// <summary>Back in the pickup; the closing message is shown.</summary>
        done,
    }

    /// <summary>Where the job stands now.</summary>
    public Stage stage = Stage.offered;

    /// <summary>The brick job made from the level's data.</summary>
    public MissionBrickTruck(MissionBase data) : base(data) { }

    /// <summary>
    /// Trigger rules: the pickup at the start point starts the job, the brick truck at the yard loads, the brick truck
    /// at the destination ends the job. The first rule that matches runs and uses the checkpoint up.
    /// </summary>
    public override bool OnTrigger(Collider other, CheckpointType checkpointType)
    {
        string tag = other.Node.Tag;
        if (checkpointType == CheckpointType.StartBrick && tag == PICKUP_TAG)
        {
            StartMission();
            return true;
        }
        if (checkpointType == CheckpointType.AtBrick && tag == BRICK_TRUCK_TAG)
        {
            AtBrickProvider();
            return true;
        }
        if (checkpointType == CheckpointType.EndBrick && tag == BRICK_TRUCK_TAG)
        {
            MissionCompleted();
            return true;
        }
        return false;
    }

    /// <summary>The pickup reached the start point: it is parked, the yard is marked, and the screen fades out.</summary>
    public override void StartMission()
    {
        MissionManager.Roster()?.ChangeVehicleByIndex(NO_VEHICLE);
        ActivateCheckpoint(BRICK_YARD);
        FadeOut(MissionManager.FADE_START_MISSION);
    }

    /// <summary>Black: the player drives the brick truck from where it stands; fade in.</summary>
    public override void OnFadeOutFinishedStartMission()
    {
        stage = Stage.toYard;
        MissionManager.Roster()?.ChangeVehicleByIndex(BRICK_TRUCK);
        ScreenFader.Execute(FadeStatus.fadeIn);
    }

    /// <summary>The brick truck reached the yard: it stops and the screen fades out.</summary>
    public void AtBrickProvider()
    {
        MissionManager.Roster()?.ChangeVehicleByIndex(NO_VEHICLE);
        FadeOut(MissionManager.FADE_CUSTOM_STATUS);
    }

    /// <summary>
    /// Black at the yard: the destination is marked, the truck is put at the loading point with its gate open and the
    /// first pallets on, the forklift comes, the stand-in load and the controls go; then fade in. No vehicle is driven
    /// while the forklift works.
    /// </summary>
    public override void OnFadeOutFinishedCustomStatus()
    {
        ActivateCheckpoint(DESTINATION);
        var world = missionManager?.World;
        var truck = world?.Find(BRICK_TRUCK_NAME);
        var spot = world?.Find(LOADING_POINT);
        if (truck != null && spot != null) truck.SetPositionAndRotation(spot.Position, spot.Rotation);
        else Log.Warning("MissionBrickTruck: \"" + BRICK_TRUCK_NAME + "\" or \"" + LOADING_POINT + "\" is missing; the truck is loaded where it stands.");
        var door = world?.Find(BUCKET_DOOR);
        if (door != null) door.LocalEulerAngles = DoorOpen;
        var preload = world?.Find(PRELOAD_BRICK)?.GetComponent<Renderer>();
        if (preload != null) preload.Enabled = true;
        stage = Stage.loading;
        MissionObject(FORKLIF)?.SetActive(true);
        MissionObject(LOAD_FAKE_BRICK)?.SetActive(false);
        MissionObject(CANVAS_BUTTON)?.SetActive(false);
        ScreenFader.Execute(FadeStatus.fadeIn);
    }

    /// <summary>Loading is over: the job's controls come back.</summary>
    public void EnableCanvasButton()
    {
        if (stage == Stage.loading) stage = Stage.toDestination;
        MissionObject(CANVAS_BUTTON)?.SetActive(true);
    }

    /// <summary>The brick truck reached the destination: it stops dead, the player is back in the pickup, job done.</summary>
    public override void MissionCompleted()
    {
        var roster = MissionManager.Roster();
        var body = roster?.selectedCar?.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        roster?.ChangeVehicleByIndex(PICKUP);
        stage = Stage.done;
        missionManager?.MissionAccomplished();
    }
}
