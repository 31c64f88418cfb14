using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The abstract driver of one vehicle. Each frame it reads raw pedal, steering, clutch and gear requests from its
/// input source (<see cref="GetInput"/>), handles gear requests, the automatic gearbox's reverse logic and the debug
/// keys. Each fixed step it smooths the inputs into throttle, brake and steering, applies steering assistance, ESP,
/// traction control and ABS, and writes the results into the wheels and the drivetrain.
/// This file holds the data; the behaviour is in <c>CarController.Control.cs</c>.
/// Speeds in m/s unless the name says km/h; times in s.
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.INPUT)]
public abstract partial class CarController : Component
{
    /// <summary>Shows the debug labels of the input source; set by the named message "SetDebug".</summary>
    public bool debug = false;

    /// <summary>False after a failed start check; nothing runs then.</summary>
    public bool ok = true;

    /// <summary>Handbrake hold-off timer, s.</summary>
    public float timer = 0f;

    /// <summary>The wheel set's wheels, taken at start.</summary>
    public Wheel[] allWheels = [];

    /// <summary>Smoothed brake, 0 … 1.</summary>
    public float brake = 0f;

    /// <summary>Smoothed throttle, 0 … 1.</summary>
    public float throttle = 0f;

    /// <summary>Smoothed steering, −<see cref="maxSteer"/> … <see cref="maxSteer"/>, same sign as the "Horizontal" input.</summary>
    public float steering = 0f;

    /// <summary>Steering limit; set to 1 at start.</summary>
    public float maxSteer = 0f;

    /// <summary>Throttle limit set by ESP, 0 … 1.</summary>
    public float maxThrottle = 1f;

    /// <summary>Brake input currently above 0 (read by the brake lights).</summary>
    public bool brakeKey = false;

    /// <summary>Throttle input currently above 0.</summary>
    public bool accelKey = false;

    /// <summary>Traction control also reacts to lateral slip.</summary>
    public bool bothDirections = true;

    /// <summary>Raw steering input of this frame, −1 … 1.</summary>
    public float steerInput = 0f;

    /// <summary>Raw brake input of this frame, 0 … 1.</summary>
    public float brakeInput = 0f;

    /// <summary>Raw throttle input of this frame, 0 … 1.</summary>
    public float throttleInput = 0f;

    /// <summary>Raw handbrake input of this frame, 0 … 1.</summary>
    public float handbrakeInput = 0f;

    /// <summary>Raw clutch-pedal input of this frame, 0 (released) … 1 (pressed).</summary>
    public float clutchInput = 0f;

    /// <summary>The vehicle's rigid body on the same node.</summary>
    public Rigidbody? body = null;

    /// <summary>The drivetrain on the same node.</summary>
    public Drivetrain? drivetrain = null;

    /// <summary>The body component on the same node.</summary>
    public CarDynamics? cardynamics = null;

    /// <summary>The collision-damage component on the same node; Left Shift + R asks it to repair.</summary>
    public CarDamage? cardamage = null;

    /// <summary>The wheel set on the same node.</summary>
    public Wheels? wheels = null;

    /// <summary>The drivetrain's engage speed saved at start, rpm; restored after a handbrake.</summary>
    public float engageRPM = 0f;

    /// <summary>The drivetrain's shift-down speed saved at start, rpm; restored after a handbrake.</summary>
    public float shiftDownRPM = 0f;

    /// <summary>1.5 × <see cref="shiftDownRPM"/>, rpm, used while the handbrake is pulled.</summary>
    public float shiftDownRPMHandBrake = 0f;

    /// <summary>Vehicle speed from the body, m/s.</summary>
    public float fVelo = 0f;

    /// <summary><see cref="fVelo"/> × 3.6, km/h.</summary>
    public float veloKmh = 0f;

    /// <summary>The keyboard debug keys work.</summary>
    public bool enableKeys = true;

    /// <summary>Smooth throttle, brake and steering (false: use the raw inputs).</summary>
    public bool smoothInput = true;

    /// <summary>Seconds for the throttle to rise by 1.</summary>
    public float throttleTime = 0.1f;

    /// <summary>Seconds for the throttle to fall by 1.</summary>
    public float throttleReleaseTime = 0.01f;

    /// <summary>Throttle limit in reverse gears, 0 … 1.</summary>
    public float maxThrottleInReverse = 1f;

    /// <summary>Seconds for the brake to rise by 1.</summary>
    public float BrakesTime = 0.5f;

    /// <summary>Seconds for the brake to fall by 1.</summary>
    public float BrakesReleaseTime = 0.1f;

    /// <summary>Base seconds per unit of steering away from centre.</summary>
    public float steerTime = 0.1f;

    /// <summary>Base seconds per unit of steering back towards centre.</summary>
    public float steerReleaseTime = 0.1f;

    /// <summary>Extra seconds per unit of steering away from centre per m/s of speed.</summary>
    public float veloSteerTime = 0.05f;

    /// <summary>Extra seconds per unit of steering back towards centre per m/s of speed.</summary>
    public float veloSteerReleaseTime = 0.05f;

    /// <summary>Counter-steer when the front wheels slide.</summary>
    public bool steerAssistance = true;

    /// <summary>Speed above which steering assistance works, km/h.</summary>
    public float SteerAssistanceMinVelocity = 20f;

    /// <summary>Steering assistance was switched off by the handbrake.</summary>
    public bool steerAssistanceStateChanged = false;

    /// <summary><see cref="veloSteerTime"/> as set at start.</summary>
    public float oldVeloSteerTime = 0f;

    /// <summary><see cref="veloSteerReleaseTime"/> as set at start.</summary>
    public float oldVeloSteerReleaseTime = 0f;

    /// <summary><see cref="TCS"/> as set at start.</summary>
    public bool oldTCSValue = false;

    /// <summary><see cref="ESP"/> as set at start.</summary>
    public bool oldESPValue = false;

    /// <summary>Traction control on.</summary>
    public bool TCS = true;

    /// <summary>Traction control acted this step.</summary>
    public bool TCSTriggered = false;

    /// <summary>Wheel slip above 1 + this value triggers traction control.</summary>
    public float TCSThreshold = 0f;

    /// <summary>Speed above which traction control works, km/h.</summary>
    public float TCSMinVelocity = 20f;

    /// <summary>Anti-lock brakes on.</summary>
    public bool ABS = true;

    /// <summary>ABS released a wheel this step (read by the sound).</summary>
    public bool ABSTriggered = false;

    /// <summary>Negative wheel slip beyond 1 + this value releases the brake.</summary>
    public float ABSThreshold = 0f;

    /// <summary>Speed above which ABS works, km/h.</summary>
    public float ABSMinVelocity = 20f;

    /// <summary>Stability control on.</summary>
    public bool ESP = true;

    /// <summary>ESP acted this step.</summary>
    public bool ESPTriggered = false;

    /// <summary>ESP brake per radian of drift angle.</summary>
    public float ESPStrength = 2f;

    /// <summary>Speed above which ESP works, km/h.</summary>
    public float ESPMinVelocity = 35f;

    /// <summary>Last drift angle measured by ESP, rad, sign flipped (positive while the velocity points left of the heading).</summary>
    public float angle = 0f;

    /// <summary>Automatic gearbox: the driver wants to reverse.</summary>
    public bool reverse = false;

    /// <summary>The handbrake hold-off is running.</summary>
    public bool startTimer = false;

    /// <summary>ESP was switched off by the handbrake.</summary>
    public bool ESPStateChanged = false;

    /// <summary>ABS was switched off by the handbrake.</summary>
    public bool ABSStateChanged = false;

    /// <summary>The body's arcade mode was switched off by the handbrake.</summary>
    public bool arcadeModeStateChanged = false;

    /// <summary>Direct child of the vehicle node named or tagged "DashBoard"; none when absent.</summary>
    public Node? dashBoard = null;

    /// <summary>
    /// The input source, called once per frame. <paramref name="currentSteerInput"/> is the previous frame's steering
    /// input; <paramref name="targetGear"/> is the drivetrain's gear, + 1 for a shift-up request, − 1 for a shift-down
    /// request. Pedals and handbrake in 0 … 1, steering in −1 … 1.
    /// </summary>
    public abstract void GetInput(out float throttleInput, out float brakeInput, float currentSteerInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out int targetGear);
}
