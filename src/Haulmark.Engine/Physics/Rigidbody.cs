using System.Numerics;
using Jitter2.Dynamics;

namespace Haulmark.Engine;

/// <summary>
/// A simulated body. Its colliders are the colliders on its node and on child nodes down to the next body.
/// Before each physics step a body whose node was moved by code takes the node's pose (a teleport), and a
/// kinematic body always follows its node; after the step a dynamic body writes its pose back to the node.
/// With <see cref="Interpolate"/> on, the node shows the pose interpolated between the last two steps during
/// the frame and returns to the simulated pose before the next step.
/// Mass properties default to those of the solid colliders at uniform density, scaled to <see cref="Mass"/>.
/// A disabled body leaves the world; its colliders then join the next body up or become static.
/// </summary>
public sealed partial class Rigidbody : Component
{
    /// <summary>Smallest principal moment given to the solver, kg·m².</summary>
    private const float MinInertia = 1e-6f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _interpolate;
    private bool _continuous;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _inertia = new(0.1f);
    private bool _inertiaSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>The world the body is in, or null while it is out.</summary>
    internal PhysicsWorld? InWorld;

    /// <summary>The Jitter2 body while in a world.</summary>
    internal RigidBody? Body;

    /// <summary>Colliders forming this body's compound, in the order they joined.</summary>
    internal readonly List<Collider> Attached = new(4);

    /// <summary>Physics wheels that push this body.</summary>
    internal int WheelCount;

    /// <summary>Mass of the body, kg (greater than 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The mass must be positive and finite.");
            if (value == _mass) return;
            _mass = value;
            ApplyMassProperties();
        }
    }

    /// <summary>Linear drag, 1/s: each step divides the velocity by (1 + drag · dt).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag, 1/s: each step divides the angular velocity by (1 + angularDrag · dt).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Whether the world's gravity acts on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body ignores gravity, forces and contacts, follows its node (or <see cref="MovePosition"/>)
    /// and pushes dynamic bodies. Switching on stops the body; switching off lets it fall from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ClearAccumulated();
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = default;
            Body.AngularVelocity = default;
            if (!value)
            {
                ApplyMassToBody();
                Body.SetActivationState(true);
            }
            PrevPosition = PhysPosition;
            PrevRotation = PhysRotation;
        }
    }

    /// <summary>Whether the node shows the pose interpolated between the last two physics steps.</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set => _interpolate = value;
    }

    /// <summary>Continuous collision detection for fast bodies (costs extra work per step).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Centre of mass relative to the node, in the node's axes, m (the node's scale is not applied).
    /// Computed from the colliders until set; setting it keeps the node's world pose.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            // Vehicle code sets the centre of mass every step; an unchanged value costs nothing.
            if (_centerOfMassSet && value == _centerOfMass) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            ApplyMassProperties();
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        ApplyMassProperties();
    }

    /// <summary>
    /// Principal moments of inertia about the centre of mass along the node's axes, kg·m².
    /// Computed from the colliders and <see cref="Mass"/> until set (off-axis products are dropped).
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => _inertia;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Moments of inertia must be positive.");
            if (_inertiaSet && value == _inertia) return;
            _inertia = value;
            _inertiaSet = true;
            ApplyMassProperties();
        }
    }

    /// <summary>Goes back to the inertia computed from the colliders.</summary>
    public void ResetInertiaTensor()
    {
        _inertiaSet = false;
        ApplyMassProperties();
    }

    /// <summary>Linear velocity of the centre of mass, m/s (zero for a kinematic body).</summary>
    public Vector3 Velocity
    {
        get => Body != null ? JitterConvert.ToN(Body.Velocity) : _velocity;
        set
        {
            if (_isKinematic) return;
            if (Body != null) Body.Velocity = JitterConvert.ToJ(value);
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in world axes, rad/s (zero for a kinematic body).</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? JitterConvert.ToN(Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            if (Body != null) Body.AngularVelocity = JitterConvert.ToJ(value);
            else _angularVelocity = value;
        }
    }

    /// <summary>World position of the centre of mass, m.</summary>
    public Vector3 WorldCenterOfMass => Body != null
        ? JitterConvert.ToN(Body.Position)
        : Node.Position + Vector3.Transform(_centerOfMass, Node.Rotation);

    /// <summary>World velocity of the body's material point at <paramref name="worldPoint"/>, m/s: v + ω × (p − c).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>World velocity at a point given in the node's local space, m/s.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Node.TransformPoint(localPoint));

    /// <summary>True while the body is part of a physics world (enabled on an active node).</summary>
    public bool IsInWorld => InWorld != null;

    /// <inheritdoc />
    protected internal override void OnEnable() => Node.World.PhysicsWorld.AddBody(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => InWorld?.RemoveBody(this);

    // ----- mass properties -----

    /// <summary>Centre of mass the shapes of <see cref="Body"/> are placed around.</summary>
    internal Vector3 ShapeOrigin;

    /// <summary>
    /// Recomputes the centre of mass and inertia from the solid colliders (unless set), moves the shapes
    /// around a changed centre of mass while keeping the node's world pose, and hands mass and inertia to the solver.
    /// </summary>
    internal void ApplyMassProperties()
    {
        var acc = default(MassAccumulator);
        for (var i = 0; i < Attached.Count; i++)
        {
            if (!Attached[i].IsTrigger) Attached[i].AccumulateMass(ref acc);
        }
        var solidCentre = acc.Volume > 0 ? acc.FirstMoment / acc.Volume : Vector3.Zero;
        if (!_centerOfMassSet) _centerOfMass = solidCentre;
        if (!_inertiaSet)
        {
            if (acc.Volume > 0)
            {
                // Inertia about the solid centre, shifted to the chosen centre of mass, scaled from unit density to the mass.
                var aboutCentre = acc.InertiaAboutOrigin.Minus(SymmetricTensor.PointMass(acc.Volume, solidCentre));
                aboutCentre.Add(SymmetricTensor.PointMass(acc.Volume, solidCentre - _centerOfMass));
                _inertia = aboutCentre.Scaled(_mass / acc.Volume).Diagonal;
            }
            else
            {
                // No solid collider: a solid ball of radius 0.5 m.
                _inertia = new Vector3(0.1f * _mass);
            }
        }
        if (Body == null) return;
        if (_centerOfMass != ShapeOrigin)
        {
            JitterConvert.NodePoseFromBody(Body.Position, Body.Orientation, ShapeOrigin, out var nodePos, out var nodeRot);
            ShapeOrigin = _centerOfMass;
            for (var i = 0; i < Attached.Count; i++)
            {
                var c = Attached[i];
                c.ShapeOrigin = ShapeOrigin;
                if (!c.UpdateShapes()) InWorld!.RecreateShapes(c);
            }
            JitterConvert.BodyPoseFromNode(nodePos, nodeRot, ShapeOrigin, out var bodyPos, out _);
            Body.Position = bodyPos;
            InWorld?.TouchCasts(this);
        }
        ApplyMassToBody();
    }

    private void ApplyMassToBody()
    {
        if (Body == null) return;
        var i = Vector3.Max(_inertia, new Vector3(MinInertia));
        Body.SetMassInertia(JitterConvert.ToJDiagonal(i), _mass);
    }

    /// <summary>Values kept while out of the world are handed to a new Jitter2 body.</summary>
    internal void ConfigureBody(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        ShapeOrigin = _centerOfMass;
        InitPose();
        if (!_isKinematic)
        {
            body.Velocity = JitterConvert.ToJ(_velocity);
            body.AngularVelocity = JitterConvert.ToJ(_angularVelocity);
        }
        ApplyMassToBody();
    }

    /// <summary>Keeps the last velocities when the body leaves the world.</summary>
    internal void ReleaseBody(bool keepVelocities)
    {
        if (Body != null && keepVelocities)
        {
            _velocity = JitterConvert.ToN(Body.Velocity);
            _angularVelocity = JitterConvert.ToN(Body.AngularVelocity);
        }
        Body = null;
        ClearAccumulated();
    }
}
