using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Haulmark.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Share of a joint's positional error the solver corrects per substep. Jitter2's default (0.2) lets a
    /// swinging or towed body trail its hitch point by about a centimetre at the game's step; 0.5 keeps it to millimetres.
    /// </summary>
    private const float JointBias = 0.5f;

    private readonly List<BallJoint> _joints = new();
    private readonly List<BallJoint> _brokenJoints = new(4);
    private readonly List<Arbiter> _scratchArbiters = new(8);

    /// <summary>Number of joints that hold in the world now.</summary>
    public int JointCount { get; private set; }

    // ----- collision ignores between bodies -----

    /// <summary>
    /// Stops (or restores) contacts and trigger overlaps between two bodies, whichever colliders they carry.
    /// The request is kept on the bodies while they leave and rejoin the world. A joint between the two
    /// ignores them on its own, independently of this request.
    /// </summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) throw new ArgumentException("A body does not collide with itself.", nameof(b));
        Rigidbody.ChangeIgnore(a, b, ignore, 0);
    }

    /// <summary>True when contacts between the two bodies are switched off (by a request or by a joint).</summary>
    public static bool GetIgnoreCollision(Rigidbody a, Rigidbody b) => a.IgnoresCollisionWith(b);

    /// <summary>Removes the solver's contacts between two bodies, so that an ignored pair stops pushing at once.</summary>
    internal void DropContacts(Rigidbody a, Rigidbody b)
    {
        if (_disposed || a.Body == null || b.Body == null) return;
        var other = b.Body;
        _scratchArbiters.Clear();
        foreach (var arbiter in a.Body.Contacts)
        {
            if (arbiter.Body1 == other || arbiter.Body2 == other) _scratchArbiters.Add(arbiter);
        }
        for (var i = 0; i < _scratchArbiters.Count; i++) _j.Remove(_scratchArbiters[i]);
        _scratchArbiters.Clear();
    }

    // ----- joints -----

    internal void AddJoint(BallJoint joint)
    {
        if (_disposed || joint.InWorld != null) return;
        joint.InWorld = this;
        _joints.Add(joint);
        RefreshJoint(joint);
    }

    internal void RemoveJoint(BallJoint joint)
    {
        if (joint.InWorld != this) return;
        DetachJoint(joint);
        _joints.Remove(joint);
        joint.InWorld = null;
    }

    /// <summary>Lets go and joins again, capturing the joint point from the current poses.</summary>
    internal void RecreateJoint(BallJoint joint)
    {
        DetachJoint(joint);
        RefreshJoint(joint);
    }

    /// <summary>Counts the joint in or out of its pair's collision ignore after a change of <see cref="BallJoint.EnableCollision"/>.</summary>
    internal void UpdateJointIgnore(BallJoint joint)
    {
        var want = joint.Socket != null && joint.Body2 != null && !joint.EnableCollision;
        if (want == joint.Ignoring) return;
        joint.Ignoring = want;
        Rigidbody.ChangeIgnore(joint.Body1!, joint.Body2!, null, want ? 1 : -1);
    }

    /// <summary>Lets go of the joints on <paramref name="rb"/> before its Jitter2 body leaves the solver.</summary>
    private void DetachJointsOf(Rigidbody rb)
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Body1 == rb || j.Body2 == rb) DetachJoint(j);
        }
    }

    /// <summary>Joins the waiting joints that a body which has just entered the world completes.</summary>
    private void RefreshJointsOf(Rigidbody rb)
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Socket == null && (j.Node == rb.Node || j.ConnectedBody == rb)) RefreshJoint(j);
        }
    }

    /// <summary>Creates the constraint when both bodies are in this world and the joint does not hold yet.</summary>
    private void RefreshJoint(BallJoint joint)
    {
        if (_disposed || joint.Socket != null) return;
        var own = joint.Node.GetComponent<Rigidbody>();
        var other = joint.ConnectedBody;
        if (own?.Body == null || own.InWorld != this) return;
        if (other != null && (other.Body == null || other.InWorld != this)) return;
        if (ReferenceEquals(own, other))
        {
            Log.Warning($"BallJoint on '{joint.Node.Name}': the connected body is the joint's own body; the joint does nothing.");
            return;
        }
        // Poses set by code since the last step count: the point is captured where the nodes are now.
        own.SyncTeleport();
        other?.SyncTeleport();
        var b1 = own.Body;
        var b2 = other?.Body ?? _j.NullBody;
        var worldAnchor = BodyPoint(b1, joint.Anchor - own.ShapeOrigin);
        var socket = _j.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(JitterConvert.ToJ(worldAnchor));
        socket.Softness = joint.Softness;
        socket.Bias = JointBias;
        socket.Tag = joint;
        joint.Socket = socket;
        joint.Body1 = own;
        joint.Body2 = other;
        joint.JitterBody1 = b1;
        joint.JitterBody2 = b2;
        joint.Origin1 = own.ShapeOrigin;
        joint.Origin2 = other?.ShapeOrigin ?? default;
        joint.ConnectedAnchor = other != null ? other.ShapeOrigin + LocalPoint(b2, worldAnchor) : worldAnchor;
        joint.CurrentForce = 0f;
        JointCount++;
        UpdateJointIgnore(joint);
    }

    private void DetachJoint(BallJoint joint)
    {
        var socket = joint.Socket;
        if (socket == null) return;
        if (joint.Ignoring)
        {
            joint.Ignoring = false;
            Rigidbody.ChangeIgnore(joint.Body1!, joint.Body2!, null, -1);
        }
        if (!_disposed && socket.IsValid) _j.Remove(socket);
        socket.Tag = null;
        joint.Socket = null;
        joint.Body1 = joint.Body2 = null;
        joint.JitterBody1 = joint.JitterBody2 = null;
        joint.CurrentForce = 0f;
        JointCount--;
    }

    /// <summary>
    /// Keeps the solver's anchors on the same material points when a joined body's centre of mass moved
    /// (colliders joining its compound, code setting the centre of mass): Jitter2 keeps them relative to it.
    /// </summary>
    private void SyncJointsBeforeStep()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var socket = j.Socket;
            if (socket == null) continue;
            var b1 = j.Body1!;
            if (b1.ShapeOrigin != j.Origin1)
            {
                j.Origin1 = b1.ShapeOrigin;
                socket.Anchor1 = JitterConvert.ToJ(BodyPoint(j.JitterBody1!, j.Anchor - j.Origin1));
            }
            var b2 = j.Body2;
            if (b2 != null && b2.ShapeOrigin != j.Origin2)
            {
                j.Origin2 = b2.ShapeOrigin;
                socket.Anchor2 = JitterConvert.ToJ(BodyPoint(j.JitterBody2!, j.ConnectedAnchor - j.Origin2));
            }
        }
    }

    /// <summary>Reads the joints' forces from the last substep and breaks those above their limit.</summary>
    private void SyncJointsAfterStep(float dt)
    {
        if (_joints.Count == 0) return;
        var h = dt / _j.SubstepCount;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Socket == null) continue;
            // The impulse of one substep over its length is the force the joint carries.
            j.CurrentForce = JitterConvert.ToN(j.Socket.Impulse).Length() / h;
            if (j.CurrentForce > j.BreakForce) _brokenJoints.Add(j);
        }
        if (_brokenJoints.Count == 0) return;
        for (var i = 0; i < _brokenJoints.Count; i++)
        {
            var j = _brokenJoints[i];
            DetachJoint(j);
            j.IsBroken = true;
            j.Enabled = false;
        }
        _brokenJoints.Clear();
    }

    /// <summary>World position of a point given in a Jitter2 body's frame (origin at its centre of mass), m.</summary>
    private static Vector3 BodyPoint(RigidBody body, in Vector3 local)
        => JitterConvert.ToN(body.Position) + Vector3.Transform(local, JitterConvert.ToN(body.Orientation));

    /// <summary>A world point in a Jitter2 body's frame (origin at its centre of mass), m.</summary>
    private static Vector3 LocalPoint(RigidBody body, in Vector3 world)
        => Vector3.Transform(world - JitterConvert.ToN(body.Position), Quaternion.Conjugate(JitterConvert.ToN(body.Orientation)));
}
