namespace Haulmark.Vehicles;

// The automatic clutch and the clutch lock threshold.
public sealed partial class Drivetrain
{
    /// <summary>Engagement after a gear change runs this many times faster than when pulling away.</summary>
    private const float GEAR_CHANGE_ENGAGE_FACTOR = 0.25f;

    /// <summary>Growth of the lock threshold per second while the clutch is locked or open, 1/s.</summary>
    private const float THRESHOLD_GROWTH = 0.1f;

    /// <summary>
    /// One step of the automatic engagement: starts it (from the engine speed in first or first reverse, else from 0
    /// four times faster), raises <see cref="clutchPosition"/> while the engine is above idle, ends it at 1, and
    /// copies the position into the clutch.
    /// </summary>
    public void EngageClutch()
    {
        if (!engaging)
        {
            if (gear == first || gear == firstReverse)
            {
                clutchPosition = Math.Clamp(startEngage + (rpm - engageRPM) / maxRPM, 0f, 1f);
                mengageSpeed = engageSpeed;
            }
            else
            {
                clutchPosition = 0f;
                mengageSpeed = GEAR_CHANGE_ENGAGE_FACTOR * engageSpeed;
            }

            engaging = true;
        }

        if (rpm > minRPM)
        {
            clutchPosition += StepTime / mengageSpeed;
            if (clutchPosition < 0f)
            {
                clutchPosition = 0f;
            }
            else if (clutchPosition >= 1f)
            {
                clutchPosition = 1f;
                engaging = false;
            }
        }
        else
        {
            engaging = false;
        }

        clutch.clutch_position = clutchPosition;
    }

    /// <summary>Sets <see cref="clutchPosition"/> and the clutch's position to 0.</summary>
    public void DisengageClutch()
    {
        clutchPosition = 0f;
        clutch.clutch_position = 0f;
    }

    /// <summary>
    /// The automatic clutch of one step: engages above <see cref="engageRPM"/> (or while an engagement runs) when
    /// the driver leaves clutch and handbrake alone, a gear is in and no change is running; opens at or below
    /// <see cref="disengageRPM"/>.
    /// </summary>
    private void AutomaticClutch()
    {
        float clutchInput = carcontroller?.clutchInput ?? 0f;
        float handbrakeInput = carcontroller?.handbrakeInput ?? 0f;
        if ((rpm > engageRPM || engaging) && autoClutch && clutchInput == 0f && clutchPosition != 1f
            && handbrakeInput == 0f && ratio != 0f && !ChangingGear)
        {
            EngageClutch();
        }
        else
        {
            engaging = false;
        }

        if (rpm <= disengageRPM && !engaging && autoClutch) DisengageClutch();
    }

    /// <summary>
    /// The lock threshold of this step: follows the engine speed while the clutch slips with some engagement,
    /// otherwise grows back towards its limit; copied into the clutch.
    /// </summary>
    private void UpdateClutchThreshold()
    {
        if (!clutch.locked && clutchPosition != 0f)
        {
            float t = rpm / rpmFactor * MathF.Max(powerMultiplier, 1f);
            clutchThreshold = Math.Clamp(t, 0f, thresholdLimit);
        }
        else if (clutchThreshold < thresholdLimit)
        {
            clutchThreshold += StepTime * THRESHOLD_GROWTH;
        }

        clutch.threshold = clutchThreshold;
    }
}
