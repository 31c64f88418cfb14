using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game.Missions.Sand;

/// <summary>
/// The sand job's bulldozer. It drives its waypoint path through its waypoint driver (<see cref="IWaypointDriver"/>
/// on the same node), stops at waypoint <see cref="SHOVEL_UP"/> to lift its shovel and at
/// <see cref="EMPTY_SHOVEL"/> to empty it into the truck, shakes it out, and then ends the loading behind a fade:
/// the chase camera comes back, the sand shows in the truck's bed and the player drives the truck. Each clip ends
/// with an event that reaches <see cref="OnAnimationFinished"/>. A safety timer ends the loading
/// <see cref="SAFETY_TIME"/> game seconds after the bulldozer started, wherever it is.
/// <para>
/// The loading ends once: after the timer ended it, the bulldozer may still reach waypoint 8 and play its clips, but
/// that end hands nothing over again; and an end that comes when the sand job is no longer loading (the player has
/// the truck, or the job is over) changes nothing. A bulldozer without a driver stands still and keeps its phase
/// itself, so its safety timer still ends the loading.
/// </para>
/// </summary>
public sealed class BulldozerController : Component
{
    /// <summary>The waypoint at which the shovel is lifted (zero-based: the node "WP_2").</summary>
    public static int SHOVEL_UP = 1;

    /// <summary>The waypoint at which the shovel is emptied into the truck (the node "WP_9").</summary>
    public static int EMPTY_SHOVEL = 8;

    /// <summary>The status of the last phase, shaking the shovel out; not a waypoint.</summary>
    public static int SHAKE_SHOVEL = 80;

    /// <summary>The clips' names.</summary>
    public const string CLIP_SHOVEL_UP = "ShovelUp", CLIP_EMPTY_SHOVEL = "EmptyShovel", CLIP_SHAKE_SHOVEL = "ShakeShovel";

    /// <summary>The nodes whose renderers show the sand: in the truck's bed and in the shovel.</summary>
    public const string SAND_AT_BUCKET = "SandAtBucket", SAND_AT_SHOVEL = "SandAtShovel";

    /// <summary>Game seconds after the start at which the safety timer ends the loading.</summary>
    public const float SAFETY_TIME = 55f;

    /// <summary>Game seconds between stopping at a waypoint (or the end of a clip) and the next clip.</summary>
    public const float CLIP_DELAY = 1f;

    /// <summary>Cross-fade into the second and third clip, s.</summary>
    public const float CROSS_FADE = 0.3f;

    /// <summary>The bulldozer's clip player, holding the three clips.</summary>
    public Animation? animation;

    /// <summary>The sand job, found when the bulldozer starts; none if another job is current.</summary>
    public MissionSandTruck? missionSandTruck;

    /// <summary>The waypoint driver on this node.</summary>
    public IWaypointDriver? driver;

    private bool _loadingEnded;
    private int _status;

    /// <summary>True once the loading has been ended (by the last clip or the safety timer).</summary>
    public bool LoadingEnded => _loadingEnded;

    protected override void Awake()
    {
        driver ??= GetComponent<IWaypointDriver>();
        animation ??= GetComponentInChildren<Animation>(includeInactive: true);
    }

    /// <summary>Each activation: the main camera follows the bulldozer, and its body becomes dynamic.</summary>
    protected override void OnEnable()
    {
        var camera = Camera.Main?.Node;
        var follow = camera?.GetComponent<SmoothFollow3D>();
        if (follow != null)
        {
            // Only with a follow camera to take over is the chase camera switched off.
            var chase = camera!.GetComponent<CarCameras>();
            if (chase != null) chase.Enabled = false;
            follow.Enabled = true;
        }
        var bodyNode = follow?.target?.Parent ?? Node;
        var body = bodyNode.GetComponent<Rigidbody>() ?? GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }

    /// <summary>First activation: the path, the sand job, and the safety timer.</summary>
    protected override void Start()
    {
        // The fade's message and the clips' timed calls are looked up now, not when the job first sends them.
        Node.PrepareMessage(nameof(OnFadeOutFinised));
        Node.PrepareMessage(nameof(PlayShovelUp));
        Node.PrepareMessage(nameof(PlayEmptyShovel));
        Node.PrepareMessage(nameof(PlayShakeShovel));
        driver?.LoadPath();
        missionSandTruck = MissionManager.Instance?.currentMission as MissionSandTruck;
        Invoke(nameof(TriggerEndAnimation), SAFETY_TIME);
    }

    /// <summary>
    /// The driver reached waypoint <paramref name="currentWaypoint"/> (zero-based). At the two work waypoints the
    /// bulldozer brakes hard and plays its clip a second later; it targets the next waypoint in every case.
    /// </summary>
    public void OnArriveAtWaypoint(int currentWaypoint)
    {
        Status = currentWaypoint;
        if (currentWaypoint == SHOVEL_UP || currentWaypoint == EMPTY_SHOVEL)
        {
            Brake(true);
            Invoke(currentWaypoint == SHOVEL_UP ? nameof(PlayShovelUp) : nameof(PlayEmptyShovel), CLIP_DELAY);
        }
        driver?.NextWaypoint();
    }

    public void PlayShovelUp() => animation?.Play(CLIP_SHOVEL_UP);

    public void PlayEmptyShovel() => animation?.CrossFade(CLIP_EMPTY_SHOVEL, CROSS_FADE);

    public void PlayShakeShovel() => animation?.CrossFade(CLIP_SHAKE_SHOVEL, CROSS_FADE);

    /// <summary>The safety timer: loading ends now, wherever the bulldozer is (a driving bulldozer drives on).</summary>
    public void TriggerEndAnimation()
    {
        Status = SHAKE_SHOVEL;
        OnAnimationFinished();
    }

    /// <summary>The end of a clip, by the phase the bulldozer is in.</summary>
    public void OnAnimationFinished()
    {
        int status = Status;
        if (status == SHOVEL_UP)
        {
            Brake(false);
        }
        else if (status == EMPTY_SHOVEL)
        {
            Status = SHAKE_SHOVEL;
            Invoke(nameof(PlayShakeShovel), CLIP_DELAY);
        }
        else if (status == SHAKE_SHOVEL)
        {
            CancelInvoke(nameof(TriggerEndAnimation));
            if (_loadingEnded || !JobIsLoading()) return;
            _loadingEnded = true;
            ScreenFader.Execute(FadeStatus.fadeOut, Node, nameof(OnFadeOutFinised));
        }
    }

    /// <summary>
    /// The phase: the driver's status slot (the last waypoint reached, or <see cref="SHAKE_SHOVEL"/>). A bulldozer
    /// without a driver keeps it itself, so its safety timer still ends the loading.
    /// </summary>
    public int Status
    {
        get => driver?.currentStatus ?? _status;
        private set
        {
            _status = value;
            if (driver != null) driver.currentStatus = value;
        }
    }

    // Stop with the brakes full on (pause), or release them and drive on.
    private void Brake(bool hold)
    {
        var d = driver;
        if (d == null) return;
        d.pause = hold;
        d.brakeTorque = hold ? float.MaxValue : 0f;
        d.ApplyBrakeTorque();
    }

    /// <summary>
    /// Black after the loading: the chase camera again, the sand in the truck's bed and out of the shovel, the player
    /// in the loaded truck, the job's controls back; then fade in.
    /// </summary>
    public void OnFadeOutFinised()
    {
        if (!JobIsLoading()) return;
        var camera = Camera.Main?.Node;
        var chase = camera?.GetComponent<CarCameras>();
        if (chase != null) chase.Enabled = true;
        var follow = camera?.GetComponent<SmoothFollow3D>();
        if (follow != null) follow.Enabled = false;
        SetRenderer(SAND_AT_BUCKET, true);
        SetRenderer(SAND_AT_SHOVEL, false);
        MissionManager.Roster()?.ChangeVehicleByIndex(MissionSandTruck.SAND_TRUCK);
        missionSandTruck?.EnableCanvasButton();
        ScreenFader.Execute(FadeStatus.fadeIn);
    }

    // With no sand job (a bulldozer started by another job) there is nothing to check; with one, it must be loading.
    private bool JobIsLoading() => missionSandTruck == null || missionSandTruck.stage == MissionSandTruck.Stage.loading;

    private void SetRenderer(string name, bool on)
    {
        var renderer = World.Find(name)?.GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = on;
    }
}
