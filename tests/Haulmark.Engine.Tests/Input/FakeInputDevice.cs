using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

/// <summary>A "real" device for tests: settable state plus a focus flag that the virtual device cannot lose.</summary>
internal sealed class FakeInputDevice : IInputDevice
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<MouseButton> Buttons = new();

    /// <summary>Keys the device reports as pressed since the previous frame (as raylib's key-press queue does).</summary>
    public readonly HashSet<Key> Pressed = new();
    public Vector2 Pointer;
    public bool Focus = true;

    public bool IsKeyDown(Key key) => Keys.Contains(key);

    public bool WasKeyPressed(Key key) => Pressed.Contains(key);

    public bool IsMouseButtonDown(MouseButton button) => Buttons.Contains(button);

    public Vector2 PointerPosition => Pointer;

    public Vector2 WheelDelta => Vector2.Zero;

    public bool HasFocus => Focus;

    public bool IsGamepadConnected(int pad) => false;

    public float GetGamepadAxis(int pad, GamepadAxis axis) => 0f;

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
}
