using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// One waypoint of a <see cref="VehicleNPC"/>'s path, on a child of the path node named "WP_" and its one-based
/// number. It only carries settings: the driver reads the cap, the torque and the look flag of its current target.
/// </summary>
public sealed class WaypointVehicleNPC : Component
{
    /// <summary>Speed cap while this waypoint is the target, m/s.</summary>
    public float maxSpeed;

    /// <summary>Motor torque on each driven (rear) wheel while this waypoint is the target, N·m.</summary>
    public float motorTorque;

    /// <summary>Carried in the level data; the driver does not read it.</summary>
    public float brakeTorque;

    /// <summary>Carried in the level data, s; the driver does not read it.</summary>
    public float waitingTime;

    /// <summary>When true the steering pointer is not turned while this is the target: the vehicle keeps its steer angle.</summary>
    public bool dontLookAt;
}
