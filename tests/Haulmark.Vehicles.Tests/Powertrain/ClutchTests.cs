/*
 * Covers the clutch from the plates up to the logic that works them. The first tests call
 * Clutch.GetDrag directly with chosen speeds. The next call EngageClutch on a started rig, one
 * call per step, to follow the position as it closes. The rest step the whole rig and check when
 * the automatic clutch closes, holds or opens, and how the lock threshold moves. Tests that set an
 * engine state write both rpm and engineAngularVelo so that the two agree before the step.
 */
namespace Haulmark.Vehicles.Tests.Powertrain;

public class ClutchTests
{
    // Defaults: maximum pressure 20000, sliding friction 0.27, radius 0.15, area 1: full sliding drag 810 N·m.
    // The plates lock while |engine − drive| < threshold × pressure × area.
    [Theory]
    [InlineData(0f, 100f, 0f, 1f, 0f, false)] // open: no drag, never locked
    [InlineData(0f, 0f, 0f, 1f, 0f, false)] // open and no slip: still not locked
    [InlineData(1f, 99f, 0f, 1f, 0f, true)] // 99 < 0.005 × 20000
    [InlineData(1f, 100f, 0f, 1f, 810f, false)] // 100 is not below the lock limit
    [InlineData(1f, 0f, 200f, 1f, -810f, false)] // gearbox faster than the engine: drag reverses
    [InlineData(1f, 200f, 200f, 1f, 0f, true)]
    [InlineData(0.5f, 300f, 100f, 2f, 810f, false)] // half pressure, twice the strength
    [InlineData(0.25f, 20f, 0f, 1f, 0f, true)] // lock limit shrinks with the pressure: 25
    [InlineData(0.25f, 30f, 55f, 1f, -202.5f, false)] // … and the drag with it
    public void Drag_and_lock_follow_pressure_and_slip(float position, float engine, float drive, float powerMultiplier,
        float expectedDrag, bool expectedLocked)
    {
        // Position and the two speeds are enough here; no rig is needed. At position 0.25 the
        // pressure is 5000, so the lock limit is 0.005 × 5000 = 25 and the sliding drag 5000 ×
        // 0.27 × 0.15 = 202.5.
        var clutch = new Clutch { clutch_position = position };

        float drag = clutch.GetDrag(engine, drive, powerMultiplier);

        Assert.Equal(expectedDrag, drag, 0.001);
        // GetDrag also updates the lock state, so it has to run before locked is read.
        Assert.Equal(expectedLocked, clutch.locked);
        Assert.Equal(expectedLocked, clutch.IsLocked());
        Assert.Equal(position * 20000f, clutch.pressure);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void At_full_engagement_the_drag_is_the_clutch_torque_times_the_strength(float powerMultiplier)
    {
        using var rig = new DrivetrainRig().Started();
        Clutch clutch = rig.Drivetrain.clutch;
        clutch.clutch_position = 1f;

        // A slip of 1000 is far above the lock limit of 100, so the result is the full sliding
        // drag and can be compared with the drivetrain's own torque figure.
        float drag = clutch.GetDrag(1000f, 0f, powerMultiplier);

        Assert.Equal(rig.Drivetrain.clutchMaxTorque * powerMultiplier, drag, 0.01);
    }

    [Fact]
    public void Start_leaves_the_clutch_open()
    {
        using var rig = new DrivetrainRig().Started();

        Assert.Equal(0f, rig.Drivetrain.clutchPosition);
        Assert.Equal(0f, rig.Drivetrain.clutch.clutch_position);
    }

    // EngageClutch with h = 0.02 s, engageRPM 1500, maxRPM 6000, minRPM 1000, engageSpeed 0.3: pulling away in first
    // starts at startEngage + (rpm − 1500) / 6000 (held in 0 … 1) and adds 0.02 / 0.3 per step; in other gears it
    // starts at 0 and adds 0.02 / 0.075. At or below idle the engagement ends where it is.
    [Theory]
    [InlineData(2, 2100f, 0f, 0.1 + 0.02 / 0.3, 0.3, true)]
    [InlineData(2, 1200f, 0f, 0.02 / 0.3, 0.3, true)]
    [InlineData(2, 1500f, 0.2f, 0.2 + 0.02 / 0.3, 0.3, true)]
    [InlineData(2, 9000f, 0f, 1.0, 0.3, false)] // starts beyond 1: closed at once
    [InlineData(0, 2100f, 0f, 0.1 + 0.02 / 0.3, 0.3, true)] // first reverse pulls away the same way
    [InlineData(4, 3000f, 0f, 0.02 / 0.075, 0.075, true)] // after a change: from 0, four times faster
    [InlineData(2, 900f, 0f, 0.0, 0.3, false)]
    public void Engagement_starts_and_advances_by_gear_and_engine_speed(int gear, float rpm, float startEngage,
        double expectedPosition, double expectedEngageSpeed, bool stillEngaging)
    {
        using var rig = new DrivetrainRig(d => d.startEngage = startEngage).Started();
        Drivetrain d = rig.Drivetrain;
        d.gear = gear;
        d.rpm = rpm;

        // One call both starts the engagement and advances it. At 1200 rpm the start value (1200 −
        // 1500) / 6000 = −0.05 is held at 0, leaving just the one increment. At 900 rpm, below
        // idle, the call ends the engagement at 0 but has still set the engage speed for first
        // gear.
        d.EngageClutch();

        Assert.Equal(expectedPosition, d.clutchPosition, 1e-5);
        Assert.Equal(expectedPosition, d.clutch.clutch_position, 1e-5);
        Assert.Equal(expectedEngageSpeed, d.mengageSpeed, 1e-6);
        Assert.Equal(stillEngaging, d.engaging);
    }

    [Fact]
    public void Engagement_in_a_higher_gear_closes_in_four_steps_and_ends()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.gear = 4;
        d.rpm = 3000f;

        var positions = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            d.EngageClutch();
            positions.Add(d.clutchPosition);
        }

        // Each call adds 0.02 / 0.075 = 0.26667. The fourth would reach 1.0667, so it is held at
        // 1, and reaching 1 ends the engagement.
        Assert.Equal([0.26667f, 0.53333f, 0.8f, 1f], positions, new FloatNear(1e-4f));
        Assert.False(d.engaging);
    }

    [Fact]
    public void The_automatic_clutch_pulls_away_in_first_and_closes_within_its_engage_time()
    {
        using var rig = new DrivetrainRig(road: true).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.ShiftUp(); // neutral → first at once
        Assert.Equal(d.first, d.gear);

        rig.Pedals.throttle = 1f;
        int steps = 0;
        // The cap of 100 steps turns a clutch that never closes into a failed assertion instead of
        // an endless loop.
        while (d.clutchPosition < 1f && steps < 100)
        {
            rig.Step();
            steps++;
        }

        // The engine first revs past 1500 rpm with the clutch open, then the plates close within 0.3 s.
        Assert.Equal(1f, d.clutchPosition);
        // 30 steps of 0.02 s are 0.6 s: the 0.3 s of closing plus time for the engine to rev up
        // first. The lower bound rules out a clutch that snaps shut in one step.
        Assert.InRange(steps, 2, 30);
        Assert.True(rig.Road!.speed > 0f);
    }

    [Theory]
    [InlineData("handbrake")]
    [InlineData("clutch pedal")]
    [InlineData("neutral")]
    [InlineData("changing gear")]
    [InlineData("manual clutch")]
    public void The_automatic_clutch_stays_open_when_the_driver_or_the_gearbox_says_so(string reason)
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = d.first;
        // Each InlineData string needs its own case: an unmatched one would change nothing and
        // leave the clutch free to engage.
        switch (reason)
        {
            case "handbrake":
                rig.Controller.handbrakeInput = 1f;
                break;
            case "clutch pedal":
                rig.Controller.clutchInput = 1f;
                rig.Pedals.clutch = 1f;
                break;
            case "neutral":
                d.gear = d.neutral;
                break;
            case "changing gear":
                d.ChangingGear = true;
                d.nextGear = d.first;
                // A shift time 100 s ahead keeps the change from finishing within the single step
                // below.
                d.lastShiftTime = (float)rig.Now + 100f;
                break;
            case "manual clutch":
                d.autoClutch = false;
                // With autoClutch off the pedal sets the position, and a pedal at 1 is fully
                // pressed, which means position 0.
                rig.Pedals.clutch = 1f;
                break;
        }

        // 3000 rpm is well above the engage speed of 1500, so engine speed alone would let the
        // clutch close; what keeps it open is the reason under test.
        d.rpm = 3000f;
        d.engineAngularVelo = 3000f * d.RPM2angularVelo;
        rig.Step();

        Assert.False(d.engaging);
        Assert.Equal(0f, d.clutchPosition);
    }

    [Fact]
    public void The_automatic_clutch_opens_at_idle_speed()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = 4;
        d.clutchPosition = 1f;
        d.clutch.clutch_position = 1f;
        // Exactly the idle speed, to show that the limit itself already opens a closed clutch.
        d.rpm = 1000f;
        d.engineAngularVelo = 1000f * d.RPM2angularVelo;

        rig.Step();

        Assert.Equal(0f, d.clutchPosition);
        Assert.Equal(0f, d.clutch.clutch_position);
    }

    [Fact]
    public void Between_the_disengage_and_engage_speeds_the_clutch_keeps_its_position()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = 4;
        d.clutchPosition = 1f;
        d.clutch.clutch_position = 1f;
        // Above idle (1000) and below the engage speed (1500). The wheels are spun to match, so
        // the closed clutch does not drag the engine out of this band during the step.
        float rpm = 1300f;
        rig.SpinDrivenWheels(rpm * d.RPM2angularVelo / (d.gearRatios[4] * d.finalDriveRatio));
        d.rpm = rpm;
        d.engineAngularVelo = rpm * d.RPM2angularVelo;

        rig.Step();

        Assert.Equal(1f, d.clutchPosition);
    }

    [Fact]
    public void Lock_threshold_follows_engine_speed_while_slipping()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        // With the automatic clutch off, the half-pressed pedal holds the plates at 0.5, so they
        // can slip.
        d.autoClutch = false;
        d.gear = 4;
        rig.Pedals.clutch = 0.5f;
        d.clutchPosition = 0.5f;
        d.clutch.locked = false;
        d.rpm = 3000f;
        d.engineAngularVelo = 3000f * d.RPM2angularVelo;

        rig.Step();

        // 0.02 s step: limit 0.005, divisor 1 000 000 → 3000 rpm gives 0.003.
        Assert.Equal(0.005f, d.thresholdLimit, 1e-7);
        Assert.Equal(1000000f, d.rpmFactor, 0.01);
        Assert.Equal(0.003f, d.clutchThreshold, 1e-6);
        Assert.Equal(0.003f, d.clutch.threshold, 1e-6);

        // The strength scales the threshold: 3000 × 2 / 1 000 000 = 0.006. Lock state and rpm are
        // set again because the previous step may have changed both, and the threshold follows
        // engine speed only while the plates slip.
        d.powerMultiplier = 2f;
        d.clutch.locked = false;
        d.rpm = 3000f;
        rig.Step();
        Assert.Equal(0.005f, d.clutchThreshold, 1e-7); // 0.006 held at the limit
    }

    [Fact]
    public void Lock_threshold_grows_back_by_a_tenth_of_the_step_while_the_clutch_is_open()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        // The start leaves the clutch open, and the value is far enough below the limit for three
        // increments of 0.02 / 10.
        d.clutchThreshold = 0.0001f;

        var values = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            rig.Step();
            values.Add(d.clutchThreshold);
        }

        // +0.002 per step while below 0.005; the last increment passes the limit and then it stays.
        Assert.Equal([0.0021f, 0.0041f, 0.0061f, 0.0061f], values, new FloatNear(1e-6f));
    }
}

/// <summary>
/// Lets Assert.Equal compare float lists element by element within an absolute tolerance. The
/// relation is not transitive: with 0.1, 0 equals 0.08 and 0.08 equals 0.16, but 0 does not equal
/// 0.16. NaN matches nothing, not even itself.
/// </summary>
internal sealed class FloatNear(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    /// <summary>
    /// Values that compare equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
