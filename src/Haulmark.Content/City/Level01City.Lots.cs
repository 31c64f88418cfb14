using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;

namespace Haulmark.Content.City;

// The lots at road level behind their gates (the sand pit on sand, the brick yard on concrete, the off-road lot on
// gravel with mounds), each fenced except at its gate, and the city's edge: the outer sidewalks, the boundary wall
// that keeps every truck inside, and the country beyond it (a floor of grass under everything, trees, hills).
internal sealed partial class Level01City
{
    private static readonly Color FenceGreen = new(0.3f, 0.4f, 0.34f);

    private void BuildRoadLevelLot(CityChunks chunks, Lot lot, SurfaceSet s, Random rng)
    {
        var r = lot.Inner;
        var c = new Vector3(r.Center.X, 0f, r.Center.Y);
        switch (lot.Kind)
        {
            case LotKind.SandPit:
            {
                var sand = Places.Sand;
                var heapPaint = CityMesh.Paint(new Color(0.95f, 0.9f, 0.85f), CityAtlas.Sand);
                var hm = chunks.At(sand.Heap, 200);
                hm.Prism(sand.Heap, 10f, 3f, 4.2f, 12, heapPaint, CityAtlas.GroundTile);
                hm.Prism(sand.Heap + new Vector3(3f, 0f, 12f), 6f, 1.5f, 2.6f, 10, heapPaint, CityAtlas.GroundTile);
                // Stockpiles along the back and the east side of the pit, of seeded sizes.
                for (int k = 0; k < 7; k++)
                {
                    var at = k < 4 ? new Vector3(r.X + 14f + k * 17f, 0f, r.YMax - 9f - 3f * (float)rng.NextDouble())
                        : new Vector3(r.XMax - 9f - 2f * (float)rng.NextDouble(), 0f, r.Y + 14f + (k - 4) * 17f);
                    float rad = 5f + 3f * (float)rng.NextDouble();
                    chunks.At(at, 200).Prism(at, rad, rad * 0.25f, rad * 0.5f, 10, heapPaint, CityAtlas.GroundTile);
                }
                // The site office: a cabin by the gate.
                var cabin = new Vector3(lot.Gate - GateWidth * 0.5f - 6f, 1.35f, r.Y + 4f);
                var cm = chunks.At(cabin, 100);
                cm.Box(cabin, new Vector3(6f, 2.7f, 2.6f), CityMesh.Paint(new Color(0.95f, 0.78f, 0.25f), CityAtlas.Plain));
                cm.Box(cabin + new Vector3(0f, 1.42f, 0f), new Vector3(6.3f, 0.15f, 2.9f), CityMesh.Paint(new Color(0.4f, 0.4f, 0.42f), CityAtlas.Plain));
                chunks.Box(cabin, new Vector3(6f, 2.7f, 2.6f), null);
                Floor(CityAtlas.Sand, new Color(1f, 1f, 1f), s.Sand);
                break;
            }
            case LotKind.BrickYard:
                BrickYardStock(chunks, lot, rng);
                Floor(CityAtlas.Concrete, new Color(0.92f, 0.9f, 0.88f), s.Track);
                break;
            default:
                OffRoadGround(chunks, lot, s);
                break;
        }
        Fence(chunks, lot);

        void Floor(int cell, Color tint, PhysicsMaterial surface)
        {
            // Split in four so each piece lands in the chunk it covers.
            for (int k = 0; k < 4; k++)
            {
                float x0 = k % 2 == 0 ? r.X : c.X, x1 = k % 2 == 0 ? c.X : r.XMax;
                float z0 = k < 2 ? r.Y : c.Z, z1 = k < 2 ? c.Z : r.YMax;
                chunks.At(new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f)).Ground(x0, x1, z0, z1, 0f, CityMesh.Paint(tint, cell), cell == CityAtlas.Concrete ? 8f : CityAtlas.GroundTile);
            }
            chunks.Box(c - new Vector3(0f, SlabDepth * 0.5f, 0f), new Vector3(r.Width, SlabDepth, r.Height), surface);
        }
    }

    /// <summary>
    /// The brick yard's stock: rows of brick pallets, one or two high, along the north, west and east fences, a pile of
    /// empty pallets and the yard office by the gate, all with colliders. The middle of the yard stays clear for the
    /// truck's way from the gate to the loading point and for the forklift's work beside it (the brick job's own).
    /// </summary>
    private static void BrickYardStock(CityChunks chunks, Lot lot, Random rng)
    {
        var r = lot.Inner;
        var wood = CityMesh.Paint(new Color(0.7f, 0.55f, 0.34f), CityAtlas.Plain);
        var bricks = CityMesh.Paint(new Color(0.68f, 0.27f, 0.17f), CityAtlas.Plain);
        var bricksDark = CityMesh.Paint(new Color(0.56f, 0.22f, 0.15f), CityAtlas.Plain);
        void Stack(Vector3 foot, int high)
        {
            var m = chunks.At(foot, 40);
            for (int k = 0; k < high; k++)
            {
                float y = k * 0.92f;
                m.Box(foot + new Vector3(0f, y + 0.07f, 0f), new Vector3(1.1f, 0.14f, 1.1f), wood);
                m.Box(foot + new Vector3(0f, y + 0.53f, 0f), new Vector3(1.02f, 0.78f, 1.02f), (k + (int)(foot.X + foot.Z)) % 2 == 0 ? bricks : bricksDark);
            }
        }
        // Double rows along the north fence, single rows along the west and the east fences.
        for (float x = r.X + 5f; x <= r.XMax - 5f; x += 1.5f)
        {
            Stack(new Vector3(x, 0f, r.YMax - 2.5f), 1 + rng.Next(2));
            Stack(new Vector3(x, 0f, r.YMax - 4f), 1 + rng.Next(2));
        }
        for (float z = r.Y + 18f; z <= r.YMax - 8f; z += 1.5f)
        {
            Stack(new Vector3(r.X + 2.5f, 0f, z), 1 + rng.Next(2));
            if (z >= r.Y + 30f) Stack(new Vector3(r.XMax - 2.5f, 0f, z), 1 + rng.Next(2));
        }
        // One collider per row, as high as two pallets.
        float northLen = r.Width - 10f + 1.1f, westLen = r.Height - 26f + 1.1f, eastLen = r.Height - 38f + 1.1f;
        chunks.Box(new Vector3(r.Center.X, 0.92f, r.YMax - 3.25f), new Vector3(northLen, 1.84f, 2.6f), null);
        chunks.Box(new Vector3(r.X + 2.5f, 0.92f, r.Y + 18f + 0.5f * (westLen - 1.1f)), new Vector3(1.1f, 1.84f, westLen), null);
        chunks.Box(new Vector3(r.XMax - 2.5f, 0.92f, r.Y + 30f + 0.5f * (eastLen - 1.1f)), new Vector3(1.1f, 1.84f, eastLen), null);
        // A pile of empty pallets in the south-east corner.
        var pile = new Vector3(r.XMax - 8f, 0f, r.Y + 6f);
        var pm = chunks.At(pile, 40);
        for (int k = 0; k < 9; k++) pm.Box(pile + new Vector3(0.04f * (k % 3), 0.07f + 0.15f * k, 0.05f * (k % 2)), new Vector3(1.1f, 0.14f, 1.1f), wood);
        chunks.Box(pile + new Vector3(0f, 0.7f, 0f), new Vector3(1.2f, 1.4f, 1.2f), null);
        // The yard office: a cabin by the gate.
        var cabin = new Vector3(lot.Gate - GateWidth * 0.5f - 6f, 1.35f, r.Y + 4f);
        var cm = chunks.At(cabin, 100);
        cm.Box(cabin, new Vector3(6f, 2.7f, 2.6f), CityMesh.Paint(new Color(0.85f, 0.88f, 0.9f), CityAtlas.Plain));
        cm.Box(cabin + new Vector3(0f, 1.42f, 0f), new Vector3(6.3f, 0.15f, 2.9f), CityMesh.Paint(new Color(0.5f, 0.2f, 0.15f), CityAtlas.Plain));
        chunks.Box(cabin, new Vector3(6f, 2.7f, 2.6f), null);
    }

    /// <summary>Height of the off-road lot's ground at (x, z), m: gentle mounds, flat at its edges and round the sand tip.</summary>
    private float OffRoadHeight(float x, float z)
    {
        var r = LotAt(4, 3).Inner;
        float u = (x - r.X) / r.Width, v = (z - r.Y) / r.Height;
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        float window = Math.Clamp(edge * 8f, 0f, 1f);
        var tip = Places.Sand.Destination;
        float clear = Math.Clamp((Vector2.Distance(new Vector2(x, z), new Vector2(tip.X, tip.Z)) - 12f) / 10f, 0f, 1f);
        float bumps = 0.9f * MathF.Max(0f, MathF.Sin(x * 0.16f) * MathF.Sin(z * 0.13f + 1f)) + 0.35f * MathF.Sin(x * 0.07f + z * 0.05f) + 0.35f;
        return MathF.Max(0f, bumps) * window * clear * 1.2f;
    }

    private void OffRoadGround(CityChunks chunks, Lot lot, SurfaceSet s)
    {
        var r = lot.Inner;
        var paint = CityMesh.Paint(new Color(1f, 1f, 1f), CityAtlas.Gravel);
        // The visible ground in the chunks it covers (halves), and one mesh of the whole lot for its collider.
        const int n = 28;
        float cx = r.Center.X;
        chunks.At(new Vector3((r.X + cx) * 0.5f, 0f, r.Center.Y), 2000).HeightField(r.X, cx, r.Y, r.YMax, n / 2, n, OffRoadHeight, paint);
        chunks.At(new Vector3((cx + r.XMax) * 0.5f, 0f, r.Center.Y), 2000).HeightField(cx, r.XMax, r.Y, r.YMax, n / 2, n, OffRoadHeight, paint);
        var collider = new CityMesh();
        collider.HeightField(r.X, r.XMax, r.Y, r.YMax, n, n, OffRoadHeight, paint);
        chunks.MeshCollider(new Vector3(r.Center.X, 0f, r.Center.Y), collider.ToMesh("OffRoadGround"), s.OffRoad);
    }

    /// <summary>A fence of posts and two rails round a lot's plot, open at its gate, with box colliders.</summary>
    private void Fence(CityChunks chunks, Lot lot)
    {
        var r = lot.Inner;
        const float inset = 0.4f, height = 1.8f;
        Rect? gate = lot.GateSide >= 0 ? GateRect(lot) : null;
        Run(new Vector3(r.X + inset, 0f, r.Y + inset), new Vector3(r.XMax - inset, 0f, r.Y + inset), lot.GateSide == 0);
        Run(new Vector3(r.XMax - inset, 0f, r.Y + inset), new Vector3(r.XMax - inset, 0f, r.YMax - inset), lot.GateSide == 1);
        Run(new Vector3(r.X + inset, 0f, r.YMax - inset), new Vector3(r.XMax - inset, 0f, r.YMax - inset), lot.GateSide == 2);
        Run(new Vector3(r.X + inset, 0f, r.Y + inset), new Vector3(r.X + inset, 0f, r.YMax - inset), lot.GateSide == 3);

        void Run(Vector3 a, Vector3 b, bool broken)
        {
            if (broken && gate is { } g)
            {
                bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
                Vector3 At(float t) => alongX ? new Vector3(t, 0f, a.Z) : new Vector3(a.X, 0f, t);
                Segment(a, At(alongX ? g.X : g.Y));
                Segment(At(alongX ? g.XMax : g.YMax), b);
                return;
            }
            Segment(a, b);
        }

        void Segment(Vector3 a, Vector3 b)
        {
            float len = Vector3.Distance(a, b);
            if (len < 0.5f) return;
            var d = (b - a) / len;
            var green = CityMesh.Paint(FenceGreen, CityAtlas.Plain);
            // Pieces of at most 30 m, so each lies in one chunk.
            int pieces = (int)MathF.Ceiling(len / 30f);
            for (int k = 0; k < pieces; k++)
            {
                var p0 = a + d * (len * k / pieces);
                var p1 = a + d * (len * (k + 1) / pieces);
                var mid = (p0 + p1) * 0.5f;
                float l = len / pieces;
                var m = chunks.At(mid, 600);
                int posts = Math.Max(1, (int)MathF.Round(l / 5f));
                for (int q = 0; q <= posts; q++) m.Prism(p0 + d * (l * q / posts), 0.07f, 0.07f, height, 4, green);
                m.Box(mid + new Vector3(0f, height - 0.1f, 0f), Oriented(d, l, 0.06f, 0.06f), green);
                // Mesh panel: a grey band between the rails, both faces.
                var grey = CityMesh.Paint(new Color(0.55f, 0.58f, 0.56f), CityAtlas.Plain);
                m.Box(mid + new Vector3(0f, (height + 0.5f) * 0.5f - 0.05f, 0f), Oriented(d, l, height - 0.6f, 0.02f), grey);
                chunks.Box(mid + new Vector3(0f, height * 0.5f, 0f), Oriented(d, l, height, 0.2f), null);
            }
        }
    }

    /// <summary>The outer sidewalks beyond the outer streets, the boundary wall and the country outside it.</summary>
    private void BuildEdge(CityChunks chunks, SurfaceSet s, Node city)
    {
        var b = Bounds;
        float rx0 = Xs[0] - HalfWidthX(0), rx1 = Xs[^1] + HalfWidthX(Xs.Length - 1);
        float rz0 = Zs[0] - HalfWidthZ(0), rz1 = Zs[^1] + HalfWidthZ(Zs.Length - 1);
        var pave = CityMesh.Paint(PavementTint, CityAtlas.Pavement);
        var kerb = CityMesh.Paint(KerbGrey, CityAtlas.Plain);
        // Strips in pieces of about 60 m so each lies in one chunk.
        void Sidewalk(float x0, float x1, float z0, float z1)
        {
            bool alongX = x1 - x0 > z1 - z0;
            float len = alongX ? x1 - x0 : z1 - z0;
            int pieces = (int)MathF.Ceiling(len / 60f);
            for (int k = 0; k < pieces; k++)
            {
                float a0 = (alongX ? x0 : z0) + len * k / pieces, a1 = (alongX ? x0 : z0) + len * (k + 1) / pieces;
                float px0 = alongX ? a0 : x0, px1 = alongX ? a1 : x1, pz0 = alongX ? z0 : a0, pz1 = alongX ? z1 : a1;
                var c = new Vector3((px0 + px1) * 0.5f, 0f, (pz0 + pz1) * 0.5f);
                chunks.At(c).Ground(px0, px1, pz0, pz1, KerbHeight, pave, 2f);
                chunks.Box(c + new Vector3(0f, (KerbHeight - SlabDepth) * 0.5f, 0f), new Vector3(px1 - px0, SlabDepth + KerbHeight, pz1 - pz0), s.Track);
            }
        }
        Sidewalk(b.X, b.XMax, b.Y, rz0);
        Sidewalk(b.X, b.XMax, rz1, b.YMax);
        Sidewalk(b.X, rx0, rz0, rz1);
        Sidewalk(rx1, b.XMax, rz0, rz1);
        // Kerb faces towards the outer streets, a on the left seen from the street.
        void Kerb(Vector3 a, Vector3 e)
        {
            float len = Vector3.Distance(a, e);
            int pieces = (int)MathF.Ceiling(len / 60f);
            for (int k = 0; k < pieces; k++)
            {
                var p0 = Vector3.Lerp(a, e, (float)k / pieces);
                var p1 = Vector3.Lerp(a, e, (float)(k + 1) / pieces);
                chunks.At((p0 + p1) * 0.5f).Wall(p0, p1, KerbHeight, kerb, 1f, 1f);
            }
        }
        Kerb(new Vector3(rx1, 0f, rz0), new Vector3(rx0, 0f, rz0));
        Kerb(new Vector3(rx0, 0f, rz1), new Vector3(rx1, 0f, rz1));
        Kerb(new Vector3(rx0, 0f, rz0), new Vector3(rx0, 0f, rz1));
        Kerb(new Vector3(rx1, 0f, rz1), new Vector3(rx1, 0f, rz0));

        // The wall all round, just outside the outer sidewalks: stone, with a coping, as boxes in 60 m pieces.
        var stone = CityMesh.Paint(new Color(0.85f, 0.8f, 0.72f), CityAtlas.Stone);
        var coping = CityMesh.Paint(new Color(0.62f, 0.6f, 0.58f), CityAtlas.Plain);
        float t = WallThickness;
        void WallRun(float x0, float x1, float z0, float z1)
        {
            bool alongX = x1 - x0 > z1 - z0;
            float len = alongX ? x1 - x0 : z1 - z0;
            int pieces = (int)MathF.Ceiling(len / 60f);
            for (int k = 0; k < pieces; k++)
            {
                float a0 = (alongX ? x0 : z0) + len * k / pieces, a1 = (alongX ? x0 : z0) + len * (k + 1) / pieces;
                var c = alongX ? new Vector3((a0 + a1) * 0.5f, KerbHeight + WallHeight * 0.5f, (z0 + z1) * 0.5f)
                    : new Vector3((x0 + x1) * 0.5f, KerbHeight + WallHeight * 0.5f, (a0 + a1) * 0.5f);
                var size = alongX ? new Vector3(a1 - a0, WallHeight, z1 - z0) : new Vector3(x1 - x0, WallHeight, a1 - a0);
                var m = chunks.At(c, 100);
                m.Box(c, size, stone, 1.5f);
                m.Box(c + new Vector3(0f, WallHeight * 0.5f + 0.08f, 0f), size * new Vector3(1f, 0f, 1f) + new Vector3(0.1f, 0.16f, 0.1f), coping);
                // The collider reaches down to the floor and well above a truck's roof.
                chunks.Box(c - new Vector3(0f, 0.5f, 0f), size + new Vector3(0f, 1f + 4f, 0f) * 1f, null);
            }
        }
        WallRun(b.X - t, b.XMax + t, b.Y - t, b.Y);
        WallRun(b.X - t, b.XMax + t, b.YMax, b.YMax + t);
        WallRun(b.X - t, b.X, b.Y, b.YMax);
        WallRun(b.XMax, b.XMax + t, b.Y, b.YMax);

        // The country: the floor of grass under everything (its collider catches anything that slips through),
        // trees along the outside of the wall and a ring of hills on the horizon.
        var country = new CityMesh();
        var grass = CityMesh.Paint(new Color(0.9f, 0.95f, 0.85f), CityAtlas.Grass);
        const float far = 1500f, near = 640f, cell = 80f;
        // Fine cells near the city (the fog is per vertex), four large pieces beyond.
        for (float x = -near; x < near; x += cell)
        {
            for (float z = -near; z < near; z += cell)
            {
                if (x >= b.X && x + cell <= b.XMax && z >= b.Y && z + cell <= b.YMax) continue;
                country.Quad(new Vector3(x, -0.02f, z), new Vector3(x, -0.02f, z + cell), new Vector3(x + cell, -0.02f, z + cell), new Vector3(x + cell, -0.02f, z),
                    Vector3.UnitY, new Vector2(x, z) / 6f, new Vector2(x, z + cell) / 6f, new Vector2(x + cell, z + cell) / 6f, new Vector2(x + cell, z) / 6f, grass);
            }
        }
        void Far(float x0, float x1, float z0, float z1) =>
            country.Quad(new Vector3(x0, -0.02f, z0), new Vector3(x0, -0.02f, z1), new Vector3(x1, -0.02f, z1), new Vector3(x1, -0.02f, z0),
                Vector3.UnitY, new Vector2(x0, z0) / 6f, new Vector2(x0, z1) / 6f, new Vector2(x1, z1) / 6f, new Vector2(x1, z0) / 6f, grass);
        Far(-far, far, -far, -near);
        Far(-far, far, near, far);
        Far(-far, -near, -near, near);
        Far(near, far, -near, near);
        var rng = new Random(Seed + 7);
        for (int k = 0; k < 22; k++)
        {
            float a = k * MathF.Tau / 22f + (float)rng.NextDouble() * 0.2f;
            float dist = 480f + (float)rng.NextDouble() * 90f;
            var foot = new Vector3(MathF.Sin(a) * dist, -0.5f, MathF.Cos(a) * dist);
            float rad = 60f + (float)rng.NextDouble() * 50f, h = 16f + (float)rng.NextDouble() * 18f;
            // Muted, a little blue: hills in the haze of the distance.
            float tone = (float)rng.NextDouble();
            country.Prism(foot, rad, rad * 0.3f, h, 12, CityMesh.Paint(new Color(0.58f + 0.08f * tone, 0.68f, 0.62f), CityAtlas.Grass), 12f);
        }
        var floorNode = new Node("Country", city);
        floorNode.AddComponent<MeshHolder>().Mesh = country.ToMesh("Country");
        floorNode.AddComponent<MeshRenderer>().SharedMaterial = _material!;
        var floor = floorNode.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.02f - 0.5f, 0f);
        floor.Size = new Vector3(2f * far, 1f, 2f * far);
        floor.Material = s.Grass;

        // A row of trees outside the wall, in the chunks along the edge.
        for (float x = b.X + 6f; x < b.XMax; x += 24f)
        {
            Tree(chunks, new Vector3(x + 4f * Hash(new Vector3(x, 0f, 1f)), 0f, b.Y - 5f), 1.2f, false);
            Tree(chunks, new Vector3(x + 4f * Hash(new Vector3(x, 0f, 2f)), 0f, b.YMax + 5f), 1.2f, false);
        }
        for (float z = b.Y + 6f; z < b.YMax; z += 24f)
        {
            Tree(chunks, new Vector3(b.X - 5f, 0f, z + 4f * Hash(new Vector3(3f, 0f, z))), 1.2f, false);
            Tree(chunks, new Vector3(b.XMax + 5f, 0f, z + 4f * Hash(new Vector3(4f, 0f, z))), 1.2f, false);
        }
    }
}
