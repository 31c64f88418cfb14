/*
 * Checks the limits of the input system from three sides: script text, values set by code through
 * the virtual device, and script files on disk. Parsing rejects lines whose numbers are not finite
 * and records them as errors, while finite values that are too large for an axis are clamped when
 * they are read. Load adds checks on the file itself and logs its errors, and PlayScript feeds the
 * entries to the input system as frames run. The last test mutates scripts at random and checks
 * the same rules across parsing and playing.
 */
using System.Numerics;
using System.Text;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

/// <summary>Whatever scripts, code or devices hand the input system, what it gives the game is finite and in range.</summary>
public class InputBoundaryTests
{
    /// <summary>
    /// Each axis is clamped to its own range: pedals and handbrake to 0..1, steering axes to -1..1,
    /// and mouse axes to plus or minus MaxUnboundedAxisValue. The value 0.25 shows that numbers
    /// inside the range pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("Handbrake", "-3.4028235e38", 0f)]
    [InlineData("Handbrake", "3.4028235e38", 1f)]
    [InlineData("Handbrake", "0.25", 0.25f)]
    [InlineData("Brake", "-1", 0f)]
    [InlineData("Clutch", "1e30", 1f)]
    [InlineData("Horizontal", "-3.4028235e38", -1f)]
    [InlineData("Horizontal", "1e30", 1f)]
    [InlineData("Vertical", "-7", -1f)]
    [InlineData("Mouse X", "3.4028235e38", InputSystem.MaxUnboundedAxisValue)]
    [InlineData("Mouse ScrollWheel", "-1e30", -InputSystem.MaxUnboundedAxisValue)]
    public void A_scripted_axis_value_is_held_within_the_axis_range(string axis, string value, float expected)
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var script = InputScript.Parse($"0 axis {axis} {value}");
        // Even the largest finite float is a valid line; it is limited later, not refused by the
        // parser.
        Assert.Empty(script.Errors);
        input.PlayScript(script);

        host.RunFrames(3);

        Assert.Equal(expected, input.GetAxis(axis));
        Assert.Equal(expected, input.GetAxisRaw(axis));
    }

    /// <summary>
    /// Unlike the clamped values above, these are refused while parsing and leave no entry. A tilt
    /// of 1e30 is finite but still refused, whereas the same number is accepted for an axis.
    /// </summary>
    [Theory]
    [InlineData("0 axis Handbrake NaN")]
    [InlineData("0 axis Handbrake Infinity")]
    [InlineData("0 axis Horizontal -1e39")] // beyond a float
    [InlineData("0 tilt NaN")]
    [InlineData("0 tilt 1e30")]
    [InlineData("0 pointer NaN 10")]
    [InlineData("0 wheel 1e39")]
    public void A_value_that_is_not_a_finite_number_is_a_bad_line(string line)
    {
        var script = InputScript.Parse(line);
        Assert.Equal(1, Assert.Single(script.Errors).Line);
        Assert.Equal(0, script.Count);
    }

    /// <summary>
    /// Values set in code skip the parser, so the input system has to sanitize them itself: NaN
    /// reads as 0 and infinities or huge numbers stop at the nearest limit.
    /// </summary>
    [Fact]
    public void Code_and_devices_cannot_hand_in_nan_or_overflowing_values()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var v = input.Virtual;
        v.SetAxis("Handbrake", float.NaN);
        v.SetAxis("Mouse Y", float.PositiveInfinity);
        v.TiltX = float.NaN;
        v.PointerPosition = new Vector2(float.NaN, float.NegativeInfinity);
        v.AddWheel(new Vector2(float.PositiveInfinity, float.MaxValue));
        v.AddWheel(new Vector2(float.NegativeInfinity, float.MaxValue));
        v.SetGamepadConnected(0, true);
        v.SetGamepadAxis(0, GamepadAxis.LeftStickX, float.NaN);
        v.SetGamepadAxis(0, GamepadAxis.LeftStickY, 1e30f);
        v.SetGamepadAxis(0, GamepadAxis.LeftTrigger, -5f);

        host.RunFrames(2);

        Assert.Equal(0f, input.GetAxis("Handbrake"));
        Assert.Equal(InputSystem.MaxUnboundedAxisValue, input.GetAxis("Mouse Y"));
        // A NaN tilt counts as no tilt, which leaves only the downward pull of (0, -1, 0).
        Assert.Equal(new Vector3(0f, -1f, 0f), input.Acceleration);
        Assert.Equal(new Vector2(0f, -InputSystem.MaxPointerCoordinate), input.PointerPosition);
        // The position is the same in both frames, so there is no movement; subtracting raw
        // infinities would have given NaN.
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(0f, input.GetGamepadAxis(0, GamepadAxis.LeftStickX));
        Assert.Equal(1f, input.GetGamepadAxis(0, GamepadAxis.LeftStickY));
        Assert.Equal(0f, input.GetGamepadAxis(0, GamepadAxis.LeftTrigger));
        // The left stick also drives the steering axes, so its cleaned values must arrive here
        // too: NaN as 0 and 1e30 as 1.
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("Vertical"));

        // Wheel movement in one frame: the sum of both calls above (∞ − ∞) is no number, read as none; a frame's
        // turn is held within the wheel limit.
        v.AddWheel(new Vector2(0f, float.MaxValue));
        host.Frame();
        Assert.Equal(new Vector2(0f, InputSystem.MaxWheelNotches), input.WheelDelta);

        v.TiltX = 40f;
        v.PointerPosition = new Vector2(3e38f, 12f);
        host.Frame();
        Assert.Equal(1f, input.Acceleration.X);
        Assert.Equal(new Vector2(InputSystem.MaxPointerCoordinate, 12f), input.PointerPosition);
        // Y went from -MaxPointerCoordinate to 12. As both positions are bounded, their difference
        // cannot overflow.
        Assert.True(float.IsFinite(input.PointerDelta.Y));
    }

    [Fact]
    public void Cr_lf_and_crlf_each_end_a_line()
    {
        var script = InputScript.Parse("0 key down W\r0.5 key up W\n1 axis Horizontal 1\r\n# comment\r\r1.5 key tap Escape\r2 tap typo");

        var error = Assert.Single(script.Errors);
        Assert.Equal(7, error.Line);
        Assert.Equal(4, script.Count);
        Assert.Equal([1, 2, 3, 6], script.Entries.Select(e => e.Line));
        Assert.Equal(Key.Escape, script.Entries[3].Key);
    }

    /// <summary>
    /// Script text and script names end up in log messages, so escape characters in them must be
    /// written as visible text such as \x1b instead of reaching the terminal.
    /// </summary>
    [Fact]
    public void Terminal_controls_in_a_script_are_printed_escaped()
    {
        using var log = MemoryLogSink.Attach();
        using var dir = new TempDirectory();
        string path = dir.File("evil.txt");
        File.WriteAllText(path, "0 key down \u001b[2J\u001b[31mW\n0 axis Gh\u001b]0;title\u0007ost 1\n");

        var script = InputScript.Load(path);
        using var host = new HeadlessHost();
        // Here the script's name holds an escape character as well, since it is printed in front
        // of the message.
        host.World.GetInput().PlayScript(InputScript.Parse("0 axis Gh\u001bost 1", "demo\u001b.txt"));
        host.Frame();

        // The error comes from Load and the warning from playing the second script. The loaded
        // script is never played, so its odd axis name causes no entry.
        Assert.Equal(
            [
                (LogLevel.Error, $"{path}: line 1: unknown key \"\\x1b[2J\\x1b[31mW\""),
                (LogLevel.Warning, "demo\\x1b.txt: line 1: unknown axis \"Gh\\x1bost\""),
            ],
            log.Entries);
        Assert.Equal("unknown key \"\\x1b[2J\\x1b[31mW\"", script.Errors[0].Message);
        Assert.Equal(1, script.Count); // the axis line parses; its name is checked when it plays
    }

    [Theory]
    [InlineData("directory", "not a regular file (a directory)")]
    [InlineData("too large", "larger than 1 MiB")]
    [InlineData("missing", "not found")]
    public void Only_a_small_regular_file_is_read_as_a_script(string kind, string reason)
    {
        using var log = MemoryLogSink.Attach();
        using var dir = new TempDirectory();
        string path = dir.File("script.txt");
        if (kind == "directory") Directory.CreateDirectory(path);
        // The first line is 13 bytes, so the file exceeds the cap by 13. That line is valid, yet
        // it must not be played from a file that is refused.
        if (kind == "too large") File.WriteAllText(path, "0 key down W\n" + new string('#', InputScript.MAX_FILE_BYTES));

        var script = InputScript.Load(path);

        Assert.Equal(0, script.Count);
        Assert.Equal(new InputScriptError(0, "cannot read the input script: " + reason), Assert.Single(script.Errors));
        Assert.Equal([(LogLevel.Error, $"{path}: cannot read the input script: {reason}")], log.Entries);
    }

    /// <summary>
    /// The limit is inclusive. The padding continues a comment line, so it adds size without adding
    /// errors, and as the text is ASCII its length in characters equals its length in bytes.
    /// </summary>
    [Fact]
    public void A_script_of_exactly_the_size_cap_is_read()
    {
        using var dir = new TempDirectory();
        string path = dir.File("script.txt");
        string head = "0 key down W\n#";
        File.WriteAllText(path, head + new string('-', InputScript.MAX_FILE_BYTES - head.Length));

        var script = InputScript.Load(path);

        Assert.Empty(script.Errors);
        Assert.Equal(1, script.Count);
    }

    [Fact]
    public void A_named_pipe_is_refused_without_waiting_for_a_writer()
    {
        using var dir = new TempDirectory();
        string pipe = dir.File("script.fifo");
        NamedPipe.Make(pipe);

        // Opening a pipe for reading normally blocks until a writer appears, so the load runs
        // under a time limit rather than hanging the whole test run.
        var script = NamedPipe.WithinSeconds(pipe, 10, () => InputScript.Load(pipe));

        Assert.Equal(new InputScriptError(0, "cannot read the input script: not a regular file (a named pipe)"), Assert.Single(script.Errors));
    }

    [Fact]
    public void A_device_is_refused_without_reading_it()
    {
        // /dev/zero never ends: reading it would fill memory up to the cap first.
        var script = InputScript.Load("/dev/zero");

        Assert.Equal(new InputScriptError(0, "cannot read the input script: not a regular file (a device)"), Assert.Single(script.Errors));
    }

    /// <summary>
    /// Feeds 3000 damaged scripts through the parser and plays each one. The four kinds in turn are
    /// cut off, have bytes overwritten, have tokens spliced in, or are pure noise.
    /// </summary>
    [Fact]
    public void Random_and_truncated_scripts_never_throw_and_play_only_finite_in_range_values()
    {
        const string seedText = "0 key down W\n0.5 axis Horizontal 0.5\r\n1 axis Mouse X -2\n1.25 pointer 10 20\n1.5 wheel -3\n"
            + "2 tilt 0.3\n2 button ShiftUp tap\n2.5 mouse click left\n3 press Gas Pedal\n3 tilt off\n4 release\n";
        string[] tokens = ["axis", "Handbrake", "Horizontal", "Mouse X", "tilt", "pointer", "wheel", " ", "\r", "\n", "#",
            "-3.4028235e38", "3.4028235e38", "1e30", "NaN", "-0", "1e-45", "off", "tap", "key", "\u001b[2J", "\0", "\uFEFF"];
        // A fixed seed makes each run produce the same inputs, so the input number in a failure
        // message is enough to find the case again.
        var random = new Random(7_340_033);
        byte[] seed = Encoding.UTF8.GetBytes(seedText);
        using var host = new HeadlessHost(1f / 3f); // the longest frame the clock counts
        var input = host.World.GetInput();
        for (int n = 0; n < 3000; n++)
        {
            byte[] bytes;
            switch (n % 4)
            {
                case 0:
                    // The upper bound of Next is exclusive; adding one lets the cut range from an
                    // empty script to the complete one.
                    bytes = seed[..random.Next(seed.Length + 1)];
                    break;
                case 1:
                    // Works on a copy, because the seed is used again by later rounds.
                    bytes = (byte[])seed.Clone();
                    for (int i = 0, flips = 1 + random.Next(4); i < flips; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    break;
                case 2:
                    var sb = new StringBuilder(seedText);
                    for (int i = 0, splices = 1 + random.Next(4); i < splices; i++) sb.Insert(random.Next(sb.Length + 1), tokens[random.Next(tokens.Length)]);
                    bytes = Encoding.UTF8.GetBytes(sb.ToString());
                    break;
                default:
                    bytes = new byte[random.Next(120)];
                    random.NextBytes(bytes);
                    break;
            }

            // Overwritten and random bytes are often invalid UTF-8; decoding replaces them with
            // U+FFFD instead of throwing, so the parser still gets a string.
            var script = InputScript.Parse(Encoding.UTF8.GetString(bytes), "fuzz");

            // Error messages quote the input, so this repeats the escaping rule for arbitrary
            // control characters.
            foreach (var error in script.Errors) Assert.DoesNotContain(error.Message, char.IsControl);
            foreach (var e in script.Entries)
            {
                Assert.True(double.IsFinite(e.Time) && e.Time >= 0, $"input {n}: time {e.Time}");
                Assert.True(float.IsFinite(e.X) && float.IsFinite(e.Y), $"input {n}: {e}");
            }

            // Play it from its start past its last line (4 s): every reading stays in range.
            input.StopScript();
            input.PlayScript(script);
            // 14 frames of a third of a second make about 4.67 s, enough to pass the seed's last
            // command at 4 s.
            for (int f = 0; f < 14; f++)
            {
                host.Frame();
                foreach (var axis in input.Axes)
                {
                    float value = input.GetAxis(axis.Name);
                    Assert.True(value >= axis.Min && value <= axis.Max && float.IsFinite(value), $"input {n}: {axis.Name} = {value}");
                }
                Assert.True(float.IsFinite(input.Acceleration.X) && MathF.Abs(input.Acceleration.X) <= 1f, $"input {n}: tilt");
                Assert.True(float.IsFinite(input.PointerPosition.X) && float.IsFinite(input.PointerPosition.Y), $"input {n}: pointer");
            }
        }
    }
}
