/*
 * Loads the level with its real physics and measures the finished city by casting rays down onto
 * it and by driving a truck into its edge. The constructor loads the scene and steps one frame, so
 * each test, and each row of a theory, starts with a level of its own. Below returns the surface
 * name and height under a point, and Round brings that height to whole centimetres so the pair can
 * be compared exactly. The layout supplies the lanes, places and bounds; the rays tell whether the
 * built ground agrees with them.
 */
using System.Numerics;
using Haulmark.Content.City;
using Haulmark.Content.Missions;
using Haulmark.Content.Scenes;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Scenes;

/// <summary>The city of the level, built headless with the real physics: its graph, its ground under every lane, its places and its wall.</summary>
[Collection(RosterCollection.NAME)]
public sealed class Level01CityTests : IDisposable
{
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);
    private readonly MemoryLogSink log = MemoryLogSink.Attach();

    public Level01CityTests()
    {
        App.ClearQuitRequest();
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
        Assert.True(host.World.Scenes.LoadNow(Level01Scene.Name));
        host.Frame();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        settings.Dispose();
        App.ClearQuitRequest();
    }

    private static Level01City City => Level01Scene.Layout;

    /// <summary>The city's surface straight below <paramref name="p"/> (from 4 m above it, past the trucks) and the height of its top.</summary>
    private static (string surface, float y) Below(Vector3 p)
    {
        // Clearing the vehicle layer's bit lets the ray pass through trucks parked on the spot. It
        // starts 4 m above p and is 20 m long, so for p at height 0 it searches from 4 down to −16
        // and fails the test if it meets nothing.
        int city = Physics.DefaultRaycastLayers & ~(1 << Haulmark.Content.Vehicles.PickupTemplate.VehicleLayer);
        Assert.True(Physics.Raycast(new Vector3(p.X, p.Y + 4f, p.Z), -Vector3.UnitY, out var hit, 20f, city), $"nothing below {p}");
        return (hit.Material?.Name ?? "none", hit.Point.Y);
    }

    [Fact]
    public void The_graph_is_one_connected_grid_and_every_lane_is_on_track_asphalt_at_road_level()
    {
        var map = City.Map;
        Assert.True(map.IsStronglyConnected());
        Assert.Equal(36, map.Junctions.Count);
        Assert.Equal(60, map.Roads.Count);
        Assert.True(City.Lots.Count(l => l.Kind == Level01City.LotKind.Buildings) >= 12);
        int samples = 0;
        foreach (var lane in map.Lanes)
        {
            var road = lane.Road;
            // More than one forward lane marks a boulevard, whose lanes have a width of their own.
            Assert.Equal(road.LanesForward > 1 ? Level01City.BoulevardLane : Level01City.StreetLane, lane.Width);
            var along = Vector3.Normalize(lane.End - lane.Start);
            // A lane against the road's direction is compared with the reversed vector. 0.9999
            // allows about 0.8 degrees of deviation.
            Assert.True(Vector3.Dot(along, lane.Forward ? road.Direction : -road.Direction) > 0.9999f, lane.ToString());
            // Every few metres along the centre line, and through the turns into every lane leaving its end.
            for (float d = 0f; d <= lane.Length; d += 5f)
            {
                var (surface, y) = Below(lane.PointAt(d));
                Assert.True(surface == "track" && MathF.Abs(y) < 0.02f, $"{lane} at {d} m: {surface} at {y}");
                samples++;
            }
            foreach (var road2 in lane.To.Roads)
            {
                var next = CityMap.OuterLane(road2, lane.To);
                // Skips roads that have no lane leaving this junction, and the turn back onto the
                // road the lane came by.
                if (next == null || next.Road == road) continue;
                var turn = new List<Vector3>();
                CityMap.Connect(lane, next, turn, 6);
                foreach (var p in turn) Assert.Equal("track", Below(p).surface);
            }
        }
        // Guards against an empty pass: with few or no lanes the loops above would check next to
        // nothing and still succeed.
        Assert.True(samples > 2000);
    }

    public static TheoryData<string> PlaceNames => new() { "sand", "brick", "sweeping", "trucks", "pedestrians" };

    [Theory]
    [MemberData(nameof(PlaceNames))]
    public void The_places_lie_on_the_surfaces_their_jobs_need(string which)
    {
        var p = City.Places;
        switch (which)
        {
            case "sand":
                Assert.Equal(9, p.Sand.BulldozerPath.Length);
                foreach (var q in p.Sand.BulldozerPath.Append(p.Sand.Pit).Append(p.Sand.LoadingSpot.Position).Append(p.Sand.Heap + new Vector3(11f, 0f, 0f)))
                {
                    Assert.Equal(("sand", 0f), Round(Below(q)));
                }
                Assert.Equal("offRoad", Below(p.Sand.Destination).surface);
                Assert.Equal(("track", 0f), Round(Below(p.Sand.Start)));
                // The bulldozer's stop (WP_9) lies just past the middle of the truck's bed, 0.9 m behind the truck's
                // origin, at the end of a straight run in from the side (its sensor arrives 3 m short of it; the
                // loading test checks where the shovel tips).
                var bed = p.Sand.LoadingSpot.Position - p.Sand.LoadingSpot.Forward * 0.9f;
                // The array counts from 0, so element 8 is WP_9, the stop, and element 7 is WP_8,
                // where the straight run in begins.
                Assert.InRange(Vector3.Distance(p.Sand.BulldozerPath[8], bed), 0.5f, 1.5f);
                Assert.InRange(Vector3.Distance(p.Sand.BulldozerPath[7], bed), 12f, 16f);
                break;
            case "brick":
                Assert.Equal(("track", 0f), Round(Below(p.BrickYard.LoadingSpot.Position)));
                Assert.Equal(("track", 0f), Round(Below(p.BrickYard.Start)));
                Assert.Equal(("track", 0f), Round(Below(p.BrickYard.Destination)));
                Assert.True(p.BrickYard.Area.Width > 60f && p.BrickYard.Area.Height > 60f);
                // The yard's checkpoint, the forklift's whole path (every leg, a metre to each side) and the truck's
                // way from the loading point out through the gate lie on the yard's bare concrete: no stock, no fence.
                var clear = new List<Vector3> { p.BrickYard.YardCheckpoint };
                var wps = host.World.Find(BrickJobBuilder.PATH)!;
                // Each round takes the leg from WP_k to WP_(k + 1), so the last k is one below the
                // number of children. The waypoints are found by name, which makes their order
                // under the node irrelevant.
                for (int k = 1; k < wps.ChildCount; k++)
                {
                    var a = wps.FindChild("WP_" + k)!.Position;
                    var b = wps.FindChild("WP_" + (k + 1))!.Position;
                    // The cross product with the up axis gives the level direction across the leg.
                    // Five positions along it times three offsets make 15 points a leg.
                    var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a));
                    for (float t = 0f; t <= 1f; t += 0.25f) foreach (float d in new[] { -1f, 0f, 1f }) clear.Add(Vector3.Lerp(a, b, t) + side * d);
                }
                var spot = p.BrickYard.LoadingSpot;
                // The forward vector turned a quarter in the ground plane: forward (0, 0, 1) gives
                // right (1, 0, 0).
                var right = new Vector3(spot.Forward.Z, 0f, -spot.Forward.X);
                for (float t = -4f; t <= Vector3.Distance(spot.Position, p.BrickYard.Gate); t += 2f)
                    foreach (float d in new[] { -1.5f, 1.5f }) clear.Add(spot.Position + spot.Forward * t + right * d);
                // With the height set to 0 the rays start 4 m up, so lower stock or fencing in the
                // way would be hit before the concrete and show as another surface or height.
                foreach (var q in clear) Assert.Equal(("track", 0f), Round(Below(new Vector3(q.X, 0f, q.Z))));
                break;
            case "sweeping":
                Assert.True(p.Sweeping.Route.Length > 40);
                foreach (var q in p.Sweeping.Route) Assert.Equal(("track", 0f), Round(Below(q)));
                for (int i = 0; i < p.Sweeping.Route.Length; i++)
                {
                    var a = p.Sweeping.Route[i];
                    // The remainder joins the last point to the first, so the gap that closes the
                    // loop is measured too.
                    var b = p.Sweeping.Route[(i + 1) % p.Sweeping.Route.Length];
                    Assert.True(Vector3.Distance(a, b) < 16f, $"gap at {i}: {a} → {b}");
                }
                break;
            case "trucks":
                foreach (var pose in new[] { p.PickupStart, p.SandTruck, p.BrickTruck, p.Sweeper }) Assert.Equal(("track", 0f), Round(Below(pose.Position)));
                var roster = VehicleController.instance!;
                Assert.InRange(Vector3.Distance(roster.cars[1]!.Position, p.SandTruck.Position), 0f, 1f);
                Assert.True(City.Bounds.Contains(new Vector2(p.PickupStart.Position.X, p.PickupStart.Position.Z)));
                break;
            default:
                Assert.NotEmpty(p.PedestrianLoops);
                foreach (var loop in p.PedestrianLoops)
                {
                    foreach (var q in loop) Assert.Equal(("track", Level01City.KerbHeight), Round(Below(q)));
                }
                Assert.All(p.BirdLoop, q => Assert.InRange(q.Y, 20f, 50f));
                break;
        }
    }

    /// <summary>
    /// Rounding absorbs small contact errors: 0.004 m becomes 0, while 0.006 m becomes 0.01 and
    /// fails a comparison with 0.
    /// </summary>
    private static (string, float) Round((string surface, float y) hit) => (hit.surface, MathF.Round(hit.y * 100f) / 100f);

    public static TheoryData<float, float> Crashes => new()
    {
        // Heading (degrees from north) and where along the east outer street the pickup starts (z, m).
        { 90f, 0f },
        { 55f, 100f },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_truck_driven_flat_out_into_the_edge_stays_inside_the_wall(float heading, float z)
    {
        host.Advance(0.5);
        var truck = VehicleController.instance!.selectedCar!;
        // Two metres inside the line of the easternmost street, so the truck has a short run to
        // the edge.
        float x = Level01City.Xs[^1] - 2f;
        truck.SetPositionAndRotation(new Vector3(x, 0.6f, z), MathEx.Euler(0f, heading, 0f));
        var keys = host.World.GetInput().Virtual;
        keys.SetKey(Key.W, true);
        float maxX = float.NegativeInfinity;
        for (int i = 0; i < 60 * 10; i++)
        {
            host.Frame();
            // The furthest point is kept, not the last one, since the truck may bounce back or
            // slide along the wall.
            maxX = MathF.Max(maxX, truck.Position.X);
        }
        keys.SetKey(Key.W, false);

        var bounds = City.Bounds;
        Assert.True(maxX < bounds.XMax, $"reached x = {maxX}, the wall is at {bounds.XMax}");
        // Without this lower bound a truck that never moved would pass. With the wall at x = 200
        // the furthest x has to lie between 196 and 200.
        Assert.True(maxX > bounds.XMax - 4f, $"only reached x = {maxX}: the truck never got to the wall");
        Assert.True(truck.Position.Y > -1f);
        // A recovery would set the truck back in the city and could hide that it had left it, so
        // none may appear in the log.
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith(TruckRecovery.RESET_LOG, StringComparison.Ordinal));
    }
}
