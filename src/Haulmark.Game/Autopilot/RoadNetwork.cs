using Haulmark.Engine;

namespace Haulmark.Game.Autopilot;

/// <summary>
/// The level's roads, for whoever drives or recovers a truck in it: the graph the autopilot plans on and the lanes a
/// reset puts a truck back on. The level's builder sets both from the same data the streets are built from.
/// </summary>
public sealed class RoadNetwork : Component
{
    /// <summary>The level's roads as a graph of one-way lanes.</summary>
    public IRoadGraph? graph;

    /// <summary>The level's driving lanes, nearest-point queries.</summary>
    public IRoadLanes? lanes;

    /// <summary>The road network of the running level; set when created.</summary>
    public static RoadNetwork? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
