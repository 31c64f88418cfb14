using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>A closed loop of <see cref="WayPoint"/>s for <see cref="NPCPathFollow"/>ers: after the last comes the first.</summary>
public sealed class NPCPath : Component
{
    /// <summary>The waypoints in driving order.</summary>
    public WayPoint[] listOfWayPoint = [];
}
