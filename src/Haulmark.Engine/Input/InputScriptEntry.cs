namespace Haulmark.Engine;

/// <summary>What a script entry acts on.</summary>
internal enum InputScriptTarget
{
    Key,
    Mouse,
    Pointer,
    Wheel,
    Axis,
    Button,
    Tilt,
    Press,
    Release,
}

/// <summary>What a script entry does to its target.</summary>
internal enum InputScriptAction
{
    Set,
    Down,
    Up,
    Tap,
    Off,
}

/// <summary>One parsed line of an input script.</summary>
/// <param name="Time">Script time at which it applies, s.</param>
/// <param name="Line">1-based line in the source.</param>
/// <param name="Target">What it acts on.</param>
/// <param name="Action">What it does.</param>
/// <param name="Key">The key of a key entry.</param>
/// <param name="Mouse">The button of a mouse entry.</param>
/// <param name="Name">Axis, button or node name.</param>
/// <param name="X">Pointer x (pixels), wheel notches, axis value or tilt.</param>
/// <param name="Y">Pointer y (pixels).</param>
internal readonly record struct InputScriptEntry(
    double Time, int Line, InputScriptTarget Target, InputScriptAction Action,
    Key Key = Key.None, MouseButton Mouse = MouseButton.Left, string? Name = null, float X = 0f, float Y = 0f);
