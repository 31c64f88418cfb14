using System.Numerics;

namespace Haulmark.Engine;

/// <summary>One contact point of a <see cref="Collision"/>, seen from the receiving side.</summary>
public struct ContactPoint
{
    /// <summary>World contact point, m (midway between the two surfaces).</summary>
    public Vector3 Point;

    /// <summary>Unit contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    /// <summary>Distance between the surfaces along the normal, m; negative while they overlap.</summary>
    public float Separation;

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider;

    /// <summary>The other side's collider.</summary>
    public Collider OtherCollider;
}
