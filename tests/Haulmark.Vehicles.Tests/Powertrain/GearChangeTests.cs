namespace Haulmark.Vehicles.Tests.Powertrain;

public class GearChangeTests
{
    // Default box: index 0 reverse, 1 neutral, 2 … 6 forward.
    public enum Request
    {
        Up,
        Down,
        Shift,
    }

    [Theory]
    // from, request, target of Shift, → gear right after, timed change, shift click
    [InlineData(1, Request.Up, 0, 2, false, true)] // neutral → first at once
    [InlineData(1, Request.Down, 0, 0, false, true)] // neutral → first reverse at once
    [InlineData(1, Request.Shift, 2, 2, false, true)] // neutral → first at once
    [InlineData(2, Request.Down, 0, 1, false, false)] // first → neutral at once, no click
    [InlineData(4, Request.Shift, 1, 1, false, false)] // any gear → neutral at once
    [InlineData(2, Request.Up, 0, 2, true, true)] // first → second through a timed change
    [InlineData(1, Request.Shift, 0, 1, true, true)] // neutral → reverse by number is timed
    [InlineData(1, Request.Shift, 4, 1, true, true)] // neutral → third is timed
    [InlineData(0, Request.Up, 0, 1, false, false)] // first reverse → neutral at once, no click
    public void Requests_select_at_once_or_start_a_timed_change(int from, Request request, int target, int gearAfter,
        bool timed, bool click)
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = from;

        Send(d, request, target);

        Assert.Equal(gearAfter, d.gear);
        Assert.Equal(timed, d.ChangingGear);
        Assert.Equal(click, d.shiftTriggered);
        Assert.Equal(0f, d.clutchPosition); // the automatic clutch opens on every accepted request
        Assert.Equal(0f, d.clutch.clutch_position);
    }

    [Theory]
    [InlineData(6, Request.Up, 0)] // already in the last gear
    [InlineData(0, Request.Down, 0)] // nothing below index 0
    [InlineData(3, Request.Shift, -1)]
    [InlineData(3, Request.Shift, 7)]
    public void Requests_out_of_range_are_ignored(int from, Request request, int target)
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = from;
        d.clutchPosition = 1f;

        Send(d, request, target);

        Assert.Equal(from, d.gear);
        Assert.False(d.ChangingGear);
        Assert.False(d.shiftTriggered);
        Assert.Equal(1f, d.clutchPosition);
    }

    [Fact]
    public void Requests_while_changing_are_ignored()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = 3;
        d.ShiftUp();
        d.shiftTriggered = false;

        d.Shift(6);
        d.ShiftDown();

        Assert.Equal(4, d.nextGear);
        Assert.False(d.shiftTriggered);
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    public void With_a_manual_clutch_the_pedal_must_be_at_least_half_down(float clutchPosition, bool accepted)
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.autoClutch = false;
        d.gear = 3;
        d.clutchPosition = clutchPosition;

        d.ShiftUp();

        Assert.Equal(accepted, d.ChangingGear);
        Assert.Equal(clutchPosition, d.clutchPosition); // the driver's clutch is left alone
    }

    // The change reads the old gear for the first half of shiftSpeed, neutral for the second, then the new gear; the
    // times are on the game clock from the request.
    [Theory]
    [InlineData(0.5f, 0.24, 3)]
    [InlineData(0.5f, 0.26, 1)]
    [InlineData(0.5f, 0.48, 1)]
    [InlineData(0.5f, 0.52, 4)]
    [InlineData(1.0f, 0.48, 3)]
    [InlineData(1.0f, 0.52, 1)]
    [InlineData(1.0f, 0.98, 1)]
    [InlineData(1.0f, 1.02, 4)]
    public void A_timed_change_passes_through_neutral_on_the_game_clock(float shiftSpeed, double after, int expectedGear)
    {
        using var rig = new DrivetrainRig(d => d.shiftSpeed = shiftSpeed).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = 3;
        rig.Step(10);
        double requested = rig.Now;

        d.ShiftUp();
        Assert.Equal((float)requested, d.lastShiftTime);
        while (rig.Now < requested + after - 1e-6) rig.Step();

        Assert.Equal(expectedGear, d.gear);
        Assert.Equal(expectedGear != 4, d.ChangingGear);
        Assert.Equal(Math.Min(after / shiftSpeed, 1.0), d.shiftTime, 1e-3);
    }

    [Fact]
    public void A_change_stamped_ahead_of_the_step_clock_waits()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = 3;
        d.ShiftUp();
        d.lastShiftTime = (float)rig.Now + 0.1f;

        rig.Step(4);

        Assert.Equal(3, d.gear);
        Assert.Equal(0f, d.shiftTime);
        Assert.True(d.ChangingGear);
    }

    [Fact]
    public void A_change_of_no_duration_completes_at_the_next_step()
    {
        using var rig = new DrivetrainRig(d => d.shiftSpeed = 0f).Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.gear = 3;

        d.ShiftUp();
        rig.Step();

        Assert.Equal(4, d.gear);
        Assert.False(d.ChangingGear);
        Assert.Equal(1f, d.shiftTime);
    }

    private static void Send(Drivetrain d, Request request, int target)
    {
        switch (request)
        {
            case Request.Up:
                d.ShiftUp();
                break;
            case Request.Down:
                d.ShiftDown();
                break;
            default:
                d.Shift(target);
                break;
        }
    }
}
