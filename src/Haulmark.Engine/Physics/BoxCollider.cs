using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulmark.Engine;

/// <summary>A box collision shape, scaled by its node's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private BoxShape? _inner;

    /// <summary>Centre of the box in the node's local space (before scale), m.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; OnGeometryChanged(); }
    }

    /// <summary>Full edge lengths of the box in the node's local space (before scale), m.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; OnGeometryChanged(); }
    }

    internal override void CreateShapes()
    {
        _inner = new BoxShape(1f);
        Shapes.Add(new ColliderShape(this, _inner));
        UpdateShapes();
    }

    internal override bool UpdateShapes()
    {
        if (_inner == null || Shapes.Count != 1) return false;
        var s = _size * Vector3.Abs(RelScale);
        _inner.Size = JitterConvert.ToJ(new Vector3(PrimitiveShapes.Extent(s.X), PrimitiveShapes.Extent(s.Y), PrimitiveShapes.Extent(s.Z)));
        PrimitiveShapes.Place(this, (ColliderShape)Shapes[0], _center, Quaternion.Identity);
        return true;
    }

    internal override void AccumulateMass(ref MassAccumulator acc)
    {
        if (_inner != null) PrimitiveShapes.AddMass(this, _inner, _center, Quaternion.Identity, ref acc);
    }
}
