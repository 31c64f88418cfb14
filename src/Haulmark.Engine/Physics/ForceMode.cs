namespace Haulmark.Engine;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in N (torque in N·m), integrated over the next physics step.</summary>
    Force,

    /// <summary>An acceleration in m/s² (rad/s²) regardless of mass, integrated over the next physics step.</summary>
    Acceleration,

    /// <summary>An impulse in N·s (N·m·s): an instantaneous change of momentum.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity in m/s (rad/s) regardless of mass.</summary>
    VelocityChange,
}
