using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.Npc;

/// <summary>
/// Builds a level's ambient life from looped paths: pedestrians walking sidewalk loops both ways (each keeping to
/// its right, legs swinging, waiting now and then at chosen corners) and birds circling overhead, all on
/// <see cref="NPCPathFollow"/>ers, so they cost no physics. One instance per level build shares the palette
/// material and the meshes among every figure it makes; the choices of colours, speeds and places come from its
/// seeded generator, so a level looks the same every run.
/// <code>
/// var life = new AmbientLife(seed: 3);
/// var root = new Node("AmbientLife");
/// life.Pedestrians(root, "BlockA", sidewalkCorners, count: 6, pauseAt: [0, 2]);
/// life.Birds(root, "Flock", new Vector3(40, 22, -10), radius: 30, count: 5);
/// </code>
/// </summary>
internal sealed class AmbientLife
{
    /// <summary>A walker's arrival radius, m: small, so the figures keep to the sidewalk at the corners.</summary>
    public const float WALKER_ARRIVAL = 0.5f;

    /// <summary>A walker's turning rate factor, 1/s.</summary>
    public const float WALKER_TURN_RATE = 8f;

    /// <summary>A bird's arrival radius, m: the circle's points are only roughly flown through.</summary>
    public const float BIRD_ARRIVAL = 3f;

    /// <summary>A bird's turning rate factor, 1/s.</summary>
    public const float BIRD_TURN_RATE = 2.5f;

    /// <summary>Points of a bird's circle.</summary>
    public const int BIRD_CIRCLE_POINTS = 12;

    private readonly Random _random;
    private readonly Dictionary<(int, int, int, int), Mesh> _bodies = new();
    private readonly Dictionary<int, Mesh> _legs = new();
    private readonly Dictionary<int, Mesh> _birdBodies = new();
    private readonly Dictionary<(int, bool), Mesh> _wings = new();

    /// <summary>A builder whose choices follow <paramref name="seed"/>.</summary>
    public AmbientLife(int seed = 1)
    {
        _random = new Random(seed);
        Material = AmbientMeshes.Material(AmbientMeshes.Palette());
    }

    /// <summary>The material every figure of this builder shares.</summary>
    public Material Material { get; }

    /// <summary>
    /// A closed loop path named <paramref name="name"/> under <paramref name="parent"/> through
    /// <paramref name="points"/> (world positions, in walking order), with its waypoints as children ("Point0", …).
    /// The waypoints listed in <paramref name="pauseAt"/> are pause points of <paramref name="pauseTime"/> seconds.
    /// </summary>
    public static NPCPath LoopPath(Node? parent, string name, IReadOnlyList<Vector3> points, IReadOnlyList<int>? pauseAt = null, float pauseTime = 4f)
    {
        var node = new Node(name, parent);
        var path = node.AddComponent<NPCPath>();
        var list = new WayPoint[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var point = new Node("Point" + i, node) { Position = points[i] };
            var wp = point.AddComponent<WayPoint>();
            if (pauseAt != null && pauseAt.Contains(i))
            {
                wp.isPausePoint = true;
                wp.pauseTime = pauseTime;
            }
            list[i] = wp;
        }
        path.listOfWayPoint = list;
        return path;
    }

    /// <summary>
    /// <paramref name="count"/> pedestrians on the sidewalk loop through <paramref name="corners"/> (on the ground,
    /// in order around the block), spread along it; every other one walks the other way. Each direction has its own
    /// path, <paramref name="keepRight"/> metres to the right of the loop as it is walked, so the two streams pass
    /// each other. The corners listed in <paramref name="pauseAt"/> make a walker wait a few seconds now and then
    /// (once a lap for each direction). Returns the followers; their nodes are under a node named
    /// <paramref name="name"/>.
    /// </summary>
    public List<NPCPathFollow> Pedestrians(Node? parent, string name, IReadOnlyList<Vector3> corners, int count, IReadOnlyList<int>? pauseAt = null, float keepRight = 0.4f)
    {
        var walkers = new List<NPCPathFollow>();
        if (corners.Count < 2 || count <= 0) return walkers;
        var group = new Node(name, parent);
        var forwardPoints = KeepRight(corners, keepRight);
        var backwardCorners = new List<Vector3>(corners);
        backwardCorners.Reverse();
        var backwardPoints = KeepRight(backwardCorners, keepRight);
        List<int>? backwardPauses = null;
        if (pauseAt != null)
        {
            backwardPauses = new List<int>();
            foreach (var p in pauseAt) backwardPauses.Add(corners.Count - 1 - p);
        }
        var forward = LoopPath(group, name + "Path", forwardPoints, pauseAt, 3f + (float)_random.NextDouble() * 3f);
        var backward = LoopPath(group, name + "PathBack", backwardPoints, backwardPauses, 3f + (float)_random.NextDouble() * 3f);

        for (var i = 0; i < count; i++)
        {
            var both = (i & 1) == 1;
            var points = both ? backwardPoints : forwardPoints;
            var at = (i / 2 + (float)_random.NextDouble() * 0.6f) / ((count + 1) / 2);
            Place(points, at, out var position, out var next);
            var walker = Pedestrian(group, name + "Walker" + i, position);
            var follow = walker.GetComponent<NPCPathFollow>()!;
            follow.npcPath = both ? backward : forward;
            follow.wayPointIndex = next;
            follow.speed = 1.1f + (float)_random.NextDouble() * 0.5f;
            walker.Rotation = MathEx.LookRotation(Flat(points[next] - position), Vector3.UnitY);
            walker.GetComponent<LimbSwing>()!.frequency = follow.speed * 0.85f;
            walkers.Add(follow);
        }
        return walkers;
    }

    /// <summary>
    /// <paramref name="count"/> birds circling <paramref name="centre"/> (the circle's height is the centre's) at
    /// <paramref name="radius"/> metres, spread round the circle. Returns the followers; their nodes are under a
    /// node named <paramref name="name"/>, with the circle's path.
    /// </summary>
    public List<NPCPathFollow> Birds(Node? parent, string name, Vector3 centre, float radius, int count, float scale = 1.5f)
    {
        var birds = new List<NPCPathFollow>();
        if (count <= 0 || radius <= 0f) return birds;
        var group = new Node(name, parent);
        var clockwise = _random.Next(2) == 0;
        var circle = new Vector3[BIRD_CIRCLE_POINTS];
        for (var k = 0; k < circle.Length; k++)
        {
            var a = (clockwise ? 1f : -1f) * 2f * MathF.PI * k / circle.Length;
            circle[k] = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        var path = LoopPath(group, name + "Path", circle);
        for (var i = 0; i < count; i++)
        {
            var at = (i + (float)_random.NextDouble() * 0.5f) / count;
            Place(circle, at, out var position, out var next);
            position.Y += ((float)_random.NextDouble() - 0.5f) * 2f;
            var bird = Bird(group, name + "Bird" + i, position, _random.Next(AmbientMeshes.Plumage.Length), scale);
            var follow = bird.GetComponent<NPCPathFollow>()!;
            follow.npcPath = path;
            follow.wayPointIndex = next;
            follow.speed = 6f + (float)_random.NextDouble() * 2.5f;
            bird.Rotation = MathEx.LookRotation(Flat(circle[next] - position), Vector3.UnitY);
            birds.Add(follow);
        }
        return birds;
    }

    /// <summary>
    /// One pedestrian at <paramref name="position"/> with a follower that has no path yet: a body and two legs that
    /// swing while it walks, in clothes chosen by the builder's generator.
    /// </summary>
    public Node Pedestrian(Node? parent, string name, Vector3 position)
    {
        int shirt = _random.Next(AmbientMeshes.Shirts.Length), trousers = _random.Next(AmbientMeshes.Trousers.Length);
        int skin = _random.Next(AmbientMeshes.Skins.Length), hair = _random.Next(AmbientMeshes.Hair.Length);
        var root = new Node(name, parent) { Position = position };
        root.SetActive(false);
        // Not everyone is the same height.
        var figure = new Node("Figure", root) { LocalScale = new Vector3(0.92f + 0.14f * (float)_random.NextDouble()) };
        Part(figure, "Body", Cached(_bodies, (shirt, trousers, skin, hair), () => AmbientMeshes.PedestrianBody(shirt, trousers, skin, hair)));
        var leg = Cached(_legs, trousers, () => AmbientMeshes.PedestrianLeg(trousers));
        var left = Part(figure, "LegLeft", leg);
        left.LocalPosition = new Vector3(-AmbientMeshes.HipSpread, AmbientMeshes.HipHeight, 0f);
        var right = Part(figure, "LegRight", leg);
        right.LocalPosition = new Vector3(AmbientMeshes.HipSpread, AmbientMeshes.HipHeight, 0f);

        var follow = root.AddComponent<NPCPathFollow>();
        follow.speed = 1.3f;
        follow.smooth = true;
        follow.rotationSpeed = WALKER_TURN_RATE;
        follow.wayPointArrivedDistance = WALKER_ARRIVAL;
        var swing = root.AddComponent<LimbSwing>();
        swing.limbs = [left, right];
        swing.axis = Vector3.UnitX;
        swing.amplitude = 24f;
        swing.phase = (float)_random.NextDouble();
        swing.follower = follow;
        root.SetActive(true);
        return root;
    }

    /// <summary>One bird at <paramref name="position"/> with a follower that has no path yet and beating wings.</summary>
    public Node Bird(Node? parent, string name, Vector3 position, int plumage, float scale = 1.5f)
    {
        var root = new Node(name, parent) { Position = position };
        root.SetActive(false);
        var figure = new Node("Figure", root) { LocalScale = new Vector3(scale) };
        Part(figure, "Body", Cached(_birdBodies, plumage, () => AmbientMeshes.BirdBody(plumage)));
        var left = Part(figure, "WingLeft", Cached(_wings, (plumage, true), () => AmbientMeshes.BirdWing(plumage, true)));
        left.LocalPosition = new Vector3(-AmbientMeshes.ShoulderSpread, 0.02f, 0.02f);
        var right = Part(figure, "WingRight", Cached(_wings, (plumage, false), () => AmbientMeshes.BirdWing(plumage, false)));
        right.LocalPosition = new Vector3(AmbientMeshes.ShoulderSpread, 0.02f, 0.02f);

        var follow = root.AddComponent<NPCPathFollow>();
        follow.speed = 7f;
        follow.smooth = true;
        follow.rotationSpeed = BIRD_TURN_RATE;
        follow.wayPointArrivedDistance = BIRD_ARRIVAL;
        var flap = root.AddComponent<LimbSwing>();
        flap.limbs = [left, right];
        flap.axis = Vector3.UnitZ;
        flap.amplitude = 32f;
        flap.frequency = 2.5f + (float)_random.NextDouble();
        flap.phase = (float)_random.NextDouble();
        root.SetActive(true);
        return root;
    }

    private Node Part(Node parent, string name, Mesh mesh)
    {
        var node = new Node(name, parent);
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = Material;
        return node;
    }

    private static Mesh Cached<TKey>(Dictionary<TKey, Mesh> cache, TKey key, Func<Mesh> make) where TKey : notnull
    {
        if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = make();
        return mesh;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The loop <paramref name="points"/> moved <paramref name="offset"/> metres to the right of the direction it
    /// is walked in (mitred at the corners, the mitre capped at three times the offset for sharp corners).
    /// </summary>
    internal static Vector3[] KeepRight(IReadOnlyList<Vector3> points, float offset)
    {
        var n = points.Count;
        var result = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var inDir = MathEx.Unit(Flat(p - points[(i + n - 1) % n]));
            var outDir = MathEx.Unit(Flat(points[(i + 1) % n] - p));
            var rightIn = Vector3.Cross(Vector3.UnitY, inDir);
            var rightOut = Vector3.Cross(Vector3.UnitY, outDir);
            var mitre = MathEx.Unit(rightIn + rightOut);
            if (mitre == Vector3.Zero) mitre = rightOut;
            var cos = Vector3.Dot(mitre, rightOut);
            var length = cos > 1f / 3f ? offset / cos : offset * 3f;
            result[i] = p + mitre * length;
        }
        return result;
    }

    /// <summary>
    /// The point a fraction <paramref name="at"/> (0 … 1) of the way round the loop and the index of the loop point
    /// that comes after it.
    /// </summary>
    internal static void Place(IReadOnlyList<Vector3> points, float at, out Vector3 position, out int next)
    {
        var n = points.Count;
        var total = 0f;
        for (var i = 0; i < n; i++) total += Vector3.Distance(points[i], points[(i + 1) % n]);
        var d = MathEx.Repeat(at, 1f) * total;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var length = Vector3.Distance(a, b);
            if (d <= length || i == n - 1)
            {
                position = length > 0f ? Vector3.Lerp(a, b, MathF.Min(d / length, 1f)) : a;
                next = (i + 1) % n;
                return;
            }
            d -= length;
        }
        position = points[0];
        next = n > 1 ? 1 : 0;
    }
}
