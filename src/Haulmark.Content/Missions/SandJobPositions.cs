using System.Numerics;

namespace Haulmark.Content.Missions;

/// <summary>
/// Where the sand job's objects stand, in the parent's axes: the three checkpoints (on the ground; the volumes rise
/// from there), the loading spot the truck is put at, the bulldozer's start pose and its path. The path's waypoints
/// are "WP_1" … "WP_n" in order; the bulldozer lifts its shovel at the second and empties it at the ninth, so the
/// ninth belongs beside the loading spot and the path needs at least nine.
/// </summary>
internal sealed record SandJobPositions(
    Vector3 StartPoint,
    Vector3 SandPit,
    Vector3 Destination,
    Vector3 SpawnPosition,
    Quaternion SpawnRotation,
    Vector3 BulldozerPosition,
    Quaternion BulldozerRotation,
    Vector3[] Path)
{
    /// <summary>Height of the destination marker above the ground, m.</summary>
    public float MarkerHeight { get; init; } = 9f;
}
