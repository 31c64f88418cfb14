/*
 * Checks the level's speedometer needles, minimap frame and truck icon against a real vehicle
 * roster on a headless host. The constructor builds two trucks and an inactive roster that already
 * lists them; a test that needs a driven truck activates the roster node and runs a frame. From
 * there, changing the roster's vehicle index must reach the speedometer's drivetrain and the
 * icon's position. xUnit constructs the class anew for each test, so trucks and roster are not
 * carried over, and Dispose ends the host.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game.Tests.Hud;

/// <summary>
/// The level's 3D speedometer, the minimap frame and the truck icon, with a real roster driving bare trucks
/// (the roster and the instrument are process-wide singletons, so these run one at a time).
/// </summary>
[Collection(NAME)]
public sealed class LevelInstrumentTests : IDisposable
{
    public const string NAME = "Level instruments";

    private readonly HeadlessHost host = new(0.02f);
    private readonly Node[] trucks;
    private readonly VehicleController roster;

    public LevelInstrumentTests()
    {
        // Slot order matters: activating the roster drives slot 0, the pickup, and index 1
        // switches to the sand truck.
        trucks = [Truck("Pickup", new Vector3(12f, 0.5f, 30f), 40f), Truck("SandTruck", new Vector3(-5f, 0.7f, 8f), -90f)];
        var node = new Node("VehicleController");
        // Kept inactive so that the car list is filled before the roster starts, and so that a
        // test can observe the instruments with no roster running.
        node.SetActive(false);
        roster = node.AddComponent<VehicleController>();
        roster.cars = trucks;
    }

    private static Node Truck(string name, Vector3 at, float yaw)
    {
        // The small pitch and roll beside the yaw make a rotation comparison fail if an instrument
        // copies the heading alone.
        var truck = new Node(name) { Position = at, LocalRotation = MathEx.Euler(new Vector3(2f, yaw, 1f)) };
        truck.AddComponent<Drivetrain>();
        return truck;
    }

    private Drivetrain DrivetrainOf(int slot) => trucks[slot].GetComponent<Drivetrain>()!;

    /// <summary>Holds a drivetrain's read-outs where the test puts them.</summary>
    private void Freeze(Drivetrain d, float rpm, float velo)
    {
        // Disabled first, so that the drivetrain's own update cannot overwrite the two values
        // before the instrument reads them.
        d.Enabled = false;
        d.rpm = rpm;
        d.velo = velo;
    }

    /// <summary>
    /// Builds a board with two child needles whose zero angles are −112° and −110°. The fields are
    /// filled before the next frame uses them, and the roster may be started before or after this
    /// call.
    /// </summary>
    private Speedometer AddSpeedometer(out Node tachoNeedle, out Node speedoNeedle)
    {
        var board = new Node("Speedometer");
        tachoNeedle = new Node("TachometerNeedle", board);
        speedoNeedle = new Node("SpeedometerNeedle", board);
        var s = board.AddComponent<Speedometer>();
        s.tachometerNeedle = tachoNeedle;
        s.speedometerNeedle = speedoNeedle;
        s.tachoMeterNeedleAngle = -112f;
        s.speedoMeterNeedleAngle = -110f;
        return s;
    }

    [Fact]
    public void The_speedometer_follows_the_truck_the_roster_wakes_and_turns_its_needles_about_local_z()
    {
        var s = AddSpeedometer(out var tacho, out var speedo);
        roster.Node.SetActive(true);
        host.Frame();

        Assert.Same(s, Speedometer.Instance);
        Assert.Same(DrivetrainOf(0), s.drivetrain);
        // 100 / 3.6 is 27.8 m/s, or 100 km/h. The needles should then stand 28° and about 73.5°
        // past their zero angles, at −84° and about −36.5°.
        Freeze(DrivetrainOf(0), 1000f, 100f / 3.6f);
        host.Frame();
        Assert.Equal(-112f + 28f, s.actualtachoMeterNeedleAngle, 2);
        Assert.Equal(-110f + 73.53f, s.actualspeedoMeterNeedleAngle, 1);
        // The node turns by the negated needle angle: −84° on the dial is a local z rotation of
        // +84°.
        Near.SameRotation(MathEx.Euler(new Vector3(0f, 0f, 112f - 28f)), tacho.LocalRotation, 1e-4f);
        Near.SameRotation(MathEx.Euler(new Vector3(0f, 0f, -s.actualspeedoMeterNeedleAngle)), speedo.LocalRotation, 1e-4f);

        roster.ChangeVehicleByIndex(1);
        Assert.Same(DrivetrainOf(1), s.drivetrain);
        // 3571.4 rpm at 28° per 1000 rpm is 100°, so the tachometer goes from −112° to −12°; at
        // zero speed the other needle rests on its zero angle.
        Freeze(DrivetrainOf(1), 3571.4f, 0f);
        host.Frame();
        Assert.Equal(-12f, s.actualtachoMeterNeedleAngle, 2);
        Assert.Equal(-110f, s.actualspeedoMeterNeedleAngle, 3);
    }

    [Fact]
    public void A_speedometer_made_after_the_roster_started_takes_the_driven_truck_and_a_destroyed_one_stops_listening()
    {
        roster.Node.SetActive(true);
        host.Frame();
        var s = AddSpeedometer(out _, out _);
        // Deliberately odd factors: the next frame must replace them with 1 and 0.5, which shows
        // that start-up sets both whatever was stored.
        s.RPMFactor = 0.5f;
        s.tachoFactor = 0.1f;
        host.Frame();
        Assert.Same(DrivetrainOf(0), s.drivetrain);
        Assert.Equal(1f, s.RPMFactor);
        Assert.Equal(0.5f, s.tachoFactor);

        s.Node.Destroy();
        host.Frame();
        Assert.Null(Speedometer.Instance);
        // The destroyed component's object can still be read from C#, so an unchanged drivetrain
        // after this switch proves that the roster's change no longer reaches it.
        roster.ChangeVehicleByIndex(1);
        Assert.Same(DrivetrainOf(0), s.drivetrain);
    }

    [Fact]
    public void Without_a_drivetrain_the_needles_keep_their_angles()
    {
        var s = AddSpeedometer(out var tacho, out _);
        // The roster stays inactive here, so no drivetrain arrives; 30° is far from the −112° zero
        // angle, and a needle written anyway would show.
        tacho.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        host.Frame();
        Assert.Null(s.drivetrain);
        Assert.Equal(30f, tacho.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void The_minimap_frame_moves_half_the_seen_width_left_of_the_pivot_keeping_its_y_and_z()
    {
        var camNode = new Node("MapCamera");
        camNode.SetActive(false);
        var cam = camNode.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 45f;
        cam.Aspect = 1.5f;
        var pivot = new Node("MinimapPivot", camNode) { LocalPosition = new Vector3(4f, 9f, 9f) };
        var frame = new Node("MinimapFrame", camNode) { LocalPosition = new Vector3(100f, 1f, 2f) };
        var p = frame.AddComponent<MinimapPosition>();
        p.currentCamera = cam;
        p.minimapPivot = pivot;
        // Activated once camera, pivot and frame are wired. No host frame follows, so the
        // placement has to happen during activation.
        camNode.SetActive(true);

        // Seen width 2 × 45 × 1.5 = 135 m.
        Near.Equal(new Vector3(4f - 67.5f, 1f, 2f), frame.LocalPosition, 1e-4f);
    }

    [Fact]
    public void The_truck_icon_rides_at_height_10_over_the_active_truck_with_its_rotation_and_stays_without_one()
    {
        var icon = new Node("MinimapTruckIcon") { Position = new Vector3(1f, 2f, 3f) };
        icon.AddComponent<MinimapTruckIconController>();
        host.Frame();
        Near.Equal(new Vector3(1f, 2f, 3f), icon.Position, 1e-5f); // no roster yet

        roster.Node.SetActive(true);
        host.Frame();
        host.Frame();
        // The icon takes x and z from the truck but not its height: the pickup stands at 0.5 and
        // the icon at 10.
        Node pickup = trucks[0];
        Near.Equal(new Vector3(pickup.Position.X, 10f, pickup.Position.Z), icon.Position, 1e-4f);
        Near.SameRotation(pickup.Rotation, icon.Rotation, 1e-4f);

        roster.ChangeVehicleByIndex(1);
        host.Frame();
        Near.Equal(new Vector3(-5f, 10f, 8f), icon.Position, 1e-3f);

        // Index −1 leaves no truck active, and the icon must hold its last position exactly, hence
        // the comparison without a tolerance.
        roster.ChangeVehicleByIndex(-1);
        var kept = icon.Position;
        host.Frame();
        Assert.Equal(kept, icon.Position);
    }

    public void Dispose() => host.Dispose();
}
