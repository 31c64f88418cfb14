using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulmark.Engine;

/// <summary>
/// A Jitter2 shape that knows the collider it was made for, until the collider lets it go: the solver may keep
/// removed shapes in its caches for a while, and they must not keep the scene alive.
/// </summary>
internal interface IColliderShape
{
    Collider? Collider { get; }

    void Detach();
}

/// <summary>A box, sphere or capsule placed in its body's frame (offset from the centre of mass, rotated).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
    }

    public Collider? Collider { get; private set; }

    public void Detach() => Collider = null;
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider? Collider { get; private set; }

    public void Detach() => Collider = null;
}
