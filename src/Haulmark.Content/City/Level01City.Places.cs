using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.City;

internal sealed partial class Level01City
{
    /// <summary>Distance of a parked truck's centre from the kerb, m.</summary>
    private const float ParkedFromKerb = 1.6f;

    /// <summary>Where along the boulevard (z, m) the three work trucks stand, south to north.</summary>
    private static readonly float[] ParkedZ = [-130f, -108f, -86f];

    /// <summary>How far behind the parked sweeper (z, m) the sweeping job starts: clear of the truck and its checkpoint.</summary>
    private const float SweepStartBehind = 11f;

    private CityPlaces MakePlaces()
    {
        float bx = Xs[BoulevardX];
        float kerb = bx + HalfWidthX(BoulevardX);
        float innerLane = bx + 0.5f * BoulevardLane;
        CityPose Parked(int k) => new(new Vector3(kerb - ParkedFromKerb, 0f, ParkedZ[k]), 0f);
        Vector3 Beside(int k) => new(innerLane, 0f, ParkedZ[k]);

        // The pickup: inner northbound lane of the boulevard, 25 m in from the south edge's junction.
        var pickup = new CityPose(new Vector3(innerLane, 0f, Zs[0] + 25f), 0f);

        var pit = LotAt(4, 4).Inner;
        var sand = SandPlaces(pit, Beside(0));
        var yard = LotAt(0, 4).Inner;
        var eastbound = Map.NearestLane(new Vector3(-110f, 0f, Zs[3] - 2f), out var brickEnd, out _);
        var brick = new BrickYardPlaces(yard, new Vector3(yard.Center.X, 0f, yard.Y), Beside(1),
            // The truck is loaded facing the gate, so it drives straight out with its load.
            new CityPose(new Vector3(yard.Center.X, 0f, yard.Center.Y - 10f), 180f), eastbound != null ? brickEnd : new Vector3(-110f, 0f, Zs[3] - 2f));

        // The sweeping job's start lies in the lane just behind the parked sweeper, not beside it: the sweeper entering
        // any of that job's checkpoints ends the job, so the start's volume must not reach the parked truck.
        var sweep = new SweepingPlaces(Beside(2) - new Vector3(0f, 0f, SweepStartBehind), SweepRoute(),
            new Vector3(innerLane, 0f, Zs[BoulevardZ] - 20f));

        var pedestrians = new List<Vector3[]>();
        foreach (var (c, r) in new[] { (1, 1), (2, 3), (3, 1), (3, 3), (0, 2), (2, 0) })
        {
            var lot = LotAt(c, r);
            if (lot.Kind != LotKind.Buildings) continue;
            pedestrians.Add(SidewalkLoop(lot));
        }
        var park = LotAt(2, 2).Inner;
        var birds = new Vector3[16];
        for (int i = 0; i < birds.Length; i++)
        {
            float a = i * MathF.Tau / birds.Length;
            birds[i] = new Vector3(park.Center.X + MathF.Sin(a) * 45f, 32f + 4f * MathF.Sin(2f * a), park.Center.Y + MathF.Cos(a) * 45f);
        }
        var offRoad = LotAt(4, 3).Inner;
        return new CityPlaces(sand, brick, sweep, pickup, Parked(0), Parked(1), Parked(2), pedestrians.ToArray(), birds, offRoad);
    }

    private SandJobPlaces SandPlaces(Rect pit, Vector3 start)
    {
        var lot = LotAt(4, 4);
        var gate = new Vector3(lot.Gate, 0f, pit.Y + 8f);
        var heap = new Vector3(pit.XMax - 16f, 0f, pit.YMax - 14f);
        // The truck faces east in the middle of the pit; its bed is behind the cab, its centre 0.9 m behind the
        // truck's origin.
        var loading = new CityPose(new Vector3(pit.X + 42f, 0f, pit.Y + 42f), 90f);
        var bed = loading.Position - loading.Forward * 0.9f;
        Vector3 P(float x, float z) => new(x, 0f, z);
        // From beside the heap into it (WP_2), round to the north-west and straight down onto the truck's bed from
        // the north. The last point lies just past the bed's middle: the bulldozer's sensor, 2.4 m ahead of its
        // origin, arrives within 3 m of it about a metre short of the bed's north side, so the bulldozer halts with
        // its raised shovel over the bed.
        Vector3[] path =
        [
            P(heap.X - 28f, heap.Z - 12f),
            P(heap.X - 11f, heap.Z - 4f),
            P(heap.X - 13f, heap.Z + 4f),
            P(heap.X - 20f, heap.Z + 8f),
            P(heap.X - 30f, heap.Z + 8f),
            P(heap.X - 40f, heap.Z + 4f),
            P(bed.X, bed.Z + 22f),
            P(bed.X, bed.Z + 14f),
            P(bed.X, bed.Z - 1.2f),
        ];
        var toSecond = path[1] - path[0];
        var bulldozer = new CityPose(path[0], MathF.Atan2(toSecond.X, toSecond.Z) * 180f / MathF.PI);
        var destination = DestinationInOffRoadLot();
        return new SandJobPlaces(start, gate, loading, destination, bulldozer, path, heap, pit);
    }

    /// <summary>The sand tip: flat ground inside the off-road lot's gate.</summary>
    private Vector3 DestinationInOffRoadLot()
    {
        var lot = LotAt(4, 3);
        return new Vector3(lot.Inner.X + 14f, 0f, lot.Gate);
    }

    /// <summary>Middle of the sidewalk all round a block, corners first, at sidewalk height.</summary>
    private static Vector3[] SidewalkLoop(Lot lot)
    {
        float x0 = lot.Outer.X + lot.SidewalkW * 0.5f, x1 = lot.Outer.XMax - lot.SidewalkE * 0.5f;
        float z0 = lot.Outer.Y + lot.SidewalkS * 0.5f, z1 = lot.Outer.YMax - lot.SidewalkN * 0.5f;
        float y = KerbHeight;
        return
        [
            new(x0, y, z0), new((x0 + x1) * 0.5f, y, z0), new(x1, y, z0), new(x1, y, (z0 + z1) * 0.5f),
            new(x1, y, z1), new((x0 + x1) * 0.5f, y, z1), new(x0, y, z1), new(x0, y, (z0 + z1) * 0.5f),
        ];
    }

    /// <summary>
    /// A clockwise loop (right turns only) through the middle of the city on the kerb lanes, with the turns
    /// through the junctions: the graph's routes between four corners joined by its junction paths.
    /// </summary>
    private Vector3[] SweepRoute()
    {
        Junction J(int i, int j) => Map.Junctions[i * Zs.Length + j];
        Junction[] corners = [J(1, 1), J(1, 3), J(4, 3), J(4, 1)];
        var lanes = new List<Lane>();
        for (int k = 0; k < corners.Length; k++) Map.FindRoute(corners[k], corners[(k + 1) % corners.Length], lanes);
        var points = new List<Vector3>();
        for (int k = 0; k < lanes.Count; k++)
        {
            var lane = lanes[k];
            points.AddRange(lane.Points);
            var next = lanes[(k + 1) % lanes.Count];
            var turn = new List<Vector3>();
            CityMap.Connect(lane, next, turn, 4);
            // The curve's ends are the lanes' own end points: keep only its inside.
            for (int t = 1; t + 1 < turn.Count; t++) points.Add(turn[t]);
        }
        return points.ToArray();
    }
}
