using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// A marker of an <see cref="NPCPath"/>. A pause point makes followers wait before they drive to it; whether the
/// wait has been taken lives here, on the waypoint, so all followers of the path share it. Its visible marker (a
/// renderer on its node) is hidden when it is created.
/// </summary>
public sealed class WayPoint : Component
{
    /// <summary>Followers wait before driving to this waypoint.</summary>
    public bool isPausePoint;

    /// <summary>Length of the wait, s of game time.</summary>
    public float pauseTime;

    /// <summary>Run-time flag shared by every follower of the path: the wait for this waypoint has been taken.</summary>
    public bool alreadyStopHere;

    /// <summary>Creation: hides the marker.</summary>
    protected override void Awake()
    {
        var marker = GetComponent<Renderer>();
        if (marker != null) marker.Enabled = false;
    }
}
