using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulmark.Engine;

/// <summary>A capsule collision shape: a cylinder with half-sphere caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private CapsuleShape? _inner;

    /// <summary>Centre of the capsule in the node's local space (before scale), m.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; OnGeometryChanged(); }
    }

    /// <summary>Radius before scale, m.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; OnGeometryChanged(); }
    }

    /// <summary>Total length including both caps, before scale, m.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; OnGeometryChanged(); }
    }

    /// <summary>Axis of the capsule: 0 = local x, 1 = local y, 2 = local z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "The capsule direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            OnGeometryChanged();
        }
    }

    internal override void CreateShapes()
    {
        _inner = new CapsuleShape(0.5f, 1f);
        Shapes.Add(new ColliderShape(this, _inner));
        UpdateShapes();
    }

    internal override bool UpdateShapes()
    {
        if (_inner == null || Shapes.Count != 1) return false;
        var s = Vector3.Abs(RelScale);
        float axisScale, radiusScale;
        switch (_direction)
        {
            case 0: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); break;
            case 2: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); break;
            default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
        }
        var r = PrimitiveShapes.Extent(_radius * radiusScale);
        _inner.Radius = r;
        _inner.Length = MathF.Max(_height * axisScale - 2f * r, 0f);
        PrimitiveShapes.Place(this, (ColliderShape)Shapes[0], _center, AxisRotation);
        return true;
    }

    internal override void AccumulateMass(ref MassAccumulator acc)
    {
        if (_inner != null) PrimitiveShapes.AddMass(this, _inner, _center, AxisRotation, ref acc);
    }

    /// <summary>Turns the shape's built-in y axis onto the chosen axis.</summary>
    private Quaternion AxisRotation => _direction switch
    {
        // +y onto +x: −90° about z; +y onto +z: +90° about x.
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}
