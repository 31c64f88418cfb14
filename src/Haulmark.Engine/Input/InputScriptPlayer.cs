using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Replays an <see cref="InputScript"/> into the input system's <see cref="InputSystem.Virtual"/> device, on top
/// of the real device. Its clock is unscaled game time: 0 at the first frame it runs, then advanced by each
/// frame's real (capped) frame time, so a paused game (time scale 0) still receives its inputs. An entry applies
/// in the first frame whose clock has reached its time; a tap, click or press holds for exactly that frame and is
/// released in the next one. Entries that cannot apply (an unknown axis, a button that is not on screen) log a
/// warning with their line number and are skipped. What the script holds stays held after its last entry.
/// </summary>
public sealed class InputScriptPlayer
{
    /// <summary>Tolerance when comparing the clock with entry times, s (keeps float frame times from slipping a frame).</summary>
    private const double TimeEpsilon = 1e-6;

    private readonly InputSystem _system;
    private readonly List<InputScriptEntry> _releases = new(8);
    private readonly List<InputScriptEntry> _releasing = new(8);
    private int _next;
    private bool _started;

    internal InputScriptPlayer(InputScript script, InputSystem system)
    {
        Script = script;
        _system = system;
    }

    /// <summary>The script being played.</summary>
    public InputScript Script { get; }

    /// <summary>The script clock, s of unscaled time since its first frame.</summary>
    public double Time { get; private set; }

    /// <summary>Number of entries applied so far.</summary>
    public int Applied => _next;

    /// <summary>True when every entry has been applied and every tap released.</summary>
    public bool Finished => _next >= Script.Count && _releases.Count == 0;

    internal void Advance(float unscaledDeltaTime)
    {
        if (_started) Time += unscaledDeltaTime;
        _started = true;

        // Taps of the previous frame are released first, so a tap again at this frame presses anew.
        if (_releases.Count > 0)
        {
            _releasing.Clear();
            _releasing.AddRange(_releases);
            _releases.Clear();
            for (var i = 0; i < _releasing.Count; i++) Release(_releasing[i]);
        }

        var entries = Script.Entries;
        while (_next < entries.Count && entries[_next].Time <= Time + TimeEpsilon)
        {
            Apply(entries[_next]);
            _next++;
        }
    }

    private void Apply(in InputScriptEntry e)
    {
        var v = _system.Virtual;
        switch (e.Target)
        {
            case InputScriptTarget.Key:
                v.SetKey(e.Key, e.Action != InputScriptAction.Up);
                if (e.Action == InputScriptAction.Tap) _releases.Add(e);
                break;
            case InputScriptTarget.Mouse:
                v.SetMouseButton(e.Mouse, e.Action != InputScriptAction.Up);
                if (e.Action == InputScriptAction.Tap) _releases.Add(e);
                break;
            case InputScriptTarget.Pointer:
                v.PointerPosition = new Vector2(e.X, e.Y);
                break;
            case InputScriptTarget.Wheel:
                v.AddWheel(new Vector2(0f, e.X));
                break;
            case InputScriptTarget.Axis:
                if (_system.FindAxis(e.Name!) == null) Warn(e, $"unknown axis \"{e.Name}\"");
                else if (e.Action == InputScriptAction.Off) v.ClearAxis(e.Name!);
                else v.SetAxis(e.Name!, e.X);
                break;
            case InputScriptTarget.Button:
                if (_system.FindAxis(e.Name!) == null)
                {
                    Warn(e, $"unknown button \"{e.Name}\"");
                    break;
                }
                v.SetButton(e.Name!, e.Action != InputScriptAction.Up);
                if (e.Action == InputScriptAction.Tap) _releases.Add(e);
                break;
            case InputScriptTarget.Tilt:
                v.TiltX = e.Action == InputScriptAction.Off ? null : e.X;
                break;
            case InputScriptTarget.Press:
                Press(e);
                break;
            case InputScriptTarget.Release:
                _releases.Clear();
                v.ReleaseAll();
                break;
        }
    }

    private void Press(in InputScriptEntry e)
    {
        var locator = _system.ButtonLocator;
        if (locator == null)
        {
            Warn(e, $"press {e.Name}: buttons cannot be located (no screen UI or renderer is running)");
            return;
        }
        var at = locator(e.Name!);
        if (at is not { } point)
        {
            Warn(e, $"press {e.Name}: no button of that name is on screen");
            return;
        }
        var v = _system.Virtual;
        v.PointerPosition = point;
        v.SetMouseButton(MouseButton.Left, true);
        _releases.Add(e);
    }

    private void Release(in InputScriptEntry e)
    {
        var v = _system.Virtual;
        switch (e.Target)
        {
            case InputScriptTarget.Key: v.SetKey(e.Key, false); break;
            case InputScriptTarget.Mouse: v.SetMouseButton(e.Mouse, false); break;
            case InputScriptTarget.Button: v.SetButton(e.Name!, false); break;
            case InputScriptTarget.Press: v.SetMouseButton(MouseButton.Left, false); break;
        }
    }

    // Names come from the script's text: control characters in them are escaped.
    private void Warn(in InputScriptEntry e, string message) => Log.Warning(PrintableText.Escape($"{Script.Source}: line {e.Line}: {message}"));
}
