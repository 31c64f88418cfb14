/*
 * Checks what a body step of CarDynamics computes from its wheels and rigidbody: load split,
 * anti-roll forces, arcade aid, centre of mass and speed. The tests build a VehicleRig without an
 * input source, write loads, compressions or slips by hand, call Run and read the results back.
 * Inputs must be in place before Run, because the step reads them there. RoundTo, ArcadeTorque and
 * the slip queries are called directly, without a step.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Dynamics;

public class BodyStepTests
{
    /// <summary>
    /// Halves go to the even neighbour: 0.125 × 100 is exactly 12.5 and becomes 12, so 0.12, while
    /// 0.126 gives 12.6 and so 0.13. The comparison is exact, so the result must be the same float
    /// as the literal.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(0.126f, 2, 0.13f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(-3.5f, 0, -4f)]
    [InlineData(0.5555556f, 2, 0.56f)]
    [InlineData(-0.374f, 2, -0.37f)]
    [InlineData(7.4f, 0, 7f)]
    public void RoundTo_rounds_halves_to_even(float value, int precision, float expected)
    {
        Assert.Equal(expected, CarDynamics.RoundTo(value, precision));
    }

    /// <summary>
    /// The share is (fl + fr) / (fl + fr + rl + rr), rounded to two places: 5000 / 9000 = 0.5556
    /// becomes 0.56. With no load at all the quotient has no value, so the 0.73 set beforehand must
    /// survive.
    /// </summary>
    [Theory]
    // front left, front right, rear left, rear right loads (N), expected front share
    [InlineData(3000f, 3000f, 2000f, 2000f, 0.6f)]
    [InlineData(2500f, 2500f, 2000f, 2000f, 0.56f)]
    [InlineData(0f, 0f, 4000f, 4000f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0.73f)] // in the air: the previous split stays
    public void Weight_split_is_the_rounded_front_share_and_stays_put_in_the_air(float fl, float fr, float rl, float rr, float expected)
    {
        using var rig = new VehicleRig(controller: null);
        rig.Car.frontRearWeightRepartition = 0.73f;
        rig.FL.normalForce = fl;
        rig.FR.normalForce = fr;
        rig.RL.normalForce = rl;
        rig.RR.normalForce = rr;

        rig.Run();

        Assert.Equal(expected, rig.Car.frontRearWeightRepartition);
        // The axle loads are means per wheel, not sums: 3000 and 3000 give 3000.
        Assert.Equal(0.5f * (fl + fr), rig.Car.normalForceF);
        Assert.Equal(0.5f * (rl + rr), rig.Car.normalForceR);
    }

    /// <summary>
    /// Each wheel's force is its compression minus that of its axle partner, times the axle's rate:
    /// front left 0.12 − 0.08 = 0.04 times 20000 gives 800, rear left 0.05 − 0.10 times 10000 gives
    /// −500. A wheel in otherWheels is left at 0.
    /// </summary>
    [Fact]
    public void Anti_roll_pushes_the_more_compressed_side_and_pulls_the_other_per_axle()
    {
        using var rig = new VehicleRig(controller: null);
        rig.FL.compression = 0.12f;
        rig.FR.compression = 0.08f;
        rig.RL.compression = 0.05f;
        rig.RR.compression = 0.10f;
        var extra = new Node("extra", rig.Vehicle).AddComponent<Wheel>();
        extra.Enabled = false;
        rig.Car.otherWheels = [extra];

        rig.Run();

        Assert.Equal(0.04f * 20000f, rig.FL.antiRollBarForce, 1f);
        Assert.Equal(-0.04f * 20000f, rig.FR.antiRollBarForce, 1f);
        Assert.Equal(-0.05f * 10000f, rig.RL.antiRollBarForce, 1f);
        Assert.Equal(0.05f * 10000f, rig.RR.antiRollBarForce, 1f);
        Assert.Equal(0f, extra.antiRollBarForce);
    }

    /// <summary>
    /// The vehicle slip is the wheel slip of largest magnitude with its sign kept. The rows fit a
    /// shift of 0.35 × |slip| capped at 0.35, so 0.6 gives 0.21, and a torque of 10000 × (|slip| −
    /// 1) against the sign of the slip, so −1.5 gives 5000 and 0.6 gives none.
    /// </summary>
    [Theory]
    // four wheel lateral slips, expected vehicle slip, centre-of-gravity shift, local yaw torque
    [InlineData(-1.5f, 0.2f, 0.4f, -0.3f, -1.5f, 0.35f, 5000f)]
    [InlineData(0.5f, -0.6f, 0.6f, 0.1f, -0.6f, 0.21f, 0f)]
    [InlineData(0.1f, 1.25f, 0f, 0f, 1.25f, 0.35f, -2500f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Arcade_aid_lowers_the_centre_of_gravity_and_counters_the_slide(float fl, float fr, float rl, float rr,
        float slip, float shift, float torque)
    {
        using var rig = new VehicleRig(controller: null);
        rig.Car.arcadeMode = true;
        rig.FL.lateralSlip = fl;
        rig.FR.lateralSlip = fr;
        rig.RL.lateralSlip = rl;
        rig.RR.lateralSlip = rr;
        rig.Rb.Velocity = new Vector3(0f, 0f, 20f);

        rig.Run();

        Assert.Equal(slip, rig.Car.lateralSlip);
        Assert.Equal(shift, rig.Car.COGYShift, 5);
        Assert.Equal(new Vector3(0f, torque, 0f), CarDynamics.ArcadeTorque(slip));
        // The torque about the body's up axis turns the body: I_yy of the 2 × 1 × 4 m, 1500 kg box is 2500 kg·m².
        Assert.Equal(torque / 2500f * VehicleRig.Step, rig.Rb.AngularVelocity.Y, 4);
    }

    /// <summary>
    /// The roll of 90° followed by the yaw lays the body's up axis level and points its nose along
    /// world +x, hence the velocity along x. A torque applied about the world's up axis would then
    /// show as spin about another body axis.
    /// </summary>
    [Fact]
    public void Arcade_torque_acts_about_the_body_up_axis_when_the_body_is_turned()
    {
        using var rig = new VehicleRig(controller: null);
        rig.Vehicle.Rotation = MathEx.Euler(0f, 90f, 0f) * MathEx.Euler(0f, 0f, 90f);
        rig.Run(); // the physics takes the new pose
        rig.Car.arcadeMode = true;
        rig.FL.lateralSlip = -1.5f;
        rig.Rb.Velocity = new Vector3(20f, 0f, 0f);

        rig.Run();

        Vector3 localSpin = Vector3.Transform(rig.Rb.AngularVelocity, Quaternion.Conjugate(rig.Vehicle.Rotation));
        Assert.True(localSpin.Y > 0.03f, $"local spin {localSpin}");
        Assert.Equal(0f, localSpin.X, 4);
        Assert.Equal(0f, localSpin.Z, 4);
    }

    /// <summary>
    /// Exactly 35 is still off. When off, the step clears the earlier shift of 0.3 to 0; when on,
    /// it replaces it with 0.5 × 0.35 = 0.175 and does not add to it.
    /// </summary>
    [Theory]
    [InlineData(35f, false)]
    [InlineData(35.1f, true)]
    [InlineData(10f, false)]
    public void Arcade_aid_works_only_above_35_kmh(float kmh, bool active)
    {
        using var rig = new VehicleRig(controller: null);
        rig.Car.arcadeMode = true;
        rig.Car.COGYShift = 0.3f;
        rig.FL.lateralSlip = 0.5f;
        rig.Rb.Velocity = new Vector3(0f, 0f, kmh / 3.6f);

        rig.Run();

        Assert.Equal(active ? 0.175f : 0f, rig.Car.COGYShift, 5);
        Assert.Equal(active ? 0.5f : 0f, rig.Car.lateralSlip);
    }

    [Fact]
    public void Centre_of_gravity_node_moves_down_by_the_shift_and_becomes_the_body_centre_of_mass()
    {
        using var rig = new VehicleRig(controller: null, configure: r =>
        {
            var cog = new Node("COG", r.Vehicle) { LocalPosition = new Vector3(0.1f, 0.2f, -0.3f) };
            r.Car.centerOfMass = cog;
        });
        rig.Car.arcadeMode = true;
        rig.FL.lateralSlip = 0.5f;
        rig.Rb.Velocity = new Vector3(0f, 0f, 20f);

        rig.Run();

        var expected = new Vector3(0.1f, 0.2f - 0.175f, -0.3f);
        AssertNear(expected, rig.Car.centerOfMass!.LocalPosition);
        AssertNear(expected, rig.Rb.CenterOfMass);

        // With the aid off the authored height of 0.2 returns, so the lowered 0.025 must not have
        // become the base for the shift.
        rig.Car.arcadeMode = false;
        rig.Run();

        AssertNear(new Vector3(0.1f, 0.2f, -0.3f), rig.Rb.CenterOfMass);
    }

    [Fact]
    public void Authored_centre_of_gravity_holds_on_a_vehicle_that_is_never_set_up()
    {
        // A trailer is only enabled and disabled: the step must not move its "COG" node to the vehicle's origin.
        using var rig = new VehicleRig(controller: null, configure: r =>
            r.Car.centerOfMass = new Node("COG", r.Vehicle) { LocalPosition = new Vector3(0f, 0.5f, -1f) });

        rig.Run(3);

        AssertNear(new Vector3(0f, 0.5f, -1f), rig.Car.centerOfMass!.LocalPosition);
        AssertNear(new Vector3(0f, 0.5f, -1f), rig.Rb.CenterOfMass);
    }

    [Fact]
    public void Velo_is_the_body_speed()
    {
        using var rig = new VehicleRig(controller: null);
        rig.Rb.Velocity = new Vector3(3f, 0f, 4f);

        rig.Run();

        Assert.Equal(5f, rig.Car.velo, 4);
    }

    [Fact]
    public void Vehicle_slip_queries_read_the_wheels()
    {
        using var rig = new VehicleRig(controller: null);
        rig.FL.slipVelo = 1f;
        rig.FR.slipVelo = 2f;
        rig.RL.slipVelo = 3f;
        rig.RR.slipVelo = 6f;

        // The query is the mean over the wheels: (1 + 2 + 3 + 6) / 4 = 3. With an empty array it
        // returns 0 instead of dividing by the count.
        Assert.Equal(3f, rig.Car.SlipVelo());

        rig.Car.allWheels = [];
        Assert.Equal(0f, rig.Car.SlipVelo());
        Assert.Equal(0f, rig.Car.LateralSlip());
    }

    [Fact]
    public void Nothing_runs_while_the_wheel_check_failed()
    {
        // The wheel is missing before the vehicle starts, so the check fails. A running step would
        // give a velo of 7 and a share of 5000 / 5000 = 1, so the old values prove it was skipped.
        using var rig = new VehicleRig(controller: null, configure: r => r.Wheels.rearRightWheel = null);
        rig.Car.frontRearWeightRepartition = 0.5f;
        rig.FL.normalForce = 5000f;
        rig.Rb.Velocity = new Vector3(0f, 0f, 7f);

        rig.Run();

        Assert.False(rig.Car.ok);
        Assert.Equal(0f, rig.Car.velo);
        Assert.Equal(0.5f, rig.Car.frontRearWeightRepartition);
    }

    [Fact]
    public void The_body_step_allocates_nothing()
    {
        using var rig = new VehicleRig(controller: null, configure: r => r.Car.centerOfMass = new Node("COG", r.Vehicle));
        rig.Car.arcadeMode = true;
        rig.FL.lateralSlip = 1.5f;
        rig.FL.normalForce = 3000f;
        rig.RL.normalForce = 2000f;
        rig.Rb.Velocity = new Vector3(0f, 0f, 20f);
        rig.Run(50);

        // Lives outside the measured delegate, so the slip pattern goes on if the delegate is
        // called again. The slips run from 0.3 to 1.65, with and without arcade torque.
        int step = 0;
        long allocated = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 1000; i++, step++)
            {
                rig.FL.lateralSlip = 0.3f + 0.15f * (step % 10); // the centre of gravity moves every step
                rig.Run();
            }
        });

        Assert.Equal(0, allocated);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
