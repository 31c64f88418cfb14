namespace Haulmark.Engine;

/// <summary>An analog gamepad control feeding a named axis: the control's value (after the axis' dead zone) times <see cref="Scale"/>.</summary>
/// <param name="Axis">The gamepad control.</param>
/// <param name="Scale">Multiplier; −1 inverts, e.g. a trigger that pushes an axis negative.</param>
public readonly record struct StickBinding(GamepadAxis Axis, float Scale = 1f);
