using System.Numerics;

namespace Haulmark.Engine;

/// <summary>A half line from <see cref="Origin"/> along the unit <see cref="Direction"/> (world space).</summary>
public readonly struct Ray
{
    /// <summary>Creates a ray; the direction is normalised.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        Direction = len > 0 ? direction / len : Vector3.UnitZ;
    }

    /// <summary>Start point, m.</summary>
    public Vector3 Origin { get; }

    /// <summary>Unit direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <inheritdoc />
    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
