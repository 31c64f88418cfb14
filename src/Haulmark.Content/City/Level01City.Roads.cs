using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.City;

// The streets, made from the road graph: each road's carriageway between its junctions' squares with its markings
// (centre line, lane dividers, edge lines, zebra crossings and stop lines at both ends), its street lamps and, on
// the boulevards, its trees; each junction's square. The carriageways and squares are boxes of the "track" surface
// whose tops are the road surface (y = 0).
internal sealed partial class Level01City
{
    /// <summary>Height of the markings above the asphalt, m (no collider: the wheels roll on the asphalt under them).</summary>
    private const float MarkY = 0.012f;

    /// <summary>Thickness of the road and lot boxes under their surface, m.</summary>
    private const float SlabDepth = 0.5f;

    private static readonly Color AsphaltTint = new(0.95f, 0.95f, 1f);
    private static readonly Color White = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Yellow = new(0.95f, 0.75f, 0.2f);
    private static readonly Color LampGrey = new(0.32f, 0.34f, 0.36f);
    private static readonly Color LampGlow = new(1f, 0.95f, 0.75f);

    private void BuildRoad(CityChunks chunks, Road r, SurfaceSet s)
    {
        var dir = r.Direction;
        var right = r.Right;
        var start = r.Start;
        float len = r.Length, half = r.Width * 0.5f;
        var mid = start + dir * (len * 0.5f);
        var m = chunks.At(mid, 4000);

        // Along / across the road to the world: the roads run along x or z, so every piece is an axis-aligned rectangle.
        void Rect(CityMesh mesh, float a0, float a1, float c0, float c1, float y, Color paint, float tile = CityAtlas.GroundTile)
        {
            var p = start + dir * a0 + right * c0;
            var q = start + dir * a1 + right * c1;
            mesh.Ground(MathF.Min(p.X, q.X), MathF.Max(p.X, q.X), MathF.Min(p.Z, q.Z), MathF.Max(p.Z, q.Z), y, paint, tile);
        }

        Rect(m, 0f, len, -half, half, 0f, CityMesh.Paint(AsphaltTint, CityAtlas.Asphalt));
        var size = new Vector3(MathF.Abs(dir.X) * len + MathF.Abs(right.X) * r.Width, SlabDepth, MathF.Abs(dir.Z) * len + MathF.Abs(right.Z) * r.Width);
        chunks.Box(mid - new Vector3(0f, SlabDepth * 0.5f, 0f), size, s.Track);

        var white = CityMesh.Paint(White, CityAtlas.Plain);
        var yellow = CityMesh.Paint(Yellow, CityAtlas.Plain);
        const float crossFrom = 1f, crossTo = 4f, stopFrom = 4.6f, stopTo = 5f;
        // Zebra crossings: bars along the road, 0.5 m wide every metre across it.
        for (int end = 0; end < 2; end++)
        {
            if (end == 0 ? !r.CrossingAtFrom : !r.CrossingAtTo) continue;
            float a0 = end == 0 ? crossFrom : len - crossTo, a1 = end == 0 ? crossTo : len - crossFrom;
            for (float c = -half + 0.5f; c + 0.5f <= half - 0.25f; c += 1f) Rect(m, a0, a1, c, c + 0.5f, MarkY, white);
        }
        // Stop lines across the lanes that arrive: the forward lanes (right of the centre line) at the far end.
        Rect(m, len - stopTo, len - stopFrom, 0.15f, half - 0.3f, MarkY, white);
        Rect(m, stopFrom, stopTo, -half + 0.3f, -0.15f, MarkY, white);

        float from = stopTo + 0.5f, to = len - stopTo - 0.5f;
        if (r.LanesForward > 1 || r.LanesBackward > 1)
        {
            // Double solid centre line, dashed lane dividers.
            Rect(m, from, to, 0.08f, 0.2f, MarkY, yellow);
            Rect(m, from, to, -0.2f, -0.08f, MarkY, yellow);
            for (int k = 1; k < r.LanesForward; k++) Dashes(k * r.LaneWidth);
            for (int k = 1; k < r.LanesBackward; k++) Dashes(-k * r.LaneWidth);
        }
        else
        {
            Dashes(0f);
        }
        // Edge lines a little in from the kerbs.
        Rect(m, from, to, half - 0.45f, half - 0.3f, MarkY, white);
        Rect(m, from, to, -half + 0.3f, -half + 0.45f, MarkY, white);

        void Dashes(float c)
        {
            for (float a = from + 1f; a + 3f <= to; a += 8f) Rect(m, a, a + 3f, c - 0.075f, c + 0.075f, MarkY, white);
        }

        // Street lamps on both sidewalks every 30 m, staggered; trees between them on the boulevards.
        bool boulevard = r.LanesForward > 1;
        for (int side = -1; side <= 1; side += 2)
        {
            for (float a = side < 0 ? 12f : 30f; a < len - 8f; a += 36f)
            {
                var foot = start + dir * a + right * (side * (half + 0.6f));
                if (InGate(foot)) continue;
                Lamp(chunks, foot, -right * side);
            }
            if (!boulevard) continue;
            for (float a = 8f; a < len - 6f; a += 15f)
            {
                var foot = start + dir * a + right * (side * (half + r.SidewalkWidth * 0.5f + 0.4f));
                if (InGate(foot)) continue;
                Tree(chunks, foot + new Vector3(0f, KerbHeight, 0f), 0.9f + 0.2f * Hash(foot), true);
            }
        }
    }

    private static void BuildJunction(CityChunks chunks, Junction j, SurfaceSet s)
    {
        var p = j.Position;
        var h = j.HalfSize;
        chunks.At(p).Ground(p.X - h.X, p.X + h.X, p.Z - h.Y, p.Z + h.Y, 0f, CityMesh.Paint(AsphaltTint, CityAtlas.Asphalt));
        chunks.Box(p - new Vector3(0f, SlabDepth * 0.5f, 0f), new Vector3(2f * h.X, SlabDepth, 2f * h.Y), s.Track);
    }

    /// <summary>A street lamp at <paramref name="foot"/> on the sidewalk (road level), its arm reaching towards <paramref name="towards"/>.</summary>
    private static void Lamp(CityChunks chunks, Vector3 foot, Vector3 towards)
    {
        var m = chunks.At(foot, 200);
        var ground = foot + new Vector3(0f, KerbHeight, 0f);
        var grey = CityMesh.Paint(LampGrey, CityAtlas.Plain);
        // A square tapering pole, the arm and the lamp head with its glowing underside: about 30 triangles.
        m.Prism(ground, 0.12f, 0.06f, 6.4f, 4, grey, 1f, false);
        var top = ground + new Vector3(0f, 6.3f, 0f);
        var armEnd = top + towards * 1.6f;
        m.Box(top + towards * 0.8f, Oriented(towards, 1.6f, 0.08f, 0.08f), grey);
        m.Box(armEnd + new Vector3(0f, -0.08f, 0f), Oriented(towards, 0.7f, 0.14f, 0.32f), grey);
        var glow = CityMesh.Paint(LampGlow, CityAtlas.Plain);
        var lens = armEnd + new Vector3(0f, -0.152f, 0f);
        var h = Oriented(towards, 0.55f, 0f, 0.24f) * 0.5f;
        m.Quad(lens + new Vector3(-h.X, 0f, -h.Z), lens + new Vector3(h.X, 0f, -h.Z), lens + new Vector3(h.X, 0f, h.Z), lens + new Vector3(-h.X, 0f, h.Z),
            -Vector3.UnitY, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, glow);
        chunks.Box(ground + new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), null);
    }

    /// <summary>Size of a box <paramref name="along"/> long in the horizontal axis direction <paramref name="towards"/>, <paramref name="across"/> wide.</summary>
    private static Vector3 Oriented(Vector3 towards, float along, float up, float across)
    {
        bool alongX = MathF.Abs(towards.X) > MathF.Abs(towards.Z);
        return alongX ? new Vector3(along, up, across) : new Vector3(across, up, along);
    }

    /// <summary>A value in 0…1 that depends only on the position (varies sizes without a shared random source).</summary>
    private static float Hash(Vector3 p)
    {
        uint h = (uint)(int)MathF.Round(p.X * 10f) * 73856093u ^ (uint)(int)MathF.Round(p.Z * 10f) * 19349663u ^ Seed;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xffffff) / (float)0x1000000;
    }

    /// <summary>True when <paramref name="p"/> lies on the sidewalk in front of a lot's gate.</summary>
    private bool InGate(Vector3 p)
    {
        foreach (var lot in Lots)
        {
            if (lot.GateSide < 0) continue;
            var g = GateRect(lot);
            if (p.X >= g.X - 2f && p.X <= g.XMax + 2f && p.Z >= g.Y - 2f && p.Z <= g.YMax + 2f) return true;
        }
        return false;
    }

    /// <summary>The gap a lot's gate makes in its sidewalk (x and z, m).</summary>
    private static Rect GateRect(Lot lot)
    {
        float h = GateWidth * 0.5f;
        return lot.GateSide switch
        {
            0 => new Rect(lot.Gate - h, lot.Outer.Y, GateWidth, lot.SidewalkS),
            1 => new Rect(lot.Inner.XMax, lot.Gate - h, lot.SidewalkE, GateWidth),
            2 => new Rect(lot.Gate - h, lot.Inner.YMax, GateWidth, lot.SidewalkN),
            _ => new Rect(lot.Outer.X, lot.Gate - h, lot.SidewalkW, GateWidth),
        };
    }
}
