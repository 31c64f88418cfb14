namespace Haulmark.Engine;

public sealed partial class InputSystem
{
    private readonly List<InputAxis> _axes = new();
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    private float[] _axisDigital = [];
    private float[] _axisValue = [];
    private float[] _axisRaw = [];
    private bool[] _buttonHeld = [];
    private bool[] _buttonPrev = [];

    /// <summary>The named axes, in definition order.</summary>
    public IReadOnlyList<InputAxis> Axes => _axes;

    /// <summary>Adds an axis, or replaces the one of the same name (set-up code; its smoothing state restarts at 0).</summary>
    public void DefineAxis(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (_axisIndex.TryGetValue(axis.Name, out var existing))
        {
            _axes[existing] = axis;
            _axisDigital[existing] = _axisValue[existing] = _axisRaw[existing] = 0f;
            _buttonHeld[existing] = _buttonPrev[existing] = false;
            return;
        }
        _axisIndex.Add(axis.Name, _axes.Count);
        _axes.Add(axis);
        var n = _axes.Count;
        Array.Resize(ref _axisDigital, n);
        Array.Resize(ref _axisValue, n);
        Array.Resize(ref _axisRaw, n);
        Array.Resize(ref _buttonHeld, n);
        Array.Resize(ref _buttonPrev, n);
    }

    /// <summary>The axis named <paramref name="name"/>, or null.</summary>
    public InputAxis? FindAxis(string name) => _axisIndex.TryGetValue(name, out var i) ? _axes[i] : null;

    /// <summary>Smoothed value of the named axis this frame; 0 (and one logged error per name) for an unknown name.</summary>
    public float GetAxis(string name) => Lookup(name, out var i) ? _axisValue[i] : 0f;

    /// <summary>Unsmoothed value of the named axis: −1, 0 or +1 from keys and buttons, or the analog / pointer value.</summary>
    public float GetAxisRaw(string name) => Lookup(name, out var i) ? _axisRaw[i] : 0f;

    /// <summary>True while the named button is held.</summary>
    public bool GetButton(string name) => Lookup(name, out var i) && _buttonHeld[i];

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => Lookup(name, out var i) && _buttonHeld[i] && !_buttonPrev[i];

    /// <summary>True in the frame the named button was released.</summary>
    public bool GetButtonUp(string name) => Lookup(name, out var i) && !_buttonHeld[i] && _buttonPrev[i];

    private bool Lookup(string name, out int index)
    {
        if (_axisIndex.TryGetValue(name, out index)) return true;
        if (_unknownReported.Add(name)) Log.Error($"Input axis \"{name}\" is not defined.");
        return false;
    }

    private void PollAxes(float dt)
    {
        for (var i = 0; i < _axes.Count; i++)
        {
            var axis = _axes[i];
            var pos = AnyKeyOf(axis.PositiveKeys) || AnyPadButtonOf(axis.PositiveButtons);
            var neg = AnyKeyOf(axis.NegativeKeys) || AnyPadButtonOf(axis.NegativeButtons);
            var target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
            var analog = ReadSticks(axis);
            var motion = ReadMotion(axis);

            var digital = _axisDigital[i];
            if (target != 0f)
            {
                if (axis.Snap && digital * target < 0f) digital = 0f;
                digital = MoveTowards(digital, target, axis.Sensitivity * dt);
            }
            else
            {
                digital = MoveTowards(digital, 0f, axis.Gravity * dt);
            }

            var raw = Strongest(Strongest(target, analog), motion);
            var value = Strongest(Strongest(digital, analog), motion);
            if (Virtual.TryGetAxis(axis.Name, out var forced))
            {
                // A forced value obeys the axis' range like any other source: Handbrake 5 reads 1, NaN reads 0.
                raw = value = digital = Limit(forced, axis);
            }
            else
            {
                raw = Limit(raw, axis);
                value = Limit(value, axis);
            }
            _axisDigital[i] = digital;
            _axisRaw[i] = raw;
            _axisValue[i] = value;

            _buttonPrev[i] = _buttonHeld[i];
            _buttonHeld[i] = pos || analog > axis.ButtonThreshold || Virtual.IsButtonHeld(axis.Name);
        }
    }

    private bool AnyKeyOf(List<Key> keys)
    {
        for (var k = 0; k < keys.Count; k++)
        {
            if (GetKey(keys[k])) return true;
        }
        return false;
    }

    private bool AnyPadButtonOf(List<GamepadButton> buttons)
    {
        for (var b = 0; b < buttons.Count; b++)
        {
            if (AnyPadButton(buttons[b])) return true;
        }
        return false;
    }

    private float ReadSticks(InputAxis axis)
    {
        var best = 0f;
        var sticks = axis.Sticks;
        for (var s = 0; s < sticks.Count; s++)
        {
            var binding = sticks[s];
            for (var p = 0; p < IInputDevice.MaxGamepads; p++)
            {
                if (!_padConnected[p]) continue;
                var v = ApplyDeadZone(_padAxes[p * PadAxisCount + (int)binding.Axis], axis.DeadZone) * binding.Scale;
                best = Strongest(best, v);
            }
        }
        return best;
    }

    private float ReadMotion(InputAxis axis) => axis.Motion switch
    {
        PointerMotion.MouseX => _pointerDelta.X * axis.MotionScale,
        // Window y grows downwards; the axis is positive for movement up.
        PointerMotion.MouseY => -_pointerDelta.Y * axis.MotionScale,
        PointerMotion.Wheel => _wheel.Y * axis.MotionScale,
        _ => 0f,
    };

    /// <summary>Removes the dead zone and rescales so that full deflection still reads 1.</summary>
    internal static float ApplyDeadZone(float v, float deadZone)
    {
        var m = MathF.Abs(v);
        if (!(m > deadZone)) return 0f;
        var scaled = deadZone < 1f ? (m - deadZone) / (1f - deadZone) : 0f;
        return MathF.CopySign(MathF.Min(scaled, 1f), v);
    }

    /// <summary>
    /// <paramref name="v"/> within the axis' <see cref="InputAxis.Min"/> … <see cref="InputAxis.Max"/> and within
    /// ±<see cref="MaxUnboundedAxisValue"/> (for the pointer axes, which have no range of their own); NaN reads as 0.
    /// </summary>
    private static float Limit(float v, InputAxis axis)
    {
        v = Math.Clamp(v, axis.Min, axis.Max);
        return Sane(v, MaxUnboundedAxisValue);
    }

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        var d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.CopySign(maxDelta, d);
    }
}
