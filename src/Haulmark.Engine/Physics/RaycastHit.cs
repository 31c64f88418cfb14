using System.Numerics;

namespace Haulmark.Engine;

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>World point where the cast touched the surface, m.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, pointing out of the hit collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast direction until the hit, m.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider;

    /// <summary>The body the hit collider belongs to, or null for static geometry.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>Surface material of the hit collider (compare by identity), or null.</summary>
    public readonly PhysicsMaterial? Material => Collider?.Material;

    /// <summary>Node of the hit collider.</summary>
    public readonly Node? Node => Collider?.Node;
}
