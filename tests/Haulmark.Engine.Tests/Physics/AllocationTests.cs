/*
 * Verifies that a busy physics scene allocates no managed memory once it has warmed up. The scene
 * holds a car with driven and steered wheels, touching crates, a trigger and a kinematic box, and
 * a local function steps it, dispatches callbacks and casts rays and spheres.
 */
using System.Numerics;
using Haulmark.Engine;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(PhysicsCollection.Name)]
public sealed class AllocationTests
{
    /// <summary>
    /// The handlers only add to an integer, so they contribute no allocations of their own.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Calls;

        protected internal override void OnCollisionStay(Collision collision) => Calls += collision.ContactCount;

        protected internal override void OnTriggerEnter(Collider other) => Calls++;

        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }

    [Fact]
    public void SteadyStepsWithWheelsCastsContactsAndTriggersAllocateNothing()
    {
        using var host = Host();
        MeshGround(400f).Node.AddComponent<Listener>();
        var (car, wheels) = WheelTests.Car(new Vector3(0, 0.7f, -150f));
        wheels[2].MotorTorque = wheels[3].MotorTorque = 200f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 15f;
        for (var i = 0; i < 6; i++) Box("Crate" + i, new Vector3(20 + i * 1.5f, 0.5f, 0), Vector3.One, 30f).Node.AddComponent<Listener>();
        var gate = StaticBox("Gate", new Vector3(0, 1, -140f), new Vector3(30, 2, 1));
        gate.IsTrigger = true;
        gate.Node.AddComponent<Listener>();
        var physics = host.World.PhysicsWorld;
        var frozen = Box("Parked", new Vector3(-20, 0.5f, 0), Vector3.One);
        frozen.IsKinematic = true;

        void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Physics is stepped directly, without host frames, which keeps the rest of the
                // frame loop out of the measurement.
                physics.Step(Step);
                physics.DispatchCallbacks();
                Physics.Raycast(new Vector3(i % 20, 5, 3), -Vector3.UnitY, out _, 10f);
                Physics.SphereCast(new Vector3(20, 5, 0), 0.4f, -Vector3.UnitY, out _, 10f);
                // Moving the node each time includes the path that carries poses set by code into
                // the physics world.
                frozen.Node.Position = new Vector3(-20, 0.5f, i % 7);
            }
        }

        // Warm-up: first-time compilation and growing buffers allocate here, before the counter is
        // read.
        Steps(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(500);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that only means the scene was idle.
        Assert.True(car.Velocity.Length() > 1f, "the car drives");
    }
}
