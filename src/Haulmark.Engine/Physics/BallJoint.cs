using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Haulmark.Engine;

/// <summary>
/// A ball joint (a trailer hitch): keeps a point of this node's <see cref="Rigidbody"/> on a point of
/// <see cref="ConnectedBody"/>, or on a fixed point of the world, and leaves every rotation free.
/// The joint holds while the component is enabled on an active node and both bodies are in the physics world;
/// it lets go when either leaves and joins again, capturing the point anew, when both are back. The point is
/// captured from both bodies' poses at that moment: <see cref="Anchor"/> on this body, and the same world
/// point on the other (<see cref="ConnectedAnchor"/>). Changing <see cref="ConnectedBody"/> or
/// <see cref="Anchor"/> re-creates the joint. Switching either body kinematic and back keeps it.
/// Moving one joined node by code keeps both anchors, so the joint pulls the two points together again over the
/// next steps; move both nodes by the same offset to move a hitched pair, or re-enable the joint to hitch at
/// the new poses. Unless <see cref="EnableCollision"/> is on, the two bodies do not collide with each other.
/// </summary>
public sealed class BallJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;
    private float _softness = Constraint.DefaultLinearSoftness;
    private float _breakForce = float.PositiveInfinity;

    // ----- engine state (owned by PhysicsWorld) -----

    /// <summary>The physics world the joint is registered with (while enabled and active), or null.</summary>
    internal PhysicsWorld? InWorld;

    /// <summary>The solver's constraint while the joint holds.</summary>
    internal BallSocket? Socket;

    /// <summary>The bodies joined by <see cref="Socket"/>; <see cref="Body2"/> is null for the world.</summary>
    internal Rigidbody? Body1;

    internal Rigidbody? Body2;

    /// <summary>The Jitter2 bodies at creation: a body that left and came back has a new one.</summary>
    internal RigidBody? JitterBody1;

    internal RigidBody? JitterBody2;

    /// <summary>Centres of mass the solver's anchors were placed around; a change moves the anchors.</summary>
    internal Vector3 Origin1;

    internal Vector3 Origin2;

    /// <summary>True while this joint counts towards the pair's collision ignore.</summary>
    internal bool Ignoring;

    // ----- public surface -----

    /// <summary>The body this one is joined to; null joins it to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            InWorld?.RecreateJoint(this);
        }
    }

    /// <summary>The joint point in this node's axes, relative to the node, m (the node's scale is not applied).</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (value == _anchor) return;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentOutOfRangeException(nameof(value), "The anchor must be finite.");
            _anchor = value;
            InWorld?.RecreateJoint(this);
        }
    }

    /// <summary>Whether the two joined bodies collide with each other (default false, so a drawbar can sit at a towbar).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            InWorld?.UpdateJointIgnore(this);
        }
    }

    /// <summary>
    /// Compliance of the joint (0 or more; 0 is rigid): higher values let the two points drift apart under load
    /// and make the hitch softer. The solver scales it by the inverse step.
    /// </summary>
    public float Softness
    {
        get => _softness;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The softness must be finite and not negative.");
            _softness = value;
            if (Socket != null) Socket.Softness = value;
        }
    }

    /// <summary>
    /// Force, N, above which the joint breaks: it lets go and disables itself after the step. Infinite (the default) never breaks.
    /// </summary>
    public float BreakForce
    {
        get => _breakForce;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The break force must be positive.");
            _breakForce = value;
        }
    }

    /// <summary>
    /// The joint point on the connected body, in its node's axes relative to the node, m; the world point when
    /// joined to the world. Captured when the joint is created (zero before).
    /// </summary>
    public Vector3 ConnectedAnchor { get; internal set; }

    /// <summary>True while the joint holds in the physics world.</summary>
    public bool IsJoined => Socket != null;

    /// <summary>True after the joint broke under more than <see cref="BreakForce"/>; enabling it again clears the flag.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>Force the joint carried in the last physics step, N (zero while it does not hold).</summary>
    public float CurrentForce { get; internal set; }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        IsBroken = false;
        Node.World.PhysicsWorld.AddJoint(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => InWorld?.RemoveJoint(this);
}
