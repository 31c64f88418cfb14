namespace Haulmark.Vehicles;

// What the drivetrain reads from and gives to the vehicle's rigid body.
public sealed partial class Drivetrain
{
    /// <summary>Vehicle speed of this step from the rigid body, m/s; kept as it is while the vehicle has no body.</summary>
    private void UpdateVelocity()
    {
        if (body != null) velo = body.Velocity.Length();
    }

    /// <summary>
    /// The engine's reaction torque on the body: <paramref name="amount"/> N·m about <see cref="engineOrientation"/>,
    /// the vector taken in world axes.
    /// </summary>
    private void ApplyReactionTorque(float amount) => body?.AddTorque(amount * engineOrientation);
}
