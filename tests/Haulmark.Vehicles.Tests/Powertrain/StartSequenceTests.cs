/*
 * Checks what the drivetrain sets up on creation and in its first frame: the neutral search, the
 * wheel check, the choice of driven wheels and the fresh clutch. Creation fills in the wheel set
 * when the component joins its node; the start sequence in the first host frame then validates and
 * uses it. Tests of a faulty set-up therefore alter the rig between its construction and the first
 * step. A missing wheel leaves the drivetrain inert, whereas a missing neutral gear or empty wheel
 * arrays still let it run.
 */
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Powertrain;

public class StartSequenceTests
{
    /// <summary>
    /// Compared as a whole string, so a change to the logged wording has to be made here too.
    /// </summary>
    private const string NO_NEUTRAL = "Neutral gear (a gear with value 0). is missing in gearRatios array. Neutral gear is mandatory";

    [Theory]
    [InlineData(new[] { -2.66f, 0f, 2.66f, 1.91f, 1.39f, 1.0f, 0.71f }, 1, 2, 0)]
    [InlineData(new[] { -3.1f, -2.4f, 0f, 3.5f, 2.1f, 1.4f, 1.0f }, 2, 3, 1)]
    [InlineData(new[] { 0f, 3.0f, 2.0f, 1.0f }, 0, 1, -1)] // no reverse gear
    [InlineData(new[] { -3.0f, 0f, 2.0f, 0f, 1.0f }, 3, 4, 2)] // the last zero wins
    public void Neutral_search_finds_neutral_first_and_first_reverse(float[] ratios, int neutral, int first, int firstReverse)
    {
        using var log = MemoryLogSink.Attach();
        using var rig = new DrivetrainRig(d => d.gearRatios = ratios).Started();

        // The neighbours of neutral follow from its index: first is neutral + 1 and first reverse
        // is neutral − 1. Neutral at 0 therefore gives −1, and with two zeros first reverse is 2
        // although its ratio there is positive.
        Assert.Equal(neutral, rig.Drivetrain.neutral);
        Assert.Equal(first, rig.Drivetrain.first);
        Assert.Equal(firstReverse, rig.Drivetrain.firstReverse);
        Assert.DoesNotContain(log.Entries, e => e.Text == NO_NEUTRAL);
    }

    [Theory]
    [InlineData(new[] { 3.0f, 2.0f, 1.0f })]
    [InlineData(new float[0])]
    public void Without_neutral_the_error_is_logged_and_the_engine_still_runs(float[] ratios)
    {
        using var log = MemoryLogSink.Attach();
        using var rig = new DrivetrainRig(d => d.gearRatios = ratios).Started();
        Drivetrain d = rig.Drivetrain;

        rig.Pedals.throttle = 0.3f;
        // A hundred steps under part throttle show that neither the missing neutral nor an empty
        // ratio array makes the step throw or the speed go astray.
        rig.Step(100);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == NO_NEUTRAL);
        // Without a zero ratio the three indices are not derived from one another; they stay at 1,
        // 0, 0.
        Assert.Equal((1, 0, 0), (d.neutral, d.first, d.firstReverse));
        Assert.True(d.ok);
        Assert.True(float.IsFinite(d.rpm));
        Assert.InRange(d.rpm, d.minRPM, d.maxRPM);
    }

    [Fact]
    public void First_gear_of_the_default_box_gives_the_overall_ratio()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = d.first;

        rig.Step();

        // 2.66 × 6.09 = 16.1994.
        Assert.Equal(16.1994f, d.gearRatios[d.gear] * d.finalDriveRatio, 1e-4);
    }

    /// <summary>
    /// Names the single reference that a case of the wheel check takes away; the messages are
    /// tested in the order of the checks.
    /// </summary>
    public enum Missing
    {
        WheelSet,
        FrontLeft,
        FrontRight,
        RearLeft,
        RearRight,
    }

    [Theory]
    [InlineData(Missing.WheelSet, "Wheels Script is needed in order to use Torqlane")]
    [InlineData(Missing.FrontLeft, "wheels.frontLeftWheel must be assigned to the front left car wheel")]
    [InlineData(Missing.FrontRight, "wheels.frontRightWheel must be assigned to the right left car wheel")]
    [InlineData(Missing.RearLeft, "wheels.rearLeftWheel must be assigned to the rear left car wheel")]
    [InlineData(Missing.RearRight, "wheels.rearRightWheel must be assigned to the rear right car wheel")]
    public void An_incomplete_wheel_set_logs_its_first_gap_and_leaves_the_drivetrain_inert(Missing missing, string message)
    {
        using var log = MemoryLogSink.Attach();
        using var rig = new DrivetrainRig();
        switch (missing)
        {
            case Missing.WheelSet:
                // Creation has already found the wheel set on the node, so it is removed here,
                // before the first frame runs the check.
                rig.Drivetrain.wheels = null;
                break;
            case Missing.FrontLeft:
                rig.Wheels.frontLeftWheel = null;
                rig.Wheels.rearRightWheel = null; // only the first gap is reported
                break;
            case Missing.FrontRight:
                rig.Wheels.frontRightWheel = null;
                break;
            case Missing.RearLeft:
                rig.Wheels.rearLeftWheel = null;
                break;
            case Missing.RearRight:
                rig.Wheels.rearRightWheel = null;
                break;
        }

        // Full throttle for 20 frames would show up in rpm and drive torque if the drivetrain ran
        // at all.
        rig.Pedals.throttle = 1f;
        rig.Step(20);

        Assert.False(rig.Drivetrain.ok);
        // Comparing the whole list also proves that the error is logged once, not again in each
        // frame.
        Assert.Equal([message], log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        Assert.Equal(0f, rig.Drivetrain.rpm); // never started, never stepped
        Assert.Equal(0f, rig.RearLeft.driveTorque);
        Assert.Equal(1f, rig.Host.World.Time.TimeScale); // no pause outside the development environment
    }

    [Fact]
    public void The_wheel_check_is_shared_with_the_driver_controller()
    {
        Assert.Equal("Wheels Script is needed in order to use Torqlane", Drivetrain.MissingWheelMessage(null));
        // Four assigned wheels are enough to pass; the check does not ask for the wheel arrays,
        // which are left unset here.
        Assert.Null(Drivetrain.MissingWheelMessage(new Wheels
        {
            frontLeftWheel = new Wheel(),
            frontRightWheel = new Wheel(),
            rearLeftWheel = new Wheel(),
            rearRightWheel = new Wheel(),
        }));
    }

    [Theory]
    [InlineData(Transmissions.RWD, "RL RR")]
    [InlineData(Transmissions.FWD, "FL FR")]
    [InlineData(Transmissions.AWD, "FL FR RL RR")]
    public void The_transmission_chooses_the_driven_wheels(Transmissions transmission, string driven)
    {
        using var rig = new DrivetrainRig(d => d.transmission = transmission).Started();
        var names = new Dictionary<Wheel, string>
        {
            [rig.FrontLeft] = "FL",
            [rig.FrontRight] = "FR",
            [rig.RearLeft] = "RL",
            [rig.RearRight] = "RR",
        };

        // The joined names check the order as well as the choice, front before rear and left
        // before right.
        Assert.Equal(driven, string.Join(" ", rig.Drivetrain.poweredWheels.Select(w => names[w])));
        // Each driven wheel gets an equal share: 0.5 with two, 0.25 with four.
        Assert.Equal(1f / rig.Drivetrain.poweredWheels.Length, rig.Drivetrain.drivetrainFraction);
    }

    [Fact]
    public void Changing_the_transmission_clears_the_drive_torque_of_every_wheel()
    {
        using var rig = new DrivetrainRig().Started();
        // The rear wheels are driven until the switch to front drive; torque left on them would
        // keep acting, as the drivetrain no longer writes to them.
        foreach (Wheel w in rig.Wheels.allWheels) w.driveTorque = 50f;
        rig.Drivetrain.transmission = Transmissions.FWD;

        rig.Drivetrain.SetTransmission();

        Assert.All(rig.Wheels.allWheels, w => Assert.Equal(0f, w.driveTorque));
        // The wheel set's own array is used, not a copy.
        Assert.Same(rig.Wheels.frontWheels, rig.Drivetrain.poweredWheels);
    }

    [Fact]
    public void Without_built_wheel_arrays_nothing_is_driven_and_the_step_stays_finite()
    {
        using var rig = new DrivetrainRig();
        // The four single wheels stay assigned, so the wheel check passes and the drivetrain runs
        // with nothing to drive.
        rig.Wheels.rearWheels = [];
        rig.Wheels.frontWheels = [];
        rig.Wheels.allWheels = [];
        rig.Step(50);

        Assert.Empty(rig.Drivetrain.poweredWheels);
        // The share is 0 instead of 1/0, which would carry infinity into the step.
        Assert.Equal(0f, rig.Drivetrain.drivetrainFraction);
        Assert.False(rig.Drivetrain.OnGround());
        Assert.True(float.IsFinite(rig.Drivetrain.rpm));
    }

    [Fact]
    public void On_ground_when_any_driven_wheel_touches()
    {
        using var rig = new DrivetrainRig().Started();
        foreach (Wheel w in rig.Wheels.allWheels) w.onGroundDown = false;
        // Contact of an undriven wheel does not count.
        rig.FrontLeft.onGroundDown = true;
        Assert.False(rig.Drivetrain.OnGround()); // rear-wheel drive

        rig.RearRight.onGroundDown = true;
        Assert.True(rig.Drivetrain.OnGround());
    }

    [Fact]
    public void Creation_takes_the_wheel_set_and_controller_of_its_node_and_a_fresh_clutch()
    {
        using var host = new HeadlessHost(0.02f);
        var node = new Node("Car");
        // Added before the drivetrain, so that it is there to be found when the drivetrain joins
        // the node.
        Wheels set = node.AddComponent<Wheels>();
        var old = new Clutch();

        var drivetrain = new Drivetrain { clutch = old };
        node.AddComponent(drivetrain);

        Assert.Same(set, drivetrain.wheels);
        Assert.Null(drivetrain.carcontroller);
        // No frame has run, so the clutch was replaced on joining the node; one assigned
        // beforehand is lost, and clutch settings have to be made afterwards.
        Assert.NotSame(old, drivetrain.clutch);
    }
}
