using System.Numerics;

namespace Haulmark.Game;

/// <summary>
/// One driving lane of a road: its centre line as a polyline in the direction of travel, from the stop line at
/// <see cref="From"/> to the stop line at <see cref="To"/>. Traffic keeps right: lane 0 is next to the road's
/// centre line, higher indices lie further towards the kerb.
/// </summary>
public sealed class Lane
{
    internal Lane(int id, Road road, bool forward, int index, Vector3[] points)
    {
        Id = id;
        Road = road;
        Forward = forward;
        Index = index;
        Points = points;
        float length = 0f;
        for (int i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
        Length = length;
    }

    /// <summary>Index in <see cref="CityMap.Lanes"/>.</summary>
    public int Id { get; }

    /// <summary>The road the lane belongs to.</summary>
    public Road Road { get; }

    /// <summary>True when the lane runs from the road's <see cref="Game.Road.From"/> to its <see cref="Game.Road.To"/>.</summary>
    public bool Forward { get; }

    /// <summary>0 next to the centre line, counting outwards.</summary>
    public int Index { get; }

    /// <summary>Width of the lane, m.</summary>
    public float Width => Road.LaneWidth;

    /// <summary>The junction the lane leaves.</summary>
    public Junction From => Forward ? Road.From : Road.To;

    /// <summary>The junction the lane leads to.</summary>
    public Junction To => Forward ? Road.To : Road.From;

    /// <summary>Centre line in the direction of travel, on the road surface, m.</summary>
    public Vector3[] Points { get; }

    /// <summary>Length of the centre line, m.</summary>
    public float Length { get; }

    /// <summary>First point (at the stop line it leaves).</summary>
    public Vector3 Start => Points[0];

    /// <summary>Last point (at the stop line it reaches).</summary>
    public Vector3 End => Points[^1];

    /// <summary>Direction of travel at the end of the lane (horizontal unit vector).</summary>
    public Vector3 EndDirection => Flat(Points[^1] - Points[^2]);

    /// <summary>Direction of travel at the start of the lane (horizontal unit vector).</summary>
    public Vector3 StartDirection => Flat(Points[1] - Points[0]);

    /// <summary>
    /// The point of the centre line nearest to <paramref name="position"/> (measured on the ground plane), the
    /// direction of travel there, and the squared ground distance to it.
    /// </summary>
    public float Nearest(Vector3 position, out Vector3 point, out Vector3 direction)
    {
        float best = float.PositiveInfinity;
        point = Points[0];
        direction = StartDirection;
        var p = new Vector2(position.X, position.Z);
        for (int i = 1; i < Points.Length; i++)
        {
            var a = new Vector2(Points[i - 1].X, Points[i - 1].Z);
            var b = new Vector2(Points[i].X, Points[i].Z);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d >= best) continue;
            best = d;
            point = Vector3.Lerp(Points[i - 1], Points[i], t);
            direction = Flat(Points[i] - Points[i - 1]);
        }
        return best;
    }

    /// <summary>The point <paramref name="distance"/> m along the centre line (clamped to the lane).</summary>
    public Vector3 PointAt(float distance)
    {
        if (distance <= 0f) return Points[0];
        for (int i = 1; i < Points.Length; i++)
        {
            float seg = Vector3.Distance(Points[i - 1], Points[i]);
            if (distance <= seg) return Vector3.Lerp(Points[i - 1], Points[i], seg > 0f ? distance / seg : 0f);
            distance -= seg;
        }
        return Points[^1];
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }

    /// <inheritdoc />
    public override string ToString() => $"Lane {Id} ({From.Id} → {To.Id}, #{Index})";
}
