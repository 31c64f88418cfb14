namespace Haulmark.Engine;

/// <summary>
/// Analog gamepad controls. Sticks read −1 … 1 with +x to the right and +y <b>up</b> (pushed away from the player);
/// triggers read 0 (released) … 1 (fully pulled). Devices convert their own conventions to these.
/// </summary>
public enum GamepadAxis
{
    LeftStickX = 0,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
