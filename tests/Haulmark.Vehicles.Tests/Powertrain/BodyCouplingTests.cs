/*
 * Checks the link between a Drivetrain and the rigid body on its node: how the reference is found,
 * how speed is read from the body, and when engine torque reacts on it. The creation test builds a
 * bare node. The others take a rig and body from RigWithBody, step the rig so the drivetrain runs,
 * then compare velocities.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Powertrain;

public class BodyCouplingTests
{
    /// <summary>A rig whose root also carries a free-floating rigid body (a box collider, no gravity).</summary>
    private static (DrivetrainRig Rig, Rigidbody Body) RigWithBody()
    {
        Rigidbody? body = null;
        var rig = new DrivetrainRig(d =>
        {
            body = d.Node.AddComponent<Rigidbody>();
            body.Mass = 1500f;
            body.UseGravity = false;
            // Without angular drag the body keeps its spin between steps, so the coupled test can
            // compare angular velocity exactly.
            body.AngularDrag = 0f;
            body.InertiaTensor = new Vector3(2000f, 2500f, 800f);
            var box = d.Node.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 4f);
            d.body = body;
        });
        return (rig, body!);
    }

    [Fact]
    public void Creation_takes_the_rigid_body_of_its_node()
    {
        using var host = new HeadlessHost(0.02f);
        var node = new Node("Car");
        Rigidbody body = node.AddComponent<Rigidbody>();

        Drivetrain drivetrain = node.AddComponent<Drivetrain>();

        Assert.Same(body, drivetrain.body);
    }

    [Fact]
    public void The_vehicle_speed_is_the_speed_of_the_body()
    {
        var (rig, body) = RigWithBody();
        using (rig)
        {
            rig.Step();
            // Speed is the length of the vector, √(9 + 16) = 5; the z part alone would give 4.
            body.Velocity = new Vector3(3f, 0f, 4f);

            rig.Step();

            Assert.Equal(5f, rig.Drivetrain.velo, 1e-3);
        }
    }

    [Fact]
    public void A_decoupled_engine_revving_up_twists_the_body_against_its_axis()
    {
        var (rig, body) = RigWithBody();
        using (rig)
        {
            // Keeps the box in neutral: the automatic rule would pick first once the engine passes
            // idle + 100 rpm.
            rig.Drivetrain.automatic = false;
            rig.Pedals.throttle = 1f;

            rig.Step(5);

            // The engine axis is the body's z: reaction −torqueNet about +z, so the body turns the other way.
            Vector3 w = body.AngularVelocity;
            Assert.True(w.Z < -1e-4f, $"{w}");
            Assert.Equal(0f, w.X, 1e-5);
            Assert.Equal(0f, w.Y, 1e-5);
        }
    }

    [Fact]
    public void A_coupled_engine_gives_the_body_no_reaction_torque()
    {
        var (rig, body) = RigWithBody();
        using (rig)
        {
            Drivetrain d = rig.Drivetrain;
            rig.Step();
            d.automatic = false;
            d.autoClutch = false;
            d.gear = 3;
            d.clutchPosition = 1f;
            // Wheels turning at 3000 rpm divided by gear and final drive match the engine set
            // below, so the clutch starts without slip.
            rig.SpinDrivenWheels(3000f * d.RPM2angularVelo / (d.gearRatios[3] * d.finalDriveRatio));
            d.rpm = 3000f;
            d.engineAngularVelo = 3000f * d.RPM2angularVelo;
            rig.Pedals.throttle = 1f;
            Vector3 before = body.AngularVelocity; // the start step idled decoupled

            rig.Step(5);

            // A non-zero ratio shows the engine was coupled, so the unchanged spin is not just
            // that of an idle rig.
            Assert.NotEqual(0f, d.ratio);
            Assert.Equal(before, body.AngularVelocity);
        }
    }
}
