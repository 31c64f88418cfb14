using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// Reads the keyboard, mouse and gamepads of the raylib window. Create it after the window exists; it turns off
/// raylib's exit key (Escape is the game's back key, not "close the window"). raylib refreshes its input state
/// when the host ends a drawn frame, so every read between two frames sees the same state.
/// Conversions: stick y is negated (raylib reports down as positive), triggers are mapped from raylib's
/// −1 (released) … 1 (pulled) to 0 … 1.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private readonly KeyboardKey[] _keys;

    /// <summary>Creates the device for the open window.</summary>
    public RaylibInputDevice()
    {
        _keys = new KeyboardKey[InputSystem.KeyCount];
        foreach (var key in Enum.GetValues<Key>()) _keys[(int)key] = Map(key);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <inheritdoc />
    public bool IsKeyDown(Key key)
    {
        if ((uint)key >= (uint)_keys.Length) return false;
        var k = _keys[(int)key];
        return k != KeyboardKey.Null && Raylib_cs.Raylib.IsKeyDown(k);
    }

    /// <inheritdoc />
    public bool IsMouseButtonDown(MouseButton button) => button switch
    {
        MouseButton.Left => Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Left),
        MouseButton.Right => Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Right),
        MouseButton.Middle => Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Middle),
        _ => false,
    };

    /// <inheritdoc />
    public Vector2 PointerPosition => Raylib_cs.Raylib.GetMousePosition();

    /// <inheritdoc />
    public Vector2 WheelDelta => Raylib_cs.Raylib.GetMouseWheelMoveV();

    /// <inheritdoc />
    public bool HasFocus => Raylib_cs.Raylib.IsWindowFocused();

    /// <inheritdoc />
    public bool IsGamepadConnected(int pad) => (uint)pad < IInputDevice.MaxGamepads && Raylib_cs.Raylib.IsGamepadAvailable(pad);

    /// <inheritdoc />
    public float GetGamepadAxis(int pad, GamepadAxis axis)
    {
        if (!IsGamepadConnected(pad)) return 0f;
        return axis switch
        {
            GamepadAxis.LeftStickX => Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX),
            GamepadAxis.LeftStickY => -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY),
            GamepadAxis.RightStickX => Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX),
            GamepadAxis.RightStickY => -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY),
            GamepadAxis.LeftTrigger => Trigger(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger)),
            GamepadAxis.RightTrigger => Trigger(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger)),
            _ => 0f,
        };
    }

    /// <inheritdoc />
    public bool IsGamepadButtonDown(int pad, GamepadButton button)
    {
        if (!IsGamepadConnected(pad)) return false;
        var b = Map(button);
        return b != RlButton.Unknown && Raylib_cs.Raylib.IsGamepadButtonDown(pad, b);
    }

    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    internal static RlButton Map(GamepadButton button) => button switch
    {
        GamepadButton.South => RlButton.RightFaceDown,
        GamepadButton.East => RlButton.RightFaceRight,
        GamepadButton.West => RlButton.RightFaceLeft,
        GamepadButton.North => RlButton.RightFaceUp,
        GamepadButton.LeftBumper => RlButton.LeftTrigger1,
        GamepadButton.RightBumper => RlButton.RightTrigger1,
        GamepadButton.LeftStick => RlButton.LeftThumb,
        GamepadButton.RightStick => RlButton.RightThumb,
        GamepadButton.Back => RlButton.MiddleLeft,
        GamepadButton.Start => RlButton.MiddleRight,
        GamepadButton.Guide => RlButton.Middle,
        GamepadButton.DpadUp => RlButton.LeftFaceUp,
        GamepadButton.DpadDown => RlButton.LeftFaceDown,
        GamepadButton.DpadLeft => RlButton.LeftFaceLeft,
        GamepadButton.DpadRight => RlButton.LeftFaceRight,
        _ => RlButton.Unknown,
    };

    internal static KeyboardKey Map(Key key)
    {
        if (key >= Key.A && key <= Key.Z) return KeyboardKey.A + (key - Key.A);
        if (key >= Key.Digit0 && key <= Key.Digit9) return KeyboardKey.Zero + (key - Key.Digit0);
        if (key >= Key.F1 && key <= Key.F12) return KeyboardKey.F1 + (key - Key.F1);
        if (key >= Key.Keypad0 && key <= Key.Keypad9) return KeyboardKey.Kp0 + (key - Key.Keypad0);
        return key switch
        {
            Key.Space => KeyboardKey.Space,
            Key.Enter => KeyboardKey.Enter,
            Key.Escape => KeyboardKey.Escape,
            Key.Tab => KeyboardKey.Tab,
            Key.Backspace => KeyboardKey.Backspace,
            Key.Insert => KeyboardKey.Insert,
            Key.Delete => KeyboardKey.Delete,
            Key.Home => KeyboardKey.Home,
            Key.End => KeyboardKey.End,
            Key.PageUp => KeyboardKey.PageUp,
            Key.PageDown => KeyboardKey.PageDown,
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            Key.LeftAlt => KeyboardKey.LeftAlt,
            Key.RightAlt => KeyboardKey.RightAlt,
            Key.LeftSuper => KeyboardKey.LeftSuper,
            Key.RightSuper => KeyboardKey.RightSuper,
            Key.CapsLock => KeyboardKey.CapsLock,
            Key.Minus => KeyboardKey.Minus,
            Key.Equals => KeyboardKey.Equal,
            Key.LeftBracket => KeyboardKey.LeftBracket,
            Key.RightBracket => KeyboardKey.RightBracket,
            Key.Backslash => KeyboardKey.Backslash,
            Key.Semicolon => KeyboardKey.Semicolon,
            Key.Apostrophe => KeyboardKey.Apostrophe,
            Key.Comma => KeyboardKey.Comma,
            Key.Period => KeyboardKey.Period,
            Key.Slash => KeyboardKey.Slash,
            Key.Grave => KeyboardKey.Grave,
            Key.KeypadDecimal => KeyboardKey.KpDecimal,
            Key.KeypadDivide => KeyboardKey.KpDivide,
            Key.KeypadMultiply => KeyboardKey.KpMultiply,
            Key.KeypadSubtract => KeyboardKey.KpSubtract,
            Key.KeypadAdd => KeyboardKey.KpAdd,
            Key.KeypadEnter => KeyboardKey.KpEnter,
            Key.Pause => KeyboardKey.Pause,
            Key.PrintScreen => KeyboardKey.PrintScreen,
            _ => KeyboardKey.Null,
        };
    }
}
