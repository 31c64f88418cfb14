using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class Node
{
    /// <summary>Position relative to the parent, m.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            RaisePoseSet();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
            RaisePoseSet();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World position, m.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            if (_parent == null)
            {
                LocalRotation = value;
                return;
            }
            var parentRotation = _parent.Rotation;
            LocalRotation = _parent._worldIdentity ? value : Quaternion.Inverse(parentRotation) * value;
        }
    }

    /// <summary>Approximate world scale (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _worldScale;
        }
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            if (_matrixStale)
            {
                _worldMatrix = Compose(_worldScale, _worldRotation, _worldPosition);
                _matrixStale = false;
            }
            return _worldMatrix;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>World +z of this node.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World +y of this node.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World +x of this node.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        UpdateWorld();
        // Under an untransformed parent (the groups a scene is built in) a world pose is the local one.
        if (_worldIdentity) return p;
        var d = p - _worldPosition;
        d = Vector3.Transform(d, Quaternion.Conjugate(_worldRotation));
        return new Vector3(
            _worldScale.X != 0 ? d.X / _worldScale.X : 0,
            _worldScale.Y != 0 ? d.Y / _worldScale.Y : 0,
            _worldScale.Z != 0 ? d.Z / _worldScale.Z : 0);
    }

    /// <summary>Local direction to world (rotation only, length kept).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>World direction to local (rotation only, length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Conjugate(Rotation));

    /// <summary>Local vector to world (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.Transform(v * LossyScale, Rotation);

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler angles in degrees about the node's local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathEx.Euler(eulerDegrees);

    /// <summary>Rotates about a world axis through a world point by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the node so its +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var f = target - Position;
        if (f.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(f, up);
    }

    /// <summary>Turns the node so its +z points at <paramref name="target"/> with world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    internal void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        TransformVersion++;
        WorldMoved?.Invoke(this);
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            var pr = _parent._worldRotation;
            _worldRotation = Quaternion.Normalize(pr * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, pr);
        }
        // The matrix is made when something asks for it: most reads of a moved node want its pose only.
        _matrixStale = true;
        _worldIdentity = _worldPosition == Vector3.Zero && _worldRotation == Quaternion.Identity && _worldScale == Vector3.One;
        _worldDirty = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation as one matrix, built directly: the rotation's rows scaled and the
    /// translation as the last row are what the two matrix products would give, without their 128 multiplications.
    /// </summary>
    internal static Matrix4x4 Compose(in Vector3 s, in Quaternion q, in Vector3 t)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix4x4(
            r.M11 * s.X, r.M12 * s.X, r.M13 * s.X, 0f,
            r.M21 * s.Y, r.M22 * s.Y, r.M23 * s.Y, 0f,
            r.M31 * s.Z, r.M32 * s.Z, r.M33 * s.Z, 0f,
            t.X, t.Y, t.Z, 1f);
    }
}
