using Haulmark.Engine;

namespace Haulmark.Vehicles;

// State of the drivetrain: references, engine and clutch state, gear-change state and the torque-curve table.
// Engine speeds in rpm, angular velocities in rad/s, torques in N·m.
public sealed partial class Drivetrain
{
    /// <summary>True until a start check fails; while false the step does nothing.</summary>
    public bool ok = true;

    /// <summary>The clutch object.</summary>
    public Clutch clutch = new();

    /// <summary>The active driver controller; read for its clutch and handbrake inputs and its reverse flag.</summary>
    public CarController? carcontroller = null;

    /// <summary>The vehicle's wheel set.</summary>
    public Wheels? wheels = null;

    /// <summary>The vehicle's rigid body; read for the vehicle speed, and takes the engine's reaction torque.</summary>
    public Rigidbody? body = null;

    /// <summary>The driven wheels.</summary>
    public Wheel[] poweredWheels = [];

    /// <summary>Gear index of neutral.</summary>
    public int neutral = 1;

    /// <summary>Gear index of first forward gear (set at start).</summary>
    public int first = 0;

    /// <summary>Gear index of first reverse gear (set at start).</summary>
    public int firstReverse = 0;

    /// <summary>Net power (after friction) at <see cref="maxPowerRPM"/>, CV.</summary>
    public float maxPowerNet = 0f;

    /// <summary>The rev-limiter cut is running.</summary>
    public bool startTimer = false;

    /// <summary>Time into the rev-limiter cut, s.</summary>
    public float timer = 0f;

    /// <summary>Current engine inertia, kg·m².</summary>
    public float engineInertia = 0.3f;

    /// <summary>Current clutch lock threshold.</summary>
    public float clutchThreshold = 0.005f;

    /// <summary>Upper limit of the clutch threshold, scaled by the step length.</summary>
    public float thresholdLimit = 0f;

    /// <summary>Divisor turning rpm into the clutch threshold, scaled by the step length.</summary>
    public float rpmFactor = 0f;

    /// <summary>Engagement time in use for the current engagement, s.</summary>
    public float mengageSpeed = 0f;

    /// <summary>The drivetrain's copy of the clutch engagement, 0 … 1.</summary>
    public float clutchPosition = 0f;

    /// <summary>Throttle, 0 … 1, written by the driver controller every step.</summary>
    public float throttle = 0f;

    /// <summary>Throttle floor that keeps the engine at idle, 0 … 1.</summary>
    public float idlethrottle = 0f;

    /// <summary>Idle throttle needed at exactly <see cref="minRPM"/>, 0 … 1.</summary>
    public float idlethrottleMinRPMDown = 0f;

    /// <summary>1, or 0 during a rev-limiter cut.</summary>
    public float maxThrottle = 1f;

    /// <summary>Set when a gear change starts; cleared by the vehicle sound when it plays the shift click.</summary>
    public bool shiftTriggered = false;

    /// <summary>Torque through the slipping clutch this step, N·m.</summary>
    public float clutchDrag = 0f;

    /// <summary>Torque passed into the gearbox this step, N·m.</summary>
    public float TransferredTorque = 0f;

    /// <summary>Drive-shaft speed, rad/s.</summary>
    public float driveShaftSpeed = 0f;

    /// <summary>Gearbox input (clutch output) speed, rad/s.</summary>
    public float clutchSpeed = 0f;

    /// <summary>An automatic engagement is in progress.</summary>
    public bool engaging = false;

    /// <summary>Progress 0 … 1 of the current gear change.</summary>
    public float shiftTime = 0f;

    /// <summary>Progress 0 … 1 of the wait after an automatic shift decision.</summary>
    public float TimeToShiftAgain = 0f;

    /// <summary>The automatic box may shift.</summary>
    public bool CanShiftAgain = true;

    /// <summary>Game time of the last automatic shift decision, s.</summary>
    public float ShiftDelay = -1f;

    /// <summary>Game time the current gear change started, s.</summary>
    public float lastShiftTime = -1f;

    /// <summary>Current gear index into <see cref="gearRatios"/>.</summary>
    public int gear = 1;

    /// <summary>Engine speed, rpm.</summary>
    public float rpm = 0f;

    /// <summary>Mean slip ratio of the driven wheels, dimensionless.</summary>
    public float slipRatio = 0f;

    /// <summary>Mean peak slip ratio of the driven wheels, dimensionless.</summary>
    public float idealSlipRatio = 0f;

    /// <summary>Engine angular velocity, rad/s.</summary>
    public float engineAngularVelo = 0f;

    /// <summary>rad/s to rpm, 60 / 2π.</summary>
    public float angularVelo2RPM = 9.549296f;

    /// <summary>rpm to rad/s, 2π / 60.</summary>
    public float RPM2angularVelo = 0.10471976f;

    /// <summary>kW to metric horsepower.</summary>
    public float KW2CV = 1.359f;

    /// <summary>Metric horsepower to kW.</summary>
    public float CV2KW = 0.7358f;

    /// <summary>Rated power as shown in the debug read-out, CV.</summary>
    public float maxPowerDriveShaft = 0f;

    /// <summary>Net power at the current engine speed and full throttle, CV.</summary>
    public float currentPower = 0f;

    /// <summary><see cref="maxPower"/> in kW.</summary>
    public float maxPowerKW = 0f;

    /// <summary><see cref="maxPowerRPM"/> in rad/s.</summary>
    public float maxPowerAngVel = 0f;

    /// <summary>Gross torque at <see cref="maxPowerRPM"/>, N·m; scale of the friction torque.</summary>
    public float maxPowerEngineTorque = 0f;

    /// <summary>Gross engine torque this step, already multiplied by the throttle, N·m.</summary>
    public float torque = 0f;

    /// <summary>Gross torque at <see cref="maxTorqueRPM"/>, N·m.</summary>
    public float maxTorque = 0f;

    /// <summary>Net engine torque this step, N·m.</summary>
    public float torqueNet = 0f;

    /// <summary>Highest net torque, N·m.</summary>
    public float maxTorqueNet = 0f;

    /// <summary>Engine speed of the highest net torque, rpm.</summary>
    public float maxTorqueRPM = 0f;

    /// <summary>Engine friction torque this step, N·m.</summary>
    public float frictionTorque = 0f;

    /// <summary>Engine strength factor set by the vehicle body.</summary>
    public float powerMultiplier = 1f;

    /// <summary>Gear ratio × final drive ratio; 0 while the engine is decoupled.</summary>
    public float ratio = 0f;

    /// <summary>A timed gear change is in progress.</summary>
    public bool ChangingGear = false;

    /// <summary>Target gear index of the change in progress.</summary>
    public int nextGear = 0;

    /// <summary>Last differential locking torque, N·m.</summary>
    public float lockingTorque = 0f;

    /// <summary>1 / number of driven wheels.</summary>
    public float drivetrainFraction = 0f;

    /// <summary>Speed of the vehicle's rigid body, m/s.</summary>
    public float velo = 0f;

    // ----- torque-curve table -----

    /// <summary>Location of the torque-curve file that was requested.</summary>
    public string url = "";

    /// <summary>Index of the upper bracketing point found by the last table lookup.</summary>
    public int rp = 0;

    /// <summary>Number of points (rows) in the torque table; 0 until a file was loaded.</summary>
    public int torqueRPMValuesLen = 0;

    /// <summary>Torque table, rows × 2: column 0 engine speed in rpm, column 1 full-throttle torque in N·m.</summary>
    public float[,] torqueRPMValues = new float[0, 0];
}
