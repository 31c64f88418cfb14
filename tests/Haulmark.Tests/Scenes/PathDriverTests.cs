/*
 * Lets the path driver steer the level's trucks by feeding its tilt, gas and brake into the
 * virtual input device, frame by frame, as a player would. One test follows a hand-made path from
 * Rounded with each of the four trucks; another takes its path from the route planner and first
 * checks that it stays on the roads. Both loops read the speed, ask the driver, set the controls
 * and step the host, in that order, until the truck has arrived and stands. The last test gives
 * the planner a graph without links and expects no route.
 */
using System.Numerics;
using Haulmark.Content.Scenes;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Autopilot;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Scenes;

/// <summary>The autopilot's path driver at the wheel of the level's trucks, through the keys and the tilt only.</summary>
[Collection(RosterCollection.NAME)]
public sealed class PathDriverTests : IDisposable
{
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);

    public PathDriverTests()
    {
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
    }

    public void Dispose()
    {
        host.Dispose();
        settings.Dispose();
    }

    /// <summary>A polyline through the corners with each corner rounded by a quarter circle of <paramref name="radius"/>.</summary>
    private static List<Vector3> Rounded(Vector2[] corners, float radius)
    {
        // The first and last corners are kept as they are and each inner one becomes nine points,
        // so five corners give 2 + 3 × 9 = 29. The radius must stay below half the shortest leg
        // between two inner corners, or their curves would overlap.
        var path = new List<Vector3> { new(corners[0].X, 0f, corners[0].Y) };
        for (int i = 1; i < corners.Length - 1; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var c = corners[i + 1];
            var din = Vector2.Normalize(b - a);
            var dout = Vector2.Normalize(c - b);
            var p0 = b - din * radius;
            var p1 = b + dout * radius;
            // For a corner at (0, 0) with radius 9, entered along +Y and left along +X, the curve
            // runs from (0, −9) at t = 0 through (2.25, −2.25) at t = 0.5 to (9, 0) at t = 1.
            for (int k = 0; k <= 8; k++)
            {
                float t = k / 8f;
                // A quadratic curve through the corner stands in for the arc.
                var q = (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * b + t * t * p1;
                path.Add(new Vector3(q.X, 0f, q.Y));
            }
        }
        var end = corners[^1];
        path.Add(new Vector3(end.X, 0f, end.Y));
        return path;
    }

    [Theory]
    [InlineData(0, 0)] // pickup, automatic
    [InlineData(1, 0)] // loaded sand truck, automatic
    [InlineData(2, 0)] // brick truck
    [InlineData(3, 0)] // sweeper
    public void Drives_round_a_block_in_its_lane_slowing_for_the_corners_and_stops_at_the_end(int slot, int transmission)
    {
        Settings.SetInt("KEY_TRANSMISSION", transmission);
        Assert.True(host.World.Scenes.LoadNow(Level01Scene.Name));
        host.Frame();
        var roster = VehicleController.instance!;
        // The level opens with slot 0 selected, so only the other trucks need a switch, and a
        // frame to carry it through.
        if (slot != 0)
        {
            roster.ChangeVehicleByIndex(slot);
            host.Frame();
        }
        // Read after the switch, since selectedCar names the truck that the keys now drive.
        var truck = roster.selectedCar!;
        // Start in the northbound lane of the street at x = −70, then right turns round the block east of it: the
        // boulevards' kerb lanes east along z = −50 and south along x = 30 (the work trucks are parked on the far
        // side of it), and west along the street at z = −150.
        truck.SetPositionAndRotation(new Vector3(-68f, 1f, -110f), Quaternion.Identity);
        // The truck was set down from 1 m up; it settles on its wheels before the driver takes
        // over.
        host.Advance(1.0);

        var path = Rounded([new(-68f, -110f), new(-68f, -55.25f), new(24.75f, -55.25f), new(24.75f, -148f), new(-10f, -148f)], 9f);
        var driver = new PathDriver();
        var keys = host.World.GetInput().Virtual;
        var car = truck.GetComponent<CarController>()!;
        // The slowest corner speed starts at infinity, so a truck that never comes near the corner
        // fails the check below 8 m/s as well.
        float worst = 0f, fastest = 0f, slowestCorner = float.PositiveInfinity;
        bool done = false;
        float speed = 0f;
        // Until it has arrived and stands still.
        for (int frame = 0; frame < 50 * 150 && !(done && MathF.Abs(speed) < 0.2f); frame++)
        {
            // Speed along the nose, with its sign: rolling backwards is negative, and sliding
            // sideways does not count.
            speed = Vector3.Dot(truck.GetComponent<Rigidbody>()!.Velocity, truck.Forward);
            done = driver.Step(path, truck.Position, truck.Forward, speed, out float tilt, out bool gas, out bool brake);
            keys.TiltX = tilt;
            // Both pedals are written every frame, so a false from the driver releases a key that
            // was held before.
            keys.SetKey(Key.W, gas);
            keys.SetKey(Key.S, brake);
            host.Frame();
            worst = MathF.Max(worst, MathF.Abs(driver.CrossTrackError));
            fastest = MathF.Max(fastest, speed);
            // Inside the first corner's curve.
            if (Vector2.Distance(new Vector2(truck.Position.X, truck.Position.Z), new Vector2(-68f, -55.25f)) < 8f) slowestCorner = MathF.Min(slowestCorner, speed);
        }
        // All controls are let go before the final checks, so the truck has to stand without the
        // driver's help.
        keys.TiltX = null;
        keys.SetKey(Key.W, false);
        keys.SetKey(Key.S, false);
        host.Advance(1.0);

        // Arrival is checked first, because its message with position and speed says most when the
        // drive went wrong.
        Assert.True(done, $"did not arrive; at {truck.Position}, {car.veloKmh} km/h");
        Assert.True(worst < 2.5f, $"left the lane by {worst:0.00} m");
        Assert.True(fastest > 9f, $"never got going: {fastest:0.0} m/s");
        Assert.True(slowestCorner < 8f, $"took the corner at {slowestCorner:0.0} m/s");
        Assert.True(truck.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, "did not stop at the end");
        Assert.True(Vector2.Distance(new Vector2(truck.Position.X, truck.Position.Z), new Vector2(-10f, -148f)) < 6f, $"stopped at {truck.Position}");
    }

    [Fact]
    public void A_planned_route_through_the_grid_keeps_to_the_roads_and_the_driver_follows_it_to_the_goal()
    {
        Assert.True(host.World.Scenes.LoadNow(Level01Scene.Name));
        host.Frame();
        var truck = VehicleController.instance!.selectedCar!;
        truck.SetPositionAndRotation(new Vector3(-68f, 1f, -110f), Quaternion.Identity);
        host.Advance(1.0);

        var goal = new Vector3(122f, 0f, 90f);
        var route = new List<Vector3>();
        var planner = new RoutePlanner();
        Assert.True(planner.Plan(Level01Scene.Layout.Map, truck.Position, truck.Forward, goal, route));
        // The route has to begin at the truck and end exactly at the goal, or the driver would
        // first have to find its way to it.
        Assert.True(Vector2.Distance(new Vector2(route[0].X, route[0].Z), new Vector2(-68f, -110f)) < 1f);
        Assert.Equal(goal, route[^1]);
        var lanes = Level01Scene.Layout.Map;
        foreach (var p in route)
        {
            Assert.True(lanes.NearestLanePoint(p, out var lane, out _));
            // Near a lane, or turning inside a junction's square.
            bool inJunction = false;
            foreach (var j in lanes.Junctions)
            {
                // HalfSize is a pair for the ground plane, so its Y is the extent along Z. A
                // junction at x = 30 with a half size of 6 takes in x from 24 to 36, edges
                // included.
                inJunction |= MathF.Abs(p.X - j.Position.X) <= j.HalfSize.X && MathF.Abs(p.Z - j.Position.Z) <= j.HalfSize.Y;
            }
            Assert.True(inJunction || Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(lane.X, lane.Z)) < 4f, $"route point {p} off the roads");
        }

        var driver = new PathDriver();
        var keys = host.World.GetInput().Virtual;
        bool done = false;
        float speed = 0f;
        // At most 9000 frames; the loop ends sooner once the driver reports arrival and the truck
        // is slower than 0.2 m/s either way.
        for (int frame = 0; frame < 50 * 180 && !(done && MathF.Abs(speed) < 0.2f); frame++)
        {
            speed = Vector3.Dot(truck.GetComponent<Rigidbody>()!.Velocity, truck.Forward);
            done = driver.Step(route, truck.Position, truck.Forward, speed, out float tilt, out bool gas, out bool brake);
            keys.TiltX = tilt;
            keys.SetKey(Key.W, gas);
            keys.SetKey(Key.S, brake);
            host.Frame();
        }
        keys.TiltX = null;
        Assert.True(done, $"did not arrive; at {truck.Position}");
        Assert.True(Vector2.Distance(new Vector2(truck.Position.X, truck.Position.Z), new Vector2(goal.X, goal.Z)) < 6f);
    }

    [Fact]
    public void A_goal_that_no_lane_leads_to_gives_no_route()
    {
        // The list starts with a leftover point, so the check for emptiness shows that a failed
        // plan clears it and leaves no old route to follow.
        var route = new List<Vector3> { Vector3.One };
        Assert.False(new RoutePlanner().Plan(new NoRoads(), Vector3.Zero, Vector3.UnitZ, new Vector3(10f, 0f, 10f), route));
        Assert.Empty(route);
    }

    /// <summary>
    /// Two junctions 50 m apart with no link between them: the planner finds places to start and
    /// end but no way to go.
    /// </summary>
    private sealed class NoRoads : IRoadGraph
    {
        public int JunctionCount => 2;
        public Vector3 JunctionPosition(int junction) => new(junction * 50f, 0f, 0f);
        public int LinkCount(int junction) => 0;
        public int LinkTarget(int junction, int link) => -1;
        public void AppendLane(int junction, int link, List<Vector3> points) { }
    }
}
