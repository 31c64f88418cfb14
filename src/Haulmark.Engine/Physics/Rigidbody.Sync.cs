using System.Numerics;
using Jitter2.LinearMath;

namespace Haulmark.Engine;

public sealed partial class Rigidbody
{
    private Vector3 _movePosition;
    private bool _hasMovePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private bool _hasMoveRotation;
    private float _dampingDt = -1f;
    private float _dampingDrag = -1f;
    private float _dampingAngularDrag = -1f;
    private bool _writingPose;

    /// <summary>Marks the body for a teleport check when code sets its node's pose (made with the body).</summary>
    internal readonly Action<Node> PoseHandler;

    public Rigidbody() => PoseHandler = _ => InWorld?.MarkBodyPose(this);

    internal bool PoseDirty;

    /// <summary>True while the physics world itself writes the node's pose.</summary>
    internal bool WritingPose => _writingPose;

    // What the node was last given by the physics world (the simulated or an interpolated pose) and its
    // transform version right after: a different version with a different pose means code moved the node.
    internal int ShownVersion;
    internal Vector3 ShownPosition;
    internal Quaternion ShownRotation = Quaternion.Identity;
    internal bool ShowsInterpolated;

    // Node poses of the last two steps, for interpolation.
    internal Vector3 PhysPosition;
    internal Quaternion PhysRotation = Quaternion.Identity;
    internal Vector3 PrevPosition;
    internal Quaternion PrevRotation = Quaternion.Identity;

    /// <summary>Places the Jitter2 body at the node's pose and forgets any interpolation history.</summary>
    internal void InitPose()
    {
        var n = Node;
        var p = n.Position;
        var r = n.Rotation;
        JitterConvert.BodyPoseFromNode(p, r, ShapeOrigin, out var bp, out var br);
        Body!.Position = bp;
        Body.Orientation = br;
        InWorld?.TouchCasts(this);
        PhysPosition = PrevPosition = ShownPosition = p;
        PhysRotation = PrevRotation = ShownRotation = r;
        ShownVersion = n.TransformVersion;
        ShowsInterpolated = false;
        _hasMovePosition = _hasMoveRotation = false;
    }

    /// <summary>Takes the node's pose when code moved the node since the physics world last set it.</summary>
    internal void SyncTeleport()
    {
        PoseDirty = false;
        var n = Node;
        if (n.TransformVersion == ShownVersion) return;
        if (n.Position != ShownPosition || n.Rotation != ShownRotation) InitPose();
        else ShownVersion = n.TransformVersion;
    }

    /// <summary>Teleports, kinematic moves and drag, before the wheels and the solver run.</summary>
    internal void SyncBeforeStep(float dt)
    {
        var body = Body!;
        SyncTeleport();
        if (_isKinematic)
        {
            if (!_hasMovePosition && !_hasMoveRotation) return;
            // Velocities that carry the body to the requested pose in exactly one step.
            var targetPos = _hasMovePosition ? _movePosition : PhysPosition;
            var targetRot = _hasMoveRotation ? _moveRotation : PhysRotation;
            JitterConvert.BodyPoseFromNode(targetPos, targetRot, ShapeOrigin, out var bp, out _);
            body.Velocity = JitterConvert.ToJ((JitterConvert.ToN(bp) - JitterConvert.ToN(body.Position)) / dt);
            var dq = targetRot * Quaternion.Conjugate(JitterConvert.ToN(body.Orientation));
            if (dq.W < 0) dq = -dq;
            var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            var angle = 2f * MathF.Atan2(s, dq.W);
            var axis = s > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / s : Vector3.Zero;
            body.AngularVelocity = JitterConvert.ToJ(axis * (angle / dt));
            return;
        }
        if (dt != _dampingDt || _drag != _dampingDrag || _angularDrag != _dampingAngularDrag)
        {
            // v' = v / (1 + drag·dt) expressed as the solver's per-step loss factor 1 − v'/v.
            var lin = _drag * dt / (1f + _drag * dt);
            var ang = _angularDrag * dt / (1f + _angularDrag * dt);
            body.Damping = (lin, ang);
            _dampingDt = dt;
            _dampingDrag = _drag;
            _dampingAngularDrag = _angularDrag;
        }
    }

    /// <summary>Velocities the solver starts the step from (contacts report impacts with them).</summary>
    internal Vector3 PreStepVelocity;

    internal Vector3 PreStepAngularVelocity;

    /// <summary>Records the velocities the solver starts the step from.</summary>
    internal void CapturePreStep()
    {
        var body = Body!;
        PreStepVelocity = JitterConvert.ToN(body.Velocity);
        PreStepAngularVelocity = JitterConvert.ToN(body.AngularVelocity);
        _preStepPosition = body.Position;
        _preStepOrientation = body.Orientation;
    }

    private JVector _preStepPosition;

    private JQuaternion _preStepOrientation;

    /// <summary>
    /// True when the solver's step left the body anywhere but bit for bit where <see cref="CapturePreStep"/> found
    /// it (a body at rest under balanced forces stays put, and then casts against it need not be repeated).
    /// </summary>
    internal bool MovedInStep()
    {
        var body = Body!;
        var p = body.Position;
        var q = body.Orientation;
        return !SameBits(p.X, _preStepPosition.X) || !SameBits(p.Y, _preStepPosition.Y) || !SameBits(p.Z, _preStepPosition.Z)
            || !SameBits(q.X, _preStepOrientation.X) || !SameBits(q.Y, _preStepOrientation.Y)
            || !SameBits(q.Z, _preStepOrientation.Z) || !SameBits(q.W, _preStepOrientation.W);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// Adds one substep's share of this step's forces and torques, the way the solver adds gravity, so that a
    /// body held up by forces alone rests with zero velocity.
    /// </summary>
    internal void ApplySubstep(float h)
    {
        if (_isKinematic) return;
        var body = Body!;
        if (_linearAcceleration != Vector3.Zero) body.Velocity = JitterConvert.ToJ(JitterConvert.ToN(body.Velocity) + _linearAcceleration * h);
        if (_angularAcceleration != Vector3.Zero) body.AngularVelocity = JitterConvert.ToJ(JitterConvert.ToN(body.AngularVelocity) + _angularAcceleration * h);
    }

    /// <summary>Forgets this step's forces once the step has used them.</summary>
    internal void EndStepForces() => ClearAccumulated();

    /// <summary>Writes the simulated pose to the node and keeps the previous one for interpolation.</summary>
    internal void SyncAfterStep()
    {
        var body = Body!;
        PrevPosition = PhysPosition;
        PrevRotation = PhysRotation;
        if (_isKinematic)
        {
            if (!_hasMovePosition && !_hasMoveRotation) return;
            var p = _hasMovePosition ? _movePosition : PhysPosition;
            var r = _hasMoveRotation ? _moveRotation : PhysRotation;
            _hasMovePosition = _hasMoveRotation = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            PhysPosition = p;
            PhysRotation = r;
            Show(p, r, false);
            return;
        }
        JitterConvert.NodePoseFromBody(body.Position, body.Orientation, ShapeOrigin, out var pos, out var rot);
        PhysPosition = pos;
        PhysRotation = rot;
        Show(pos, rot, false);
    }

    /// <summary>Shows the pose interpolated between the last two steps, unless code moved the node since.</summary>
    internal void ShowInterpolated(float alpha)
    {
        if (!_interpolate || Node.TransformVersion != ShownVersion) return;
        var p = Vector3.Lerp(PrevPosition, PhysPosition, alpha);
        var r = Quaternion.Slerp(PrevRotation, PhysRotation, alpha);
        Show(p, r, true);
    }

    /// <summary>Puts the simulated pose back on the node before fixed-step code reads it.</summary>
    internal void RestoreSimulatedPose()
    {
        if (!ShowsInterpolated) return;
        ShowsInterpolated = false;
        if (Node.TransformVersion != ShownVersion) return;
        Show(PhysPosition, PhysRotation, false);
    }

    private void Show(in Vector3 p, in Quaternion r, bool interpolated)
    {
        var n = Node;
        ShowsInterpolated = interpolated;
        if (p == ShownPosition && r == ShownRotation && n.TransformVersion == ShownVersion) return;
        _writingPose = true;
        try
        {
            n.SetPositionAndRotation(p, r);
        }
        finally
        {
            _writingPose = false;
        }
        ShownPosition = n.Position;
        ShownRotation = n.Rotation;
        ShownVersion = n.TransformVersion;
    }
}
