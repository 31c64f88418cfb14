namespace Haulmark.Engine;

/// <summary>Digital gamepad buttons by position (south = A on an Xbox pad, cross on a PlayStation pad).</summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftBumper,
    RightBumper,
    LeftStick,
    RightStick,
    Back,
    Start,
    Guide,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
