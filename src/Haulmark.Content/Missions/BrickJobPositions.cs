using System.Numerics;

namespace Haulmark.Content.Missions;

/// <summary>
/// Where the brick job's objects stand, in the parent's axes: the three checkpoints on the ground (the start point
/// beside the parked brick truck, the yard inside its gate, the destination), the loading point's spot on the ground
/// and heading (the truck is put there at <see cref="TruckRideHeight"/> above it). The forklift, its path, the rack
/// with the load it picks up and the stand-in stacks are placed round the loading point, in the truck's axes, so they
/// follow it wherever it is.
/// </summary>
internal sealed record BrickJobPositions(
    Vector3 StartPoint,
    Vector3 Yard,
    Vector3 Destination,
    Vector3 LoadingSpot,
    float LoadingHeading,
    float TruckRideHeight)
{
    /// <summary>Height of the destination marker above the ground, m.</summary>
    public float MarkerHeight { get; init; } = 9f;
}
