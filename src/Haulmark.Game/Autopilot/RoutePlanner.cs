using System.Numerics;

namespace Haulmark.Game.Autopilot;

/// <summary>
/// A level's roads as a directed graph for route planning: junctions joined by one-way links, each link being one
/// driving lane (a two-way road is two links), with the lane's centre line as points.
/// </summary>
public interface IRoadGraph
{
    /// <summary>Number of junctions.</summary>
    int JunctionCount { get; }

    /// <summary>Where junction <paramref name="junction"/> is.</summary>
    Vector3 JunctionPosition(int junction);

    /// <summary>Number of links leaving junction <paramref name="junction"/>.</summary>
    int LinkCount(int junction);

    /// <summary>The junction the <paramref name="link"/>-th link leaving <paramref name="junction"/> leads to.</summary>
    int LinkTarget(int junction, int link);

    /// <summary>
    /// Appends the centre line of that link's lane to <paramref name="points"/>, in the direction of travel, from its
    /// start near <paramref name="junction"/> to its end near the target junction (corners through the junctions are
    /// the planner's business).
    /// </summary>
    void AppendLane(int junction, int link, List<Vector3> points);
}

/// <summary>
/// Plans a drive on a road graph from where a truck is to a goal: onto the nearest lane going the truck's way, the
/// shortest way through the junctions (A*, straight-line distance as the estimate), along the goal's nearest lane
/// and off it straight to the goal (a checkpoint may stand beside the road, in a lot or a pit). Corners at junctions
/// are rounded so the driver can take them. Keeps its lists between plans: planning allocates only while the lists
/// grow to the size of the largest plan.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Radius the corners between two lanes are rounded with, m.</summary>
    public float cornerRadius = 8f;

    private readonly List<Vector3> _lane = new();
    private readonly List<Vector3> _raw = new();
    private readonly List<Vector3> _best = new();
    private float[] _cost = [];
    private int[] _from = [];
    private int[] _fromLink = [];
    private bool[] _closed = [];
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<(int Junction, int Link)> _links = new();

    /// <summary>
    /// Fills <paramref name="route"/> with the points to drive from <paramref name="start"/> (heading
    /// <paramref name="heading"/>) to <paramref name="goal"/>. False (and an empty route) when the graph has no lanes
    /// or the goal cannot be reached from any lane near the start. With <paramref name="eitherSide"/> false the drive
    /// arrives on the goal's own lane only, never from the other side of its road (a goal that lies on a lane).
    /// </summary>
    public bool Plan(IRoadGraph graph, Vector3 start, Vector3 heading, Vector3 goal, List<Vector3> route, bool eitherSide = true)
    {
        route.Clear();
        if (!NearestLink(graph, start, heading, out int sj, out int sl, out int sIndex, preferHeading: true)) return false;
        if (!NearestLink(graph, goal, Vector3.Zero, out int gj, out int gl, out int gIndex, preferHeading: false)) return false;

        // The goal can be reached from the lane nearest to it or from the one beside it going the other way (the
        // other side of the same road); drive to whichever gives the shorter drive, so the truck never turns back
        // at a junction just to arrive on the near side.
        float best = float.PositiveInfinity;
        if (Build(graph, start, goal, sj, sl, sIndex, gj, gl, gIndex)) best = Length(_raw);
        if (best < float.PositiveInfinity) CopyTo(_raw, _best);
        var along = LaneDirection(graph, gj, gl, gIndex);
        if (eitherSide && NearestLink(graph, goal, -along, out int oj, out int ol, out int oIndex, preferHeading: true, strict: true)
            && (oj != gj || ol != gl)
            && Vector2.Distance(Flat2(goal), Flat2(NearestPointOn(graph, oj, ol, oIndex, goal))) < Vector2.Distance(Flat2(goal), Flat2(NearestPointOn(graph, gj, gl, gIndex, goal))) + 12f
            && Build(graph, start, goal, sj, sl, sIndex, oj, ol, oIndex))
        {
            float other = Length(_raw);
            if (other < best)
            {
                best = other;
                CopyTo(_raw, _best);
            }
        }
        if (best == float.PositiveInfinity) return false;
        RoundCorners(_best, route);
        return route.Count >= 2;
    }

    // The raw drive (lane points) from the start's link to the goal's link, into _raw.
    private bool Build(IRoadGraph graph, Vector3 start, Vector3 goal, int sj, int sl, int sIndex, int gj, int gl, int gIndex)
    {
        _raw.Clear();
        _raw.Add(Flat(start));
        bool sameLink = sj == gj && sl == gl;
        _lane.Clear();
        graph.AppendLane(sj, sl, _lane);
        if (sameLink && gIndex >= sIndex)
        {
            // Goal further along the truck's own lane.
            for (int i = sIndex + 1; i <= gIndex; i++) _raw.Add(_lane[i]);
        }
        else
        {
            for (int i = sIndex + 1; i < _lane.Count; i++) _raw.Add(_lane[i]);
            int startJunction = graph.LinkTarget(sj, sl);
            if (!Search(graph, startJunction, gj, sj)) return false;
            // Lanes of the links found, in order.
            for (int k = _links.Count - 1; k >= 0; k--)
            {
                _lane.Clear();
                graph.AppendLane(_links[k].Junction, _links[k].Link, _lane);
                for (int i = 0; i < _lane.Count; i++) _raw.Add(_lane[i]);
            }
            _lane.Clear();
            graph.AppendLane(gj, gl, _lane);
            for (int i = 0; i <= gIndex && i < _lane.Count; i++) _raw.Add(_lane[i]);
        }
        _raw.Add(Flat(goal));
        return true;
    }

    private Vector3 LaneDirection(IRoadGraph graph, int j, int l, int index)
    {
        _lane.Clear();
        graph.AppendLane(j, l, _lane);
        if (_lane.Count < 2) return Vector3.UnitZ;
        int i = Math.Clamp(index, 0, _lane.Count - 2);
        var d = _lane[i + 1] - _lane[i];
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private Vector3 NearestPointOn(IRoadGraph graph, int j, int l, int index, Vector3 p)
    {
        _lane.Clear();
        graph.AppendLane(j, l, _lane);
        if (_lane.Count == 0) return p;
        if (_lane.Count == 1) return _lane[0];
        int i = Math.Clamp(index, 0, _lane.Count - 2);
        var a = Flat2(_lane[i]);
        var ab = Flat2(_lane[i + 1]) - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(Flat2(p) - a, ab) / len2, 0f, 1f) : 0f;
        var q = a + ab * t;
        return new Vector3(q.X, 0f, q.Y);
    }

    private static float Length(List<Vector3> points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++) sum += Vector2.Distance(Flat2(points[i - 1]), Flat2(points[i]));
        return sum;
    }

    private static void CopyTo(List<Vector3> from, List<Vector3> to)
    {
        to.Clear();
        for (int i = 0; i < from.Count; i++) to.Add(from[i]);
    }

    // A* from junction a to junction b, never turning straight back to the junction just come from (a U-turn in
    // a junction is no turn a truck can take; a dead end still allows it); the links taken end up in _links, last
    // link first. cameFrom is the junction before a (−1: none).
    private bool Search(IRoadGraph graph, int a, int b, int cameFrom)
    {
        _links.Clear();
        if (a == b) return true;
        int n = graph.JunctionCount;
        if (_cost.Length < n)
        {
            _cost = new float[n];
            _from = new int[n];
            _fromLink = new int[n];
            _closed = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            _cost[i] = float.PositiveInfinity;
            _from[i] = -1;
            _closed[i] = false;
        }
        var target = graph.JunctionPosition(b);
        _open.Clear();
        _cost[a] = 0f;
        _from[a] = cameFrom;
        _open.Enqueue(a, Vector3.Distance(graph.JunctionPosition(a), target));
        while (_open.TryDequeue(out int j, out _))
        {
            if (_closed[j]) continue;
            _closed[j] = true;
            if (j == b) break;
            var pj = graph.JunctionPosition(j);
            int links = graph.LinkCount(j);
            for (int l = 0; l < links; l++)
            {
                int k = graph.LinkTarget(j, l);
                if (k < 0 || k >= n || _closed[k]) continue;
                if (k == _from[j] && links > 1) continue;
                float c = _cost[j] + Vector3.Distance(pj, graph.JunctionPosition(k));
                if (c >= _cost[k]) continue;
                _cost[k] = c;
                _from[k] = j;
                _fromLink[k] = l;
                _open.Enqueue(k, c + Vector3.Distance(graph.JunctionPosition(k), target));
            }
        }
        if (!_closed[b]) return false;
        for (int j = b; j != a; j = _from[j]) _links.Add((_from[j], _fromLink[j]));
        return true;
    }

    // The link whose lane passes nearest to p (with a heading: only lanes going within 100° of it), and the index
    // of the lane point just before the nearest place on it.
    private bool NearestLink(IRoadGraph graph, Vector3 p, Vector3 heading, out int junction, out int link, out int index, bool preferHeading,
        bool strict = false)
    {
        junction = link = index = -1;
        float best = float.PositiveInfinity;
        var h = new Vector2(heading.X, heading.Z);
        bool useHeading = preferHeading && h.LengthSquared() > 1e-6f;
        if (useHeading) h = Vector2.Normalize(h);
        var q = new Vector2(p.X, p.Z);
        for (int pass = 0; pass < (strict ? 1 : 2) && junction < 0; pass++)
        {
            for (int j = 0; j < graph.JunctionCount; j++)
            {
                for (int l = 0; l < graph.LinkCount(j); l++)
                {
                    _lane.Clear();
                    graph.AppendLane(j, l, _lane);
                    for (int i = 0; i + 1 < _lane.Count; i++)
                    {
                        var a = new Vector2(_lane[i].X, _lane[i].Z);
                        var b = new Vector2(_lane[i + 1].X, _lane[i + 1].Z);
                        var ab = b - a;
                        float len2 = ab.LengthSquared();
                        if (len2 < 1e-8f) continue;
                        // The first pass keeps to lanes going the truck's way; the second takes any.
                        if (useHeading && pass == 0 && Vector2.Dot(ab, h) < -0.17f * MathF.Sqrt(len2)) continue;
                        float t = Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f);
                        float d = Vector2.DistanceSquared(q, a + ab * t);
                        if (d < best)
                        {
                            best = d;
                            junction = j;
                            link = l;
                            index = i;
                        }
                    }
                }
            }
        }
        return junction >= 0;
    }

    // Replaces each sharp bend by a curve of cornerRadius (shorter where the legs are shorter) and drops points
    // that repeat.
    private void RoundCorners(List<Vector3> raw, List<Vector3> route)
    {
        route.Add(raw[0]);
        for (int i = 1; i < raw.Count - 1; i++)
        {
            var a = Flat2(route[^1]);
            var b = Flat2(raw[i]);
            var c = Flat2(raw[i + 1]);
            var u = b - a;
            var w = c - b;
            float lu = u.Length(), lw = w.Length();
            if (lu < 0.05f) continue;
            if (lw < 0.05f)
            {
                route.Add(raw[i]);
                continue;
            }
            float cos = Vector2.Dot(u, w) / (lu * lw);
            if (cos > 0.97f)
            {
                route.Add(raw[i]);
                continue;
            }
            float r = MathF.Min(cornerRadius, 0.45f * MathF.Min(lu, lw));
            var p0 = b - u / lu * r;
            var p1 = b + w / lw * r;
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f;
                var q = (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * b + t * t * p1;
                route.Add(new Vector3(q.X, 0f, q.Y));
            }
        }
        var last = raw[^1];
        if (Vector2.Distance(Flat2(route[^1]), Flat2(last)) > 0.05f) route.Add(last);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);
}
