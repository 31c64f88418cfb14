using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.City;

/// <summary>
/// Where the sand job happens. <see cref="BulldozerPath"/> holds the positions of the path nodes "WP_1" … "WP_n" in
/// order (index 0 is "WP_1"): the bulldozer starts at index 0 beside the heap, lifts its shovel at index 1 (in the
/// heap), turns round over indices 2 … 7 and stops at index 8, facing the truck at the loading spot with its shovel
/// over the truck's bed, where it empties the shovel; index 9 lies a little further on, so the path runs on past the
/// stop.
/// </summary>
/// <param name="Start">The job's start point: on the kerb lane beside the parked sand truck, where the pickup is driven to.</param>
/// <param name="Pit">The sand pit's checkpoint ("AtSand"), inside the pit's gate.</param>
/// <param name="LoadingSpot">"AtMissionSandSpawnPoint": where the sand truck is put for loading, and its facing.</param>
/// <param name="Destination">The destination checkpoint ("EndSand"), at the tip in the off-road lot.</param>
/// <param name="BulldozerStart">Where the bulldozer stands before it drives (at "WP_1"), facing "WP_2".</param>
/// <param name="BulldozerPath">The path nodes' positions, "WP_1" first.</param>
/// <param name="Heap">Centre of the sand heap the bulldozer digs into, on the pit's floor.</param>
/// <param name="Area">The pit's sand floor, x and z, m.</param>
internal sealed record SandJobPlaces(Vector3 Start, Vector3 Pit, CityPose LoadingSpot, Vector3 Destination, CityPose BulldozerStart,
    Vector3[] BulldozerPath, Vector3 Heap, Rect Area)
{
    /// <summary>
    /// The same places as the sand job's builder takes them (world axes: give it a parent at the origin), the loading
    /// spot raised by <paramref name="truckHeight"/>: the truck put there is frozen, so it is put where its wheels
    /// would hold it.
    /// </summary>
    public Missions.SandJobPositions ToPositions(float truckHeight = 0f) => new(Start, Pit, Destination,
        LoadingSpot.Position + new Vector3(0f, truckHeight, 0f), LoadingSpot.Rotation,
        BulldozerStart.Position, BulldozerStart.Rotation, BulldozerPath);
}

/// <summary>
/// The brick yard, kept empty for the brick job: a fenced concrete lot at road level, its gate towards
/// <see cref="Gate"/>. <see cref="Start"/> is on the kerb lane beside the parked brick truck; <see cref="LoadingSpot"/>
/// is a free pose inside the yard for the truck ("BrickTruckLoadindPoint"); <see cref="Destination"/> a point on a
/// street for "EndBrick".
/// </summary>
internal sealed record BrickYardPlaces(Rect Area, Vector3 Gate, Vector3 Start, CityPose LoadingSpot, Vector3 Destination)
{
    /// <summary>How far inside the gate the yard's checkpoint ("AtBrick") lies, m.</summary>
    public const float YardCheckpointInside = 10f;

    /// <summary>The yard's checkpoint: inside the gate, on the truck's way in.</summary>
    public Vector3 YardCheckpoint => Gate + new Vector3(0f, 0f, YardCheckpointInside);

    /// <summary>The same places as the brick job's builder takes them (world axes), the truck standing <paramref name="rideHeight"/> above the ground.</summary>
    public Missions.BrickJobPositions ToPositions(float rideHeight) =>
        new(Start, YardCheckpoint, Destination, LoadingSpot.Position, LoadingSpot.Heading, rideHeight);
}

/// <summary>
/// The sweeping job's places: <see cref="Start"/> beside the parked sweeper, <see cref="Route"/> a closed loop of points
/// on lane centre lines through the streets (where the leaves go, in driving order, kerb lanes, right turns first),
/// and <see cref="End"/> for the end point.
/// </summary>
internal sealed record SweepingPlaces(Vector3 Start, Vector3[] Route, Vector3 End);

/// <summary>
/// Every place of the city the jobs and the ambient life use, in one record so the builders of the sand job, the brick
/// job and the sweeping job and the ambient life take their positions from the city instead of repeating numbers. All
/// points are on the ground (y of the surface they lie on).
/// </summary>
/// <param name="Sand">The sand job.</param>
/// <param name="BrickYard">The brick yard of the brick job.</param>
/// <param name="Sweeping">The sweeping route (reserved).</param>
/// <param name="PickupStart">The pickup's start on a lane near the south edge (the garage side).</param>
/// <param name="SandTruck">The sand truck parked at a kerb.</param>
/// <param name="BrickTruck">The brick truck parked at a kerb.</param>
/// <param name="Sweeper">The sweeper parked at a kerb.</param>
/// <param name="PedestrianLoops">Closed loops along the middle of sidewalks round building blocks (last point joins the first).</param>
/// <param name="BirdLoop">A closed loop in the air over the central park.</param>
/// <param name="OffRoadLot">The gravel lot with its mounds, x and z, m.</param>
internal sealed record CityPlaces(SandJobPlaces Sand, BrickYardPlaces BrickYard, SweepingPlaces Sweeping, CityPose PickupStart,
    CityPose SandTruck, CityPose BrickTruck, CityPose Sweeper, Vector3[][] PedestrianLoops, Vector3[] BirdLoop, Rect OffRoadLot);
