namespace Haulmark.Vehicles.Tests;

public class SlipIntegrationTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void Mobile_target_advances_the_slip_ratio_by_one_Euler_step()
    {
        // No tread and no road speed: σ relaxes toward 0 at dampAbsRoadVelo / L1 per second; L1 = max(5 / 20, 1) = 1.
        Wheel wheel = NewWheel(TargetPlatform.Mobile, slipRes: 5);
        wheel.differentialSlipRatio = 0.2f;

        wheel.CalcForces(4000f, Dt);

        Assert.Equal(0.2 * (1 - Dt * 8.0 / 1.0), wheel.differentialSlipRatio, 6);
        Assert.Equal(-8f * 0.2f, wheel.deltaRatio1, 5);
        Assert.Equal(0f, wheel.deltaRatio2); // no further stages on this target
    }

    [Fact]
    public void Other_target_advances_the_slip_ratio_by_one_fourth_order_Runge_Kutta_step()
    {
        // Tread 12 × 0.34 = 4.08 m/s over a road at 10 m/s (faster than dampAbsRoadVelo), L1 = 20 / 5 = 4 m.
        // dσ/dt = (c − V σ) / L is linear, so the Runge–Kutta step equals the exact solution's Taylor series to x⁴.
        Wheel wheel = NewWheel(TargetPlatform.PCandMAC, slipRes: 20);
        wheel.angularVelocity = 12f;
        wheel.wheelRoadVelo = 10f;
        wheel.differentialSlipRatio = 0.05f;

        wheel.CalcForces(4000f, Dt);

        double v = 10, l = 4, target = (12 * 0.34 - 10) / v, x = v * Dt / l;
        double rk4 = target + (0.05 - target) * (1 - x + x * x / 2 - x * x * x / 6 + x * x * x * x / 24);
        Assert.Equal(rk4, wheel.differentialSlipRatio, 6);
        Assert.NotEqual(0f, wheel.deltaRatio4);
    }

    [Theory]
    [InlineData(TargetPlatform.Mobile, 5, 1f)] // L2 = max(2 × 5 / 20, 1)
    [InlineData(TargetPlatform.PCandMAC, 20, 8f)] // L2 = 2 × 20 / 5
    public void Slip_angle_state_uses_one_Euler_step_on_both_targets(TargetPlatform target, int slipRes, float l2)
    {
        Wheel wheel = NewWheel(target, slipRes);
        wheel.wheelRoadVeloLat = 1.5f;
        wheel.tanSlipAngle = 0.1f;

        wheel.CalcForces(4000f, Dt);

        double expected = 0.1 + Dt * (1.5 - 8 * 0.1) / l2;
        Assert.Equal(expected, wheel.tanSlipAngle, 6);
        Assert.Equal(-Math.Atan(expected) * 180 / Math.PI, wheel.slipAngle, 3); // moving to its right: negative
    }

    [Theory]
    [InlineData(5f, 1f, 1.5f)]
    [InlineData(-5f, 1f, -1.5f)]
    [InlineData(0.9f, 0.5f, 1.5f)] // σ / grip = 1.8
    [InlineData(0.3f, 0.5f, 0.6f)]
    [InlineData(0.3f, 0f, 1.5f)] // a zero grip: σ / 0 is infinite and clamps
    [InlineData(0f, 0f, 0f)] // 0 / 0 reads as no slip, never NaN
    public void Slip_ratio_stays_within_one_and_a_half(float sigma, float grip, float expected)
    {
        Wheel wheel = NewWheel(TargetPlatform.Mobile, 5);
        wheel.dampAbsRoadVelo = 0f; // σ keeps its value: nothing drives it
        wheel.differentialSlipRatio = sigma;
        wheel.m_gripMaterial = grip;

        wheel.CalcForces(4000f, Dt);

        Assert.Equal(expected, wheel.slipRatio, 5);
    }

    [Theory]
    [InlineData(71f, 1f, 1f, 1f + 0.4f + 36f / 1325f)]
    [InlineData(35f, 0.6f, 1.2f, 0.72f)] // at exactly 35 km/h the aid is off
    public void Arcade_mode_raises_the_grip_above_35_kmh(float kmh, float gripMaterial, float gripFactor, float expected)
    {
        Wheel wheel = NewWheel(TargetPlatform.PCandMAC, 20);
        wheel.cardynamics!.arcadeMode = true;
        wheel.cardynamics.velo = kmh / 3.6f;
        wheel.gripMaterial = gripMaterial;
        wheel.gripFactor = gripFactor;
        // Peak slip angle 5°, slip angle held at −2° (the state is at its equilibrium): |lateralSlip| = 0.4.
        Array.Fill(wheel.slipAngle_hat, 5f);
        wheel.tanSlipAngle = MathF.Tan(2f * MathF.PI / 180f);
        wheel.wheelRoadVeloLat = wheel.tanSlipAngle * 8f;

        wheel.CalcForces(4000f, Dt);

        Assert.Equal(-0.4f, wheel.lateralSlip, 4);
        Assert.Equal(expected, wheel.m_gripMaterial, 5);
    }

    [Fact]
    public void Zero_peak_slip_with_the_normalised_method_gives_no_force_rather_than_NaN()
    {
        Wheel wheel = NewWheel(TargetPlatform.PCandMAC, 20);
        Array.Clear(wheel.slipRatio_hat);
        Array.Clear(wheel.slipAngle_hat);
        wheel.differentialSlipRatio = 0.1f;
        wheel.tanSlipAngle = 0.1f;

        wheel.CalcForces(4000f, Dt);

        Assert.Equal(0f, wheel.Fx);
        Assert.Equal(0f, wheel.Fy);
    }

    [Fact]
    public void Normalised_method_reads_both_curves_at_the_same_fraction_of_their_peak()
    {
        Wheel wheel = NewWheel(TargetPlatform.PCandMAC, 20);
        wheel.dampAbsRoadVelo = 0f;
        wheel.differentialSlipRatio = 0.06f;
        wheel.LookupIdealSlipRatioIdealSlipAngle(4000f);
        float peakRatio = wheel.idealSlipRatio, peakAngle = wheel.idealSlipAngle;

        wheel.CalcForces(4000f, Dt);

        // Pure longitudinal slip: ρ = |κ / κ̂| and Fx is the pure curve at κ̂ ρ = κ.
        Assert.Equal(0.06f / peakRatio, wheel.longitudinalSlip, 4);
        Assert.Equal(wheel.CalcLongitudinalForce(4000f, 0.06f), wheel.Fx, 1);
        Assert.Equal(0f, wheel.Fy, 3);
        Assert.True(peakAngle > 0f);
    }

    [Fact]
    public void Pure_slip_method_caps_a_combined_slip_below_the_pure_resultant_and_guards_zero_load()
    {
        Wheel wheel = NewWheel(TargetPlatform.PCandMAC, 20);
        wheel.cardynamics!.beckman = false;
        wheel.dampAbsRoadVelo = 0f;
        wheel.differentialSlipRatio = 0.08f;
        wheel.tanSlipAngle = MathF.Tan(-4f * MathF.PI / 180f); // slip angle +4°

        wheel.CalcForces(4000f, Dt);

        float pureX = wheel.CalcLongitudinalForce(4000f, 0.08f), pureY = wheel.CalcLateralForce(4000f, 4f);
        float resultant = MathF.Sqrt(wheel.Fx * wheel.Fx + wheel.Fy * wheel.Fy);
        Assert.True(resultant < MathF.Sqrt(pureX * pureX + pureY * pureY) * 0.99f);
        Assert.Equal(pureX / pureY, wheel.Fx / wheel.Fy, 3); // scaled together

        wheel.CalcForces(0f, Dt); // the lateral curve is 0 / 0 at no load
        Assert.True(float.IsFinite(wheel.Fx) && float.IsFinite(wheel.Fy));
    }

    [Fact]
    public void Sub_step_count_not_yet_set_gives_a_unit_relaxation_length_not_NaN()
    {
        Wheel wheel = NewWheel(TargetPlatform.PCandMAC, 0);
        wheel.slipResFactor = 0f;
        wheel.differentialSlipRatio = 0.2f;

        wheel.CalcForces(4000f, Dt);

        Assert.True(float.IsFinite(wheel.differentialSlipRatio));
        Assert.True(float.IsFinite(wheel.slipRatio));
    }

    private static Wheel NewWheel(TargetPlatform target, int slipRes)
    {
        var wheel = new Wheel
        {
            cardynamics = new CarDynamics { targetPlatform = target },
            slipRes = slipRes,
            slipResFactor = target == TargetPlatform.Mobile ? 20f : 5f,
            dampAbsRoadVelo = 8f,
        };
        wheel.LoadTiresData("standard");
        return wheel;
    }
}
