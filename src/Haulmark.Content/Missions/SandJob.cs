using Haulmark.Content.Machines;
using Haulmark.Engine;
using Haulmark.Game.Missions;

namespace Haulmark.Content.Missions;

/// <summary>
/// The sand job's scene objects as built: the job's data for the mission manager (bulldozer and controls; the start
/// point, sand pit and destination checkpoints, all inactive), the bulldozer, its path of "WP_" nodes, the loading
/// spot "AtMissionSandSpawnPoint" and the destination marker (inactive until the first checkpoint is activated).
/// </summary>
internal sealed record SandJob(
    MissionBase Data,
    BulldozerParts Bulldozer,
    Node Path,
    Node[] Checkpoints,
    Node SpawnPoint,
    Node Marker);
