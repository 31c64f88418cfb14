using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Ads;
using Haulmark.Game.Missions;
using Haulmark.Vehicles;

namespace Haulmark.Game.Autopilot;

/// <summary>
/// A built-in player. It survives scene changes and plays with what a player has: it clicks the on-screen and 3D
/// buttons by moving the pointer onto them (the garage's start button, an ad's close button, a job message's
/// buttons), drives with the tilt and the two pedals, shifts with the gear keys when the gearbox is manual, and
/// presses the reset key when a truck is hopelessly stuck. Where to drive comes from <see cref="goalSource"/> (the
/// job in progress); the way there from the level's <see cref="RoadNetwork"/>. The run ends, with exit code 0, once
/// <see cref="jobsToPlay"/> jobs are done (the persisted job index has reached it and no message is open).
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>How many jobs the game has for the autopilot to play.</summary>
    public const int JobsInGame = 3;

    /// <summary>Node name of the autopilot.</summary>
    public const string NODE_NAME = "Autopilot";

    /// <summary>The text the window shows while the autopilot plays.</summary>
    public const string LABEL = "AUTOPILOT";

    /// <summary>The persisted index of the next job; the run is over when it reaches <see cref="jobsToPlay"/>.</summary>
    public const string CURRENT_MISSION = "CURRENT_MISSION";

    /// <summary>Log line when the wanted number of jobs is done (followed by the count and the game time).</summary>
    public const string DONE_LOG = "Autopilot: jobs done: ";

    /// <summary>Log line of each click, followed by the button's name.</summary>
    public const string CLICK_LOG = "Autopilot: clicks \"";

    /// <summary>The garage's start button.</summary>
    public string startButton = "ButtonStart";

    /// <summary>How many jobs to play before the run ends (0: never ends by itself).</summary>
    public int jobsToPlay = 3;

    /// <summary>
    /// Where to drive now, asked each frame in the level, or null to stand still (nothing to do, or the job's own
    /// machines are at work). When not set: the job in progress's active checkpoint.
    /// </summary>
    public Func<Vector3?>? goalSource;

    /// <summary>
    /// Names of buttons to click when they are on screen, in order of preference (an ad's close button, a job
    /// message's close button); the first one found is clicked.
    /// </summary>
    public readonly List<string> buttonsToClick = new() { OfflineAdViews.CLOSE_NODE, "CloseButton" };

    /// <summary>The level's message button, clicked to read a job's offer as a player does.</summary>
    public string messageButton = "MessageButton";

    /// <summary>The path driver at the wheel.</summary>
    public readonly PathDriver driver = new();

    /// <summary>The planner of the routes.</summary>
    public readonly RoutePlanner planner = new();

    /// <summary>True once the wanted jobs are done.</summary>
    public bool Finished { get; private set; }

    /// <summary>The instance of the running game, if any.</summary>
    public static Autopilot? instance;

    private readonly List<Vector3> _route = new();
    private Vector3 _routeGoal;
    private Vector3 _arrival;
    private bool _hasArrival;
    private bool _hadGoal;
    private MissionBase? _offerRead, _offerClicked;
    private bool _hasRoute;
    private float _replanTimer;
    private bool _clickHeld;
    private float _clickCooldown;
    private float _stuckTime;
    private float _reverseTime;
    private int _stuckCount;
    private Vector3 _stuckPlace;
    private float _shiftCooldown;
    private Node? _truck;
    private Rigidbody? _body;
    private Drivetrain? _drivetrain;
    private readonly TextStyle _style = new() { FontSize = 26, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.85f, 0.2f) };

    /// <summary>Makes the autopilot: a node that survives every scene change.</summary>
    public static Autopilot Create(int jobs)
    {
        var node = new Node(NODE_NAME);
        node.SurviveSceneChanges();
        var pilot = node.AddComponent<Autopilot>();
        pilot.jobsToPlay = jobs;
        return pilot;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var input = World.GetInput();
        var keys = input.Virtual;
        float dt = Time.UnscaledDeltaTime;
        _clickCooldown -= dt;

        // A click is the left button held for one frame on the button.
        if (_clickHeld)
        {
            keys.SetMouseButton(MouseButton.Left, false);
            _clickHeld = false;
            return;
        }

        if (!Finished && jobsToPlay > 0 && Settings.GetInt(CURRENT_MISSION) >= jobsToPlay && !AnyButtonToClick(input))
        {
            Finished = true;
            Release(keys);
            Log.Info(DONE_LOG + jobsToPlay + " in " + World.Time.FrameSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s of game time.");
            App.Quit();
            return;
        }

        // The offer counts as read once its panel has opened (a click that an ad took does not).
        if (_offerClicked != null && MissionManager.MessageOpen) _offerRead = _offerClicked;
        if (_clickCooldown <= 0f && ClickFirst(input, keys)) return;

        string scene = World.Scenes.ActiveSceneName;
        if (scene == "Garage")
        {
            Release(keys);
            if (_clickCooldown <= 0f && ScreenFader.instance is not { fadeStatus: not FadeStatus.idle }) Click(input, keys, startButton);
            return;
        }

        var roster = VehicleController.sharedInstance();
        var truck = roster != null && !roster.IsDestroyed ? roster.selectedCar : null;
        if (truck == null || truck.IsDestroyed || Time.TimeScale == 0f)
        {
            Release(keys);
            return;
        }
        if (truck != _truck)
        {
            _truck = truck;
            _body = truck.GetComponent<Rigidbody>();
            _drivetrain = truck.GetComponent<Drivetrain>();
            _hasRoute = false;
            _stuckTime = 0f;
            _stuckCount = 0;
        }
        // A job not read yet: open its offer once, as a player does (the next frames close it again through the
        // panel's close button). The manager's own flag is never cleared, so the autopilot keeps track itself.
        var manager = MissionManager.Instance;
        if (_clickCooldown <= 0f && manager != null && !manager.IsDestroyed && manager.currentMission is { } job
            && !ReferenceEquals(job, _offerRead) && !MissionManager.MessageOpen && Click(input, keys, messageButton))
        {
            _offerClicked = job;
            return;
        }
        Drive(truck, keys, Time.DeltaTime);
    }

    /// <summary>The job in progress's active checkpoint, where the player has to drive next; null while there is none.</summary>
    public static Vector3? MissionGoal()
    {
        var manager = MissionManager.Instance;
        var mission = manager == null || manager.IsDestroyed ? null : manager.currentMission;
        if (mission == null) return null;
        var points = mission.listOfCheckPoints;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (p != null && !p.IsDestroyed && p.ActiveInHierarchy) return p.Position;
        }
        return null;
    }

    private void Drive(Node truck, VirtualInputDevice keys, float dt)
    {
        var goal = NextGoal(truck);
        var forward = truck.Forward;
        float speed = _body == null ? 0f : Vector3.Dot(_body.Velocity, forward);
        if (goal is not { } g)
        {
            // Nothing to drive to: stand still.
            _hasRoute = false;
            keys.TiltX = 0f;
            keys.SetKey(Key.W, false);
            keys.SetKey(Key.S, MathF.Abs(speed) > 0.3f);
            return;
        }

        _replanTimer -= dt;
        var network = RoadNetwork.instance;
        if (!_hasRoute || Vector3.DistanceSquared(g, _routeGoal) > 4f || _replanTimer <= 0f
            || MathF.Abs(driver.CrossTrackError) > 8f)
        {
            // A new goal while near the old one: the old one was reached (a checkpoint is used as the truck enters it).
            var from = truck.Position;
            if (_hadGoal && Vector3.DistanceSquared(g, _routeGoal) > 4f && Vector3.Distance(from, _routeGoal) < 90f)
            {
                _arrival = _routeGoal;
                _hasArrival = true;
            }
            // Off the roads (in a pit or a yard) near the last place a drive ended, which is the way in: leave by it.
            bool leaving = _hasArrival && network?.lanes != null && Vector3.DistanceSquared(g, _arrival) > 100f
                && Vector3.Distance(from, _arrival) < 90f
                && network.lanes.NearestLanePoint(from, out var lanePoint, out _)
                && Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(lanePoint.X, lanePoint.Z)) > 10f;
            _hasRoute = network?.graph != null && (_sweeping ? PlanSweep(network.graph, from, forward, g, _route)
                : planner.Plan(network.graph, leaving ? _arrival : from, forward, g, _route));
            if (_hasRoute && leaving) _route.Insert(0, new Vector3(from.X, 0f, from.Z));
            if (!_hasRoute)
            {
                // No roads: straight at the goal.
                _route.Clear();
                _route.Add(new Vector3(truck.Position.X, 0f, truck.Position.Z));
                _route.Add(g);
                _hasRoute = true;
            }
            _routeGoal = g;
            _hadGoal = true;
            _replanTimer = 15f;
            driver.Reset();
        }

        if (_reverseTime > 0f)
        {
            // Backing out: the brake pedal drives an automatic box backwards from a standstill; a manual one is put
            // into reverse with the gear keys. Steer the other way so the truck comes out at an angle.
            _reverseTime -= dt;
            keys.SetKey(Key.W, false);
            keys.SetKey(Key.S, true);
            keys.TiltX = -0.8f * MathF.Sign(driver.CrossTrackError == 0f ? 1f : driver.CrossTrackError);
            ShiftManual(keys, dt, reverse: true, speed);
            if (_reverseTime <= 0f)
            {
                keys.SetKey(Key.S, false);
                _hasRoute = false;
            }
            return;
        }

        if (driver.Step(_route, truck.Position, forward, speed, out float tilt, out bool gas, out bool brake))
        {
            _arrival = _routeGoal;
            _hasArrival = true;
        }
        keys.TiltX = tilt;
        keys.SetKey(Key.W, gas);
        keys.SetKey(Key.S, brake);
        ShiftManual(keys, dt, reverse: false, speed);

        // Stuck: pressing on without moving for three seconds (with a manual box, once it is down in first: a high
        // gear at a standstill is shifted down first).
        var box = _drivetrain;
        bool inStartingGear = box == null || box.automatic || box.gear - box.neutral <= 1;
        if (gas && MathF.Abs(speed) < 0.5f && inStartingGear)
        {
            _stuckTime += dt;
            if (_stuckTime > 3f)
            {
                _stuckTime = 0f;
                _stuckCount = Vector3.Distance(truck.Position, _stuckPlace) < 4f ? _stuckCount + 1 : 1;
                _stuckPlace = truck.Position;
                if (_stuckCount >= 3)
                {
                    // Backing out did not help: put the truck back on the road, as a player would.
                    _stuckCount = 0;
                    var d = _drivetrain;
                    Log.Info("Autopilot: stuck at (" + truck.Position.X.ToString("0") + ", " + truck.Position.Z.ToString("0") + "), gear "
                        + (d == null ? "?" : (d.gear - d.neutral).ToString()) + ", " + (d == null ? "?" : d.rpm.ToString("0")) + " rpm; resetting the truck.");
                    keys.TapKey(TruckRecovery.RESET_KEY);
                    _hasRoute = false;
                }
                else
                {
                    _reverseTime = 2.5f;
                }
            }
        }
        else
        {
            _stuckTime = 0f;
        }
    }

    // With a manual box, the gear keys as a player would: up near the top of the rev range, down when the engine
    // labours, first from neutral; reverse for backing out.
    private void ShiftManual(VirtualInputDevice keys, float dt, bool reverse, float signedSpeed)
    {
        var d = _drivetrain;
        _shiftCooldown -= dt;
        if (d == null || d.automatic || _shiftCooldown > 0f) return;
        int relative = d.gear - d.neutral;
        float speed = MathF.Abs(signedSpeed);
        bool up = false, down = false;
        if (reverse) down = relative >= 0;
        else if (relative <= 0) up = true;
        // Up near the top of the rev range, but only once the truck really moves in this gear (a slipping clutch
        // revs the engine at a standstill too); down when the engine labours or the truck has slowed for the gear.
        else if (d.rpm > d.maxRPM * 0.85f && speed > 2.5f * relative && d.gear < d.gearRatios.Length - 1) up = true;
        else if (relative > 1 && (d.rpm < d.minRPM * 1.3f || speed < 2f * (relative - 1))) down = true;
        if (up) keys.TapKey(Key.X);
        if (down) keys.TapKey(Key.Z);
        // Up one gear at a time with the engine pulling; down quickly when the truck has slowed a lot.
        if (up) _shiftCooldown = 0.8f;
        else if (down) _shiftCooldown = 0.3f;
    }

    private bool ClickFirst(InputSystem input, VirtualInputDevice keys)
    {
        for (int i = 0; i < buttonsToClick.Count; i++)
        {
            if (Click(input, keys, buttonsToClick[i])) return true;
        }
        return false;
    }

    private bool AnyButtonToClick(InputSystem input)
    {
        var locate = input.ButtonLocator;
        if (locate == null) return false;
        for (int i = 0; i < buttonsToClick.Count; i++)
        {
            if (locate(buttonsToClick[i]) != null) return true;
        }
        return false;
    }

    private bool Click(InputSystem input, VirtualInputDevice keys, string name)
    {
        var at = input.ButtonLocator?.Invoke(name);
        if (at is not { } point) return false;
        Release(keys);
        keys.PointerPosition = point;
        keys.SetMouseButton(MouseButton.Left, true);
        _clickHeld = true;
        Log.Info(CLICK_LOG + name + "\".");
        // Give the game time to react before the next click (panels fade, scenes load).
        _clickCooldown = 1f;
        return true;
    }

    private static void Release(VirtualInputDevice keys)
    {
        keys.TiltX = null;
        keys.SetKey(Key.W, false);
        keys.SetKey(Key.S, false);
    }

    protected override void OnOverlay()
    {
        if (Finished) return;
        Overlay.Label(new Rect(Screen.Width * 0.5f - 120f, Screen.Height - 44f, 240f, 36f), LABEL, _style);
    }
}
