namespace Haulmark.Engine;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down in this frame.</summary>
    Began = 0,

    /// <summary>The finger is down and moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,

    /// <summary>The finger was lifted in this frame (its last frame).</summary>
    Ended,

    /// <summary>The system took the touch away (the window lost focus); its last frame.</summary>
    Canceled,
}
