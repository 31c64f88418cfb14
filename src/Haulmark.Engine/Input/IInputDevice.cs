using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A source of raw input states (keyboard, mouse, gamepads). The input system reads it once per frame,
/// at the start of the frame, and derives edges, axes, touches and tilt itself; a device reports what is held
/// right now and, where its hardware layer queues them, which keys and buttons went down since the previous
/// read (so a press and release that both fall between two frames is not lost).
/// </summary>
public interface IInputDevice
{
    /// <summary>Maximum number of gamepads a device reports (indices 0 … 3).</summary>
    const int MaxGamepads = 4;

    /// <summary>
    /// Called by the input system once per frame before it reads anything else: a device that queues presses
    /// takes this frame's queue here. Does nothing by default.
    /// </summary>
    void BeginPoll()
    {
    }

    /// <summary>True while <paramref name="key"/> is held.</summary>
    bool IsKeyDown(Key key);

    /// <summary>
    /// True when <paramref name="key"/> went down at least once since the previous frame, whether or not it is still
    /// held. False by default (a device that only knows held states).
    /// </summary>
    bool WasKeyPressed(Key key) => false;

    /// <summary>
    /// True when <paramref name="button"/> went down at least once since the previous frame, whether or not it is
    /// still held. False by default.
    /// </summary>
    bool WasMouseButtonPressed(MouseButton button) => false;

    /// <summary>True while <paramref name="button"/> is held.</summary>
    bool IsMouseButtonDown(MouseButton button);

    /// <summary>Pointer position in window pixels, origin at the top-left corner, y down.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement since the previous frame, in notches (y: positive away from the user; x: tilt wheels).</summary>
    Vector2 WheelDelta { get; }

    /// <summary>True while the window has keyboard focus.</summary>
    bool HasFocus { get; }

    /// <summary>True when a gamepad is connected at <paramref name="pad"/> (0 … <see cref="MaxGamepads"/> − 1).</summary>
    bool IsGamepadConnected(int pad);

    /// <summary>Value of an analog control of a connected pad, in the ranges documented on <see cref="GamepadAxis"/>; 0 otherwise.</summary>
    float GetGamepadAxis(int pad, GamepadAxis axis);

    /// <summary>True while <paramref name="button"/> of a connected pad is held.</summary>
    bool IsGamepadButtonDown(int pad, GamepadButton button);
}
