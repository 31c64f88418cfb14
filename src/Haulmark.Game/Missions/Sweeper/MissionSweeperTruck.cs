using Haulmark.Engine;

namespace Haulmark.Game.Missions.Sweeper;

/// <summary>
/// The street-sweeping job, the last of the three. The leaves lie in the streets from the moment the job is loaded;
/// the pickup reaches the start point and, behind a black screen, the player is switched into the sweeper truck and
/// the cleanliness meter starts. When the meter finds no leaf left it calls <see cref="CityIsClean"/>: the end point
/// is activated and the clean-streets message shown. The sweeper at the end point completes the job: the leaves and
/// the meter go, the player is back in the pickup and the job's closing message is shown.
/// <para>
/// The job's end text carries both of its messages, split at the first "#": the clean-streets message, then the
/// closing message (text after a second "#" is never shown). A text without "#" is shown as both.
/// </para>
/// </summary>
public sealed class MissionSweeperTruck : MissionBase
{
    /// <summary>Position of the node holding all leaves in <see cref="MissionBase.listOfMissionGameObjects"/>.</summary>
    public int LEAVES = 0;

    /// <summary>Position of the cleanliness meter's node in <see cref="MissionBase.listOfMissionGameObjects"/>.</summary>
    public int CITY_CLEAN_LEVEL = 1;

    /// <summary>The message shown when the streets are clean; taken from the end text when the job starts.</summary>
    public string cleanCityMessage = "";

    /// <summary>Roster slots: no vehicle, the pickup, the sweeper truck.</summary>
    public const int NO_VEHICLE = -1, PICKUP = 0, SWEEPER_TRUCK = 3;

    /// <summary>Tags of the colliders the checkpoints test.</summary>
    public const string PICKUP_TAG = "PickUpHALDRO", SWEEPER_TAG = "TruckSweeper";

    /// <summary>Checkpoint positions: the start point, the end point.</summary>
    public const int START_POINT = 0, END_POINT = 1;

    /// <summary>The character that separates the clean-streets message from the closing message.</summary>
    public const char SEPARATOR = '#';

    /// <summary>Where the job stands.</summary>
    public enum Stage
    {
        /// <summary>Loaded: the leaves lie, checkpoint 0 waits for the pickup.</summary>
        offered,

        /// <summary>The player sweeps with the sweeper truck; the meter runs.</summary>
        sweeping,

        /// <summary>No leaf is left: the end point is active.</summary>
        clean,

        /// <summary>Back in the pickup; the leaves and the meter are gone.</summary>
        done,
    }

    /// <summary>Where the job stands now.</summary>
    public Stage stage = Stage.offered;

    private bool _textsSplit;

    /// <summary>The sweeping job made from the level's data; the leaves appear in the streets at once.</summary>
    public MissionSweeperTruck(MissionBase data) : base(data)
    {
        MissionObject(LEAVES)?.SetActive(true);
    }

    /// <summary>
    /// Trigger rules, whatever the checkpoint's type: the pickup starts the job, the sweeper truck completes it.
    /// Either uses the checkpoint up.
    /// </summary>
    public override bool OnTrigger(Collider other, CheckpointType checkpointType)
    {
        string tag = other.Node.Tag;
        if (tag == PICKUP_TAG)
        {
            StartMission();
            return true;
        }
        if (tag == SWEEPER_TAG)
        {
            MissionCompleted();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The pickup reached the start point: the end text is split into its two messages, the pickup is parked and
    /// the screen fades out. The end point is not active yet (the marker stays over the start point).
    /// </summary>
    public override void StartMission()
    {
        SplitTexts();
        MissionManager.Roster()?.ChangeVehicleByIndex(NO_VEHICLE);
        FadeOut(MissionManager.FADE_START_MISSION);
    }

    /// <summary>Black: fade in, the meter starts counting and the player drives the sweeper truck.</summary>
    public override void OnFadeOutFinishedStartMission()
    {
        ScreenFader.Execute(FadeStatus.fadeIn);
        stage = Stage.sweeping;
        MissionObject(CITY_CLEAN_LEVEL)?.SetActive(true);
        MissionManager.Roster()?.ChangeVehicleByIndex(SWEEPER_TRUCK);
    }

    /// <summary>The job has no step of its own behind a black screen.</summary>
    public override void OnFadeOutFinishedCustomStatus() { }

    /// <summary>No leaf is left: the end point is marked and the clean-streets message stops the game.</summary>
    public void CityIsClean()
    {
        if (stage == Stage.sweeping) stage = Stage.clean;
        ActivateCheckpoint(END_POINT);
        missionManager?.ShowMessage(cleanCityMessage);
    }

    /// <summary>
    /// The sweeper reached the end point: the leaves and the meter go, the truck stops dead, the player is back in
    /// the pickup and the job is done.
    /// </summary>
    public override void MissionCompleted()
    {
        MissionObject(LEAVES)?.SetActive(false);
        MissionObject(CITY_CLEAN_LEVEL)?.SetActive(false);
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

    // The end text's first piece is the clean-streets message, its second the closing message. Done once: the
    // closing message must not be split again. Without "#" the whole text serves as both.
    private void SplitTexts()
    {
        if (_textsSplit) return;
        _textsSplit = true;
        string text = endMissionMessage ?? "";
        int cut = text.IndexOf(SEPARATOR);
        if (cut < 0)
        {
            cleanCityMessage = text;
            endMissionMessage = text;
            return;
        }
        cleanCityMessage = text[..cut];
        int next = text.IndexOf(SEPARATOR, cut + 1);
        endMissionMessage = next < 0 ? text[(cut + 1)..] : text[(cut + 1)..next];
    }
}
