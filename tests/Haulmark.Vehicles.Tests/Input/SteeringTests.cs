namespace Haulmark.Vehicles.Tests.Input;

public class SteeringTests
{
    private const float H = VehicleRig.Step;

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(20f, 1f / 1.1f)]
    [InlineData(2f, 5f)]
    public void Steering_rate_slows_with_speed(float speed, float rate)
    {
        Assert.Equal(rate, CarController.SteerRate(0.1f, 0.05f, speed), 4);
    }

    [Theory]
    // steering, target, expected after one 0.02 s step at rest with steer times 0.1 / 0.05 and release times 0.2 / 0
    [InlineData(0f, 1f, 0.2f)]      // away from centre at 10 per s
    [InlineData(0.5f, 0.1f, 0.4f)]  // back towards centre at 5 per s
    [InlineData(-0.5f, 0f, -0.4f)]
    [InlineData(-0.2f, -1f, -0.4f)] // away, to the left
    [InlineData(0.05f, -1f, -0.05f)]  // crossing the centre counts as going back
    [InlineData(0.3f, 0.35f, 0.35f)]  // stops at the target
    [InlineData(0.3f, 0.3f, 0.3f)]
    public void Steering_moves_towards_the_input_at_the_rate_of_its_direction(float steering, float target, float expected)
    {
        Assert.Equal(expected, CarController.SteerTowards(steering, target, H, 0f, 0.1f, 0.05f, 0.2f, 0f), 5);
    }

    [Fact]
    public void At_20_m_s_the_wheel_turns_at_about_0_909_per_second()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        rig.Car.velo = 20f;
        c.steerAssistance = false;
        c.steerInput = 1f;

        for (int i = 0; i < 50; i++) c.Step(H, onGround: true);

        Assert.Equal(50 * H / 1.1f, c.steering, 3);
        Assert.All(rig.All, w => Assert.Equal(c.steering, w.steering));
    }

    [Fact]
    public void Input_beyond_the_limit_is_capped_and_written_back()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.maxSteer = 0.5f;
        c.steerInput = 1.5f;

        for (int i = 0; i < 10; i++) c.Step(H, onGround: true);

        Assert.Equal(0.5f, c.steerInput);
        Assert.Equal(0.5f, c.steering, 5);

        c.steerInput = -3f;
        for (int i = 0; i < 10; i++) c.Step(H, onGround: true);
        Assert.Equal(-0.5f, c.steering, 5);
    }

    [Theory]
    // front-left and front-right slip angles (peak 5°), expected steering change per step at 10 m/s (0.02 / 0.6)
    [InlineData(-8f, -2f, 1)]   // sliding, mean < 0: steer up
    [InlineData(3f, 6f, -1)]    // sliding, mean > 0: steer down
    [InlineData(-2f, 4f, 0)]    // within the peak: normal steering (driver holds the centre)
    public void Steering_assistance_counter_steers_while_a_front_wheel_slides(float left, float right, int direction)
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        Drivetrain d = rig.Drivetrain!;
        d.gear = 2;
        rig.Car.velo = 10f;
        (rig.FL.slipAngle, rig.FL.idealSlipAngle) = (left, 5f);
        (rig.FR.slipAngle, rig.FR.idealSlipAngle) = (right, 5f);
        c.steerInput = 0f;

        c.Step(H, onGround: true);

        Assert.Equal(direction * H / 0.6f, c.steering, 5);
    }

    [Theory]
    // on ground, gear, speed (m/s): assistance works only on the ground, in a forward gear, above 20 km/h
    [InlineData(false, 2, 10f)]
    [InlineData(true, 1, 10f)]   // neutral
    [InlineData(true, 0, 10f)]   // reverse
    [InlineData(true, 2, 5.5f)]  // 19.8 km/h
    public void Steering_assistance_needs_ground_a_forward_gear_and_speed(bool onGround, int gear, float speed)
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        rig.Drivetrain!.gear = gear;
        rig.Car.velo = speed;
        (rig.FL.slipAngle, rig.FL.idealSlipAngle) = (-8f, 5f);
        c.steerInput = 0f;

        c.Step(H, onGround);

        Assert.Equal(0f, c.steering);
    }
}
