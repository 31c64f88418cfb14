namespace Haulmark.Vehicles.Tests.Sound;

public class ClickTests
{
    [Fact]
    public void A_gear_change_clicks_once_and_the_flag_is_consumed()
    {
        using var rig = new SoundRig();
        rig.Frame();
        rig.Drivetrain.shiftTriggered = true;
        rig.Frame();

        Assert.False(rig.Drivetrain.shiftTriggered);
        Assert.Equal(1, SoundRig.OneShots(rig.Sound.shiftTriggerSource));
        Assert.False(rig.Sound.shiftTriggerSource!.isPlaying); // a one-shot on top, the source itself stays idle

        rig.Frame();
        Assert.Equal(1, SoundRig.OneShots(rig.Sound.shiftTriggerSource)); // no second click without a new change
        rig.Drivetrain.shiftTriggered = true;
        rig.Frame();
        Assert.Equal(2, SoundRig.OneShots(rig.Sound.shiftTriggerSource));
    }

    [Fact]
    public void ABS_clicks_in_every_frame_with_a_step_while_the_flag_stays_set_and_leaves_the_flag_alone()
    {
        using var rig = new SoundRig();
        rig.Car.carcontroller = rig.Controller;
        rig.Frame();
        rig.Controller.ABSTriggered = true;
        rig.Frame();
        Assert.Equal(1, SoundRig.OneShots(rig.Sound.ABSTriggerSource));
        rig.Frame();
        rig.Frame();
        Assert.Equal(3, SoundRig.OneShots(rig.Sound.ABSTriggerSource));
        Assert.True(rig.Controller.ABSTriggered);

        rig.Controller.ABSTriggered = false;
        rig.Run(20); // the 0.25 s test clicks have ended
        Assert.Equal(0, SoundRig.OneShots(rig.Sound.ABSTriggerSource));
    }

    [Fact]
    public void Frozen_time_does_not_keep_the_last_ABS_report_clicking()
    {
        using var rig = new SoundRig();
        rig.Car.carcontroller = rig.Controller;
        rig.Frame();
        rig.Controller.ABSTriggered = true;
        rig.Frame();
        Assert.Equal(1, SoundRig.OneShots(rig.Sound.ABSTriggerSource));

        // The game freezes while ABS was acting: no step runs, the flag keeps its last value.
        rig.Host.World.Time.TimeScale = 0f;
        rig.Run(30);
        Assert.Equal(0, SoundRig.OneShots(rig.Sound.ABSTriggerSource));

        rig.Host.World.Time.TimeScale = 1f;
        rig.Frame();
        Assert.Equal(1, SoundRig.OneShots(rig.Sound.ABSTriggerSource));
    }

    [Fact]
    public void ABS_is_read_from_the_input_source_the_body_switched_to()
    {
        using var rig = new SoundRig();
        rig.Frame();
        Assert.Same(rig.Controller, rig.Sound.carcontroller); // the axis source, found at start

        // The body switches to the touch source after the sound started (the roster does this on every wake-up).
        var touch = rig.Vehicle.AddComponent<MobileCarController>();
        touch.Enabled = false;
        rig.Car.carcontroller = touch;
        touch.ABSTriggered = true;
        rig.Frame();

        Assert.Equal(1, SoundRig.OneShots(rig.Sound.ABSTriggerSource));
    }

    [Fact]
    public void Without_a_drivetrain_nothing_consumes_a_shift_and_the_loops_stay_silent()
    {
        using var rig = new SoundRig();
        rig.Frame();
        rig.Sound.drivetrain = null;
        rig.Drivetrain.shiftTriggered = true;
        rig.Drivetrain.rpm = 6000f;
        rig.Drivetrain.maxRPM = 6000f;
        rig.Frame();
        Assert.True(rig.Drivetrain.shiftTriggered);
        Assert.Equal(0, SoundRig.OneShots(rig.Sound.shiftTriggerSource));
        Assert.Equal(0f, rig.Sound.engineThrottleSource!.volume);
    }
}
