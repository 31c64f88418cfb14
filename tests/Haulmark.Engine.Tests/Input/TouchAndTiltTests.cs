/*
 * Checks the touch and tilt values that input derives from other controls. The left mouse button
 * acts as finger 0 and moves through the touch phases one frame at a time, while steering keys or
 * a gamepad stick push the sideways acceleration toward a target at a limited rate. Tests set
 * device state, run frames and read the outcome, so expected tilt values follow from the frame
 * length and the number of frames run.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class TouchAndTiltTests
{
    [Fact]
    public void The_primary_button_is_finger_zero_through_every_phase()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var v = input.Virtual;
        v.PointerPosition = new Vector2(50, 60);
        host.Frame();
        Assert.Equal(0, input.TouchCount);

        v.SetMouseButton(MouseButton.Left, true);
        host.Frame();
        // The comparison below covers finger id, position, delta and phase together; a new touch
        // starts with zero delta even though the pointer was placed earlier.
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(50, 60), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));

        host.Frame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        // The move from (50, 60) to (58, 54) gives the delta (8, -6) and turns Stationary into
        // Moved.
        v.PointerPosition = new Vector2(58, 54);
        host.Frame();
        Assert.Equal(new Touch(0, new Vector2(58, 54), new Vector2(8, -6), TouchPhase.Moved), input.GetTouch(0));

        v.SetMouseButton(MouseButton.Left, false);
        host.Frame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        // An ended touch is still listed for its one frame. Only after this frame is the list
        // empty, and index 0 is then out of range.
        host.Frame();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void A_click_over_two_frames_begins_then_ends_and_a_new_press_begins_again()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        // Nullable, so that a frame without a touch is recorded as null and GetTouch is not called
        // with an invalid index.
        var phases = new List<TouchPhase?>();
        void Run(bool held)
        {
            input.Virtual.SetMouseButton(MouseButton.Left, held);
            host.Frame();
            phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : null);
        }
        Run(true);
        Run(false);
        Run(true);
        Run(true);
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Stationary }, phases);
    }

    [Fact]
    public void Losing_focus_cancels_the_touch_and_it_does_not_restart_while_still_held()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var real = new FakeInputDevice();
        input.Device = real;
        // The button stays in the fake's set to the end, so regaining focus brings no new press
        // and must not begin a new touch.
        real.Buttons.Add(MouseButton.Left);
        host.Frame();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        real.Focus = false;
        host.Frame();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
        real.Focus = true;
        host.Frame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Tilt_ramps_from_the_steering_keys_at_two_g_per_second_and_back()
    {
        using var host = new HeadlessHost(1f / 60f);
        var input = host.World.GetInput();
        host.Frame();
        Assert.Equal(new Vector3(0, -1, 0), input.Acceleration);

        // At 2 per second and 60 frames per second each frame adds 1/30, so 15 frames give 0.5 and
        // 30 give 1. The vector keeps length 1 on the way.
        input.Virtual.SetKey(Key.D, true);
        host.RunFrames(15);
        Assert.Equal(0.5f, input.Acceleration.X, 4);
        Assert.Equal(1f, input.Acceleration.Length(), 4);
        host.RunFrames(15);
        Assert.Equal(1f, input.Acceleration.X, 4);
        host.RunFrames(30);
        Assert.Equal(1f, input.Acceleration.X); // held within −1 … 1

        // Returning from 1 to 0 takes 30 frames at the same rate, and 30 more reach -1.
        input.Virtual.SetKey(Key.D, false);
        input.Virtual.SetKey(Key.A, true);
        host.RunFrames(30);
        Assert.Equal(0f, input.Acceleration.X, 4);
        host.RunFrames(30);
        Assert.Equal(-1f, input.Acceleration.X, 4);
    }

    [Fact]
    public void Tilt_follows_a_partial_stick_deflection_and_an_override_applies_at_once()
    {
        using var host = new HeadlessHost(1f / 60f);
        var input = host.World.GetInput();
        input.Virtual.SetGamepadConnected(0, true);
        // The settled tilt is 0.5 and not 0.595, so the raw stick value is remapped before it
        // becomes the target. Sixty frames are more than the ramp needs.
        input.Virtual.SetGamepadAxis(0, GamepadAxis.LeftStickX, 0.595f);
        host.RunFrames(60);
        Assert.Equal(0.5f, input.Acceleration.X, 4);

        // A ramp would move only about 0.033 in one frame; the override covers the 0.75 from 0.5
        // to -0.25.
        input.Virtual.TiltX = -0.25f;
        host.Frame();
        Assert.Equal(-0.25f, input.Acceleration.X);
    }

    [Fact]
    public void Tilt_runs_on_real_time_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(1f / 60f);
        // Scaled time stands still, so only unscaled frame time can supply the half second that
        // brings the tilt to 1.
        host.World.Time.TimeScale = 0f;
        var input = host.World.GetInput();
        input.Virtual.SetKey(Key.Right, true);
        host.RunFrames(30);
        Assert.Equal(1f, input.Acceleration.X, 4);
    }
}
