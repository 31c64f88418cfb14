using Haulmark.Engine;

namespace Haulmark.Game.Missions.Sand;

/// <summary>
/// The sand job. The pickup reaches the start point and the player is switched into the sand truck; the truck
/// reaches the sand pit and, behind a black screen, is put at the loading spot while the bulldozer (a
/// <see cref="BulldozerController"/>) loads it, with the on-screen controls hidden; the loaded truck is driven to
/// the destination, and the player is put back in the pickup. The job's progress lives here (and in the manager),
/// never on the truck, so resetting a truck leaves the job where it was.
/// </summary>
public sealed class MissionSandTruck : MissionBase
{
    /// <summary>Positions in <see cref="MissionBase.listOfMissionGameObjects"/>: the bulldozer, the job's controls.</summary>
    public int BULLDOZER = 0, CANVAS = 1;

    /// <summary>Roster slots: no vehicle, the pickup, the sand truck.</summary>
    public const int NO_VEHICLE = -1, PICKUP = 0, SAND_TRUCK = 1;

    /// <summary>Tags of the colliders the checkpoints test.</summary>
    public const string PICKUP_TAG = "PickUpHALDRO", SAND_TRUCK_TAG = "TruckSand";

    /// <summary>Scene node names the job addresses.</summary>
    public const string SAND_TRUCK_NAME = "TruckSand", SPAWN_POINT = "AtMissionSandSpawnPoint";

    /// <summary>Checkpoint positions: the start point, the sand pit, the destination.</summary>
    public const int START_POINT = 0, SAND_PIT = 1, DESTINATION = 2;

    /// <summary>Where the job stands.</summary>
    public enum Stage
    {
        /// <summary>Offered; checkpoint 0 waits for the pickup.</summary>
        offered,

        /// <summary>The player drives the sand truck to the pit.</summary>
        toPit,

        /// <summary>The bulldozer loads the truck; no vehicle is driven.</summary>
        loading,

        /// <summary>The player drives the loaded truck to the destination.</summary>
        toDestination,

        /// <summary>Back in the pickup; the closing message is shown.</summary>
        done,
    }

    /// <summary>Where the job stands now.</summary>
    public Stage stage = Stage.offered;

    /// <summary>The sand job made from the level's data.</summary>
    public MissionSandTruck(MissionBase data) : base(data) { }

    /// <summary>
    /// Trigger rules: the pickup at any checkpoint starts the job, the sand truck at the pit loads, the sand truck at
    /// the destination ends the job. The first rule that matches runs and uses the checkpoint up.
    /// </summary>
    public override bool OnTrigger(Collider other, CheckpointType checkpointType)
    {
        string tag = other.Node.Tag;
        if (tag == PICKUP_TAG)
        {
            StartMission();
            return true;
        }
        if (checkpointType == CheckpointType.AtSand && tag == SAND_TRUCK_TAG)
        {
            AtSandProvider();
            return true;
        }
        if (checkpointType == CheckpointType.EndSand && tag == SAND_TRUCK_TAG)
        {
            MissionCompleted();
            return true;
        }
        return false;
    }

    /// <summary>The pickup reached the start point: it is parked, the pit is marked, and the screen fades out.</summary>
    public override void StartMission()
    {
        MissionManager.Roster()?.ChangeVehicleByIndex(NO_VEHICLE);
        ActivateCheckpoint(SAND_PIT);
        FadeOut(MissionManager.FADE_START_MISSION);
    }

    /// <summary>Black: fade in, and the player drives the sand truck from where it stands.</summary>
    public override void OnFadeOutFinishedStartMission()
    {
        ScreenFader.Execute(FadeStatus.fadeIn);
        stage = Stage.toPit;
        MissionManager.Roster()?.ChangeVehicleByIndex(SAND_TRUCK);
    }

    /// <summary>The sand truck reached the pit: it stops and the screen fades out.</summary>
    public void AtSandProvider()
    {
        MissionManager.Roster()?.ChangeVehicleByIndex(NO_VEHICLE);
        FadeOut(MissionManager.FADE_CUSTOM_STATUS);
    }

    /// <summary>
    /// Black at the pit: the destination is marked, the truck is put at the loading spot, the bulldozer comes and the
    /// controls go; then fade in. No vehicle is driven while the bulldozer works.
    /// </summary>
    public override void OnFadeOutFinishedCustomStatus()
    {
        ActivateCheckpoint(DESTINATION);
        var world = missionManager?.World;
        var truck = world?.Find(SAND_TRUCK_NAME);
        var spawn = world?.Find(SPAWN_POINT);
        if (truck != null && spawn != null) truck.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        else Log.Warning("MissionSandTruck: \"" + SAND_TRUCK_NAME + "\" or \"" + SPAWN_POINT + "\" is missing; the truck is loaded where it stands.");
        stage = Stage.loading;
        MissionObject(BULLDOZER)?.SetActive(true);
        MissionObject(CANVAS)?.SetActive(false);
        ScreenFader.Execute(FadeStatus.fadeIn);
    }

    /// <summary>Loading is over: the job's controls come back and the player drives the loaded truck.</summary>
    public void EnableCanvasButton()
    {
        if (stage == Stage.loading) stage = Stage.toDestination;
        MissionObject(CANVAS)?.SetActive(true);
    }

    /// <summary>The sand truck reached the destination: it stops dead, the player is back in the pickup, job done.</summary>
    public override void MissionCompleted()
    {
        var roster = MissionManager.Roster();
        var body = roster?.selectedCar?.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        roster?.ChangeVehicleByIndex(PICKUP);
        stage = Stage.done;
        missionManager?.MissionAccomplished();
    }
}
