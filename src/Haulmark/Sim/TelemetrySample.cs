using System.Numerics;

namespace Haulmark.Sim;

/// <summary>One wheel's state in one fixed step.</summary>
internal struct WheelSample
{
    /// <summary>Vertical tire load, N.</summary>
    public float Load;

    /// <summary>Suspension compression, m.</summary>
    public float Compression;

    /// <summary>Slip ratio, dimensionless.</summary>
    public float SlipRatio;

    /// <summary>Slip angle, degrees.</summary>
    public float SlipAngle;

    /// <summary>Longitudinal tire force, N.</summary>
    public float Fx;

    /// <summary>Lateral tire force, N.</summary>
    public float Fy;

    /// <summary>Wheel spin, rad/s.</summary>
    public float AngularVelocity;

    /// <summary>Surface under the wheel (<see cref="Surface"/>).</summary>
    public Surface Surface;
}

/// <summary>The vehicle's state in one fixed step, as the telemetry keeps it.</summary>
internal struct TelemetrySample
{
    /// <summary>Time since the start of the run, s.</summary>
    public float Time;

    /// <summary>Speed (magnitude of the body velocity), m/s.</summary>
    public float Speed;

    /// <summary>Velocity along the vehicle's heading, m/s.</summary>
    public float ForwardSpeed;

    /// <summary>Yaw rate about world up, rad/s.</summary>
    public float YawRate;

    /// <summary>Direction of travel in the ground plane, radians (atan2 of the velocity's x and z).</summary>
    public float TravelHeading;

    /// <summary>Body position, m.</summary>
    public Vector3 Position;

    /// <summary>Heading of the body in the ground plane, radians (atan2 of its forward axis' x and z; right positive).</summary>
    public float Heading;

    /// <summary>Acceleration of the body along its right axis over the last step, m/s² (right positive).</summary>
    public float LateralAccel;

    /// <summary>Steering angle of the front wheels (mean of the two), degrees (right positive).</summary>
    public float SteerAngle;

    /// <summary>Phase of the scenario (<see cref="ScenarioPhases"/>).</summary>
    public int Phase;

    /// <summary>Engine speed, rpm.</summary>
    public float Rpm;

    /// <summary>Gear as a number: 0 neutral, 1… forward, −1… reverse.</summary>
    public int Gear;

    /// <summary>A timed gear change is in progress.</summary>
    public bool ChangingGear;

    /// <summary>Smoothed throttle written to the drivetrain, 0 … 1.</summary>
    public float Throttle;

    /// <summary>Smoothed brake written to the wheels, 0 … 1.</summary>
    public float Brake;

    /// <summary>Raw brake pedal of the frame (after the automatic box's pedal swap), 0 … 1.</summary>
    public float BrakeInput;

    /// <summary>Steering, −1 … 1.</summary>
    public float Steering;

    /// <summary>Clutch engagement, 0 … 1.</summary>
    public float Clutch;

    /// <summary>ABS acted this step.</summary>
    public bool Abs;

    /// <summary>Traction control acted this step.</summary>
    public bool Tcs;

    /// <summary>ESP acted this step.</summary>
    public bool Esp;

    /// <summary>Front-left, front-right, rear-left, rear-right wheels.</summary>
    public WheelSample FL, FR, RL, RR;

    /// <summary>The wheel at <paramref name="i"/> in the order FL, FR, RL, RR.</summary>
    public readonly WheelSample Wheel(int i) => i switch { 0 => FL, 1 => FR, 2 => RL, _ => RR };
}

/// <summary>Surface under a wheel, as recorded.</summary>
internal enum Surface : byte
{
    /// <summary>No contact.</summary>
    air,

    /// <summary>Asphalt.</summary>
    track,

    /// <summary>Grass.</summary>
    grass,

    /// <summary>Sand.</summary>
    sand,

    /// <summary>Gravel and dirt.</summary>
    offRoad,

    /// <summary>A surface not in the table.</summary>
    other,
}
