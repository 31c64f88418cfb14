/*
 * Checks how the touch, named-axis and mouse sources turn device state into the controller's
 * inputs, and how an automatic gearbox lets the pedals choose the direction. A test names its
 * source when it builds the VehicleRig, sets keys, pointer, tilt or on-screen values, and lets Run
 * play frames before it reads the controller. Tests of the source alone leave the drivetrain out,
 * so no gearbox can swap the pedals. The direction tests set up the gears with the Gearbox helper
 * and either run frames or call PedalDirection directly.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Input;

public class InputSourceTests
{
    // ----- any source -----

    [Theory]
    [InlineData(float.NaN, float.NaN, 0f, 0f)]
    [InlineData(3e38f, float.PositiveInfinity, 1f, 1f)]
    [InlineData(-1e30f, -3e38f, -1f, 0f)]
    public void Whatever_a_source_hands_in_is_held_in_range_before_it_reaches_the_wheels(float gas, float brake, float throttleInput, float brakeInput)
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        var mobile = (MobileCarController)rig.Controller!;
        // A plain clamp passes NaN on, because comparisons with NaN are false, so NaN needs a rule
        // of its own and becomes 0. Throttle is held to −1 … 1 and brake to 0 … 1, which is why
        // the last row gives −1 and 0.
        mobile.gasValue = gas;
        mobile.brakeValue = brake;

        // Several frames are run because a NaN that got into a smoothed value would stay there in
        // later steps.
        rig.Run(5);

        Assert.Equal((throttleInput, brakeInput), (mobile.throttleInput, mobile.brakeInput));
        Assert.All(rig.All, w => Assert.InRange(w.brake, 0f, 1f));
    }

    [Fact]
    public void The_mouse_source_steers_at_most_full_lock_with_the_pointer_far_outside_the_window()
    {
        using var rig = new VehicleRig("Mouse", drivetrain: false);
        // This is close to the largest float, about 3.4e38, so doubling it on the way would
        // overflow to infinity; the result must still be full lock.
        rig.Keys.PointerPosition = new Vector2(3e38f, 0f);

        rig.Run();

        Assert.Equal(1f, rig.Controller!.steerInput);
    }

    // ----- touch screen -----

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(-0.25f, -0.25f)]
    [InlineData(1f, 1f)]
    public void Mobile_steers_with_the_device_tilt(float tilt, float steer)
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        rig.Keys.TiltX = tilt;

        // A single frame is enough: the tilt becomes the steering input as it is, without a ramp.
        rig.Run();

        Assert.Equal(steer, rig.Controller!.steerInput, 5);
    }

    [Fact]
    public void Mobile_tilt_on_the_desktop_ramps_from_the_steering_keys()
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        // The key builds up a tilt instead of jumping to 1, so the steering climbs by 2 × 0.02 =
        // 0.04 a frame.
        rig.Keys.SetKey(Key.D, true);

        rig.Run(10); // 2 g/s for 0.2 s

        Assert.Equal(0.4f, rig.Controller!.steerInput, 4);
    }

    [Fact]
    public void Mobile_pedals_come_from_the_on_screen_values_and_there_is_no_clutch_or_handbrake()
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        var mobile = (MobileCarController)rig.Controller!;
        // Space and left control work the handbrake and the clutch in the axis source; held here,
        // they show that the touch source does not read them.
        rig.Keys.SetKey(Key.Space, true);
        rig.Keys.SetKey(Key.LeftControl, true);
        mobile.gasValue = 1f;
        mobile.brakeValue = 1f;

        rig.Run();

        Assert.Equal((1f, 1f, 0f, 0f), (mobile.throttleInput, mobile.brakeInput, mobile.handbrakeInput, mobile.clutchInput));
        Assert.True(mobile.accelKey);
        Assert.True(mobile.brakeKey);

        mobile.gasValue = 0f;
        rig.Run();
        Assert.False(mobile.accelKey);
    }

    [Theory]
    // gear up, gear down, expected request from gear 3, flags left
    [InlineData(true, false, 4, false, false)]
    [InlineData(false, true, 2, false, false)]
    [InlineData(true, true, 3, true, true)]
    [InlineData(false, false, 3, false, false)]
    public void Mobile_gear_taps_give_one_request_and_both_at_once_give_none(bool up, bool down, int gear, bool upLeft, bool downLeft)
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        var mobile = (MobileCarController)rig.Controller!;
        mobile.gearUpValue = up;
        mobile.gearDownValue = down;

        // The result is the wanted gear, and the current gear stands for no request. A single tap
        // is cleared when it is read, while two at once are left set.
        Assert.Equal(gear, mobile.TakeGearRequest(3));
        Assert.Equal((upLeft, downLeft), (mobile.gearUpValue, mobile.gearDownValue));
        // The answer is 3 for two reasons: a single tap was cleared by the first call, and two set
        // flags still cancel each other.
        Assert.Equal(3, mobile.TakeGearRequest(3)); // a tap is used once
    }

    [Fact]
    public void Mobile_shows_the_handbrake_button_released()
    {
        using var rig = new VehicleRig("Mobile", drivetrain: false);
        var mobile = (MobileCarController)rig.Controller!;
        UiImage image = new Node("Handbrake button").AddComponent<UiImage>();
        image.Color = new Color(1f, 1f, 1f, 1f);
        mobile.handbrakeButton = new MobileCarController.TouchButton { texture = image };

        rig.Run();

        // Only alpha changes, from 1 to 0.3; the colour of the button is kept.
        Assert.Equal(0.3f, image.Color.A);
        Assert.Equal(1f, image.Color.R);
    }

    // ----- named axes -----

    [Fact]
    public void Axis_steering_follows_the_horizontal_axis_by_the_frame_time()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        rig.Keys.SetKey(Key.D, true);

        rig.Run();
        // A frame closes 0.02 of the gap to the axis: 0 + (1 − 0) × 0.02. What is left shrinks by
        // 0.98 a frame, so ten frames give 1 − 0.98^10 = 0.183.
        Assert.Equal(0.02f, rig.Controller!.steerInput, 5);

        rig.Run(9);
        Assert.Equal(1f - MathF.Pow(0.98f, 10), rig.Controller.steerInput, 4);
    }

    [Fact]
    public void Axis_pedals_handbrake_and_clutch_are_the_raw_axes()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        CarController c = rig.Controller!;

        rig.Keys.SetKey(Key.W, true);
        rig.Run();
        Assert.Equal((1f, 0f), (c.throttleInput, c.brakeInput));

        rig.Keys.SetKey(Key.W, false);
        rig.Keys.SetKey(Key.Down, true);
        rig.Keys.SetKey(Key.Space, true);
        rig.Keys.SetKey(Key.LeftControl, true);
        rig.Run();
        // Down puts −1 on the throttle as well as 1 on the brake. The negative throttle is kept,
        // but it does not count as a pressed gas key.
        Assert.Equal((-1f, 1f, 1f, 1f), (c.throttleInput, c.brakeInput, c.handbrakeInput, c.clutchInput));
        Assert.False(c.accelKey);
        Assert.True(c.brakeKey);
    }

    [Fact]
    public void Axis_gear_buttons_ask_for_one_gear_in_the_frame_they_go_down()
    {
        using var rig = new VehicleRig("Axis");
        // While enabled, the controller would send the request to the drivetrain itself and move
        // the gear that this test compares with.
        rig.Controller!.Enabled = false; // read the request alone
        rig.Drivetrain!.gear = 3;

        rig.Keys.SetKey(Key.X, true);
        rig.Run();
        Assert.Equal(4, AxisCarController.GearRequest(rig.Drivetrain));
        rig.Run();
        // X is still down, but only the frame in which it goes down counts, so the current gear
        // comes back.
        Assert.Equal(3, AxisCarController.GearRequest(rig.Drivetrain));

        rig.Keys.SetKey(Key.X, false);
        rig.Keys.SetKey(Key.PageDown, true);
        rig.Run();
        Assert.Equal(2, AxisCarController.GearRequest(rig.Drivetrain));
    }

    // ----- mouse -----

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(640f, 0f)]
    [InlineData(1280f, 1f)]
    [InlineData(320f, -0.5f)]
    public void Mouse_steering_spans_the_window_width(float x, float steer)
    {
        // The steering is 2 × x / width − 1: 320 of 1280 gives −0.5. The frame run below has to
        // reach the same value through the whole source.
        Assert.Equal(steer, MouseCarController.PointerSteer(x, 1280f), 5);

        using var rig = new VehicleRig("Mouse", drivetrain: false);
        rig.Keys.PointerPosition = new Vector2(x, 300f);
        rig.Run();
        Assert.Equal(steer, rig.Controller!.steerInput, 5);
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(500f, 0f)]
    [InlineData(1000f, 1f)]
    public void Mouse_steering_follows_the_window_width(float x, float steer)
    {
        using var rig = new VehicleRig("Mouse", drivetrain: false);
        // The width now comes from a renderer 1000 wide. With a fixed 1280 the middle at 500 would
        // steer −0.22 instead of 0.
        rig.Host.World.Renderer = new RenderPipeline(new TextRecordingBackend(1000, 600));
        rig.Keys.PointerPosition = new Vector2(x, 300f);

        rig.Run();

        Assert.Equal(steer, rig.Controller!.steerInput, 5);
    }

    [Theory]
    [InlineData(MouseButton.Left, 1f, 0f, 0f)]
    [InlineData(MouseButton.Right, 0f, 1f, 0f)]
    [InlineData(MouseButton.Middle, 0f, 0f, 1f)]
    public void Mouse_buttons_are_gas_brake_and_handbrake(MouseButton button, float gas, float brake, float handbrake)
    {
        using var rig = new VehicleRig("Mouse", drivetrain: false);
        rig.Keys.SetMouseButton(button, true);

        rig.Run();

        CarController c = rig.Controller!;
        Assert.Equal((gas, brake, handbrake), (c.throttleInput, c.brakeInput, c.handbrakeInput));
    }

    // ----- automatic gearbox: the pedals choose the direction -----

    [Fact]
    public void At_standstill_the_brake_pedal_reverses_and_then_the_pedals_swap()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        Drivetrain d = Gearbox(rig, gear: 0); // already in first reverse: no gear request needed

        c.brakeInput = 1f;
        c.throttleInput = 0f;
        // PedalDirection swaps throttleInput and brakeInput in place, so both have to be set again
        // before another call; otherwise it would work on inputs already swapped.
        c.PedalDirection(d);
        Assert.True(c.reverse);
        Assert.Equal((1f, 0f), (c.throttleInput, c.brakeInput)); // the brake pedal drives backwards

        // Rolling backwards at speed the gas pedal brakes and the direction stays.
        c.fVelo = 3f;
        c.brakeInput = 0f;
        c.throttleInput = 1f;
        c.PedalDirection(d);
        Assert.True(c.reverse);
        Assert.Equal((0f, 1f), (c.throttleInput, c.brakeInput));

        // Gas at standstill ends reversing.
        d.gear = d.first;
        // 0.5 m/s still counts as standstill, unlike the 3 m/s above. With first already engaged,
        // leaving reverse needs no gear change.
        c.fVelo = 0.5f;
        c.brakeInput = 0f;
        c.throttleInput = 1f;
        c.PedalDirection(d);
        Assert.False(c.reverse);
        Assert.Equal((1f, 0f), (c.throttleInput, c.brakeInput));
    }

    [Fact]
    public void Braking_while_moving_does_not_reverse()
    {
        using var rig = new VehicleRig();
        CarController c = rig.Started();
        Drivetrain d = Gearbox(rig, gear: 2);

        // At 4 m/s the car is not at standstill, so the brake pedal stays a brake and the inputs
        // are not swapped.
        c.fVelo = 4f;
        c.brakeInput = 1f;
        c.throttleInput = 0f;
        c.PedalDirection(d);
        Assert.False(c.reverse);
        Assert.Equal((0f, 1f), (c.throttleInput, c.brakeInput));
    }

    [Fact]
    public void Automatic_box_at_standstill_the_brake_pedal_asks_for_first_reverse_and_the_gas_pedal_for_first()
    {
        using var rig = new VehicleRig("Mobile");
        var mobile = (MobileCarController)rig.Controller!;
        Drivetrain d = Gearbox(rig, gear: 1);

        mobile.brakeValue = 1f;
        rig.Run();

        Assert.True(mobile.reverse);
        Assert.True(d.ChangingGear);
        Assert.Equal(d.firstReverse, d.nextGear);
        Assert.Equal((1f, 0f), (mobile.throttleInput, mobile.brakeInput));
        // The key flags follow the swapped inputs: the brake pedal now drives, so it shows as the
        // gas key.
        Assert.True(mobile.accelKey);
        Assert.False(mobile.brakeKey);

        // The gas pedal at standstill: back to forwards, first from neutral at once.
        d.ChangingGear = false;
        // The change to reverse is ended by hand and the box put in neutral, so the second half
        // starts with no change under way. From neutral, first engages without ChangingGear.
        d.gear = d.neutral;
        mobile.brakeValue = 0f;
        mobile.gasValue = 1f;
        rig.Run();

        Assert.False(mobile.reverse);
        Assert.Equal(d.first, d.gear);
        Assert.Equal((1f, 0f), (mobile.throttleInput, mobile.brakeInput));
    }

    [Fact]
    public void A_manual_box_leaves_the_direction_to_the_gears()
    {
        using var rig = new VehicleRig("Mobile");
        var mobile = (MobileCarController)rig.Controller!;
        Drivetrain d = Gearbox(rig, gear: 2);
        // This has to come after Gearbox, which turns the automatic on. The car stands still with
        // the brake pressed, so only the manual box prevents reversing.
        d.automatic = false;

        mobile.brakeValue = 1f;
        rig.Run();

        Assert.False(mobile.reverse);
        Assert.Equal(2, d.gear);
        Assert.False(d.ChangingGear);
        Assert.Equal((0f, 1f), (mobile.throttleInput, mobile.brakeInput));
    }

    [Fact]
    public void A_gear_tap_or_button_press_asks_the_drivetrain_once()
    {
        using var rig = new VehicleRig("Axis");
        Drivetrain d = Gearbox(rig, gear: 1);
        d.automatic = false;

        rig.Keys.SetKey(Key.X, true);
        rig.Run(5); // held: one request

        // Going from neutral to first needs no timed change. A repeated request would ask for gear
        // 3 and set ChangingGear, which the next check rules out.
        Assert.Equal(d.first, d.gear);
        Assert.False(d.ChangingGear);
    }

    [Fact]
    public void A_mobile_tap_while_the_gearbox_is_changing_is_dropped()
    {
        using var rig = new VehicleRig("Mobile");
        var mobile = (MobileCarController)rig.Controller!;
        Drivetrain d = Gearbox(rig, gear: 1);
        d.automatic = false;

        mobile.gearUpValue = true;
        rig.Run(3);
        Assert.Equal(d.first, d.gear);

        // From first to 3 the change takes time, unlike the step out of neutral, so the box is
        // still changing in the next frame.
        mobile.gearUpValue = true;
        rig.Run();
        Assert.True(d.ChangingGear);
        Assert.Equal(3, d.nextGear);

        // This tap must be used up although it is refused. If it stayed set, it would shift once
        // more after the change; if it were accepted, nextGear would be 4.
        mobile.gearUpValue = true;
        rig.Run();
        Assert.False(mobile.gearUpValue);
        Assert.Equal(3, d.nextGear);
    }

    /// <summary>
    /// Numbers the gears as first reverse 0, neutral 1 and first 2, and turns the automatic on. It
    /// sets the gear directly, without a change, and needs a rig that was built with a drivetrain.
    /// </summary>
    private static Drivetrain Gearbox(VehicleRig rig, int gear)
    {
        Drivetrain d = rig.Drivetrain!;
        d.automatic = true;
        d.neutral = 1;
        d.first = 2;
        d.firstReverse = 0;
        d.gear = gear;
        return d;
    }
}
