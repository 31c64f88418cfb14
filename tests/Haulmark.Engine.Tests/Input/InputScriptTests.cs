/*
 * Checks the text format for scripted input and how a script plays back: parsing and its errors,
 * the frame on which an entry takes effect, and what happens to entries that cannot be carried
 * out. Playback tests parse a text, hand it to PlayScript and run frames. Replay does this and
 * returns one Snapshot per frame, and FramesWhere reduces those to the frame numbers where a
 * condition held. At 60 frames per second an entry at time t takes effect on frame t * 60.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class InputScriptTests
{
    /// <summary>What the input looked like in one frame (frame 0 is the first frame the script runs).</summary>
    private readonly record struct Snapshot(bool WDown, bool WUp, bool W, float Horizontal, Vector2 Pointer, bool ClickDown, bool ClickUp, TouchPhase? Touch);

    /// <summary>
    /// The setup action runs while the host exists but before the script starts. A parse error
    /// fails the test here, so a mistyped script is not mistaken for a playback fault.
    /// </summary>
    private static List<Snapshot> Replay(string text, int frames, float frameTime = 1f / 60f, Action<InputSystem>? setup = null)
    {
        using var host = new HeadlessHost(frameTime);
        var input = host.World.GetInput();
        setup?.Invoke(input);
        var script = InputScript.Parse(text);
        Assert.Empty(script.Errors);
        input.PlayScript(script);
        var seen = new List<Snapshot>();
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            // Queries such as GetKeyDown answer for the current frame only, so their values are
            // copied now. They stay usable after the host is disposed.
            seen.Add(new Snapshot(
                input.GetKeyDown(Key.W), input.GetKeyUp(Key.W), input.GetKey(Key.W), input.GetAxis("Horizontal"),
                input.PointerPosition, input.GetMouseButtonDown(MouseButton.Left), input.GetMouseButtonUp(MouseButton.Left),
                input.TouchCount > 0 ? input.GetTouch(0).Phase : null));
        }
        return seen;
    }

    /// <summary>
    /// Returns indexes in ascending order, so a test can compare an exact list; a key that went
    /// down twice would show two numbers.
    /// </summary>
    private static List<int> FramesWhere(List<Snapshot> seen, Func<Snapshot, bool> pick)
    {
        var frames = new List<int>();
        for (var i = 0; i < seen.Count; i++)
        {
            if (pick(seen[i])) frames.Add(i);
        }
        return frames;
    }

    [Fact]
    public void Keys_axes_and_pointer_events_apply_on_the_frames_their_times_give()
    {
        const string text = """
            # drive forward for half a second, steer half right at 0.25 s
            0     key down W
            0.5   key up W
            0.25  axis Horizontal 0.5     # listed out of order on purpose
            0.75  axis Horizontal off
            1     pointer 640 360
            1     mouse click left
            """;
        // The last expected change is the mouse release on frame 61, so 70 frames leave room to
        // catch an unwanted repeat.
        var seen = Replay(text, 70);

        Assert.Equal([0], FramesWhere(seen, s => s.WDown));
        Assert.Equal([30], FramesWhere(seen, s => s.WUp));
        // W goes down on frame 0 and up on frame 30, so it is held on frames 0 to 29, which makes
        // 30.
        Assert.Equal(30, FramesWhere(seen, s => s.W).Count);
        // 0.25 s is frame 15, so frame 14 is the last one without steering although the entry is
        // listed after later ones.
        Assert.Equal(0f, seen[14].Horizontal);
        Assert.Equal(0.5f, seen[15].Horizontal);
        // The override ends at 0.75 s, which is frame 45, so frame 44 is the last to read exactly
        // 0.5.
        Assert.Equal(0.5f, seen[44].Horizontal);
        Assert.True(seen[45].Horizontal < 0.5f); // back to the bindings, falling at gravity
        Assert.Equal(Vector2.Zero, seen[59].Pointer);
        Assert.Equal(new Vector2(640, 360), seen[60].Pointer);
        Assert.Equal([60], FramesWhere(seen, s => s.ClickDown));
        // A click is a press on one frame and a release on the next, and the left button shows up
        // as a touch with matching phases.
        Assert.Equal([61], FramesWhere(seen, s => s.ClickUp));
        Assert.Equal(TouchPhase.Began, seen[60].Touch);
        Assert.Equal(TouchPhase.Ended, seen[61].Touch);
    }

    [Fact]
    public void The_script_clock_is_unscaled_so_a_paused_game_still_gets_its_inputs()
    {
        // The time scale is set in setup, before the first frame, so game time stands still for
        // the whole replay. The tap still arrives at 0.5 s, on frame 30.
        var seen = Replay("0.5 key tap W", 40, setup: input => World.Current!.Time.TimeScale = 0f);
        Assert.Equal([30], FramesWhere(seen, s => s.WDown));
        Assert.Equal([31], FramesWhere(seen, s => s.WUp));
    }

    [Fact]
    public void Press_moves_the_pointer_to_the_located_button_and_clicks_it()
    {
        using var log = MemoryLogSink.Attach();
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        // The input system finds buttons by name through this function; null means that no such
        // button is on screen.
        input.ButtonLocator = name => name == "Start Button" ? new Vector2(300, 200) : null;
        var player = input.PlayScript(InputScript.Parse("0.1 press Start Button\n0.2 press Missing"));

        host.RunFrames(7); // frames 0..6: 0.1 s is frame 6
        Assert.Equal(new Vector2(300, 200), input.PointerPosition);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        host.Frame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));

        // 0.2 s is frame 12, and these calls run frames 8 to 17.
        host.RunFrames(10); // the missing button is skipped with a warning
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.Equal(new Vector2(300, 200), input.PointerPosition);
        // An entry that was skipped still counts as done, so one missing button does not keep the
        // script from finishing.
        Assert.True(player.Finished);
        Assert.True(log.Contains(LogLevel.Warning, "input script: line 2: press Missing: no button of that name is on screen"));
    }

    [Fact]
    public void A_script_plays_on_top_of_the_real_device()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        // Space is held on the replaced device and W comes from the script, so each key shows
        // which source is being read.
        var real = new FakeInputDevice();
        real.Keys.Add(Key.Space);
        input.Device = real;
        input.PlayScript(InputScript.Parse("0 key down W\n0 axis Mouse X 2"));
        host.Frame();
        Assert.True(input.GetKey(Key.W));
        Assert.True(input.GetKey(Key.Space));
        Assert.Equal(1f, input.GetAxisRaw("Handbrake"));
        Assert.Equal(2f, input.GetAxis("Mouse X"));

        // Stopping lets go of what the script held, while keys held on the device stay down.
        input.StopScript();
        host.Frame();
        Assert.False(input.GetKey(Key.W));
        Assert.True(input.GetKey(Key.Space));
    }

    [Fact]
    public void Buttons_tilt_wheel_and_release_entries()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        // The first four entries share time 0, so they must all show on the same frame.
        input.PlayScript(InputScript.Parse("""
            0 button ShiftUp tap
            0 tilt -0.75
            0 wheel 3
            0 key down Back
            0.05 release
            """));
        host.Frame();
        Assert.True(input.GetButtonDown("ShiftUp"));
        Assert.Equal(-0.75f, input.Acceleration.X);
        Assert.Equal(new Vector2(0, 3), input.WheelDelta);
        Assert.True(input.BackPressed);
        host.Frame();
        // A tap lasts one frame, so the release shows on frame 1, where the wheel amount is gone
        // as well.
        Assert.True(input.GetButtonUp("ShiftUp"));
        Assert.Equal(Vector2.Zero, input.WheelDelta);
        host.RunFrames(2); // 0.05 s is frame 3
        // The Back key was pressed with "down" and would stay held; only the release entry lets go
        // of it.
        Assert.False(input.BackHeld);
        Assert.True(input.Acceleration.X > -0.75f); // back to the ramp
    }

    [Theory]
    [InlineData("abc key down W", "expected a time")]
    [InlineData("-1 key down W", "negative")]
    [InlineData("1", "followed by a command")]
    [InlineData("1 jump", "unknown command \"jump\"")]
    [InlineData("1 key down Kay", "unknown key \"Kay\"")]
    [InlineData("1 key press W", "expected down, up or tap")]
    [InlineData("1 key down", "expected: <time> key")]
    [InlineData("1 mouse down thumb", "unknown mouse button")]
    [InlineData("1 pointer 10", "pointer <x> <y>")]
    [InlineData("1 pointer 10 y", "pointer <x> <y>")]
    [InlineData("1 axis Horizontal fast", "expected a number or \"off\"")]
    [InlineData("1 axis Horizontal", "axis <Name>")]
    [InlineData("1 button ShiftUp hold", "expected down, up or tap")]
    [InlineData("1 tilt 2", "between -1 and 1")]
    [InlineData("1 press", "press <NodeName>")]
    [InlineData("1 wheel", "wheel <notches>")]
    [InlineData("1 release all", "<time> release")]
    public void Parse_errors_name_the_line_and_the_valid_lines_still_play(string bad, string expected)
    {
        var script = InputScript.Parse($"# header\n0 key down W\n\n{bad}\n2 key up W\n");
        var error = Assert.Single(script.Errors);
        Assert.Equal(4, error.Line);
        Assert.Contains(expected, error.Message);
        Assert.StartsWith("line 4: ", error.ToString());
        // One bad line does not reject the script: the two valid entries remain, and the later of
        // them, at 2 s, gives the duration.
        Assert.Equal(2, script.Count);
        Assert.Equal(2.0, script.Duration);
    }

    [Fact]
    public void Comments_blank_lines_crlf_and_names_with_spaces_parse()
    {
        // For an axis the last word is the value and the words before it form the name, so "Mouse
        // ScrollWheel" keeps its space. For press, the text from " #" on is a comment, which
        // leaves "Gear".
        var script = InputScript.Parse("# a comment\r\n\r\n  0.5 axis Mouse ScrollWheel -1 # trailing\r\n1 key tap esc\r\n1.5 press Gear #2 Button\r\n");
        Assert.Empty(script.Errors);
        Assert.Equal(3, script.Count);
        Assert.Equal("Mouse ScrollWheel", script.Entries[0].Name);
        Assert.Equal(Key.Escape, script.Entries[1].Key);
        Assert.Equal("Gear", script.Entries[2].Name);
    }

    [Fact]
    public void Loading_logs_each_error_with_the_file_and_line_and_a_missing_file_is_reported_not_thrown()
    {
        using var log = MemoryLogSink.Attach();
        using var dir = new TempDirectory();
        var path = dir.File("demo.txt");
        File.WriteAllText(path, "0 key down W\n1 key down Kay\n");
        var script = InputScript.Load(path);
        Assert.Equal(1, script.Count);
        // Load writes parse errors to the log, prefixed with the path; the valid first line is
        // still kept.
        Assert.Equal([(LogLevel.Error, $"{path}: line 2: unknown key \"Kay\"")], log.Entries);

        var missing = InputScript.Load(dir.File("none.txt"));
        var error = Assert.Single(missing.Errors);
        Assert.Equal(0, error.Line);
        Assert.Contains("cannot read", error.Message);
        Assert.Equal(0, missing.Count);
        // The entry for the unknown key plus one for the missing file make 2.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void An_unknown_axis_at_run_time_is_skipped_with_a_warning()
    {
        using var log = MemoryLogSink.Attach();
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        // The parser accepts any axis name; whether it exists is found out only when the entry is
        // applied, so this gives a warning and not a parse error.
        var player = input.PlayScript(InputScript.Parse("0 axis Throttle 1\n0 key down W"));
        host.Frame();
        Assert.True(input.GetKey(Key.W));
        Assert.True(player.Finished);
        // The skipped entry is included in the count, so Applied tells how many entries were
        // processed, not how many had an effect.
        Assert.Equal(2, player.Applied);
        Assert.Equal([(LogLevel.Warning, "input script: line 1: unknown axis \"Throttle\"")], log.Entries);
    }
}
