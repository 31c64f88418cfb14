using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Missions.Brick;

/// <summary>
/// The forklift's fork, on the fork's node: each physics step it moves along its local z axis at <see cref="speed"/>
/// while rising or lowering and stops exactly at its limit, <see cref="TOP"/> or <see cref="BOTTOM"/> (the overshoot of
/// the last step is clamped away). At the top it tells the forklift at once; at the bottom it waits
/// <see cref="DOWN_DELAY"/> game seconds ("DispathOnElevatorDown") before it does, so the load settles before the
/// forklift backs away. The fork's parent sets the scale: the limits are in its local units.
/// </summary>
public sealed class ElevatorController : Component
{
    /// <summary>Local z of the fork at the top, in the parent's units.</summary>
    public const float TOP = 0.0225f;

    /// <summary>Local z of the fork at the bottom, in the parent's units.</summary>
    public const float BOTTOM = 0.01977f;

    /// <summary>Game seconds between reaching the bottom and telling the forklift.</summary>
    public const float DOWN_DELAY = 1f;

    /// <summary>What the fork is doing; starts <see cref="ElevatorStatus.idle"/>.</summary>
    public ElevatorStatus elevatorStatus = ElevatorStatus.idle;

    /// <summary>Travel speed along the local z axis, local units per second.</summary>
    public float speed = 1f;

    /// <summary>The node of the brick load the fork carries.</summary>
    public Node? activeBrick;

    /// <summary>The forklift that owns the fork (found in the parents when the scene sets none).</summary>
    public ForklifController? forklifController;

    protected override void Awake() => forklifController ??= GetComponentInParent<ForklifController>();

    /// <summary>The timed call at the bottom of the fork's travel is looked up now, not when the fork first gets there.</summary>
    protected override void Start() => Node.PrepareMessage(nameof(DispathOnElevatorDown));

    /// <summary>Stores the fork's new status; the next physics step moves it accordingly.</summary>
    public void SetElevatorStatus(ElevatorStatus status) => elevatorStatus = status;

    protected override void FixedUpdate()
    {
        switch (elevatorStatus)
        {
            case ElevatorStatus.up:
            {
                var p = Node.LocalPosition;
                p.Z += speed * Time.FixedDeltaTime;
                if (p.Z > TOP)
                {
                    Node.LocalPosition = new Vector3(p.X, p.Y, TOP);
                    elevatorStatus = ElevatorStatus.idle;
                    forklifController?.OnElevatorFinishUp();
                    return;
                }
                Node.LocalPosition = p;
                break;
            }
            case ElevatorStatus.down:
            {
                var p = Node.LocalPosition;
                p.Z -= speed * Time.FixedDeltaTime;
                if (p.Z < BOTTOM)
                {
                    Node.LocalPosition = new Vector3(p.X, p.Y, BOTTOM);
                    elevatorStatus = ElevatorStatus.idle;
                    Invoke(nameof(DispathOnElevatorDown), DOWN_DELAY);
                    return;
                }
                Node.LocalPosition = p;
                break;
            }
        }
    }

    /// <summary>A second after the fork reached the bottom: the forklift takes over again.</summary>
    public void DispathOnElevatorDown() => forklifController?.OnElevatorFinishDown();
}
