/*
 * Checks how CarController turns pedal, clutch, handbrake and steering inputs into the values that
 * the wheels and the drivetrain receive. Some tests call Step on a started VehicleRig and follow
 * the state it keeps from step to step; others call the static helpers, which take the old value
 * and return the new one. A smoothed pedal moves by step length divided by rise or fall time, and
 * the expected numbers follow from that.
 */
namespace Haulmark.Vehicles.Tests.Input;

public class InputSmoothingTests
{
    private const float H = VehicleRig.Step;

    [Theory]
    // pedal held from rest: steps until full, with the default rise times (throttle 0.1 s, brake 0.5 s)
    [InlineData(false, 5)]
    [InlineData(true, 25)]
    public void A_held_pedal_reaches_full_travel_in_its_rise_time(bool brakePedal, int steps)
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        if (brakePedal) c.brakeInput = 1f;
        else c.throttleInput = 1f;

        // One step short of the count the value must still be below 1: 4 × 0.2 = 0.8 for the
        // throttle, 24 × 0.04 = 0.96 for the brake.
        for (int i = 0; i < steps - 1; i++) c.Step(H, onGround: true);
        Assert.True((brakePedal ? c.brake : c.throttle) < 1f);

        c.Step(H, onGround: true);
        Assert.Equal(1f, brakePedal ? c.brake : c.throttle, 5);
        Assert.Equal(c.throttle, rig.Drivetrain!.throttle);
    }

    [Theory]
    // step length, expected throttle one step after releasing full throttle (fall of 1 per 0.01 s, idle 0)
    [InlineData(0.02f, 0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.0025f, 0.75f)]
    public void A_released_gas_pedal_drops_the_throttle_by_one_per_hundredth_of_a_second(float h, float expected)
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.throttle = 1f;
        c.throttleInput = 0f;

        // The fall is h / 0.01, so 0.005 s takes off 0.5. At 0.02 s it would be 2, and the
        // throttle stops at the released pedal.
        c.Step(h, onGround: true);

        Assert.Equal(expected, c.throttle, 5);
    }

    [Fact]
    public void A_released_brake_pedal_lets_go_in_a_tenth_of_a_second()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.brake = 1f;

        // Letting go takes 0.02 / 0.1 = 0.2 per step, so four steps leave 0.2 of the brake.
        for (int i = 0; i < 4; i++) c.Step(H, onGround: true);
        Assert.Equal(0.2f, c.brake, 5);

        c.Step(H, onGround: true);
        Assert.Equal(0f, c.brake, 5);
        Assert.All(rig.All, w => Assert.Equal(0f, w.brake, 5));
    }

    [Theory]
    // current value, pedal, expected after one 0.02 s step
    [InlineData(0.5f, 0.3f, 0.3f)]    // falling towards a lower pedal stops at it
    [InlineData(0.25f, 0.3f, 0.3f)]   // rising stops at the pedal
    [InlineData(0.0f, 0.6f, 0.2f)]    // rising at 1 per 0.1 s
    [InlineData(0.6f, 0.6f, 0.6f)]
    public void Throttle_follows_the_pedal_without_passing_it(float throttle, float input, float expected)
    {
        // A rise adds up to 0.02 / 0.1 = 0.2. From 0.25 that would give 0.45, so the result is cut
        // to the pedal's 0.3.
        Assert.Equal(expected, CarController.SmoothThrottle(throttle, input, H, 0.1f, 0.01f, cut: false), 5);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 0.3f)]
    [InlineData(0.5f, 0.45f, 0.45f)]
    [InlineData(0.1f, 0.5f, 0.14f)]
    [InlineData(0.1f, 0f, 0f)]        // held within 0 … 1
    [InlineData(1f, 1.5f, 1f)]
    public void Brake_follows_the_pedal_and_stays_within_0_and_1(float brake, float input, float expected)
    {
        // Pressing adds 0.02 / 0.5 = 0.04 and letting go takes 0.2. From 0.1 a release would give
        // −0.1, which is held at 0.
        Assert.Equal(expected, CarController.SmoothBrake(brake, input, H, 0.5f, 0.1f), 5);
    }

    [Fact]
    public void The_throttle_falls_and_raw_throttle_is_0_while_the_automatic_box_changes_gear()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        Drivetrain d = rig.Drivetrain!;
        d.automatic = true;
        d.ChangingGear = true;
        c.throttle = 1f;
        c.throttleInput = 1f;

        // The short step keeps the fall visible: 0.005 / 0.01 = 0.5. A step of 0.02 s would
        // already reach 0.
        c.Step(0.005f, onGround: true);
        Assert.Equal(0.5f, c.throttle, 5);

        c.smoothInput = false;
        c.Step(H, onGround: true);
        Assert.Equal(0f, c.throttle);

        // ChangingGear is still set here; with a manual box the throttle stays with the pedal
        // during a change.
        d.automatic = false;
        c.Step(H, onGround: true);
        Assert.Equal(1f, c.throttle);
    }

    [Fact]
    public void Without_smoothing_the_raw_inputs_are_used_and_steering_assistance_is_off()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.smoothInput = false;
        c.throttleInput = 0.7f;
        c.brakeInput = 0.4f;
        c.steerInput = -0.6f;

        c.Step(H, onGround: true);

        Assert.Equal((0.7f, 0.4f, -0.6f), (c.throttle, c.brake, c.steering));
        Assert.False(c.steerAssistance);
        Assert.All(rig.All, w => Assert.Equal((0.4f, -0.6f), (w.brake, w.steering)));
    }

    [Fact]
    public void Throttle_limits_keep_it_between_idle_and_the_forward_or_reverse_limit()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        Drivetrain d = rig.Drivetrain!;
        c.smoothInput = false;
        c.throttleInput = 1f;

        d.gear = 2; // first: the drivetrain's limit (a rev-limiter cut) and ESP's limit apply
        // The cut wins over idle: the result is 0 although idle is 0.08, so idle must not act as a
        // floor under this limit.
        d.maxThrottle = 0f;
        d.idlethrottle = 0.08f;
        c.Step(H, onGround: true);
        Assert.Equal(0f, c.throttle); // a throttle above idle is capped, here by the cut

        d.maxThrottle = 1f;
        c.ESP = false;
        c.maxThrottle = 0.6f; // (ESP off resets it to 1 in the step)
        c.Step(H, onGround: true);
        Assert.Equal(1f, c.throttle);

        d.gear = 0; // reverse
        c.maxThrottleInReverse = 0.4f;
        c.Step(H, onGround: true);
        Assert.Equal(0.4f, c.throttle);

        // Still in reverse: idle lifts the released pedal's 0 to 0.08, well under the reverse
        // limit of 0.4.
        c.throttleInput = 0f;
        c.Step(H, onGround: true);
        Assert.Equal(0.08f, c.throttle);
    }

    [Fact]
    public void Clutch_and_handbrake_go_to_the_drivetrain_and_the_wheels()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.clutchInput = 0.25f;
        c.handbrakeInput = 0.5f;

        c.Step(H, onGround: true);

        // The clutch pedal is inverted on its way, 1 − 0.25 = 0.75, so a free pedal means a closed
        // clutch. The handbrake passes unchanged.
        Assert.Equal(0.75f, rig.Drivetrain!.clutch.clutch_position);
        Assert.All(rig.All, w => Assert.Equal(0.5f, w.handbrake));
    }

    [Fact]
    public void Lerp_holds_outside_0_and_1()
    {
        // The weight is held to 0 … 1; otherwise −0.5 would give 1 here and 1.5 would give 5 on
        // the next line.
        Assert.Equal(2f, CarController.Lerp(2f, 4f, -0.5f));
        Assert.Equal(4f, CarController.Lerp(2f, 4f, 1.5f));
        Assert.Equal(3f, CarController.Lerp(2f, 4f, 0.5f));
    }
}
