namespace Haulmark.Game.Missions;

/// <summary>The three jobs, in the order they are played; also the persisted progress value.</summary>
public enum MissionControlType
{
    /// <summary>Hauling the sand that a bulldozer loads into the sand truck.</summary>
    sand_truck = 0,

    /// <summary>Hauling the bricks that a forklift loads into the brick truck.</summary>
    brick_truck = 1,

    /// <summary>Sweeping the streets with the sweeper truck.</summary>
    sweeper_truck = 2,
}
