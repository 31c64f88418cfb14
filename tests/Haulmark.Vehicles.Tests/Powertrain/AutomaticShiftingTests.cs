namespace Haulmark.Vehicles.Tests.Powertrain;

public class AutomaticShiftingTests
{
    /// <summary>A started rig in the given state, ready for one call of the automatic rule.</summary>
    private static DrivetrainRig Rig(int gear, float rpm, bool locked = true, float slip = 0.05f, float clutch = 1f,
        float velo = 10f, bool reverse = false, bool onGround = true, float[]? ratios = null)
    {
        var rig = new DrivetrainRig(d =>
        {
            if (ratios != null) d.gearRatios = ratios;
        }).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = true;
        d.gear = gear;
        d.rpm = rpm;
        d.clutch.locked = locked;
        d.clutchPosition = clutch;
        d.clutch.clutch_position = clutch;
        d.slipRatio = slip;
        d.idealSlipRatio = 0.1f;
        d.velo = velo;
        d.throttle = 1f;
        d.shiftTriggered = false;
        rig.Controller.reverse = reverse;
        foreach (Wheel w in rig.Wheels.allWheels) w.onGroundDown = onGround;
        return rig;
    }

    [Fact]
    public void The_automatic_box_works_its_own_clutch()
    {
        using var rig = Rig(4, 3000f);
        rig.Drivetrain.autoClutch = false;

        rig.Drivetrain.AutomaticShifting();

        Assert.True(rig.Drivetrain.autoClutch);
    }

    [Theory]
    // At the rated speed (5000) with the clutch locked and slip within the peak: up a gear (a timed change).
    [InlineData(3, 5000f, true, 0.05f, 4, true)]
    [InlineData(3, 5000f, true, -0.1f, 4, true)] // |slip| exactly at the peak still counts
    // Wheels slipping past their peak, or the clutch slipping: no up-shift (and rpm is far above shiftDownRPM).
    [InlineData(3, 5000f, true, 0.15f, 3, false)]
    [InlineData(3, 5500f, false, 0.05f, 3, false)]
    // At or below shiftDownRPM, not in first, neutral or reverse: down a gear at 3 m/s or more.
    [InlineData(4, 2000f, true, 0.05f, 3, true)]
    [InlineData(4, 1500f, false, 0.3f, 3, true)]
    [InlineData(2, 1500f, true, 0.05f, 2, false)] // first stays
    [InlineData(4, 2100f, true, 0.05f, 4, false)] // between the two thresholds nothing happens
    public void Up_and_down_shift_thresholds(int gear, float rpm, bool locked, float slip, int nextGear, bool shifts)
    {
        using var rig = Rig(gear, rpm, locked, slip);
        Drivetrain d = rig.Drivetrain;

        d.AutomaticShifting();

        Assert.Equal(shifts, d.ChangingGear);
        if (shifts)
        {
            Assert.Equal(nextGear, d.nextGear);
            Assert.Equal(0f, d.throttle);
            Assert.True(d.shiftTriggered);
            Assert.False(d.CanShiftAgain);
            Assert.Equal((float)rig.Now, d.ShiftDelay);
        }
        else
        {
            Assert.Equal(gear, d.gear);
            Assert.Equal(1f, d.throttle);
        }
    }

    [Fact]
    public void In_top_gear_the_up_shift_is_refused_after_its_one_step_throttle_cut()
    {
        using var rig = Rig(6, 5500f);
        Drivetrain d = rig.Drivetrain;

        d.AutomaticShifting();

        Assert.False(d.ChangingGear);
        Assert.Equal(6, d.gear);
        Assert.Equal(0f, d.throttle);
        Assert.False(d.CanShiftAgain);
    }

    [Fact]
    public void Below_walking_speed_a_down_shift_goes_straight_to_first()
    {
        foreach (int gear in new[] { 3, 4, 6 })
        {
            using var rig = Rig(gear, 1500f, velo: 2.9f);

            rig.Drivetrain.AutomaticShifting();

            Assert.True(rig.Drivetrain.ChangingGear);
            Assert.Equal(rig.Drivetrain.first, rig.Drivetrain.nextGear);
        }
    }

    [Theory]
    // airborne: no shift, but the decision still counts and the wait starts again
    [InlineData(false, true, 3, true)]
    // in the top gear there is nothing to shift to: the decision holds the wait, as before
    [InlineData(true, false, 6, true)]
    // the wait is running after an earlier decision: nothing is decided, and the wait runs on to its end (restarting
    // it here would keep a box that has just shifted down from ever shifting up while the engine stays high)
    [InlineData(true, false, 3, false)]
    public void An_up_shift_decision_without_a_shift_restarts_the_wait_only_when_it_was_one(bool waiting, bool airborne, int gear, bool restarts)
    {
        using var rig = Rig(gear, 5200f, onGround: !airborne);
        Drivetrain d = rig.Drivetrain;
        rig.Step(30);
        d.gear = gear;
        d.rpm = 5200f;
        d.clutch.locked = true;
        d.slipRatio = 0.05f;
        d.idealSlipRatio = 0.1f;
        d.ChangingGear = false;
        float delay = (float)rig.Now - 0.2f;
        d.CanShiftAgain = !waiting;
        d.ShiftDelay = delay;

        d.AutomaticShifting();

        Assert.False(d.ChangingGear);
        Assert.Equal(gear, d.gear);
        Assert.False(d.CanShiftAgain);
        Assert.Equal(restarts ? (float)rig.Now : delay, d.ShiftDelay);
    }

    [Fact]
    public void A_box_that_shifted_down_shifts_up_again_once_its_wait_is_over_though_the_engine_stays_high()
    {
        using var rig = Rig(3, 5200f);
        Drivetrain d = rig.Drivetrain;
        rig.Step(30);
        d.CanShiftAgain = false;
        d.ShiftDelay = (float)rig.Now;
        double waitEnds = rig.Now + 1.5 * d.shiftSpeed;

        // Every step: engine above the rated speed, clutch locked, slip within the peak.
        while (!d.ChangingGear && rig.Now < waitEnds + 0.1)
        {
            rig.Step();
            d.gear = 3;
            d.rpm = 5200f;
            d.clutch.locked = true;
            d.slipRatio = 0.05f;
            d.idealSlipRatio = 0.1f;
            d.AutomaticShifting();
        }

        Assert.True(d.ChangingGear, "never shifted up");
        Assert.Equal(4, d.nextGear);
        Assert.InRange(rig.Now, waitEnds - 1e-6, waitEnds + 0.021);
    }

    [Theory]
    // Close gears (the default box, rated speed 5000 rpm): the down-shift point stays at shiftDownRPM.
    [InlineData(new[] { -2.66f, 0f, 2.66f, 1.91f, 1.39f, 1.0f, 0.71f }, 2000f, 4, 2000f)]
    [InlineData(new[] { -2.66f, 0f, 2.66f, 1.91f, 1.39f, 1.0f, 0.71f }, 2000f, 6, 2000f)]
    // Steps of 2: an up-shift from 5000 rpm lands at 2500, so shifting down at 3000 would hunt; 0.9 × 2500 instead.
    [InlineData(new[] { -3f, 0f, 4f, 2f, 1f, 0.5f }, 3000f, 4, 2250f)]
    [InlineData(new[] { -3f, 0f, 4f, 2f, 1f, 0.5f }, 2000f, 4, 2000f)]
    // A higher reverse gear lies below the first reverse gear: its down-shift goes to the first reverse gear.
    [InlineData(new[] { -1.5f, -3f, 0f, 3f, 1.5f }, 3000f, 0, 2250f)]
    public void The_down_shift_point_keeps_below_where_an_up_shift_lands(float[] ratios, float shiftDown, int gear, float expected)
    {
        using var rig = Rig(gear, 1000f, ratios: ratios);
        rig.Drivetrain.shiftDownRPM = shiftDown;

        Assert.Equal(expected, rig.Drivetrain.DownShiftRPM(gear), 0.01);
    }

    [Theory]
    // The default box, and one whose steps of 2 land an up-shift far below its 3000 rpm down-shift point.
    [InlineData(new[] { -2.66f, 0f, 2.66f, 1.91f, 1.39f, 1.0f, 0.71f }, 2000f)]
    [InlineData(new[] { -3f, 0f, 4f, 2f, 1f, 0.5f }, 3000f)]
    public void A_full_throttle_launch_climbs_through_the_gears_without_ever_shifting_down(float[] ratios, float shiftDown)
    {
        using var rig = new DrivetrainRig(d =>
        {
            d.gearRatios = ratios;
            d.shiftDownRPM = shiftDown;
        }, road: true).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = true;
        rig.Road!.dragFactor = 0.2f;
        rig.Pedals.throttle = 1f;

        int highest = d.neutral;
        for (int i = 0; i < 90 * 50; i++)
        {
            rig.Step();
            if (d.gear == d.neutral || d.ChangingGear) continue;
            Assert.True(d.gear >= highest, $"down from {highest} to {d.gear} at {rig.Now:F2} s, {d.rpm:F0} rpm");
            highest = d.gear;
        }

        Assert.Equal(ratios.Length - 1, highest);
    }

    [Fact]
    public void Down_shift_conditions_unmet_change_nothing()
    {
        using var rig = Rig(4, 1800f, onGround: false);
        Drivetrain d = rig.Drivetrain;

        d.AutomaticShifting();

        Assert.False(d.ChangingGear);
        Assert.True(d.CanShiftAgain);
        Assert.Equal(-1f, d.ShiftDelay);
    }

    // The wait after a decision is 1.5 × shiftSpeed: 0.75 s by default.
    [Theory]
    [InlineData(0.5f, 0.74, false)]
    [InlineData(0.5f, 0.76, true)]
    [InlineData(1.0f, 1.49, false)]
    [InlineData(1.0f, 1.51, true)]
    public void After_a_decision_the_box_waits_one_and_a_half_shift_times(float shiftSpeed, double since, bool shifts)
    {
        using var rig = Rig(4, 1500f);
        Drivetrain d = rig.Drivetrain;
        d.shiftSpeed = shiftSpeed;
        rig.Step(100);
        d.gear = 4;
        d.rpm = 1500f;
        d.ChangingGear = false;
        d.CanShiftAgain = false;
        d.ShiftDelay = (float)(rig.Now - since);

        d.AutomaticShifting();

        Assert.Equal(shifts, d.ChangingGear);
        Assert.Equal(Math.Min(since / (1.5 * shiftSpeed), 1.0), d.TimeToShiftAgain, 1e-3);
    }

    [Fact]
    public void While_a_change_runs_only_the_wait_advances()
    {
        using var rig = Rig(4, 1500f);
        Drivetrain d = rig.Drivetrain;
        d.ChangingGear = true;
        d.CanShiftAgain = false;
        d.ShiftDelay = (float)rig.Now - 1f;

        d.AutomaticShifting();

        Assert.True(d.CanShiftAgain);
        Assert.Equal(1f, d.TimeToShiftAgain);
        Assert.Equal(4, d.gear);
        Assert.Equal(1f, d.throttle);
    }

    [Theory]
    // A reverse gear with the clutch open while the driver wants to go forwards: first at once.
    [InlineData(0, 1200f, 0f, false, 2, false)]
    // Neutral with the engine above idle + 100 rpm: up to first, or down to first reverse when reversing, at once.
    [InlineData(1, 1101f, 0f, false, 2, true)]
    [InlineData(1, 1101f, 0f, true, 0, true)]
    [InlineData(1, 1100f, 0f, false, 1, false)]
    // First with the clutch open while the driver wants to reverse: neutral at once.
    [InlineData(2, 1000f, 0f, true, 1, false)]
    [InlineData(2, 1000f, 0.4f, true, 2, false)] // clutch still closed: stays in first
    public void Standstill_rules_pick_the_direction(int gear, float rpm, float clutch, bool reverse, int gearAfter,
        bool throttleCut)
    {
        using var rig = Rig(gear, rpm, locked: false, clutch: clutch, velo: 0f, reverse: reverse);
        Drivetrain d = rig.Drivetrain;

        d.AutomaticShifting();

        Assert.Equal(gearAfter, d.gear);
        Assert.False(d.ChangingGear);
        Assert.Equal(throttleCut ? 0f : 1f, d.throttle);
    }

    [Fact]
    public void Braking_at_standstill_in_first_goes_through_neutral_to_reverse()
    {
        using var rig = Rig(2, 1200f, locked: false, clutch: 0f, velo: 0f, reverse: true);
        Drivetrain d = rig.Drivetrain;

        d.AutomaticShifting();
        Assert.Equal(d.neutral, d.gear);

        d.AutomaticShifting();
        Assert.Equal(d.firstReverse, d.gear);
        Assert.False(d.ChangingGear);
        Assert.True(d.shiftTriggered);
    }

    [Fact]
    public void A_higher_reverse_gear_lies_below_the_first_reverse_gear()
    {
        using var rig = Rig(1, 5000f, reverse: true, ratios: [-2.1f, -3.2f, 0f, 3.0f, 2.0f, 1.0f]);
        Drivetrain d = rig.Drivetrain;
        Assert.Equal(1, d.firstReverse);

        d.AutomaticShifting();

        Assert.True(d.ChangingGear);
        Assert.Equal(0, d.nextGear);
    }

    [Fact]
    public void A_launch_uses_every_forward_gear_and_never_shifts_twice_within_the_wait()
    {
        using var rig = new DrivetrainRig(road: true).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = true;
        rig.Pedals.throttle = 1f;

        var gears = new HashSet<int>();
        var changeStarts = new List<double>();
        bool changing = false;
        for (int i = 0; i < 60 * 50; i++)
        {
            rig.Step();
            gears.Add(d.gear);
            if (d.ChangingGear && !changing) changeStarts.Add(rig.Now);
            changing = d.ChangingGear;
            Assert.True(float.IsFinite(d.rpm) && float.IsFinite(d.engineAngularVelo));
        }

        Assert.Superset(new HashSet<int> { 2, 3, 4, 5, 6 }, gears);
        Assert.True(changeStarts.Count >= 4);
        for (int i = 1; i < changeStarts.Count; i++)
        {
            Assert.True(changeStarts[i] - changeStarts[i - 1] >= 0.75 - 1e-6, $"{changeStarts[i] - changeStarts[i - 1]} s");
        }

        // Top gear at the limit: 6000 rpm / (6.09 × 0.71) rad/s of the wheels × 0.38 m.
        float topSpeed = 6000f * d.RPM2angularVelo / (6.09f * 0.71f) * 0.38f;
        Assert.InRange(rig.Road!.speed, 20f, topSpeed);
    }
}
