using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Engine, clutch, gearbox with final drive, viscous locking differential and the split of drive torque over the
/// driven wheels, on the vehicle's root node. Each fixed step it turns the controller's throttle into engine torque,
/// runs the clutch and gear changes, and writes drive torque, friction torque and reflected inertia into the driven
/// wheels.
/// This file holds the settings; the state is in <c>Drivetrain.State.cs</c>, creation, start and the step in
/// <c>Drivetrain.Step.cs</c>, the torque model in <c>Drivetrain.Engine.cs</c>, the automatic clutch in
/// <c>Drivetrain.Clutch.cs</c>, gear changes in <c>Drivetrain.Gearbox.cs</c> and the torque-curve file in
/// <c>Drivetrain.TorqueCurve.cs</c>.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.DRIVETRAIN)]
public sealed partial class Drivetrain : Component
{
    /// <summary>Draws the debug read-out; set by the named message "SetDebug".</summary>
    public bool debug = false;

    /// <summary>The trailer that belongs to this vehicle (used by the vehicle roster only).</summary>
    public Node? trailer = null;

    /// <summary>
    /// Take the torque from the vehicle's torque-curve file instead of the built-in model; the start clears it when the
    /// file is missing or refused, so the engine then runs on the built-in model.
    /// </summary>
    public bool loadExternalTorqueData = false;

    /// <summary>Driven wheels.</summary>
    public Transmissions transmission = Transmissions.RWD;

    /// <summary>Shape of the built-in torque model.</summary>
    public Engine engine = Engine.Petrol;

    /// <summary>
    /// Gear ratios by gear index; exactly one entry is 0 (neutral), entries below it are reverse gears (negative),
    /// entries above it forward gears.
    /// </summary>
    public float[] gearRatios = [-2.66f, 0f, 2.66f, 1.91f, 1.39f, 1.0f, 0.71f];

    /// <summary>Final drive ratio.</summary>
    public float finalDriveRatio = 6.09f;

    /// <summary>Rated power, metric horsepower (CV).</summary>
    public float maxPower = 210f;

    /// <summary>Engine speed of rated power, rpm.</summary>
    public float maxPowerRPM = 5000f;

    /// <summary>Lowest engine speed (idle), rpm.</summary>
    public float minRPM = 1000f;

    /// <summary>Highest engine speed, rpm.</summary>
    public float maxRPM = 6000f;

    /// <summary>Cut the throttle for <see cref="revLimiterTime"/> when the engine hits <see cref="maxRPM"/>.</summary>
    public bool revLimiter = true;

    /// <summary>Length of the rev-limiter throttle cut, s.</summary>
    public float revLimiterTime = 0.05f;

    /// <summary>Engine speed above which the automatic clutch starts to engage, rpm.</summary>
    public float engageRPM = 1500f;

    /// <summary>Engine speed at or below which the automatic clutch opens, rpm.</summary>
    public float disengageRPM = 1000f;

    /// <summary>Engine inertia at <see cref="maxRPM"/>, kg·m².</summary>
    public float engineInertiaMin = 0.15f;

    /// <summary>Engine inertia at <see cref="minRPM"/>, kg·m².</summary>
    public float engineInertiaMax = 0.5f;

    /// <summary>Inertia of gearbox and shafts, kg·m².</summary>
    public float drivetrainInertia = 0.06f;

    /// <summary>Engine friction as a fraction of the torque at rated power.</summary>
    public float engineFrictionFactor = 0.25f;

    /// <summary>Axis of the engine's reaction torque on the body, local.</summary>
    public Vector3 engineOrientation = new(0f, 0f, 1f);

    /// <summary>Locking torque per rad/s of wheel-speed difference, N·m·s.</summary>
    public float differentialLockCoefficient = 80f;

    /// <summary>
    /// Automatic gearbox; overwritten at start from the persisted gearbox choice and set by the body's named presets.
    /// </summary>
    public bool automatic = true;

    /// <summary>Engine speed at or below which the automatic box shifts down, rpm.</summary>
    public float shiftDownRPM = 2000f;

    /// <summary>Duration of one gear change, s.</summary>
    public float shiftSpeed = 0.5f;

    /// <summary>Maximum clutch torque, N·m; 0 means derived at start.</summary>
    public float clutchMaxTorque = 0f;

    /// <summary>The drivetrain operates the clutch itself; forced true while <see cref="automatic"/>.</summary>
    public bool autoClutch = true;

    /// <summary>Time for a full engagement when pulling away, s.</summary>
    public float engageSpeed = 0.3f;

    /// <summary>Engagement offset when pulling away in first or first reverse, 0 … 1.</summary>
    public float startEngage = 0f;
}
