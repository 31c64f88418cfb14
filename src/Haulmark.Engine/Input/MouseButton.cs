namespace Haulmark.Engine;

/// <summary>Mouse buttons; <see cref="Left"/> is the primary button, <see cref="Right"/> the secondary.</summary>
public enum MouseButton
{
    /// <summary>Primary button.</summary>
    Left = 0,

    /// <summary>Secondary button.</summary>
    Right = 1,

    /// <summary>Middle button (wheel press).</summary>
    Middle = 2,
}
