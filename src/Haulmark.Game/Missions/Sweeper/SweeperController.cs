using Haulmark.Engine;

namespace Haulmark.Game.Missions.Sweeper;

/// <summary>
/// The sweeper truck's vacuum: it hands out its intake points in turn to the leaves its intake volume catches, so
/// the leaves fly into the hopper through each mouth in turn instead of all into one.
/// </summary>
public sealed class SweeperController : Component
{
    /// <summary>The level's sweeper, set when it is created.</summary>
    public static SweeperController? Instance;

    /// <summary>The intake points on the truck that leaves fly to.</summary>
    public Node?[] listOfPivotVaccum = [];

    /// <summary>The intake point handed out last; the next one handed out is the one after it.</summary>
    public int indexOfPivotVaccum;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The next intake point, in turn: the one after the last handed out, wrapping to the first, so a fresh sweeper
    /// hands out the second point first. None when the truck has no intake points.
    /// </summary>
    public Node? GetPivotVaccum()
    {
        int count = listOfPivotVaccum.Length;
        if (count == 0) return null;
        indexOfPivotVaccum++;
        // A count changed under a running index still lands on a point of the array.
        if (indexOfPivotVaccum >= count) indexOfPivotVaccum = 0;
        return listOfPivotVaccum[indexOfPivotVaccum];
    }
}
