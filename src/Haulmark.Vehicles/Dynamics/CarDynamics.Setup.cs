namespace Haulmark.Vehicles;

// Set-up sequence, presets, brake distribution, per-axle copy into the wheels and tire loading.
public sealed partial class CarDynamics
{
    /// <summary>
    /// The full set-up, run by the roster each time the vehicle is switched on: creates the "COG" node at the body's
    /// centre of mass when absent, <see cref="GetCarParams"/>, <see cref="LoadSetUp"/> with the current preset's
    /// name, <see cref="SetBrakes"/>. Does nothing while <see cref="ok"/> is false.
    /// </summary>
    public void StartSetup()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Captures the "COG" node's local z (into <see cref="zlocalPosition"/> and <see cref="zlocalPosition_bkup"/>)
    /// and y (into <see cref="ylocalPosition"/>) and multiplies the body's inertia tensor by <see cref="inertiaFactor"/>.
    /// </summary>
    public void GetCarParams()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Applies the preset named <paramref name="setupToString"/> (no change for "none" or an unknown name), then
    /// reloads the tires, refreshes <see cref="suspensionTravel"/> and <see cref="m_dampAbsRoadVelo"/>, asks the
    /// drivetrain for its idle throttle and pushes the axle values to the wheels; logs "Setup loaded: " + preset
    /// unless the name is "none".
    /// </summary>
    public void LoadSetUp(string setupToString)
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Clamps <see cref="frontRearBrakeBalance"/> to 0 … 1 and gives each front wheel min(balance, 0.5) × 2 ×
    /// <see cref="brakeFrictionTorque"/>, each rear and other wheel min(1 − balance, 0.5) × 2 × that torque, N·m.
    /// </summary>
    public void SetBrakes()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Copies <see cref="gripFactor"/> and the front suspension values into the front wheels, and the rear values into
    /// the rear and other wheels.
    /// </summary>
    public void SetCarParams()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>Makes every wheel load the tire set named by <paramref name="tires"/>.</summary>
    public void SetTires(Tires tires)
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }
}
