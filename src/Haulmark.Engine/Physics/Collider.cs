using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Haulmark.Engine;

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest <see cref="Rigidbody"/> on its node or
/// above it (several colliders on child nodes form one compound body); without one it is static geometry.
/// A trigger collider never makes contacts: it reports <see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerExit"/> instead. Disabling the collider or deactivating its node removes it
/// from the physics world and from casts, and ends its contacts and trigger overlaps.
/// The collider's scale is the node's world scale when the collider joins the world or its pose is synced.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    // ----- engine state (owned by PhysicsWorld / Rigidbody) -----

    /// <summary>The physics world the collider is in, or null while it is out.</summary>
    internal PhysicsWorld? InWorld;

    /// <summary>Identifier inside <see cref="InWorld"/> (names its pairs); 0 while out of a world.</summary>
    internal int Id;

    /// <summary>The body whose compound this collider is part of; null for static geometry.</summary>
    internal Rigidbody? Owner;

    /// <summary>The collider's own static Jitter2 body when it has no owner.</summary>
    internal RigidBody? StaticBody;

    /// <summary>Index in the world's static-collider list, −1 otherwise.</summary>
    internal int StaticIndex = -1;

    /// <summary>The Jitter2 shapes made for the collider (one for primitives, one per triangle for meshes).</summary>
    internal readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>Pose of the collider node in its body's node frame, m; identity for static colliders.</summary>
    internal Vector3 RelPosition;

    internal Quaternion RelRotation = Quaternion.Identity;

    /// <summary>World scale of the collider node (static) or its scale relative to the body frame.</summary>
    internal Vector3 RelScale = Vector3.One;

    /// <summary>Centre of mass of the body frame the shapes are placed in (zero for static colliders).</summary>
    internal Vector3 ShapeOrigin;

    internal int SyncedVersion;

    /// <summary>Marks the static collider for syncing when code sets its node's pose (made once).</summary>
    internal readonly Action<Node> PoseHandler;

    internal readonly Action<Node> LayerHandler;

    /// <summary>Queues the static collider for the next step's sync when its node's world transform changes (made once).</summary>
    internal readonly Action<Node> MovedHandler;

    internal bool MoveQueued;

    internal bool PoseDirty;

    internal Vector3 SyncedPosition;

    internal Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>
    /// Makes the handlers the physics world subscribes to the node's events. Made with the collider (at set-up), so
    /// that a collider entering the world later, such as a job's next checkpoint, makes none.
    /// </summary>
    protected Collider()
    {
        PoseHandler = _ => InWorld?.MarkStaticPose(this);
        LayerHandler = _ => InWorld?.TouchCasts();
        MovedHandler = _ => InWorld?.QueueStaticMove(this);
    }

    // ----- public surface -----

    /// <summary>True for a trigger volume: it reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            InWorld?.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>Surface material (compared by identity by game code); null uses the world's default friction.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            InWorld?.OnColliderMaterialChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>True while the collider is part of a physics world (enabled on an active node).</summary>
    public bool IsInWorld => InWorld != null;

    /// <inheritdoc />
    protected internal override void OnEnable() => Node.World.PhysicsWorld.AddCollider(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => InWorld?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a change of the collider's dimensions.</summary>
    protected void OnGeometryChanged() => InWorld?.OnColliderGeometryChanged(this);

    // ----- geometry, implemented by the shape types -----

    /// <summary>Creates <see cref="Shapes"/> for the current relative pose, scale and shape origin.</summary>
    internal abstract void CreateShapes();

    /// <summary>Moves and resizes the existing shapes in place; false when they must be recreated.</summary>
    internal abstract bool UpdateShapes();

    /// <summary>Adds the collider's solid (unit density) to <paramref name="acc"/> in the body node's frame.</summary>
    internal abstract void AccumulateMass(ref MassAccumulator acc);

    /// <summary>Centre of a local point <paramref name="local"/> of the collider node in the body frame (origin at the centre of mass).</summary>
    internal Vector3 ToShapeFrame(in Vector3 local) => RelPosition + Vector3.Transform(local * RelScale, RelRotation) - ShapeOrigin;
}
