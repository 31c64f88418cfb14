namespace Haulmark.Game.Missions.Sand;

/// <summary>
/// The bulldozer's waypoint driver: the general waypoint driver, told to hand each waypoint it reaches to the
/// bulldozer's controller, which stops at the work waypoints and moves the driver on itself.
/// </summary>
public sealed class BulldozerDriver : VehicleNPC, IWaypointDriver
{
    private BulldozerController? _controller;

    int IWaypointDriver.currentStatus { get => currentStatus; set => currentStatus = value; }

    bool IWaypointDriver.pause { get => pause; set => pause = value; }

    float IWaypointDriver.brakeTorque { get => brakeTorque; set => brakeTorque = value; }

    /// <inheritdoc />
    public override void OnArriveAtWaypoint(int currentWaypoint)
    {
        _controller ??= GetComponent<BulldozerController>();
        if (_controller == null) base.OnArriveAtWaypoint(currentWaypoint);
        else _controller.OnArriveAtWaypoint(currentWaypoint);
    }
}
