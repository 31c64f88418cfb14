using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sweeper;

namespace Haulmark.Content.Missions;

/// <summary>
/// The sweeping job's scene objects as built: the job's data for the mission manager (leaves node and meter; the
/// start and end checkpoints, both inactive), the leaves node (inactive until the job is loaded) with one
/// <see cref="LeaveTrigger"/> child per leaf pile, and the cleanliness meter's screen node (inactive until the
/// sweeping starts).
/// </summary>
internal sealed record SweepingJob(
    MissionBase Data,
    Node Leaves,
    Node Meter,
    CleanlinessController Cleanliness,
    Node[] Checkpoints);
