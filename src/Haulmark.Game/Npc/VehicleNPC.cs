using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Drives a non-player vehicle along a path of <see cref="WaypointVehicleNPC"/>s on four <see cref="PhysicsWheel"/>s
/// under the rigid body of its own node. It computes no steering geometry: each physics step the steering pointer
/// (<see cref="frontalWheelSensor"/>) turns smoothly towards the current waypoint and its yaw relative to the vehicle
/// becomes the steer angle of the front wheels. The current waypoint gives the rear wheels' motor torque and the
/// speed cap. Work vehicles derive from it, stop at chosen waypoints (<see cref="Pause(bool)"/> or the same fields
/// by hand) and drive on.
/// </summary>
public partial class VehicleNPC : Component
{
    /// <summary>Degrees per radian, as the steering pointer's yaw is computed.</summary>
    private const float RadToDeg = 57.29578f;

    /// <summary>Below this squared horizontal distance, m², the waypoint is straight above or below the pointer and gives no heading.</summary>
    private const float HeadingEpsilonSq = 1e-8f;

    /// <summary>Status slot for subclasses (the index of the waypoint just reached, or a status of their own); the base never touches it.</summary>
    public int currentStatus;

    /// <summary>Marker whose local position becomes the rigid body's centre of mass when the component is created.</summary>
    public Node? centerOfMass;

    /// <summary>The physics wheels: 0 and 1 front (steered), 2 and 3 rear (driven); all are braked and have their pose copied.</summary>
    public PhysicsWheel[] listOfWheelColliders = [];

    /// <summary>Visible wheel models, in the order of <see cref="listOfWheelColliders"/>.</summary>
    public Node[] listOfWheelTransforms = [];

    /// <summary>Carried in the level data; no behaviour reads it.</summary>
    public float wheelUpdateFactor = 1f;

    /// <summary>The path's waypoints in driving order, built by <see cref="LoadPath"/>.</summary>
    public WaypointVehicleNPC[] listOfWayPoints = [];

    /// <summary>Arrival radius around a waypoint, measured from the steering pointer in three dimensions, m.</summary>
    public float waypointArrivelDistance = 1f;

    /// <summary>Turning rate factor of the steering pointer, 1/s.</summary>
    public float turnWheelSpeed = 1f;

    /// <summary>Carried in the level data, degrees; the steer angle is not clamped.</summary>
    public float maxTurnAngle = 30f;

    /// <summary>The steering pointer: a child at the front of the vehicle; arrival is measured from its position.</summary>
    public Node? frontalWheelSensor;

    /// <summary>Motor torque now on each rear wheel, N·m (copied from the current waypoint each step).</summary>
    public float motorTorque;

    /// <summary>Carried in the level data; the speed cap comes from the waypoint.</summary>
    public float maxSpeed;

    /// <summary>Brake torque that <see cref="ApplyBrakeTorque"/> puts on every wheel, N·m.</summary>
    public float brakeTorque;

    /// <summary>Point the follow camera aims at while a work vehicle has taken the camera.</summary>
    public Node? cameraTarget;

    /// <summary>Parent of the waypoint nodes "WP_1" … "WP_n".</summary>
    public Node? path;

    /// <summary>While true the vehicle only brakes.</summary>
    public bool pause;

    /// <summary>Zero-based index of the current target in <see cref="listOfWayPoints"/>.</summary>
    public int indexOfWaypoint;

    /// <summary>Set once the last waypoint has been passed; from then on the vehicle only brakes.</summary>
    public bool endOfWay;

    private Rigidbody? _body;

    /// <summary>Creation: the rigid body takes the centre of mass from <see cref="centerOfMass"/>.</summary>
    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body != null && centerOfMass != null) _body.CenterOfMass = centerOfMass.LocalPosition;
    }

    /// <summary>Start: loads the path. A subclass that has its own start calls <see cref="LoadPath"/> there.</summary>
    protected override void Start() => LoadPath();

    /// <summary>
    /// The driving step. Paused, the vehicle only holds <see cref="brakeTorque"/> (motor, steering and cap stay as
    /// last set). At the end of its way it stops: the motor is cut and the brakes hold. Otherwise, in this order:
    /// wheels, engine, speed cap, steering pointer, arrival; the steer angle thus comes from the pointer's
    /// orientation of the step before. A subclass with its own per-step callback runs this one from it.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (endOfWay)
        {
            HoldAtEndOfWay();
            return;
        }
        if (pause)
        {
            ApplyBrakeTorque();
            return;
        }
        if (CurrentWaypoint == null)
        {
            // A waypoint destroyed under the driver, or an index set out of the path: skip it, or end the way.
            NextWaypoint();
            return;
        }
        UpdateWheels();
        UpdateEngine();
        LimtSpeed();
        UpdateFrontalWheelSensor();
        CheckWaypointDistance();
    }

    /// <summary>The current target, or null when the index is out of the path or its waypoint is gone.</summary>
    private WaypointVehicleNPC? CurrentWaypoint
    {
        get
        {
            var list = listOfWayPoints;
            var i = indexOfWaypoint;
            if (list == null || (uint)i >= (uint)list.Length) return null;
            var wp = list[i];
            return wp == null || wp.IsDestroyed ? null : wp;
        }
    }

    /// <summary>Steers the front wheels by the pointer's local yaw and copies every physics wheel's world pose onto its model.</summary>
    public void UpdateWheels()
    {
        var wheels = listOfWheelColliders;
        var sensor = frontalWheelSensor;
        if (sensor != null && !sensor.IsDestroyed)
        {
            // The yaw as the scene graph reports it, 0 … 360: an angle of rotation, so 350 steers like −10.
            var steer = sensor.LocalEulerAngles.Y;
            for (var i = 0; i < 2 && i < wheels.Length; i++)
            {
                var w = wheels[i];
                if (w != null && !w.IsDestroyed) w.SteerAngle = steer;
            }
        }
        var models = listOfWheelTransforms;
        for (var i = 0; i < wheels.Length && i < models.Length; i++)
        {
            var w = wheels[i];
            var model = models[i];
            if (w == null || w.IsDestroyed || model == null || model.IsDestroyed) continue;
            w.GetWorldPose(out var position, out var rotation);
            model.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>Applies the current waypoint's motor torque to the rear wheels; the front wheels get none.</summary>
    public void UpdateEngine()
    {
        var wp = CurrentWaypoint;
        if (wp == null) return;
        motorTorque = wp.motorTorque;
        SetRearMotorTorque(motorTorque);
    }

    /// <summary>Caps the body's speed at the current waypoint's <see cref="WaypointVehicleNPC.maxSpeed"/>, keeping its direction.</summary>
    public void LimtSpeed()
    {
        var wp = CurrentWaypoint;
        var rb = _body;
        if (wp == null || rb == null || rb.IsDestroyed) return;
        var v = rb.Velocity;
        var s = v.Length();
        // A negative cap in the data stops the vehicle rather than reversing it.
        var cap = MathF.Max(wp.maxSpeed, 0f);
        if (s > cap) rb.Velocity = v * (cap / s);
    }

    /// <summary>Turns the steering pointer about the world up axis towards the current waypoint, unless it says <see cref="WaypointVehicleNPC.dontLookAt"/>.</summary>
    public void UpdateFrontalWheelSensor()
    {
        var wp = CurrentWaypoint;
        var sensor = frontalWheelSensor;
        if (wp == null || wp.dontLookAt || sensor == null || sensor.IsDestroyed) return;
        var target = wp.Node.Position;
        var from = sensor.Position;
        var dx = target.X - from.X;
        var dz = target.Z - from.Z;
        if (dx * dx + dz * dz < HeadingEpsilonSq) return;
        // yaw 0 faces +z; a positive yaw turns towards +x.
        var yaw = MathF.Atan2(dx, dz) * RadToDeg;
        var heading = MathEx.AngleAxis(yaw, Vector3.UnitY);
        sensor.Rotation = MathEx.Slerp(sensor.Rotation, heading, Time.FixedDeltaTime * turnWheelSpeed);
    }

    /// <summary>Calls <see cref="OnArriveAtWaypoint"/> when the pointer is within the arrival radius of the current waypoint (straight-line, height included).</summary>
    public void CheckWaypointDistance()
    {
        var wp = CurrentWaypoint;
        if (wp == null) return;
        if (Vector3.Distance(MeasuringPoint, wp.Node.Position) <= waypointArrivelDistance) OnArriveAtWaypoint(indexOfWaypoint);
    }

    /// <summary>Where arrival is measured from: the steering pointer, or the vehicle itself when it has none.</summary>
    private Vector3 MeasuringPoint
    {
        get
        {
            var sensor = frontalWheelSensor;
            return sensor != null && !sensor.IsDestroyed ? sensor.Position : Node.Position;
        }
    }

    /// <summary>Advances to the next waypoint and logs its one-based number, or ends the way after the last.</summary>
    public void NextWaypoint()
    {
        indexOfWaypoint++;
        var count = listOfWayPoints?.Length ?? 0;
        if (indexOfWaypoint >= count)
        {
            OnEndOnWay();
            return;
        }
        if (indexOfWaypoint >= 0) Log.Info(WaypointLabel(indexOfWaypoint));
    }

    /// <summary>Sets every physics wheel's brake torque to <see cref="brakeTorque"/>.</summary>
    public void ApplyBrakeTorque() => SetBrakeTorque(brakeTorque);

    /// <summary>Pauses (brakes held at the largest finite torque) or resumes (brakes released) the vehicle.</summary>
    public void Pause(bool pause)
    {
        this.pause = pause;
        brakeTorque = pause ? float.MaxValue : 0f;
        ApplyBrakeTorque();
    }

    /// <summary>Called once the last waypoint has been passed. Base: sets <see cref="endOfWay"/>.</summary>
    public virtual void OnEndOnWay() => endOfWay = true;

    /// <summary>Called with the zero-based index of the waypoint reached (WP_1 is 0). Base: <see cref="NextWaypoint"/>.</summary>
    public virtual void OnArriveAtWaypoint(int currentWaypoint) => NextWaypoint();

    /// <summary>
    /// End of the way: the vehicle stops where it is. The motor is cut and the brakes hold with
    /// <see cref="brakeTorque"/>, or with the full holding torque when none is set, so the vehicle does not run
    /// on uncapped and unsteered with the last waypoint's torque.
    /// </summary>
    private void HoldAtEndOfWay()
    {
        motorTorque = 0f;
        SetRearMotorTorque(0f);
        SetBrakeTorque(brakeTorque > 0f ? brakeTorque : float.MaxValue);
    }

    private void SetRearMotorTorque(float torque)
    {
        var wheels = listOfWheelColliders;
        for (var i = 2; i < 4 && i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w != null && !w.IsDestroyed) w.MotorTorque = torque;
        }
    }

    private void SetBrakeTorque(float torque)
    {
        var wheels = listOfWheelColliders;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w != null && !w.IsDestroyed) w.BrakeTorque = torque;
        }
    }
}
