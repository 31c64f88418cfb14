using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.City;

/// <summary>
/// The city of "Level01" as data: a street grid of six roads each way over about 520 m × 520 m (two boulevards of two
/// lanes each way cross in the middle, the other streets have a lane each way), the road graph made from it, the
/// 25 blocks between the streets with their use (buildings, parks, the sand pit, the brick yard, the off-road lot),
/// the walled bounds and the places the jobs and the ambient life use. Everything is derived from the grid lines
/// below and a seed, so every run builds the same city; <see cref="Build"/> turns it into nodes.
/// </summary>
internal sealed partial class Level01City
{
    /// <summary>Centre lines of the streets running north–south (x, m) and east–west (z, m), west and south first.</summary>
    public static readonly float[] Xs = [-250f, -160f, -70f, 30f, 120f, 250f], Zs = [-250f, -150f, -50f, 40f, 140f, 250f];

    /// <summary>Index of the boulevard among <see cref="Xs"/> and among <see cref="Zs"/>.</summary>
    public const int BoulevardX = 3, BoulevardZ = 2;

    /// <summary>Lane width of the boulevards and of the other streets, m.</summary>
    public const float BoulevardLane = 3.5f, StreetLane = 4f;

    /// <summary>Sidewalk widths of the boulevards and of the other streets, m.</summary>
    public const float BoulevardSidewalk = 5f, StreetSidewalk = 4f;

    /// <summary>Height of the kerbs (sidewalks and building plots above the road), m.</summary>
    public const float KerbHeight = 0.15f;

    /// <summary>Thickness and height of the boundary wall, m.</summary>
    public const float WallThickness = 0.6f, WallHeight = 3f;

    /// <summary>Seed of the buildings' sizes, colours and windows and of the props.</summary>
    public const int Seed = 1701;

    /// <summary>What a block is used for.</summary>
    public enum LotKind { Buildings, Park, SandPit, BrickYard, OffRoad }

    /// <summary>
    /// A block between four streets: <see cref="Outer"/> reaches the carriageways' edges, <see cref="Inner"/> is what
    /// lies inside its sidewalks (x and z, m; Rect.Y is z). Lots at road level have a gate in the sidewalk, centred
    /// at <see cref="Gate"/> along the side <see cref="GateSide"/> (0 south, 1 east, 2 north, 3 west).
    /// </summary>
    public sealed record Lot(int Col, int Row, LotKind Kind, Rect Outer, Rect Inner, float SidewalkS, float SidewalkE, float SidewalkN,
        float SidewalkW, int GateSide, float Gate)
    {
        /// <summary>True for lots at road level (the sand pit, the yard, the off-road lot).</summary>
        public bool AtRoadLevel => Kind is LotKind.SandPit or LotKind.BrickYard or LotKind.OffRoad;
    }

    /// <summary>Width of the gates into the road-level lots, m.</summary>
    public const float GateWidth = 16f;

    private Level01City()
    {
        Map = new CityMap();
        var junctions = new Junction[Xs.Length, Zs.Length];
        for (int i = 0; i < Xs.Length; i++)
        {
            for (int j = 0; j < Zs.Length; j++) junctions[i, j] = Map.AddJunction(new Vector3(Xs[i], 0f, Zs[j]));
        }
        for (int i = 0; i < Xs.Length; i++)
        {
            for (int j = 0; j < Zs.Length; j++)
            {
                // North–south streets along line i, east–west ones along line j.
                if (j + 1 < Zs.Length) AddStreet(junctions[i, j], junctions[i, j + 1], i == BoulevardX);
                if (i + 1 < Xs.Length) AddStreet(junctions[i, j], junctions[i + 1, j], j == BoulevardZ);
            }
        }
        Map.Finish();

        float outerX0 = Xs[0] - HalfWidthX(0) - StreetSidewalk, outerX1 = Xs[^1] + HalfWidthX(Xs.Length - 1) + StreetSidewalk;
        float outerZ0 = Zs[0] - HalfWidthZ(0) - StreetSidewalk, outerZ1 = Zs[^1] + HalfWidthZ(Zs.Length - 1) + StreetSidewalk;
        Bounds = new Rect(outerX0, outerZ0, outerX1 - outerX0, outerZ1 - outerZ0);

        var lots = new List<Lot>();
        for (int j = 0; j + 1 < Zs.Length; j++)
        {
            for (int i = 0; i + 1 < Xs.Length; i++) lots.Add(MakeLot(i, j));
        }
        Lots = lots;
        Places = MakePlaces();
    }

    /// <summary>The city (the same every call; the map's queries may be shared between worlds).</summary>
    public static Level01City Create() => new();

    /// <summary>The road graph.</summary>
    public CityMap Map { get; }

    /// <summary>The blocks, south-west first, row by row.</summary>
    public IReadOnlyList<Lot> Lots { get; }

    /// <summary>What lies inside the boundary wall (x and z, m): the streets, the blocks and the outer sidewalks.</summary>
    public Rect Bounds { get; }

    /// <summary>The places of the jobs and the ambient life.</summary>
    public CityPlaces Places { get; }

    /// <summary>The lot at column <paramref name="col"/> (west to east) and row <paramref name="row"/> (south to north).</summary>
    public Lot LotAt(int col, int row) => Lots[row * (Xs.Length - 1) + col];

    private void AddStreet(Junction a, Junction b, bool boulevard)
    {
        if (boulevard) Map.AddRoad(a, b, 2, 2, BoulevardLane, BoulevardSidewalk);
        else Map.AddRoad(a, b, 1, 1, StreetLane, StreetSidewalk);
    }

    /// <summary>Half the carriageway width of the north–south street on line <paramref name="i"/>, m.</summary>
    public static float HalfWidthX(int i) => i == BoulevardX ? 2f * BoulevardLane : StreetLane;

    /// <summary>Half the carriageway width of the east–west street on line <paramref name="j"/>, m.</summary>
    public static float HalfWidthZ(int j) => j == BoulevardZ ? 2f * BoulevardLane : StreetLane;

    private static float SidewalkX(int i) => i == BoulevardX ? BoulevardSidewalk : StreetSidewalk;

    private static float SidewalkZ(int j) => j == BoulevardZ ? BoulevardSidewalk : StreetSidewalk;

    private static LotKind KindOf(int col, int row) => (col, row) switch
    {
        (4, 4) => LotKind.SandPit,
        (4, 3) => LotKind.OffRoad,
        (0, 4) => LotKind.BrickYard,
        (2, 2) or (1, 0) => LotKind.Park,
        _ => LotKind.Buildings,
    };

    private static Lot MakeLot(int i, int j)
    {
        float x0 = Xs[i] + HalfWidthX(i), x1 = Xs[i + 1] - HalfWidthX(i + 1);
        float z0 = Zs[j] + HalfWidthZ(j), z1 = Zs[j + 1] - HalfWidthZ(j + 1);
        float sw = SidewalkX(i), se = SidewalkX(i + 1), ss = SidewalkZ(j), sn = SidewalkZ(j + 1);
        var kind = KindOf(i, j);
        var inner = new Rect(x0 + sw, z0 + ss, x1 - x0 - sw - se, z1 - z0 - ss - sn);
        // Road-level lots open onto the street the trucks come from: the pit and the yard to the south, the off-road
        // lot to the west.
        int gateSide = kind switch { LotKind.SandPit or LotKind.BrickYard => 0, LotKind.OffRoad => 3, _ => -1 };
        float gate = kind switch
        {
            LotKind.SandPit => inner.X + 24f,
            LotKind.BrickYard => inner.Center.X,
            LotKind.OffRoad => inner.Center.Y,
            _ => 0f,
        };
        return new Lot(i, j, kind, new Rect(x0, z0, x1 - x0, z1 - z0), inner, ss, se, sn, sw, gateSide, gate);
    }
}
