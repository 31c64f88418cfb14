using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

// The sphere-cast contact and side contact, switched on through the body settings the wheels read.
public class ThreeDimensionalTireTests
{
    [Fact]
    public void Settles_on_flat_ground_like_the_ray_contact()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground();
        var rig = new WheelRig(new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var body = new CarDynamics { tridimensionalTire = true, allWheels = rig.Set.allWheels };
        foreach (Wheel w in rig.All) w.cardynamics = body;

        WheelRig.Run(host, 200);

        float load = WheelRig.DefaultMass * 9.81f / 4f;
        foreach (Wheel w in rig.All)
        {
            Assert.True(w.onGroundDown);
            Assert.False(w.onGroundLat);
            Assert.Equal(load, w.normalForce, load * 0.01f);
            Assert.Equal(0.1336f, w.compression, 3);
        }

        Assert.True(rig.Body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Sphere_on_a_kerb_edge_with_no_ground_under_the_ray_leaves_the_spring_extended()
    {
        using var host = WheelRig.Host();
        // A kerb beside the left wheels, its top 0.1 m below their pivots; nothing else below the vehicle.
        var kerb = new Node("Kerb") { Position = new Vector3(-1.2f, 0.55f, 0f) };
        kerb.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 10f);
        var rig = new WheelRig(new Vector3(0, 1f, 0), Quaternion.Identity, kinematic: true);
        var body = new CarDynamics { tridimensionalTire = true, allWheels = rig.Set.allWheels };
        foreach (Wheel w in rig.All) w.cardynamics = body;

        WheelRig.Run(host, 1);

        Wheel left = rig.All[0];
        Assert.True(left.onGroundDown); // the sphere touches the kerb edge
        Assert.Equal(0f, left.compression); // the ray found nothing: not a full compression
        Assert.Equal(0f, left.J);
        Assert.False(rig.All[1].onGroundDown);
    }
}
