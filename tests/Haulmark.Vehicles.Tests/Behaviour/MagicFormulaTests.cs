namespace Haulmark.Vehicles.Tests;

public class MagicFormulaTests
{
    // Expected forces worked out independently in double precision from the curve definitions, e.g. B1 at 5 kN and
    // 5 % slip: C = 1.5, D = 5 × 2300 = 11500 N, B = (23.3 × 5 + 370) e^(−0.5) / (1.5 × 2300) = 0.08553,
    // E = 0.055 × 5 − 0.024 = 0.251, x = B × 100 × 0.05 = 0.4277, F = D sin(C atan(x + E (atan x − x))) ≈ 6480.7 N.
    [Theory]
    [InlineData("B1", 5f, 0f, 1f, 0.0)]
    [InlineData("B1", 5f, 0.05f, 1f, 6480.661517723792)]
    [InlineData("B1", 5f, -0.1f, 1f, -9850.7805964833)]
    [InlineData("B0", 3f, 0.1f, 0.8f, 4078.046021799634)]
    [InlineData("B0", 0.5f, 0.02f, 1f, 372.2205948795464)]
    [InlineData("B7", 4f, 0.2f, 1f, 6386.578059637288)] // no load dependence of the stiffness, E = −1
    [InlineData("B8", 8f, 1.0f, 1f, 7251.694178105376)] // far past the peak
    public void Longitudinal_force_matches_worked_values(string set, float loadKn, float slipRatio, float grip, double expected)
    {
        float force = MagicFormula.Longitudinal(TireSets.Get(set), loadKn, slipRatio, grip);

        Assert.Equal(expected, force, Tolerance(expected));
    }

    [Theory]
    [InlineData("A1", 5f, 0f, 1f, 16.35)] // the vertical shift alone: −0.29 × 5 + 17.8
    [InlineData("A1", 5f, 4f, 1f, 7279.286039007068)]
    [InlineData("A0", 2f, -6f, 1f, -2935.4857488803063)]
    [InlineData("A7", 6f, 10f, 1f, 10750.856067349016)] // no vertical shift in this set
    [InlineData("A8", 3.5f, 2f, 0.5f, 1393.777118648414)] // grip halves the curve but not the vertical shift
    [InlineData("A3", 1f, 15f, 1f, 1615.4091823101423)]
    public void Lateral_force_matches_worked_values(string set, float loadKn, float slipAngle, float grip, double expected)
    {
        float force = MagicFormula.Lateral(TireSets.Get(set), loadKn, slipAngle, grip);

        Assert.Equal(expected, force, Tolerance(expected));
    }

    // The peak of each curve is its D = z (c1 z + c2); at 5 kN the data sets give friction coefficients of 1.4 … 2.3.
    // A sweep like the one the peak-slip tables use must find that peak, which also pins c1 and c2 of every set.
    [Theory]
    [InlineData("B0", 1.55)]
    [InlineData("B1", 2.3)]
    [InlineData("B2", 1.7)]
    [InlineData("B3", 1.9)]
    [InlineData("B4", 1.64)]
    [InlineData("B5", 1.75)]
    [InlineData("B6", 1.425)]
    [InlineData("B7", 1.69)]
    [InlineData("B8", 1.525)]
    public void Longitudinal_peak_at_5_kN_gives_the_sets_friction_coefficient(string set, double mu)
    {
        float[] b = TireSets.Get(set);
        float peak = 0f;
        for (int i = 0; i <= 4000; i++)
        {
            peak = MathF.Max(peak, MagicFormula.Longitudinal(b, 5f, -2f + i * 0.001f, 1f));
        }

        Assert.Equal(mu, peak / 5000f, 0.002);
    }

    [Theory]
    [InlineData("A0", 1.4)]
    [InlineData("A1", 2.0)]
    [InlineData("A2", 1.8)]
    [InlineData("A3", 1.6)]
    [InlineData("A4", 1.8)]
    [InlineData("A5", 1.5)]
    [InlineData("A6", 1.665)]
    [InlineData("A7", 1.8)]
    [InlineData("A8", 1.615)]
    public void Lateral_peak_at_5_kN_gives_the_sets_friction_coefficient(string set, double mu)
    {
        float[] a = TireSets.Get(set);
        float verticalShift = a[12] * 5f + a[13];
        float peak = float.MinValue;
        for (int i = 0; i <= 4000; i++)
        {
            peak = MathF.Max(peak, MagicFormula.Lateral(a, 5f, -20f + i * 0.01f, 1f));
        }

        Assert.Equal(mu, (peak - verticalShift) / 5000f, 0.002);
    }

    [Fact]
    public void Lateral_force_at_zero_load_is_not_a_number_so_callers_must_guard()
    {
        Assert.True(float.IsNaN(MagicFormula.Lateral(TireData.A0, 0f, 5f, 1f)));
        Assert.Equal(0f, MagicFormula.Longitudinal(TireData.B0, 0f, 0.1f, 1f));
    }

    private static double Tolerance(double expected) => Math.Max(Math.Abs(expected) * 1e-4, 1e-3);
}
