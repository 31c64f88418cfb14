using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sweeper;
using Haulmark.Vehicles;

namespace Haulmark.Game.Autopilot;

// The sweeping job: while the sweeper is driven and no checkpoint is active, the autopilot drives over the leaves
// still lying. The leaves node holds them in the order they lie along the job's route; the drive starts at the
// lying leaf the truck reaches soonest by road and takes them all in that order, round the loop, each leg planned
// on the road graph (so it keeps to the lane the leaves lie on and takes the corners as lanes meet). It ends a little
// past the last leaf, so the truck stops with that one swept too.
public sealed partial class Autopilot
{
    /// <summary>How far the sweeping drive runs on past its last leaf, m.</summary>
    private const float SweepOverrun = 10f;

    private bool _sweeping;
    // The last leaf of the drive; the drive starts at the lying leaf after it, round the loop.
    private Node? _sweepEnd;
    private readonly List<Vector3> _leg = new();

    // Where to drive: the goal source when one is set, else the job's active checkpoint, else the leaves.
    private Vector3? NextGoal(Node truck)
    {
        _sweeping = false;
        if (goalSource != null) return goalSource();
        return MissionGoal() ?? SweepGoal(truck);
    }

    /// <summary>
    /// The last leaf of the sweeping drive, while the sweeping job's sweeper is driven with leaves left; null
    /// otherwise. A leaf in flight is no goal; with only such leaves left, the first of them is chased.
    /// </summary>
    private Vector3? SweepGoal(Node truck)
    {
        var leaves = SweepLeaves(truck);
        if (leaves == null) return null;
        if (!IsLying(_sweepEnd, leaves)) ChooseSweepStart(leaves, truck);
        if (_sweepEnd != null)
        {
            _sweeping = true;
            return _sweepEnd.Position;
        }
        for (int i = 0; i < leaves.ChildCount; i++)
        {
            var leaf = leaves.GetChild(i);
            if (!leaf.IsDestroyPending) return leaf.Position;
        }
        return null;
    }

    // The leaves node of the sweeping job when its sweeper is the truck driven, or null.
    private static Node? SweepLeaves(Node truck)
    {
        var manager = MissionManager.Instance;
        if (manager == null || manager.IsDestroyed || manager.currentMission is not MissionSweeperTruck job) return null;
        if (job.stage != MissionSweeperTruck.Stage.sweeping || truck.GetComponent<SweeperController>() == null) return null;
        var objects = job.listOfMissionGameObjects;
        var leaves = job.LEAVES >= 0 && job.LEAVES < objects.Length ? objects[job.LEAVES] : null;
        return leaves != null && !leaves.IsDestroyed && leaves.ActiveInHierarchy ? leaves : null;
    }

    private static bool IsLying(Node? leaf, Node leaves) =>
        leaf != null && !leaf.IsDestroyed && !leaf.IsDestroyPending && leaf.Parent == leaves && leaf.GetComponent<LeaveTrigger>() is { target: null };

    // The drive starts at the lying leaf nearest by road and ends at the lying leaf before it, round the loop.
    private void ChooseSweepStart(Node leaves, Node truck)
    {
        _sweepEnd = null;
        var graph = RoadNetwork.instance?.graph;
        float best = float.PositiveInfinity;
        int bestIndex = -1;
        for (int i = 0; i < leaves.ChildCount; i++)
        {
            var leaf = leaves.GetChild(i);
            if (!IsLying(leaf, leaves)) continue;
            float length = Vector3.Distance(truck.Position, leaf.Position);
            if (graph != null && planner.Plan(graph, truck.Position, truck.Forward, leaf.Position, _leg, eitherSide: false)) length = PathLength(_leg);
            if (length < best)
            {
                best = length;
                bestIndex = i;
            }
        }
        if (bestIndex < 0) return;
        int n = leaves.ChildCount;
        for (int k = 1; k <= n; k++)
        {
            var leaf = leaves.GetChild((bestIndex - k + n) % n);
            if (!IsLying(leaf, leaves)) continue;
            _sweepEnd = leaf;
            break;
        }
    }

    // The sweeping drive from the truck over every lying leaf, in the leaves' order, from the one after the end leaf
    // round to the end leaf; straight to the goal when no drive was chosen (only flying leaves are left).
    private bool PlanSweep(IRoadGraph graph, Vector3 from, Vector3 forward, Vector3 goal, List<Vector3> route)
    {
        route.Clear();
        var leaves = _sweepEnd?.Parent;
        if (leaves == null) return planner.Plan(graph, from, forward, goal, route);
        int n = leaves.ChildCount;
        int end = -1;
        for (int i = 0; i < n; i++)
        {
            if (leaves.GetChild(i) == _sweepEnd) end = i;
        }
        if (end < 0) return planner.Plan(graph, from, forward, goal, route);
        int first = (end + 1) % n;
        var here = from;
        var heading = forward;
        route.Add(new Vector3(from.X, 0f, from.Z));
        for (int k = 0; k < n; k++)
        {
            var leaf = leaves.GetChild((first + k) % n);
            if (!IsLying(leaf, leaves)) continue;
            var at = leaf.Position;
            if (planner.Plan(graph, here, heading, at, _leg, eitherSide: false))
            {
                for (int i = 1; i < _leg.Count; i++) route.Add(_leg[i]);
            }
            else
            {
                route.Add(new Vector3(at.X, 0f, at.Z));
            }
            heading = route.Count >= 2 ? route[^1] - route[^2] : heading;
            here = at;
            if (leaf == _sweepEnd) break;
        }
        if (route.Count < 2) return false;
        // On past the last leaf, so the truck drives over it before it stops.
        var last = route[^1] - route[^2];
        last.Y = 0f;
        if (last.LengthSquared() > 1e-6f) route.Add(route[^1] + Vector3.Normalize(last) * SweepOverrun);
        PassParkedTrucks(route);
        return true;
    }

    // The other trucks of the roster stand where they were left (the brick truck at the brick job's end, a street of
    // the loop): the drive moves one lane to the left to pass each truck it would otherwise run into, easing out
    // before it and back after it.
    private void PassParkedTrucks(List<Vector3> route)
    {
        var roster = VehicleController.sharedInstance();
        if (roster == null || roster.IsDestroyed) return;
        var cars = roster.cars;
        bool any = false;
        for (int c = 0; c < cars.Length && !any; c++) any = IsObstacle(cars[c], roster.selectedCar, route);
        if (!any) return;
        _bypass.Clear();
        _bypass.Add(route[0]);
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            var d = new Vector2(b.X - a.X, b.Z - a.Z);
            float length = d.Length();
            if (length < 1e-4f) continue;
            d /= length;
            bool near = false;
            for (int c = 0; c < cars.Length && !near; c++)
            {
                var car = cars[c];
                if (car == null || car == roster.selectedCar || car.IsDestroyed) continue;
                near = SegmentDistance(new Vector2(car.Position.X, car.Position.Z), a, b) < PassEase + PassLength;
            }
            int pieces = near ? Math.Max(1, (int)MathF.Ceiling(length / PassStep)) : 1;
            for (int k = 1; k <= pieces; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)pieces);
                if (near) p += Shift(cars, roster.selectedCar, p, d);
                _bypass.Add(p);
            }
        }
        route.Clear();
        for (int i = 0; i < _bypass.Count; i++) route.Add(_bypass[i]);
    }

    /// <summary>Half a parked truck's length and the room kept before and after it, m; the easing in and out, m.</summary>
    private const float PassLength = 7f, PassEase = 12f;

    /// <summary>Sideways distance within which a parked truck is in the way, and the shift that passes it, m.</summary>
    private const float PassWidth = 2.8f, PassShift = 3.5f;

    /// <summary>Spacing of the drive's points where it passes a truck, m.</summary>
    private const float PassStep = 2f;

    private readonly List<Vector3> _bypass = new();

    private static bool IsObstacle(Node? car, Node? driven, List<Vector3> route)
    {
        if (car == null || car == driven || car.IsDestroyed) return false;
        var q = new Vector2(car.Position.X, car.Position.Z);
        for (int i = 1; i < route.Count; i++)
        {
            if (SegmentDistance(q, route[i - 1], route[i]) < PassWidth) return true;
        }
        return false;
    }

    // The shift to the left of heading d at p that passes every truck in the way there.
    private static Vector3 Shift(Node?[] cars, Node? driven, Vector3 p, Vector2 d)
    {
        float weight = 0f;
        for (int c = 0; c < cars.Length; c++)
        {
            var car = cars[c];
            if (car == null || car == driven || car.IsDestroyed) continue;
            var rel = new Vector2(car.Position.X - p.X, car.Position.Z - p.Z);
            float along = Vector2.Dot(rel, d);
            // Right of the heading is (d.y, −d.x) in the ground's x and z.
            float side = rel.X * d.Y - rel.Y * d.X;
            if (MathF.Abs(side) >= PassWidth) continue;
            float w = Math.Clamp((PassLength + PassEase - MathF.Abs(along)) / PassEase, 0f, 1f);
            weight = MathF.Max(weight, w);
        }
        // Left of the heading: (−d.y, d.x).
        return new Vector3(-d.Y, 0f, d.X) * (PassShift * weight);
    }

    private static float SegmentDistance(Vector2 q, Vector3 a3, Vector3 b3)
    {
        var a = new Vector2(a3.X, a3.Z);
        var ab = new Vector2(b3.X, b3.Z) - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(q, a + ab * t);
    }

    private static float PathLength(List<Vector3> points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }
}
