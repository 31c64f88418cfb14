using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game.Missions.Brick;

/// <summary>
/// The brick job's forklift, a waypoint driver that works at marked waypoints of its path: at
/// <see cref="ELEVATOR_UP"/> it takes the load on its fork and lifts it, at <see cref="CHANGE_DIRECTION"/> it is
/// stopped dead (its path backs out there and drives forward again), at <see cref="ELEVATOR_DOWN"/> it lowers the load
/// onto the truck's bed, where the load stays, and at <see cref="LOAD_FINISHED"/> it ends the loading behind a fade:
/// the chase camera comes back, the load sits at the bed's pivot, the truck's gate closes, the job's controls return
/// and the player drives the loaded truck. The follow camera watches it while it works.
/// <para>
/// A safety timer ends the loading <see cref="SAFETY_TIME"/> game seconds after the forklift started, wherever it is
/// (a forklift stuck short of a waypoint, or a fork that never reaches its limit, would otherwise leave the player
/// with nothing to drive): the load goes to the truck's bed and the loading ends as above. The timer is cancelled when
/// the loading ends normally. The loading ends once, and only while the brick job is loading; afterwards the
/// forklift stands braked and the fork no longer moves the load.
/// </para>
/// </summary>
public sealed class ForklifController : VehicleNPC
{
    /// <summary>The waypoint where the fork picks the load up (zero-based: the node "WP_5").</summary>
    public static int ELEVATOR_UP = 4;

    /// <summary>The waypoint where the forklift is stopped dead before it drives on ("WP_6").</summary>
    public static int CHANGE_DIRECTION = 5;

    /// <summary>The waypoint where the fork sets the load down ("WP_11").</summary>
    public static int ELEVATOR_DOWN = 10;

    /// <summary>The waypoint where the loading ends ("WP_12").</summary>
    public static int LOAD_FINISHED = 11;

    /// <summary>Tags of the truck's load bed, of the load's place on it and of the bed's gate.</summary>
    public const string BRICK_BUCKET = "BrickBucket", PIVOT_ACTIVE_BRICK = "PivotActiveBrick", BRICK_BUCKET_DOOR = "BrickBucketDoor";

    /// <summary>Local Euler angles of the bed's gate once loading has ended, degrees.</summary>
    public static readonly Vector3 DoorClosed = new(-90f, 0f, 0f);

    /// <summary>Game seconds between stopping at a work waypoint and moving the fork.</summary>
    public const float WORK_DELAY = 1f;

    /// <summary>Game seconds after the start at which the safety timer ends the loading.</summary>
    public const float SAFETY_TIME = 120f;

    /// <summary>The fork.</summary>
    public ElevatorController? elevatorController;

    /// <summary>The brick job, found when the forklift starts; none if another job is current.</summary>
    public MissionBrickTruck? missionBrickTruck;

    private bool _loadingEnded;

    /// <summary>True once the loading has been ended (at the last waypoint or by the safety timer).</summary>
    public bool LoadingEnded => _loadingEnded;

    protected override void Awake()
    {
        base.Awake();
        elevatorController ??= GetComponentInChildren<ElevatorController>(includeInactive: true);
    }

    /// <summary>Each activation: the follow camera watches the forklift, and its body becomes dynamic.</summary>
    protected override void OnEnable()
    {
        var camera = Camera.Main?.Node;
        var follow = camera?.GetComponent<SmoothFollow3D>();
        if (follow != null)
        {
            // Only with a follow camera to take over is the chase camera switched off.
            var chase = camera!.GetComponent<CarCameras>();
            if (chase != null) chase.Enabled = false;
            follow.target = cameraTarget;
            follow.Enabled = true;
        }
        var body = cameraTarget?.Parent?.GetComponent<Rigidbody>() ?? GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }

    /// <summary>First activation: the path, the brick job, and the safety timer.</summary>
    protected override void Start()
    {
        // The fade's message and the fork's timed calls are looked up now, not when the job first sends them.
        Node.PrepareMessage(nameof(OnFadeOutFinised));
        Node.PrepareMessage(nameof(ElevatorUp));
        Node.PrepareMessage(nameof(ElevatorDow));
        LoadPath();
        missionBrickTruck = MissionManager.Instance?.currentMission as MissionBrickTruck;
        Invoke(nameof(TriggerEndLoading), SAFETY_TIME);
    }

    /// <inheritdoc />
    public override void OnArriveAtWaypoint(int currentWaypoint)
    {
        currentStatus = currentWaypoint;
        if (currentWaypoint == ELEVATOR_UP)
        {
            Hold(true);
            Invoke(nameof(ElevatorUp), WORK_DELAY);
        }
        else if (currentWaypoint == CHANGE_DIRECTION)
        {
            var body = GetComponent<Rigidbody>();
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        else if (currentWaypoint == ELEVATOR_DOWN)
        {
            Hold(true);
            Invoke(nameof(ElevatorDow), WORK_DELAY);
        }
        else if (currentWaypoint == LOAD_FINISHED)
        {
            Hold(true);
            EndLoading();
        }
        NextWaypoint();
    }

    /// <summary>The fork takes the load (it keeps its place in the world) and rises.</summary>
    public void ElevatorUp()
    {
        if (_loadingEnded) return;
        var fork = elevatorController;
        if (fork == null) return;
        if (fork.activeBrick != null && !fork.activeBrick.IsDestroyed) AttachKeepingPlacement(fork.activeBrick, fork.Node);
        fork.SetElevatorStatus(ElevatorStatus.up);
    }

    /// <summary>The fork lowers the load.</summary>
    public void ElevatorDow()
    {
        if (_loadingEnded) return;
        elevatorController?.SetElevatorStatus(ElevatorStatus.down);
    }

    /// <summary>The fork is up: drive on with the load raised.</summary>
    public void OnElevatorFinishUp()
    {
        if (_loadingEnded) return;
        Hold(false);
    }

    /// <summary>The fork is down: the load now belongs to the truck's bed; drive on.</summary>
    public void OnElevatorFinishDown()
    {
        if (_loadingEnded) return;
        HandLoadToBed();
        Hold(false);
    }

    /// <summary>
    /// The safety timer: the loading ends now, wherever the forklift is. It stops where it stands, the fork stops,
    /// and the load is handed to the truck's bed behind the fade.
    /// </summary>
    public void TriggerEndLoading()
    {
        if (_loadingEnded || !JobIsLoading()) return;
        Log.Warning("ForklifController: the loading did not finish in " + SAFETY_TIME.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " s; the bricks are put on the truck.");
        Hold(true);
        elevatorController?.SetElevatorStatus(ElevatorStatus.idle);
        EndLoading();
    }

    // Once, and only while the job is loading: no more fork work, the timer off, black.
    private void EndLoading()
    {
        CancelInvoke(nameof(TriggerEndLoading));
        if (_loadingEnded || !JobIsLoading()) return;
        _loadingEnded = true;
        CancelInvoke(nameof(ElevatorUp));
        CancelInvoke(nameof(ElevatorDow));
        elevatorController?.CancelInvoke(nameof(ElevatorController.DispathOnElevatorDown));
        ScreenFader.Execute(FadeStatus.fadeOut, Node, nameof(OnFadeOutFinised));
    }

    /// <summary>
    /// Black after the loading: the load at the bed's pivot, the chase camera again, the gate closed, the job's
    /// controls back and, in the same call, the player in the loaded truck; then fade in.
    /// </summary>
    public void OnFadeOutFinised()
    {
        if (!JobIsLoading()) return;
        // A load the safety timer caught on the fork, or still in the yard, goes to the bed first.
        HandLoadToBed();
        var brick = elevatorController?.activeBrick;
        var pivot = World.FindWithTag(PIVOT_ACTIVE_BRICK);
        if (brick != null && !brick.IsDestroyed && pivot != null)
        {
            brick.LocalPosition = pivot.LocalPosition;
            brick.LocalRotation = pivot.LocalRotation;
        }
        var camera = Camera.Main?.Node;
        var chase = camera?.GetComponent<CarCameras>();
        if (chase != null) chase.Enabled = true;
        var follow = camera?.GetComponent<SmoothFollow3D>();
        if (follow != null) follow.Enabled = false;
        var door = World.FindWithTag(BRICK_BUCKET_DOOR);
        if (door != null) door.LocalEulerAngles = DoorClosed;
        missionBrickTruck?.EnableCanvasButton();
        MissionManager.Roster()?.ChangeVehicleByIndex(MissionBrickTruck.BRICK_TRUCK);
        ScreenFader.Execute(FadeStatus.fadeIn);
    }

    // The load becomes a child of the truck's bed where it is, unless it is there already.
    private void HandLoadToBed()
    {
        var brick = elevatorController?.activeBrick;
        var bed = World.FindWithTag(BRICK_BUCKET);
        if (brick == null || brick.IsDestroyed || bed == null || brick.Parent == bed) return;
        AttachKeepingPlacement(brick, bed);
    }

    /// <summary>
    /// Makes <paramref name="node"/> a child of <paramref name="parent"/> without moving it in the world: position,
    /// rotation and size stay (the fork's frame is scaled, so its size is kept too).
    /// </summary>
    public static void AttachKeepingPlacement(Node node, Node parent)
    {
        var size = node.LossyScale;
        node.SetParent(parent, worldPositionStays: true);
        var parentSize = parent.LossyScale;
        node.LocalScale = new Vector3(size.X / parentSize.X, size.Y / parentSize.Y, size.Z / parentSize.Z);
    }

    // Stop with the brakes full on (pause), or release them and drive on.
    private void Hold(bool hold)
    {
        pause = hold;
        brakeTorque = hold ? float.MaxValue : 0f;
        ApplyBrakeTorque();
    }

    // With no brick job (a forklift started by another job) there is nothing to check; with one, it must be loading.
    private bool JobIsLoading() => missionBrickTruck == null || missionBrickTruck.stage == MissionBrickTruck.Stage.loading;
}
