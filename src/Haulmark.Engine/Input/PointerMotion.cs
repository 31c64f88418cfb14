namespace Haulmark.Engine;

/// <summary>Pointer-driven source of a named axis.</summary>
public enum PointerMotion
{
    /// <summary>The axis does not follow the pointer.</summary>
    None = 0,

    /// <summary>Horizontal pointer movement since the previous frame (right positive), pixels × scale.</summary>
    MouseX,

    /// <summary>Vertical pointer movement since the previous frame (<b>up</b> positive), pixels × scale.</summary>
    MouseY,

    /// <summary>Vertical wheel movement since the previous frame (away from the user positive), notches × scale.</summary>
    Wheel,
}
