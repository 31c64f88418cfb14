/*
 * Runs a complete truck through TruckRig and judges the outcome after simulated time. The tests
 * set pedals, gear buttons or tilt, let the rig run, and then read gear, speed, wheel contact,
 * loaded values or logged lines. The truck first has to settle on its wheels, so the driving tests
 * let it stand for a while before they press a pedal.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Dynamics;

/// <summary>The body, its input source, the drivetrain and the wheels together on flat ground.</summary>
public class DrivingTests
{
    [Fact]
    public void A_woken_truck_takes_its_preset_and_settles_on_its_wheels()
    {
        using var log = MemoryLogSink.Attach();
        using var rig = new TruckRig();

        rig.Seconds(2f);

        Assert.Contains((LogLevel.Info, "Setup loaded: haldro"), log.Entries);
        Assert.Same(rig.Mobile, rig.Drivetrain.carcontroller);
        Assert.All(rig.All, w =>
        {
            Assert.True(w.onGroundDown);
            Assert.Equal(60000f, w.suspensionRate);
            Assert.InRange(w.compression, 0.01f, 0.15f);
        });
        // Both front wheels must come first in All. The values are what a balance of 0.65 makes of
        // 1500: full torque in front and 1500 × 2 × (1 − 0.65) = 1050 at the rear.
        Assert.All(rig.All.Zip(new[] { 1500f, 1500f, 1050f, 1050f }), p => Assert.Equal(p.Second, p.First.brakeFrictionTorque, 2));
        Assert.InRange(rig.Car.frontRearWeightRepartition, 0.45f, 0.55f);
        Assert.Equal(0f, rig.All[0].antiRollBarForce + rig.All[1].antiRollBarForce, 2);
        Assert.True(rig.Car.velo < 0.05f, $"still moving at {rig.Car.velo} m/s");
        Assert.Equal("COG", rig.Car.centerOfMass!.Name);
    }

    [Fact]
    public void The_gas_pedal_drives_forwards_and_at_standstill_the_brake_pedal_backwards()
    {
        using var rig = new TruckRig();
        rig.Seconds(1f);
        Drivetrain d = rig.Drivetrain;
        Assert.True(d.automatic);

        rig.Mobile.gasValue = 1f;
        rig.Seconds(3f);
        Assert.True(rig.ForwardSpeed > 4f, $"forward speed {rig.ForwardSpeed}");
        // A shift may be under way at this moment, so that is accepted in place of a forward
        // ratio.
        Assert.True(d.gearRatios[d.gear] > 0f || d.ChangingGear);
        Assert.False(rig.Mobile.reverse);

        // Brake to a stop: the brake pedal brakes while moving ...
        rig.Mobile.gasValue = 0f;
        rig.Mobile.brakeValue = 1f;
        // The frame count keeps the loop from running forever; the speed is asserted after it
        // because the limit may have ended it.
        int frames = 0;
        while (rig.ForwardSpeed > 0.4f && frames++ < 500) rig.Run();
        Assert.True(rig.ForwardSpeed <= 0.4f);

        // ... and at standstill it selects reverse and drives backwards.
        rig.Seconds(3f);
        Assert.True(rig.Mobile.reverse);
        Assert.Equal(d.firstReverse, d.gear);
        Assert.True(rig.ForwardSpeed < -1f, $"forward speed {rig.ForwardSpeed}");

        // Gas now brakes; stopped, it selects first again.
        rig.Mobile.brakeValue = 0f;
        rig.Mobile.gasValue = 1f;
        frames = 0;
        while (rig.Mobile.reverse && frames++ < 500) rig.Run();
        Assert.False(rig.Mobile.reverse);
        rig.Seconds(1f);
        Assert.Equal(d.first, d.gear);
    }

    [Fact]
    public void A_gear_tap_gives_one_shift_and_both_buttons_at_once_give_none()
    {
        using var rig = new TruckRig();
        rig.Seconds(0.5f);
        Drivetrain d = rig.Drivetrain;
        // With the automatic on, a shift could come from it instead of from the buttons.
        d.automatic = false;
        d.Shift(d.neutral);
        rig.Run();

        rig.Mobile.gearUpValue = true;
        rig.Seconds(1f);
        Assert.Equal(d.first, d.gear);
        // The button value is cleared once it is used, which is why a full second gives one gear
        // and not several.
        Assert.False(rig.Mobile.gearUpValue);

        rig.Mobile.gearUpValue = true;
        rig.Mobile.gearDownValue = true;
        rig.Seconds(1f);
        Assert.Equal(d.first, d.gear);
        Assert.True(rig.Mobile.gearUpValue && rig.Mobile.gearDownValue);

        // Both buttons are still pending; with up withdrawn, down alone acts and goes from first
        // to neutral.
        rig.Mobile.gearUpValue = false;
        rig.Seconds(0.5f);
        Assert.Equal(d.neutral, d.gear);
    }

    [Fact]
    public void The_set_up_loads_the_tire_set_into_every_wheel_and_recomputes_the_idle_throttle()
    {
        using var log = MemoryLogSink.Attach();
        using var rig = new TruckRig(tires: Tires.offroad);
        rig.Run(2);

        foreach (Wheel w in rig.Wheels.frontWheels) Assert.Equal(w.tireParameters.aFHaldro, w.a);
        foreach (Wheel w in rig.Wheels.rearWheels) Assert.Equal(w.tireParameters.bRHaldro, w.b);
        Assert.Contains((LogLevel.Info, "FRONT_LEFT Tire data loaded: offroad"), log.Entries);
        Assert.True(rig.Drivetrain.idlethrottleMinRPMDown > 0f);

        // A reload under the name "none" keeps the preset and the tires and logs no preset line.
        int before = log.Entries.Count(e => e.Text.StartsWith("Setup loaded", StringComparison.Ordinal));
        // The tire set is read from the car on the reload although the name selects no preset;
        // with haldro still in force, the truck set gives the front wheels the aFMonster
        // coefficients.
        rig.Car.tires = Tires.truck;
        rig.Car.LoadSetUp("none");
        Assert.Equal(before, log.Entries.Count(e => e.Text.StartsWith("Setup loaded", StringComparison.Ordinal)));
        Assert.Equal(Setup.haldro, rig.Car.setup);
        Assert.Equal(rig.All[0].tireParameters.aFMonster, rig.All[0].a);
    }

    [Fact]
    public void Switched_off_and_on_again_the_truck_runs_its_set_up_again()
    {
        using var rig = new TruckRig(configure: r => r.Car.inertiaFactor = 1.5f);
        // The set-up after waking must leave exactly one factor of 1.5 on top of this reading.
        Vector3 inertia = rig.Rb.InertiaTensor;
        rig.Seconds(1f);

        rig.Freeze();
        Assert.Equal(Controller.None, rig.Car.controller);
        Assert.False(rig.Mobile.Enabled);
        rig.Run(5);

        // Written while the truck is off: the preset resets it to 1, so a wheel value of 1 below
        // shows that the preset was applied again.
        rig.Car.gripFactor = 3f;
        rig.WakeUp();
        rig.Seconds(1f);

        Assert.Equal(Controller.Mobile, rig.Car.controller);
        Assert.True(rig.Mobile.Enabled);
        Assert.Equal(1f, rig.All[0].gripFactor);
        Near.Equal(inertia * 1.5f, rig.Rb.InertiaTensor, 1e-2f);
        Assert.All(rig.All, w => Assert.True(w.onGroundDown));
    }

    [Fact]
    public void Driving_a_whole_truck_allocates_nothing_per_step()
    {
        using var rig = new TruckRig();
        rig.Seconds(1f);
        rig.Mobile.gasValue = 1f;
        rig.Host.World.GetInput().Virtual.TiltX = 0.3f;
        rig.Seconds(1f);

        long allocated = Allocations.SteadyState(() => rig.Run(500));

        Assert.Equal(0, allocated);
        // A NaN or infinity in any component makes the sum non-finite, so one check covers all
        // three.
        Assert.True(float.IsFinite(rig.Rb.Velocity.X + rig.Rb.Velocity.Y + rig.Rb.Velocity.Z));
        // Shows that the truck was really driving when it was measured, not standing.
        Assert.True(rig.Car.velo > 5f);
    }
}
