using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Missions;

/// <summary>
/// A job's checkpoint: a trigger volume that spins about the world's vertical axis. Each time it is activated the
/// destination marker moves over it (keeping the marker's height); a collider entering it is passed with
/// <see cref="checkpointType"/> to the current job, and when the job uses it up the checkpoint's node is destroyed.
/// A vehicle enters with several colliders, often in the same step: only the first entry that uses the checkpoint
/// counts, the others of the same step find it used.
/// </summary>
public sealed class Checkpoint : Component
{
    /// <summary>The checkpoint's role.</summary>
    public CheckpointType checkpointType;

    /// <summary>Spin about the world's vertical axis, degrees per second.</summary>
    public float rotationSpeed = 1f;

    private bool _used;

    protected override void OnEnable()
    {
        var marker = MissionManager.Instance?.gpsDestine;
        if (marker == null || marker.IsDestroyed) return;
        marker.SetActive(true);
        var p = Node.Position;
        marker.Position = new Vector3(p.X, marker.Position.Y, p.Z);
    }

    protected override void Update()
    {
        Node.Rotation = MathEx.AngleAxis(rotationSpeed * Time.DeltaTime, Vector3.UnitY) * Node.Rotation;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_used) return;
        var mission = MissionManager.Instance?.currentMission;
        if (mission == null) return;
        if (!mission.OnTrigger(other, checkpointType)) return;
        _used = true;
        Node.Destroy();
    }
}
