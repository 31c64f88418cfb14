using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A compact raycast wheel for non-player vehicles. Its node is the suspension mount, below the vehicle's
/// <see cref="Rigidbody"/>; the wheel hangs along the node's −y axis, at most <see cref="SuspensionDistance"/>
/// below the mount. Each physics step it casts one ray (ignoring its own body), and on contact pushes the body at
/// the contact point with a spring-damper load along the mount's up axis and a simple friction force: motor torque
/// drives, brake torque and rolling resistance hold back without ever reversing the motion, the sideways slide is
/// damped, and both stay within the friction ellipse of the load.
/// </summary>
public sealed class PhysicsWheel : Component
{
    private const float DegToRad = MathF.PI / 180f;
    private const float TwoPi = 2f * MathF.PI;

    private Rigidbody? _body;
    private RaycastHit _hit;
    private float _suspensionLength = -1f;
    private float _spin;
    private float _spinAngle;

    /// <summary>Wheel radius, m.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Suspension travel below the mount, m.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Wheel mass, kg (its spin inertia is ½ m r² while in the air).</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Friction coefficient along the wheel's rolling direction.</summary>
    public float ForwardFriction { get; set; } = 1f;

    /// <summary>Friction coefficient across the wheel.</summary>
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>Share of the sideways slide removed per step within the friction limit, 0…1.</summary>
    public float SideStiffness { get; set; } = 0.5f;

    /// <summary>Rolling-resistance coefficient: resisting force per newton of load.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Layers the wheel stands on.</summary>
    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Drive torque, N·m (negative drives backwards).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m (0 or more; any large value, up to <see cref="float.MaxValue"/>, locks the wheel).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle about the mount's up axis, degrees (positive turns towards +x; 350 steers like −10).</summary>
    public float SteerAngle { get; set; }

    /// <summary>True when the last step found ground within the suspension travel.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Spin of the wheel, rad/s (positive rolling forward).</summary>
    public float AngularVelocity => _spin;

    /// <summary>Spin of the wheel, revolutions per minute.</summary>
    public float Rpm => _spin * 60f / TwoPi;

    /// <summary>Distance from the mount down to the wheel centre, m.</summary>
    public float SuspensionLength => _suspensionLength < 0 ? MathF.Max(SuspensionDistance, 0f) : _suspensionLength;

    /// <summary>The body the wheel pushes.</summary>
    public Rigidbody? AttachedRigidbody => _body;

    /// <summary>The ground contact of the last step; false in the air.</summary>
    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>World pose of the wheel for its model: centre on the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var n = Node;
        var r = n.Rotation;
        position = n.Position - Vector3.Transform(Vector3.UnitY, r) * SuspensionLength;
        rotation = Quaternion.Normalize(r * SteerRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Node.World.PhysicsWorld.AddWheel(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Node.World.PhysicsWorldIfCreated?.RemoveWheel(this);
        _body = null;
        IsGrounded = false;
    }

    private Quaternion SteerRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * DegToRad);

    /// <summary>Finds the body and counts the wheels sharing it (before any wheel of the step runs).</summary>
    internal void ResolveBody()
    {
        _body = PhysicsWorld.FindOwner(Node);
        if (_body != null) _body.WheelCount++;
    }

    internal void StepWheel(PhysicsWorld world, float dt)
    {
        var rb = _body;
        var travel = MathF.Max(SuspensionDistance, 0f);
        var radius = MathF.Max(Radius, 1e-3f);
        var n = Node;
        var mount = n.Position;
        var rot = n.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        if (rb?.Body == null || !world.RaycastExcluding(mount, -up, out _hit, travel + radius, LayerMask, QueryTriggers.Ignore, rb))
        {
            _hit = default;
            IsGrounded = false;
            _suspensionLength = travel;
            SpinFreely(radius, dt);
            return;
        }
        IsGrounded = true;
        var length = Math.Clamp(_hit.Distance - radius, 0f, travel);
        _suspensionLength = length;
        var p = _hit.Point;
        var normal = _hit.Normal;
        var v = rb.GetPointVelocity(p);
        var ground = _hit.Rigidbody;
        if (ground != null && ground != rb) v -= ground.GetPointVelocity(p);
        var forward = Vector3.Transform(Vector3.UnitZ, rot * SteerRotation);
        forward -= normal * Vector3.Dot(forward, normal);
        var fl = forward.Length();
        forward = fl > 1e-6f ? forward / fl : Vector3.Zero;
        var side = Vector3.Cross(normal, forward);
        var vLong = Vector3.Dot(v, forward);
        var vLat = Vector3.Dot(v, side);
        if (rb.IsKinematic)
        {
            _spin = vLong / radius;
            Advance(dt);
            return;
        }

        // Suspension: F = k·x + c·ẋ along the mount's up axis, never pulling.
        var compression = travel - length;
        var compressionSpeed = -Vector3.Dot(v, up);
        var load = MathF.Max(0f, Spring * compression + Damper * compressionSpeed);

        // The force that would stop this wheel's share of the body within the step, per m/s.
        var stopPerSpeed = rb.Mass / Math.Max(1, rb.WheelCount) / dt;
        var drive = MotorTorque / radius;
        var brake = BrakeTorque > 0 ? BrakeTorque / radius : 0f;
        var resist = brake + RollingResistance * load;
        // Resistance opposes the motion left after the drive and stops it at most (a locked wheel holds).
        var afterDrive = vLong + drive / stopPerSpeed;
        var fLong = drive - MathF.Sign(afterDrive) * MathF.Min(resist, MathF.Abs(afterDrive) * stopPerSpeed);
        var fLat = -vLat * stopPerSpeed * Math.Clamp(SideStiffness, 0f, 1f);

        // Friction ellipse of the load.
        var maxLong = MathF.Max(ForwardFriction, 0f) * load;
        var maxLat = MathF.Max(SidewaysFriction, 0f) * load;
        var locked = false;
        if (maxLong > 0 && maxLat > 0)
        {
            var k = MathF.Sqrt(fLong * fLong / (maxLong * maxLong) + fLat * fLat / (maxLat * maxLat));
            if (k > 1f)
            {
                fLong /= k;
                fLat /= k;
                locked = brake >= maxLong && MathF.Abs(vLong) > 0.1f;
            }
        }
        else
        {
            fLong = fLat = 0f;
        }

        var force = up * load + forward * fLong + side * fLat;
        rb.AddForceAtPosition(force, p);
        if (ground != null && ground != rb) ground.AddForceAtPosition(-force, p);
        _spin = locked ? 0f : vLong / radius;
        Advance(dt);
    }

    private void SpinFreely(float radius, float dt)
    {
        var inertia = MathF.Max(0.5f * Mass * radius * radius, 1e-4f);
        _spin += MotorTorque / inertia * dt;
        if (BrakeTorque > 0)
        {
            var slow = BrakeTorque / inertia * dt;
            _spin = MathF.Sign(_spin) * MathF.Max(MathF.Abs(_spin) - slow, 0f);
        }
        Advance(dt);
    }

    private void Advance(float dt)
    {
        _spinAngle += _spin * dt;
        if (_spinAngle >= TwoPi || _spinAngle <= -TwoPi) _spinAngle %= TwoPi;
    }
}
