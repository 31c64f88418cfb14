using System.Numerics;

namespace Haulmark.Game.Autopilot;

/// <summary>
/// Drives a truck along a path of points on the ground the way a player does with the tilt and the two pedals:
/// it steers towards a point a speed-dependent distance ahead on the path, and picks a speed that the corners ahead
/// allow (the truck must be able to brake down to each corner's speed before it gets there, and to a stop at the
/// path's end). The pedals are on or off, as the game's pedals are. Plain arithmetic on the path it is given, so
/// it allocates nothing.
/// </summary>
public sealed class PathDriver
{
    /// <summary>Speed on straight road, m/s.</summary>
    public float cruiseSpeed = 13f;

    /// <summary>Sideways acceleration the driver accepts in a corner, m/s².</summary>
    public float lateralAcceleration = 2.2f;

    /// <summary>Deceleration the driver plans its braking with, m/s² (well below what the trucks can do).</summary>
    public float planningDeceleration = 2.5f;

    /// <summary>Look-ahead distance at standstill, m, and its growth with speed, s.</summary>
    public float lookaheadMin = 5f, lookaheadPerSpeed = 0.55f;

    /// <summary>Tilt per radian of the heading error towards the look-ahead point.</summary>
    public float steerGain = 2.4f;

    /// <summary>Distance to the path's last point at which the path is done, m.</summary>
    public float arrivalRadius = 3f;

    /// <summary>Speed band the pedals keep: gas below target − this, brake above target + <see cref="brakeBand"/>, m/s.</summary>
    public float gasBand = 0.4f, brakeBand = 1.2f;

    private int _nearest;

    // How far along the path the nearest-segment search looks beyond the last nearest segment, m.
    private const float SearchLength = 60f;

    /// <summary>The speed the driver wanted in the last step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Index of the first point of the path segment nearest to the truck in the last step.</summary>
    public int NearestIndex => _nearest;

    /// <summary>Sideways distance of the truck from the path in the last step, m.</summary>
    public float CrossTrackError { get; private set; }

    /// <summary>Starts over on a new path.</summary>
    public void Reset() => _nearest = 0;

    /// <summary>
    /// One control step. <paramref name="forward"/> is the truck's forward direction, <paramref name="speed"/> its
    /// signed speed along it, m/s. Returns true once the truck is within <see cref="arrivalRadius"/> of the last
    /// point (then it brakes to a stop and releases the brake at standstill, so an automatic box does not select
    /// reverse).
    /// </summary>
    public bool Step(IReadOnlyList<Vector3> path, Vector3 position, Vector3 forward, float speed,
        out float tilt, out bool gas, out bool brake)
    {
        tilt = 0f;
        gas = false;
        brake = false;
        int n = path.Count;
        if (n == 0) return true;

        var here = Flat(position);
        var last = Flat(path[n - 1]);
        bool arrived = Vector2.Distance(here, last) <= arrivalRadius;

        // The nearest segment, searched forward from the last one over a stretch of path a little longer than a
        // step can cover (a path may pass the same place twice, and its points may be far apart).
        int from = Math.Clamp(_nearest, 0, n - 1);
        int best = from;
        float bestD = float.PositiveInfinity, walked = 0f;
        for (int i = from; i < n; i++)
        {
            float d = i < n - 1 ? SegmentDistanceSquared(here, Flat(path[i]), Flat(path[i + 1])) : Vector2.DistanceSquared(here, Flat(path[i]));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
            // The stretch counts from the end of the last nearest segment, however long that one is.
            if (i > from && i < n - 1) walked += Vector2.Distance(Flat(path[i]), Flat(path[i + 1]));
            if (walked > SearchLength) break;
        }
        _nearest = best;
        CrossTrackError = CrossTrack(path, best, here);

        // Steering: towards the point one look-ahead distance further along the path.
        float lookahead = lookaheadMin + lookaheadPerSpeed * MathF.Abs(speed);
        var aim = PointAlong(path, best, here, lookahead);
        var f = Flat(forward);
        if (f.LengthSquared() < 1e-6f) f = Vector2.UnitY;
        f = Vector2.Normalize(f);
        var to = aim - here;
        if (to.LengthSquared() > 1e-6f)
        {
            to = Vector2.Normalize(to);
            // Positive to the right: the x of the aim in the truck's frame (x right, y forward).
            float right = f.Y * to.X - f.X * to.Y;
            float ahead = Vector2.Dot(f, to);
            float error = MathF.Atan2(right, ahead);
            tilt = Math.Clamp(steerGain * error, -1f, 1f);
        }

        // Speed: the least of cruise and what every corner ahead allows from where the truck is now.
        float target = arrived ? 0f : AllowedSpeed(path, best, here);
        TargetSpeed = target;
        if (target <= 0.01f)
        {
            // Stopping: brake while rolling, let go at standstill.
            brake = MathF.Abs(speed) > 0.3f;
            return arrived;
        }
        if (speed < target - gasBand) gas = true;
        else if (speed > target + brakeBand) brake = true;
        return arrived;
    }

    private float AllowedSpeed(IReadOnlyList<Vector3> path, int start, Vector2 here)
    {
        int n = path.Count;
        float allowed = cruiseSpeed;
        float reach = cruiseSpeed * cruiseSpeed / (2f * planningDeceleration) + 15f;
        // From the truck to the end of its segment, then along the path.
        int first = Math.Min(start + 1, n - 1);
        float distance = Vector2.Distance(here, Flat(path[first]));
        for (int i = first; i < n; i++)
        {
            if (i > first) distance += Vector2.Distance(Flat(path[i - 1]), Flat(path[i]));
            if (distance > reach) break;
            float corner = i > 0 && i < n - 1 ? CornerSpeed(Flat(path[i - 1]), Flat(path[i]), Flat(path[i + 1])) : cruiseSpeed;
            if (i == n - 1) corner = 0f;
            // From here, braking at the planning rate, the truck reaches the corner at its speed.
            float v = MathF.Sqrt(corner * corner + 2f * planningDeceleration * distance);
            if (v < allowed) allowed = v;
        }
        return allowed;
    }

    // The speed a corner at b allows: its radius from the turn angle over the mean of the two segment lengths.
    private float CornerSpeed(Vector2 a, Vector2 b, Vector2 c)
    {
        var u = b - a;
        var w = c - b;
        float lu = u.Length(), lw = w.Length();
        if (lu < 1e-4f || lw < 1e-4f) return cruiseSpeed;
        float cos = Math.Clamp(Vector2.Dot(u, w) / (lu * lw), -1f, 1f);
        float angle = MathF.Acos(cos);
        if (angle < 1e-3f) return cruiseSpeed;
        float radius = 0.5f * (lu + lw) / angle;
        return MathF.Min(cruiseSpeed, MathF.Sqrt(lateralAcceleration * radius));
    }

    private static Vector2 PointAlong(IReadOnlyList<Vector3> path, int start, Vector2 here, float distance)
    {
        int n = path.Count;
        // Start from the projection of the truck onto the segment after the nearest point.
        var p = Flat(path[start]);
        if (start < n - 1)
        {
            var q = Flat(path[start + 1]);
            var seg = q - p;
            float len2 = seg.LengthSquared();
            if (len2 > 1e-8f) p += seg * Math.Clamp(Vector2.Dot(here - p, seg) / len2, 0f, 1f);
        }
        for (int i = start + 1; i < n; i++)
        {
            var q = Flat(path[i]);
            float len = Vector2.Distance(p, q);
            if (len >= distance) return p + (q - p) * (distance / len);
            distance -= len;
            p = q;
        }
        return Flat(path[n - 1]);
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static float CrossTrack(IReadOnlyList<Vector3> path, int i, Vector2 here)
    {
        int n = path.Count;
        if (n < 2) return Vector2.Distance(here, Flat(path[0]));
        int a = Math.Min(i, n - 2);
        var p = Flat(path[a]);
        var q = Flat(path[a + 1]);
        var seg = q - p;
        float len = seg.Length();
        if (len < 1e-4f) return Vector2.Distance(here, p);
        var rel = here - p;
        return (seg.X * rel.Y - seg.Y * rel.X) / len;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
