namespace Haulmark.Engine;

/// <summary>What a clip does when its time reaches its length.</summary>
public enum AnimationWrapMode
{
    /// <summary>Plays to the end, leaves the node in the last pose and stops (the state no longer plays; its time returns to 0).</summary>
    Once = 0,

    /// <summary>Starts again from the beginning, forever.</summary>
    Loop,

    /// <summary>Plays to the end and holds the last pose; the state keeps playing until stopped.</summary>
    ClampForever,
}
