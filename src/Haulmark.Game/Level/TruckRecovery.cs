using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>Where the level's road lanes are: the recovery puts a truck back on the nearest one.</summary>
public interface IRoadLanes
{
    /// <summary>
    /// The point of a driving lane's centre line nearest to <paramref name="position"/> (on the ground plane) and the
    /// lane's direction of travel there (horizontal, unit length). False when the level has no lanes.
    /// </summary>
    bool NearestLanePoint(Vector3 position, out Vector3 point, out Vector3 direction);
}

/// <summary>
/// Gets the driven truck out of trouble: a truck that leaves the level's bounds or falls below its floor is put back
/// on the nearest road lane behind a fade by itself, and the player can ask for the same (the pause panel's reset
/// button, <see cref="RESET_KEY"/>, the first gamepad's top face button, Y or triangle) when the truck is flipped or stuck. The truck lands upright,
/// standing, facing along the lane; nothing else changes (the job in progress, the load, the damage). A reset never
/// starts while a fade that someone waits for is running (a job's fade changes the world behind the black screen and
/// must not be replaced), and one asked for from the pause resumes the game first, since fades run on game time.
/// </summary>
public sealed class TruckRecovery : Component
{
    /// <summary>The key that resets the driven truck.</summary>
    public const Key RESET_KEY = Key.Backspace;

    /// <summary>Message the fader sends when the screen is black.</summary>
    public const string FADED_OUT = "OnRecoveryFadedOut";

    /// <summary>Log line of a reset.</summary>
    public const string RESET_LOG = "Truck reset: back on the road at ";

    /// <summary>The level's lanes (none: the truck is stood upright where it is).</summary>
    public IRoadLanes? lanes;

    /// <summary>The level's ground plan, x and z, m: a truck outside it is brought back.</summary>
    public Rect bounds = new(-1e6f, -1e6f, 2e6f, 2e6f);

    /// <summary>Height under which a truck has fallen out of the world, m.</summary>
    public float floorY = -20f;

    /// <summary>How high above the lane's ground the truck is put down, m (it settles onto its wheels).</summary>
    public float dropHeight = 0.6f;

    /// <summary>The roster whose driven truck is watched (the level's roster when not set).</summary>
    public VehicleController? roster;

    private bool _pending;

    /// <summary>True from the request until the truck is back and the screen fades in.</summary>
    public bool IsResetting => _pending;

    /// <summary>Prepares the fade's message, so a reset during play resolves nothing.</summary>
    protected override void Start() => Node.PrepareMessage(FADED_OUT);

    protected override void Update()
    {
        if (_pending)
        {
            // Another fade replaced this one (its message will never come): give up this reset.
            var f = ScreenFader.instance;
            if (f == null || f.target != Node || f.targetFunction != FADED_OUT) _pending = false;
            return;
        }
        if (Input.GetKeyDown(RESET_KEY) || Input.GetGamepadButtonDown(0, GamepadButton.North))
        {
            RequestReset();
            return;
        }
        var truck = DrivenTruck();
        if (truck == null) return;
        var p = truck.Position;
        if (p.Y < floorY || !bounds.Contains(new Vector2(p.X, p.Z)) || !float.IsFinite(p.X + p.Y + p.Z)) RequestReset();
    }

    /// <summary>The pause panel's reset button: resumes the game, then resets behind a fade.</summary>
    public void OnButtonResetClicked()
    {
        var controller = GameController.sharedInstance();
        if (Time.TimeScale == 0f && controller != null && !controller.IsDestroyed) controller.ResumeGame();
        RequestReset();
    }

    /// <summary>
    /// Starts a reset of the driven truck behind a fade. Refused (false) with no truck driven, while the game is
    /// stopped, while another fade is running, or while a reset is already under way.
    /// </summary>
    public bool RequestReset()
    {
        if (_pending || DrivenTruck() == null || Time.TimeScale == 0f) return false;
        var f = ScreenFader.instance;
        // A fade that will tell someone it is done (a job changing the world behind it) is never replaced; a plain
        // fade in (the level's opening, the end of a job's change) may be.
        if (f != null && f.fadeStatus != FadeStatus.idle && f.target != null) return false;
        _pending = true;
        if (f == null)
        {
            // No fader (a bare test level): reset at once.
            OnRecoveryFadedOut();
            return true;
        }
        ScreenFader.Execute(FadeStatus.fadeOut, Node, FADED_OUT);
        return true;
    }

    /// <summary>The screen is black: the truck goes back on the road, and the screen fades in.</summary>
    public void OnRecoveryFadedOut()
    {
        _pending = false;
        var truck = DrivenTruck();
        if (truck != null) Place(truck);
        ScreenFader.Execute(FadeStatus.fadeIn);
    }

    private void Place(Node truck)
    {
        var from = truck.Position;
        if (!float.IsFinite(from.X + from.Y + from.Z)) from = Vector3.Zero;
        Vector3 point = from, ahead = Flat(truck.Forward);
        if (lanes != null && lanes.NearestLanePoint(from, out var lanePoint, out var laneDirection))
        {
            point = lanePoint;
            ahead = Flat(laneDirection);
        }
        // Stand it on whatever is under the lane point (road, kerb, pit floor), not at the height it fell to.
        float ground = point.Y;
        if (Physics.Raycast(new Vector3(point.X, point.Y + 50f, point.Z), -Vector3.UnitY, out var hit, 200f)) ground = hit.Point.Y;
        var at = new Vector3(point.X, ground + dropHeight, point.Z);
        float heading = MathF.Atan2(ahead.X, ahead.Z) * (180f / MathF.PI);
        truck.SetPositionAndRotation(at, MathEx.Euler(0f, heading, 0f));
        var body = truck.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Log.Info(RESET_LOG + "(" + at.X.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ", "
            + at.Z.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ").");
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f && float.IsFinite(l) ? v / l : Vector3.UnitZ;
    }

    private Node? DrivenTruck()
    {
        var r = roster ?? VehicleController.sharedInstance();
        if (r == null || r.IsDestroyed) return null;
        var car = r.selectedCar;
        return car == null || car.IsDestroyed ? null : car;
    }
}
