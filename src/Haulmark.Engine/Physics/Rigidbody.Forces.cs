using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class Rigidbody
{
    // Continuous pushes of this step as accelerations in world axes (m/s², rad/s²), applied just before the step.
    private Vector3 _linearAcceleration;
    private Vector3 _angularAcceleration;

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass, world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!TakesForces) return;
        var dv = mode is ForceMode.Force or ForceMode.Impulse ? force / _mass : force;
        if (mode is ForceMode.Force or ForceMode.Acceleration) _linearAcceleration += dv;
        else Body!.Velocity = JitterConvert.ToJ(JitterConvert.ToN(Body.Velocity) + dv);
    }

    /// <summary>Adds a force in the node's axes at the centre of mass.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, BodyRotation), mode);

    /// <summary>Adds a torque (or angular acceleration, angular impulse, angular velocity change), world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!TakesForces) return;
        var dw = mode is ForceMode.Force or ForceMode.Impulse ? ApplyInverseInertia(torque) : torque;
        if (mode is ForceMode.Force or ForceMode.Acceleration) _angularAcceleration += dw;
        else Body!.AngularVelocity = JitterConvert.ToJ(JitterConvert.ToN(Body.AngularVelocity) + dw);
    }

    /// <summary>Adds a torque in the node's axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, BodyRotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque (p − c) × F.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!TakesForces) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - JitterConvert.ToN(Body!.Position), force), mode);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> (node position, m) over the next step, pushing
    /// dynamic bodies on the way. A dynamic body is placed there directly.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body != null)
        {
            _movePosition = position;
            _hasMovePosition = true;
        }
        else
        {
            Node.Position = position;
        }
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next step; a dynamic body is turned directly.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body != null)
        {
            _moveRotation = Quaternion.Normalize(rotation);
            _hasMoveRotation = true;
        }
        else
        {
            Node.Rotation = rotation;
        }
    }

    private bool TakesForces => Body != null && !_isKinematic;

    private Quaternion BodyRotation => Body != null ? JitterConvert.ToN(Body.Orientation) : Node.Rotation;

    /// <summary>I⁻¹ τ in world axes for the principal moments along the body's axes.</summary>
    private Vector3 ApplyInverseInertia(in Vector3 worldVector)
    {
        var q = BodyRotation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        local /= Vector3.Max(_inertia, new Vector3(MinInertia));
        return Vector3.Transform(local, q);
    }

    private void ClearAccumulated()
    {
        _linearAcceleration = default;
        _angularAcceleration = default;
    }
}
