using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sand;

namespace Haulmark.Game.Tests.Missions;

/// <summary>
/// A stand-in for the waypoint driver with the same members: it loads "WP_1" … "WP_n" from <see cref="path"/>,
/// pushes its dynamic body towards the current waypoint at <see cref="speed"/> each step, and reports each
/// arrival (within 1 m, horizontally) to the bulldozer. While paused, or after the last waypoint, it holds still.
/// </summary>
internal sealed class StandInDriver : Component, IWaypointDriver
{
    public Node? path;
    public float speed = 6f;
    public readonly List<Node> listOfWayPoints = [];
    public int indexOfWaypoint;
    public bool endOfWay;
    public int brakeApplications;
    public float lastAppliedBrake;

    public int currentStatus { get; set; }
    public bool pause { get; set; }
    public float brakeTorque { get; set; }

    public void LoadPath()
    {
        listOfWayPoints.Clear();
        if (path == null) return;
        for (int k = 1; k <= path.ChildCount; k++) listOfWayPoints.Add(path.FindChild("WP_" + k)!);
    }

    public void NextWaypoint()
    {
        indexOfWaypoint++;
        if (indexOfWaypoint >= listOfWayPoints.Count) endOfWay = true;
    }

    public void ApplyBrakeTorque()
    {
        brakeApplications++;
        lastAppliedBrake = brakeTorque;
    }

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        if (pause || endOfWay || listOfWayPoints.Count == 0)
        {
            body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
            return;
        }
        var to = listOfWayPoints[indexOfWaypoint].Position - Node.Position;
        to.Y = 0f;
        if (to.Length() <= 1f)
        {
            GetComponent<BulldozerController>()!.OnArriveAtWaypoint(indexOfWaypoint);
            return;
        }
        var v = Vector3.Normalize(to) * speed;
        body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
    }
}
