using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Moves its node around an <see cref="NPCPath"/> without physics: each physics step it turns towards the current
/// waypoint (gradually or at once) and moves along its own forward axis at <see cref="speed"/>. Before driving to a
/// pause point it waits that point's <see cref="WayPoint.pauseTime"/>; the pause is taken once per lap for all
/// followers of the path, and reaching a waypoint re-arms the one before it in the list.
/// </summary>
public sealed class NPCPathFollow : Component
{
    /// <summary>Named message that ends a wait.</summary>
    public const string MOVE_AGAIN = "moveAgain";

    /// <summary>Below this squared distance, m², the follower stands on its target and keeps its heading.</summary>
    private const float LookEpsilonSq = 1e-10f;

    /// <summary>The path followed.</summary>
    public NPCPath? npcPath;

    /// <summary>Speed along the follower's own forward axis, m/s.</summary>
    public float speed;

    /// <summary>Turn gradually (true) or at once (false).</summary>
    public bool smooth;

    /// <summary>Turning rate factor of the gradual turn, 1/s.</summary>
    public float rotationSpeed;

    /// <summary>Drive the loop backwards.</summary>
    public bool reverse;

    /// <summary>Arrival radius, m (straight-line, height included).</summary>
    public float wayPointArrivedDistance;

    /// <summary>Index of the current target waypoint.</summary>
    public int wayPointIndex;

    /// <summary>Waiting at a pause.</summary>
    public bool stopMove;

    /// <summary>
    /// Start: a reverse follower starts at the last waypoint. The wait's "moveAgain" is looked up now: the first
    /// follower to reach a pause point (a minute or so into the level) would otherwise find and compile it then.
    /// </summary>
    protected override void Start()
    {
        if (reverse) wayPointIndex = WaypointCount - 1;
        Node.PrepareMessage(MOVE_AGAIN);
    }

    /// <summary>
    /// A follower switched off while it waited may have missed its "moveAgain" (a message to an inactive node is
    /// dropped); it drives on when it comes back instead of waiting for ever.
    /// </summary>
    protected override void OnEnable()
    {
        if (stopMove && !IsInvoking(MOVE_AGAIN)) stopMove = false;
    }

    /// <summary>The follower step: pause test, turn, arrival, move.</summary>
    protected override void FixedUpdate()
    {
        var n = WaypointCount;
        // No waypoints: nowhere to go, the follower stands where it is.
        if (n == 0) return;
        var list = npcPath!.listOfWayPoint;
        if ((uint)wayPointIndex >= (uint)n) wayPointIndex = ((wayPointIndex % n) + n) % n;
        var w = list[wayPointIndex];
        if (w == null || w.IsDestroyed)
        {
            wayPointIndex = Advance(wayPointIndex, n);
            return;
        }

        if (w.isPausePoint && !w.alreadyStopHere)
        {
            stopMove = true;
            w.alreadyStopHere = true;
            Invoke(MOVE_AGAIN, w.pauseTime);
        }
        if (stopMove) return;

        var dt = Time.FixedDeltaTime;
        var node = Node;
        var position = node.Position;
        var rotation = node.Rotation;
        var target = w.Node.Position;
        var toTarget = target - position;
        if (toTarget.LengthSquared() > LookEpsilonSq)
        {
            var look = MathEx.LookRotation(toTarget, Vector3.UnitY);
            rotation = smooth ? MathEx.Slerp(rotation, look, dt * rotationSpeed) : look;
        }

        if (Vector3.Distance(position, target) <= wayPointArrivedDistance)
        {
            // The waypoint before this one in the list can make its followers wait again on the next lap.
            var before = list[wayPointIndex == 0 ? n - 1 : wayPointIndex - 1];
            if (before != null) before.alreadyStopHere = false;
            wayPointIndex = Advance(wayPointIndex, n);
        }

        position += MathEx.Forward(rotation) * (speed * dt);
        node.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Ends a wait ("moveAgain").</summary>
    public void moveAgain() => stopMove = false;

    private int WaypointCount
    {
        get
        {
            var p = npcPath;
            return p == null || p.IsDestroyed || p.listOfWayPoint == null ? 0 : p.listOfWayPoint.Length;
        }
    }

    private int Advance(int index, int n) => reverse ? (index == 0 ? n - 1 : index - 1) : (index + 1 == n ? 0 : index + 1);
}
