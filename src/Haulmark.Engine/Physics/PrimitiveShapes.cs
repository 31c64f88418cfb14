using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulmark.Engine;

/// <summary>Placement and mass of the single-shape colliders (box, sphere, capsule).</summary>
internal static class PrimitiveShapes
{
    /// <summary>Smallest dimension given to a shape, m: a zero-sized solid has no inertia.</summary>
    public const float MinExtent = 1e-4f;

    /// <summary>Places <paramref name="shape"/> at the collider's centre, rotated by the collider node and <paramref name="axis"/>.</summary>
    public static void Place(Collider c, ColliderShape shape, in Vector3 center, in Quaternion axis)
    {
        shape.Translation = JitterConvert.ToJ(c.ToShapeFrame(center));
        shape.Transformation = JitterConvert.ToJMatrix(c.RelRotation * axis);
    }

    /// <summary>Adds the unit-density solid of <paramref name="inner"/> placed at <paramref name="center"/> with <paramref name="axis"/>.</summary>
    public static void AddMass(Collider c, RigidBodyShape inner, in Vector3 center, in Quaternion axis, ref MassAccumulator acc)
    {
        inner.CalculateMassInertia(out var inertia, out _, out var volume);
        if (!(volume > 0)) return;
        var centreInNode = c.RelPosition + Vector3.Transform(center * c.RelScale, c.RelRotation);
        var local = JitterConvert.ToN(inertia).Rotated(c.RelRotation * axis);
        acc.Add(volume, centreInNode, local);
    }

    public static float Extent(float v) => MathF.Max(MathF.Abs(v), MinExtent);
}
