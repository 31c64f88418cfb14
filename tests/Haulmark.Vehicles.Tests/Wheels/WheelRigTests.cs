using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

// A box body on four wheels on the real physics engine, with the wheel fields the drivetrain, the driver input and
// the body would write set by the test.
public class WheelRigTests
{
    private const float G = 9.81f;

    [Fact]
    public void Settles_on_flat_ground_carrying_its_weight_at_the_static_compression()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground();
        var rig = new WheelRig(new Vector3(0, 0.5f, 0), Quaternion.Identity);

        WheelRig.Run(host, 200);

        // Static load per wheel W = m g / 4. At rest the spring step reads F = k c (1 + dt) plus the damper's share of
        // the closing speed the step formula leaves, (k c / m_wheel) dt² × bump rate: solve for c.
        float load = WheelRig.DefaultMass * G / 4f;
        float dt = WheelRig.Step;
        float expected = load / (20000f * (1f + 4000f * dt * dt / 20f) * (1f + dt));
        foreach (Wheel wheel in rig.All)
        {
            Assert.True(wheel.onGroundDown);
            Assert.Equal(expected, wheel.compression, 3);
            Assert.Equal(load, wheel.normalForce, load * 0.01f);
            Assert.InRange(wheel.compression, 0.85f * load / 20000f, load / 20000f); // near static load / spring rate
            Assert.Equal(20, wheel.slipRes);
        }

        Assert.True(rig.Body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Rolls_under_drive_torque_and_stops_under_brake_torque_without_spinning_backward()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground();
        var rig = new WheelRig(new Vector3(0, 0.45f, 0), Quaternion.Identity);
        WheelRig.Run(host, 100);

        foreach (Wheel rear in rig.Set.rearWheels) rear.driveTorque = 400f;
        WheelRig.Run(host, 150);

        // 800 N·m on 0.34 m wheels pushes 1200 kg at about 1.96 m/s², less rolling resistance and the spin-up.
        float speed = rig.ForwardSpeed;
        Assert.InRange(speed, 0.8f * 1.96f * 3f, 1.02f * 1.96f * 3f);
        Assert.InRange(rig.All[0].angularVelocity * 0.34f, speed * 0.97f, speed * 1.03f); // free front wheel rolls
        Assert.True(rig.All[2].slipRatio > 0f && rig.All[2].Fx > 0f);

        foreach (Wheel wheel in rig.All)
        {
            wheel.driveTorque = 0f;
            wheel.brake = 1f;
        }

        float minSpin = float.MaxValue;
        WheelRig.Run(host, 150, () =>
        {
            foreach (Wheel wheel in rig.All) minSpin = MathF.Min(minSpin, wheel.angularVelocity);
        });

        Assert.True(MathF.Abs(rig.ForwardSpeed) < 0.02f, $"still moving at {rig.ForwardSpeed} m/s");
        Assert.Equal(0f, minSpin); // locked, never reversed
        Vector3 parked = rig.Root.Position;
        WheelRig.Run(host, 100);
        Assert.True(Vector3.Distance(parked, rig.Root.Position) < 0.005f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void Braked_on_a_10_degree_side_slope_it_holds_whichever_side_is_raised(float roll)
    {
        using var host = WheelRig.Host();
        WheelRig.Ground(roll);
        Quaternion tilt = MathEx.AngleAxis(roll, Vector3.UnitZ);
        var rig = new WheelRig(Vector3.Transform(new Vector3(0, 0.45f, 0), tilt), tilt, configure: w => w.brake = 1f);

        WheelRig.Run(host, 150);
        Vector3 settled = rig.Root.Position;
        WheelRig.Run(host, 250);

        Assert.True(Vector3.Distance(settled, rig.Root.Position) < 0.01f, $"slid from {settled} to {rig.Root.Position}");
        Assert.True(rig.Body.Velocity.Length() < 0.01f);
        Assert.All(rig.All, w => Assert.True(w.onGroundDown));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    public void Steered_front_wheels_turn_it_toward_the_steering_side(float steering)
    {
        using var host = WheelRig.Host();
        WheelRig.Ground();
        var rig = new WheelRig(new Vector3(0, 0.45f, 0), Quaternion.Identity);
        foreach (Wheel rear in rig.Set.rearWheels) rear.driveTorque = 300f;
        WheelRig.Run(host, 150);
        foreach (Wheel front in rig.Set.frontWheels) front.steering = steering;

        WheelRig.Run(host, 50);

        // Positive steering turns right: about +y, the yaw rate is positive and the heading swings toward +x.
        Assert.Equal(MathF.Sign(steering), MathF.Sign(rig.Body.AngularVelocity.Y));
        Assert.Equal(MathF.Sign(steering), MathF.Sign(rig.Root.Forward.X));
        Assert.True(MathF.Abs(rig.Root.Forward.X) > 0.1f);
        Assert.True((rig.All[0].Fy + rig.All[1].Fy) * steering > 500f); // the front tires pull toward the turn
    }

    [Fact]
    public void The_same_drive_twice_ends_bit_identical()
    {
        static (Vector3 Position, float Spin) Drive()
        {
            using var host = WheelRig.Host();
            WheelRig.Ground();
            var rig = new WheelRig(new Vector3(0, 0.45f, 0), Quaternion.Identity);
            foreach (Wheel rear in rig.Set.rearWheels) rear.driveTorque = 500f;
            rig.All[0].steering = rig.All[1].steering = 0.25f;
            WheelRig.Run(host, 200);
            foreach (Wheel w in rig.All) w.brake = 0.6f;
            WheelRig.Run(host, 100);
            return (rig.Root.Position, rig.All[3].angularVelocity);
        }

        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void Steps_of_a_driving_rig_allocate_nothing()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground();
        var rig = new WheelRig(new Vector3(0, 0.45f, 0), Quaternion.Identity);
        foreach (Wheel rear in rig.Set.rearWheels) rear.driveTorque = 300f;
        rig.All[0].steering = rig.All[1].steering = 0.3f;
        WheelRig.Run(host, 100);

        long allocated = SteadyStateAllocation(() => WheelRig.Run(host, 1000));

        Assert.Equal(0, allocated);
        Assert.True(rig.Body.Velocity.Length() > 3f);
    }

    /// <summary>
    /// Least managed allocation over a few rounds of <paramref name="round"/>: per-step allocation shows in every
    /// round, one-off runtime work on the test thread (tiered compilation, type loading) in one only.
    /// </summary>
    internal static long SteadyStateAllocation(Action round, int rounds = 4)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds && least != 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
