namespace Haulmark.Game;

/// <summary>What the screen fader is doing.</summary>
public enum FadeStatus
{
    /// <summary>No fade in progress.</summary>
    idle = 0,

    /// <summary>Fading from black to clear.</summary>
    fadeIn = 1,

    /// <summary>Fading from clear to black.</summary>
    fadeOut = 2,
}
