namespace Haulmark.Engine;

/// <summary>
/// Definition of a named axis (and the button of the same name). The value of an axis is the strongest of
/// its sources:
/// <list type="bullet">
/// <item>digital: +1 while a positive key or gamepad button is held, −1 for a negative one (0 when both);
/// smoothed for <c>GetAxis</c>: it moves towards the target at <see cref="Sensitivity"/> units per second and
/// back to 0 at <see cref="Gravity"/> units per second, jumping to 0 first on a reversal when <see cref="Snap"/> is set;</item>
/// <item>analog: the gamepad controls in <see cref="Sticks"/>, with <see cref="DeadZone"/> removed and rescaled, not smoothed;</item>
/// <item>pointer: <see cref="Motion"/> times <see cref="MotionScale"/>, not smoothed.</item>
/// </list>
/// The result is held within <see cref="Min"/> … <see cref="Max"/>. Axes run on unscaled (real) frame time.
/// The button reading (<c>GetButton</c>) is held while a positive key or gamepad button is held, or an analog
/// source is beyond <see cref="ButtonThreshold"/> in the positive direction.
/// </summary>
public sealed class InputAxis
{
    /// <summary>Creates an empty axis named <paramref name="name"/>.</summary>
    public InputAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The name that <c>Input.GetAxis</c> and <c>Input.GetButton</c> look up (case-sensitive).</summary>
    public string Name { get; }

    /// <summary>Keys that push the axis to +1.</summary>
    public List<Key> PositiveKeys { get; } = new();

    /// <summary>Keys that push the axis to −1.</summary>
    public List<Key> NegativeKeys { get; } = new();

    /// <summary>Gamepad buttons (any connected pad) that push the axis to +1.</summary>
    public List<GamepadButton> PositiveButtons { get; } = new();

    /// <summary>Gamepad buttons (any connected pad) that push the axis to −1.</summary>
    public List<GamepadButton> NegativeButtons { get; } = new();

    /// <summary>Analog gamepad controls (any connected pad).</summary>
    public List<StickBinding> Sticks { get; } = new();

    /// <summary>Pointer-driven source, if any.</summary>
    public PointerMotion Motion { get; set; }

    /// <summary>Multiplier of <see cref="Motion"/>: axis units per pixel (mouse) or per notch (wheel).</summary>
    public float MotionScale { get; set; } = 0.1f;

    /// <summary>Rate at which the digital value returns to 0 when nothing is held, units/s.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Rate at which the digital value moves towards ±1 while held, units/s.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>On a reversal of the digital target, jump to 0 before moving towards the new side.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>Analog values with a magnitude below this are 0; above it they are rescaled to reach ±1 at full deflection.</summary>
    public float DeadZone { get; set; } = 0.19f;

    /// <summary>Analog value beyond which the button of this name counts as held.</summary>
    public float ButtonThreshold { get; set; } = 0.5f;

    /// <summary>Lower limit of the value.</summary>
    public float Min { get; set; } = -1f;

    /// <summary>Upper limit of the value.</summary>
    public float Max { get; set; } = 1f;

    /// <summary>Adds positive keys (fluent set-up).</summary>
    public InputAxis Positive(params Key[] keys)
    {
        PositiveKeys.AddRange(keys);
        return this;
    }

    /// <summary>Adds negative keys (fluent set-up).</summary>
    public InputAxis Negative(params Key[] keys)
    {
        NegativeKeys.AddRange(keys);
        return this;
    }

    /// <summary>Adds positive gamepad buttons (fluent set-up).</summary>
    public InputAxis Positive(params GamepadButton[] buttons)
    {
        PositiveButtons.AddRange(buttons);
        return this;
    }

    /// <summary>Adds negative gamepad buttons (fluent set-up).</summary>
    public InputAxis Negative(params GamepadButton[] buttons)
    {
        NegativeButtons.AddRange(buttons);
        return this;
    }

    /// <summary>Adds an analog control with a scale (fluent set-up).</summary>
    public InputAxis Stick(GamepadAxis axis, float scale = 1f)
    {
        Sticks.Add(new StickBinding(axis, scale));
        return this;
    }

    /// <summary>Holds the value within <paramref name="min"/> … <paramref name="max"/> (fluent set-up).</summary>
    public InputAxis Range(float min, float max)
    {
        if (!(min <= max)) throw new ArgumentException("min must not exceed max.");
        Min = min;
        Max = max;
        return this;
    }

    /// <summary>Follows the pointer or wheel, unlimited in range (fluent set-up).</summary>
    public InputAxis Pointer(PointerMotion motion, float scale = 0.1f)
    {
        Motion = motion;
        MotionScale = scale;
        Min = float.NegativeInfinity;
        Max = float.PositiveInfinity;
        return this;
    }
}
