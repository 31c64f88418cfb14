using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The world's input stage. Once per frame, before anything else runs, <see cref="Poll"/> lets the scripted
/// input (if any) apply its due entries, reads the real <see cref="Device"/> and the <see cref="Virtual"/>
/// device layered on top of it, and derives this frame's edges (went down / went up), named axes and buttons,
/// the emulated touch and the device tilt. Everything read during the frame (per-frame and fixed-step code
/// alike) sees that one snapshot. All of it runs on unscaled time, so input keeps working while the game is paused.
/// No press is lost between frames: a key or mouse button pressed and released again before the next poll (a tap
/// the device reports through <see cref="IInputDevice.WasKeyPressed"/>) is held for exactly one frame, going down
/// in that frame and up in the next, so it counts once for edges, named buttons and axes alike.
/// Component code reads it through the static <see cref="Input"/> facade.
/// </summary>
public sealed partial class InputSystem : IInputStage
{
    /// <summary>Number of <see cref="Key"/> values (the size of key state arrays).</summary>
    public static readonly int KeyCount = MaxEnumValue<Key>() + 1;

    private const int MouseButtonCount = 3;
    private static readonly int PadAxisCount = MaxEnumValue<GamepadAxis>() + 1;
    private static readonly int PadButtonCount = MaxEnumValue<GamepadButton>() + 1;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadAxis[] AllPadAxes = Enum.GetValues<GamepadAxis>();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();

    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPrev = new bool[KeyCount];
    private readonly int[] _keyPending = new int[KeyCount];
    /// <summary>True when after the last poll no key was held, had just been released or had a press waiting.</summary>
    private bool _keysQuiet;
    private readonly bool[] _mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] _mousePrev = new bool[MouseButtonCount];
    private readonly int[] _mousePending = new int[MouseButtonCount];
    private readonly bool[] _mouseConsumed = new bool[MouseButtonCount];
    private readonly bool[] _padConnected = new bool[IInputDevice.MaxGamepads];
    private readonly float[] _padAxes = new float[IInputDevice.MaxGamepads * PadAxisCount];
    private readonly bool[] _padHeld = new bool[IInputDevice.MaxGamepads * PadButtonCount];
    private readonly bool[] _padPrev = new bool[IInputDevice.MaxGamepads * PadButtonCount];
    private IInputDevice _device = NullInputDevice.Instance;
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private Vector2 _lastRealPointer;
    private int _lastVirtualPointerVersion;
    private bool _pointerFromVirtual;
    private bool _polledOnce;
    private Vector2 _wheel;
    private bool _hasFocus = true;
    private bool _backHeld;
    private bool _backPrev;
    private bool _backConsumed;

    /// <summary>Creates an input system with the null device and the default axes of <see cref="DefaultInputAxes"/>.</summary>
    public InputSystem()
    {
        foreach (var axis in DefaultInputAxes.Create()) DefineAxis(axis);
    }

    /// <summary>The real input hardware (the null device by default; the window host sets its own).</summary>
    public IInputDevice Device
    {
        get => _device;
        set => _device = value ?? NullInputDevice.Instance;
    }

    /// <summary>Input set by code, layered on top of <see cref="Device"/> (scripted input and tests write here).</summary>
    public VirtualInputDevice Virtual { get; } = new();

    /// <summary>The scripted input being replayed, or null.</summary>
    public InputScriptPlayer? Script { get; private set; }

    /// <summary>
    /// Finds the on-screen centre (window pixels, top-left origin) of a screen or 3D button by its node name;
    /// null when there is no such button on screen. The UI / render layer fills this in; scripted
    /// <c>press</c> entries use it.
    /// </summary>
    public Func<string, Vector2?>? ButtonLocator { get; set; }

    /// <summary>Key that acts as the device's back key.</summary>
    public Key BackKey { get; set; } = Key.Escape;

    /// <summary>Number of frames polled so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Starts replaying <paramref name="script"/> from the next frame on (its time 0), on top of the device; replaces any running script.</summary>
    public InputScriptPlayer PlayScript(InputScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        Script = new InputScriptPlayer(script, this);
        return Script;
    }

    /// <summary>Stops the running script; what it still holds is released.</summary>
    public void StopScript()
    {
        if (Script == null) return;
        Script = null;
        Virtual.ReleaseAll();
    }

    /// <inheritdoc />
    public void Poll(float unscaledDeltaTime)
    {
        var dt = unscaledDeltaTime > 0 && float.IsFinite(unscaledDeltaTime) ? unscaledDeltaTime : 0f;
        FrameCount++;
        Script?.Advance(dt);

        var dev = _device;
        var virt = Virtual;
        dev.BeginPoll();
        _hasFocus = dev.HasFocus;

        // A device that never reports anything (headless runs) is not asked key by key, and while nothing holds,
        // taps or waits to show a key, every key stays up without a look.
        var real = dev is not NullInputDevice;
        if (real || virt.AnyKeyState || !_keysQuiet)
        {
            Array.Copy(_keyHeld, _keyPrev, KeyCount);
            var quiet = true;
            for (var i = 0; i < AllKeys.Length; i++)
            {
                var k = AllKeys[i];
                if (k == Key.None) continue;
                var held = (real && dev.IsKeyDown(k)) || virt.IsKeyDown(k);
                var pressed = (real && dev.WasKeyPressed(k)) || virt.WasKeyPressed(k);
                var now = FrameHeld(held, pressed, _keyPrev[(int)k], ref _keyPending[(int)k]);
                _keyHeld[(int)k] = now;
                quiet &= !now && !_keyPrev[(int)k] && _keyPending[(int)k] == 0;
            }
            _keysQuiet = quiet;
        }

        for (var b = 0; b < MouseButtonCount; b++)
        {
            // A consumed press stays hidden until the frame after its release.
            if (_mouseConsumed[b] && !_mouseHeld[b]) _mouseConsumed[b] = false;
            _mousePrev[b] = _mouseHeld[b];
            var held = dev.IsMouseButtonDown((MouseButton)b) || virt.IsMouseButtonDown((MouseButton)b);
            var pressed = dev.WasMouseButtonPressed((MouseButton)b) || virt.WasMouseButtonPressed((MouseButton)b);
            _mouseHeld[b] = FrameHeld(held, pressed, _mousePrev[b], ref _mousePending[b]);
        }
        virt.ClearTaps();

        PollPointer(dev, virt);
        _wheel = SaneWheel(SaneWheel(dev.WheelDelta) + SaneWheel(virt.WheelDelta));
        virt.ClearWheel();
        PollGamepads(dev, virt);

        _backPrev = _backHeld;
        _backHeld = _keyHeld[(int)BackKey] || AnyPadButton(GamepadButton.Back) || AnyPadButton(GamepadButton.Start);
        // A consumed back press stays hidden until the key is released.
        if (_backConsumed && !_backHeld) _backConsumed = false;

        PollAxes(dt);
        PollTouch();
        PollTilt(dt);
    }

    /// <summary>Most presses of one key or button waiting to be shown (each takes a frame down and a frame up).</summary>
    private const int MaxPendingPresses = 3;

    /// <summary>
    /// The state a key or mouse button has in this frame, from what the device holds now, whether it reported a
    /// press since the previous frame and the state of the previous frame. Every press becomes exactly one frame
    /// in which the control went down, followed by a frame in which it went up once it is released:
    /// <list type="bullet">
    /// <item>a press that was released again before this frame (a quick tap) is held for this one frame: it goes
    /// down now and up in the next frame;</item>
    /// <item>a press of a control that was held in the previous frame means it was released and pressed again in
    /// between: it goes up in this frame and down in the next (<paramref name="pending"/> carries the press over);</item>
    /// <item>otherwise the control is as the device holds it.</item>
    /// </list>
    /// Presses that arrive faster than they can be shown wait (at most <see cref="MaxPendingPresses"/>).
    /// </summary>
    private static bool FrameHeld(bool held, bool pressed, bool wasHeld, ref int pending)
    {
        if (pressed && pending < MaxPendingPresses) pending++;
        if (pending == 0) return held;
        if (wasHeld) return false;
        pending--;
        return true;
    }

    private void PollPointer(IInputDevice dev, VirtualInputDevice virt)
    {
        var real = SanePointer(dev.PointerPosition);
        if (virt.PointerVersion != _lastVirtualPointerVersion) _pointerFromVirtual = true;
        else if (real != _lastRealPointer) _pointerFromVirtual = false;
        _lastVirtualPointerVersion = virt.PointerVersion;
        _lastRealPointer = real;
        var next = _pointerFromVirtual ? SanePointer(virt.PointerPosition) : real;
        _pointerDelta = _polledOnce ? next - _pointer : Vector2.Zero;
        _pointer = next;
        _polledOnce = true;
    }

    private void PollGamepads(IInputDevice dev, VirtualInputDevice virt)
    {
        Array.Copy(_padHeld, _padPrev, _padHeld.Length);
        for (var p = 0; p < IInputDevice.MaxGamepads; p++)
        {
            var realPad = dev.IsGamepadConnected(p);
            var virtPad = virt.IsGamepadConnected(p);
            _padConnected[p] = realPad || virtPad;
            for (var a = 0; a < AllPadAxes.Length; a++)
            {
                var axis = AllPadAxes[a];
                var r = realPad ? SanePadAxis(axis, dev.GetGamepadAxis(p, axis)) : 0f;
                var v = virtPad ? SanePadAxis(axis, virt.GetGamepadAxis(p, axis)) : 0f;
                _padAxes[p * PadAxisCount + (int)axis] = MathF.Abs(v) > MathF.Abs(r) ? v : r;
            }
            for (var b = 0; b < AllPadButtons.Length; b++)
            {
                var button = AllPadButtons[b];
                _padHeld[p * PadButtonCount + (int)button] =
                    (realPad && dev.IsGamepadButtonDown(p, button)) || (virtPad && virt.IsGamepadButtonDown(p, button));
            }
        }
    }

    // ----- what devices and scripts may hand in -----
    // Values enter here from hardware drivers, the virtual device and scripts; everything read from the input
    // system afterwards is finite and within its documented range, so no NaN or overflow reaches the game.

    /// <summary>Largest pointer coordinate taken from a device or script, window pixels (either sign; beyond any window).</summary>
    public const float MaxPointerCoordinate = 100_000f;

    /// <summary>Largest wheel movement taken in one frame, notches (either sign).</summary>
    public const float MaxWheelNotches = 1_000f;

    /// <summary>Largest magnitude of an axis without its own range (the pointer and wheel axes), axis units.</summary>
    public const float MaxUnboundedAxisValue = 100_000f;

    /// <summary>A coordinate, wheel count or axis value: NaN reads as 0, anything else is held within ±<paramref name="limit"/>.</summary>
    private static float Sane(float v, float limit) => float.IsNaN(v) ? 0f : Math.Clamp(v, -limit, limit);

    private static Vector2 SanePointer(Vector2 p) => new(Sane(p.X, MaxPointerCoordinate), Sane(p.Y, MaxPointerCoordinate));

    private static Vector2 SaneWheel(Vector2 w) => new(Sane(w.X, MaxWheelNotches), Sane(w.Y, MaxWheelNotches));

    /// <summary>Sticks within −1 … 1, triggers within 0 … 1 (see <see cref="GamepadAxis"/>); NaN reads as rest.</summary>
    private static float SanePadAxis(GamepadAxis axis, float v)
    {
        if (float.IsNaN(v)) return 0f;
        return axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(v, 0f, 1f) : Math.Clamp(v, -1f, 1f);
    }

    // ----- keys -----

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => (uint)key < (uint)KeyCount && _keyHeld[(int)key];

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => (uint)key < (uint)KeyCount && _keyHeld[(int)key] && !_keyPrev[(int)key];

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public bool GetKeyUp(Key key) => (uint)key < (uint)KeyCount && !_keyHeld[(int)key] && _keyPrev[(int)key];

    /// <summary>True while any key is held.</summary>
    public bool AnyKey
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (_keyHeld[i]) return true;
            }
            return false;
        }
    }

    /// <summary>True while the back key (<see cref="BackKey"/>, or a gamepad's Back or Start button) is held (false once the press was consumed).</summary>
    public bool BackHeld => _backHeld && !_backConsumed;

    /// <summary>True in the frame the back key went down (false once the press was consumed).</summary>
    public bool BackPressed => _backHeld && !_backPrev && !_backConsumed;

    /// <summary>
    /// Hides the back key held now from every later reader until it is released: a modal panel that closed on
    /// the press calls this so the game behind it does not also act on the same press (its handlers read
    /// <see cref="BackHeld"/> or <see cref="BackPressed"/> later in the frame and see the key up).
    /// </summary>
    public void ConsumeBack()
    {
        if (_backHeld) _backConsumed = true;
    }

    /// <summary>True while the window has keyboard focus.</summary>
    public bool HasFocus => _hasFocus;

    // ----- mouse and pointer -----

    /// <summary>True while <paramref name="button"/> is held (false once the press was consumed).</summary>
    public bool GetMouseButton(MouseButton button) => GetMouseButton(button, false);

    /// <summary>True in the frame <paramref name="button"/> went down (false once the press was consumed).</summary>
    public bool GetMouseButtonDown(MouseButton button) => GetMouseButtonDown(button, false);

    /// <summary>True in the frame <paramref name="button"/> was released (false when its press was consumed).</summary>
    public bool GetMouseButtonUp(MouseButton button) => GetMouseButtonUp(button, false);

    /// <summary>True while <paramref name="button"/> is held; a consumed press counts only with <paramref name="includeConsumed"/> (for the UI that consumed it).</summary>
    public bool GetMouseButton(MouseButton button, bool includeConsumed) =>
        (uint)button < MouseButtonCount && _mouseHeld[(int)button] && (includeConsumed || !_mouseConsumed[(int)button]);

    /// <summary>True in the frame <paramref name="button"/> went down; a consumed press counts only with <paramref name="includeConsumed"/>.</summary>
    public bool GetMouseButtonDown(MouseButton button, bool includeConsumed) =>
        GetMouseButton(button, includeConsumed) && !_mousePrev[(int)button];

    /// <summary>True in the frame <paramref name="button"/> was released; a consumed press counts only with <paramref name="includeConsumed"/>.</summary>
    public bool GetMouseButtonUp(MouseButton button, bool includeConsumed) =>
        (uint)button < MouseButtonCount && !_mouseHeld[(int)button] && _mousePrev[(int)button] && (includeConsumed || !_mouseConsumed[(int)button]);

    /// <summary>
    /// Hides the mouse buttons held now (and the touch emulated from the primary button) from every later reader,
    /// until each is released: the screen UI calls this for a press it handled, so the game behind it does not
    /// also react. The pointer position stays readable, and the UI itself follows the press with the
    /// <c>includeConsumed</c> overloads (e.g. to see the release that completes a click).
    /// </summary>
    public void ConsumePointer()
    {
        for (var b = 0; b < MouseButtonCount; b++)
        {
            if (_mouseHeld[b] || _mousePrev[b]) _mouseConsumed[b] = true;
        }
    }

    /// <summary>Pointer position in window pixels, origin at the top-left corner, y down.</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>Pointer movement since the previous frame, pixels (y down).</summary>
    public Vector2 PointerDelta => _pointerDelta;

    /// <summary>Wheel movement in this frame, notches (y positive away from the user).</summary>
    public Vector2 WheelDelta => _wheel;

    // ----- gamepads -----

    /// <summary>True when gamepad <paramref name="pad"/> is connected.</summary>
    public bool IsGamepadConnected(int pad) => (uint)pad < IInputDevice.MaxGamepads && _padConnected[pad];

    /// <summary>True when any gamepad is connected.</summary>
    public bool AnyGamepadConnected
    {
        get
        {
            for (var p = 0; p < IInputDevice.MaxGamepads; p++)
            {
                if (_padConnected[p]) return true;
            }
            return false;
        }
    }

    /// <summary>Raw value of an analog control of <paramref name="pad"/> (no dead zone), ranges as on <see cref="GamepadAxis"/>.</summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        IsGamepadConnected(pad) && (uint)axis < (uint)PadAxisCount ? _padAxes[pad * PadAxisCount + (int)axis] : 0f;

    /// <summary>True while <paramref name="button"/> of <paramref name="pad"/> is held.</summary>
    public bool GetGamepadButton(int pad, GamepadButton button) => PadHeld(_padHeld, pad, button);

    /// <summary>True in the frame <paramref name="button"/> of <paramref name="pad"/> went down.</summary>
    public bool GetGamepadButtonDown(int pad, GamepadButton button) => PadHeld(_padHeld, pad, button) && !PadHeld(_padPrev, pad, button);

    /// <summary>True in the frame <paramref name="button"/> of <paramref name="pad"/> was released.</summary>
    public bool GetGamepadButtonUp(int pad, GamepadButton button) => !PadHeld(_padHeld, pad, button) && PadHeld(_padPrev, pad, button);

    private static bool PadHeld(bool[] state, int pad, GamepadButton button) =>
        (uint)pad < IInputDevice.MaxGamepads && (uint)button < (uint)PadButtonCount && state[pad * PadButtonCount + (int)button];

    private bool AnyPadButton(GamepadButton button)
    {
        for (var p = 0; p < IInputDevice.MaxGamepads; p++)
        {
            if (_padHeld[p * PadButtonCount + (int)button]) return true;
        }
        return false;
    }

    private static int MaxEnumValue<T>() where T : struct, Enum
    {
        var max = 0;
        foreach (var v in Enum.GetValues<T>()) max = Math.Max(max, Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        return max;
    }
}
