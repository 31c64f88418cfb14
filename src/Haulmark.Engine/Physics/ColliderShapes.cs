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

    /// <summary>
    /// Ray cast in the body's frame: the ray is taken into the inner shape's own frame and handed to its exact test
    /// (a slab test for a box, a quadratic for a sphere). The library's transformed shape would instead run its
    /// general iterative cast on the support map, several times the cost, and every wheel casts twice a frame.
    /// The hit parameter is unchanged by the affine map; the normal goes back by the inverse transpose.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!JMatrix.Inverse(Transformation, out JMatrix inverse))
        {
            return base.LocalRayCast(origin, direction, out normal, out lambda);
        }

        JVector o = JVector.Transform(origin - Translation, inverse);
        JVector d = JVector.Transform(direction, inverse);
        bool hit = OriginalShape.LocalRayCast(o, d, out JVector n, out lambda);
        normal = JVector.TransposedTransform(n, inverse);
        return hit;
    }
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
