using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

public class WheelStepTests
{
    [Theory]
    [InlineData(0f, 5f, 20)]
    [InlineData(85f, 5f, 3)]
    [InlineData(-85f, 5f, 3)] // spinning backward counts the same
    [InlineData(90f, 5f, 2)]
    [InlineData(95f, 5f, 2)] // never fewer than two: one sub-step lets a fast light wheel oscillate
    [InlineData(400f, 5f, 2)]
    [InlineData(0f, 20f, 5)] // light target
    [InlineData(60f, 20f, 2)]
    [InlineData(61f, 20f, 2)]
    public void Sub_step_count_falls_with_the_wheel_spin(float spin, float factor, int expected)
    {
        Assert.Equal(expected, Wheel.SubSteps(spin, factor));
    }

    [Theory]
    [InlineData(0.54f, 0f)] // d = radius + travel: fully extended
    [InlineData(0.60f, 0f)]
    [InlineData(0.44f, 0.1f)]
    [InlineData(0.34f, 0.2f)] // d = radius: fully compressed
    [InlineData(0.10f, 0.2f)]
    public void Compression_from_the_contact_distance(float distance, float expected)
    {
        Assert.Equal(expected, Wheel.CompressionFor(distance, 0.34f, 0.2f), 5);
    }

    [Theory]
    [InlineData(0f, 100f, 0f, 1f, 2f)] // powered, no friction: 100 N·m × 0.02 s / 1 kg·m²
    [InlineData(2f, 100f, 0f, 1f, 4f)]
    [InlineData(10f, 0f, 1000f, 1f, 0f)] // the brake stops it exactly
    [InlineData(-10f, 0f, 1000f, 1f, 0f)] // and never drives it the other way
    [InlineData(30f, 0f, 250f, 1f, 25f)]
    public void Airborne_spin_integrates_drive_and_friction(float spin, float drive, float friction, float inertia, float expected)
    {
        Assert.Equal(expected, Wheel.AirborneSpin(spin, drive, friction, inertia, 0.02f), 4);
    }

    [Fact]
    public void An_airborne_powered_wheel_gains_drive_torque_times_dt_over_inertia_each_step()
    {
        using var host = WheelRig.Host();
        var rig = new WheelRig(new Vector3(0, 20f, 0), Quaternion.Identity, kinematic: true, configure: w =>
        {
            w.rotationalInertia = 1f;
            w.wheelFrictionTorque = 0f;
        });
        Wheel wheel = rig.All[2];
        wheel.driveTorque = 100f;

        WheelRig.Run(host, 10);

        Assert.False(wheel.onGroundDown);
        Assert.Equal(20f, wheel.angularVelocity, 3);
        Assert.Equal(0f, wheel.Fx);
        Assert.Equal(0f, wheel.compression);

        wheel.driveTorque = 0f;
        wheel.brake = 1f;
        WheelRig.Run(host, 1);
        Assert.Equal(0f, wheel.angularVelocity); // 3000 N·m of brake stops it within the step
    }

    [Theory]
    [InlineData(0.62f, 0.02f)]
    [InlineData(0.54f, 0.1f)]
    [InlineData(0.40f, 0.2f)] // pivot 0.30 m up, less than the radius: fully compressed
    [InlineData(0.70f, -1f)] // out of reach: in the air
    public void Wheels_held_at_a_height_read_the_compression_of_the_ray_contact(float bodyHeight, float expected)
    {
        using var host = WheelRig.Host();
        WheelRig.Ground();
        // Pivots 0.1 m below the body origin, radius 0.34 m, travel 0.2 m.
        var rig = new WheelRig(new Vector3(0, bodyHeight, 0), Quaternion.Identity, kinematic: true);

        WheelRig.Run(host, 1);

        foreach (Wheel w in rig.All)
        {
            Assert.Equal(expected >= 0f, w.onGroundDown);
            Assert.Equal(MathF.Max(expected, 0f), w.compression, 4);
            Assert.Equal(MathF.Max(expected, 0f) / 0.2f, w.normalCompression, 3);
        }
    }

    [Fact]
    public void Ground_steeper_than_45_degrees_counts_as_flat_ground_under_the_wheel()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground(50f);
        var rig = new WheelRig(new Vector3(0, 2f, 0), Quaternion.Identity, kinematic: true, configure: w => w.suspensionTravel = 3f);

        WheelRig.Run(host, 1);

        Wheel wheel = rig.All[0];
        Assert.True(wheel.onGroundDown);
        Assert.True(Vector3.Distance(Vector3.UnitY, wheel.groundNormal) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, wheel.hitDownR.Normal) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, wheel.forwardNormal) < 1e-5f);
    }

    [Fact]
    public void Bump_stop_pushes_only_while_the_wheel_closes_on_the_ground()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground();
        var rig = new WheelRig(new Vector3(0, 2.5f, 0), Quaternion.Identity, configure: w => w.bumpStopLenght = 0.08f);
        int closing = 0, inZone = 0;

        WheelRig.Run(host, 150, () =>
        {
            foreach (Wheel w in rig.All)
            {
                if (!w.onGroundDown || w.compression < w.suspensionTravel - w.bumpStopLenght)
                {
                    Assert.Equal(0f, w.J);
                    continue;
                }

                inZone++;
                float approach = -Vector3.Dot(w.hitDownR.Normal, w.wheelVelo);
                if (approach > 0f)
                {
                    closing++;
                    Assert.True(w.J > 0f);
                }
                else
                {
                    Assert.Equal(0f, w.J);
                }
            }
        });

        Assert.True(closing > 0, "the drop from 2 m reaches the bump stop");
        Assert.True(inZone > closing, "and the wheels leave it again while separating");
        Assert.True(rig.Body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void The_spring_pushes_down_on_a_body_the_wheel_stands_on()
    {
        using var host = WheelRig.Host();
        var platform = new Node("Platform") { Position = new Vector3(0f, -0.5f, 0f) };
        platform.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var deck = platform.AddComponent<Rigidbody>();
        deck.Mass = 5000f;
        deck.UseGravity = false;
        var rig = new WheelRig(new Vector3(0, 0.54f, 0), Quaternion.Identity, kinematic: true);

        WheelRig.Run(host, 1);

        float pushed = 0f;
        foreach (Wheel w in rig.All) pushed += w.suspensionForce.Y;
        Assert.True(pushed > 1000f);
        Assert.Equal(-pushed / 5000f * WheelRig.Step, deck.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 0.5f)] // two extra wheels share each contact impulse
    [InlineData(4, 0.25f)]
    public void Contact_impulse_is_split_among_the_extra_wheels(int extra, float share)
    {
        using var host = WheelRig.Host();
        var body = new Node("Body").AddComponent<Rigidbody>();
        body.Mass = 1000f;
        var wheel = new Wheel
        {
            body = body,
            cardynamics = new CarDynamics { allWheels = new Wheel[4 + extra], otherWheels = new Wheel[extra] },
            modelPosition = new Vector3(1f, -0.5f, 1.5f),
            wheelVelo = new Vector3(0f, -2f, 0f),
        };
        // |r × n|² for r = centre − wheel = (−1, 0.5, −1.5) and n = up: 1 + 2.25; I = 800 kg·m².
        float full = 2f / (3.25f / 800f + 1f / 1000f);

        Vector3 j = wheel.ImpulseForce(Vector3.UnitY, Vector3.UnitY, 800f);

        Assert.Equal(full * share, wheel.J, 2);
        Assert.Equal(wheel.J, j.Y, 4);

        wheel.wheelVelo = new Vector3(0f, 2f, 0f); // separating
        Assert.Equal(Vector3.Zero, wheel.ImpulseForce(Vector3.UnitY, Vector3.UnitY, 800f));
        Assert.Equal(0f, wheel.J);
    }

    [Theory]
    [InlineData(WheelPos.FRONT_LEFT, 0.6f, 4, 300f)]
    [InlineData(WheelPos.REAR_RIGHT, 0.6f, 4, 200f)]
    [InlineData(WheelPos.SELECT_WHEEL_POSITION, 0.6f, 6, 400f / 3f)] // counts as rear; 6 wheels: 3 pairs
    [InlineData(WheelPos.FRONT_RIGHT, 0.5f, 5, 250f)] // integer half: 5 / 2 = 2
    [InlineData(WheelPos.FRONT_LEFT, 0.5f, 0, 500f)] // no wheel list (a failed wheel check): the share alone, not infinity
    public void Weight_share_of_a_wheel(WheelPos pos, float front, int wheels, float expected)
    {
        using var host = WheelRig.Host();
        var body = new Node("Body").AddComponent<Rigidbody>();
        body.Mass = 1000f;
        var wheel = new Wheel
        {
            wheelPos = pos,
            body = body,
            cardynamics = new CarDynamics { frontRearWeightRepartition = front, allWheels = new Wheel[wheels] },
        };

        Assert.Equal(expected, wheel.CalculateFractionalMass(), 3);
    }

    // Side hold for a wheel whose weight share is 1000 N, with its axle r tilted by the slope so that the right side
    // is raised (positive roll) or lowered.
    [Theory]
    [InlineData(10f, 1f, true)]
    [InlineData(-10f, 1f, true)]
    [InlineData(30f, 0.3f, true)] // sin 30° > 0.3, but toward −r is downhill: D < 0 always passes
    [InlineData(-30f, 0.3f, false)] // toward r is downhill: D = 500 N above the 300 N limit
    public void Side_hold_cancels_the_slope_share_of_the_weight_within_the_static_grip(float rightRaisedDegrees, float staticGrip, bool applied)
    {
        float a = rightRaisedDegrees * MathF.PI / 180f;
        var r = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);

        Vector3 hold = Wheel.SideHoldForce(r, 1000f, staticGrip);

        if (!applied)
        {
            Assert.Equal(Vector3.Zero, hold);
            return;
        }

        // Gravity's component along the axle is −1000 N × r.y; the hold returns it.
        Assert.Equal(1000f * r.Y, Vector3.Dot(hold, r), 2);
        Assert.Equal(0f, Vector3.Dot(hold, new Vector3(-r.Y, r.X, 0f)), 2);
    }

    [Theory]
    [InlineData(10f, 1f, 3000f, true)] // nose up: pushes forward, against the roll back
    [InlineData(-10f, 1f, 3000f, true)] // nose down: P < 0 pushes backward
    [InlineData(10f, 1f, 100f, false)] // P = 173.6 N above the friction torque figure
    public void Brake_hold_along_the_forward_axis(float noseUpDegrees, float brake, float friction, bool applied)
    {
        float a = noseUpDegrees * MathF.PI / 180f;
        var forward = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));

        Vector3 hold = Wheel.BrakeHoldForce(forward, brake, 1000f, friction);

        Assert.Equal(applied ? 1000f * MathF.Sin(a) : 0f, Vector3.Dot(hold, forward), 2);
    }

    [Fact]
    public void A_wheel_without_a_model_logs_and_stays_out_of_the_simulation()
    {
        using var log = MemoryLogSink.Attach();
        using var host = WheelRig.Host();
        WheelRig.Ground();
        var root = new Node("Truck") { Position = new Vector3(0, 0.45f, 0), Layer = WheelRig.VehicleLayer };
        root.AddComponent<Rigidbody>().Mass = 1000f;
        var pivot = new Node("Wheel", root) { LocalPosition = new Vector3(0, -0.1f, 0) };
        Wheel wheel = pivot.AddComponent(new Wheel { wheelPos = WheelPos.REAR_LEFT, layerMask = 1 });

        WheelRig.Run(host, 5);

        Assert.True(log.Contains(LogLevel.Error, "You must specify the wheel model in REAR_LEFT wheel."));
        Assert.False(wheel.onGroundDown);
        Assert.Equal(0, log.CountOf(LogLevel.Error) - 1);
    }
}
