using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Tire model of the wheel: loading a tire set, the peak-slip tables, the force curves and the slip integration.
public sealed partial class Wheel
{
    /// <summary>Entries of the peak-slip tables: one per 0.5 kN from 0.5 to 10 kN.</summary>
    internal const int PEAK_TABLE_SIZE = 20;

    /// <summary>Samples per sweep when a peak-slip table entry is built.</summary>
    internal const int PEAK_SWEEP_SAMPLES = 400;

    /// <summary>Largest slip ratio the tire model hands to the force curves (either sign).</summary>
    internal const float SLIP_RATIO_LIMIT = 1.5f;

    private const float RAD_TO_DEG = 57.29578f;

    private const float OneSixth = 1f / 6f;

    // Shared by the sub-steps of one physics step (PrepareSubSteps).
    private float perRelaxationLength1 = 1f;
    private float perRelaxationLength2 = 1f;
    private float perIdealSlipRatio;
    private float perIdealSlipAngle;

    private const float OneThird = 1f / 3f;

    /// <summary>
    /// Loads the tire set named <paramref name="tires"/> ("truck", "offroad", "competition", "touring", "sport",
    /// "superSport" or "standard") into <see cref="a"/> and <see cref="b"/> (front or rear arrays by
    /// <see cref="wheelPos"/>), logs the load, and rebuilds the peak-slip tables with 20 entries. An unknown name logs
    /// "Tire data not found. tires = " + name and keeps the coefficients.
    /// </summary>
    public void LoadTiresData(string tires)
    {
        bool front = IsFront;
        TireParameters p = tireParameters;
        float[]? lateral = null;
        float[]? longitudinal = null;
        switch (tires)
        {
            case "truck":
                lateral = front ? p.aFMonster : p.aRMonster;
                longitudinal = front ? p.bFMonster : p.bRMonster;
                break;
            case "offroad":
                lateral = front ? p.aFHaldro : p.aRHaldro;
                longitudinal = front ? p.bFHaldro : p.bRHaldro;
                break;
            case "competition":
                lateral = front ? p.aFSim : p.aRSim;
                longitudinal = front ? p.bFSim : p.bRSim;
                break;
            case "touring":
                lateral = front ? p.aFTouring : p.aRTouring;
                longitudinal = front ? p.bFTouring : p.bRTouring;
                break;
            case "sport":
                lateral = front ? p.aFSport : p.aRSport;
                longitudinal = front ? p.bFSport : p.bRSport;
                break;
            case "superSport":
                lateral = front ? p.aFRace : p.aRRace;
                longitudinal = front ? p.bFRace : p.bRRace;
                break;
        }

        if (lateral != null && longitudinal != null)
        {
            // Copy into the wheel's own arrays; only the leading values a curve reads are taken.
            if (a.Length < TireData.LATERAL_COUNT) a = new float[TireData.LATERAL_COUNT];
            if (b.Length < TireData.LONGITUDINAL_COUNT) b = new float[TireData.LONGITUDINAL_COUNT];
            Array.Copy(lateral, a, TireData.LATERAL_COUNT);
            Array.Copy(longitudinal, b, TireData.LONGITUDINAL_COUNT);
            Log.Info($"{VehicleNames.Of(wheelPos)} Tire data loaded: {tires}");
        }
        else if (tires == "standard")
        {
            Log.Info("Using defalut tires data");
        }
        else
        {
            Log.Error("Tire data not found. tires = " + tires);
        }

        CalculateIdealSlipRatioIdealSlipAngle(PEAK_TABLE_SIZE);
    }

    /// <summary>
    /// Resizes <see cref="slipRatio_hat"/> and <see cref="slipAngle_hat"/> to <paramref name="tablesize"/> entries
    /// (existing entries kept, new ones 0) and fills entry i for the load (i + 1) × 0.5 kN.
    /// </summary>
    public void CalculateIdealSlipRatioIdealSlipAngle(int tablesize)
    {
        if (tablesize < 0) tablesize = 0;
        Array.Resize(ref slipRatio_hat, tablesize);
        Array.Resize(ref slipAngle_hat, tablesize);
        for (int i = 0; i < tablesize; i++)
        {
            FindIdealSlipRatioIdealSlipAngle((i + 1) * 0.5f, i, PEAK_SWEEP_SAMPLES);
        }
    }

    /// <summary>
    /// Fills entry <paramref name="i"/> of both peak-slip tables for <paramref name="load"/> kN by sweeping the slip
    /// ratio over −2 … 2 and the slip angle over −20 … 20 degrees in <paramref name="iterations"/> samples each,
    /// keeping the slip of the largest positive force.
    /// </summary>
    public void FindIdealSlipRatioIdealSlipAngle(float load, int i, int iterations)
    {
        float fz = load * 1000f;

        // The sample values are accumulated by repeated single-precision addition, as the tables always were.
        float best = 0f;
        float step = 4f / iterations;
        float s = -2f;
        do
        {
            float f = CalcLongitudinalForce(fz, s);
            if (f > best)
            {
                best = f;
                slipRatio_hat[i] = s;
            }

            s += step;
        }
        while (s < 2f);

        best = 0f;
        step = 40f / iterations;
        s = -20f;
        do
        {
            float f = CalcLateralForce(fz, s);
            if (f > best)
            {
                best = f;
                slipAngle_hat[i] = s;
            }

            s += step;
        }
        while (s < 20f);
    }

    /// <summary>
    /// Sets <see cref="idealSlipRatio"/> and <see cref="idealSlipAngle"/> for the load <paramref name="load"/> in N,
    /// interpolating linearly between the table entries (entry 0 below 0.5 kN, the last entry at and above its load).
    /// </summary>
    public void LookupIdealSlipRatioIdealSlipAngle(float load)
    {
        int n = slipRatio_hat.Length;
        if (n == 0 || slipAngle_hat.Length < n)
        {
            // No tire loaded yet: no peak is known.
            idealSlipRatio = 0f;
            idealSlipAngle = 0f;
            return;
        }

        float z = load * 0.001f;
        if (z < 0.5f)
        {
            idealSlipRatio = slipRatio_hat[0];
            idealSlipAngle = slipAngle_hat[0];
        }
        else if (z >= n * 0.5f)
        {
            idealSlipRatio = slipRatio_hat[n - 1];
            idealSlipAngle = slipAngle_hat[n - 1];
        }
        else
        {
            int i = Math.Clamp((int)(2f * z) - 1, 0, n - 2);
            float t = (z - (i + 1) * 0.5f) * 2f;
            idealSlipRatio = (1f - t) * slipRatio_hat[i] + t * slipRatio_hat[i + 1];
            idealSlipAngle = (1f - t) * slipAngle_hat[i] + t * slipAngle_hat[i + 1];
        }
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
    public void CalcForces(float Fz) => CalcForces(Fz, Time.FixedDeltaTime);

    /// <summary><see cref="CalcForces(float)"/> with the physics step length <paramref name="dt"/> in s.</summary>
    internal void CalcForces(float Fz, float dt)
    {
        PrepareSubSteps(Fz, out TireCurve longitudinal, out TireCurve lateral);
        CalcForces(dt, longitudinal, lateral);
    }

    /// <summary>
    /// What every sub-step of one physics step shares, for the load <paramref name="Fz"/> (N) and the current
    /// <see cref="slipRes"/>: the peak slips (<see cref="idealSlipRatio"/>, <see cref="idealSlipAngle"/>), the two
    /// force curves' load terms, and the reciprocals of the relaxation lengths and peak slips (a division costs
    /// several multiplications, and the sub-steps would repeat each of them up to 20 times).
    /// </summary>
    internal void PrepareSubSteps(float Fz, out TireCurve longitudinal, out TireCurve lateral)
    {
        LookupIdealSlipRatioIdealSlipAngle(Fz);
        float z = Fz * 0.001f;
        longitudinal = MagicFormula.LongitudinalAt(b, z);
        lateral = MagicFormula.LateralAt(a, z);

        // Relaxation lengths, m (at least 1). Written so that a sub-step count not yet set gives 1, not NaN.
        float l1 = slipRes / slipResFactor;
        if (!(l1 > 1f)) l1 = 1f;
        float l2 = 2f * slipRes / slipResFactor;
        if (!(l2 > 1f)) l2 = 1f;
        perRelaxationLength1 = 1f / l1;
        perRelaxationLength2 = 1f / l2;
        // A peak slip of 0 gives an infinite reciprocal, and the normalised slips then become infinite or NaN just
        // as the quotients would.
        perIdealSlipRatio = 1f / idealSlipRatio;
        perIdealSlipAngle = 1f / idealSlipAngle;
    }

    /// <summary>
    /// The sub-step itself, on the two force curves at this step's load (<paramref name="longitudinal"/>,
    /// <paramref name="lateral"/>), after <see cref="PrepareSubSteps"/> for that load.
    /// </summary>
    internal void CalcForces(float dt, in TireCurve longitudinal, in TireCurve lateral)
    {
        CarDynamics car = Car;

        wheelTireVelo = angularVelocity * radius;
        absRoadVelo = MathF.Abs(wheelRoadVelo);
        float roadSpeed = MathF.Max(absRoadVelo, dampAbsRoadVelo);

        // dσ/dt = (tread speed − road speed − V σ) / L1
        float sigma = differentialSlipRatio;
        float drive = wheelTireVelo - wheelRoadVelo;
        float perL1 = perRelaxationLength1;
        float k1 = (drive - roadSpeed * sigma) * perL1;
        deltaRatio1 = k1;
        if (car.targetPlatform == TargetPlatform.Mobile)
        {
            sigma += dt * k1;
        }
        else
        {
            float k2 = (drive - roadSpeed * (sigma + dt * k1 * 0.5f)) * perL1;
            float k3 = (drive - roadSpeed * (sigma + dt * k2 * 0.5f)) * perL1;
            float k4 = (drive - roadSpeed * (sigma + dt * k3)) * perL1;
            deltaRatio2 = k2;
            deltaRatio3 = k3;
            deltaRatio4 = k4;
            sigma += dt * ((k1 + k4) * OneSixth + (k2 + k3) * OneThird);
        }

        differentialSlipRatio = sigma;
        slipRatio = ClampSlipRatio(sigma / m_gripMaterial);

        // d(tan α)/dt = (lateral road speed − V tan α) / L2, explicit Euler on both targets.
        float kAngle = (wheelRoadVeloLat - roadSpeed * tanSlipAngle) * perRelaxationLength2;
        deltaAngle1 = kAngle;
        tanSlipAngle += dt * kAngle;
        slipAngle = -TireMath.Atan(tanSlipAngle) * RAD_TO_DEG / m_gripMaterial;

        longitudinalSlip = slipRatio * perIdealSlipRatio;
        lateralSlip = slipAngle * perIdealSlipAngle;

        float kmh = car.velo * 3.6f;
        if (car.arcadeMode && kmh > 35f)
        {
            m_gripMaterial = gripFactor * (gripMaterial + MathF.Min(MathF.Abs(lateralSlip), 1f) + (MathF.Abs(kmh) - 35f) / 1325f);
        }
        else
        {
            m_gripMaterial = gripMaterial * gripFactor;
        }

        if (car.beckman)
        {
            // Normalised combined slip: both curves are read at the same fraction of their peak.
            float rho = MathF.Sqrt(longitudinalSlip * longitudinalSlip + lateralSlip * lateralSlip);
            rho = MathF.Max(rho, 0.0001f);
            Fx = MagicFormula.Longitudinal(longitudinal, idealSlipRatio * rho, m_gripMaterial) * longitudinalSlip / rho;
            Fy = MagicFormula.Lateral(lateral, idealSlipAngle * rho, m_gripMaterial) * lateralSlip / rho;
        }
        else
        {
            Fx = MagicFormula.Longitudinal(longitudinal, slipRatio, m_gripMaterial);
            Fy = MagicFormula.Lateral(lateral, slipAngle, m_gripMaterial);

            // Combined limit: the pure-slip resultant may not exceed the force of the combined slip.
            float w = MathF.Abs(Fx) / (MathF.Abs(Fy) + MathF.Abs(Fx));
            float d = slipRatio + (slipRatio < 0f ? -1f : 1f);
            float sx = slipRatio / d;
            float sy = MathF.Tan(slipAngle * MathF.PI / 180f) / d;
            float rho = MathF.Sqrt(sx * sx + sy * sy);
            float f1 = MagicFormula.Longitudinal(longitudinal, rho / (1f - rho), m_gripMaterial);
            float f2 = MagicFormula.Lateral(lateral, MathF.Atan(d * rho) * RAD_TO_DEG, m_gripMaterial);
            float limit = MathF.Abs(w * f1) + MathF.Abs((1f - w) * f2);
            float resultant = MathF.Sqrt(Fx * Fx + Fy * Fy);
            if (resultant > limit)
            {
                float k = limit / resultant;
                Fx *= k;
                Fy *= k;
            }
        }

        if (!float.IsFinite(Fx)) Fx = 0f;
        if (!float.IsFinite(Fy)) Fy = 0f;
    }

    /// <summary>
    /// <paramref name="value"/> held within ±<see cref="SLIP_RATIO_LIMIT"/>; not-a-number (a zero grip) reads as no
    /// slip so that it cannot reach the drivetrain and the driving aids.
    /// </summary>
    internal static float ClampSlipRatio(float value)
    {
        if (value > SLIP_RATIO_LIMIT) return SLIP_RATIO_LIMIT;
        if (value < -SLIP_RATIO_LIMIT) return -SLIP_RATIO_LIMIT;
        return float.IsNaN(value) ? 0f : value;
    }
}
