using Haulmark.Engine;

namespace Haulmark.Game.Missions;

/// <summary>
/// One job: its texts, the scene nodes it switches and its checkpoints in the order it uses them. The level holds
/// one instance per job as data; when the job is loaded the manager makes the job's own class from it (the copy
/// constructor shares the two arrays with the data). The base behaviour fades to black and back: a job overrides
/// what changes the world while the screen is black.
/// </summary>
public class MissionBase
{
    /// <summary>The job's type (and index).</summary>
    public MissionControlType missionControlType;

    /// <summary>The job's title.</summary>
    public string title = "";

    /// <summary>The job offer's text.</summary>
    public string description = "";

    /// <summary>The text shown when the job is done.</summary>
    public string endMissionMessage = "";

    /// <summary>Carried with the job; shown and used nowhere.</summary>
    public int reward;

    /// <summary>Scene nodes the job switches on and off; each position has a fixed meaning per job.</summary>
    public Node?[] listOfMissionGameObjects = [];

    /// <summary>Checkpoint nodes in the order the job uses them; position 0 is the job's start point.</summary>
    public Node?[] listOfCheckPoints = [];

    /// <summary>The manager; fades are requested with its node.</summary>
    public MissionManager? missionManager;

    /// <summary>Empty job data.</summary>
    public MissionBase() { }

    /// <summary>A job made from the level's data: the eight fields copied, the arrays shared.</summary>
    public MissionBase(MissionBase data)
    {
        missionControlType = data.missionControlType;
        title = data.title;
        description = data.description;
        endMissionMessage = data.endMissionMessage;
        reward = data.reward;
        listOfMissionGameObjects = data.listOfMissionGameObjects;
        listOfCheckPoints = data.listOfCheckPoints;
        missionManager = data.missionManager;
    }

    /// <summary>The job starts: fade to black, then <see cref="OnFadeOutFinishedStartMission"/>.</summary>
    public virtual void StartMission() => FadeOut(MissionManager.FADE_START_MISSION);

    /// <summary>The job is done: fade to black, then <see cref="OnFadeOutFinishedMissionCompleted"/>.</summary>
    public virtual void MissionCompleted() => FadeOut(MissionManager.FADE_MISSION_COMPLETED);

    /// <summary>Black after <see cref="StartMission"/>: fade back in.</summary>
    public virtual void OnFadeOutFinishedStartMission() => ScreenFader.Execute(FadeStatus.fadeIn);

    /// <summary>Black after a job's own step: fade back in.</summary>
    public virtual void OnFadeOutFinishedCustomStatus() => ScreenFader.Execute(FadeStatus.fadeIn);

    /// <summary>Black after <see cref="MissionCompleted"/>: fade back in.</summary>
    public virtual void OnFadeOutFinishedMissionCompleted() => ScreenFader.Execute(FadeStatus.fadeIn);

    /// <summary>
    /// A collider entered one of the job's checkpoints. True means the checkpoint is used up and is removed.
    /// </summary>
    public virtual bool OnTrigger(Collider other, CheckpointType checkpointType) => true;

    /// <summary>Asks the fader for a fade to black that ends with <paramref name="message"/> on the manager's node.</summary>
    protected void FadeOut(string message) => ScreenFader.Execute(FadeStatus.fadeOut, missionManager?.Node, message);

    /// <summary>Activates checkpoint <paramref name="index"/> (its marker moves there); a missing one is skipped.</summary>
    protected void ActivateCheckpoint(int index)
    {
        if (index >= 0 && index < listOfCheckPoints.Length) listOfCheckPoints[index]?.SetActive(true);
    }

    /// <summary>The node at <paramref name="index"/> of <see cref="listOfMissionGameObjects"/>, or none.</summary>
    protected Node? MissionObject(int index) =>
        index >= 0 && index < listOfMissionGameObjects.Length ? listOfMissionGameObjects[index] : null;
}
