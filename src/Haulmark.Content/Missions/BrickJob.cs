using Haulmark.Content.Machines;
using Haulmark.Engine;
using Haulmark.Game.Missions;

namespace Haulmark.Content.Missions;

/// <summary>
/// The brick job's scene objects as built: the job's data for the mission manager (forklift, stand-in stacks,
/// controls; the start point, yard and destination checkpoints, all inactive), the forklift, its path of "WP_" nodes,
/// the loading point "BrickTruckLoadindPoint", the load the fork carries, the stand-in stacks and the rack.
/// </summary>
internal sealed record BrickJob(
    MissionBase Data,
    ForkliftParts Forklift,
    Node Path,
    Node[] Checkpoints,
    Node LoadingPoint,
    Node ActiveBrick,
    Node FakeBricks,
    Node Rack);
