using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulmark.Engine;

/// <summary>A sphere collision shape; its radius scales with the largest component of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private SphereShape? _inner;

    /// <summary>Centre of the sphere in the node's local space (before scale), m.</summary>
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

    internal override void CreateShapes()
    {
        _inner = new SphereShape(0.5f);
        Shapes.Add(new ColliderShape(this, _inner));
        UpdateShapes();
    }

    internal override bool UpdateShapes()
    {
        if (_inner == null || Shapes.Count != 1) return false;
        var s = Vector3.Abs(RelScale);
        _inner.Radius = PrimitiveShapes.Extent(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        PrimitiveShapes.Place(this, (ColliderShape)Shapes[0], _center, Quaternion.Identity);
        return true;
    }

    internal override void AccumulateMass(ref MassAccumulator acc)
    {
        if (_inner != null) PrimitiveShapes.AddMass(this, _inner, _center, Quaternion.Identity, ref acc);
    }
}
