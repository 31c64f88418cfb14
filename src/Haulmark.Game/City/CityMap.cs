using System.Numerics;
using Haulmark.Game.Autopilot;

namespace Haulmark.Game;

/// <summary>
/// The road graph of a city: junctions, the roads between them and the roads' lanes as centre-line polylines with
/// their direction of travel (traffic keeps right). A level's road meshes, sidewalks, colliders and building plots
/// are generated from it, and the same graph serves route planning (<see cref="FindRoute"/>), turning paths through
/// junctions (<see cref="Connect"/>) and putting a truck back on the nearest lane (<see cref="NearestLanePoint"/>).
/// Build it with <see cref="AddJunction"/> and <see cref="AddRoad"/>, then <see cref="Finish"/> sizes the junctions
/// and lays out the lanes; after that it is read-only and its queries do not allocate.
/// </summary>
public sealed class CityMap : IRoadLanes, IRoadGraph
{
    private readonly List<Junction> _junctions = [];
    private readonly List<Road> _roads = [];
    private readonly List<Lane> _lanes = [];
    private float[] _dist = [];
    private int[] _via = [];
    private bool[] _done = [];
    private readonly object _gate = new();
    private Lane[][] _links = [];

    /// <summary>The junctions, by id.</summary>
    public IReadOnlyList<Junction> Junctions => _junctions;

    /// <summary>The roads, by id.</summary>
    public IReadOnlyList<Road> Roads => _roads;

    /// <summary>Every lane of every road, by id.</summary>
    public IReadOnlyList<Lane> Lanes => _lanes;

    /// <summary>True once <see cref="Finish"/> has laid out the lanes.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Adds a junction at <paramref name="position"/> (its square is sized by <see cref="Finish"/>).</summary>
    public Junction AddJunction(Vector3 position)
    {
        if (IsFinished) throw new InvalidOperationException("The city map is finished.");
        var j = new Junction(_junctions.Count, position, Vector2.Zero);
        _junctions.Add(j);
        return j;
    }

    /// <summary>
    /// Adds a road from <paramref name="from"/> to <paramref name="to"/> with the given lanes each way (0 lanes back
    /// makes it one-way), lane width and sidewalk width, m.
    /// </summary>
    public Road AddRoad(Junction from, Junction to, int lanesForward, int lanesBackward, float laneWidth, float sidewalkWidth)
    {
        if (IsFinished) throw new InvalidOperationException("The city map is finished.");
        if (from == to) throw new ArgumentException("A road joins two different junctions.");
        if (lanesForward < 0 || lanesBackward < 0 || lanesForward + lanesBackward == 0) throw new ArgumentException("A road has at least one lane.");
        if (laneWidth <= 0f) throw new ArgumentException("Lane width must be positive.");
        var r = new Road(_roads.Count, from, to, lanesForward, lanesBackward, laneWidth, sidewalkWidth);
        _roads.Add(r);
        from.roads.Add(r);
        to.roads.Add(r);
        return r;
    }

    /// <summary>
    /// Sizes every junction's square to the widest carriageways that meet it and lays out the lanes of every road
    /// between the squares' edges.
    /// </summary>
    public void Finish()
    {
        if (IsFinished) return;
        foreach (var j in _junctions)
        {
            float hx = 0f, hz = 0f;
            foreach (var r in j.roads)
            {
                var right = r.Right;
                hx = MathF.Max(hx, MathF.Abs(right.X) * r.Width * 0.5f);
                hz = MathF.Max(hz, MathF.Abs(right.Z) * r.Width * 0.5f);
            }
            j.HalfSize = new Vector2(hx, hz);
        }
        foreach (var r in _roads)
        {
            var start = r.Start;
            var end = r.End;
            var right = r.Right;
            for (int i = 0; i < r.LanesForward; i++)
            {
                var off = right * ((i + 0.5f) * r.LaneWidth);
                AddLane(r, true, i, start + off, end + off);
            }
            for (int i = 0; i < r.LanesBackward; i++)
            {
                var off = -right * ((i + 0.5f) * r.LaneWidth);
                AddLane(r, false, i, end + off, start + off);
            }
        }
        int n = _junctions.Count;
        // The autopilot's links: the lane nearest the centre line of every road leaving each junction (the kerb lane
        // on a one-lane road): trucks park at the kerb, and a driver passes them on the inside.
        _links = new Lane[n][];
        var leaving = new List<Lane>();
        foreach (var j in _junctions)
        {
            leaving.Clear();
            foreach (var r in j.roads)
            {
                if (InnerLane(r, j) is { } lane) leaving.Add(lane);
            }
            _links[j.Id] = leaving.ToArray();
        }
        _dist = new float[n];
        _via = new int[n];
        _done = new bool[n];
        IsFinished = true;
    }

    private void AddLane(Road r, bool forward, int index, Vector3 a, Vector3 b)
    {
        // A point every 10 m or so, so followers and the autopilot can look ahead along it.
        int pieces = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 10f));
        var pts = new Vector3[pieces + 1];
        for (int k = 0; k <= pieces; k++) pts[k] = Vector3.Lerp(a, b, (float)k / pieces);
        var lane = new Lane(_lanes.Count, r, forward, index, pts);
        _lanes.Add(lane);
        r.lanes.Add(lane);
    }

    /// <summary>
    /// True when every junction can be reached from every other one, driving each lane only in its direction.
    /// </summary>
    public bool IsStronglyConnected()
    {
        if (_junctions.Count == 0) return true;
        return CountReachable(true) == _junctions.Count && CountReachable(false) == _junctions.Count;
    }

    private int CountReachable(bool along)
    {
        var seen = new bool[_junctions.Count];
        var stack = new Stack<Junction>();
        stack.Push(_junctions[0]);
        seen[0] = true;
        int count = 1;
        while (stack.Count > 0)
        {
            var j = stack.Pop();
            foreach (var lane in _lanes)
            {
                var (a, b) = along ? (lane.From, lane.To) : (lane.To, lane.From);
                if (a != j || seen[b.Id]) continue;
                seen[b.Id] = true;
                count++;
                stack.Push(b);
            }
        }
        return count;
    }

    /// <summary>
    /// The shortest way by lane length from <paramref name="from"/> to <paramref name="to"/>: the lanes to drive,
    /// in order, appended to <paramref name="route"/> (one outer-most lane per road, the one nearest the kerb, which
    /// also suits right turns). False, with nothing appended, when <paramref name="to"/> cannot be reached. Does not
    /// allocate once <paramref name="route"/> has room.
    /// </summary>
    public bool FindRoute(Junction from, Junction to, List<Lane> route)
    {
        if (!IsFinished) throw new InvalidOperationException("Finish the city map first.");
        // One map may serve several worlds (tests run them in parallel): the scratch arrays are taken in turn.
        lock (_gate) return FindRouteLocked(from, to, route);
    }

    private bool FindRouteLocked(Junction from, Junction to, List<Lane> route)
    {
        int n = _junctions.Count;
        for (int i = 0; i < n; i++)
        {
            _dist[i] = float.PositiveInfinity;
            _via[i] = -1;
            _done[i] = false;
        }
        _dist[from.Id] = 0f;
        while (true)
        {
            int u = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < n; i++)
            {
                if (!_done[i] && _dist[i] < best)
                {
                    best = _dist[i];
                    u = i;
                }
            }
            if (u < 0) return false;
            if (u == to.Id) break;
            _done[u] = true;
            var ju = _junctions[u];
            foreach (var road in ju.roads)
            {
                var lane = OuterLane(road, ju);
                if (lane == null) continue;
                int v = lane.To.Id;
                float d = best + lane.Length + 2f * (ju.HalfSize.X + ju.HalfSize.Y) * 0.5f;
                if (d < _dist[v])
                {
                    _dist[v] = d;
                    _via[v] = lane.Id;
                }
            }
        }
        int first = route.Count;
        for (int j = to.Id; j != from.Id; j = _lanes[_via[j]].From.Id) route.Add(_lanes[_via[j]]);
        route.Reverse(first, route.Count - first);
        return true;
    }

    /// <summary>The lane of <paramref name="road"/> leaving <paramref name="from"/> nearest the kerb, or null (one-way against).</summary>
    public static Lane? OuterLane(Road road, Junction from)
    {
        Lane? best = null;
        foreach (var lane in road.lanes)
        {
            if (lane.From == from && (best == null || lane.Index > best.Index)) best = lane;
        }
        return best;
    }

    /// <summary>The lane of <paramref name="road"/> leaving <paramref name="from"/> nearest the centre line, or null (one-way against).</summary>
    public static Lane? InnerLane(Road road, Junction from)
    {
        Lane? best = null;
        foreach (var lane in road.lanes)
        {
            if (lane.From == from && (best == null || lane.Index < best.Index)) best = lane;
        }
        return best;
    }

    /// <summary>
    /// The path through the junction between two lanes that meet there: a quadratic curve from the end of
    /// <paramref name="into"/> to the start of <paramref name="outOf"/>, as <paramref name="segments"/> + 1 points
    /// appended to <paramref name="path"/> (the first is <paramref name="into"/>'s end, the last
    /// <paramref name="outOf"/>'s start). Going straight on, the curve is a straight line.
    /// </summary>
    public static void Connect(Lane into, Lane outOf, List<Vector3> path, int segments = 8)
    {
        Vector3 a = into.End, b = outOf.Start, da = into.EndDirection, db = outOf.StartDirection;
        // Control point: where the two lanes' lines cross; the midpoint when they are (nearly) parallel.
        Vector3 c = (a + b) * 0.5f;
        float cross = da.X * db.Z - da.Z * db.X;
        if (MathF.Abs(cross) > 1e-3f)
        {
            var ab = b - a;
            float t = (ab.X * db.Z - ab.Z * db.X) / cross;
            if (t > 0f) c = a + da * t;
        }
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments, s = 1f - t;
            path.Add(s * s * a + 2f * s * t * c + t * t * b);
        }
    }

    /// <summary>The lane point nearest to <paramref name="position"/> over all lanes (ground distance), with its lane.</summary>
    public Lane? NearestLane(Vector3 position, out Vector3 point, out Vector3 direction)
    {
        Lane? best = null;
        float bestD = float.PositiveInfinity;
        point = position;
        direction = Vector3.UnitZ;
        foreach (var lane in _lanes)
        {
            float d = lane.Nearest(position, out var p, out var dir);
            if (d >= bestD) continue;
            bestD = d;
            best = lane;
            point = p;
            direction = dir;
        }
        return best;
    }

    /// <inheritdoc />
    public bool NearestLanePoint(Vector3 position, out Vector3 point, out Vector3 direction) =>
        NearestLane(position, out point, out direction) != null;

    /// <inheritdoc />
    public int JunctionCount => _junctions.Count;

    /// <inheritdoc />
    public Vector3 JunctionPosition(int junction) => _junctions[junction].Position;

    /// <inheritdoc />
    public int LinkCount(int junction) => _links[junction].Length;

    /// <inheritdoc />
    public int LinkTarget(int junction, int link) => _links[junction][link].To.Id;

    /// <inheritdoc />
    public void AppendLane(int junction, int link, List<Vector3> points) => points.AddRange(_links[junction][link].Points);

    /// <summary>The junction nearest to <paramref name="position"/> on the ground plane (null when there is none).</summary>
    public Junction? NearestJunction(Vector3 position)
    {
        Junction? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var j in _junctions)
        {
            float d = Vector2.DistanceSquared(new Vector2(j.Position.X, j.Position.Z), new Vector2(position.X, position.Z));
            if (d < bestD)
            {
                bestD = d;
                best = j;
            }
        }
        return best;
    }
}
