using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;

namespace Haulmark.Content.City;

// The blocks: sidewalks with their kerbs round every block, and on the plots inside them rows of buildings round a
// courtyard, or a park. Buildings have whole bays (4 m) and storeys (3.5 m), so the windows fit their walls; their
// sizes, storeys, facades and colours come from the seed, taller towards the middle of the city.
internal sealed partial class Level01City
{
    private static readonly Color KerbGrey = new(0.72f, 0.72f, 0.7f);
    private static readonly Color PavementTint = new(1f, 1f, 1f);
    private static readonly Color Lawn = new(1f, 1f, 1f);

    /// <summary>Wall colours: a warm, muted palette (cream, sand, ochre, terracotta, brick, stone, sage, slate).</summary>
    private static readonly Color[] WallPalette =
    [
        new(0.95f, 0.89f, 0.76f), new(0.88f, 0.78f, 0.62f), new(0.9f, 0.74f, 0.48f), new(0.82f, 0.55f, 0.42f),
        new(0.74f, 0.42f, 0.33f), new(0.84f, 0.84f, 0.82f), new(0.74f, 0.8f, 0.68f), new(0.68f, 0.74f, 0.8f),
    ];

    /// <summary>Sidewalks and kerbs of a block; returns nothing, adds to the chunks.</summary>
    private void BuildSidewalks(CityChunks chunks, Lot lot, SurfaceSet s)
    {
        var o = lot.Outer;
        var i = lot.Inner;
        var pave = CityMesh.Paint(PavementTint, CityAtlas.Pavement);
        var kerb = CityMesh.Paint(KerbGrey, CityAtlas.Plain);
        Rect? gate = lot.GateSide >= 0 ? GateRect(lot) : null;

        // South and north strips span the corners, west and east lie between them.
        Strip(o.X, o.XMax, o.Y, i.Y, 0);
        Strip(o.X, o.XMax, i.YMax, o.YMax, 2);
        Strip(o.X, i.X, i.Y, i.YMax, 3);
        Strip(i.XMax, o.XMax, i.Y, i.YMax, 1);

        // The kerb faces towards the streets (and, for lots at road level, towards the lot).
        var m = chunks.At(new Vector3(o.Center.X, 0f, o.Center.Y), 400);
        KerbRun(m, new Vector3(o.X, 0f, o.Y), new Vector3(o.XMax, 0f, o.Y), gate, lot.GateSide == 0);
        KerbRun(m, new Vector3(o.XMax, 0f, o.Y), new Vector3(o.XMax, 0f, o.YMax), gate, lot.GateSide == 1);
        KerbRun(m, new Vector3(o.XMax, 0f, o.YMax), new Vector3(o.X, 0f, o.YMax), gate, lot.GateSide == 2);
        KerbRun(m, new Vector3(o.X, 0f, o.YMax), new Vector3(o.X, 0f, o.Y), gate, lot.GateSide == 3);
        if (lot.AtRoadLevel)
        {
            // Seen from inside the lot, going round it the other way.
            KerbRun(m, new Vector3(i.XMax, 0f, i.Y), new Vector3(i.X, 0f, i.Y), gate, lot.GateSide == 0);
            KerbRun(m, new Vector3(i.X, 0f, i.Y), new Vector3(i.X, 0f, i.YMax), gate, lot.GateSide == 3);
            KerbRun(m, new Vector3(i.X, 0f, i.YMax), new Vector3(i.XMax, 0f, i.YMax), gate, lot.GateSide == 2);
            KerbRun(m, new Vector3(i.XMax, 0f, i.YMax), new Vector3(i.XMax, 0f, i.Y), gate, lot.GateSide == 1);
        }
        if (gate is { } g)
        {
            // The gate: a driveway at road level through the sidewalk, with the sidewalk's cut ends.
            var dm = chunks.At(new Vector3(g.Center.X, 0f, g.Center.Y));
            dm.Ground(g.X, g.XMax, g.Y, g.YMax, 0f, CityMesh.Paint(new Color(0.9f, 0.9f, 0.9f), CityAtlas.Concrete));
            chunks.Box(new Vector3(g.Center.X, -SlabDepth * 0.5f, g.Center.Y), new Vector3(g.Width, SlabDepth, g.Height), s.Track);
            bool alongX = lot.GateSide is 0 or 2;
            if (alongX)
            {
                dm.Wall(new Vector3(g.X, 0f, g.YMax), new Vector3(g.X, 0f, g.Y), KerbHeight, kerb, 1f, 1f);
                dm.Wall(new Vector3(g.XMax, 0f, g.Y), new Vector3(g.XMax, 0f, g.YMax), KerbHeight, kerb, 1f, 1f);
            }
            else
            {
                dm.Wall(new Vector3(g.X, 0f, g.Y), new Vector3(g.XMax, 0f, g.Y), KerbHeight, kerb, 1f, 1f);
                dm.Wall(new Vector3(g.XMax, 0f, g.YMax), new Vector3(g.X, 0f, g.YMax), KerbHeight, kerb, 1f, 1f);
            }
        }

        void Strip(float x0, float x1, float z0, float z1, int side)
        {
            if (gate is { } g && lot.GateSide == side)
            {
                if (side is 0 or 2)
                {
                    Piece(x0, g.X, z0, z1);
                    Piece(g.XMax, x1, z0, z1);
                }
                else
                {
                    Piece(x0, x1, z0, g.Y);
                    Piece(x0, x1, g.YMax, z1);
                }
                return;
            }
            Piece(x0, x1, z0, z1);
        }

        void Piece(float x0, float x1, float z0, float z1)
        {
            if (x1 - x0 < 0.01f || z1 - z0 < 0.01f) return;
            var c = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
            chunks.At(c).Ground(x0, x1, z0, z1, KerbHeight, pave, 2f);
            chunks.Box(c + new Vector3(0f, (KerbHeight - SlabDepth) * 0.5f, 0f), new Vector3(x1 - x0, SlabDepth + KerbHeight, z1 - z0), s.Track);
        }
    }

    /// <summary>A kerb face from <paramref name="a"/> to <paramref name="b"/> (a on the left seen from the front), broken where the gate is.</summary>
    private static void KerbRun(CityMesh m, Vector3 a, Vector3 b, Rect? gate, bool gateSide)
    {
        var kerb = CityMesh.Paint(KerbGrey, CityAtlas.Plain);
        if (gate is not { } g || !gateSide)
        {
            m.Wall(a, b, KerbHeight, kerb, 1f, 1f);
            return;
        }
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        float g0 = alongX ? g.X : g.Y, g1 = alongX ? g.XMax : g.YMax;
        float a0 = alongX ? a.X : a.Z, b0 = alongX ? b.X : b.Z;
        Vector3 At(float t) => alongX ? new Vector3(t, a.Y, a.Z) : new Vector3(a.X, a.Y, t);
        // The part before the gate and the part after it, in the run's own direction.
        if (a0 < b0)
        {
            m.Wall(a, At(g0), KerbHeight, kerb, 1f, 1f);
            m.Wall(At(g1), b, KerbHeight, kerb, 1f, 1f);
        }
        else
        {
            m.Wall(a, At(g1), KerbHeight, kerb, 1f, 1f);
            m.Wall(At(g0), b, KerbHeight, kerb, 1f, 1f);
        }
    }

    /// <summary>A block of buildings: rows along its four sides round a courtyard, props on its sidewalks.</summary>
    private void BuildBuildings(CityChunks chunks, Lot lot, SurfaceSet s, Random rng)
    {
        var r = lot.Inner;
        float centreDistance = Vector2.Distance(r.Center, new Vector2(Xs[BoulevardX], Zs[BoulevardZ])) / 300f;
        int extra = (int)MathF.Round(MathF.Max(0f, 1f - centreDistance) * 6f);
        int maxDepthBays = Math.Max(2, (int)(MathF.Min(r.Width, r.Height) * 0.42f / CityAtlas.Bay));
        float depth = CityAtlas.Bay * Math.Min(maxDepthBays, rng.Next(3, 5));

        Row(r.X, r.XMax, r.Y, r.Y + depth, 0);
        Row(r.X, r.XMax, r.YMax - depth, r.YMax, 2);
        Row(r.X, r.X + depth, r.Y + depth, r.YMax - depth, 3);
        Row(r.XMax - depth, r.XMax, r.Y + depth, r.YMax - depth, 1);

        // The courtyard behind the rows, the block's surface at sidewalk height.
        var c = new Vector3(r.Center.X, 0f, r.Center.Y);
        chunks.At(c).Ground(r.X, r.XMax, r.Y, r.YMax, KerbHeight, CityMesh.Paint(new Color(0.85f, 0.85f, 0.83f), CityAtlas.Concrete), 8f);
        chunks.Box(c + new Vector3(0f, (KerbHeight - SlabDepth) * 0.5f, 0f), new Vector3(r.Width, SlabDepth + KerbHeight, r.Height), s.Track);
        SidewalkProps(chunks, lot, rng);

        // One row of buildings from one end of a side to the other; side is where its fronts face.
        void Row(float x0, float x1, float z0, float z1, int side)
        {
            bool alongX = side is 0 or 2;
            float from = alongX ? x0 : z0, to = alongX ? x1 : z1;
            float at = from;
            while (to - at >= CityAtlas.Bay * 2f)
            {
                int bays = rng.Next(3, 8);
                float width = MathF.Min(bays * CityAtlas.Bay, MathF.Floor((to - at) / CityAtlas.Bay) * CityAtlas.Bay);
                // A short remainder joins this building rather than standing alone.
                if (to - at - width < CityAtlas.Bay * 2f) width = MathF.Floor((to - at) / CityAtlas.Bay) * CityAtlas.Bay;
                float b0 = at, b1 = at + width;
                at = b1;
                if (rng.NextDouble() < 0.08 && width <= 16f)
                {
                    // A pocket square instead of a building: a tree and a bench.
                    var mid = alongX ? new Vector3((b0 + b1) * 0.5f, KerbHeight, (z0 + z1) * 0.5f) : new Vector3((x0 + x1) * 0.5f, KerbHeight, (b0 + b1) * 0.5f);
                    Tree(chunks, mid, 1f, true);
                    continue;
                }
                int storeys = Math.Clamp(rng.Next(2, 5) + extra - rng.Next(0, 3), 2, 11);
                int wall = rng.Next(WallPalette.Length);
                int style = storeys >= 8 && rng.NextDouble() < 0.45 ? CityAtlas.Tower
                    : wall is 3 or 4 ? CityAtlas.Brick
                    : rng.NextDouble() < 0.4 ? CityAtlas.Office : CityAtlas.Flats;
                bool shops = rng.NextDouble() < 0.6;
                var box = alongX ? new Rect(b0, z0, b1 - b0, z1 - z0) : new Rect(x0, b0, x1 - x0, b1 - b0);
                Building(chunks, box, storeys, style, WallPalette[wall], side, shops, rng);
            }
        }
    }

    /// <summary>One building on the plot <paramref name="plot"/> (x and z, m), standing on the block at kerb height.</summary>
    private static void Building(CityChunks chunks, Rect plot, int storeys, int style, Color wall, int front, bool shops, Random rng)
    {
        float y0 = KerbHeight, h = storeys * CityAtlas.Storey;
        float x0 = plot.X, x1 = plot.XMax, z0 = plot.Y, z1 = plot.YMax;
        var centre = new Vector3(plot.Center.X, y0, plot.Center.Y);
        var m = chunks.At(centre, 400);
        var upper = CityMesh.Paint(wall, style);
        var shop = CityMesh.Paint(wall, CityAtlas.Shop);
        var plain = CityMesh.Paint(wall * 0.85f, CityAtlas.Plain);

        // Walls, a on the left seen from outside: south, east, north, west (sides 0 … 3).
        Face(new Vector3(x0, y0, z0), new Vector3(x1, y0, z0), 0);
        Face(new Vector3(x1, y0, z0), new Vector3(x1, y0, z1), 1);
        Face(new Vector3(x1, y0, z1), new Vector3(x0, y0, z1), 2);
        Face(new Vector3(x0, y0, z1), new Vector3(x0, y0, z0), 3);

        // Flat roof with a parapet and a stair house.
        var roofPaint = CityMesh.Paint(new Color(1f, 1f, 1f), CityAtlas.Roof);
        float top = y0 + h;
        m.Quad(new Vector3(x0, top, z0), new Vector3(x0, top, z1), new Vector3(x1, top, z1), new Vector3(x1, top, z0), Vector3.UnitY,
            Vector2.Zero, new Vector2(0f, 1f), Vector2.One, new Vector2(1f, 0f), roofPaint);
        // The parapet: its outer faces and its top edge, flush with the walls.
        const float ph = 0.7f;
        var t0 = new Vector3(0f, top - y0, 0f);
        m.Wall(new Vector3(x0, y0, z0) + t0, new Vector3(x1, y0, z0) + t0, ph, plain, 1f, 1f);
        m.Wall(new Vector3(x1, y0, z0) + t0, new Vector3(x1, y0, z1) + t0, ph, plain, 1f, 1f);
        m.Wall(new Vector3(x1, y0, z1) + t0, new Vector3(x0, y0, z1) + t0, ph, plain, 1f, 1f);
        m.Wall(new Vector3(x0, y0, z1) + t0, new Vector3(x0, y0, z0) + t0, ph, plain, 1f, 1f);
        const float p = 0.3f;
        m.Wall(new Vector3(x1 - p, top, z0 + p), new Vector3(x0 + p, top, z0 + p), ph, plain, 1f, 1f);
        m.Wall(new Vector3(x0 + p, top, z1 - p), new Vector3(x1 - p, top, z1 - p), ph, plain, 1f, 1f);
        m.Wall(new Vector3(x0 + p, top, z0 + p), new Vector3(x0 + p, top, z1 - p), ph, plain, 1f, 1f);
        m.Wall(new Vector3(x1 - p, top, z1 - p), new Vector3(x1 - p, top, z0 + p), ph, plain, 1f, 1f);
        float sw = 3f + 2f * (float)rng.NextDouble(), sd = 3f + 2f * (float)rng.NextDouble();
        var house = new Vector3(plot.Center.X + (float)(rng.NextDouble() - 0.5) * (plot.Width - sw - 2f) * 0.6f, top + 1.25f,
            plot.Center.Y + (float)(rng.NextDouble() - 0.5) * (plot.Height - sd - 2f) * 0.6f);
        m.Box(house, new Vector3(sw, 2.5f, sd), CityMesh.Paint(wall * 0.78f, CityAtlas.Plain));

        chunks.Box(centre + new Vector3(0f, h * 0.5f, 0f), new Vector3(plot.Width, h, plot.Height), null);

        void Face(Vector3 a, Vector3 b, int side)
        {
            bool street = side == front;
            if (street && shops)
            {
                m.Wall(a, b, CityAtlas.Storey, shop, CityAtlas.Bay, CityAtlas.Storey);
                var up = new Vector3(0f, CityAtlas.Storey, 0f);
                m.Wall(a + up, b + up, h - CityAtlas.Storey, upper, CityAtlas.Bay, CityAtlas.Storey, 1f);
            }
            else
            {
                m.Wall(a, b, h, upper, CityAtlas.Bay, CityAtlas.Storey);
            }
        }
    }

    /// <summary>Benches, bins and hydrants on a block's sidewalks, clear of the lamps.</summary>
    private static void SidewalkProps(CityChunks chunks, Lot lot, Random rng)
    {
        var o = lot.Outer;
        var i = lot.Inner;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side is 0 or 2;
            float from = alongX ? i.X + 6f : i.Y + 6f, to = alongX ? i.XMax - 6f : i.YMax - 6f;
            // Against the plot's edge, facing the street.
            float edge = side switch { 0 => i.Y - 0.6f, 1 => i.XMax + 0.6f, 2 => i.YMax + 0.6f, _ => i.X - 0.6f };
            float kerbLine = side switch { 0 => o.Y + 0.9f, 1 => o.XMax - 0.9f, 2 => o.YMax - 0.9f, _ => o.X + 0.9f };
            var facing = side switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitX };
            Vector3 P(float t, float across) => alongX ? new Vector3(t, KerbHeight, across) : new Vector3(across, KerbHeight, t);
            float bench = from + (float)rng.NextDouble() * (to - from);
            Bench(chunks, P(bench, edge), facing);
            Bin(chunks, P(bench + 1.8f, edge));
            float hydrant = from + (float)rng.NextDouble() * (to - from);
            Hydrant(chunks, P(hydrant, kerbLine));
        }
    }

    private static void Bench(CityChunks chunks, Vector3 foot, Vector3 facing)
    {
        var m = chunks.At(foot, 100);
        var wood = CityMesh.Paint(new Color(0.58f, 0.4f, 0.24f), CityAtlas.Plain);
        // Seat and back as two boxes reaching the ground (the legs read as their dark sides).
        var across = Perp(facing);
        m.Box(foot + new Vector3(0f, 0.23f, 0f), Oriented(across, 1.8f, 0.46f, 0.45f), wood);
        m.Box(foot + new Vector3(0f, 0.75f, 0f) - facing * 0.22f, Oriented(across, 1.8f, 0.4f, 0.05f), wood);
    }

    private static Vector3 Perp(Vector3 v) => new(v.Z, 0f, -v.X);

    private static void Bin(CityChunks chunks, Vector3 foot)
    {
        chunks.At(foot, 40).Prism(foot, 0.25f, 0.28f, 0.9f, 6, CityMesh.Paint(new Color(0.25f, 0.42f, 0.3f), CityAtlas.Plain));
    }

    private static void Hydrant(CityChunks chunks, Vector3 foot)
    {
        var red = CityMesh.Paint(new Color(0.78f, 0.14f, 0.1f), CityAtlas.Plain);
        chunks.At(foot, 40).Prism(foot, 0.16f, 0.1f, 0.75f, 5, red);
    }

    /// <summary>A tree standing at <paramref name="foot"/>: trunk and a two-tier crown; with a collider on its trunk.</summary>
    private static void Tree(CityChunks chunks, Vector3 foot, float scale, bool collider)
    {
        var m = chunks.At(foot, 200);
        float h = Hash(foot);
        var leaves = CityMesh.Paint(new Color(0.36f + 0.1f * h, 0.58f + 0.08f * h, 0.26f), CityAtlas.Leaves);
        m.Prism(foot, 0.22f * scale, 0.16f * scale, 2.6f * scale, 4, CityMesh.Paint(new Color(1f, 1f, 1f), CityAtlas.Bark), 1f, false);
        var c = foot + new Vector3(0f, 2.2f * scale, 0f);
        m.Prism(c, 1.0f * scale, 2.3f * scale, 1.3f * scale, 7, leaves, 1.5f, false);
        m.Prism(c + new Vector3(0f, 1.3f * scale, 0f), 2.3f * scale, 0f, 2.9f * scale, 7, leaves, 1.5f);
        if (collider) chunks.Box(foot + new Vector3(0f, 1.3f * scale, 0f), new Vector3(0.4f, 2.6f * scale, 0.4f) * new Vector3(scale, 1f, scale), null);
    }

    /// <summary>A park: a lawn with crossing paths, a fountain in the middle, trees, benches and a hedge round it.</summary>
    private void BuildPark(CityChunks chunks, Lot lot, SurfaceSet s, Random rng)
    {
        var r = lot.Inner;
        var c = new Vector3(r.Center.X, 0f, r.Center.Y);
        const float path = 3f;
        var pave = CityMesh.Paint(new Color(0.93f, 0.88f, 0.78f), CityAtlas.Pavement);
        float y = KerbHeight;
        chunks.Box(c + new Vector3(0f, (KerbHeight - SlabDepth) * 0.5f, 0f), new Vector3(r.Width, SlabDepth + KerbHeight, r.Height), s.Grass);

        // Hedge round the lawn with openings where the paths leave.
        var hedge = CityMesh.Paint(new Color(0.3f, 0.48f, 0.24f), CityAtlas.Leaves);
        void Hedge(float x0, float x1, float z0, float z1)
        {
            var hc = new Vector3((x0 + x1) * 0.5f, y + 0.45f, (z0 + z1) * 0.5f);
            var size = new Vector3(x1 - x0, 0.9f, z1 - z0);
            chunks.At(hc, 50).Box(hc, size, hedge, 1.5f);
            chunks.Box(hc, size, null);
        }
        const float hw = 0.8f, gap = path * 0.5f + 0.5f;
        Hedge(r.X, c.X - gap, r.Y, r.Y + hw);
        Hedge(c.X + gap, r.XMax, r.Y, r.Y + hw);
        Hedge(r.X, c.X - gap, r.YMax - hw, r.YMax);
        Hedge(c.X + gap, r.XMax, r.YMax - hw, r.YMax);
        Hedge(r.X, r.X + hw, r.Y + hw, c.Z - gap);
        Hedge(r.X, r.X + hw, c.Z + gap, r.YMax - hw);
        Hedge(r.XMax - hw, r.XMax, r.Y + hw, c.Z - gap);
        Hedge(r.XMax - hw, r.XMax, c.Z + gap, r.YMax - hw);

        // Fountain: a stone basin with water and a column.
        var stone = CityMesh.Paint(new Color(0.86f, 0.84f, 0.8f), CityAtlas.Stone);
        var fm = chunks.At(c, 400);
        fm.Prism(c + new Vector3(0f, y, 0f), 4.5f, 4.5f, 0.6f, 16, stone, 1.5f);
        fm.Prism(c + new Vector3(0f, y + 0.45f, 0f), 4.1f, 4.1f, 0.12f, 16, CityMesh.Paint(new Color(0.35f, 0.55f, 0.7f), CityAtlas.Plain));
        fm.Prism(c + new Vector3(0f, y, 0f), 0.5f, 0.35f, 2.4f, 8, stone, 1.5f);
        fm.Prism(c + new Vector3(0f, y + 2.4f, 0f), 1.2f, 0.2f, 0.3f, 10, stone, 1.5f);
        chunks.Box(c + new Vector3(0f, y + 0.3f, 0f), new Vector3(9f, 0.6f, 9f), null);

        // Benches along the paths facing them, trees on the lawn clear of the paths.
        for (int k = 0; k < 4; k++)
        {
            var d = k switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            var side = Perp(d);
            var at = c + d * 12f + side * (path * 0.5f + 0.9f) + new Vector3(0f, y, 0f);
            Bench(chunks, at, -side);
            Bin(chunks, at + d * 1.8f);
            Lamp(chunks, c + d * 9f - side * (path * 0.5f + 0.6f), side);
        }
        for (int t = 0; t < 26; t++)
        {
            float tx = r.X + 4f + (float)rng.NextDouble() * (r.Width - 8f), tz = r.Y + 4f + (float)rng.NextDouble() * (r.Height - 8f);
            if (MathF.Abs(tx - c.X) < path + 2f || MathF.Abs(tz - c.Z) < path + 2f) continue;
            Tree(chunks, new Vector3(tx, y, tz), 0.85f + 0.5f * (float)rng.NextDouble(), true);
        }

        // The lawn in four pieces round the paths, then the paths (all at the block's height).
        var lawn = CityMesh.Paint(Lawn, CityAtlas.Grass);
        float px0 = c.X - path * 0.5f, px1 = c.X + path * 0.5f, pz0 = c.Z - path * 0.5f, pz1 = c.Z + path * 0.5f;
        chunks.At(new Vector3(r.X, 0f, r.Y)).Ground(r.X, px0, r.Y, pz0, y, lawn);
        chunks.At(new Vector3(r.XMax, 0f, r.Y)).Ground(px1, r.XMax, r.Y, pz0, y, lawn);
        chunks.At(new Vector3(r.X, 0f, r.YMax)).Ground(r.X, px0, pz1, r.YMax, y, lawn);
        chunks.At(new Vector3(r.XMax, 0f, r.YMax)).Ground(px1, r.XMax, pz1, r.YMax, y, lawn);
        chunks.At(c).Ground(px0, px1, r.Y, r.YMax, y, pave, 2f);
        chunks.At(c).Ground(r.X, px0, pz0, pz1, y, pave, 2f);
        chunks.At(c).Ground(px1, r.XMax, pz0, pz1, y, pave, 2f);
    }
}
