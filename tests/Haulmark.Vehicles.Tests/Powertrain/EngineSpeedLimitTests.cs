/*
 * Checks how the drivetrain keeps the engine between idle and top speed: by cutting the throttle
 * for a set time and by holding back driven wheels that would overspeed the engine. The cut passes
 * between components: the drivetrain sets maxThrottle, and Pedals limits the forward throttle to
 * it on its own turn in the step. Tests that choose a gear or a clutch position first turn the
 * automatic functions off, so that the step does not replace them.
 */
namespace Haulmark.Vehicles.Tests.Powertrain;

public class EngineSpeedLimitTests
{
    // A cut starts at the end of the step in which the engine reaches maxRPM; the next steps hold maxThrottle at 0 and
    // add the step (0.02 s) to the timer until it reaches revLimiterTime.
    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.07f, 3)]
    [InlineData(0.15f, 7)]
    public void Reaching_the_top_speed_cuts_the_throttle_for_the_limiter_time(float revLimiterTime, int cutSteps)
    {
        using var rig = new DrivetrainRig(d => d.revLimiterTime = revLimiterTime).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        rig.Pedals.throttle = 1f;

        // Waits at most 500 steps, 10 s, for the cut to start.
        int guard = 0;
        while (!d.startTimer && guard++ < 500) rig.Step();
        Assert.Equal(d.maxRPM, d.rpm, 0.5);

        int zeros = 0;
        while (true)
        {
            rig.Step();
            // The step whose added time reaches the limit already lifts the cut and is not
            // counted: with 0.05 s the timer reads 0.02 and 0.04 in two cut steps, then 0.06 ends
            // it.
            if (d.maxThrottle != 0f) break;
            zeros++;
        }

        Assert.Equal(cutSteps, zeros);
        Assert.Equal(0f, d.timer);
    }

    [Fact]
    public void Engine_speed_never_leaves_idle_to_top_speed_with_or_without_limiter()
    {
        foreach (bool limiter in new[] { true, false })
        {
            using var rig = new DrivetrainRig(d => d.revLimiter = limiter, road: true).Started();
            Drivetrain d = rig.Drivetrain;
            d.automatic = true;
            float low = float.MaxValue, high = 0f;
            for (int i = 0; i < 1500; i++)
            {
                // Six seconds of full throttle and two of none, repeated over 30 s, push the
                // engine towards both limits.
                rig.Pedals.throttle = i % 400 < 300 ? 1f : 0f;
                rig.Step();
                low = MathF.Min(low, d.rpm);
                high = MathF.Max(high, d.rpm);
                if (!limiter) Assert.Equal(1f, d.maxThrottle);
            }

            Assert.True(low >= d.minRPM - 0.01f, $"{low} rpm");
            Assert.True(high <= d.maxRPM + 0.01f, $"{high} rpm");
        }
    }

    [Fact]
    public void Driven_wheels_spinning_past_the_limit_of_the_gear_are_held_at_it()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.autoClutch = false;
        d.gear = d.first;
        d.clutchPosition = 1f;
        // 60 rad/s through the first gear would turn the engine at about 9280 rpm.
        rig.SpinDrivenWheels(60f);
        rig.FrontLeft.angularVelocity = 60f;

        rig.Step();

        // 6000 rpm / (6.09 × 2.66 × 9.549296) = 38.79 rad/s.
        float cap = 6000f / (6.09f * 2.66f * 9.549296f);
        Assert.All(d.poweredWheels, w => Assert.Equal(cap, w.angularVelocity, 1e-3));
        // The front wheels are not driven by default, so the limit leaves them alone.
        Assert.Equal(60f, rig.FrontLeft.angularVelocity);
        Assert.True(d.startTimer);
    }

    [Fact]
    public void Reversing_wheels_are_held_at_the_limit_of_the_reverse_gear()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.autoClutch = false;
        d.gear = d.firstReverse;
        d.clutchPosition = 1f;
        rig.SpinDrivenWheels(-60f);

        rig.Step();

        // The reverse ratio is negative, so backward wheel spin turns the engine forwards and the
        // limit has the same size with the opposite sign.
        float cap = -6000f / (6.09f * 2.66f * 9.549296f);
        Assert.All(d.poweredWheels, w => Assert.Equal(cap, w.angularVelocity, 1e-3));
    }
}
