using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Haulmark.Engine;

/// <summary>
/// The one boundary between System.Numerics and Jitter2's math types, and the mapping between a node's pose
/// and its body's pose. A Jitter2 body's position is its centre of mass: the node carrying the body sits at
/// <c>bodyPosition − bodyRotation · centreOfMass</c>, with the same rotation. Both libraries use Hamilton
/// quaternions (x, y, z, w) and the ordinary cross product, so components copy over unchanged.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(in Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Rotation matrix of <paramref name="q"/> in Jitter2's column-vector layout.</summary>
    public static JMatrix ToJMatrix(in Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));

    /// <summary>Diagonal tensor from principal moments.</summary>
    public static JSymmetricMatrix ToJDiagonal(in Vector3 d) => JSymmetricMatrix.CreateScale(d.X, d.Y, d.Z);

    /// <summary>A Jitter2 symmetric tensor as the engine's tensor.</summary>
    public static SymmetricTensor ToN(in JSymmetricMatrix m) => new()
    {
        Xx = m.M11, Yy = m.M22, Zz = m.M33, Xy = m.M12, Xz = m.M13, Yz = m.M23,
    };

    /// <summary>Body pose (centre of mass, rotation) of a node at <paramref name="nodePosition"/>.</summary>
    public static void BodyPoseFromNode(in Vector3 nodePosition, in Quaternion nodeRotation, in Vector3 centerOfMass,
        out JVector bodyPosition, out JQuaternion bodyRotation)
    {
        bodyPosition = ToJ(nodePosition + Vector3.Transform(centerOfMass, nodeRotation));
        bodyRotation = ToJ(nodeRotation);
    }

    /// <summary>Node pose of a body whose centre of mass sits <paramref name="centerOfMass"/> from the node origin.</summary>
    public static void NodePoseFromBody(in JVector bodyPosition, in JQuaternion bodyRotation, in Vector3 centerOfMass,
        out Vector3 nodePosition, out Quaternion nodeRotation)
    {
        nodeRotation = Quaternion.Normalize(ToN(bodyRotation));
        nodePosition = ToN(bodyPosition) - Vector3.Transform(centerOfMass, nodeRotation);
    }
}
