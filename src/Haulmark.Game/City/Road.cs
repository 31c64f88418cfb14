using System.Numerics;

namespace Haulmark.Game;

/// <summary>
/// A road of the graph between two junctions: a straight carriageway from the edge of <see cref="From"/> to the
/// edge of <see cref="To"/> with <see cref="LanesForward"/> lanes towards <see cref="To"/> on the right of its centre
/// line and <see cref="LanesBackward"/> lanes back, each <see cref="LaneWidth"/> wide, raised sidewalks of
/// <see cref="SidewalkWidth"/> behind kerbs on both sides, and a zebra crossing at each end that has one.
/// </summary>
public sealed class Road
{
    internal readonly List<Lane> lanes = [];

    internal Road(int id, Junction from, Junction to, int lanesForward, int lanesBackward, float laneWidth, float sidewalkWidth)
    {
        Id = id;
        From = from;
        To = to;
        LanesForward = lanesForward;
        LanesBackward = lanesBackward;
        LaneWidth = laneWidth;
        SidewalkWidth = sidewalkWidth;
    }

    /// <summary>Index in <see cref="CityMap.Roads"/>.</summary>
    public int Id { get; }

    /// <summary>The junction the road's forward direction leaves.</summary>
    public Junction From { get; }

    /// <summary>The junction the road's forward direction leads to.</summary>
    public Junction To { get; }

    /// <summary>Lanes from <see cref="From"/> to <see cref="To"/>.</summary>
    public int LanesForward { get; }

    /// <summary>Lanes from <see cref="To"/> back to <see cref="From"/>.</summary>
    public int LanesBackward { get; }

    /// <summary>Width of every lane, m.</summary>
    public float LaneWidth { get; }

    /// <summary>Width of the carriageway between the kerbs, m.</summary>
    public float Width => (LanesForward + LanesBackward) * LaneWidth;

    /// <summary>Width of the sidewalk on each side, m.</summary>
    public float SidewalkWidth { get; }

    /// <summary>True when the road has a zebra crossing where it meets <see cref="From"/>.</summary>
    public bool CrossingAtFrom { get; set; } = true;

    /// <summary>True when the road has a zebra crossing where it meets <see cref="To"/>.</summary>
    public bool CrossingAtTo { get; set; } = true;

    /// <summary>All lanes, forward ones first (inner to outer), then the backward ones.</summary>
    public IReadOnlyList<Lane> Lanes => lanes;

    /// <summary>Horizontal unit vector from <see cref="From"/> towards <see cref="To"/>.</summary>
    public Vector3 Direction
    {
        get
        {
            var d = To.Position - From.Position;
            d.Y = 0f;
            return Vector3.Normalize(d);
        }
    }

    /// <summary>Horizontal unit vector to the right of <see cref="Direction"/> (right = up × forward).</summary>
    public Vector3 Right => Vector3.Cross(Vector3.UnitY, Direction);

    /// <summary>Where the carriageway starts: the centre line at the edge of <see cref="From"/>'s square.</summary>
    public Vector3 Start => From.Position + Direction * EdgeDistance(From);

    /// <summary>Where the carriageway ends: the centre line at the edge of <see cref="To"/>'s square.</summary>
    public Vector3 End => To.Position - Direction * EdgeDistance(To);

    /// <summary>Length of the carriageway between the junctions' edges, m.</summary>
    public float Length => Vector3.Distance(Start, End);

    /// <summary>The other end of the road seen from <paramref name="j"/>.</summary>
    public Junction Other(Junction j) => j == From ? To : From;

    /// <summary>Distance from a junction's centre to the edge of its square along this road, m.</summary>
    internal float EdgeDistance(Junction j)
    {
        var d = Direction;
        // The square's boundary along d: the nearer of its x and z faces.
        float tx = MathF.Abs(d.X) > 1e-4f ? j.HalfSize.X / MathF.Abs(d.X) : float.PositiveInfinity;
        float tz = MathF.Abs(d.Z) > 1e-4f ? j.HalfSize.Y / MathF.Abs(d.Z) : float.PositiveInfinity;
        return MathF.Min(tx, tz);
    }

    /// <inheritdoc />
    public override string ToString() => $"Road {Id} ({From.Id} → {To.Id}, {LanesForward}+{LanesBackward} lanes)";
}
