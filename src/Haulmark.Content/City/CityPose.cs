using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.City;

/// <summary>A place in the city: a point on the ground and the way something standing there faces.</summary>
/// <param name="Position">On the ground (road, sidewalk or lot surface), m.</param>
/// <param name="Heading">Facing, degrees about +y from +z (north) towards +x (east).</param>
internal readonly record struct CityPose(Vector3 Position, float Heading)
{
    /// <summary>The facing as a rotation.</summary>
    public Quaternion Rotation => MathEx.Euler(new Vector3(0f, Heading, 0f));

    /// <summary>The facing as a horizontal unit vector.</summary>
    public Vector3 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), 0f, MathF.Cos(Heading * MathF.PI / 180f));
}
