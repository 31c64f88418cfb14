using System.Numerics;
using Haulmark.Content.City;
using Haulmark.Content.Ui;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sweeper;

namespace Haulmark.Content.Missions;

/// <summary>
/// Builds the sweeping job's scene objects: the piles of leaves spread evenly along the job's route through the
/// streets, out of the junctions and clear of where trucks are left standing (each a procedural drift of autumn
/// leaves across its lane with a trigger volume, a <see cref="LeaveTrigger"/> and a dot on the minimap, all under one
/// leaves node, built inactive), the cleanliness meter on the screen (a coloured leaf badge and its
/// label on a dark pill, right of the minimap, built inactive), the two spinning checkpoints (start beside the
/// parked sweeper, end point) and the job's data that the mission manager takes.
/// </summary>
internal static class SweepingJobBuilder
{
    /// <summary>Node names.</summary>
    public const string LEAVES = "Leaves", LEAF = "Leaf", METER = "CleanlinessMeter", METER_IMAGE = "Image",
        METER_LABEL = "Label", MINIMAP_DOT = "MinimapLeaf", START_POINT = "SweepingStartPoint", END_POINT = "SweepingEndPoint";

    /// <summary>The job's texts; the end text holds the clean-streets message and the closing message, split at "#".</summary>
    public const string TITLE = "Street Sweeping",
        DESCRIPTION = "Autumn has covered the city's streets with leaves. Drive the pickup to the yellow marker beside "
            + "the parked street sweeper to take it over, then drive over every pile of leaves: the sweeper's vacuum "
            + "sucks them up. The meter at the top shows how clean the streets are.",
        CLEAN_MESSAGE = "Not a leaf left: the streets are spotless! Drive the sweeper to the green marker to park it.",
        CLOSING_MESSAGE = "Great work! The streets are clean, and with the sand hauled and the bricks delivered, every "
            + "job in the city is done. Enjoy the drive!",
        END_MESSAGE = CLEAN_MESSAGE + "#" + CLOSING_MESSAGE;

    /// <summary>Reward carried with the job.</summary>
    public const int REWARD = 800;

    /// <summary>Number of leaf piles the level lays along the route.</summary>
    public const int LeafCount = 48;

    /// <summary>Radius of a pile's trigger volume, m: the intake under the sweeper reaches it when it drives over it.</summary>
    public const float LeafRadius = 1.5f;

    /// <summary>Distance a pile keeps from the edge of a junction, m: the piles lie on the lanes between them.</summary>
    public const float ClearOfJunctions = 5f;

    /// <summary>Distance the piles keep from a place where a truck is left standing, m.</summary>
    public const float ParkedClearance = 14f;

    /// <summary>Side of a pile's dot on the minimap and its height over the street, m (below the truck's icon).</summary>
    public const float MinimapDotSize = 4.5f, MinimapDotHeight = 8f;

    private static readonly Color StartColour = new(1f, 0.82f, 0.15f, 1f), EndColour = new(0.25f, 0.85f, 0.35f, 1f);

    // The leaves' autumn colours.
    private static readonly Color[] LeafColours =
    [
        new(1f, 0.5f, 0.05f), new(0.95f, 0.25f, 0.05f), new(1f, 0.8f, 0.1f), new(0.8f, 0.42f, 0.1f),
    ];

    /// <summary>
    /// Builds the job under <paramref name="parent"/> from the city's sweeping places. <paramref name="bounds"/> and
    /// <paramref name="floorY"/> are the world's extent: a leaf that leaves it counts as swept. The piles keep clear of
    /// the <paramref name="junctions"/> and of the start point and the <paramref name="parkings"/>, where trucks are
    /// left standing in the street (the pickup while the streets are swept, a truck another job ends with).
    /// </summary>
    public static SweepingJob Build(Node parent, SweepingPlaces at, Rect bounds, float floorY, IReadOnlyList<Junction>? junctions = null,
        Vector3[]? parkings = null, int leafCount = LeafCount)
    {
        var checkpoints = new[]
        {
            SandJobBuilder.Checkpoint(parent, START_POINT, at.Start, CheckpointType.StartSand, StartColour),
            SandJobBuilder.Checkpoint(parent, END_POINT, at.End, CheckpointType.StartSand, EndColour),
        };

        var leaves = new Node(LEAVES, parent);
        leaves.SetActive(false);
        var material = new Material(BuiltinShaders.Diffuse) { Name = LEAF, Color = Color.White };
        material.EnableKeyword(BuiltinShaders.VertexColorKeyword);
        var random = new Random(11);
        var piles = new Mesh[3];
        for (int i = 0; i < piles.Length; i++) piles[i] = LeafPile("LeafPile" + i, random);
        var dots = new MeshParts();
        dots.Box(Vector3.Zero, new Vector3(MinimapDotSize, 0.1f, MinimapDotSize));
        var dotMesh = dots.ToMesh("LeafMinimapDot");
        var dotMaterial = new Material(BuiltinShaders.Unlit) { Name = MINIMAP_DOT, Color = new Color(1f, 0.45f, 0.05f) };
        var spots = LeafSpots(at.Route, leafCount, p => ClearOfParked(p, at.Start, parkings) && (junctions == null || ClearOf(junctions, p)),
            out var along);
        for (int i = 0; i < spots.Length; i++)
        {
            // The pile lies across its lane, a few leaves turned out of line; a caught pile first flies on along the lane.
            float skew = ((float)random.NextDouble() - 0.5f) * 20f;
            var leaf = new Node(LEAF + i, leaves)
            {
                LocalPosition = spots[i],
                LocalRotation = MathEx.AngleAxis(skew, Vector3.UnitY) * MathEx.LookRotation(along[i], Vector3.UnitY),
                Layer = Layers.IgnoreRaycast,
            };
            var volume = leaf.AddComponent<SphereCollider>();
            volume.Center = new Vector3(0f, 0.3f, 0f);
            volume.Radius = LeafRadius;
            volume.IsTrigger = true;
            var look = new Node("Pile", leaf);
            look.AddComponent<MeshHolder>().Mesh = piles[i % piles.Length];
            look.AddComponent<MeshRenderer>().SharedMaterial = material;
            // On the minimap: an orange dot over the street, seen only by the map camera, gone with the pile.
            var dot = new Node(MINIMAP_DOT, leaf) { Layer = LevelHud.MinimapLayer, LocalPosition = new Vector3(0f, MinimapDotHeight, 0f) };
            dot.AddComponent<MeshHolder>().Mesh = dotMesh;
            dot.AddComponent<MeshRenderer>().SharedMaterial = dotMaterial;
            leaf.AddComponent<LeaveTrigger>();
        }

        var meter = Meter(leaves, bounds, floorY, out var cleanliness);
        var data = new MissionBase
        {
            missionControlType = MissionControlType.sweeper_truck,
            title = TITLE,
            description = DESCRIPTION,
            endMissionMessage = END_MESSAGE,
            reward = REWARD,
            listOfMissionGameObjects = [leaves, meter],
            listOfCheckPoints = [checkpoints[0], checkpoints[1]],
        };
        return new SweepingJob(data, leaves, meter, cleanliness, checkpoints);
    }

    /// <summary>
    /// <paramref name="count"/> places spread evenly, in driving order, over the parts of the closed
    /// <paramref name="route"/> where <paramref name="clear"/> holds (the lanes between the junctions; every part
    /// when it never holds).
    /// </summary>
    internal static Vector3[] LeafSpots(Vector3[] route, int count, Func<Vector3, bool>? clear, out Vector3[] directions)
    {
        int n = route.Length;
        directions = [];
        if (n < 2 || count <= 0) return [];
        var along = new float[n + 1];
        for (int i = 0; i < n; i++) along[i + 1] = along[i] + Vector3.Distance(route[i], route[(i + 1) % n]);
        float total = along[n];
        // The stretches of the loop that are clear, found by walking it in short steps.
        const float probe = 0.5f;
        var usable = new List<(float From, float To)>();
        float? open = null;
        for (float s = 0f; s <= total; s += probe)
        {
            bool ok = clear == null || clear(PointAt(route, along, s));
            if (ok && open == null) open = s;
            if (!ok && open is { } o)
            {
                if (s - probe > o) usable.Add((o, s - probe));
                open = null;
            }
        }
        if (open is { } last && total > last) usable.Add((last, total));
        if (usable.Count == 0) usable.Add((0f, total));
        float room = 0f;
        foreach (var u in usable) room += u.To - u.From;
        // Evenly spaced over the stretches laid end to end, each in the middle of its share.
        var spots = new Vector3[count];
        directions = new Vector3[count];
        float step = room / count;
        int stretch = 0;
        float before = 0f;
        for (int k = 0; k < count; k++)
        {
            float u = (k + 0.5f) * step;
            while (stretch < usable.Count - 1 && u > before + usable[stretch].To - usable[stretch].From)
            {
                before += usable[stretch].To - usable[stretch].From;
                stretch++;
            }
            float at = Math.Min(usable[stretch].From + u - before, usable[stretch].To);
            spots[k] = PointAt(route, along, at);
            var ahead = PointAt(route, along, Math.Min(at + 1f, total)) - spots[k];
            ahead.Y = 0f;
            directions[k] = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        }
        return spots;
    }

    private static bool ClearOfParked(Vector3 p, Vector3 start, Vector3[]? parkings)
    {
        if (Vector3.Distance(p, start) <= ParkedClearance) return false;
        if (parkings == null) return true;
        foreach (var q in parkings)
        {
            if (Vector3.Distance(p, q) <= ParkedClearance) return false;
        }
        return true;
    }

    // True when p is outside every junction's box grown by the margin.
    private static bool ClearOf(IReadOnlyList<Junction> junctions, Vector3 p)
    {
        for (int i = 0; i < junctions.Count; i++)
        {
            var j = junctions[i];
            if (MathF.Abs(p.X - j.Position.X) < j.HalfSize.X + ClearOfJunctions && MathF.Abs(p.Z - j.Position.Z) < j.HalfSize.Y + ClearOfJunctions)
                return false;
        }
        return true;
    }

    private static Vector3 PointAt(Vector3[] route, float[] along, float s)
    {
        int n = route.Length;
        for (int i = 0; i < n; i++)
        {
            if (s > along[i + 1]) continue;
            float len = along[i + 1] - along[i];
            float t = len > 1e-6f ? (s - along[i]) / len : 0f;
            return Vector3.Lerp(route[i], route[(i + 1) % n], t);
        }
        return route[0];
    }

    // A drift of leaves across a lane: a few dozen pointed ovals folded along their ribs, lying at random turns, thickest
    // in the middle of a 3 m by 1.4 m patch (its width across the pile's x axis), so it shows on both sides of a truck
    // driving at it; drawn from both sides (a flying pile turns over), coloured by vertex.
    private static Mesh LeafPile(string name, Random random)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        const int leavesInPile = 44;
        const float halfWidth = 1.5f, halfDepth = 0.7f;
        for (int i = 0; i < leavesInPile; i++)
        {
            float r = MathF.Sqrt((float)random.NextDouble());
            float a = (float)random.NextDouble() * MathF.Tau;
            var centre = new Vector3(MathF.Cos(a) * r * halfWidth, 0.03f + 0.22f * (1f - r) * (1f - r) + 0.003f * i, MathF.Sin(a) * r * halfDepth);
            var turn = MathEx.AngleAxis((float)random.NextDouble() * 360f, Vector3.UnitY);
            float length = 0.36f + 0.2f * (float)random.NextDouble();
            float width = length * 0.55f;
            var colour = LeafColours[random.Next(LeafColours.Length)];
            float shade = 0.85f + 0.15f * (float)random.NextDouble();
            colour = new Color(colour.R * shade, colour.G * shade, colour.B * shade);
            // Tip, the two sides raised a little (the fold), the stem.
            Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), turn);
            var tip = P(0f, 0f, length * 0.5f);
            var left = P(-width * 0.5f, 0.03f, 0f);
            var right = P(width * 0.5f, 0.03f, 0f);
            var stem = P(0f, 0f, -length * 0.5f);
            foreach (var up in new[] { Vector3.UnitY, -Vector3.UnitY })
            {
                int b = pos.Count;
                pos.AddRange([tip, left, stem, right]);
                for (int k = 0; k < 4; k++)
                {
                    nrm.Add(up);
                    col.Add(colour);
                    uv.Add(Vector2.Zero);
                }
                bool front = up.Y > 0f;
                // Counter-clockwise seen from the side the normal points to.
                if (front) tri.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
                else tri.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            }
        }
        var mesh = new Mesh { Name = name, Vertices = pos.ToArray(), Normals = nrm.ToArray(), Uv = uv.ToArray(), Colors = col.ToArray(), Triangles = tri.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    // The meter: a dark pill right of the minimap, a round leaf badge in the meter's colour and the label.
    private static Node Meter(Node leaves, Rect bounds, float floorY, out CleanlinessController controller)
    {
        var node = new Node(METER);
        node.SetActive(false);
        var plate = node.AddComponent<UiImage>();
        // Top row, right of the minimap and left of the camera and pause buttons.
        plate.Place(new Vector2(1f, 0f), new Vector2(-222f, 120f), new Vector2(318f, 52f));
        plate.Texture = LevelIcons.Plate("PlateMeter", 318, 52, 26f);
        plate.Color = new Color(0.1f, 0.12f, 0.15f, 0.82f);
        plate.RaycastTarget = false;

        var badge = new Node(METER_IMAGE, node).AddComponent<UiImage>();
        badge.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(44f));
        badge.Texture = LeafIcon();
        badge.Color = new Color(1f, 0f, 0f, 1f);
        badge.RaycastTarget = false;

        var label = new Node(METER_LABEL, node).AddComponent<UiLabel>();
        label.Place(new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(252f, 52f));
        label.FontSize = 28f;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = new Color(1f, 0.96f, 0.86f);
        label.Text = CleanlinessController.LabelFor(0);

        controller = node.AddComponent<CleanlinessController>();
        controller.leaveParent = leaves;
        controller.imageCleanlines = badge;
        controller.textCleanliness = label;
        controller.bounds = bounds;
        controller.floorY = floorY;
        return node;
    }

    // A round badge with a leaf cut out of it: the meter's colour fills the disc, the leaf shows dark.
    private static Texture2D LeafIcon() => LevelIcons.Icon("IconLeaf", p =>
    {
        float disc = Vector2.Distance(p, new Vector2(64f)) - 60f;
        // A pointed leaf along the diagonal: the intersection of two circles, with its rib.
        var q = p - new Vector2(64f);
        float c = MathF.Sqrt(0.5f);
        var r = new Vector2(c * q.X - c * q.Y, c * q.X + c * q.Y);
        float leaf = MathF.Max(Vector2.Distance(r, new Vector2(0f, 30f)) - 46f, Vector2.Distance(r, new Vector2(0f, -30f)) - 46f);
        float rib = MathF.Max(MathF.Abs(r.Y) - 2.5f, MathF.Abs(r.X) - 30f);
        return MathF.Max(disc, -MathF.Max(leaf, -rib));
    });
}
