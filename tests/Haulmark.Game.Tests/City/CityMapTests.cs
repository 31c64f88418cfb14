using System.Numerics;
using Haulmark.Game;

namespace Haulmark.Game.Tests.City;

/// <summary>The road graph on small maps: lanes keep right, routes follow lane directions, turns join lane ends.</summary>
public sealed class CityMapTests
{
    /// <summary>A square of four junctions 100 m apart, two-way roads of one lane each way, and one one-way road out to a fifth.</summary>
    private static (CityMap map, Junction[] j) Square(bool twoWayStub)
    {
        var map = new CityMap();
        var j = new[]
        {
            map.AddJunction(new Vector3(0f, 0f, 0f)), map.AddJunction(new Vector3(0f, 0f, 100f)),
            map.AddJunction(new Vector3(100f, 0f, 100f)), map.AddJunction(new Vector3(100f, 0f, 0f)),
            map.AddJunction(new Vector3(200f, 0f, 0f)),
        };
        for (int k = 0; k < 4; k++) map.AddRoad(j[k], j[(k + 1) % 4], 1, 1, 4f, 3f);
        map.AddRoad(j[3], j[4], 2, twoWayStub ? 2 : 0, 3.5f, 3f);
        map.Finish();
        return (map, j);
    }

    [Fact]
    public void Lanes_run_between_the_junction_squares_on_the_right_of_the_centre_line()
    {
        var (map, j) = Square(true);
        // The stub (along x) has two lanes each way of 3.5 m: the square at j3 reaches 7 m along z, 4 m along x.
        Assert.Equal(new Vector2(4f, 7f), j[3].HalfSize);
        foreach (var lane in map.Lanes)
        {
            var road = lane.Road;
            var along = Vector3.Normalize(lane.End - lane.Start);
            var expected = lane.Forward ? road.Direction : -road.Direction;
            Assert.True(Vector3.Dot(along, expected) > 0.9999f, lane.ToString());
            // Right of the direction of travel, one lane width further out per index.
            var right = Vector3.Cross(Vector3.UnitY, along);
            float offset = Vector3.Dot(lane.Start - road.From.Position, right);
            Assert.Equal((lane.Index + 0.5f) * road.LaneWidth, offset, 3);
            Assert.Equal(road.Length, lane.Length, 3);
        }
        // Driving north from j0, the lane lies east of the road (x > 0): traffic keeps right.
        var north = map.Lanes.First(l => l.From == j[0] && l.To == j[1]);
        Assert.Equal(2f, north.Start.X, 3);
        Assert.Equal(j[0].HalfSize.Y, north.Start.Z, 3);
    }

    [Fact]
    public void Connectivity_and_routes_follow_the_direction_of_travel()
    {
        var (oneWay, j) = Square(false);
        Assert.False(oneWay.IsStronglyConnected());
        var route = new List<Lane>();
        Assert.True(oneWay.FindRoute(j[1], j[4], route));
        Assert.Equal(3, route.Count);
        Assert.Equal(j[1], route[0].From);
        for (int i = 1; i < route.Count; i++) Assert.Equal(route[i - 1].To, route[i].From);
        Assert.Equal(j[4], route[^1].To);
        route.Clear();
        Assert.False(oneWay.FindRoute(j[4], j[0], route));
        Assert.Empty(route);

        var (twoWay, k) = Square(true);
        Assert.True(twoWay.IsStronglyConnected());
        Assert.True(twoWay.FindRoute(k[4], k[1], route));
        // On a two-lane road the route takes the kerb lane.
        Assert.Equal(1, route[0].Index);
        Assert.Equal(k[1], route[^1].To);
    }

    [Fact]
    public void A_turn_joins_the_end_of_one_lane_to_the_start_of_the_next_and_the_nearest_lane_is_found()
    {
        var (map, j) = Square(true);
        var north = map.Lanes.First(l => l.From == j[0] && l.To == j[1]);
        var east = map.Lanes.First(l => l.From == j[1] && l.To == j[2]);
        var path = new List<Vector3>();
        CityMap.Connect(north, east, path, 8);
        Assert.Equal(9, path.Count);
        Assert.Equal(north.End, path[0]);
        Assert.Equal(east.Start, path[^1]);
        // A right turn stays inside the corner the two lanes make.
        foreach (var p in path)
        {
            Assert.InRange(p.X, north.End.X - 1e-3f, east.Start.X + 1e-3f);
            Assert.InRange(p.Z, north.End.Z - 1e-3f, east.Start.Z + 1e-3f);
        }

        Assert.True(map.NearestLanePoint(new Vector3(3f, 5f, 50f), out var point, out var dir));
        Assert.Equal(new Vector3(2f, 0f, 50f), point);
        Assert.Equal(Vector3.UnitZ, dir);
        Assert.True(map.NearestLanePoint(new Vector3(-3f, 0f, 50f), out point, out dir));
        Assert.Equal(-2f, point.X, 3);
        Assert.Equal(-Vector3.UnitZ, dir);
    }
}
