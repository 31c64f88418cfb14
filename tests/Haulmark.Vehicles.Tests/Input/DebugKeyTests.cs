/*
 * Exercises the controller's debug keys by feeding key states into a vehicle rig and running
 * frames. `Keys.SetKey` holds or releases a key across frames, `Keys.TapKey` presses and releases
 * between two frames, and `rig.Tap` is used where the effect is checked straight afterwards. Most
 * tests run without a drivetrain; those for the gearbox and driven wheels need one. The switches
 * live partly on the controller and partly on the car body, and `Read` hides that difference from
 * the shared toggle test.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Input;

public class DebugKeyTests
{
    /// <summary>
    /// Pairs each key with a field name that `Read` must know; a new row needs a matching arm
    /// there, or the test throws.
    /// </summary>
    public static TheoryData<Key, string> Toggles => new()
    {
        { Key.Q, "ABS" },
        { Key.E, "ESP" },
        { CarController.STEER_ASSISTANCE_KEY, "steerAssistance" },
        { Key.H, "showHelpGUI" },
        { Key.B, "showSlidersGUI" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_key_inverts_its_switch_when_released(Key key, string field)
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        bool before = Read(rig, field);

        rig.Keys.SetKey(key, true);
        rig.Run(3);
        Assert.Equal(before, Read(rig, field)); // held: nothing yet

        rig.Keys.SetKey(key, false);
        rig.Run();
        Assert.Equal(!before, Read(rig, field));

        // A second press returns the switch to its first value, which proves an inversion rather
        // than a one-way set.
        rig.Tap(key);
        Assert.Equal(before, Read(rig, field));
    }

    [Fact]
    public void Releasing_the_brake_key_switches_no_aid()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        CarController c = rig.Controller!;
        // Taken as one tuple, so a change in any of the six switches fails the comparison at the
        // end.
        var before = (c.ABS, c.ESP, c.TCS, c.steerAssistance, rig.Car.showHelpGUI, rig.Car.showSlidersGUI);

        foreach (Key brake in new[] { Key.S, Key.Down })
        {
            rig.Keys.SetKey(brake, true);
            rig.Run(5);
            rig.Keys.SetKey(brake, false);
            rig.Run(2);
            rig.Keys.TapKey(brake); // a tap between two frames as well
            rig.Run(2);
        }

        Assert.Equal(before, (c.ABS, c.ESP, c.TCS, c.steerAssistance, rig.Car.showHelpGUI, rig.Car.showSlidersGUI));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_switches_once()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        bool before = rig.Controller!.ABS;
        // No frame ever sees the key held, so the release must be caught by itself. Three frames
        // follow because a second inversion would bring ABS back to `before`.
        rig.Keys.TapKey(Key.Q);
        rig.Run(3);
        Assert.Equal(!before, rig.Controller.ABS);
    }

    [Fact]
    public void Keys_do_nothing_while_disabled()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        rig.Controller!.enableKeys = false;

        rig.Tap(Key.Q);
        rig.Tap(Key.H);

        // Both switches start out true, so a key that still worked would have left them false.
        Assert.True(rig.Controller.ABS);
        Assert.True(rig.Car.showHelpGUI);
    }

    [Fact]
    public void With_all_panels_disabled_the_panel_keys_only_clear_the_panels()
    {
        // The dashboard node must exist before the controller looks for it, hence its creation in
        // the configure step.
        using var rig = new VehicleRig("Axis", drivetrain: false, configure: r => new Node("DashBoard", r.Vehicle));
        rig.Car.disableAllGUI = true;
        rig.Car.showTiresGUI = true;

        rig.Tap(Key.H);
        // With panels allowed, N would deactivate the dashboard; here it must stay active, as
        // checked below.
        rig.Tap(Key.N);

        Assert.False(rig.Car.showHelpGUI);
        Assert.False(rig.Car.showSlidersGUI);
        Assert.False(rig.Car.showTiresGUI);
        Assert.True(rig.Controller!.dashBoard!.ActiveSelf);
    }

    [Fact]
    public void N_toggles_the_last_dashboard_child_and_G_the_force_lines()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false, configure: r =>
        {
            new Node("DashBoard", r.Vehicle);
            // Matched by its tag although its name differs. It comes after the child named
            // "DashBoard", so it wins, while the untagged "Other" after it is ignored.
            new Node("Gauges", r.Vehicle) { Tag = "DashBoard" };
            new Node("Other", r.Vehicle);
        });
        rig.FR.showForces = true;

        rig.Tap(Key.N);
        rig.Tap(Key.G);

        Node dash = rig.Controller!.dashBoard!;
        Assert.Equal("Gauges", dash.Name);
        Assert.False(dash.ActiveSelf);
        Assert.True(rig.Vehicle.FindChild("DashBoard")!.ActiveSelf);
        // G inverts each wheel on its own: only the front right, second in the list, started true,
        // so it alone ends false.
        Assert.Equal(new[] { true, false, true, true }, rig.All.Select(w => w.showForces).ToArray());
    }

    [Fact]
    public void Left_shift_switches_traction_control_and_ESP_off_while_held()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        CarController c = rig.Controller!;
        c.TCSTriggered = true;
        rig.Run();
        // Planted after the first frame so that start-up cannot overwrite them. The two values
        // differ, so the release must restore each aid from its own saved value; simply switching
        // both on would fail for ESP.
        c.oldTCSValue = true;
        c.oldESPValue = false;

        rig.Keys.SetKey(Key.LeftShift, true);
        rig.Run();
        Assert.False(c.TCS);
        Assert.False(c.ESP);
        Assert.False(c.TCSTriggered);

        rig.Keys.SetKey(Key.LeftShift, false);
        rig.Run();
        Assert.True(c.TCS);
        Assert.False(c.ESP); // back to what it was at start
    }

    [Fact]
    public void R_puts_the_vehicle_upright_3_m_higher_and_stops_its_rotation()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        rig.Vehicle.SetPositionAndRotation(new Vector3(4f, 1f, -2f), MathEx.Euler(25f, 130f, 70f));
        rig.Run();
        rig.Rb.AngularVelocity = new Vector3(1f, 2f, 3f);
        rig.Host.World.Time.TimeScale = 0f; // this frame runs no physics step, so the pose R sees is the one set here

        rig.Keys.SetKey(Key.R, true);
        rig.Run();
        rig.Host.World.Time.TimeScale = 1f;

        // Only the height changes: 1 + 3 = 4, with X and Z kept.
        Assert.True(Vector3.Distance(new Vector3(4f, 4f, -2f), rig.Vehicle.Position) < 1e-3f, $"{rig.Vehicle.Position}");
        Vector3 euler = MathEx.ToEuler(rig.Vehicle.Rotation);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        // The heading survives while pitch and roll go to zero. The expected angle takes the same
        // trip through a rotation and back, so both sides use the same angle convention.
        Assert.Equal(MathEx.ToEuler(MathEx.Euler(25f, 130f, 70f)).Y, euler.Y, 2);
        Assert.Equal(Vector3.Zero, rig.Rb.AngularVelocity);

        Vector3 placed = rig.Vehicle.Position;
        rig.Run(3); // held: once only
        Assert.True(Vector3.Distance(placed, rig.Vehicle.Position) < 1e-3f);
    }

    [Fact]
    public void R_with_left_shift_does_not_reset()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        rig.Run();
        // Shift goes down a frame before R, so it is already held when R arrives.
        rig.Keys.SetKey(Key.LeftShift, true);
        rig.Run();

        rig.Keys.SetKey(Key.R, true);
        rig.Run();

        // A reset would have lifted the vehicle by 3 m, well past this bound.
        Assert.True(rig.Vehicle.Position.Y < 0.5f);
    }

    [Fact]
    public void T_switches_the_gearbox_between_automatic_and_manual()
    {
        using var rig = new VehicleRig("Axis");
        Drivetrain d = rig.Drivetrain!;
        d.automatic = true;

        rig.Tap(Key.T);
        Assert.False(d.automatic);

        rig.Tap(Key.T);
        Assert.True(d.automatic);
    }

    [Fact]
    public void O_moves_the_drive_to_the_next_wheels()
    {
        using var rig = new VehicleRig("Axis");
        Drivetrain d = rig.Drivetrain!;
        // A fixed starting point makes the two taps predictable: RWD to FWD, then FWD to AWD, with
        // `poweredWheels` rebuilt each time.
        d.transmission = Transmissions.RWD;

        rig.Tap(Key.O);
        Assert.Equal(Transmissions.FWD, d.transmission);
        Assert.Equal(new[] { rig.FL, rig.FR }, d.poweredWheels);

        rig.Tap(Key.O);
        Assert.Equal(Transmissions.AWD, d.transmission);
        Assert.Equal(4, d.poweredWheels.Length);
    }

    /// <summary>
    /// The third row closes the cycle, which the key test above stops short of.
    /// </summary>
    [Theory]
    [InlineData(Transmissions.RWD, Transmissions.FWD)]
    [InlineData(Transmissions.FWD, Transmissions.AWD)]
    [InlineData(Transmissions.AWD, Transmissions.RWD)]
    public void O_cycles_the_driven_wheels(Transmissions from, Transmissions to)
    {
        Assert.Equal(to, CarController.NextTransmission(from));
    }

    private static bool Read(VehicleRig rig, string field) => field switch
    {
        "ABS" => rig.Controller!.ABS,
        "ESP" => rig.Controller!.ESP,
        "steerAssistance" => rig.Controller!.steerAssistance,
        "showHelpGUI" => rig.Car.showHelpGUI,
        "showSlidersGUI" => rig.Car.showSlidersGUI,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };
}
