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
/// Besides the held keys it drains raylib's key-press queue once per frame (<see cref="BeginPoll"/>): a key that
/// went down and up again between two frames is not held any more, but its press is still in the queue, so the
/// input system sees the tap. raylib keeps no such queue for mouse or gamepad buttons; those are read as held
/// states only (a click shorter than one frame is seen only when the button is still down at the frame's start).
/// Conversions: stick y is negated (raylib reports down as positive), triggers are mapped from raylib's
/// −1 (released) … 1 (pulled) to 0 … 1.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>Largest raylib key code the reverse table covers (raylib's codes end at 348, KEY_KB_MENU).</summary>
    private const int RaylibKeyCodeCount = 512;

    /// <summary>Most presses taken from the queue in one frame (raylib's own queue holds 16).</summary>
    private const int MaxQueuedPresses = 64;

    private readonly KeyboardKey[] _keys;
    private readonly Key[] _fromRaylib = new Key[RaylibKeyCodeCount];
    private readonly bool[] _pressed;

    /// <summary>Creates the device for the open window.</summary>
    public RaylibInputDevice()
    {
        _keys = new KeyboardKey[InputSystem.KeyCount];
        _pressed = new bool[InputSystem.KeyCount];
        foreach (var key in Enum.GetValues<Key>())
        {
            var k = Map(key);
            _keys[(int)key] = k;
            if (k != KeyboardKey.Null && (uint)k < RaylibKeyCodeCount) _fromRaylib[(int)k] = key;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Takes this frame's key presses from raylib's queue (raylib empties the queue at the next frame's end).</summary>
    public void BeginPoll()
    {
        Array.Clear(_pressed);
        for (var i = 0; i < MaxQueuedPresses; i++)
        {
            var code = Raylib_cs.Raylib.GetKeyPressed();
            if (code <= 0) break;
            if (code < RaylibKeyCodeCount) _pressed[(int)_fromRaylib[code]] = true;
        }
        _pressed[(int)Key.None] = false;
    }

    /// <inheritdoc />
    public bool WasKeyPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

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
