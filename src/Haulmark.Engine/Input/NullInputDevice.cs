using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The device of a host without input hardware (headless runs): nothing is held, the pointer rests at (0, 0),
/// the wheel never moves, the window counts as focused and no gamepad is connected.
/// </summary>
public sealed class NullInputDevice : IInputDevice
{
    /// <summary>The shared instance (the device is stateless).</summary>
    public static readonly NullInputDevice Instance = new();

    private NullInputDevice()
    {
    }

    /// <inheritdoc />
    public bool IsKeyDown(Key key) => false;

    /// <inheritdoc />
    public bool IsMouseButtonDown(MouseButton button) => false;

    /// <inheritdoc />
    public Vector2 PointerPosition => Vector2.Zero;

    /// <inheritdoc />
    public Vector2 WheelDelta => Vector2.Zero;

    /// <inheritdoc />
    public bool HasFocus => true;

    /// <inheritdoc />
    public bool IsGamepadConnected(int pad) => false;

    /// <inheritdoc />
    public float GetGamepadAxis(int pad, GamepadAxis axis) => 0f;

    /// <inheritdoc />
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
}
