using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Working state of the wheel step: derived constants, contact geometry, steering and force vectors.
public sealed partial class Wheel
{
    /// <summary>1 / <see cref="mass"/>, 1/kg.</summary>
    internal float normalMass = 0f;

    /// <summary><see cref="radius"/> at creation, m.</summary>
    internal float radiusUnloaded = 0f;

    /// <summary><see cref="width"/> / 2, m.</summary>
    internal float halfWidth = 0f;

    /// <summary>Upper limit of the vertical suspension force, 20 × vehicle mass, N.</summary>
    internal float normalForceLimit = 0f;

    /// <summary>Rolling-resistance torque of the step, N·m.</summary>
    internal float rollingResistanceTorque = 0f;

    /// <summary>Vertical suspension force after the limit, N.</summary>
    internal float normalSuspensionForce = 0f;

    /// <summary>Spring force <see cref="suspensionRate"/> × <see cref="compression"/>, N.</summary>
    internal float springForce = 0f;

    /// <summary>Filtered suspension closing speed, m/s (positive while compressing).</summary>
    internal float normalVelocity = 0f;

    /// <summary>Side-contact tire spring force, N.</summary>
    internal float normalTireForceLat = 0f;

    /// <summary>Last contact impulse, N·s.</summary>
    internal float J = 0f;

    /// <summary>Sine of the camber: the wheel's right axis projected on the ground normal.</summary>
    internal float camber_sin = 0f;

    /// <summary>Compression divided by the travel, 0 … 1.</summary>
    internal float normalCompression = 0f;

    /// <summary>The bottom contact in use this step (the ray's, or the sphere's with the three-dimensional tire).</summary>
    internal RaycastHit hitDown;

    /// <summary>The bottom ray contact.</summary>
    internal RaycastHit hitDownR;

    /// <summary>The bottom sphere contact (three-dimensional tire).</summary>
    internal RaycastHit hitDownS;

    /// <summary>The side sphere contact along the axle (three-dimensional tire).</summary>
    internal RaycastHit hitLat;

    /// <summary>Start of the bottom sphere cast, world position.</summary>
    internal Vector3 capsuleCenterDown = Vector3.Zero;

    /// <summary>Start of the side sphere cast, world position.</summary>
    internal Vector3 capsuleCenterLat = Vector3.Zero;

    /// <summary>Ground normal in use, world.</summary>
    internal Vector3 groundNormal = Vector3.Zero;

    /// <summary>Normal of the side contact, world.</summary>
    internal Vector3 groundNormalLat = Vector3.Zero;

    /// <summary>Angle between the ground normal and the pivot's up axis, degrees.</summary>
    internal float anglenormal = 0f;

    /// <summary>Angle between the ground normal and the wheel's right axis, degrees.</summary>
    internal float anglelat = 0f;

    /// <summary>Angle between the side-contact normal and the pivot's up axis, degrees.</summary>
    internal float anglenormalLat = 0f;

    /// <summary>Angle between the side-contact normal and the wheel's right axis, degrees.</summary>
    internal float anglelatLat = 0f;

    /// <summary>Side-contact angle corrected by the steering, degrees.</summary>
    internal float angle = 0f;

    /// <summary>Sine of <see cref="anglenormalLat"/>.</summary>
    internal float sinLat = 0f;

    /// <summary>Absolute cosine of <see cref="anglelatLat"/>.</summary>
    internal float cosLat = 0f;

    /// <summary>The side sphere cast hit something this step.</summary>
    internal bool lateralHit = false;

    /// <summary>Side of the vehicle: −1 left, +1 right.</summary>
    internal float sign = 0f;

    /// <summary>Side-contact reference distance, 0.5 × <see cref="radius"/>, m.</summary>
    internal float distance = 0f;

    /// <summary>Pivot world position.</summary>
    internal Vector3 pos = Vector3.Zero;

    /// <summary>Pivot up axis, world.</summary>
    internal Vector3 up = Vector3.Zero;

    /// <summary>World position of the wheel model, where the forces are applied.</summary>
    internal Vector3 modelPosition = Vector3.Zero;

    /// <summary>Rigid-body velocity at <see cref="modelPosition"/>, m/s.</summary>
    internal Vector3 wheelVelo = Vector3.Zero;

    /// <summary><see cref="wheelVelo"/> rotated by the steering rotation, m/s.</summary>
    internal Vector3 localVelo = Vector3.Zero;

    /// <summary>Wheel's right axis after steering, world.</summary>
    internal Vector3 right = Vector3.Zero;

    /// <summary>Wheel's forward direction in the ground plane, world.</summary>
    internal Vector3 forwardNormal = Vector3.Zero;

    /// <summary>Wheel's right direction in the ground plane, world.</summary>
    internal Vector3 rightNormal = Vector3.Zero;

    /// <summary>Steering rotation about the pivot's local up axis; identity at start.</summary>
    internal Quaternion localRotation = Quaternion.Identity;

    /// <summary>Steering angle at the end of the previous step, degrees.</summary>
    internal float oldAngle = 0f;

    /// <summary>Steering angle of this step, degrees.</summary>
    internal float newAngle = 0f;

    /// <summary>Tire force of the last sub-step in the wheel's frame (Fy, 0, Fx) / sub-steps, N.</summary>
    internal Vector3 force = Vector3.Zero;

    /// <summary>Tire force of the last sub-step in world axes, divided by the sub-steps, N.</summary>
    internal Vector3 worldForce = Vector3.Zero;

    /// <summary>Sum of the sub-step tire forces of the step, world, N.</summary>
    internal Vector3 totalForce = Vector3.Zero;

    /// <summary>Lateral tire force of the last sub-step, world, N.</summary>
    internal Vector3 latForce = Vector3.Zero;

    /// <summary>Longitudinal tire force of the last sub-step, world, N.</summary>
    internal Vector3 longForce = Vector3.Zero;

    /// <summary>Tire deflection force, world, N.</summary>
    internal Vector3 tireForce = Vector3.Zero;

    /// <summary>Side-contact impulse, world, N·s.</summary>
    internal Vector3 tireForceLat = Vector3.Zero;

    /// <summary>Suspension force, world, N.</summary>
    internal Vector3 suspensionForce = Vector3.Zero;

    /// <summary>Bump-stop impulse, world, N·s.</summary>
    internal Vector3 bumpStopForce = Vector3.Zero;

    /// <summary>Summed tire force of the step, world, N.</summary>
    internal Vector3 roadForce = Vector3.Zero;

    /// <summary>The vehicle's rigid body, the first found walking up from the pivot's parent.</summary>
    internal Rigidbody? body = null;

    /// <summary>The vehicle body component, found walking up from the pivot's parent.</summary>
    internal CarDynamics? cardynamics = null;

    /// <summary>The surface table, found walking up from the pivot's parent; none when no ancestor has one.</summary>
    internal PhysicMaterials? physicMaterials = null;

    /// <summary>Body-level settings of a wheel that has no vehicle body above it: the body's defaults.</summary>
    private static readonly CarDynamics Detached = new();

    /// <summary>The vehicle body whose settings the wheel reads, or the body defaults when it has none.</summary>
    private CarDynamics Car => cardynamics ?? Detached;

    /// <summary>True at <see cref="WheelPos.FRONT_LEFT"/> and <see cref="WheelPos.FRONT_RIGHT"/>.</summary>
    internal bool IsFront => wheelPos is WheelPos.FRONT_LEFT or WheelPos.FRONT_RIGHT;

    /// <summary>True at <see cref="WheelPos.FRONT_LEFT"/> and <see cref="WheelPos.REAR_LEFT"/>.</summary>
    internal bool IsLeft => wheelPos is WheelPos.FRONT_LEFT or WheelPos.REAR_LEFT;
}
