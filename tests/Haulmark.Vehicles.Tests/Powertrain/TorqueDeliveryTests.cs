/*
 * Checks how one simulation step shares torque between engine, clutch and driven wheels in the
 * states the clutch can be in: open, locked and slipping. A test builds a started rig under manual
 * control, writes speeds, gear and clutch position straight into the drivetrain, steps it and
 * compares the wheels' torque and inertia with the gearing formulas. The speeds have to be set on
 * both sides of the clutch, since their difference decides whether it locks.
 */
namespace Haulmark.Vehicles.Tests.Powertrain;

public class TorqueDeliveryTests
{
    /// <summary>
    /// Automatic gear changes and the automatic clutch are switched off so that the step works with
    /// the gear and clutch position a test sets.
    /// </summary>
    private static DrivetrainRig ManualRig(Action<Drivetrain>? configure = null)
    {
        var rig = new DrivetrainRig(configure).Started();
        rig.Drivetrain.automatic = false;
        rig.Drivetrain.autoClutch = false;
        return rig;
    }

    [Fact]
    public void Decoupled_wheels_feel_only_the_differential_lock_and_the_gearbox_inertia()
    {
        using var rig = ManualRig();
        Drivetrain d = rig.Drivetrain;
        rig.RearLeft.angularVelocity = 10f;
        rig.RearRight.angularVelocity = 20f;
        rig.RearLeft.slipRatio = 0.02f;
        rig.RearRight.slipRatio = 0.06f;

        rig.Step();

        // Mean 15 rad/s, 80 N·m·s: +400 on the slow wheel, −400 on the fast one.
        Assert.Equal(400f, rig.RearLeft.driveTorque, 1e-3);
        Assert.Equal(-400f, rig.RearRight.driveTorque, 1e-3);
        Assert.Equal(-400f, d.lockingTorque, 1e-3);
        Assert.All(d.poweredWheels, w => Assert.Equal(0.06f, w.drivetrainInertia));
        Assert.All(d.poweredWheels, w => Assert.Equal(0f, w.driveFrictionTorque));
        Assert.Equal(0f, d.ratio);
        // The mean of the two driven wheels' slip, (0.02 + 0.06) / 2.
        Assert.Equal(0.04f, d.slipRatio, 1e-6);
        Assert.Equal(0.1f, d.idealSlipRatio, 1e-6);
        Assert.Equal(0f, rig.FrontLeft.driveTorque);
    }

    [Fact]
    public void A_free_engine_spins_up_on_its_net_torque()
    {
        using var rig = ManualRig();
        Drivetrain d = rig.Drivetrain;
        rig.Pedals.throttle = 1f;
        rig.Step();
        // Read between two steps, so that the change checked below is the work of exactly one
        // step.
        float before = d.engineAngularVelo;

        rig.Step();

        Assert.Equal(d.torque - d.frictionTorque, d.torqueNet, 1e-3);
        Assert.Equal(before + d.torqueNet / d.engineInertia * DrivetrainRig.STEP, d.engineAngularVelo, 1e-3);
    }

    [Fact]
    public void A_locked_clutch_ties_the_engine_to_the_wheels_and_passes_the_engine_torque()
    {
        using var rig = ManualRig();
        Drivetrain d = rig.Drivetrain;
        d.gear = 3;
        float overall = d.gearRatios[3] * d.finalDriveRatio;
        // Dividing by the overall ratio gives the wheel speed that matches 3000 rpm. With no speed
        // difference across the clutch, the closed clutch can lock.
        float wheelSpeed = 3000f * d.RPM2angularVelo / overall;
        rig.SpinDrivenWheels(wheelSpeed);
        d.rpm = 3000f;
        d.engineAngularVelo = 3000f * d.RPM2angularVelo;
        d.clutchPosition = 1f;
        rig.Pedals.throttle = 0.8f;

        rig.Step();

        Assert.True(d.clutch.locked);
        Assert.Equal(overall, d.ratio, 1e-4);
        Assert.Equal(d.torque, d.TransferredTorque);
        Assert.Equal(wheelSpeed * overall, d.engineAngularVelo, 1e-3);
        foreach (Wheel w in d.poweredWheels)
        {
            // Each of the two wheels carries half. Seen through the gears, inertia grows with the
            // square of the ratio and torque with the ratio itself; the engine's inertia counts
            // because the locked clutch ties it to the wheels.
            Assert.Equal(0.5f * (d.engineInertia + d.drivetrainInertia) * overall * overall, w.drivetrainInertia, 1e-3);
            Assert.Equal(0.5f * overall * d.frictionTorque, w.driveFrictionTorque, 1e-3);
            Assert.Equal(0.5f * overall * d.torque, w.driveTorque, 1e-2);
        }
    }

    [Theory]
    [InlineData(2, 0.5f)] // first: half the drag holds the engine back
    [InlineData(0, 0.5f)] // first reverse alike
    [InlineData(3, 1f)]
    public void A_slipping_clutch_passes_its_drag(int gear, float dragShare)
    {
        using var rig = ManualRig();
        Drivetrain d = rig.Drivetrain;
        d.gear = gear;
        d.rpm = 3000f;
        // The wheels are left unspun while the engine turns at 3000 rpm, so the half-closed clutch
        // has a speed difference to slip on.
        d.engineAngularVelo = 3000f * d.RPM2angularVelo;
        d.clutchPosition = 0.5f;
        rig.Pedals.clutch = 0.5f;
        rig.Pedals.throttle = 1f;

        rig.Step();

        float overall = d.gearRatios[gear] * d.finalDriveRatio;
        Assert.False(d.clutch.locked);
        Assert.Equal(0.5f * d.clutchMaxTorque, d.clutchDrag, 1e-2);
        Assert.Equal(d.clutchDrag, d.TransferredTorque);
        // In gears 2 and 0 only half the drag is charged to the engine, yet the wheels still
        // receive all of it.
        Assert.Equal(d.torque - d.frictionTorque - dragShare * d.clutchDrag, d.torqueNet, 1e-2);
        foreach (Wheel w in d.poweredWheels)
        {
            // The engine's inertia is left out here, because a slipping clutch does not bind it to
            // the wheels.
            Assert.Equal(0.5f * d.drivetrainInertia * overall * overall, w.drivetrainInertia, 1e-3);
            Assert.Equal(0.5f * overall * d.clutchDrag, w.driveTorque, 1e-2);
        }
    }

    [Fact]
    public void All_wheel_drive_splits_the_torque_in_four_and_locks_all_wheels_together()
    {
        using var rig = ManualRig(d => d.transmission = Transmissions.AWD);
        Drivetrain d = rig.Drivetrain;
        d.gear = 3;
        float overall = d.gearRatios[3] * d.finalDriveRatio;
        float wheelSpeed = 2500f * d.RPM2angularVelo / overall;
        rig.SpinDrivenWheels(wheelSpeed);
        rig.FrontLeft.angularVelocity = wheelSpeed + 4f;
        d.rpm = 2500f;
        // One wheel of four turns 4 rad/s faster, which lifts the mean by 1 rad/s. Adding the
        // overall ratio once brings the engine up to that mean.
        d.engineAngularVelo = 2500f * d.RPM2angularVelo + overall;
        d.clutchPosition = 1f;
        rig.Pedals.throttle = 1f;

        rig.Step();

        // Mean speed is 1 rad/s above the others; 4 above it on the front-left wheel.
        Assert.Equal(0.25f * overall * d.TransferredTorque - 3f * 80f, rig.FrontLeft.driveTorque, 0.05);
        Assert.Equal(0.25f * overall * d.TransferredTorque + 80f, rig.RearRight.driveTorque, 0.05);
    }
}
