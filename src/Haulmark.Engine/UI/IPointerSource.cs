using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Where the screen UI reads the pointer (the primary mouse button, or the first touch): position in window
/// pixels with the origin at the top-left, and the button's state this frame. The input system feeds it.
/// </summary>
internal interface IPointerSource
{
    /// <summary>Pointer position, px, origin top-left.</summary>
    Vector2 Position { get; }

    /// <summary>The primary button is held.</summary>
    bool IsDown { get; }

    /// <summary>The primary button went down this frame.</summary>
    bool WentDown { get; }

    /// <summary>The primary button went up this frame.</summary>
    bool WentUp { get; }
}
