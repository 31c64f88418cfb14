using Haulmark.Sim;

namespace Haulmark.Tests.Sim;

/// <summary>The figure formulas on small synthetic sample arrays whose answers are known in closed form.</summary>
public sealed class SimFormulaTests
{
    private const float Dt = 0.02f;

    private static float[] Samples(float seconds, Func<float, float> f)
    {
        var a = new float[(int)MathF.Round(seconds / Dt)];
        for (int i = 0; i < a.Length; i++) a[i] = f(i * Dt);
        return a;
    }

    /// <summary>Speed traces (m/s) and whether the top-speed test calls them finished.</summary>
    public static TheoryData<string, float[], bool> SpeedTraces => new()
    {
        { "still climbing steadily", Samples(40f, t => 10f + 0.2f * t), false },
        { "flat for 15 s", Samples(15f, _ => 25f), true },
        { "flat, but no longer than the window", Samples(10f, _ => 25f), false },
        { "bouncing 0.1 km/h on the rev limiter", Samples(30f, t => 7.3f + 0.014f * MathF.Sin(20f * t)), true },
        // A gear change 8 s ago dropped 2 km/h and the speed is climbing back to where it was: not the end yet.
        { "climbing back after a gear change", Samples(30f, t => t < 22f ? 50f : 50f - 0.55f + 0.08f * (t - 22f)), false },
        // Falling slowly in top gear after the last change: it will not get faster.
        { "falling slowly", Samples(30f, t => 50f - 0.01f * t), true },
    };

    [Theory]
    [MemberData(nameof(SpeedTraces))]
    public void TheTopSpeedTestEndsOnlyWhenTheSpeedHasStoppedRising(string trace, float[] speeds, bool reached)
    {
        Assert.True(SimFigures.TopSpeedReached(speeds, Dt) == reached, trace);
    }

    [Fact]
    public void TheTopSpeedTestEndsAnExponentialApproachWhenTenSecondsGainLessThanHalfAKilometrePerHour()
    {
        // v = 30 (1 − e^(−t/20)); the gain over the last 10 s is 30 e^(−t/20) (e^(10/20) − 1) < 0.5/3.6 from t ≈ 98.8 s.
        const float vmax = 30f, tau = 20f;
        float expected = tau * MathF.Log(vmax * (MathF.Exp(10f / tau) - 1f) / (0.5f / 3.6f));
        var speeds = Samples(150f, t => vmax * (1f - MathF.Exp(-t / tau)));
        int first = 0;
        while (first < speeds.Length && !SimFigures.TopSpeedReached(speeds.AsSpan(0, first + 1), Dt)) first++;

        Assert.Equal(expected, first * Dt, 0.1f);
    }

    [Fact]
    public void SettleTimeIsWhenADecayingYawRateLastLeavesTheBandAroundItsFinalValue()
    {
        // 0.3 e^(−t/τ) + 0.02 leaves the 0.01 band around 0.02 for good at τ ln 30.
        const float tau = 0.8f;
        var yaw = Samples(12f, t => 0.3f * MathF.Exp(-t / tau) + 0.02f);

        double? settle = SimFigures.SettleTimeOf(yaw, Dt, 0.01f, 1f);

        Assert.NotNull(settle);
        Assert.Equal(tau * Math.Log(30), settle!.Value, 0.03);
        Assert.Equal(0.0, SimFigures.SettleTimeOf(Samples(5f, _ => 0.004f), Dt, 0.01f, 1f));
    }

    [Fact]
    public void AYawRateStillSwingingAtTheEndHasNoSettleTime()
    {
        var weave = Samples(12f, t => 0.05f * MathF.Sin(2f * MathF.PI * 0.4f * t));

        Assert.Null(SimFigures.SettleTimeOf(weave, Dt, 0.01f, 1f));
    }

    [Theory]
    // Rolling resistance alone: v = v0 − Crr g t.
    [InlineData(20.0, 0.0, 0.02, 20.0 - 0.02 * 9.81 * 30)]
    // Drag alone: dv/dt = −k v², v = v0 / (1 + k v0 t) with k = ½ ρ CxA / m = 0.5 × 1.2 × 1.5 / 2000.
    [InlineData(30.0, 1.5, 0.0, 30.0 / (1 + 0.5 * 1.2 * 1.5 / 2000 * 30 * 30))]
    // Stops at rest, never runs backwards.
    [InlineData(3.0, 0.0, 0.05, 0.0)]
    public void TheCoastExpectationIntegratesDragAndRollingResistance(double v0, double dragArea, double rolling, double expected)
    {
        double v = SimFigures.ExpectedCoastSpeed(v0, 30, 2000, dragArea, 1.2, rolling);

        Assert.Equal(expected, v, 1e-4);
    }

    /// <summary>
    /// A vehicle turning left on a path of radius <paramref name="radius"/>(t) m at <paramref name="speed"/>(t) m/s,
    /// its front wheels at <paramref name="steer"/>(t, v, R) degrees (magnitude).
    /// </summary>
    private static TelemetrySample[] Drive(float seconds, Func<float, float> speed, Func<float, float> radius, Func<float, float, float, float> steer)
    {
        var run = new TelemetrySample[(int)MathF.Round(seconds / Dt)];
        float heading = 0f;
        for (int i = 0; i < run.Length; i++)
        {
            float t = i * Dt, v = speed(t), r = radius(t);
            run[i] = new TelemetrySample { Time = t, Speed = v, TravelHeading = heading, SteerAngle = -steer(t, v, r) };
            heading -= v / r * Dt;
            if (heading < -MathF.PI) heading += 2f * MathF.PI;
        }
        return run;
    }

    /// <summary>The Ackermann angle plus <paramref name="gradient"/> degrees per g of lateral acceleration.</summary>
    private static float Steady(float wheelbase, float gradient, float v, float r) =>
        wheelbase / r * 180f / MathF.PI + gradient * v * v / r / SimFigures.G;

    [Theory]
    [InlineData(2.0f)]
    [InlineData(-1.5f)]
    public void TheUndersteerGradientIsTheSlopeOfSteeringBeyondAckermannAgainstLateralG(float gradient)
    {
        var run = Drive(90f, t => 5f + 0.1f * t, _ => 60f, (_, v, r) => Steady(4.2f, gradient, v, r));

        double? k = SimFigures.UndersteerGradientOf(run, Dt, 4.2f, 60f);

        Assert.NotNull(k);
        Assert.Equal(gradient, k!.Value, 0.05);
    }

    [Fact]
    public void WindowsOffTheCircleAndPastThePeakStayOutOfTheUndersteerFit()
    {
        // 5 s running wide (80 m) with the steering wound on, and after 60 s sliding at the limit: the speed and the
        // lateral acceleration fall while the steering grows. Either, fitted, would bend the slope far from 1.
        var run = Drive(80f,
            t => t < 60f ? 5f + 0.1f * t : 10.5f - 0.1f * (t - 60f),
            t => t is >= 30f and < 35f ? 80f : 60f,
            (t, v, r) => t is >= 30f and < 35f ? 20f : t >= 60f ? 25f : Steady(3.2f, 1f, v, r));

        double? k = SimFigures.UndersteerGradientOf(run, Dt, 3.2f, 60f);

        Assert.NotNull(k);
        Assert.Equal(1.0, k!.Value, 0.05);
        // A narrow band of lateral acceleration (under 0.1 g wide) gives no gradient at all.
        Assert.Null(SimFigures.UndersteerGradientOf(Drive(30f, t => 6f + 0.02f * t, _ => 60f, (_, v, r) => Steady(3.2f, 1f, v, r)), Dt, 3.2f, 60f));
    }
}
