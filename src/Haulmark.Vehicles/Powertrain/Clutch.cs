namespace Haulmark.Vehicles;

/// <summary>
/// The clutch, a plain object created and owned by the drivetrain. Its drag is the friction torque of the sliding
/// plates; below a speed difference proportional to the plate pressure the plates lock and turn together.
/// </summary>
public sealed class Clutch
{
    /// <summary>Friction coefficient of the sliding plates.</summary>
    public float slidingFriction = 0.27f;

    /// <summary>Effective radius of the plates, m.</summary>
    public float radius = 0.15f;

    /// <summary>Plate area factor.</summary>
    public float area = 1f;

    /// <summary>Plate pressure at full engagement; derived at start from the maximum clutch torque.</summary>
    public float maxPressure = 20000f;

    /// <summary>Maximum torque the clutch transmits, N·m (copy of the drivetrain's clutchMaxTorque).</summary>
    public float maxTorque = 0f;

    /// <summary>Speed-difference factor under which the clutch locks (copied each step from the drivetrain).</summary>
    public float threshold = 0.005f;

    /// <summary>Current plate pressure, <see cref="clutch_position"/> × <see cref="maxPressure"/>.</summary>
    public float pressure = 0f;

    /// <summary>Engagement, 0 (open) … 1 (closed).</summary>
    public float clutch_position = 0f;

    /// <summary>True when the plates turn together, as the last drag computation found.</summary>
    public bool locked = false;

    /// <summary>
    /// Drag torque, N·m, between the engine side at <paramref name="engine_speed"/> and the gearbox side at
    /// <paramref name="drive_speed"/> (rad/s): 0 and locked when the speed difference is below
    /// <see cref="threshold"/> × pressure × <see cref="area"/>; otherwise the signed sliding friction torque times
    /// <paramref name="powerMultiplier"/>. An open clutch never locks and transmits nothing.
    /// </summary>
    public float GetDrag(float engine_speed, float drive_speed, float powerMultiplier)
    {
        pressure = clutch_position * maxPressure;
        float slip = engine_speed - drive_speed;

        // The plates lock below a speed difference that grows with the pressure; an open clutch (pressure 0) never locks.
        if (MathF.Abs(slip) < threshold * pressure * area)
        {
            locked = true;
            return 0f;
        }

        locked = false;
        float sign = slip >= 0f ? 1f : -1f;
        return sign * slidingFriction * pressure * area * radius * powerMultiplier;
    }

    /// <summary>Sets <see cref="clutch_position"/>.</summary>
    public void SetClutchPosition(float value) => clutch_position = value;

    /// <summary>Returns <see cref="clutch_position"/>.</summary>
    public float GetClutchPosition() => clutch_position;

    /// <summary>Returns <see cref="locked"/>.</summary>
    public bool IsLocked() => locked;
}
