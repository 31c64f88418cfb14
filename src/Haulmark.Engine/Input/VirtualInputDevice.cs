using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// An input device whose state is set by code: the scripted input player writes into it, and tests use it to
/// press keys, move the pointer or click. The input system layers it on top of the real device: keys, buttons
/// and gamepad buttons are held when either holds them, the larger analog value wins, and the pointer follows
/// whichever of the two moved last.
/// Besides raw device state it carries overrides of named axes and buttons and of the device tilt.
/// </summary>
public sealed class VirtualInputDevice : IInputDevice
{
    private static readonly int KeyCount = InputSystem.KeyCount;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keyTaps = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseTaps = new bool[3];
    private readonly bool[] _padConnected = new bool[IInputDevice.MaxGamepads];
    private readonly float[] _padAxes = new float[IInputDevice.MaxGamepads * PadAxisCount];
    private readonly bool[] _padButtons = new bool[IInputDevice.MaxGamepads * PadButtonCount];
    private readonly Dictionary<string, float> _axisOverrides = new(StringComparer.Ordinal);
    private readonly HashSet<string> _heldButtons = new(StringComparer.Ordinal);
    private Vector2 _pointer;
    private Vector2 _wheel;

    /// <summary>Incremented whenever the pointer is set (the input system uses it to decide which pointer wins).</summary>
    internal int PointerVersion { get; private set; }

    /// <inheritdoc />
    public bool IsKeyDown(Key key) => (uint)key < (uint)KeyCount && _keys[(int)key];

    /// <summary>Holds or releases a key.</summary>
    public void SetKey(Key key, bool held)
    {
        if ((uint)key >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(key));
        if (_keys[(int)key] != held) _keysHeld += held ? 1 : -1;
        _keys[(int)key] = held;
    }

    /// <summary>Keys held, for the input system's quick test that no key is held or tapped.</summary>
    private int _keysHeld;

    private bool _keyTapped;

    /// <summary>True while a key is held or was tapped since the taps were last cleared.</summary>
    internal bool AnyKeyState => _keysHeld != 0 || _keyTapped;

    /// <inheritdoc />
    public bool WasKeyPressed(Key key) => (uint)key < (uint)KeyCount && _keyTaps[(int)key];

    /// <summary>
    /// Presses and releases <paramref name="key"/> before the next frame, as a quick tap between two frames does on
    /// a keyboard: the key is not held, but the next poll sees the press (the input system counts it once).
    /// </summary>
    public void TapKey(Key key)
    {
        if ((uint)key >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(key));
        _keyTaps[(int)key] = true;
        _keyTapped = true;
    }

    /// <inheritdoc />
    public bool IsMouseButtonDown(MouseButton button) => (uint)button < 3u && _mouse[(int)button];

    /// <inheritdoc />
    public bool WasMouseButtonPressed(MouseButton button) => (uint)button < 3u && _mouseTaps[(int)button];

    /// <summary>Presses and releases a mouse button before the next frame (see <see cref="TapKey"/>).</summary>
    public void ClickMouseButton(MouseButton button)
    {
        if ((uint)button >= 3u) throw new ArgumentOutOfRangeException(nameof(button));
        _mouseTaps[(int)button] = true;
    }

    /// <summary>Forgets the taps once the input system has read them.</summary>
    internal void ClearTaps()
    {
        if (_keyTapped) Array.Clear(_keyTaps);
        _keyTapped = false;
        Array.Clear(_mouseTaps);
    }

    /// <summary>Holds or releases a mouse button.</summary>
    public void SetMouseButton(MouseButton button, bool held)
    {
        if ((uint)button >= 3u) throw new ArgumentOutOfRangeException(nameof(button));
        _mouse[(int)button] = held;
    }

    /// <inheritdoc />
    public Vector2 PointerPosition
    {
        get => _pointer;
        set
        {
            _pointer = value;
            PointerVersion++;
        }
    }

    /// <summary>Wheel movement not yet read by the input system, notches.</summary>
    public Vector2 WheelDelta => _wheel;

    /// <summary>Adds wheel movement, notches; the input system reads it in the next frame and clears it.</summary>
    public void AddWheel(Vector2 notches) => _wheel += notches;

    internal void ClearWheel() => _wheel = Vector2.Zero;

    /// <summary>Always true: a virtual device never loses focus.</summary>
    public bool HasFocus => true;

    /// <inheritdoc />
    public bool IsGamepadConnected(int pad) => (uint)pad < IInputDevice.MaxGamepads && _padConnected[pad];

    /// <summary>Connects or disconnects virtual gamepad <paramref name="pad"/>.</summary>
    public void SetGamepadConnected(int pad, bool connected) => _padConnected[CheckPad(pad)] = connected;

    /// <inheritdoc />
    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        IsGamepadConnected(pad) && (uint)axis < (uint)PadAxisCount ? _padAxes[pad * PadAxisCount + (int)axis] : 0f;

    /// <summary>Sets an analog control of virtual pad <paramref name="pad"/> (ranges as on <see cref="GamepadAxis"/>).</summary>
    public void SetGamepadAxis(int pad, GamepadAxis axis, float value) => _padAxes[CheckPad(pad) * PadAxisCount + (int)axis] = value;

    /// <inheritdoc />
    public bool IsGamepadButtonDown(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && (uint)button < (uint)PadButtonCount && _padButtons[pad * PadButtonCount + (int)button];

    /// <summary>Holds or releases a button of virtual pad <paramref name="pad"/>.</summary>
    public void SetGamepadButton(int pad, GamepadButton button, bool held) => _padButtons[CheckPad(pad) * PadButtonCount + (int)button] = held;

    // ----- overrides of named inputs -----

    /// <summary>
    /// Forces the named axis to <paramref name="value"/>: both its smoothed and its raw reading return it (held within
    /// the axis' range by the input system, NaN as 0) until <see cref="ClearAxis"/>; afterwards the smoothed reading
    /// returns to the bindings at the axis' gravity.
    /// </summary>
    public void SetAxis(string name, float value) => _axisOverrides[name] = value;

    /// <summary>Removes the override of the named axis.</summary>
    public void ClearAxis(string name) => _axisOverrides.Remove(name);

    /// <summary>True and the value when the named axis is overridden.</summary>
    public bool TryGetAxis(string name, out float value) => _axisOverrides.TryGetValue(name, out value);

    /// <summary>Holds or releases a named button regardless of its bindings.</summary>
    public void SetButton(string name, bool held)
    {
        if (held) _heldButtons.Add(name);
        else _heldButtons.Remove(name);
    }

    /// <summary>True while the named button is held by <see cref="SetButton"/>.</summary>
    public bool IsButtonHeld(string name) => _heldButtons.Contains(name);

    /// <summary>
    /// When set, the device tilt's x component (g, −1 … 1) is this value at once, with no ramp (held within −1 … 1,
    /// NaN as 0); null gives the tilt back to the steering controls.
    /// </summary>
    public float? TiltX { get; set; }

    /// <summary>Releases everything: keys, buttons, taps not yet read, gamepads, wheel and every override (the pointer stays where it is).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        _keysHeld = 0;
        Array.Clear(_mouse);
        ClearTaps();
        Array.Clear(_padConnected);
        Array.Clear(_padAxes);
        Array.Clear(_padButtons);
        _axisOverrides.Clear();
        _heldButtons.Clear();
        _wheel = Vector2.Zero;
        TiltX = null;
    }

    private static int CheckPad(int pad)
    {
        if ((uint)pad >= IInputDevice.MaxGamepads) throw new ArgumentOutOfRangeException(nameof(pad));
        return pad;
    }
}
