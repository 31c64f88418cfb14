using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Keeps its node turned towards <see cref="target"/> after all other per-frame work: smoothly (its forward axis
/// towards the target, world up) or at once (its back towards the target). Without a target, or with a target that
/// has been destroyed or sits on the node itself, the node keeps its rotation.
/// </summary>
public sealed class SmoothLookAt : Component
{
    /// <summary>Below this squared distance, m², the target gives no direction.</summary>
    private const float LookEpsilonSq = 1e-10f;

    /// <summary>The node to face.</summary>
    public Node? target;

    /// <summary>Turning rate factor of the smooth turn, 1/s.</summary>
    public float damping = 6f;

    /// <summary>Turn smoothly (true) or at once (false).</summary>
    public bool smooth = true;

    private Node _myTransform = null!;

    /// <summary>Creation: keeps the node to turn.</summary>
    protected override void Awake() => _myTransform = Node;

    /// <summary>Turns the node towards the target.</summary>
    protected override void LateUpdate()
    {
        var t = target;
        if (t == null || t.IsDestroyed) return;
        var me = _myTransform;
        var direction = t.Position - me.Position;
        if (direction.LengthSquared() < LookEpsilonSq) return;
        if (smooth)
        {
            me.Rotation = MathEx.Slerp(me.Rotation, MathEx.LookRotation(direction, Vector3.UnitY), Time.DeltaTime * damping);
        }
        else
        {
            me.Rotation = MathEx.FromToRotation(-Vector3.UnitZ, MathEx.Unit(direction));
        }
    }
}
