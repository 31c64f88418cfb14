using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Static view of the current world's <see cref="InputSystem"/> for component code. Every reading is the
/// snapshot taken at the start of the frame, so it is the same in per-frame and fixed-step callbacks.
/// </summary>
public static class Input
{
    private static InputSystem S => (World.Current ?? throw new InvalidOperationException("No world is current.")).GetInput();

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key) => S.GetKey(key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>True while any key is held.</summary>
    public static bool AnyKey => S.AnyKey;

    /// <summary>True while <paramref name="button"/> is held.</summary>
    public static bool GetMouseButton(MouseButton button) => S.GetMouseButton(button);

    /// <summary>True in the frame <paramref name="button"/> went down.</summary>
    public static bool GetMouseButtonDown(MouseButton button) => S.GetMouseButtonDown(button);

    /// <summary>True in the frame <paramref name="button"/> was released.</summary>
    public static bool GetMouseButtonUp(MouseButton button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in window pixels, origin at the top-left corner, y down.</summary>
    public static Vector2 MousePosition => S.PointerPosition;

    /// <summary>Wheel movement in this frame, notches (y positive away from the user).</summary>
    public static Vector2 MouseScrollDelta => S.WheelDelta;

    /// <summary>Smoothed value of a named axis (see <see cref="DefaultInputAxes"/>).</summary>
    public static float GetAxis(string name) => S.GetAxis(name);

    /// <summary>Unsmoothed value of a named axis.</summary>
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);

    /// <summary>True while the named button is held.</summary>
    public static bool GetButton(string name) => S.GetButton(name);

    /// <summary>True in the frame the named button went down.</summary>
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);

    /// <summary>True in the frame the named button was released.</summary>
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    /// <summary>Touches in this frame (on the desktop: the finger emulated from the primary mouse button).</summary>
    public static int TouchCount => S.TouchCount;

    /// <summary>Touch <paramref name="index"/> of this frame.</summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);

    /// <summary>Device tilt as an acceleration in g (see <see cref="InputSystem.Acceleration"/>).</summary>
    public static Vector3 Acceleration => S.Acceleration;

    /// <summary>True while the device's back key (Escape on the desktop) is held.</summary>
    public static bool BackHeld => S.BackHeld;

    /// <summary>True in the frame the back key went down.</summary>
    public static bool BackPressed => S.BackPressed;

    /// <summary>Hides the held back key from later readers until it is released (see <see cref="InputSystem.ConsumeBack"/>).</summary>
    public static void ConsumeBack() => S.ConsumeBack();

    /// <summary>True when gamepad <paramref name="pad"/> is connected.</summary>
    public static bool IsGamepadConnected(int pad) => S.IsGamepadConnected(pad);

    /// <summary>Raw value of an analog control of a gamepad.</summary>
    public static float GetGamepadAxis(int pad, GamepadAxis axis) => S.GetGamepadAxis(pad, axis);

    /// <summary>True while a gamepad button is held.</summary>
    public static bool GetGamepadButton(int pad, GamepadButton button) => S.GetGamepadButton(pad, button);

    /// <summary>True in the frame a gamepad button went down.</summary>
    public static bool GetGamepadButtonDown(int pad, GamepadButton button) => S.GetGamepadButtonDown(pad, button);

    /// <summary>True in the frame a gamepad button was released.</summary>
    public static bool GetGamepadButtonUp(int pad, GamepadButton button) => S.GetGamepadButtonUp(pad, button);
}
