/*
 * Drives CarController one fixed step at a time and checks how traction control, ABS, ESP and the
 * handbrake change the throttle, the brakes and the aids' own flags. A test builds a VehicleRig,
 * sets wheel slip, speed and pedals by hand, calls Step and reads the result from the controller,
 * the wheels or the drivetrain. TractionRig and BrakingRig prepare a car in which one aid can act
 * without ESP or pedal smoothing mixing in. The controller keeps state between steps, so tests
 * that call Step more than once depend on the order of their calls.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Input;

public class DrivingAidTests
{
    /// <summary>
    /// The step is 0.02 s, so 50 steps make one second in the counts below.
    /// </summary>
    private const float H = VehicleRig.Step;

    // ----- traction control -----

    [Theory]
    // longitudinal slip, lateral slip, both directions, triggered, throttle after (input 1, idle 0.05)
    [InlineData(1f, 0f, true, true, 0.05f)]      // slip 1 takes the whole throttle; idle is the floor
    [InlineData(0.6f, 0f, true, false, 1f)]
    [InlineData(0.6f, -1.4f, true, true, 0.05f)]
    [InlineData(0.6f, -1.4f, false, false, 1f)]
    public void Traction_control_takes_the_slip_off_the_throttle_and_never_goes_below_idle(float longSlip, float latSlip,
        bool bothDirections, bool triggered, float throttle)
    {
        using var rig = TractionRig(out CarController c);
        c.bothDirections = bothDirections;
        rig.RL.longitudinalSlip = longSlip;
        // Lateral slip counts by its size, and only with bothDirections: −1.4 gives 1 − 1.4 =
        // −0.4, raised to the idle 0.05. With bothDirections off the same wheel shows just 0.6 and
        // keeps full throttle.
        rig.RL.lateralSlip = latSlip;

        c.Step(H, onGround: true);

        Assert.Equal(triggered, c.TCSTriggered);
        Assert.Equal(throttle, c.throttle, 5);
    }

    [Fact]
    public void Traction_control_uses_the_first_wheel_that_slips_and_the_threshold()
    {
        using var rig = TractionRig(out CarController c);
        c.TCSThreshold = 0.5f;
        rig.FL.longitudinalSlip = 1.2f;  // below 1.5
        rig.FR.lateralSlip = 1.6f;       // first over the limit
        rig.RL.longitudinalSlip = 1.9f;

        // The limit is 1 + threshold = 1.5. RL slips more than FR but comes later in rig.All (FL,
        // FR, RL, RR), so the search must stop at FR and not return the largest slip.
        Assert.True(CarController.TractionSlip(rig.All, 0.5f, true, out float amount));
        Assert.Equal(1.6f, amount);

        rig.Drivetrain!.idlethrottle = 0f;
        // With FR back under the limit, RL becomes the first wheel over it and its 1.9 is what the
        // step takes off.
        rig.FR.lateralSlip = 0.7f;
        c.Step(H, onGround: true);
        Assert.True(c.TCSTriggered);
        Assert.Equal(0f, c.throttle); // 1 − 1.9, raised to the idle throttle
    }

    [Theory]
    // on ground, ratio, clutch, speed m/s: each missing condition keeps traction control out
    [InlineData(false, 16f, 1f, 10f)]
    [InlineData(true, 0f, 1f, 10f)]
    [InlineData(true, 16f, 0f, 10f)]
    [InlineData(true, 16f, 1f, 5.5f)]
    public void Traction_control_needs_drive_ground_and_speed(bool onGround, float ratio, float clutch, float speed)
    {
        using var rig = TractionRig(out CarController c);
        rig.Drivetrain!.ratio = ratio;
        rig.Drivetrain.clutchPosition = clutch;
        rig.Car.velo = speed;
        // Slip 2 is far over the limit, so only the condition broken by the row can hold the aid
        // back.
        rig.RL.longitudinalSlip = 2f;

        c.Step(H, onGround);

        Assert.False(c.TCSTriggered);
    }

    /// <summary>
    /// Meets the conditions for traction control: first gear, a drive ratio, a closed clutch, 10
    /// m/s and full gas. Without smoothing the throttle is 1 within a single step, so a test can
    /// read 1 minus the slip directly. The caller disposes the rig.
    /// </summary>
    private static VehicleRig TractionRig(out CarController c)
    {
        var rig = new VehicleRig();
        c = rig.Started();
        c.ESP = false;
        c.smoothInput = false;
        c.throttleInput = 1f;
        rig.Car.velo = 10f;
        Drivetrain d = rig.Drivetrain!;
        d.gear = 2;
        d.ratio = 16.2f;
        d.clutchPosition = 1f;
        d.idlethrottle = 0.05f;
        return rig;
    }

    // ----- ABS -----

    [Fact]
    public void ABS_releases_each_locking_wheel_and_reports_the_last_wheel()
    {
        using var rig = BrakingRig(out CarController c);
        // At the default threshold release starts at −1 itself: FL is released at exactly −1,
        // while RR at −0.99 keeps its brake.
        rig.FL.longitudinalSlip = -1f;
        rig.RL.longitudinalSlip = -1.3f;
        rig.RR.longitudinalSlip = -0.99f;

        c.Step(H, onGround: true);

        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, rig.All.Select(w => w.brake).ToArray());
        Assert.False(c.ABSTriggered); // the last wheel was not released

        rig.RR.longitudinalSlip = -1.01f;
        c.Step(H, onGround: true);
        Assert.True(c.ABSTriggered);
        Assert.Equal(0f, rig.RR.brake);
    }

    [Fact]
    public void ABS_threshold_moves_the_release_point()
    {
        using var rig = BrakingRig(out CarController c);
        c.ABSThreshold = 0.5f;
        // The threshold moves the release point from −1 to −(1 + 0.5) = −1.5. FR sits exactly on
        // it and is released; FL does not reach it.
        rig.FL.longitudinalSlip = -1.2f;
        rig.FR.longitudinalSlip = -1.5f;

        c.Step(H, onGround: true);

        Assert.Equal(1f, rig.FL.brake);
        Assert.Equal(0f, rig.FR.brake);
    }

    [Theory]
    // ABS on, speed m/s, on ground: when ABS does not act every wheel gets the pedal brake, locking or not
    [InlineData(false, 10f, true)]
    [InlineData(true, 5f, true)]
    [InlineData(true, 10f, false)] // driven wheels in the air: not the stale brake of an earlier step
    public void Without_ABS_acting_locking_wheels_get_the_pedal_brake(bool abs, float speed, bool onGround)
    {
        using var rig = BrakingRig(out CarController c);
        c.ABS = abs;
        rig.Car.velo = speed;
        rig.FL.longitudinalSlip = -2f;
        // If the step skipped the brake write while ABS is idle, this 0 would remain and the check
        // for 1 on all wheels would fail.
        rig.FL.brake = 0f; // as a release in an earlier step left it

        c.Step(H, onGround);

        Assert.False(c.ABSTriggered);
        Assert.All(rig.All, w => Assert.Equal(1f, w.brake));
    }

    /// <summary>
    /// Full brake pedal at 10 m/s, a speed at which ABS acts. Smoothing has to be off: from rest
    /// one smoothed step would raise the brake only to 0.02 / 0.5 = 0.04, and the tests expect 1.
    /// </summary>
    private static VehicleRig BrakingRig(out CarController c)
    {
        var rig = new VehicleRig();
        c = rig.Started();
        c.ESP = false;
        c.smoothInput = false;
        c.brakeInput = 1f;
        rig.Car.velo = 10f;
        return rig;
    }

    // ----- ESP -----

    [Theory]
    // velocity direction in the vehicle's frame (x right, z forward), expected drift angle, rad
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 1f, 0.7853982f)]
    [InlineData(-0.2f, 1f, -0.19739556f)]
    [InlineData(1f, 0f, 1.5707964f)]
    [InlineData(0f, -1f, 0f)]
    public void Drift_angle_is_positive_when_the_velocity_points_right_of_the_heading(float x, float z, float angle)
    {
        Vector3 v = new Vector3(x, 0.3f, z) * 12f; // a vertical part does not count
        // The angle comes from side over forward speed: −0.2 / 1 gives atan(−0.2) = −0.1974.
        // Straight backwards gives 0 and not π, so reversing does not count as drift.
        Assert.Equal(angle, CarController.DriftAngle(Vector3.UnitZ, Vector3.UnitY, v), 4);
    }

    [Fact]
    public void Drift_angle_is_a_number_for_any_velocity()
    {
        // A fixed seed repeats the same velocities on a rerun, so a failure can be reproduced.
        var random = new Random(7);
        // The axes of a turned frame carry rounding errors. These can push the cosine of nearly
        // parallel vectors just past 1, where an inverse cosine returns NaN.
        Quaternion q = MathEx.Euler(13f, 71f, -9f);
        Vector3 f = MathEx.Forward(q), u = MathEx.Up(q), r = MathEx.Right(q);
        for (int i = 0; i < 10000; i++)
        {
            Vector3 v = r * (float)(random.NextDouble() * 2 - 1) * 40f + f * (float)(random.NextDouble() * 2 - 1) * 40f;
            Assert.True(float.IsFinite(CarController.DriftAngle(f, u, v)));
        }
        // A velocity along up leaves nothing in the plane of the car; a direction of zero length
        // must give 0 and not the NaN of 0 / 0.
        Assert.Equal(0f, CarController.DriftAngle(f, u, u * 5f));
        Assert.True(float.IsFinite(CarController.DriftAngle(f, u, r * 30f)));
    }

    [Theory]
    // sideways velocity (m/s, right positive) at 20 m/s forward: the front wheel on that side brakes
    [InlineData(5f, "FR", 0.24497866f)]
    [InlineData(-5f, "FL", -0.24497866f)]
    public void ESP_brakes_the_front_wheel_the_velocity_points_to_and_halves_the_throttle(float side, string wheel, float drift)
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.smoothInput = false;
        c.throttle = 0.8f;
        c.throttleInput = 0.8f;
        rig.Drivetrain!.idlethrottle = 0.05f;
        // The drift is atan(5 / 20) = 0.245 rad, over the dead angle of 0.1. The wheel on the
        // drift side gets 2 × 0.245 = 0.49 of brake, and the throttle limit is half of 0.8.
        rig.Rb.Velocity = new Vector3(side, 0f, 20f);
        rig.Car.velo = rig.Rb.Velocity.Length();

        c.Step(H, onGround: true);

        Assert.True(c.ESPTriggered);
        Assert.Equal(-drift, c.angle, 4);
        Assert.Equal(0.4f, c.maxThrottle, 5);
        Assert.Equal(0.4f, c.throttle, 5);
        Wheel chosen = wheel == "FR" ? rig.FR : rig.FL;
        Assert.Equal(MathF.Abs(drift) * 2f, chosen.brake, 4); // the extra braking survives the pedal brake of the step
        // No brake pedal is pressed, so brake on another wheel could only come from ESP.
        Assert.All(rig.All.Where(w => w != chosen), w => Assert.Equal(0f, w.brake));
    }

    [Theory]
    // sideways and forward speed: within ±0.1 rad, or below 1 m/s, ESP does nothing
    [InlineData(1.5f, 20f)]
    [InlineData(0.5f, 0.5f)]
    public void ESP_does_nothing_within_its_dead_angle_or_below_1_m_s(float side, float forward)
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.throttleInput = 1f;
        // A leftover limit of 0.3 shows that an idle ESP puts the limit back to 1 and does not
        // just leave it alone.
        c.maxThrottle = 0.3f;
        c.ESPMinVelocity = 0f; // so the 1 m/s rule is the one that holds ESP back at crawling speed
        rig.Rb.Velocity = new Vector3(side, 0f, forward);
        // 1.5 / 20 is a drift of 0.075 rad, inside the dead angle. The second row drifts by 45
        // degrees and is held back by its speed alone.
        rig.Car.velo = forward < 1f ? 0.9f : 20f;

        c.Step(H, onGround: true);

        Assert.False(c.ESPTriggered);
        Assert.Equal(1f, c.maxThrottle);
        Assert.All(rig.All, w => Assert.Equal(0f, w.brake));
    }

    [Fact]
    public void ESP_limit_does_not_go_below_idle()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.throttle = 0.06f;
        rig.Drivetrain!.idlethrottle = 0.05f;
        // A drift of atan(8 / 20) = 0.38 rad makes ESP act. Half of 0.06 is 0.03, below idle, so
        // the limit is raised to 0.05.
        rig.Rb.Velocity = new Vector3(8f, 0f, 20f);
        rig.Car.velo = 21.5f;

        c.Step(H, onGround: true);

        Assert.Equal(0.05f, c.maxThrottle);
    }

    // ----- handbrake -----

    [Fact]
    public void Handbrake_switches_the_aids_off_and_they_return_after_the_hold_off()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        Drivetrain d = rig.Drivetrain!;
        c.engageRPM = 1500f;
        c.shiftDownRPM = 2000f;
        c.shiftDownRPMHandBrake = 3000f;
        rig.Car.arcadeMode = true;
        c.handbrakeInput = 1f;

        c.Step(H, onGround: true);

        Assert.False(c.steerAssistance);
        Assert.False(c.ESP);
        Assert.False(c.ABS);
        Assert.False(rig.Car.arcadeMode);
        Assert.True(c.startTimer);
        Assert.Equal(3000f, d.shiftDownRPM);
        Assert.All(rig.All, w => Assert.Equal(1f, w.handbrake));

        // Released after 1 s of hold: ABS at once, the others when the 2.5 s hold-off ends.
        for (int i = 0; i < 49; i++) c.Step(H, onGround: true);
        // 50 steps, or 1 s, have passed since the pull, which leaves 1.5 s of the hold-off after
        // the release.
        c.handbrakeInput = 0f;
        // A changed value on the drivetrain shows that the end of the hold-off writes the
        // controller's 1500 back.
        d.engageRPM = 1800f;
        c.Step(H, onGround: true);
        Assert.True(c.ABS);
        Assert.False(c.ESP);
        Assert.False(c.steerAssistance);
        Assert.False(rig.Car.arcadeMode);

        int steps = 1;
        // The cap of 500 steps ends the loop if the timer does not stop; the range check below
        // then fails.
        while (c.startTimer && steps < 500)
        {
            c.Step(H, onGround: true);
            steps++;
        }
        Assert.InRange(steps * H, 1.5f, 1.5f + 2.5f * H); // 2.5 s after the pull, give or take the rounding of the timer
        Assert.True(c.ESP);
        Assert.True(c.steerAssistance);
        Assert.True(rig.Car.arcadeMode);
        Assert.Equal((1500f, 2000f), (d.engageRPM, d.shiftDownRPM));
        Assert.False(c.ESPStateChanged || c.ABSStateChanged || c.steerAssistanceStateChanged || c.arcadeModeStateChanged);
    }

    [Fact]
    public void Aids_that_were_off_before_the_handbrake_stay_off()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        c.ESP = false;
        c.ABS = false;
        c.handbrakeInput = 1f;
        c.Step(H, onGround: true);
        c.handbrakeInput = 0f;

        // 200 steps are 4 s, past the hold-off, so the restore has run: steerAssistance, on before
        // the pull, comes back while ESP and ABS stay off.
        for (int i = 0; i < 200; i++) c.Step(H, onGround: true);

        Assert.False(c.ESP);
        Assert.False(c.ABS);
        Assert.True(c.steerAssistance);
    }

    [Fact]
    public void The_control_step_allocates_nothing()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        rig.Drivetrain!.gear = 2;
        rig.Drivetrain.ratio = 16f;
        rig.Drivetrain.clutchPosition = 1f;
        // These values give the aids work: a drift of atan(6 / 20) = 0.29 rad for ESP, RL
        // spinning, RR locking and FL beyond its ideal slip angle.
        rig.Rb.Velocity = new Vector3(6f, 0f, 20f);
        rig.Car.velo = 21f;
        rig.FL.slipAngle = -9f;
        rig.FL.idealSlipAngle = 5f;
        rig.RL.longitudinalSlip = 1.5f;
        rig.RR.longitudinalSlip = -1.5f;
        c.throttleInput = 1f;
        c.brakeInput = 0.5f;
        for (int i = 0; i < 20; i++) c.Step(H, onGround: true);

        // Counted outside the lambda, so the handbrake pattern carries on if the measured code
        // runs again.
        int step = 0;
        long allocated = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 1000; i++, step++)
            {
                // The handbrake is free for 2 s, then pulled for 2 s. The 2.5 s hold-off ends 0.5
                // s after the release, so switching the aids off and restoring them both fall
                // inside the measured run.
                c.handbrakeInput = (step / 100) % 2;
                c.Step(H, onGround: true);
            }
        });

        Assert.Equal(0, allocated);
        // Guards against a run in which no aid acted, where zero allocations would prove little.
        Assert.True(c.ESPTriggered || c.TCSTriggered || c.ABSTriggered);
    }
}
