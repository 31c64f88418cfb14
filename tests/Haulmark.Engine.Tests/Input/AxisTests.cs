/*
 * Checks how keys, gamepad sticks and triggers, the mouse and overrides turn into named axis
 * values. Tests set state on the host's virtual device, run a frame so that the input system polls
 * it, and then read the axis. GetAxisRaw gives the target at once, while GetAxis moves towards it
 * over time for keys, so the smoothing tests count frames exactly.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class AxisTests
{
    /// <summary>
    /// Passed to the host where timing matters. At 3 units per second one frame moves a smoothed
    /// axis by 0.05.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// S appears twice because it drives Vertical down and Brake up together. The rows with 0 make
    /// sure that Brake does not react to other driving keys.
    /// </summary>
    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.S, "Brake", 1f)]
    [InlineData(Key.Down, "Brake", 1f)]
    [InlineData(Key.Space, "Handbrake", 1f)]
    [InlineData(Key.LeftControl, "Clutch", 1f)]
    [InlineData(Key.X, "ShiftUp", 1f)]
    [InlineData(Key.Z, "ShiftDown", 1f)]
    [InlineData(Key.W, "Brake", 0f)]
    [InlineData(Key.A, "Brake", 0f)]
    public void Default_key_bindings_give_the_documented_raw_values(Key key, string axis, float expected)
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        input.Virtual.SetKey(key, true);
        host.Frame();
        Assert.Equal(expected, input.GetAxisRaw(axis));
        // An axis counts as a pressed button only on its positive side, so A, which gives -1 on
        // Horizontal, must read false.
        Assert.Equal(expected > 0, input.GetButtonDown(axis));
    }

    [Fact]
    public void Smoothed_axis_reaches_one_at_its_sensitivity_and_returns_at_its_gravity()
    {
        using var host = new HeadlessHost(Frame);
        var input = host.World.GetInput();
        input.Virtual.SetKey(Key.D, true);
        host.Frame();
        Assert.Equal(3f * Frame, input.GetAxis("Horizontal"), 5);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // 1 + 18 = 19 frames give 0.95, still short of 1.
        host.RunFrames(18);
        Assert.True(input.GetAxis("Horizontal") < 1f);
        host.Frame(); // 20 frames at 3 units/s = 1
        Assert.Equal(1f, input.GetAxis("Horizontal"), 5);
        host.RunFrames(10);
        // Compared without tolerance: the value is clamped to exactly 1 however long the key is
        // held.
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        input.Virtual.SetKey(Key.D, false);
        host.Frame();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(1f - 3f * Frame, input.GetAxis("Horizontal"), 5);
        // 1 + 19 = 20 frames at 0.05 each bring the axis from 1 back to 0.
        host.RunFrames(19);
        Assert.Equal(0f, input.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void Reversing_snaps_through_zero()
    {
        using var host = new HeadlessHost(Frame);
        var input = host.World.GetInput();
        input.Virtual.SetKey(Key.D, true);
        host.RunFrames(30);
        input.Virtual.SetKey(Key.D, false);
        input.Virtual.SetKey(Key.A, true);
        host.Frame();
        // The axis stood at 1. Without the snap it would only have dropped to 0.95; instead it
        // restarts from 0 and takes one step to -0.05.
        Assert.Equal(-3f * Frame, input.GetAxis("Horizontal"), 5);
    }

    /// <summary>
    /// The dead zone is 0.19 and the rest is stretched back to the full range, so 1 stays (1 -
    /// 0.19) / 0.81 = 1 and the sign is kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]      // inside the dead zone
    [InlineData(0.595f, 0.5f)]  // (0.595 − 0.19) / 0.81
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Stick_values_lose_the_dead_zone_and_are_not_smoothed(float stick, float expected)
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        input.Virtual.SetGamepadConnected(0, true);
        input.Virtual.SetGamepadAxis(0, GamepadAxis.LeftStickX, stick);
        host.Frame();
        // Read after a single frame, so equality with the raw value shows that no ramp is applied
        // to a stick.
        Assert.Equal(expected, input.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, input.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void Left_trigger_brakes_and_pulls_vertical_negative()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        // Uses pad 1 and leaves pad 0 unconnected, so axes must not be read from the first pad
        // alone.
        input.Virtual.SetGamepadConnected(1, true);
        input.Virtual.SetGamepadAxis(1, GamepadAxis.LeftTrigger, 1f);
        host.Frame();
        Assert.True(input.IsGamepadConnected(1));
        Assert.Equal(1f, input.GetAxis("Brake"));
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        Assert.True(input.GetButton("Brake"));
    }

    [Fact]
    public void Mouse_axes_follow_pointer_movement_with_y_up_and_the_wheel_lasts_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        input.Virtual.PointerPosition = new Vector2(100, 100);
        // Gives the pointer a starting position, so that the next frame measures a movement of
        // (10, -20) and not a jump from the origin.
        host.Frame();
        input.Virtual.PointerPosition = new Vector2(110, 80);
        input.Virtual.AddWheel(new Vector2(0, 2));
        host.Frame();
        // Movement and wheel are scaled by 0.1: 10 gives 1, -20 gives 2 once y is flipped to point
        // up, and 2 notches give 0.2.
        Assert.Equal(1f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(2f, input.GetAxis("Mouse Y"), 5);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(new Vector2(0, 2), input.WheelDelta);
        // Nothing is set before this frame: the resting pointer gives no movement and the wheel
        // amount is used up by itself.
        host.Frame();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void An_overridden_axis_reads_the_value_and_then_falls_back_at_gravity()
    {
        using var host = new HeadlessHost(Frame);
        var input = host.World.GetInput();
        input.Virtual.SetAxis("Horizontal", 0.5f);
        host.Frame();
        // An override skips smoothing, so 0.5 is reached in the first frame.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"));
        Assert.Equal(0.5f, input.GetAxisRaw("Horizontal"));
        input.Virtual.ClearAxis("Horizontal");
        host.Frame();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        // Once cleared, the raw value drops to 0 at once, but the smoothed one falls from 0.5 by
        // 0.05 per frame.
        Assert.Equal(0.5f - 3f * Frame, input.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void Unknown_names_read_as_released_and_are_reported_once()
    {
        using var log = MemoryLogSink.Attach();
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        host.Frame();
        Assert.Equal(0f, input.GetAxis("Jump"));
        Assert.False(input.GetButtonDown("Jump"));
        // Two lookups of the same unknown name leave a single entry, so polling it every frame
        // cannot flood the log.
        Assert.Equal([(LogLevel.Error, "Input axis \"Jump\" is not defined.")], log.Entries);
    }
}
