/*
 * Tests which trigger and collision callbacks a component receives, how often and in what order.
 * The tests place colliders with the PhysicsKit helpers, add a PhysicsRecorder to the nodes of
 * interest, run frames and compare the recorded text with the exact expected list, so a doubled or
 * missing event fails as surely as a wrong one. Entries name the node of the other collider.
 * Recorders have to be added before the frames whose events they should hear.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Tests.Support;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

[Collection(PhysicsCollection.Name)]
public sealed class EventTests
{
    /// <summary>
    /// Makes a static box and turns it into a trigger afterwards, before any frame has run with it.
    /// Its node is named Checkpoint, the name that the logs of the other side show.
    /// </summary>
    private static BoxCollider Checkpoint(Vector3 position, Vector3 size)
    {
        var zone = StaticBox("Checkpoint", position, size);
        zone.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void ABodyCrossingATriggerGivesOneEnterAndOneExitOnBothSides()
    {
        using var host = Host();
        var zone = Checkpoint(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var zoneLog = zone.Node.AddComponent<PhysicsRecorder>();
        var truck = Box("TruckSand", new Vector3(-5, 1, 0), new Vector3(1, 1, 2));
        truck.Node.Tag = "TruckSand";
        truck.UseGravity = false;
        var truckLog = truck.Node.AddComponent<PhysicsRecorder>();
        // At 2 m/s for 5 s the truck goes from x = −5 to 5. The zone reaches from −1 to 1 and the
        // truck is 1 m wide, so they overlap while its centre is between −1.5 and 1.5, and the run
        // ends well clear of the zone.
        truck.Velocity = new Vector3(2, 0, 0);

        host.Advance(5.0);

        Assert.Equal(new[] { "trigger enter TruckSand", "trigger exit TruckSand" }, zoneLog.Log);
        Assert.Equal(new[] { "trigger enter Checkpoint", "trigger exit Checkpoint" }, truckLog.Log);
        Assert.Equal("TruckSand", zoneLog.Entered[0].Node.Tag);
        Assert.Same(truck, zoneLog.Entered[0].AttachedRigidbody);
        // The velocity must be exactly what it was at the start: passing through a trigger neither
        // slows nor deflects a body.
        Assert.Equal(new Vector3(2, 0, 0), truck.Velocity);
    }

    [Fact]
    public void TwoBodiesInsideATriggerEachLeaveWithTheirOwnExit()
    {
        using var host = Host();
        var zone = Checkpoint(Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.Node.AddComponent<PhysicsRecorder>();
        var a = Box("A", new Vector3(-10, 0, 0), Vector3.One);
        var b = Box("B", new Vector3(10, 0, 0), Vector3.One);
        a.IsKinematic = b.IsKinematic = true;

        a.Node.Position = new Vector3(-1, 0, 0);
        // This frame lets A enter alone, which fixes the order of the two enter events in the log.
        host.Frame();
        b.Node.Position = new Vector3(1, 0, 0);
        host.RunFrames(5);
        Assert.Equal(new[] { "trigger enter A", "trigger enter B" }, log.Log);

        a.Node.Position = new Vector3(-10, 0, 0);
        host.RunFrames(5);
        Assert.Equal(new[] { "trigger enter A", "trigger enter B", "trigger exit A" }, log.Log);
        // B only moves within the zone, from x = 1 to 0.5, so the count has to stay at three: the
        // exit of A must not end or restart the overlap of B.
        b.Node.Position = new Vector3(0.5f, 0, 0);
        host.RunFrames(5);
        Assert.Equal(3, log.Log.Count);
        b.Node.Position = new Vector3(10, 0, 0);
        host.Frame();
        Assert.Equal(new[] { "trigger enter A", "trigger enter B", "trigger exit A", "trigger exit B" }, log.Log);
        Assert.Same(a.GetComponent<BoxCollider>(), log.Exited[0]);
        Assert.Same(b.GetComponent<BoxCollider>(), log.Exited[1]);
    }

    [Fact]
    public void DisablingOrDeactivatingEndsOverlapsWithOneExit()
    {
        using var host = Host();
        var zone = Checkpoint(Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.Node.AddComponent<PhysicsRecorder>();
        var a = Box("A", Vector3.Zero, Vector3.One);
        a.IsKinematic = true;
        host.Frame();
        Assert.Equal(new[] { "trigger enter A" }, log.Log);

        a.Node.SetActive(false);
        // Several frames run after the change, so an exit reported again on a later frame would
        // show up in the log.
        host.RunFrames(3);
        Assert.Equal(new[] { "trigger enter A", "trigger exit A" }, log.Log);

        // Coming back inside the zone counts as a fresh overlap with its own enter. The second
        // half then ends that overlap from the other side, by disabling the zone instead of the
        // body.
        a.Node.SetActive(true);
        host.Frame();
        zone.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(new[] { "trigger enter A", "trigger exit A", "trigger enter A", "trigger exit A" }, log.Log);
    }

    [Fact]
    public void TriggerOnABodyCatchesStaticTriggers()
    {
        using var host = Host();
        // A leaf lying on the street (a static trigger) and the sweeper's intake (a trigger on a moving body).
        var leaf = Checkpoint(new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.05f, 0.3f));
        var leafLog = leaf.Node.AddComponent<PhysicsRecorder>();
        var sweeper = new Node("Sweeper") { Position = new Vector3(-5, 0.5f, 0) };
        var rb = sweeper.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The intake sits 0.3 m below the body's centre, at y = 0.2, and spans y from 0 to 0.4,
        // which takes in the leaf at 0.1. The recorder goes on the sweeper, not on the intake, so
        // this also checks that the body's node hears the events of a child collider.
        var intake = new Node("Intake", sweeper) { LocalPosition = new Vector3(0, -0.3f, 0), Tag = "Sweeper" };
        var intakeCollider = intake.AddComponent<BoxCollider>();
        intakeCollider.IsTrigger = true;
        intakeCollider.Size = new Vector3(1, 0.4f, 1);
        var sweeperLog = sweeper.AddComponent<PhysicsRecorder>();

        for (var i = 0; i < 100; i++)
        {
            // A hundred moves of 0.1 m carry the sweeper from x = −5 to about 5. The two boxes
            // overlap while it is within 0.65 m of the leaf (0.5 + 0.15), so the path covers both
            // the enter and the exit.
            rb.MovePosition(sweeper.Position + new Vector3(0.1f, 0, 0));
            host.Frame();
        }

        Assert.Equal(new[] { "trigger enter Intake", "trigger exit Intake" }, leafLog.Log);
        Assert.Equal(new[] { "trigger enter Checkpoint", "trigger exit Checkpoint" }, sweeperLog.Log);
        Assert.Equal("Sweeper", leafLog.Entered[0].Node.Tag);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATriggerOnABodyMeetsPlainBodiesAndPlainStatics(bool plainBodyFirst)
    {
        using var host = Host();
        // A plain kinematic crate and a plain static post stand in the path of a moving trigger; the crate comes
        // before or after the trigger's body, so either side of the pair may be the one that looks.
        Rigidbody? crate = plainBodyFirst ? Crate() : null;
        var carrier = new Node("Carrier") { Position = new Vector3(-5, 0.5f, 0) };
        var rb = carrier.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var sensor = new Node("Sensor", carrier);
        var sensorCollider = sensor.AddComponent<BoxCollider>();
        sensorCollider.IsTrigger = true;
        sensorCollider.Size = new Vector3(0.6f, 0.6f, 0.6f);
        var carrierLog = carrier.AddComponent<PhysicsRecorder>();
        // In the second case the crate is created only now, after the carrier's body. The expected
        // logs are the same for both orders.
        crate ??= Crate();
        var crateLog = crate.Node.AddComponent<PhysicsRecorder>();
        StaticBox("Post", new Vector3(4, 0.5f, 0), new Vector3(0.4f, 1f, 0.4f));

        for (var i = 0; i < 120; i++)
        {
            // The 120 moves take the carrier about 12 m, from x = −5 to 7, past the crate at 0 and
            // the post at 4. That order of positions gives the order of the entries in the
            // carrier's log.
            rb.MovePosition(carrier.Position + new Vector3(0.1f, 0, 0));
            host.Frame();
        }

        Assert.Equal(new[] { "trigger enter Crate", "trigger exit Crate", "trigger enter Post", "trigger exit Post" }, carrierLog.Log);
        Assert.Equal(new[] { "trigger enter Sensor", "trigger exit Sensor" }, crateLog.Log);

        static Rigidbody Crate()
        {
            var node = new Node("Crate") { Position = new Vector3(0, 0.5f, 0) };
            node.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            var body = node.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            return body;
        }
    }

    [Fact]
    public void CollisionEnterReportsTheContactNormalAndTheImpactSpeed()
    {
        using var host = Host();
        var ground = MeshGround();
        var groundLog = ground.Node.AddComponent<PhysicsRecorder>();
        // The box is 1 m high, so its underside starts 5 m above the ground, which is the drop
        // height used for the impact speed below.
        var box = Box("Crate", new Vector3(0, 5.5f, 0), Vector3.One, 50f);
        var boxCollider = box.GetComponent<BoxCollider>()!;
        var boxLog = box.Node.AddComponent<PhysicsRecorder>();

        host.Advance(3.0);

        Assert.Equal(new[] { "collision enter Ground" }, boxLog.Log);
        Assert.Equal(new[] { "collision enter Crate" }, groundLog.Log);
        // Each side gets the normal that points from the other collider towards itself: up for the
        // box, down for the ground.
        AssertNear(Vector3.UnitY, boxLog.EnterNormals[0], 1e-3f);
        AssertNear(-Vector3.UnitY, groundLog.EnterNormals[0], 1e-3f);
        Assert.Same(boxCollider, boxLog.EnterThisColliders[0]);
        // Dropped 5 m: about sqrt(2·9.81·5) ≈ 9.9 m/s, give or take a step of gravity.
        var v = boxLog.EnterRelativeVelocities[0];
        Assert.InRange(v.Y, 9.5f, 10.2f);
        AssertNear(-v, groundLog.EnterRelativeVelocities[0], 1e-5f);
        // The fall takes about 1 s of the 3 s, which leaves about 2 s of resting contact to be
        // reported as stays.
        Assert.True(boxLog.Stays >= 90, $"contact persists while the crate rests ({boxLog.Stays} stays)");

        // Lifting the box far above the ground by code has to end the contact within a single
        // frame, with one exit on both sides.
        box.Node.Position = new Vector3(0, 20, 0);
        host.Frame();
        Assert.Equal(1, boxLog.CollisionExits);
        Assert.Equal(1, groundLog.CollisionExits);
    }

    [Fact]
    public void AFastSlideAlongTheGroundStaysOneContact()
    {
        using var host = Host();
        var ground = BoxGround(200f);
        ground.Node.AddComponent<PhysicsRecorder>();
        var box = Box("Sled", new Vector3(-60, 0.5f, 0), Vector3.One, 50f);
        var boxLog = box.Node.AddComponent<PhysicsRecorder>();
        host.Advance(0.5);
        Assert.Equal(new[] { "collision enter Ground" }, boxLog.Log);

        // Keep it sliding at 8 m/s, far past the distance a contact point may move within one substep.
        box.Drag = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            // Only the sideways speed is forced. Y keeps the value that gravity and the contact
            // gave it, so the sled is neither lifted off nor pressed into the ground by the test.
            box.Velocity = new Vector3(8f, box.Velocity.Y, 0f);
            host.Frame();
        }

        Assert.Equal(new[] { "collision enter Ground" }, boxLog.Log);
        Assert.Equal(0, boxLog.CollisionExits);
    }

    [Fact]
    public void DeactivatingABodyEndsItsContactsAndTheGroundHearsOneExit()
    {
        using var host = Host();
        var ground = MeshGround();
        var groundLog = ground.Node.AddComponent<PhysicsRecorder>();
        var box = Box("Crate", new Vector3(0, 0.6f, 0), Vector3.One);
        host.Advance(1.0);
        Assert.Equal(new[] { "collision enter Crate" }, groundLog.Log);

        // The box no longer takes part after this, so the exit has to be delivered to the ground,
        // the side that is still active.
        box.Node.SetActive(false);
        host.RunFrames(5);

        Assert.Equal(new[] { "collision enter Crate", "collision exit Crate" }, groundLog.Log);
    }

    [Fact]
    public void CallbacksReachTheBodyNodeOfACompoundChildCollider()
    {
        using var host = Host();
        MeshGround();
        var root = new Node("Truck") { Position = new Vector3(0, 2, 0) };
        // The root has a body but no collider of its own; its only shape is the bumper on the
        // child node. The contact must reach both nodes, and EnterThisColliders must still tell
        // which child was hit.
        root.AddComponent<Rigidbody>().Mass = 100f;
        var bumper = new Node("Bumper", root) { LocalPosition = new Vector3(0, -0.5f, 0) };
        bumper.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 1);
        var rootLog = root.AddComponent<PhysicsRecorder>();
        var bumperLog = bumper.AddComponent<PhysicsRecorder>();

        host.Advance(2.0);

        Assert.Equal(new[] { "collision enter Ground" }, rootLog.Log);
        Assert.Equal(new[] { "collision enter Ground" }, bumperLog.Log);
        Assert.Equal("Bumper", rootLog.EnterThisColliders[0].Node.Name);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        using var host = Host();
        MeshGround();
        var ghost = Box("Ghost", new Vector3(0, 2, 0), Vector3.One);
        ghost.Node.Layer = 9;
        // The pair is set as (9, 0) and read back as (0, 9): the order of the two layers does not
        // matter. In 1.5 s of free fall the ghost drops about 11 m, far below the limit of −1.
        Physics.IgnoreLayerCollision(9, 0);
        Assert.True(Physics.GetIgnoreLayerCollision(0, 9));

        host.Advance(1.5);

        Assert.True(ghost.Node.Position.Y < -1f, "fell through the ground");
        Physics.IgnoreLayerCollision(9, 0, false);
        Assert.False(Physics.GetIgnoreLayerCollision(9, 0));
    }

    private sealed class Faulty : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("gate broke");
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOtherComponentsStillHearIt()
    {
        using var host = Host();
        using var log = MemoryLogSink.Attach();
        var zone = Checkpoint(Vector3.Zero, new Vector3(4, 4, 4));
        // The throwing component is added before the recorder, so a failure that stopped the
        // delivery to this node would leave the recorder's log empty.
        zone.Node.AddComponent<Faulty>();
        var recorder = zone.Node.AddComponent<PhysicsRecorder>();
        Box("A", Vector3.Zero, Vector3.One).IsKinematic = true;

        host.RunFrames(3);

        Assert.Equal(new[] { "trigger enter A" }, recorder.Log);
        // Three frames give just one error, since the enter is raised once for the overlap and a
        // failed call is not repeated. The message names the callback, component type, node and
        // exception.
        Assert.Equal(new[] { "OnTriggerEnter of Faulty on \"Checkpoint\" failed: InvalidOperationException: gate broke" }, log.Errors());
    }
}
