namespace Haulmark.Engine;

/// <summary>
/// The default named axes and buttons (player-facing table in docs/CONTROLS.md). Keys that the game reads
/// directly for other things are not bound here: Escape (back), P (pause), C (camera view), M (map), and the
/// development keys Q, T, E, K, H, B, N, G, O, R, Left Shift and 1 … 4; none of them drives.
/// <list type="table">
/// <item><term>Horizontal</term><description>A/D, Left/Right, d-pad, left stick X; −1 … 1 (right positive)</description></item>
/// <item><term>Vertical</term><description>W/S, Up/Down, left stick Y, right trigger (+) / left trigger (−); −1 … 1</description></item>
/// <item><term>Brake</term><description>S, Down, left trigger; 0 … 1</description></item>
/// <item><term>Handbrake</term><description>Space, pad south button; 0 … 1</description></item>
/// <item><term>Clutch</term><description>Left Ctrl, pad west button; 0 … 1</description></item>
/// <item><term>ShiftUp</term><description>X, Page Up, right bumper</description></item>
/// <item><term>ShiftDown</term><description>Z, Page Down, left bumper</description></item>
/// <item><term>Mouse X</term><description>pointer movement right, 0.1 per pixel</description></item>
/// <item><term>Mouse Y</term><description>pointer movement up, 0.1 per pixel</description></item>
/// <item><term>Mouse ScrollWheel</term><description>wheel away from the user, 0.1 per notch</description></item>
/// </list>
/// Keyboard axes: gravity 3/s, sensitivity 3/s, snap; sticks and triggers: dead zone 0.19, unsmoothed.
/// </summary>
public static class DefaultInputAxes
{
    /// <summary>Steering axis name.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Throttle axis name.</summary>
    public const string Vertical = "Vertical";

    /// <summary>Brake pedal axis name.</summary>
    public const string Brake = "Brake";

    /// <summary>Handbrake axis name.</summary>
    public const string Handbrake = "Handbrake";

    /// <summary>Clutch pedal axis name.</summary>
    public const string Clutch = "Clutch";

    /// <summary>Gear-up button name.</summary>
    public const string ShiftUp = "ShiftUp";

    /// <summary>Gear-down button name.</summary>
    public const string ShiftDown = "ShiftDown";

    /// <summary>Horizontal pointer movement axis name.</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Vertical pointer movement axis name.</summary>
    public const string MouseY = "Mouse Y";

    /// <summary>Wheel axis name.</summary>
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    /// <summary>Builds a fresh list of the default axes.</summary>
    public static List<InputAxis> Create() =>
    [
        new InputAxis(Horizontal)
            .Positive(Key.D, Key.Right).Negative(Key.A, Key.Left)
            .Positive(GamepadButton.DpadRight).Negative(GamepadButton.DpadLeft)
            .Stick(GamepadAxis.LeftStickX),
        new InputAxis(Vertical)
            .Positive(Key.W, Key.Up).Negative(Key.S, Key.Down)
            .Stick(GamepadAxis.LeftStickY).Stick(GamepadAxis.RightTrigger).Stick(GamepadAxis.LeftTrigger, -1f),
        new InputAxis(Brake).Positive(Key.S, Key.Down).Stick(GamepadAxis.LeftTrigger).Range(0f, 1f),
        new InputAxis(Handbrake).Positive(Key.Space).Positive(GamepadButton.South).Range(0f, 1f),
        new InputAxis(Clutch).Positive(Key.LeftControl).Positive(GamepadButton.West).Range(0f, 1f),
        new InputAxis(ShiftUp).Positive(Key.X, Key.PageUp).Positive(GamepadButton.RightBumper).Range(0f, 1f),
        new InputAxis(ShiftDown).Positive(Key.Z, Key.PageDown).Positive(GamepadButton.LeftBumper).Range(0f, 1f),
        new InputAxis(MouseX).Pointer(PointerMotion.MouseX),
        new InputAxis(MouseY).Pointer(PointerMotion.MouseY),
        new InputAxis(MouseScrollWheel).Pointer(PointerMotion.Wheel),
    ];
}
