using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Body-level component of a drivable vehicle, on the root node next to its rigid body, drivetrain, input controller
/// and wheel set. Owns the vehicle-wide tuning copied into the wheels, the set-up presets and tire choice, the
/// centre-of-gravity node "COG", anti-roll and weight split per step, the arcade aid, and the controller selection.
/// This file holds the data; the set-up is in <c>CarDynamics.Setup.cs</c>, creation, the step and the queries in
/// <c>CarDynamics.Step.cs</c>, the controller switch in <c>CarDynamics.Controllers.cs</c>.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.BODY)]
public sealed partial class CarDynamics : Component
{
    /// <summary>Last vehicle lateral slip (normalised, signed), stored by the arcade aid.</summary>
    public float lateralSlip = 0f;

    /// <summary>Debug switch, set by the named message "SetDebug".</summary>
    public bool debug = false;

    /// <summary>False after a failed wheel check at creation; disables the set-up and the per-step work.</summary>
    public bool ok = true;

    /// <summary>Speed of the rigid body (magnitude of its velocity), m/s, refreshed each physics step.</summary>
    public float velo = 0f;

    /// <summary>The input controller currently selected.</summary>
    public Controller controller = Controller.Axis;

    /// <summary>Name of the last controller passed to <see cref="SetController"/>; none until the first call.</summary>
    public string? actualController = null;

    /// <summary>
    /// Wheel-model variant: <see cref="TargetPlatform.Mobile"/> uses fewer sub-steps and a simpler slip integration
    /// and updates the wheel visuals in the physics step.
    /// </summary>
    public TargetPlatform targetPlatform = TargetPlatform.PCandMAC;

    /// <summary>The drivetrain on the same node, found at creation.</summary>
    public Drivetrain? drivetrain = null;

    /// <summary>The active input controller.</summary>
    public CarController? carcontroller = null;

    /// <summary>The axis input controller on the same node, found at creation (added on demand).</summary>
    public AxisCarController? axisCarController = null;

    /// <summary>The mouse input controller on the same node, found at creation (added on demand).</summary>
    public MouseCarController? mouseCarcontroller = null;

    /// <summary>The touch input controller on the same node, found at creation (added on demand).</summary>
    public MobileCarController? mobileCarController = null;

    /// <summary>The brake-light component on the same node, found at creation; the controller switch points it at the active input source.</summary>
    public BrakeLights? brakeLights = null;

    /// <summary>The wheel set on the same node, found at creation.</summary>
    public Wheels? wheels = null;

    /// <summary>Every wheel, copied from the wheel set at creation.</summary>
    public Wheel[] allWheels = [];

    /// <summary>[front left, front right], copied from the wheel set at creation.</summary>
    public Wheel[] frontWheels = [];

    /// <summary>[rear left, rear right], copied from the wheel set at creation.</summary>
    public Wheel[] rearWheels = [];

    /// <summary>Extra wheels, copied from the wheel set at creation.</summary>
    public Wheel[] otherWheels = [];

    /// <summary>Copy of <see cref="suspensionTravelFront"/>, m, refreshed by every set-up load.</summary>
    public float suspensionTravel = 0f;

    /// <summary>Front suspension travel, m.</summary>
    public float suspensionTravelFront = 0.2f;

    /// <summary>Rear suspension travel, m.</summary>
    public float suspensionTravelRear = 0.2f;

    /// <summary>Front spring rate, N/m.</summary>
    public float suspensionRateFront = 20000f;

    /// <summary>Rear spring rate, N/m.</summary>
    public float suspensionRateRear = 20000f;

    /// <summary>Front compression damping, N·s/m.</summary>
    public float bumpRateFront = 4000f;

    /// <summary>Rear compression damping, N·s/m.</summary>
    public float bumpRateRear = 4000f;

    /// <summary>Front rebound damping.</summary>
    public float reboundRateFront = 4000f;

    /// <summary>Rear rebound damping.</summary>
    public float reboundRateRear = 4000f;

    /// <summary>Front anti-roll stiffness, N/m.</summary>
    public float antiRollBarRateFront = 20000f;

    /// <summary>Rear anti-roll stiffness, N/m.</summary>
    public float antiRollBarRateRear = 10000f;

    /// <summary>The centre-of-gravity node; created as "COG" by the set-up when absent.</summary>
    public Node? centerOfMass = null;

    /// <summary>The node created for "COG".</summary>
    public Node? centerOfMassObject = null;

    /// <summary>Lower bound of the road speed used by the slip integration, m/s; copied into every wheel each step.</summary>
    public float dampAbsRoadVelo = 8f;

    /// <summary>Copy of <see cref="dampAbsRoadVelo"/> taken by every set-up load, m/s.</summary>
    public float m_dampAbsRoadVelo = 0f;

    /// <summary>Multiplier applied to the body's inertia tensor at set-up.</summary>
    public float inertiaFactor = 1f;

    /// <summary>Share of the vertical wheel load carried by the front axle, rounded to 2 decimals, refreshed each step.</summary>
    public float frontRearWeightRepartition = 0.5f;

    /// <summary>Total brake torque scale, N·m.</summary>
    public float brakeFrictionTorque = 1500f;

    /// <summary>Brake balance toward the front, clamped to 0 … 1 by the brake distribution.</summary>
    public float frontRearBrakeBalance = 0.65f;

    /// <summary>Tire vertical stiffness, N/m; 0 switches tire deflection off.</summary>
    public float tireRate = 0f;

    /// <summary>Tire damping above 5 rad/s wheel speed, N·s/m.</summary>
    public float tireDamping = 500f;

    /// <summary>Tire damping at or below 5 rad/s wheel speed, N·s/m.</summary>
    public float tireDampingLow = 2500f;

    /// <summary>Selects the combined-slip method of the tire model (true: normalised combined slip).</summary>
    public bool beckman = true;

    /// <summary>Enables the sphere-cast contact and the side contact of the wheels.</summary>
    public bool tridimensionalTire = false;

    /// <summary>Enables the arcade aid (lower centre of gravity, counter-yaw torque, more tire grip).</summary>
    public bool arcadeMode = false;

    /// <summary>Current downward shift of the centre of gravity, m.</summary>
    public float COGYShift = 0f;

    /// <summary>Current set-up preset.</summary>
    public Setup setup = Setup.none;

    /// <summary>Current tire set.</summary>
    public Tires tires = Tires.standard;

    /// <summary>Air density, kg/m³, used by the aerodynamic components.</summary>
    public float airDensity = 1.2041f;

    /// <summary>Debug-panel switch (sliders).</summary>
    public bool showSlidersGUI = true;

    /// <summary>Debug-panel switch (help).</summary>
    public bool showHelpGUI = true;

    /// <summary>Debug-panel switch (tires).</summary>
    public bool showTiresGUI = false;

    /// <summary>Debug-panel master switch: when set the debug panels stay off.</summary>
    public bool disableAllGUI = false;

    /// <summary>Grip multiplier copied into every wheel, dimensionless.</summary>
    public float gripFactor = 1f;

    /// <summary>Local z of the "COG" node, m.</summary>
    public float zlocalPosition = 0f;

    /// <summary>Local z of the "COG" node captured at set-up, m.</summary>
    public float zlocalPosition_bkup = 0f;

    /// <summary>Local y of the "COG" node captured at set-up, m.</summary>
    public float ylocalPosition = 0f;

    /// <summary>Half the summed vertical load of the rear wheels, N.</summary>
    public float normalForceR = 0f;

    /// <summary>Half the summed vertical load of the front wheels, N.</summary>
    public float normalForceF = 0f;

    /// <summary>The vehicle's rigid body on this node, found at creation.</summary>
    public Rigidbody? body = null;
}
