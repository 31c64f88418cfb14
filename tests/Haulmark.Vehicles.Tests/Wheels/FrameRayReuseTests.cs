/*
 * Watches two counters on each wheel, FrameRaysReused and FrameRaysCast, to see which way a frame
 * got its ground hit, and compares the stored frameHitRay with an independent cast. A truck is
 * first left to settle; then either nothing changes, one input of the ray or the ground changes,
 * or a crate moves on a layer the ray ignores. The counters are read just before the frames under
 * test, because settling has already raised them.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

/// <summary>
/// The per-frame wheel visuals take the step's ground hit only when their ray is the step's ray and nothing on the
/// ray's layers has changed since; whatever they take equals what a new cast returns.
/// </summary>
public class FrameRayReuseTests
{
    private static TruckRig ParkedTruck()
    {
        var rig = new TruckRig(configure: r => r.Rb.Interpolate = true);
        // Two seconds bring the truck to rest; with interpolation on, a frame sees the pose of the
        // step only once the body has stopped moving.
        rig.Seconds(2f);
        return rig;
    }

    private static void AssertSameHit(in RaycastHit expected, in RaycastHit actual)
    {
        // Compared without tolerance, and the collider by identity, since a reused hit must be the
        // very result a cast would give.
        Assert.Equal(expected.Distance, actual.Distance);
        Assert.Equal(expected.Point, actual.Point);
        Assert.Equal(expected.Normal, actual.Normal);
        Assert.Same(expected.Collider, actual.Collider);
    }

    private static RaycastHit FreshCast(Wheel w)
    {
        // Builds the ray from the pivot's present pose: along its own down axis, for the travel
        // plus the unloaded radius, ignoring triggers. It has to match the ray the wheel casts, or
        // the comparisons mean nothing.
        Node pivot = w.Node;
        Vector3 down = -Vector3.Transform(Vector3.UnitY, pivot.Rotation);
        Physics.Raycast(pivot.Position, down, out RaycastHit hit, w.suspensionTravel + w.radiusUnloaded, w.layerMask, QueryTriggers.Ignore);
        return hit;
    }

    [Fact]
    public void A_parked_truck_reuses_the_step_hit_and_it_equals_a_new_cast()
    {
        using TruckRig rig = ParkedTruck();
        long[] reused = Array.ConvertAll(rig.All, w => w.FrameRaysReused);
        long[] cast = Array.ConvertAll(rig.All, w => w.FrameRaysCast);

        rig.Run(50);

        for (int i = 0; i < rig.All.Length; i++)
        {
            Wheel w = rig.All[i];
            // One ray per wheel and frame: 50 frames add 50 reuses and no cast.
            Assert.Equal(reused[i] + 50, w.FrameRaysReused);
            Assert.Equal(cast[i], w.FrameRaysCast);
            Assert.True(w.onGroundDown);
            AssertSameHit(FreshCast(w), w.frameHitRay);
        }
    }

    [Theory]
    [InlineData("moved pivot")]
    [InlineData("rotated pivot")]
    [InlineData("longer travel")]
    [InlineData("other layer mask")]
    [InlineData("ground moved")]
    [InlineData("collider added under the wheel")]
    public void A_changed_ray_or_a_changed_ground_casts_again(string change)
    {
        using TruckRig rig = ParkedTruck();
        Wheel w = rig.All[0];
        Node pivot = w.Node;
        switch (change)
        {
            case "moved pivot":
                pivot.LocalPosition += new Vector3(0f, 0.05f, 0f);
                break;
            case "rotated pivot":
                pivot.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
                break;
            case "longer travel":
                w.suspensionTravel += 0.05f;
                break;
            case "other layer mask":
                // Adding a layer forces a new cast even if the nearest hit stays the same, because
                // the mask is part of what makes two rays equal.
                w.layerMask |= 1 << 3;
                break;
            case "ground moved":
                Node ground = rig.Host.World.Find("Ground")!;
                ground.Position += new Vector3(0f, 0.05f, 0f);
                break;
            case "collider added under the wheel":
                // The slab is 0.2 m high and centred 0.5 m below the pivot, so its top lies 0.4 m
                // below it.
                var slab = new Node("Slab") { Position = pivot.Position - new Vector3(0f, 0.5f, 0f) };
                slab.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 0.5f);
                break;
        }

        long reused = w.FrameRaysReused;
        long cast = w.FrameRaysCast;
        // Called directly, with no physics step after the change, so the hit kept from the last
        // step is out of date and the counters show this one frame only.
        w.FrameUpdate(TruckRig.Step);

        Assert.Equal(reused, w.FrameRaysReused);
        Assert.Equal(cast + 1, w.FrameRaysCast);
        AssertSameHit(FreshCast(w), w.frameHitRay);
    }

    [Fact]
    public void Another_truck_driving_by_keeps_the_ground_ray_of_a_parked_one()
    {
        // The vehicles' colliders are on their own layer, which the ground ray does not see.
        using TruckRig rig = ParkedTruck();
        var other = new Node("Crate") { Position = new Vector3(5f, 1f, 0f), Layer = TruckRig.VehicleLayer };
        other.AddComponent<BoxCollider>().Size = Vector3.One;
        Rigidbody crate = other.AddComponent<Rigidbody>();
        crate.Mass = 50f;
        crate.Velocity = new Vector3(0f, 0f, 3f);
        rig.Run(1);
        // Read after one run with the crate in place, so that a cast caused by adding it is not
        // counted against its movement.
        long cast = rig.All[0].FrameRaysCast;

        rig.Run(20);

        // Shows that the crate did move; otherwise the unchanged cast count would prove nothing.
        Assert.NotEqual(new Vector3(5f, 1f, 0f), other.Position);
        Assert.Equal(cast, rig.All[0].FrameRaysCast);
        AssertSameHit(FreshCast(rig.All[0]), rig.All[0].frameHitRay);
    }
}
