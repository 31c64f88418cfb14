using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class InputSystem
{
    /// <summary>Default rate at which the emulated tilt follows the steering controls, g/s (full lock from centre in 0.5 s).</summary>
    public const float DefaultTiltRampRate = 2f;

    private Touch _touch;
    private bool _touchActive;
    private float _tiltX;

    /// <summary>
    /// When true (the default on the desktop), the primary mouse button acts as finger 0: a touch that begins when
    /// the button goes down, moves with the pointer, ends when it is released and is cancelled when the window
    /// loses focus.
    /// </summary>
    public bool SimulateTouchesFromMouse { get; set; } = true;

    /// <summary>Name of the axis whose raw value the emulated tilt follows (the steering keys and left stick by default).</summary>
    public string TiltAxis { get; set; } = DefaultInputAxes.Horizontal;

    /// <summary>Rate at which the emulated tilt's x component moves towards the steering target, g/s.</summary>
    public float TiltRampRate { get; set; } = DefaultTiltRampRate;

    /// <summary>Touches in this frame: 0 or 1 on the desktop (the emulated finger, including its Ended / Canceled frame).</summary>
    public int TouchCount => _touchActive && !_mouseConsumed[(int)MouseButton.Left] ? 1 : 0;

    /// <summary>Touch <paramref name="index"/> (0 … <see cref="TouchCount"/> − 1) of this frame.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), "No touch at that index in this frame.");
        return _touch;
    }

    /// <summary>
    /// The device's acceleration, in g, like a phone held upright in landscape (x to the right of the screen,
    /// y up the screen, z out of the screen): at rest (0, −1, 0). Turning the phone like a steering wheel moves
    /// gravity into x, so x is the steering tilt, −1 … 1 (right positive), and the vector keeps length 1:
    /// (x, −√(1 − x²), 0). On the desktop x follows the raw value of <see cref="TiltAxis"/> (A/D, the arrow keys
    /// or the left stick) at <see cref="TiltRampRate"/> g/s, on unscaled time, both away from and back to centre.
    /// </summary>
    public Vector3 Acceleration => new(_tiltX, -MathF.Sqrt(MathF.Max(0f, 1f - _tiltX * _tiltX)), 0f);

    private void PollTouch()
    {
        if (!SimulateTouchesFromMouse)
        {
            _touchActive = false;
            return;
        }
        const int left = (int)MouseButton.Left;
        if (_touchActive && _touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touchActive = false;
        if (!_touchActive)
        {
            if (_mouseHeld[left] && !_mousePrev[left])
            {
                _touch = new Touch(0, _pointer, Vector2.Zero, TouchPhase.Began);
                _touchActive = true;
            }
            return;
        }
        var delta = _pointer - _touch.Position;
        TouchPhase phase;
        if (!_hasFocus) phase = TouchPhase.Canceled;
        else if (!_mouseHeld[left]) phase = TouchPhase.Ended;
        else phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        _touch = new Touch(0, _pointer, delta, phase);
    }

    private void PollTilt(float dt)
    {
        if (Virtual.TiltX is { } forced)
        {
            _tiltX = Sane(forced, 1f);
            return;
        }
        var target = _axisIndex.TryGetValue(TiltAxis, out var i) ? Math.Clamp(_axisRaw[i], -1f, 1f) : 0f;
        _tiltX = MoveTowards(_tiltX, target, TiltRampRate * dt);
    }
}
