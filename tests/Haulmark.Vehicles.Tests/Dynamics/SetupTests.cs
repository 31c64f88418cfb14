/*
 * Checks how CarDynamics loads a preset and spreads the set-up over the vehicle. ApplyPreset
 * writes the named row to the car, drivetrain and controller; LoadSetUp also refreshes the derived
 * copies and logs; SetBrakes and SetCarParams push values to the wheels; StartSetup places the
 * centre of gravity, scales the inertia and runs the load as well. Prime first fills fields with
 * values unlike the presets' own, so a test can tell a written field from one left alone.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Dynamics;

public class SetupTests
{
    // Values a preset row either overwrites or, where the table says "=", leaves alone.
    private const float FinalDriveBefore = 7.7f;
    /// <summary>
    /// Other rows write 0.5, so a row that expects this value shows that the threshold was not
    /// touched.
    /// </summary>
    private const float TcsThresholdBefore = 0.123f;
    /// <summary>
    /// Only the two track presets write a strength, 4; elsewhere 9 must survive.
    /// </summary>
    private const float EspStrengthBefore = 9f;

    /// <summary>
    /// The test compares each array as a whole and in this order, so an entry must stay in its
    /// place. The −1 for automatic in the "monster" row expects the false that Prime sets, since a
    /// preset that leaves the switch alone keeps it.
    /// </summary>
    public static TheoryData<string, float[], int, float[], bool[]> Presets => new()
    {
        // name, { travel F/R, spring F/R, bump F/R, rebound F/R, tireRate, anti-roll F/R }, automatic (−1 "="),
        // { finalDriveRatio, veloSteer, TCSThreshold, ESPStrength, dampAbsRoadVelo }, { steerAssistance, TCS, ESP }
        { "orvane", [0.27f, 0.27f, 18000, 19000, 3500, 4000, 6000, 7000, 0, 4000, 8000], 1, [FinalDriveBefore, 0.03f, 0.5f, EspStrengthBefore, 8], [true, true, false] },
        { "daskia", [0.27f, 0.27f, 20000, 19000, 3500, 4000, 6000, 7000, 0, 2000, 6000], 1, [FinalDriveBefore, 0.03f, 0.5f, EspStrengthBefore, 8], [true, true, false] },
        { "monster", [0.25f, 0.25f, 70000, 70000, 3000, 3000, 4000, 4000, 150000, 0, 0], -1, [FinalDriveBefore, 0.03f, TcsThresholdBefore, EspStrengthBefore, 8], [false, false, false] },
        { "haldro", [0.15f, 0.15f, 60000, 60000, 3000, 3000, 6000, 12000, 0, 0, 0], 1, [FinalDriveBefore, 0.03f, TcsThresholdBefore, EspStrengthBefore, 5], [true, false, false] },
        { "brasko_city", [0.29f, 0.29f, 30000, 30000, 3000, 4500, 6000, 9000, 0, 4000, 6000], 1, [6.09f, 0.03f, 0.5f, EspStrengthBefore, 8], [true, true, true] },
        { "brasko_track", [0.2f, 0.2f, 30000, 30000, 3000, 4500, 6000, 9000, 0, 4000, 6000], 1, [5f, 0.06f, TcsThresholdBefore, 4, 8], [true, true, true] },
        { "velturo_city", [0.2f, 0.2f, 30000, 30000, 3000, 4500, 6000, 9000, 0, 10000, 10000], 1, [FinalDriveBefore, 0.03f, 0.5f, EspStrengthBefore, 8], [true, true, true] },
        { "velturo_track", [0.15f, 0.15f, 30000, 30000, 3000, 4500, 6000, 9000, 0, 10000, 10000], 1, [FinalDriveBefore, 0.06f, TcsThresholdBefore, 4, 8], [true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Preset_applies_its_row_and_the_common_resets(string name, float[] body, int automatic, float[] values, bool[] aids)
    {
        using var rig = new VehicleRig();
        Drivetrain d = rig.Drivetrain!;
        CarController c = rig.Controller!;
        // Must come before ApplyPreset, or values left alone could not be told from written ones.
        Prime(rig);

        Assert.True(rig.Car.ApplyPreset(name));

        CarDynamics car = rig.Car;
        Assert.Equal(name, car.setup.ToString());
        float[] actual =
        [
            car.suspensionTravelFront, car.suspensionTravelRear, car.suspensionRateFront, car.suspensionRateRear,
            car.bumpRateFront, car.bumpRateRear, car.reboundRateFront, car.reboundRateRear, car.tireRate,
            car.antiRollBarRateFront, car.antiRollBarRateRear,
        ];
        Assert.Equal(body, actual);
        Assert.Equal(automatic == -1 ? false : automatic == 1, d.automatic);
        Assert.Equal(values, new[] { d.finalDriveRatio, c.veloSteerTime, c.TCSThreshold, c.ESPStrength, car.dampAbsRoadVelo });
        // One table value serves both steering times: 0.06 for the track presets, 0.03 for the
        // others.
        Assert.Equal(values[1], c.veloSteerReleaseTime);
        Assert.Equal(aids, new[] { c.steerAssistance, c.TCS, c.ESP });

        // What every named preset resets.
        Assert.Equal(-0.4f, car.zlocalPosition);
        Assert.Equal(1f, car.gripFactor);
        Assert.Equal(1f, d.powerMultiplier);
        Assert.Equal(0.1f, c.steerTime);
        Assert.Equal(0.1f, c.steerReleaseTime);
        Assert.True(car.tridimensionalTire);
    }

    /// <summary>
    /// The lookup respects case, so "Haldro" is unknown too. A result of false means that no row
    /// was applied, and the values from Prime must stay.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("xyz")]
    [InlineData("Haldro")]
    [InlineData("")]
    public void None_and_unknown_names_change_no_preset_value(string name)
    {
        using var rig = new VehicleRig();
        Prime(rig);

        Assert.False(rig.Car.ApplyPreset(name));

        Assert.Equal(Setup.none, rig.Car.setup);
        Assert.Equal(2.5f, rig.Car.gripFactor);
        Assert.Equal(0.9f, rig.Car.suspensionTravelFront);
        Assert.False(rig.Drivetrain!.automatic);
        Assert.Equal(0.7f, rig.Controller!.steerTime);
    }

    [Fact]
    public void Load_logs_the_preset_unless_the_name_is_none()
    {
        // No drivetrain and no wheel arrays: the load touches only the body.
        using var rig = new VehicleRig(drivetrain: false, wheelArrays: false);
        // Attached after the rig, so only the four loads below are recorded.
        using var log = MemoryLogSink.Attach();

        rig.Car.LoadSetUp("none");
        rig.Car.LoadSetUp("xyz");
        rig.Car.LoadSetUp("haldro");
        rig.Car.LoadSetUp("xyz");

        // The line names the stored preset, not the requested one: "xyz" logs none at first, and
        // haldro once haldro was loaded. The "none" call logs nothing, which leaves three lines
        // for four calls.
        Assert.Equal(
            [(LogLevel.Info, "Setup loaded: none"), (LogLevel.Info, "Setup loaded: haldro"), (LogLevel.Info, "Setup loaded: haldro")],
            log.Entries.Where(e => e.Text.StartsWith("Setup loaded", StringComparison.Ordinal)));
    }

    /// <summary>
    /// suspensionTravel and m_dampAbsRoadVelo are copies taken at load time. An unknown name still
    /// takes them from the current fields; a preset writes the fields first, so the copies then
    /// show 0.15 and 5.
    /// </summary>
    [Fact]
    public void Load_refreshes_the_copies_whatever_the_name()
    {
        using var rig = new VehicleRig(drivetrain: false, wheelArrays: false);
        rig.Car.suspensionTravelFront = 0.31f;
        rig.Car.dampAbsRoadVelo = 6.5f;

        rig.Car.LoadSetUp("xyz");

        Assert.Equal(0.31f, rig.Car.suspensionTravel);
        Assert.Equal(6.5f, rig.Car.m_dampAbsRoadVelo);

        rig.Car.LoadSetUp("haldro");

        Assert.Equal(0.15f, rig.Car.suspensionTravel);
        Assert.Equal(5f, rig.Car.m_dampAbsRoadVelo);
    }

    /// <summary>
    /// With the balance b clamped to 0–1, front is torque × min(1, 2b) and rear is torque × min(1,
    /// 2(1 − b)), so at least one axle has full torque: 0.3 with 1000 gives 600 and 1000, and 0.5
    /// gives full torque on both. Without the clamp, −0.3 would turn the front torque negative.
    /// </summary>
    [Theory]
    // balance, torque, stored balance, front wheel torque, rear and other wheel torque
    [InlineData(0.65f, 1500f, 0.65f, 1500f, 1050f)]
    [InlineData(1.2f, 1500f, 1f, 1500f, 0f)]
    [InlineData(-0.3f, 1500f, 0f, 0f, 1500f)]
    [InlineData(0.5f, 2000f, 0.5f, 2000f, 2000f)]
    [InlineData(0.3f, 1000f, 0.3f, 600f, 1000f)]
    public void Brake_torque_is_split_by_the_clamped_balance(float balance, float torque, float stored, float front, float rear)
    {
        using var rig = new VehicleRig();
        Wheel extra = AddOtherWheel(rig);
        rig.Car.frontRearBrakeBalance = balance;
        rig.Car.brakeFrictionTorque = torque;

        rig.Car.SetBrakes();

        Assert.Equal(stored, rig.Car.frontRearBrakeBalance);
        Assert.Equal(front, rig.FL.brakeFrictionTorque, 2);
        Assert.Equal(front, rig.FR.brakeFrictionTorque, 2);
        Assert.Equal(rear, rig.RL.brakeFrictionTorque, 2);
        Assert.Equal(rear, rig.RR.brakeFrictionTorque, 2);
        Assert.Equal(rear, extra.brakeFrictionTorque, 2);
    }

    /// <summary>
    /// No front value equals its rear counterpart, so a mix-up of axles shows.
    /// </summary>
    [Fact]
    public void Axle_values_and_grip_go_to_their_wheels_and_other_wheels_take_the_rear_ones()
    {
        using var rig = new VehicleRig();
        Wheel extra = AddOtherWheel(rig);
        CarDynamics car = rig.Car;
        car.gripFactor = 1.3f;
        (car.suspensionTravelFront, car.suspensionRateFront, car.bumpRateFront, car.reboundRateFront) = (0.21f, 21000f, 2100f, 2200f);
        (car.suspensionTravelRear, car.suspensionRateRear, car.bumpRateRear, car.reboundRateRear) = (0.31f, 31000f, 3100f, 3200f);

        car.SetCarParams();

        foreach (Wheel w in new[] { rig.FL, rig.FR })
        {
            Assert.Equal((1.3f, 0.21f, 21000f, 2100f, 2200f), (w.gripFactor, w.suspensionTravel, w.suspensionRate, w.bumpRate, w.reboundRate));
        }
        foreach (Wheel w in new[] { rig.RL, rig.RR, extra })
        {
            Assert.Equal((1.3f, 0.31f, 31000f, 3100f, 3200f), (w.gripFactor, w.suspensionTravel, w.suspensionRate, w.bumpRate, w.reboundRate));
        }
    }

    [Fact]
    public void Start_setup_creates_the_centre_of_gravity_at_the_body_centre_of_mass()
    {
        using var rig = new VehicleRig(drivetrain: false, wheelArrays: false);
        rig.Rb.CenterOfMass = new Vector3(0f, -0.25f, 0.4f);
        // Moves the vehicle off the world origin, so that a world position stored as a local one
        // would show.
        rig.Vehicle.Position = new Vector3(5f, 1f, 2f);
        rig.Run();

        rig.Car.StartSetup();

        Node cog = rig.Car.centerOfMass!;
        Assert.Equal("COG", cog.Name);
        Assert.Same(rig.Vehicle, cog.Parent);
        Assert.Same(cog, rig.Car.centerOfMassObject);
        AssertNear(new Vector3(0f, -0.25f, 0.4f), cog.LocalPosition);
        Assert.Equal(-0.25f, rig.Car.ylocalPosition, 5);
        Assert.Equal(0.4f, rig.Car.zlocalPosition, 5);
        // This copy is what a later named preset puts back into zlocalPosition.
        Assert.Equal(0.4f, rig.Car.zlocalPosition_bkup, 5);

        rig.Run();

        AssertNear(new Vector3(0f, -0.25f, 0.4f), rig.Rb.CenterOfMass);
    }

    /// <summary>
    /// The factor multiplies the current tensor and not a stored base value: two calls with 1.5
    /// give 1.5 × 1.5 = 2.25. Calling StartSetup again therefore changes the inertia unless the
    /// factor is 1.
    /// </summary>
    [Fact]
    public void Every_set_up_scales_the_inertia_again()
    {
        using var rig = new VehicleRig(drivetrain: false, wheelArrays: false);
        Vector3 inertia = rig.Rb.InertiaTensor;
        rig.Car.inertiaFactor = 1.5f;

        rig.Car.StartSetup();
        AssertNear(inertia * 1.5f, rig.Rb.InertiaTensor, 1e-2f);

        rig.Car.StartSetup();
        AssertNear(inertia * 2.25f, rig.Rb.InertiaTensor, 1e-2f);
    }

    /// <summary>
    /// A zero, negative or NaN factor must not reach the rigidbody. NaN makes every ordered
    /// comparison false, so a guard written as factor &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void An_impossible_inertia_factor_leaves_the_inertia_and_warns(float factor)
    {
        using var rig = new VehicleRig(drivetrain: false, wheelArrays: false);
        Vector3 inertia = rig.Rb.InertiaTensor;
        rig.Car.inertiaFactor = factor;
        using var log = MemoryLogSink.Attach();

        rig.Car.StartSetup();

        Assert.Equal(inertia, rig.Rb.InertiaTensor);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("inertiaFactor", StringComparison.Ordinal));
        Assert.Equal(0.2f, rig.Car.suspensionTravel); // the rest of the set-up ran
    }

    [Fact]
    public void Start_setup_does_nothing_after_a_failed_wheel_check()
    {
        // The missing wheel fails the check at the start, and StartSetup then has no effect: no
        // COG node, no inertia scaling, no load.
        using var rig = new VehicleRig(drivetrain: false, configure: r => r.Wheels.frontLeftWheel = null);
        Vector3 inertia = rig.Rb.InertiaTensor;
        rig.Car.inertiaFactor = 2f;
        using var log = MemoryLogSink.Attach();

        rig.Car.StartSetup();

        Assert.Null(rig.Car.centerOfMass);
        Assert.Equal(inertia, rig.Rb.InertiaTensor);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("Setup loaded", StringComparison.Ordinal));
    }

    // Distinct values everywhere a preset writes, so both "written" and "left alone" show.
    private static void Prime(VehicleRig rig)
    {
        CarDynamics car = rig.Car;
        car.gripFactor = 2.5f;
        car.suspensionTravelFront = 0.9f;
        car.tridimensionalTire = false;
        // Named presets restore zlocalPosition from this copy; the two differ here, so the −0.4
        // asserted after a preset shows that the restore ran.
        car.zlocalPosition_bkup = -0.4f;
        car.zlocalPosition = 3f;
        Drivetrain d = rig.Drivetrain!;
        d.automatic = false;
        d.finalDriveRatio = FinalDriveBefore;
        d.powerMultiplier = 1.7f;
        CarController c = rig.Controller!;
        c.steerTime = 0.7f;
        c.steerReleaseTime = 0.8f;
        c.TCSThreshold = TcsThresholdBefore;
        c.ESPStrength = EspStrengthBefore;
    }

    /// <summary>
    /// Adds a fifth wheel outside both axles. It stays disabled, and the tests only read what the
    /// car writes to it.
    /// </summary>
    private static Wheel AddOtherWheel(VehicleRig rig)
    {
        Wheel extra = new Node("extra", rig.Vehicle).AddComponent<Wheel>();
        extra.Enabled = false;
        rig.Car.otherWheels = [extra];
        return extra;
    }

    /// <summary>
    /// Compares the length of the difference, so the tolerance covers the whole vector and not each
    /// component; the inertia tests pass 1e-2 because their numbers are far larger than positions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
