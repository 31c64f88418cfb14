namespace Haulmark.Game.Missions.Brick;

/// <summary>What the forklift's fork is doing.</summary>
public enum ElevatorStatus
{
    /// <summary>Standing at a limit (or anywhere, stopped).</summary>
    idle = 0,

    /// <summary>Rising towards the top limit.</summary>
    up = 1,

    /// <summary>Lowering towards the bottom limit.</summary>
    down = 2,
}
