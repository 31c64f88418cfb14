namespace Haulmark.Game;

/// <summary>Where a <see cref="ButtonsController"/> reads its presses from.</summary>
public enum ButtonsInputMode
{
    /// <summary>Chosen by the platform: touches on the phone platforms, the mouse everywhere else.</summary>
    platform = 0,

    /// <summary>New touches, in the order the platform reports them.</summary>
    touch = 1,

    /// <summary>The primary mouse button.</summary>
    mouse = 2,
}
