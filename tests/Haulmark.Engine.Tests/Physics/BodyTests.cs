/*
 * Checks rigid bodies against results worked out by hand: resting height, forces and torques, mass
 * properties, teleporting, interpolation, determinism and release of destroyed objects. Most tests
 * build a small scene with the PhysicsKit helpers, then advance the host, whose frames each run
 * one fixed step of 0.02 s, and compare the node pose with the body's velocity and mass data.
 * Gravity is switched off wherever an expected value should come from a single cause. The
 * interpolation test uses its own host with shorter frames, so that frames and fixed steps drift
 * apart.
 */
using System.Numerics;
using Haulmark.Engine;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so worlds of this
/// collection do not overlap in time.
/// </summary>
[Collection(PhysicsCollection.Name)]
public sealed class BodyTests
{
    /// <summary>
    /// The height of 0.4 should rest at 0.2, which shows that the resting position follows the
    /// collider's size. The flag selects a mesh or a box as ground.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.4f)]
    public void ABoxDroppedOnTheGroundComesToRestAtHalfItsHeight(bool meshGround, float height)
    {
        using var host = Host();
        if (meshGround) MeshGround();
        else BoxGround();
        var box = Box("Crate", new Vector3(0.3f, 3f, -0.2f), new Vector3(1f, height, 1f), mass: 20f);
        // The tilt of 0.2 rad makes the box land on a corner, so it has to topple flat and settle
        // instead of dropping straight onto its face.
        box.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.2f);

        host.Advance(4.0);

        Assert.InRange(box.Node.Position.Y, height / 2 - 0.01f, height / 2 + 0.01f);
        Assert.True(box.Velocity.Length() < 0.01f, $"still moving: {box.Velocity}");
        Assert.True(Vector3.Transform(Vector3.UnitY, box.Node.Rotation).Y > 0.999f, "lies flat");
    }

    [Fact]
    public void KinematicBodiesIgnoreGravityAndForcesAndBecomeDynamicOnRequest()
    {
        using var host = Host();
        var rb = Box("Truck", new Vector3(0, 10, 0), Vector3.One, 1000f);
        host.RunFrames(5);
        Assert.True(rb.Node.Position.Y < 10f, "falls while dynamic");

        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
        var parked = rb.Node.Position;
        // Force, impulse torque and velocity are all given to a kinematic body. None may act, so
        // the position must match exactly after 50 frames and the velocity must read zero.
        rb.AddForce(new Vector3(0, 0, 1e6f));
        rb.AddTorque(new Vector3(1e6f, 0, 0), ForceMode.Impulse);
        rb.Velocity = new Vector3(5, 0, 0);
        host.RunFrames(50);
        Assert.Equal(parked, rb.Node.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // A kinematic body is still moved through its node, and its centre of mass has to follow
        // by the next frame.
        rb.Node.Position = new Vector3(20, 10, 0);
        host.Frame();
        Assert.Equal(new Vector3(20, 10, 0), rb.Node.Position);
        AssertNear(new Vector3(20, 10, 0), rb.WorldCenterOfMass, 1e-5f);

        // Half a second of free fall at 9.81 m/s² gives about -4.9 m/s and a drop of about 1.2 m.
        // X staying at 20 shows that the velocity of 5 set while kinematic was not kept for later.
        rb.IsKinematic = false;
        host.RunFrames(25);
        Assert.True(rb.Node.Position.Y < 9f, "falls again");
        Assert.True(rb.Velocity.Y < -3f);
        Assert.Equal(20f, rb.Node.Position.X, 4);
    }

    /// <summary>
    /// Yaw turns the slab about the axis of the torque, so the same spin is expected at each angle.
    /// A mix-up of body and world axes would show at 90 or 33 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(33f)]
    public void AForceAtAnOffCentrePointTurnsTheBodyThroughItsInertiaTensor(float yawDegrees)
    {
        using var host = Host();
        var rb = Box("Slab", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 10f);
        // Without gravity and angular drag, one step's velocity change comes from the push alone.
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        rb.Node.Rotation = yaw;
        // Box inertia m/12·(y² + z², x² + z², x² + y²).
        AssertNear(10f / 12f * new Vector3(17, 20, 5), rb.InertiaTensor, 1e-3f);

        // A push along the body's z at its local +x side: τ = r × F points along the body's −y.
        var r = Vector3.Transform(Vector3.UnitX, yaw);
        // Without yaw, r is (1, 0, 0) and F is (0, 0, 10), so r × F is (0, -10, 0).
        var f = Vector3.Transform(new Vector3(0, 0, 10), yaw);
        rb.AddForceAtPosition(f, rb.WorldCenterOfMass + r);
        host.Frame();

        var tau = Vector3.Cross(r, f);
        Assert.Equal(-10f, Vector3.Dot(tau, Vector3.UnitY), 4);
        // The inertia about y is 10/12 · 20 ≈ 16.67, so 10 N·m for 0.02 s gives a spin of -0.012
        // rad/s. The linear part is 10 N / 10 kg · 0.02 s = 0.02 m/s.
        var expectedOmega = tau / (10f / 12f * 20f) * Step;
        AssertNear(expectedOmega, rb.AngularVelocity, 1e-5f);
        AssertNear(f / 10f * Step, rb.Velocity, 1e-5f);
    }

    /// <summary>
    /// With a push of 4 on 4 kg: Force gives 4 / 4 · 0.02 = 0.02, Acceleration gives 4 · 0.02 =
    /// 0.08, Impulse gives 4 / 4 = 1 and VelocityChange gives 4. The last two ignore the step
    /// length.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f, false)]
    [InlineData(ForceMode.Acceleration, 0.08f, false)]
    [InlineData(ForceMode.Impulse, 1f, true)]
    [InlineData(ForceMode.VelocityChange, 4f, true)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float expectedSpeed, bool immediate)
    {
        using var host = Host();
        var rb = Box("Puck", new Vector3(0, 5, 0), Vector3.One, mass: 4f);
        rb.UseGravity = false;

        rb.AddRelativeForce(new Vector3(0, 0, 4f), mode);
        // Impulse and VelocityChange show in the velocity before any step runs, while Force and
        // Acceleration wait for the next step.
        Assert.Equal(immediate ? expectedSpeed : 0f, rb.Velocity.Z, 5);
        host.Frame();

        Assert.Equal(expectedSpeed, rb.Velocity.Z, 5);
        // A second frame without a new push must leave the speed alone, so a force lasts for one
        // step only.
        host.Frame();
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 5);
    }

    [Fact]
    public void ChangingTheCentreOfMassKeepsTheWorldPose()
    {
        using var host = Host();
        var rb = Box("Truck", new Vector3(1, 2, 3), new Vector3(2, 1, 4), mass: 100f);
        rb.UseGravity = false;
        var rot = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.2f);
        rb.Node.Rotation = rot;
        host.Frame();
        var pose = (rb.Node.Position, rb.Node.Rotation);
        AssertNear(Vector3.Zero, rb.CenterOfMass, 1e-5f);

        // Changing the centre moves the point that the body turns about, not the node, so the pose
        // is compared exactly and before any frame runs.
        var com = new Vector3(0, -0.5f, 0.3f);
        rb.CenterOfMass = com;
        Assert.Equal(pose, (rb.Node.Position, rb.Node.Rotation));
        AssertNear(pose.Position + Vector3.Transform(com, rot), rb.WorldCenterOfMass, 1e-5f);
        // With no gravity and no velocity, 20 steps would reveal a pose that drifts when it is
        // converted between node origin and centre of mass.
        host.RunFrames(20);
        AssertNear(pose.Position, rb.Node.Position, 1e-5f);

        // A push through the new centre of mass does not turn the body.
        rb.AddForceAtPosition(new Vector3(0, 500, 0), rb.WorldCenterOfMass);
        host.Frame();
        AssertNear(Vector3.Zero, rb.AngularVelocity, 1e-5f);

        // Resetting returns to the centre computed from the colliders, which for this box is the
        // node's own position.
        rb.ResetCenterOfMass();
        AssertNear(Vector3.Zero, rb.CenterOfMass, 1e-5f);
        AssertNear(rb.Node.Position, rb.WorldCenterOfMass, 1e-5f);
    }

    [Fact]
    public void CollidersOnChildNodesFormOneCompoundWithCombinedMassProperties()
    {
        using var host = Host();
        var root = new Node("Cart") { Position = new Vector3(0, 5, 0) };
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Two equal boxes share the 2 kg, so each counts as 1 kg.
        rb.Mass = 2f;
        var left = new Node("Left", root) { LocalPosition = new Vector3(-1, 0, 0) };
        left.AddComponent<BoxCollider>();
        var right = new Node("Right", root) { LocalPosition = new Vector3(1, 0, 0) };
        right.AddComponent<BoxCollider>();
        // A trigger must add no mass. If it counted as a third equal box, the centre would lie at
        // x = 1/3 and not at 0.
        right.AddComponent<BoxCollider>().IsTrigger = true;

        AssertNear(Vector3.Zero, rb.CenterOfMass, 1e-5f);
        // Two unit cubes of 1 kg at ±1 m on x: 1/6 each about their centres, plus 1 kg·m² each about y and z.
        AssertNear(new Vector3(2f / 6f, 2f / 6f + 2f, 2f / 6f + 2f), rb.InertiaTensor, 1e-4f);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // Moving one part moves its collider and the centre of mass, not the body's node.
        right.LocalPosition = new Vector3(3, 0, 0);
        // The frame lets the body pick up the moved child. The new centre is (-1 + 3) / 2 = 1.
        host.Frame();
        AssertNear(new Vector3(1, 0, 0), rb.CenterOfMass, 1e-4f);
        AssertNear(new Vector3(0, 5, 0), root.Position, 1e-4f);
        // The ray runs from y = 10 down to y = 0 at x = 3 and so crosses the part only at its new
        // place. The hit names the child node, not the body's root.
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Right", hit.Node!.Name);

        // A part that gets its own body leaves the compound.
        var own = right.AddComponent<Rigidbody>();
        // The collider changes owner at once, and the cart is left with the left box alone, so its
        // centre moves to x = -1.
        Assert.Same(own, right.GetComponent<BoxCollider>()!.AttachedRigidbody);
        AssertNear(new Vector3(-1, 0, 0), rb.CenterOfMass, 1e-4f);
        // Destroying the part's own body hands its collider back to the cart; the frame has to run
        // before that is checked.
        own.Destroy();
        host.Frame();
        Assert.Same(rb, right.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void SettingTheInertiaTensorIsKeptAndScalingItWorks()
    {
        using var host = Host();
        var rb = Box("Truck", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 1200f);
        var computed = rb.InertiaTensor;

        // A tensor set by hand takes priority over the computed one, so the mass change on the
        // next line must not rescale it.
        rb.InertiaTensor = computed * 1.5f;
        rb.Mass = 1500f;

        AssertNear(computed * 1.5f, rb.InertiaTensor, 1e-2f);
        // Resetting computes the tensor again from the current mass, which makes it 1500 / 1200 =
        // 1.25 times the first value.
        rb.ResetInertiaTensor();
        AssertNear(computed * 1500f / 1200f, rb.InertiaTensor, 1e-2f);
    }

    [Fact]
    public void MovingTheNodeByCodeTeleportsTheBodyAndKeepsItsVelocity()
    {
        using var host = Host();
        var rb = Box("Truck", new Vector3(0, 5, 0), Vector3.One);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(2, 0, 0);
        // Ten steps of 0.02 s at 2 m/s cover 0.4 m.
        host.RunFrames(10);
        Assert.Equal(0.4f, rb.Node.Position.X, 3);

        // The next step starts from the new pose and adds 2 · 0.02 = 0.04, giving 50.04. The
        // velocity is in world axes, so the turn of 1 rad does not redirect it.
        rb.Node.SetPositionAndRotation(new Vector3(50, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        host.Frame();

        Assert.Equal(50.04f, rb.Node.Position.X, 3);
        AssertNear(new Vector3(2, 0, 0), rb.Velocity, 1e-4f);
        AssertNear(rb.Node.Position, rb.WorldCenterOfMass, 1e-4f);
    }

    [Fact]
    public void InterpolationShowsInBetweenPosesPerFrameAndSimulatedPosesToFixedSteps()
    {
        // Frames of about 0.0167 s against steps of 0.02 s mean that some frames run no step at
        // all, which is where interpolation matters.
        using var host = new HeadlessHost(1f / 60f);
        host.World.Time.FixedDeltaTime = Step;
        var rb = Box("Car", Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        var probe = rb.Node.AddComponent<PoseProbe>();
        host.RunFrames(3);

        for (var frame = 0; frame < 30; frame++)
        {
            host.Frame();
            var t = host.World.Time;
            // At 1 m/s the simulated X equals the simulated time. After 4 frames (0.0667 s) there
            // are 3 steps, X is 0.06, alpha is 0.333 and the shown X is 0.06 - 0.667 · 0.02 ≈
            // 0.0467.
            var simulated = t.FixedStepCount * Step;
            var alpha = (float)(t.Accumulator / Step);
            // Shown pose: between the last two steps, a fraction alpha of the way.
            Assert.Equal(simulated - (1 - alpha) * Step, probe.LastUpdateX, 4);
            Assert.Equal(simulated - (1 - alpha) * Step, rb.Node.Position.X, 4);
        }
        // Fixed updates must see whole steps only. IEEERemainder measures to the nearest multiple,
        // so a value slightly below one gives a tiny negative number and not nearly a full step.
        foreach (var x in probe.FixedXs) Assert.Equal(0f, MathF.IEEERemainder(x, Step), 4);

        // Without interpolation the node shows the newest simulated pose, no longer up to one step
        // behind.
        rb.Interpolate = false;
        host.Frame();
        Assert.Equal(host.World.Time.FixedStepCount * Step, rb.Node.Position.X, 4);
    }

    [Fact]
    public void EqualInputsGiveBitIdenticalResults()
    {
        // Both runs build their own host, so state left over from the first would also show up as
        // a difference.
        Assert.Equal(RunPile(), RunPile());

        static string RunPile()
        {
            using var host = Host();
            MeshGround();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                // Sizes, masses, offsets and angles vary with the index, so the bodies hit each
                // other unevenly and the solver has real work to repeat.
                var rb = Box("B" + i, new Vector3((i % 3) * 0.6f, 1 + i * 1.1f, (i % 4) * 0.3f), new Vector3(1, 0.5f + 0.1f * (i % 3), 1), 10f + i);
                rb.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.1f * i);
                bodies.Add(rb);
            }
            host.Advance(3.0);
            var sb = new System.Text.StringBuilder();
            foreach (var rb in bodies)
            {
                // Raw float bits are written out, so even a difference in the last bit makes the
                // two strings unequal.
                var p = rb.Node.Position;
                var q = rb.Node.Rotation;
                sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
            }
            return sb.ToString();
        }
    }

    [Fact]
    public void PhysicsStartsWithTheFirstColliderAndPlugsIntoTheFrameLoop()
    {
        using var host = Host();
        // A node without a collider must not bring the physics world into being.
        _ = new Node("Plain");
        host.Frame();
        Assert.Null(host.World.PhysicsWorldIfCreated);

        var crate = Box("Crate", new Vector3(0, 10, 0), Vector3.One);

        Assert.NotNull(host.World.PhysicsWorldIfCreated);
        Assert.Same(host.World.PhysicsWorld, host.World.Physics);
        host.RunFrames(10);
        // Ten frames give exactly ten steps, so neither the earlier empty frame nor the creation
        // of the crate counted as one.
        Assert.Equal(10, host.World.PhysicsWorld.StepCount);
        Assert.True(crate.Node.Position.Y < 10f);
    }

    [Fact]
    public void DestroyedBodiesAndCollidersAreReleasedByThePhysicsWorld()
    {
        using var host = Host();
        MeshGround();
        // Only weak references come back, so this method itself holds neither component.
        var weak = Spawn();
        host.Advance(1.0);
        DestroyBoth(weak);
        // The extra frames give the world time to drop the destroyed objects and the pairs they
        // were part of.
        host.RunFrames(2);

        // The second collection picks up objects that were kept alive only until their finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(weak[0].IsAlive, "the body is still referenced");
        Assert.False(weak[1].IsAlive, "the trigger is still referenced");
        // The one collider left is the ground.
        Assert.Equal(1, host.World.PhysicsWorld.ColliderCount);

        // Kept out of line so that the strong references taken from Target end with this call and
        // no stack slot of the test keeps them alive.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static void DestroyBoth(WeakReference[] weak)
        {
            ((Component)weak[0].Target!).Node.Destroy();
            ((Component)weak[1].Target!).Node.Destroy();
        }

        // Not inlined for the same reason: the locals rb and zone must be gone before the
        // collection.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static WeakReference[] Spawn()
        {
            var rb = Box("Crate", new Vector3(0, 1, 0), Vector3.One);
            // The 3 m zone surrounds the crate, so a trigger overlap exists that the physics world
            // must also let go of.
            var zone = StaticBox("Zone", new Vector3(0, 1, 0), Vector3.One * 3);
            zone.IsTrigger = true;
            return [new WeakReference(rb), new WeakReference(zone)];
        }
    }

    /// <summary>
    /// Records the node's X in both callbacks, because with interpolation a fixed update sees the
    /// simulated pose and a frame update sees the shown one.
    /// </summary>
    private sealed class PoseProbe : Component
    {
        public readonly List<float> FixedXs = new();
        public float LastUpdateX;

        protected internal override void FixedUpdate() => FixedXs.Add(Node.Position.X);

        protected internal override void Update() => LastUpdateX = Node.Position.X;
    }
}
