namespace Haulmark.Game.Missions;

/// <summary>
/// The waypoint driver of a work vehicle (the component that drives its waypoint path with physics wheels), as the
/// work vehicles' controllers use it: the status slot, the pause flag and brake torque, and the four operations.
/// The driver calls the controller's <c>OnArriveAtWaypoint(int)</c> with the zero-based index of each waypoint
/// reached (before it moves on), and holds the brakes only while <see cref="pause"/> is set.
/// </summary>
public interface IWaypointDriver
{
    /// <summary>Status slot of the work vehicle: the index of the last waypoint reached, or a status of its own.</summary>
    int currentStatus { get; set; }

    /// <summary>While true the vehicle only brakes.</summary>
    bool pause { get; set; }

    /// <summary>The brake torque <see cref="ApplyBrakeTorque"/> puts on every wheel.</summary>
    float brakeTorque { get; set; }

    /// <summary>Builds the list of waypoints from the path's "WP_" children.</summary>
    void LoadPath();

    /// <summary>Targets the next waypoint, or ends the way after the last.</summary>
    void NextWaypoint();

    /// <summary>Sets every wheel's brake torque to <see cref="brakeTorque"/>.</summary>
    void ApplyBrakeTorque();
}
