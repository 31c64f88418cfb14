namespace Haulmark.Game.Missions;

/// <summary>The role of a checkpoint volume in its job.</summary>
public enum CheckpointType
{
    StartSand = 0,
    AtSand = 1,
    EndSand = 2,
    StartBrick = 3,
    AtBrick = 4,
    EndBrick = 5,
}
