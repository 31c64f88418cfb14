using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Missions.Sweeper;

/// <summary>
/// A leaf on the street, a child of the sweeping job's leaves node with a trigger collider. When the sweeper's intake
/// volume (tagged "Sweeper") reaches it, it takes the sweeper's next intake point as its <see cref="target"/> and
/// flies: each physics step it moves along its own forward axis and shrinks by 1 %, each frame it turns towards the
/// intake point, and within <see cref="CATCH_DISTANCE"/> of it the leaf's node is destroyed (it leaves the leaves
/// node, which the cleanliness meter counts). A leaf is caught once; later contacts change nothing.
/// </summary>
public sealed class LeaveTrigger : Component
{
    /// <summary>Tag of the sweeper's intake volume.</summary>
    public const string SWEEPER_TAG = "Sweeper";

    /// <summary>Distance to the intake point at which a flying leaf is gone, m.</summary>
    public const float CATCH_DISTANCE = 3f;

    /// <summary>Factor the leaf's scale is multiplied by on every axis in each physics step of its flight.</summary>
    public const float SHRINK = 0.99f;

    /// <summary>Log line when an intake catches a leaf but no sweeper hands out intake points.</summary>
    public const string NO_SWEEPER_LOG = "LeaveTrigger: a leaf was caught by an intake but there is no SweeperController in the scene.";

    /// <summary>The intake point the leaf flies to; none while it lies on the street.</summary>
    public Node? target;

    /// <summary>Turn rate factor towards the target, per second.</summary>
    public float lookAtSpeed = 5f;

    /// <summary>Flying speed along the leaf's own forward axis, m/s.</summary>
    public float speed = 4f;

    private static bool _reportedNoSweeper;

    protected override void OnTriggerEnter(Collider other)
    {
        if (target != null || other.Node.Tag != SWEEPER_TAG) return;
        var sweeper = SweeperController.Instance;
        if (sweeper == null || sweeper.IsDestroyed)
        {
            // A scene set-up error: reported once, and the leaf stays where it lies.
            if (!_reportedNoSweeper)
            {
                _reportedNoSweeper = true;
                Log.Error(NO_SWEEPER_LOG);
            }
            return;
        }
        target = sweeper.GetPivotVaccum();
    }

    protected override void FixedUpdate()
    {
        var to = target;
        if (to == null || Node.IsDestroyPending) return;
        Node.Position += Node.Forward * (speed * Time.FixedDeltaTime);
        Node.LocalScale *= SHRINK;
        // However small the leaf is by now, it is gone once it is near enough to the intake.
        if (!to.IsDestroyed && Vector3.DistanceSquared(Node.Position, to.Position) < CATCH_DISTANCE * CATCH_DISTANCE)
            Node.Destroy();
    }

    protected override void LateUpdate()
    {
        var to = target;
        if (to == null || to.IsDestroyed) return;
        var direction = to.Position - Node.Position;
        if (direction.LengthSquared() < 1e-8f) return;
        var look = MathEx.LookRotation(direction, Vector3.UnitY);
        Node.Rotation = MathEx.Slerp(Node.Rotation, look, Time.DeltaTime * lookAtSpeed);
    }
}
