using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// One wheel of a vehicle, on a pivot node below the vehicle root with its visual wheel node (<see cref="model"/>)
/// below it. Each fixed step it finds the ground, computes suspension and tire forces in sub-steps, integrates its
/// spin and applies the forces to the vehicle's rigid body.
/// This file holds the wheel's public data: settings, inputs written by the drivetrain, the driver input and the
/// body, outputs read by them, and the tire state. Working state is in <c>Wheel.State.cs</c>; the step, the force
/// pieces and the tire model are in <c>Wheel.Contact.cs</c>, <c>Wheel.Suspension.cs</c> and <c>Wheel.Tire.cs</c>.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.WHEELS)]
public sealed partial class Wheel : Component
{
    /// <summary>Debug switch, set by the named message "SetDebug".</summary>
    public bool debug = false;

    // ----- configuration (per-vehicle authoring data) -----

    /// <summary>Corner of the wheel.</summary>
    public WheelPos wheelPos = WheelPos.SELECT_WHEEL_POSITION;

    /// <summary>Visual wheel node; its world position is where all wheel forces are applied. Required.</summary>
    public Node? model = null;

    /// <summary>Optional tire node whose scale shows the tire deflection.</summary>
    public Node? tireModel = null;

    /// <summary>Show the suspension-force line.</summary>
    public bool showForces = false;

    /// <summary>Bit mask of the scene layers the contact casts can hit (bit n = layer n); empty by default.</summary>
    public int layerMask = 0;

    /// <summary>Wheel mass, kg.</summary>
    public float mass = 20f;

    /// <summary>Loaded tire radius, m; reduced by the tire deflection at run time.</summary>
    public float radius = 0.34f;

    /// <summary>Rim radius, m; 0 means 0.25 × <see cref="radius"/>.</summary>
    public float rimRadius = 0f;

    /// <summary>Tire width, m.</summary>
    public float width = 0.2f;

    /// <summary>Suspension travel, m; overwritten per axle by the body's set-up.</summary>
    public float suspensionTravel = 0.2f;

    /// <summary>Spring rate, N/m; overwritten per axle by the body's set-up.</summary>
    public float suspensionRate = 20000f;

    /// <summary>Compression damping, N·s/m; overwritten per axle by the body's set-up.</summary>
    public float bumpRate = 4000f;

    /// <summary>Rebound damping (applied to the square root of the extension speed); overwritten per axle by the body's set-up.</summary>
    public float reboundRate = 4000f;

    /// <summary>
    /// Length of the bump-stop zone at the end of the travel, m. On the <see cref="TargetPlatform.PCandMAC"/> target
    /// the per-frame wheel update sets it to 0.2 × <see cref="suspensionTravel"/>.
    /// </summary>
    public float bumpStopLenght = 0.04f;

    /// <summary>Wheel inertia about its axle, kg·m²; 0 means 0.5 × <see cref="mass"/> × <see cref="radius"/>².</summary>
    public float rotationalInertia = 0f;

    /// <summary>Brake torque at full brake input, N·m (set from the body's brake torque and balance).</summary>
    public float brakeFrictionTorque = 1500f;

    /// <summary>Handbrake torque at full handbrake input, N·m.</summary>
    public float handbrakeFrictionTorque = 0f;

    /// <summary>Rolling-resistance coefficient, dimensionless (overwritten by the surface under the wheel).</summary>
    public float rollingFrictionCoefficient = 0.018f;

    /// <summary>Steering angle at full steering input, degrees.</summary>
    public float maxSteeringAngle = 33f;

    /// <summary>Dynamic friction coefficient of the surface (overwritten by the surface under the wheel).</summary>
    public float dynamicFrictionCoefficient = 0.6f;

    /// <summary>Static friction coefficient of the surface (overwritten by the surface under the wheel).</summary>
    public float staticFrictionCoefficient = 1f;

    /// <summary>Constant bearing friction torque, N·m.</summary>
    public float wheelFrictionTorque = 0.5f;

    // ----- inputs written by other components -----

    /// <summary>Drive torque of a powered wheel, N·m, written by the drivetrain each step; 0 on unpowered wheels.</summary>
    public float driveTorque = 0f;

    /// <summary>Engine-braking friction torque of a powered wheel, N·m, written by the drivetrain each step.</summary>
    public float driveFrictionTorque = 0f;

    /// <summary>Drivetrain inertia reflected to a powered wheel, kg·m², written by the drivetrain each step.</summary>
    public float drivetrainInertia = 0f;

    /// <summary>Brake input, 0 … 1, written by the driver input and driving aids.</summary>
    public float brake = 0f;

    /// <summary>Handbrake input, 0 … 1, written by the driver input.</summary>
    public float handbrake = 0f;

    /// <summary>Steering input, −1 … 1 (fraction of <see cref="maxSteeringAngle"/>), written by the driver input.</summary>
    public float steering = 0f;

    /// <summary>Anti-roll force share, N, written by the body each step.</summary>
    public float antiRollBarForce = 0f;

    // ----- outputs and state read by other components -----

    /// <summary>Surface material of the collider under the wheel (compared by identity with the surface table).</summary>
    public PhysicsMaterial? physicMaterial = null;

    /// <summary>Bottom contact this step.</summary>
    public bool onGroundDown = false;

    /// <summary>Side contact this step.</summary>
    public bool onGroundLat = false;

    /// <summary>Tire deflection, m.</summary>
    public float deflection = 0f;

    /// <summary>
    /// Wheel spin, rad/s, positive when rolling forward. Integrated here; the drivetrain caps it when a driven wheel
    /// spins faster than the rev limit allows in the current gear.
    /// </summary>
    public float angularVelocity = 0f;

    /// <summary>Total slip speed of the contact patch, m/s.</summary>
    public float slipVelo = 0f;

    /// <summary>Suspension compression, m.</summary>
    public float compression = 0f;

    /// <summary>Vertical load on the tire, N.</summary>
    public float normalForce = 0f;

    /// <summary>Tire spring force, N.</summary>
    public float normalTireForce = 0f;

    /// <summary>Sum of the friction torques of the step (bearing, engine braking, rolling, brake, handbrake), N·m.</summary>
    public float totalFrictionTorque = 0f;

    /// <summary>Lateral slip speed of the contact patch, m/s.</summary>
    public float lateralSlipVelo = 0f;

    /// <summary>Absolute difference of tread speed and road speed, m/s.</summary>
    public float longitunalSlipVelo = 0f;

    // ----- tire state (the tire model) -----

    /// <summary>Integrated slip-ratio state σ, dimensionless.</summary>
    public float differentialSlipRatio = 0f;

    /// <summary>Integrated tangent of the slip angle, dimensionless.</summary>
    public float tanSlipAngle = 0f;

    /// <summary>First stage derivative of the last slip-ratio update, 1/s.</summary>
    public float deltaRatio1 = 0f;

    /// <summary>Second stage derivative of the last slip-ratio update, 1/s.</summary>
    public float deltaRatio2 = 0f;

    /// <summary>Third stage derivative of the last slip-ratio update, 1/s.</summary>
    public float deltaRatio3 = 0f;

    /// <summary>Fourth stage derivative of the last slip-ratio update, 1/s.</summary>
    public float deltaRatio4 = 0f;

    /// <summary>Derivative of the last slip-angle update, 1/s.</summary>
    public float deltaAngle1 = 0f;

    /// <summary>Number of tire sub-steps of the current physics step.</summary>
    public int slipRes = 0;

    /// <summary>Sub-step divisor: 20 on the <see cref="TargetPlatform.Mobile"/> target, 5 otherwise.</summary>
    public float slipResFactor = 0f;

    /// <summary>Peak slip ratio by load (entry i for (i + 1) × 0.5 kN; 20 entries after a tire load).</summary>
    public float[] slipRatio_hat = [];

    /// <summary>Peak slip angle by load, degrees (entry i for (i + 1) × 0.5 kN; 20 entries after a tire load).</summary>
    public float[] slipAngle_hat = [];

    /// <summary>Longitudinal tire force of the last sub-step, N; positive pushes the wheel forward and brakes its spin.</summary>
    public float Fx = 0f;

    /// <summary>Lateral tire force of the last sub-step, N; positive pushes along the wheel's ground-plane right.</summary>
    public float Fy = 0f;

    /// <summary>Grip of the surface under the wheel, dimensionless (from the surface table).</summary>
    public float gripMaterial = 1f;

    /// <summary>Per-vehicle grip factor, dimensionless (copied from the body).</summary>
    public float gripFactor = 1f;

    /// <summary>Effective grip used by the force curves and the slip normalisation; set from <see cref="gripMaterial"/> at creation.</summary>
    public float m_gripMaterial = 1f;

    /// <summary>The wheel's lateral coefficients a0 … a14; the "standard" set until another is loaded.</summary>
    public float[] a = TireData.A0.ToArray();

    /// <summary>The wheel's longitudinal coefficients b0 … b10; the "standard" set until another is loaded.</summary>
    public float[] b = TireData.B0.ToArray();

    /// <summary>The named coefficient sets, this wheel's own copy.</summary>
    public TireParameters tireParameters = new();

    /// <summary>Current slip ratio, dimensionless, held within −1.5 … 1.5.</summary>
    public float slipRatio = 0f;

    /// <summary>Current slip angle, degrees; negative while the wheel moves to its right.</summary>
    public float slipAngle = 0f;

    /// <summary>Slip ratio divided by the peak slip ratio for the current load.</summary>
    public float longitudinalSlip = 0f;

    /// <summary>Slip angle divided by the peak slip angle for the current load.</summary>
    public float lateralSlip = 0f;

    /// <summary>Peak slip ratio for the current load, dimensionless.</summary>
    public float idealSlipRatio = 0f;

    /// <summary>Peak slip angle for the current load, degrees.</summary>
    public float idealSlipAngle = 0f;

    /// <summary>Tread speed ω × radius, m/s.</summary>
    public float wheelTireVelo = 0f;

    /// <summary>Wheel-centre velocity along the wheel's forward direction in the ground plane, m/s.</summary>
    public float wheelRoadVelo = 0f;

    /// <summary>Wheel-centre velocity along the wheel's right direction in the ground plane, m/s.</summary>
    public float wheelRoadVeloLat = 0f;

    /// <summary>Magnitude of <see cref="wheelRoadVelo"/>, m/s.</summary>
    public float absRoadVelo = 0f;

    /// <summary>Lower bound of the road speed in the slip relaxation, m/s (copy of the body's value).</summary>
    public float dampAbsRoadVelo = 0f;
}
