/*
 * Drives a four-wheel car through the physics engine and checks what its wheels report and how the
 * body moves. Car builds the same node tree and suspension for each test; the tests then set
 * torque, steering or brakes on the wheels and advance the host before reading results. The
 * driving tests lay the ground before advancing, while the airborne one leaves it out. Heading
 * turns the body's rotation into the yaw that the steering checks compare.
 */
using System.Numerics;
using Haulmark.Engine;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for tests
/// that share physics state.
/// </summary>
[Collection(PhysicsCollection.Name)]
public sealed class WheelTests
{
    /// <summary>A 1200 kg car on four physics wheels: index 0, 1 front (steered), 2, 3 rear (driven).</summary>
    internal static (Rigidbody Body, PhysicsWheel[] Wheels) Car(Vector3 position)
    {
        var root = new Node("Car") { Position = position };
        // The collider sits on a raised child, so the bottom of the box is only 0.2 − 0.3 = −0.1 m
        // below the wheel mounts and stays clear of the ground at rest.
        var body = new Node("Body", root) { LocalPosition = new Vector3(0, 0.2f, 0) };
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        var wheels = new PhysicsWheel[4];
        var corners = new[] { new Vector3(-0.8f, 0, 1.4f), new Vector3(0.8f, 0, 1.4f), new Vector3(-0.8f, 0, -1.4f), new Vector3(0.8f, 0, -1.4f) };
        for (var i = 0; i < 4; i++)
        {
            var n = new Node("Wheel" + i, root) { LocalPosition = corners[i], Layer = Layers.Wheel };
            var w = n.AddComponent<PhysicsWheel>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.3f;
            w.Spring = 30000f;
            w.Damper = 3500f;
            wheels[i] = w;
        }
        return (rb, wheels);
    }

    /// <summary>
    /// Yaw in degrees from the body's forward axis: 0 along +z, positive towards +x, wrapping at
    /// ±180.
    /// </summary>
    private static float Heading(Rigidbody rb)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rb.Node.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void AFourWheelCarSettlesOnItsSuspensionAndAcceleratesTurnsAndStops()
    {
        using var host = Host();
        MeshGround(400f);
        var (rb, wheels) = Car(new Vector3(0, 0.7f, -150f));

        // A fully extended wheel reaches 0.3 + 0.35 = 0.65 m below its mount, so from 0.7 m the
        // car drops 5 cm and needs time to stop bouncing.
        host.Advance(2.0);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.True(rb.Velocity.Length() < 0.05f, $"settled: {rb.Velocity}");
        // Static load: a quarter of the weight per wheel, within the suspension travel.
        var expectedCompression = 1200f * 9.81f / 4f / 30000f;
        // The load compresses each spring by 2943 / 30000 = 0.098 m, which leaves a length of
        // about 0.202 m.
        Assert.All(wheels, w => Assert.Equal(0.3f - expectedCompression, w.SuspensionLength, 2));

        // Two wheels at 400 / 0.35 N push with about 2290 N, or 1.9 m/s² for 1200 kg. That gives
        // some 7.6 m/s after 4 s without losses, well above the 4 m/s asked for.
        wheels[2].MotorTorque = wheels[3].MotorTorque = 400f;
        host.Advance(4.0);
        var forward = rb.Velocity.Z;
        Assert.True(forward > 4f, $"accelerates forward: {rb.Velocity}");
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.1f && MathF.Abs(Heading(rb)) < 1f, "keeps straight");
        Assert.True(wheels[2].Rpm > 0 && wheels[0].Rpm > 0, "wheels roll forward");

        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        host.Advance(2.0);
        Assert.True(Heading(rb) > 20f, $"turns towards +x, heading {Heading(rb)}");
        Assert.True(rb.Node.Position.X > 1f);
        Assert.True(Vector3.Transform(Vector3.UnitY, rb.Node.Rotation).Y > 0.95f, "stays upright");

        foreach (var w in wheels)
        {
            w.SteerAngle = 0f;
            w.MotorTorque = 0f;
            // The largest finite torque must hold the wheel at zero, neither reversing it nor
            // overflowing into NaN, which the position check below would reveal.
            w.BrakeTorque = float.MaxValue;
        }
        host.Advance(4.0);
        Assert.True(rb.Velocity.Length() < 0.05f, $"stops: {rb.Velocity}");
        Assert.All(wheels, w => Assert.Equal(0f, w.Rpm, 2));
        Assert.False(float.IsNaN(rb.Node.Position.X));

        // Held by the brakes against the motor.
        wheels[2].MotorTorque = wheels[3].MotorTorque = 400f;
        var parked = rb.Node.Position;
        host.Advance(1.0);
        AssertNear(parked, rb.Node.Position, 0.02f);
    }

    [Fact]
    public void SteerAngleIsAnAngleOfRotation()
    {
        using var host = Host();
        MeshGround(400f);
        var (left, leftWheels) = Car(new Vector3(-20, 0.7f, -150f));
        var (right, rightWheels) = Car(new Vector3(20, 0.7f, -150f));
        host.Advance(1.0);
        for (var i = 0; i < 4; i++)
        {
            leftWheels[i].MotorTorque = rightWheels[i].MotorTorque = i >= 2 ? 300f : 0f;
            if (i < 2)
            {
                // 350° has to act as −10°, the mirror image of the other car's 10°, so the two
                // headings must be opposite.
                leftWheels[i].SteerAngle = 350f;
                rightWheels[i].SteerAngle = 10f;
            }
        }

        host.Advance(4.0);

        Assert.True(Heading(left) < -5f, $"350° steers left: {Heading(left)}");
        Assert.Equal(-Heading(right), Heading(left), 1);
    }

    [Fact]
    public void WorldPoseFollowsSuspensionSteeringAndSpin()
    {
        using var host = Host();
        MeshGround(400f);
        var (rb, wheels) = Car(new Vector3(0, 0.7f, 0));
        host.Advance(2.0);
        var w = wheels[0];

        w.GetWorldPose(out var pos, out var rot);
        // The car stands level here, so the suspension direction can be taken as world up.
        AssertNear(w.Node.Position - Vector3.UnitY * w.SuspensionLength, pos, 1e-4f);
        // Resting on the ground: the wheel centre is a radius above it.
        Assert.Equal(0.35f, pos.Y, 2);

        w.SteerAngle = 30f;
        // No step runs after the angle is set: the pose must use the current steer angle. Turning
        // +x by 30° about +y gives (cos 30°, 0, −sin 30°), hence −30°; spin leaves the axle's
        // direction alone.
        w.GetWorldPose(out _, out rot);
        var axle = Vector3.Transform(Vector3.UnitX, rot);
        Assert.Equal(-30f, MathF.Atan2(axle.Z, axle.X) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void AirborneWheelsSpinUpUnderTorqueAndBrakeToAStop()
    {
        using var host = Host();
        var (rb, wheels) = Car(new Vector3(0, 50f, 0));
        // A kinematic body does not fall, so only the wheel's own spin changes.
        rb.IsKinematic = true;
        var w = wheels[2];
        w.MotorTorque = 100f;

        host.Frame();
        Assert.False(w.IsGrounded);
        // ω̇ = T / (½ m r²).
        Assert.Equal(100f / (0.5f * 20f * 0.35f * 0.35f) * Step, w.AngularVelocity, 3);

        w.MotorTorque = 0f;
        w.BrakeTorque = float.MaxValue;
        // The comparison is exact: the brake has to end at zero within one frame, without
        // overshooting.
        host.Frame();
        Assert.Equal(0f, w.AngularVelocity);
    }
}
