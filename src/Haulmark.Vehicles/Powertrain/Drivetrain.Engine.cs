namespace Haulmark.Vehicles;

// Engine torque, friction and power, the start-time scans and the idle throttle.
public sealed partial class Drivetrain
{
    /// <summary>
    /// Gross full-throttle torque at <paramref name="RPM"/> times <paramref name="factor"/>, N·m: the torque-curve
    /// table when <see cref="loadExternalTorqueData"/> is set, else the built-in model.
    /// </summary>
    public float CalcEngineTorque(float factor, float RPM)
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Built-in torque model at <paramref name="RPM"/> times <paramref name="factor"/>, N·m: a petrol or diesel
    /// quadratic in engine speed scaled by the rated power at the rated speed, faded above it without rev limiter.
    /// </summary>
    public float CalcEngineTorqueInt(float factor, float RPM)
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Engine friction torque at <paramref name="rpm"/>, N·m: the torque at rated power × <paramref name="factor"/> ×
    /// <see cref="engineFrictionFactor"/> × (0.9 × rpm / <see cref="maxRPM"/> + 0.1).
    /// </summary>
    public float CalcEngineFrictionTorque(float factor, float rpm)
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>Power at <paramref name="rpm"/>, CV; net of friction when <paramref name="total"/> is true.</summary>
    public float CalcEnginePower(float rpm, bool total, float factor)
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>Sets <see cref="engineAngularVelo"/> to 1.5 × <see cref="minRPM"/> in rad/s.</summary>
    public void StartEngine()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Scans the net power from <see cref="minRPM"/> to <see cref="maxRPM"/> in 1 rpm steps and moves
    /// <see cref="maxPowerRPM"/> to the end of the last rising stretch, setting <see cref="maxPowerNet"/>.
    /// </summary>
    public void CalcEnginePowerMax()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Same scan on the net torque, recording <see cref="maxTorqueRPM"/> and <see cref="maxTorqueNet"/>; then
    /// <see cref="maxTorque"/> = the gross torque there.
    /// </summary>
    public void CalcengineMaxTorque()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Finds the smallest throttle (in steps of 0.0001, at most 1) whose torque at <see cref="minRPM"/> covers the
    /// friction there; stores it in <see cref="idlethrottle"/> and <see cref="idlethrottleMinRPMDown"/>.
    /// </summary>
    public void CalcIdleThrottle()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }
}
