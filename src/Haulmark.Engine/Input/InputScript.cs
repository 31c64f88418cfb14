using System.Globalization;

namespace Haulmark.Engine;

/// <summary>
/// A parsed file of timed inputs (format: docs/INPUT_SCRIPT.md). Parsing never throws: lines that cannot be
/// understood are reported in <see cref="Errors"/> with their line numbers and left out of the entries (the game
/// and <c>sim</c> refuse a script with any error; tests may still play the rest).
/// Entries are ordered by time; entries with the same time keep their file order.
/// </summary>
public sealed class InputScript
{
    private static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();
    private readonly List<InputScriptEntry> _entries;
    private readonly List<InputScriptError> _errors;

    private InputScript(string source, List<InputScriptEntry> entries, List<InputScriptError> errors)
    {
        Source = source;
        _entries = entries;
        _errors = errors;
    }

    /// <summary>Where the script came from (a path, or the name given to <see cref="Parse"/>); prefixes its log lines.</summary>
    public string Source { get; }

    /// <summary>Problems found while reading or parsing, in line order.</summary>
    public IReadOnlyList<InputScriptError> Errors => _errors;

    /// <summary>Number of entries that will play.</summary>
    public int Count => _entries.Count;

    /// <summary>Time of the last entry, s (0 for an empty script).</summary>
    public double Duration => _entries.Count > 0 ? _entries[^1].Time : 0;

    internal IReadOnlyList<InputScriptEntry> Entries => _entries;

    /// <summary>Largest script file <see cref="Load"/> reads, bytes (a script of a few thousand lines is a few hundred kB).</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    /// <summary>
    /// Reads and parses the file at <paramref name="path"/>; read and parse errors are logged (one error line each,
    /// control characters escaped) and kept in <see cref="Errors"/>. Only a regular file of at most
    /// <see cref="MAX_FILE_BYTES"/> is read: a named pipe, a device or a longer file is refused before anything is
    /// read from it (line 0: "cannot read the input script: not a regular file (a named pipe)").
    /// </summary>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        InputScript script = SmallTextFile.TryRead(path, MAX_FILE_BYTES, out string text, out string reason)
            ? Parse(text, path)
            : new InputScript(path, new List<InputScriptEntry>(), [new InputScriptError(0, PrintableText.Escape($"cannot read the input script: {reason}"))]);
        foreach (var error in script.Errors) Log.Error(PrintableText.Escape($"{path}: {error}"));
        return script;
    }

    /// <summary>Parses script text; <paramref name="source"/> names it in messages.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<InputScriptEntry>();
        var errors = new List<InputScriptError>();
        // CR, LF and CRLF each end a line.
        var lines = SplitLines(text);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var error = ParseLine(tokens, i + 1, entries);
            // The message quotes the script's own text: control characters in it are escaped.
            if (error != null) errors.Add(new InputScriptError(i + 1, PrintableText.Escape(error)));
        }
        // Stable order by time: the sort key includes the line number.
        entries.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
        return new InputScript(source, entries, errors);
    }

    /// <summary>The lines of <paramref name="text"/>: CR, LF and CRLF each end a line (and nothing else does).</summary>
    private static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\r' && c != '\n') continue;
            lines.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        lines.Add(text[start..]);
        return lines;
    }

    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        }
        return line;
    }

    /// <summary>Parses one non-empty line into <paramref name="entries"/>; returns an error message or null.</summary>
    private static string? ParseLine(string[] t, int line, List<InputScriptEntry> entries)
    {
        if (!double.TryParse(t[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time))
            return $"expected a time in seconds at the start of the line, found \"{t[0]}\"";
        if (time < 0) return $"time {t[0]} is negative";
        if (t.Length < 2) return "a time must be followed by a command (key, mouse, pointer, wheel, axis, button, tilt, press, release)";
        var command = t[1].ToLowerInvariant();
        switch (command)
        {
            case "key":
            {
                if (t.Length != 4) return "expected: <time> key down|up|tap <Key>";
                if (!TryAction(t[2], out var act, allowTap: true)) return $"expected down, up or tap after \"key\", found \"{t[2]}\"";
                if (!KeyNames.TryGetValue(t[3], out var key)) return $"unknown key \"{t[3]}\"";
                entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Key, act, Key: key));
                return null;
            }
            case "mouse":
            {
                if (t.Length != 4) return "expected: <time> mouse down|up|click left|right|middle";
                var a = t[2].ToLowerInvariant();
                InputScriptAction act;
                if (a == "click") act = InputScriptAction.Tap;
                else if (!TryAction(a, out act, allowTap: false)) return $"expected down, up or click after \"mouse\", found \"{t[2]}\"";
                if (!TryMouseButton(t[3], out var button)) return $"unknown mouse button \"{t[3]}\" (left, right or middle)";
                entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Mouse, act, Mouse: button));
                return null;
            }
            case "pointer":
            {
                if (t.Length != 4 || !TryFloat(t[2], out var x) || !TryFloat(t[3], out var y))
                    return "expected: <time> pointer <x> <y> (window pixels from the top-left corner)";
                entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Pointer, InputScriptAction.Set, X: x, Y: y));
                return null;
            }
            case "wheel":
            {
                if (t.Length != 3 || !TryFloat(t[2], out var notches)) return "expected: <time> wheel <notches>";
                entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Wheel, InputScriptAction.Set, X: notches));
                return null;
            }
            case "axis":
            {
                // Axis names may contain spaces ("Mouse X"): the last token is the value.
                if (t.Length < 4) return "expected: <time> axis <Name> <value>|off";
                var name = string.Join(' ', t, 2, t.Length - 3);
                if (t[^1].Equals("off", StringComparison.OrdinalIgnoreCase))
                    entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Axis, InputScriptAction.Off, Name: name));
                else if (TryFloat(t[^1], out var v))
                    entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Axis, InputScriptAction.Set, Name: name, X: v));
                else
                    return $"expected a number or \"off\" as the value of axis \"{name}\", found \"{t[^1]}\"";
                return null;
            }
            case "button":
            {
                if (t.Length < 4) return "expected: <time> button <Name> down|up|tap";
                var name = string.Join(' ', t, 2, t.Length - 3);
                if (!TryAction(t[^1], out var act, allowTap: true)) return $"expected down, up or tap after button \"{name}\", found \"{t[^1]}\"";
                entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Button, act, Name: name));
                return null;
            }
            case "tilt":
            {
                if (t.Length != 3) return "expected: <time> tilt <x>|off";
                if (t[2].Equals("off", StringComparison.OrdinalIgnoreCase))
                    entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Tilt, InputScriptAction.Off));
                else if (TryFloat(t[2], out var x) && x >= -1f && x <= 1f)
                    entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Tilt, InputScriptAction.Set, X: x));
                else
                    return $"expected a tilt between -1 and 1 or \"off\", found \"{t[2]}\"";
                return null;
            }
            case "press":
            {
                if (t.Length < 3) return "expected: <time> press <NodeName>";
                entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Press, InputScriptAction.Tap, Name: string.Join(' ', t, 2, t.Length - 2)));
                return null;
            }
            case "release":
            {
                if (t.Length != 2) return "expected: <time> release";
                entries.Add(new InputScriptEntry(time, line, InputScriptTarget.Release, InputScriptAction.Off));
                return null;
            }
            default:
                return $"unknown command \"{t[1]}\" (key, mouse, pointer, wheel, axis, button, tilt, press, release)";
        }
    }

    private static bool TryAction(string s, out InputScriptAction action, bool allowTap)
    {
        switch (s.ToLowerInvariant())
        {
            case "down": action = InputScriptAction.Down; return true;
            case "up": action = InputScriptAction.Up; return true;
            case "tap" when allowTap: action = InputScriptAction.Tap; return true;
            default: action = InputScriptAction.Set; return false;
        }
    }

    private static bool TryMouseButton(string s, out MouseButton button)
    {
        switch (s.ToLowerInvariant())
        {
            case "left": button = MouseButton.Left; return true;
            case "right": button = MouseButton.Right; return true;
            case "middle": button = MouseButton.Middle; return true;
            default: button = MouseButton.Left; return false;
        }
    }

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None) names[key.ToString()] = key;
        }
        for (var d = 0; d <= 9; d++) names[d.ToString(CultureInfo.InvariantCulture)] = Key.Digit0 + d;
        names["Esc"] = Key.Escape;
        names["Back"] = Key.Escape;
        names["Return"] = Key.Enter;
        names["Shift"] = Key.LeftShift;
        names["Ctrl"] = Key.LeftControl;
        names["Control"] = Key.LeftControl;
        names["Alt"] = Key.LeftAlt;
        return names;
    }
}
