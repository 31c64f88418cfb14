namespace Haulmark.Vehicles.Tests;

public class TireSizingTests
{
    [Theory]
    // load factor, load (kN), slip ratio, slip angle (degrees)
    [InlineData(4f, 25f, 0.05f, 2f)]
    [InlineData(4f, 6f, -0.3f, -8f)]
    [InlineData(8f, 34f, 0.12f, 0.5f)]
    [InlineData(2.5f, 0.5f, 1.2f, 15f)]
    public void A_tire_sized_for_k_times_the_load_gives_k_times_the_force_at_k_times_the_load(float k, float load, float slipRatio, float slipAngle)
    {
        float[] a = TireSizing.Lateral(TireData.A1, k);
        float[] b = TireSizing.Longitudinal(TireData.B1, k);

        float fx = MagicFormula.Longitudinal(b, load, slipRatio, 0.45f);
        float fy = MagicFormula.Lateral(a, load, slipAngle, 0.45f);

        Assert.Equal(k * MagicFormula.Longitudinal(TireData.B1, load / k, slipRatio, 0.45f), fx, MathF.Abs(fx) * 1e-4f + 1e-3f);
        Assert.Equal(k * MagicFormula.Lateral(TireData.A1, load / k, slipAngle, 0.45f), fy, MathF.Abs(fy) * 1e-4f + 1e-3f);
        Assert.Equal(TireData.LATERAL_COUNT, a.Length);
        Assert.Equal(TireData.LONGITUDINAL_COUNT, b.Length);
    }

    [Fact]
    public void At_truck_wheel_loads_the_twin_tired_rear_axle_is_stiffer_per_newton_than_the_single_front()
    {
        // A loaded dump truck: 25 kN on each front wheel, 34 kN on each twin-tired rear wheel. The plain "truck" data
        // is stiffest per newton near 8.7 kN and would give the heavier rear less grip per newton than the front.
        static float StiffnessPerNewton(ReadOnlySpan<float> a, float kN) => MagicFormula.Lateral(a, kN, 0.1f, 1f) / (kN * 1000f);

        Assert.True(StiffnessPerNewton(TireData.A1, 34f) < StiffnessPerNewton(TireData.A1, 25f));
        Assert.True(StiffnessPerNewton(TireSizing.Lateral(TireData.A1, 8f), 34f) > StiffnessPerNewton(TireSizing.Lateral(TireData.A1, 4f), 25f));
    }

    [Fact]
    public void A_load_factor_of_one_keeps_the_data()
    {
        Assert.Equal(TireData.A1.ToArray(), TireSizing.Lateral(TireData.A1, 1f));
        Assert.Equal(TireData.B1.ToArray(), TireSizing.Longitudinal(TireData.B1, 1f));
    }
}
