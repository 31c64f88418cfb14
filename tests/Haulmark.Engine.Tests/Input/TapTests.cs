using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

/// <summary>Presses that begin and end between two frames still count, once each.</summary>
public class TapTests
{
    /// <summary>
    /// One letter per frame for what the device reports before it: '.' nothing, 'h' held (no new press), 'p' a new
    /// press still held, 't' a tap (pressed and released again, not held). The expected letters per frame are 'D'
    /// went down (and held), 'H' held, 'U' went up, '.' nothing.
    /// </summary>
    public static TheoryData<string, string> Presses => new()
    {
        { "t..", "DU." },           // a tap is held for exactly one frame
        { "phh.", "DHHU" },         // an ordinary press: one down edge however long it is held
        { "hhph.", "DHUDU" },       // released and pressed again between two frames: up, then down
        { "tt..", "DUDU" },         // two taps in two consecutive frames are two presses
        { "hpppp...", "DUDUDUDU" }, // a press in every frame of a held key: every press is shown, none merged
        { "t.t.", "DUDU" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Every_press_from_the_device_is_one_down_edge(string device, string expected)
    {
        using var host = new HeadlessHost();
        var fake = new FakeInputDevice();
        var input = host.World.GetInput();
        input.Device = fake;
        var seen = new char[expected.Length];
        for (var f = 0; f < expected.Length; f++)
        {
            fake.Keys.Clear();
            fake.Pressed.Clear();
            var c = f < device.Length ? device[f] : '.';
            if (c is 'h' or 'p') fake.Keys.Add(Key.Q);
            if (c is 'p' or 't') fake.Pressed.Add(Key.Q);
            host.Frame();
            var down = input.GetKeyDown(Key.Q);
            var held = input.GetKey(Key.Q);
            var up = input.GetKeyUp(Key.Q);
            Assert.False(down && up, $"frame {f}: down and up at once");
            if (down) Assert.True(held);
            seen[f] = down ? 'D' : up ? 'U' : held ? 'H' : '.';
        }
        Assert.Equal(expected, new string(seen));
    }

    /// <summary>
    /// The same table through the virtual device of a headless world, whose own device reports nothing, after
    /// quiet frames in which no key is looked at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Every_virtual_press_after_quiet_frames_is_one_down_edge(string device, string expected)
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        Assert.IsType<NullInputDevice>(input.Device);
        var v = input.Virtual;
        host.RunFrames(3);
        var seen = new char[expected.Length];
        for (var f = 0; f < expected.Length; f++)
        {
            var c = f < device.Length ? device[f] : '.';
            v.SetKey(Key.Q, c is 'h' or 'p');
            if (c is 'p' or 't') v.TapKey(Key.Q);
            host.Frame();
            var down = input.GetKeyDown(Key.Q);
            var held = input.GetKey(Key.Q);
            var up = input.GetKeyUp(Key.Q);
            Assert.False(down && up, $"frame {f}: down and up at once");
            seen[f] = down ? 'D' : up ? 'U' : held ? 'H' : '.';
        }
        Assert.Equal(expected, new string(seen));
        Assert.False(input.AnyKey);
    }

    [Fact]
    public void A_virtual_tap_counts_once_for_keys_named_buttons_and_the_back_key()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var v = input.Virtual;
        int downs = 0, buttonDowns = 0, backs = 0, ups = 0;
        v.TapKey(Key.X);          // X is a ShiftUp key
        v.TapKey(Key.Escape);
        for (var f = 0; f < 5; f++)
        {
            host.Frame();
            if (input.GetKeyDown(Key.X)) downs++;
            if (input.GetKeyUp(Key.X)) ups++;
            if (input.GetButtonDown(DefaultInputAxes.ShiftUp)) buttonDowns++;
            if (input.BackPressed) backs++;
            if (f == 1) Assert.False(input.GetKey(Key.X)); // never held past its own frame
        }
        Assert.Equal((1, 1, 1, 1), (downs, ups, buttonDowns, backs));
    }

    [Fact]
    public void A_click_between_frames_is_one_mouse_press_and_one_whole_touch()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        input.Virtual.ClickMouseButton(MouseButton.Left);
        host.Frame();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        host.Frame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Frame();
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Gamepad_start_is_a_back_key_that_acts_once_per_press()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var v = input.Virtual;
        v.SetGamepadConnected(0, true);
        v.SetGamepadButton(0, GamepadButton.Start, true);
        var presses = 0;
        for (var f = 0; f < 30; f++)
        {
            host.Frame();
            if (input.BackPressed) presses++;
        }
        v.SetGamepadButton(0, GamepadButton.Start, false);
        host.Frame();
        v.SetGamepadButton(0, GamepadButton.Start, true);
        host.Frame();
        Assert.True(input.BackPressed);
        Assert.Equal(1, presses);
    }
}
