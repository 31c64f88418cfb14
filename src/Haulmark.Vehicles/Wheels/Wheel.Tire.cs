namespace Haulmark.Vehicles;

// Tire model of the wheel: loading a tire set, the peak-slip tables, the force curves and the slip integration.
public sealed partial class Wheel
{
    /// <summary>
    /// Loads the tire set named <paramref name="tires"/> ("truck", "offroad", "competition", "touring", "sport",
    /// "superSport" or "standard") into <see cref="a"/> and <see cref="b"/> (front or rear arrays by
    /// <see cref="wheelPos"/>), logs the load, and rebuilds the peak-slip tables with 20 entries. An unknown name logs
    /// "Tire data not found. tires = " + name and keeps the coefficients.
    /// </summary>
    public void LoadTiresData(string tires)
    {
        // filled in by the tire model work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Resizes <see cref="slipRatio_hat"/> and <see cref="slipAngle_hat"/> to <paramref name="tablesize"/> entries
    /// (existing entries kept, new ones 0) and fills entry i for the load (i + 1) × 0.5 kN.
    /// </summary>
    public void CalculateIdealSlipRatioIdealSlipAngle(int tablesize)
    {
        // filled in by the tire model work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Fills entry <paramref name="i"/> of both peak-slip tables for <paramref name="load"/> kN by sweeping the slip
    /// ratio over −2 … 2 and the slip angle over −20 … 20 degrees in <paramref name="iterations"/> samples each,
    /// keeping the slip of the largest positive force.
    /// </summary>
    public void FindIdealSlipRatioIdealSlipAngle(float load, int i, int iterations)
    {
        // filled in by the tire model work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Sets <see cref="idealSlipRatio"/> and <see cref="idealSlipAngle"/> for the load <paramref name="load"/> in N,
    /// interpolating linearly between the table entries (entry 0 below 0.5 kN, the last entry at and above its load).
    /// </summary>
    public void LookupIdealSlipRatioIdealSlipAngle(float load)
    {
        // filled in by the tire model work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Pure-slip longitudinal force, N, for the load <paramref name="Fz"/> in N and the dimensionless
    /// <paramref name="slipRatio"/>, on the wheel's <see cref="b"/> coefficients scaled by <see cref="m_gripMaterial"/>.
    /// </summary>
    public float CalcLongitudinalForce(float Fz, float slipRatio) =>
        MagicFormula.Longitudinal(b, Fz * 0.001f, slipRatio, m_gripMaterial);

    /// <summary>
    /// Pure-slip lateral force, N, for the load <paramref name="Fz"/> in N and <paramref name="slipAngle"/> in
    /// degrees, on the wheel's <see cref="a"/> coefficients scaled by <see cref="m_gripMaterial"/> (the vertical
    /// shift unscaled).
    /// </summary>
    public float CalcLateralForce(float Fz, float slipAngle) =>
        MagicFormula.Lateral(a, Fz * 0.001f, slipAngle, m_gripMaterial);

    /// <summary>
    /// One tire sub-step with the load <paramref name="Fz"/> in N: looks up the peak slips, advances the slip-ratio
    /// state (Runge–Kutta, or Euler on the <see cref="TargetPlatform.Mobile"/> target) and the slip-angle state
    /// (Euler), updates the slips, the effective grip and <see cref="Fx"/> / <see cref="Fy"/> by the body's combined-slip
    /// method, and zeroes a force that is infinite or not a number.
    /// </summary>
    public void CalcForces(float Fz)
    {
        // filled in by the tire model work
        throw new NotImplementedException();
    }
}
