namespace Haulmark.Vehicles;

// Engine torque, friction and power, the start-time scans and the idle throttle.
public sealed partial class Drivetrain
{
    /// <summary>Diesel shape of the built-in model: share of the constant term, P/ω₁.</summary>
    private const float DIESEL_C1 = 0.87f;

    /// <summary>Diesel shape of the built-in model: share of the linear term, P/ω₁².</summary>
    private const float DIESEL_C2 = 1.13f;

    /// <summary>Torque lost per rpm above the rated speed without rev limiter, 1/rpm.</summary>
    private const float OVER_REV_FADE = 0.001f;

    /// <summary>Step of the idle-throttle search.</summary>
    private const float IDLE_THROTTLE_STEP = 0.0001f;

    /// <summary>Number of idle-throttle steps from 0 to full throttle.</summary>
    private const int IDLE_THROTTLE_STEPS = 10000;

    /// <summary>Engine speed band above idle in which the idle throttle works, rpm.</summary>
    private const float IDLE_BAND_RPM = 500f;

    /// <summary>
    /// Gross full-throttle torque at <paramref name="RPM"/> times <paramref name="factor"/>, N·m: the torque-curve
    /// table when <see cref="loadExternalTorqueData"/> is set, else the built-in model.
    /// </summary>
    public float CalcEngineTorque(float factor, float RPM) =>
        loadExternalTorqueData ? CalcEngineTorqueExt(factor, RPM) : CalcEngineTorqueInt(factor, RPM);

    /// <summary>
    /// Built-in torque model at <paramref name="RPM"/> times <paramref name="factor"/>, N·m: a petrol or diesel
    /// quadratic in engine speed scaled by the rated power at the rated speed, faded above it without rev limiter.
    /// Before the rated figures are derived at start (rated speed 0) it gives 0.
    /// </summary>
    public float CalcEngineTorqueInt(float factor, float RPM)
    {
        float p = maxPowerKW;
        float w1 = maxPowerAngVel;
        if (!(w1 > 0f)) return 0f;

        float w = RPM * RPM2angularVelo;
        float c1, c2;
        switch (engine)
        {
            case Engine.Petrol:
                c1 = p / w1;
                c2 = p / (w1 * w1);
                break;
            case Engine.Diesel:
                c1 = DIESEL_C1 * p / w1;
                c2 = DIESEL_C2 * p / (w1 * w1);
                break;
            default:
                c1 = 0f;
                c2 = 0f;
                break;
        }

        float c3 = p / (w1 * w1 * w1);

        // T = c1 + c2·ω − c3·ω², kN·m; the power T·ω peaks at ω₁ with P for both shapes.
        float t = c1 + c2 * w - c3 * w * w;
        if (RPM > maxPowerRPM && !revLimiter)
        {
            t *= 1f - OVER_REV_FADE * (RPM - maxPowerRPM);
            if (t < 0f) t = 0f;
        }

        return t * 1000f * factor;
    }

    /// <summary>
    /// Engine friction torque at <paramref name="rpm"/>, N·m: the torque at rated power × <paramref name="factor"/> ×
    /// <see cref="engineFrictionFactor"/> × (0.9 × rpm / <see cref="maxRPM"/> + 0.1).
    /// </summary>
    public float CalcEngineFrictionTorque(float factor, float rpm) =>
        maxPowerEngineTorque * factor * engineFrictionFactor * (0.9f * rpm / maxRPM + 0.1f);

    /// <summary>Power at <paramref name="rpm"/>, CV; net of friction when <paramref name="total"/> is true.</summary>
    public float CalcEnginePower(float rpm, bool total, float factor)
    {
        float t = CalcEngineTorque(factor, rpm);
        if (total) t -= CalcEngineFrictionTorque(factor, rpm);
        return KW2CV * t * rpm * RPM2angularVelo / 1000f;
    }

    /// <summary>Sets <see cref="engineAngularVelo"/> to 1.5 × <see cref="minRPM"/> in rad/s.</summary>
    public void StartEngine() => engineAngularVelo = 1.5f * minRPM * RPM2angularVelo;

    /// <summary>
    /// Scans the net power from <see cref="minRPM"/> to <see cref="maxRPM"/> in 1 rpm steps and moves
    /// <see cref="maxPowerRPM"/> to the end of the last rising stretch, setting <see cref="maxPowerNet"/>.
    /// </summary>
    public void CalcEnginePowerMax()
    {
        // Counted in whole rpm so that the scan ends even where a float would no longer step by 1.
        float previous = CalcEnginePower(minRPM, true, 1f);
        for (int i = 0; minRPM + i < maxRPM; i++)
        {
            float n = minRPM + i;
            float next = CalcEnginePower(n + 1f, true, 1f);
            if (next > previous)
            {
                maxPowerRPM = n + 1f;
                maxPowerNet = next;
            }

            previous = next;
        }
    }

    /// <summary>
    /// Same scan on the net torque, recording <see cref="maxTorqueRPM"/> and <see cref="maxTorqueNet"/>; then
    /// <see cref="maxTorque"/> = the gross torque there.
    /// </summary>
    public void CalcengineMaxTorque()
    {
        float previous = NetTorqueAtFullThrottle(minRPM);
        for (int i = 0; minRPM + i < maxRPM; i++)
        {
            float n = minRPM + i;
            float next = NetTorqueAtFullThrottle(n + 1f);
            if (next > previous)
            {
                maxTorqueRPM = n + 1f;
                maxTorqueNet = next;
            }

            previous = next;
        }

        maxTorque = CalcEngineTorque(1f, maxTorqueRPM);
    }

    private float NetTorqueAtFullThrottle(float n) => CalcEngineTorque(1f, n) - CalcEngineFrictionTorque(1f, n);

    /// <summary>
    /// Finds the smallest throttle (in steps of 0.0001, at most 1) whose torque at <see cref="minRPM"/> covers the
    /// friction there; stores it in <see cref="idlethrottle"/> and <see cref="idlethrottleMinRPMDown"/>.
    /// </summary>
    public void CalcIdleThrottle()
    {
        // Counted in whole steps so that 10 000 additions cannot drift past 1.
        float t = CalcEngineTorque(powerMultiplier, minRPM);
        float friction = CalcEngineFrictionTorque(powerMultiplier, minRPM);
        int steps = 0;
        idlethrottle = 0f;
        while (!(t * idlethrottle >= friction) && steps < IDLE_THROTTLE_STEPS)
        {
            steps++;
            idlethrottle = steps == IDLE_THROTTLE_STEPS ? 1f : steps * IDLE_THROTTLE_STEP;
        }

        idlethrottleMinRPMDown = idlethrottle;
    }

    /// <summary>Idle throttle of this step: rising linearly from 0 at <see cref="minRPM"/> + 500 to the idle need at <see cref="minRPM"/>.</summary>
    private void UpdateIdleThrottle()
    {
        float band = minRPM + IDLE_BAND_RPM;
        idlethrottle = rpm <= band ? (band - rpm) / IDLE_BAND_RPM * idlethrottleMinRPMDown : 0f;
    }

    /// <summary>Engine inertia of this step: a straight line from <see cref="engineInertiaMax"/> at idle to <see cref="engineInertiaMin"/> at <see cref="maxRPM"/>.</summary>
    private void UpdateEngineInertia()
    {
        engineInertia = engineInertiaMax * (rpm - maxRPM) / (minRPM - maxRPM)
            - engineInertiaMin * (rpm - minRPM) / (minRPM - maxRPM);
        if (powerMultiplier < 1f) engineInertia *= powerMultiplier;
    }
}
