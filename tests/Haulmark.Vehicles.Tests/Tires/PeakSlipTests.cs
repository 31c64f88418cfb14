namespace Haulmark.Vehicles.Tests;

public class PeakSlipTests
{
    // The peak of each curve found independently by a fine double-precision-stepped search; the table sweeps in
    // steps of 0.01 (slip ratio) and 0.1° (slip angle), so the table must land within one step of it.
    [Theory]
    [InlineData("truck", WheelPos.FRONT_LEFT, 0)]
    [InlineData("truck", WheelPos.REAR_LEFT, 9)]
    [InlineData("standard", WheelPos.FRONT_RIGHT, 19)]
    [InlineData("sport", WheelPos.REAR_RIGHT, 4)]
    [InlineData("superSport", WheelPos.FRONT_LEFT, 14)]
    public void Table_entry_i_holds_the_peak_slips_at_i_plus_one_half_kN(string tires, WheelPos pos, int entry)
    {
        var wheel = new Wheel { wheelPos = pos };
        wheel.LoadTiresData(tires);
        float loadKn = (entry + 1) * 0.5f;

        (double ratio, double angle) = FinePeaks(wheel.a, wheel.b, loadKn);

        Assert.Equal(ratio, wheel.slipRatio_hat[entry], 0.0101);
        Assert.Equal(angle, wheel.slipAngle_hat[entry], 0.101);
        Assert.True(wheel.slipRatio_hat[entry] > 0f && wheel.slipAngle_hat[entry] > 0f);
    }

    [Fact]
    public void Resizing_keeps_entries_a_sweep_without_positive_force_does_not_touch()
    {
        var wheel = new Wheel { slipRatio_hat = [0.3f, 0.4f], m_gripMaterial = 0f };

        wheel.CalculateIdealSlipRatioIdealSlipAngle(4);

        // A zero grip makes every longitudinal force 0: nothing beats the start value, the old entries stay and the
        // new ones are 0.
        Assert.Equal(new[] { 0.3f, 0.4f, 0f, 0f }, wheel.slipRatio_hat);
        Assert.Equal(4, wheel.slipAngle_hat.Length);
    }

    [Fact]
    public void A_positive_grip_does_not_move_the_peaks()
    {
        var normal = new Wheel();
        normal.LoadTiresData("standard");
        var slippery = new Wheel { m_gripMaterial = 0.3f };
        slippery.LoadTiresData("standard");

        Assert.Equal(normal.slipRatio_hat, slippery.slipRatio_hat);
        Assert.Equal(normal.slipAngle_hat, slippery.slipAngle_hat);
    }

    // Hand-made tables: entry i is (i + 1) / 100 for the slip ratio and (i + 1) degrees for the slip angle.
    [Theory]
    [InlineData(0f, 0.01f, 1f)]
    [InlineData(400f, 0.01f, 1f)] // below 0.5 kN: entry 0
    [InlineData(500f, 0.01f, 1f)]
    [InlineData(750f, 0.015f, 1.5f)] // halfway between entries 0 and 1
    [InlineData(5250f, 0.105f, 10.5f)]
    [InlineData(9999f, 0.19998f, 19.998f)]
    [InlineData(10000f, 0.2f, 20f)] // from the last entry's load on: entry 19
    [InlineData(25000f, 0.2f, 20f)]
    public void Lookup_interpolates_between_the_load_entries(float load, float ratio, float angle)
    {
        var wheel = new Wheel { slipRatio_hat = new float[20], slipAngle_hat = new float[20] };
        for (int i = 0; i < 20; i++)
        {
            wheel.slipRatio_hat[i] = (i + 1) / 100f;
            wheel.slipAngle_hat[i] = i + 1;
        }

        wheel.LookupIdealSlipRatioIdealSlipAngle(load);

        Assert.Equal(ratio, wheel.idealSlipRatio, 4);
        Assert.Equal(angle, wheel.idealSlipAngle, 2);
    }

    [Fact]
    public void Lookup_without_tables_gives_no_peak_instead_of_failing()
    {
        var wheel = new Wheel();

        wheel.LookupIdealSlipRatioIdealSlipAngle(3000f);

        Assert.Equal(0f, wheel.idealSlipRatio);
        Assert.Equal(0f, wheel.idealSlipAngle);
    }

    private static (double Ratio, double Angle) FinePeaks(float[] a, float[] b, float loadKn)
    {
        double bestX = double.MinValue, ratio = 0, bestY = double.MinValue, angle = 0;
        for (int i = 0; i <= 400000; i++)
        {
            double s = -2.0 + i * 1e-5;
            float fx = MagicFormula.Longitudinal(b, loadKn, (float)s, 1f);
            if (fx > bestX)
            {
                bestX = fx;
                ratio = s;
            }

            double alpha = -20.0 + i * 1e-4;
            float fy = MagicFormula.Lateral(a, loadKn, (float)alpha, 1f);
            if (fy > bestY)
            {
                bestY = fy;
                angle = alpha;
            }
        }

        return (ratio, angle);
    }
}
