/*
 * Tests BallJoint, which holds a point of one body on a point of another body or of the world.
 * Most tests build a hitched truck and trailer with Rig, run frames and measure with Gap how far
 * the two points have drifted apart; Pusher supplies a lasting load. The joint works out
 * ConnectedAnchor itself from the poses at the moment it joins, so bodies must be in place, and
 * Anchor set, before that. Several tests also check that joining makes the two bodies ignore each
 * other's collisions, and that this ends with the joint.
 */
using System.Numerics;
using Haulmark.Engine;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

[Collection(PhysicsCollection.Name)]
public sealed class JointTests
{
    /// <summary>Pushes its body with a force (and a turning torque) every fixed step.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        public Vector3 Torque;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.AddForce(Force);
            rb.AddTorque(Torque);
        }
    }

    /// <summary>A truck box and a trailer box behind it in free space, the trailer's drawbar end hitched to the truck's tail.</summary>
    private static (Rigidbody Truck, Rigidbody Trailer, BallJoint Hitch) Rig(float gap = 0.4f)
    {
        var truck = Box("Truck", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 1000f);
        var trailer = Box("Trailer", new Vector3(0, 5, -4 - gap), new Vector3(2, 1, 4), mass: 500f);
        truck.UseGravity = trailer.UseGravity = false;
        var hitch = trailer.Node.AddComponent<BallJoint>();
        hitch.Anchor = new Vector3(0, 0, 2 + gap / 2);
        hitch.ConnectedBody = truck;
        return (truck, trailer, hitch);
    }

    /// <summary>
    /// Turns a point given in the body's node space into world space by rotation and position. Node
    /// scale is not applied.
    /// </summary>
    private static Vector3 WorldPoint(Rigidbody rb, Vector3 local) => rb.Node.Position + Vector3.Transform(local, rb.Node.Rotation);

    /// <summary>How far apart the joint's two points are now, m.</summary>
    private static float Gap(BallJoint joint)
    {
        var own = WorldPoint(joint.GetComponent<Rigidbody>()!, joint.Anchor);
        // With a connected body the second point is local to that body; without one,
        // ConnectedAnchor already is a world position.
        var other = joint.ConnectedBody != null ? WorldPoint(joint.ConnectedBody, joint.ConnectedAnchor) : joint.ConnectedAnchor;
        return Vector3.Distance(own, other);
    }

    [Fact]
    public void ABoxHangingFromAWorldPointSwingsAtItsRopeLength()
    {
        using var host = Host();
        var box = Box("Bob", new Vector3(2, 5, 0), new Vector3(0.4f, 0.4f, 0.4f), mass: 10f);
        var joint = box.Node.AddComponent<BallJoint>();
        // The anchor lies 2 m to the left of the box, which puts it at the pivot (0, 5, 0) when
        // the joint is captured. ConnectedBody stays null, so the box hangs from that point in the
        // world.
        joint.Anchor = new Vector3(-2, 0, 0);
        var pivot = new Vector3(0, 5, 0);
        host.Frame();
        Assert.True(joint.IsJoined);
        AssertNear(pivot, joint.ConnectedAnchor, 1e-5f);

        var lowest = float.MaxValue;
        var mostLeft = float.MaxValue;
        var worstGap = 0f;
        for (var i = 0; i < 200; i++)
        {
            host.Frame();
            lowest = MathF.Min(lowest, box.Node.Position.Y);
            mostLeft = MathF.Min(mostLeft, box.Node.Position.X);
            worstGap = MathF.Max(worstGap, Gap(joint));
            // The box hangs by its corner point, so its centre keeps the rope length from the pivot.
            Assert.InRange(Vector3.Distance(pivot, box.WorldCenterOfMass), 1.98f, 2.02f);
        }

        // On a 2 m rope the lowest point is y = 3 and the far side reaches towards x = −2, so both
        // limits leave room for what a swing loses. The weight in the force check below is 10 ·
        // 9.81 ≈ 98 N.
        Assert.True(lowest < 3.1f, $"swings down through the bottom: lowest {lowest}");
        Assert.True(mostLeft < -1f, $"swings up the other side: x {mostLeft}");
        Assert.True(worstGap < 0.005f, $"the hanging point left the pivot by {worstGap} m");
        Assert.True(joint.CurrentForce > 50f, $"the joint carries the weight: {joint.CurrentForce} N");
    }

    [Fact]
    public void ATowedBodyFollowsThePushedOneWithTheHitchPointsTogether()
    {
        using var host = Host();
        var (truck, trailer, hitch) = Rig();
        var pusher = truck.Node.AddComponent<Pusher>();
        // 6000 N on 1500 kg gives about 4 m/s². The positive torque about Y turns the truck's +Z
        // end towards +X, which is why the trailer's forward direction has to gain a positive X
        // below.
        pusher.Force = new Vector3(0, 0, 6000f);
        pusher.Torque = new Vector3(0, 1500f, 0);
        host.Frame();
        AssertNear(new Vector3(0, 0, -2.2f), hitch.ConnectedAnchor, 1e-4f);

        var worstGap = 0f;
        for (var i = 0; i < 150; i++)
        {
            host.Frame();
            worstGap = MathF.Max(worstGap, Gap(hitch));
        }

        Assert.True(worstGap < 0.005f, $"the hitch points drifted {worstGap} m apart");
        Assert.True(trailer.Node.Position.Z > 10f, $"the trailer was towed: z {trailer.Node.Position.Z}");
        Assert.True(Vector3.Dot(truck.Velocity, trailer.Velocity) > 0.8f * truck.Velocity.LengthSquared(), "the trailer keeps up with the truck");
        Assert.True(Vector3.Transform(Vector3.UnitZ, trailer.Node.Rotation).X > 0.05f, "the trailer swings round behind the turning truck");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JoinedBodiesCollideWithEachOtherOnlyWhenAskedTo(bool enableCollision)
    {
        using var host = Host();
        // The drawbar box overlaps the towbar box by 0.2 m.
        var towbar = Box("Towbar", new Vector3(0, 5, 0), Vector3.One, mass: 100f);
        var drawbar = Box("Drawbar", new Vector3(0, 5, -0.8f), Vector3.One, mass: 100f);
        towbar.UseGravity = drawbar.UseGravity = false;
        var towbarLog = towbar.Node.AddComponent<PhysicsRecorder>();
        var hitch = drawbar.Node.AddComponent<BallJoint>();
        hitch.EnableCollision = enableCollision;
        // The anchor at z = −0.8 + 0.4 = −0.4 is in the middle of the overlap, which reaches from
        // −0.5 to −0.3.
        hitch.Anchor = new Vector3(0, 0, 0.4f);
        hitch.ConnectedBody = towbar;

        host.RunFrames(50);

        Assert.Equal(!enableCollision, Physics.GetIgnoreCollision(towbar, drawbar));
        // Adds up how far both bodies went from their starting places. There is no gravity and no
        // push, so a contact between the two is the only thing that should move them.
        var moved = Vector3.Distance(towbar.Node.Position, new Vector3(0, 5, 0)) + Vector3.Distance(drawbar.Node.Position, new Vector3(0, 5, -0.8f));
        if (enableCollision)
        {
            Assert.Contains("collision enter Drawbar", towbarLog.Log);
            Assert.True(moved > 0.01f, "the contact pushes the bodies");
        }
        else
        {
            Assert.Empty(towbarLog.Log);
            Assert.True(moved < 1e-3f, $"the bodies moved {moved} m");
        }

        // Switching at runtime takes effect with the next step: contacts made before end at once with one exit.
        hitch.EnableCollision = !enableCollision;
        host.RunFrames(1);
        if (enableCollision) Assert.Equal(1, towbarLog.CollisionExits);
        else Assert.Contains("collision enter Drawbar", towbarLog.Log);
        Assert.True(hitch.IsJoined);
    }

    [Fact]
    public void ARequestedIgnoreOutlivesTheJointAndWorksWithoutOne()
    {
        using var host = Host();
        BoxGround();
        var pallet = Box("Pallet", new Vector3(0, 0.1f, 0), new Vector3(2, 0.2f, 2), mass: 50f);
        var crate = Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        // The ignore is requested between two bodies without any joint. The crate then falls
        // through the 0.2 m pallet and rests on the ground with its centre at 0.5.
        Physics.IgnoreCollision(crate, pallet);
        host.Advance(2.0);
        Assert.InRange(crate.Node.Position.Y, 0.45f, 0.55f);

        // A joint between the two counts on its own: letting it go keeps the requested ignore.
        var joint = crate.Node.AddComponent<BallJoint>();
        joint.ConnectedBody = pallet;
        host.Frame();
        // The joint ignores collisions between its bodies while it is joined. Ending it may
        // withdraw only its own share, so the ignore requested above must still hold.
        joint.Enabled = false;
        Assert.True(Physics.GetIgnoreCollision(pallet, crate));

        // Colliding again while the two overlap pushes the crate out of the pallet.
        Physics.IgnoreCollision(crate, pallet, false);
        Assert.False(Physics.GetIgnoreCollision(crate, pallet));
        host.Advance(2.0);
        // Standing on the pallet puts the crate's centre at 0.2 + 0.5 = 0.7, against 0.5 when it
        // is sunk into it.
        Assert.True(crate.Node.Position.Y > 0.65f, $"still inside the pallet at y {crate.Node.Position.Y}");
        // A body cannot be paired with itself.
        Assert.Throws<ArgumentException>(() => Physics.IgnoreCollision(crate, crate));
    }

    /// <summary>
    /// The ways in which a joint can lose its hold: through the joint itself, its node, or either
    /// of its bodies. The test undoes the chosen one afterwards, except for DestroyJoint, which is
    /// final.
    /// </summary>
    public enum LetGo { DisableJoint, DeactivateJointNode, DisableOwnBody, DisableConnectedBody, DestroyJoint }

    [Theory]
    [InlineData(LetGo.DisableJoint)]
    [InlineData(LetGo.DeactivateJointNode)]
    [InlineData(LetGo.DisableOwnBody)]
    [InlineData(LetGo.DisableConnectedBody)]
    [InlineData(LetGo.DestroyJoint)]
    public void TheJointLetsGoWithEitherSideAndJoinsAgainWhenBothAreBack(LetGo how)
    {
        using var host = Host();
        var (truck, trailer, hitch) = Rig();
        var pusher = truck.Node.AddComponent<Pusher>();
        pusher.Force = new Vector3(0, 0, 5000f);
        host.RunFrames(50);
        Assert.True(hitch.IsJoined);
        Assert.Equal(1, host.World.PhysicsWorld.JointCount);

        switch (how)
        {
            case LetGo.DisableJoint: hitch.Enabled = false; break;
            case LetGo.DeactivateJointNode: trailer.Node.SetActive(false); break;
            case LetGo.DisableOwnBody: trailer.Enabled = false; break;
            case LetGo.DisableConnectedBody: truck.Enabled = false; break;
            case LetGo.DestroyJoint: hitch.Destroy(); break;
        }
        host.RunFrames(30);
        Assert.False(hitch.IsJoined);
        Assert.Equal(0, host.World.PhysicsWorld.JointCount);
        Assert.False(Physics.GetIgnoreCollision(truck, trailer));
        // Only in these two cases are both bodies still active, so only here can the truck be seen
        // to pull away. In the others one of the bodies is out of the simulation.
        if (how is LetGo.DisableJoint or LetGo.DestroyJoint)
        {
            Assert.True(truck.Node.Position.Z - trailer.Node.Position.Z > 5f, "the freed truck drives away from its trailer");
        }
        if (how == LetGo.DestroyJoint) return;

        switch (how)
        {
            case LetGo.DisableJoint: hitch.Enabled = true; break;
            case LetGo.DeactivateJointNode: trailer.Node.SetActive(true); break;
            case LetGo.DisableOwnBody: trailer.Enabled = true; break;
            case LetGo.DisableConnectedBody: truck.Enabled = true; break;
        }
        host.Frame();
        Assert.True(hitch.IsJoined);
        Assert.True(Physics.GetIgnoreCollision(truck, trailer));
        // The point is captured where the bodies are now: on the trailer's drawbar end, wherever the truck went.
        if (how == LetGo.DisableJoint) Assert.True(hitch.ConnectedAnchor.Z < -2.7f, $"captured at {hitch.ConnectedAnchor} behind the truck");
        // Rejoining a moving truck jerks the trailer into motion; after that jerk the points stay together.
        host.RunFrames(5);
        Assert.True(Gap(hitch) < 0.02f, $"rejoined points jerked {Gap(hitch)} m apart");
        var worstGap = 0f;
        for (var i = 0; i < 50; i++)
        {
            host.Frame();
            worstGap = MathF.Max(worstGap, Gap(hitch));
        }
        Assert.True(worstGap < 0.005f, $"rejoined points drift {worstGap} m apart");
        Assert.True(trailer.Velocity.Z > 0.5f * truck.Velocity.Z, "the trailer is towed again");
    }

    [Fact]
    public void ChangingTheAnchorOrTheConnectedBodyCapturesTheJointAgain()
    {
        using var host = Host();
        var (truck, trailer, hitch) = Rig();
        var other = Box("Dolly", new Vector3(5, 5, -4.4f), Vector3.One, mass: 100f);
        other.UseGravity = false;
        host.Frame();

        // A pose set by code before the next step counts: the point is captured where the node is now.
        trailer.Node.Position = new Vector3(1, 5, -4.4f);
        hitch.Anchor = new Vector3(0, 0, 1f);
        // No frame runs between the setters and these checks, so each setter has to capture at
        // once. The anchor is at (1, 5, −3.4) in the world: relative to the truck at (0, 5, 0)
        // that is (1, 0, −3.4), relative to the dolly at (5, 5, −4.4) it is (−4, 0, 1), and with
        // no connected body it is the world point itself.
        AssertNear(new Vector3(1, 0, -3.4f), hitch.ConnectedAnchor, 1e-4f);
        hitch.ConnectedBody = other;
        Assert.True(hitch.IsJoined);
        AssertNear(new Vector3(-4, 0, 1f), hitch.ConnectedAnchor, 1e-4f);
        // The collision ignore has to move along with the connected body: dropped for the truck,
        // made for the dolly.
        Assert.False(Physics.GetIgnoreCollision(truck, trailer));
        Assert.True(Physics.GetIgnoreCollision(other, trailer));
        hitch.ConnectedBody = null;
        AssertNear(new Vector3(1, 5, -3.4f), hitch.ConnectedAnchor, 1e-4f);
        // Capturing again replaces the joint in the physics world; it must not leave the earlier
        // one behind.
        Assert.Equal(1, host.World.PhysicsWorld.JointCount);
    }

    [Fact]
    public void AHitchedPairFrozenKinematicAndReleasedStaysHitched()
    {
        using var host = Host();
        BoxGround();
        var (truck, trailer, hitch) = Rig();
        truck.UseGravity = trailer.UseGravity = true;
        // Both boxes are 1 m high, so y = 0.5 sets them on the ground. They keep the 4.4 m spacing
        // of Rig, so the hitch points still meet.
        truck.Node.Position = new Vector3(0, 0.5f, 0);
        trailer.Node.Position = new Vector3(0, 0.5f, -4.4f);
        host.RunFrames(20);
        Assert.True(hitch.IsJoined);

        truck.IsKinematic = trailer.IsKinematic = true;
        var parked = trailer.Node.Position;
        host.RunFrames(50);
        Assert.True(hitch.IsJoined);
        // The position must be exactly equal: while both bodies are kinematic, neither gravity nor
        // the joint may shift them.
        Assert.Equal(parked, trailer.Node.Position);

        truck.IsKinematic = trailer.IsKinematic = false;
        var pusher = truck.Node.AddComponent<Pusher>();
        pusher.Force = new Vector3(0, 0, 20000f);
        var worstGap = 0f;
        for (var i = 0; i < 100; i++)
        {
            host.Frame();
            worstGap = MathF.Max(worstGap, Gap(hitch));
        }
        Assert.True(worstGap < 0.005f, $"the hitch points drifted {worstGap} m apart");
        Assert.True(trailer.Node.Position.Z - parked.Z > 3f, "the released trailer is towed");
    }

    [Fact]
    public void TheHitchPointStaysOnTheBodyWhenItsCentreOfMassMovesOrThePairIsTeleported()
    {
        using var host = Host();
        var (truck, trailer, hitch) = Rig();
        host.RunFrames(5);

        // Vehicle code moves the centre of mass; the solver's anchors sit relative to it.
        trailer.CenterOfMass = new Vector3(0, -0.3f, -1f);
        truck.CenterOfMass = new Vector3(0, 0.2f, 0.8f);
        host.RunFrames(30);
        Assert.True(Gap(hitch) < 0.002f, $"gap {Gap(hitch)} m after the centre of mass moved");
        // With no gravity and no pusher, any speed could only come from the joint pulling its
        // points together after a wrong conversion.
        Assert.True(trailer.Velocity.Length() < 0.01f && truck.Velocity.Length() < 0.01f, "nothing was yanked");

        // Moving both nodes by the same offset moves the hitched pair as it is.
        var offset = new Vector3(30, 0, 10);
        truck.Node.Position += offset;
        trailer.Node.Position += offset;
        host.RunFrames(30);
        Assert.True(Gap(hitch) < 0.002f, $"gap {Gap(hitch)} m after the teleport");
        Assert.True(trailer.Velocity.Length() < 0.01f, "nothing was yanked");
        AssertNear(new Vector3(30, 5, 10 - 4.4f), trailer.Node.Position, 0.01f);
    }

    [Fact]
    public void AJointBreaksAboveItsBreakForceAndDisablesItself()
    {
        using var host = Host();
        var box = Box("Sign", new Vector3(0, 4, 0), Vector3.One, mass: 10f);
        var joint = box.Node.AddComponent<BallJoint>();
        // The anchor is at the middle of the top face, straight above the centre, so the sign
        // hangs without swinging and the joint carries just its weight of about 98 N.
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.BreakForce = 400f;
        host.RunFrames(20);
        Assert.True(joint.IsJoined, $"holds its weight ({joint.CurrentForce} N)");
        Assert.InRange(joint.CurrentForce, 90f, 110f);

        var pusher = box.Node.AddComponent<Pusher>();
        // The pull and the weight add up to about 1098 N, well above the limit of 400.
        pusher.Force = new Vector3(0, -1000f, 0);
        host.RunFrames(3);
        Assert.True(joint.IsBroken);
        Assert.False(joint.Enabled);
        Assert.False(joint.IsJoined);

        pusher.Enabled = false;
        // Enabling the joint again clears the broken state and joins at once, with no frame in
        // between.
        joint.Enabled = true;
        Assert.False(joint.IsBroken);
        Assert.True(joint.IsJoined);
        Assert.Throws<ArgumentOutOfRangeException>(() => joint.BreakForce = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => joint.Softness = -1f);
    }

    [Fact]
    public void SteadyStepsWithJointsAllocateNothing()
    {
        using var host = Host();
        var (truck, _, hitch) = Rig();
        var bob = Box("Bob", new Vector3(10, 5, 0), Vector3.One);
        bob.Node.AddComponent<BallJoint>().Anchor = new Vector3(-1, 1, 0);
        var physics = host.World.PhysicsWorld;

        // Steps the physics world directly, without the host's frame, so that only the step, the
        // callbacks and the two force calls are measured.
        void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                truck.AddForce(new Vector3(0, 0, 3000f));
                truck.AddTorque(new Vector3(0, 400f, 0));
                physics.Step(Step);
                physics.DispatchCallbacks();
            }
        }

        // The first 100 steps join the joints and let buffers grow and code be compiled, so that
        // the measured 500 show the steady state. The counter covers the current thread only.
        Steps(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(500);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Makes sure the measured steps really had a joint to solve.
        Assert.True(hitch.IsJoined);
    }
}
