using System.Globalization;
using Haulmark.Engine;

namespace Haulmark.Game;

public partial class VehicleNPC
{
    /// <summary>The name of a waypoint node is this prefix and its one-based number.</summary>
    public const string WAYPOINT_PREFIX = "WP_";

    private string[] _waypointLabels = [];

    /// <summary>
    /// Builds <see cref="listOfWayPoints"/> from the children of <see cref="path"/>: the children named "WP_" and a
    /// number, in the order of their numbers (WP_1, WP_2, … WP_12), whatever their order in the scene. Level data
    /// that breaks the numbering is driven as far as it makes sense, with a warning: a missing number is skipped
    /// (the vehicle drives from the waypoint before the gap to the one after it), a "WP_" node without waypoint
    /// settings is skipped, of two nodes with one name the first counts, other children are not waypoints. A
    /// vehicle without waypoints ends its way at once and stands braked.
    /// </summary>
    public void LoadPath()
    {
        var found = new List<(int Number, WaypointVehicleNPC Waypoint)>();
        var p = path;
        if (p != null && !p.IsDestroyed)
        {
            for (var i = 0; i < p.ChildCount; i++)
            {
                var child = p.GetChild(i);
                if (!TryWaypointNumber(child.Name, out var number)) continue;
                var wp = child.GetComponent<WaypointVehicleNPC>();
                if (wp == null)
                {
                    Log.Warning($"VehicleNPC \"{Name}\": path node \"{child.Name}\" has no waypoint settings; skipped.");
                    continue;
                }
                if (found.Exists(f => f.Number == number))
                {
                    Log.Warning($"VehicleNPC \"{Name}\": path \"{p.Name}\" has two nodes \"{child.Name}\"; the first is driven.");
                    continue;
                }
                found.Add((number, wp));
            }
        }
        found.Sort((a, b) => a.Number.CompareTo(b.Number));

        var expected = 1;
        for (var i = 0; i < found.Count; i++)
        {
            var number = found[i].Number;
            if (number != expected)
            {
                var missing = number - expected == 1 ? WAYPOINT_PREFIX + expected : $"{WAYPOINT_PREFIX}{expected} … {WAYPOINT_PREFIX}{number - 1}";
                Log.Warning($"VehicleNPC \"{Name}\": path \"{p!.Name}\" has no {missing}; the vehicle drives on to {WAYPOINT_PREFIX}{number}.");
            }
            expected = number + 1;
        }

        listOfWayPoints = new WaypointVehicleNPC[found.Count];
        _waypointLabels = new string[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            listOfWayPoints[i] = found[i].Waypoint;
            // Made here so that reaching a waypoint writes its log line without building a string.
            _waypointLabels[i] = "Current Waypoint: " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (found.Count == 0)
        {
            Log.Warning(p == null || p.IsDestroyed
                ? $"VehicleNPC \"{Name}\" has no path; it stays where it is."
                : $"VehicleNPC \"{Name}\": path \"{p.Name}\" has no waypoints; it stays where it is.");
            if (!endOfWay) OnEndOnWay();
        }
    }

    /// <summary>"WP_" followed by a decimal number of at least 1.</summary>
    private static bool TryWaypointNumber(string name, out int number)
    {
        number = 0;
        if (!name.StartsWith(WAYPOINT_PREFIX, StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(WAYPOINT_PREFIX.Length);
        return digits.Length > 0
            && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number)
            && number >= 1;
    }

    private string WaypointLabel(int index) =>
        (uint)index < (uint)_waypointLabels.Length ? _waypointLabels[index] : "Current Waypoint: " + (index + 1).ToString(CultureInfo.InvariantCulture);
}
