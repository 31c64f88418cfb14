/*
 * Checks which grip and friction values a wheel holds after its ground ray meets a surface. Each
 * test lays a ground box with or without a material, puts a kinematic four-wheel rig above it and
 * runs two physics steps. A material found in the vehicle's surface table replaces the wheel's
 * values; without a match or without a table the wheel keeps its own.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

public class SurfaceLookupTests
{
    // Values a wheel holds before it meets any surface: grip 1, rolling 0.018, dynamic 0.6, static 1 (its defaults),
    // here changed to mark what an unknown surface leaves in place.
    private const float OwnGrip = 0.77f;

    /// <summary>
    /// The last two rows expect exactly the values that configure gives the wheel below, which
    /// differ from those of every listed surface, so a wrong match cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("track", 1f, 0.018f, 0.6f, 1f)]
    [InlineData("grass", 0.5f, 0.05f, 0.3f, 0.6f)]
    [InlineData("sand", 0.6f, 0.15f, 0.5f, 0.8f)]
    [InlineData("offRoad", 0.6f, 0.05f, 0.5f, 0.9f)]
    [InlineData("ice", OwnGrip, 0.03f, 0.4f, 0.7f)] // a material not in the table
    [InlineData("none", OwnGrip, 0.03f, 0.4f, 0.7f)] // a collider without a material
    public void Wheel_takes_grip_and_friction_of_the_surface_under_it(string surface, float grip, float rolling, float dynamicFriction, float staticFriction)
    {
        using var host = WheelRig.Host();
        var materials = new Dictionary<string, PhysicsMaterial>
        {
            ["track"] = new("Asphalt"), ["grass"] = new("Grass"), ["sand"] = new("Sand"), ["offRoad"] = new("Dirt"), ["ice"] = new("Ice"),
        };
        // "none" is not a key, so the lookup gives null and the ground has no material. "ice" is a
        // key but is not put in the vehicle's table.
        WheelRig.Ground(material: materials.GetValueOrDefault(surface));
        // Kinematic, so the body neither falls nor settles and the wheels stay at a fixed height
        // above the ground.
        var rig = new WheelRig(new Vector3(0, 0.5f, 0), Quaternion.Identity, kinematic: true,
            onRoot: root =>
            {
                var table = root.AddComponent<PhysicMaterials>();
                table.track = materials["track"];
                table.grass = materials["grass"];
                table.sand = materials["sand"];
                table.offRoad = materials["offRoad"];
            },
            configure: w =>
            {
                w.gripMaterial = OwnGrip;
                w.rollingFrictionCoefficient = 0.03f;
                w.dynamicFrictionCoefficient = 0.4f;
                w.staticFrictionCoefficient = 0.7f;
            });

        // The second step is needed for m_gripMaterial, which takes up the new grip one sub-step
        // after the contact.
        WheelRig.Run(host, 2);

        Wheel wheel = rig.All[3];
        Assert.Same(materials.GetValueOrDefault(surface), wheel.physicMaterial);
        Assert.Equal(grip, wheel.gripMaterial);
        Assert.Equal(rolling, wheel.rollingFrictionCoefficient);
        Assert.Equal(dynamicFriction, wheel.dynamicFrictionCoefficient);
        Assert.Equal(staticFriction, wheel.staticFrictionCoefficient);
        Assert.Equal(grip, wheel.m_gripMaterial, 5); // the tire model uses it from the next sub-step on
    }

    [Fact]
    public void Without_a_surface_table_the_wheel_keeps_its_own_values()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground(material: new PhysicsMaterial("Grass"));
        var rig = new WheelRig(new Vector3(0, 0.5f, 0), Quaternion.Identity, kinematic: true);

        WheelRig.Run(host, 2);

        // Null although the ground has a material: the wheel does not record one when the vehicle
        // has no table.
        Assert.Null(rig.All[0].physicMaterial);
        Assert.Equal(1f, rig.All[0].gripMaterial);
        Assert.Equal(0.018f, rig.All[0].rollingFrictionCoefficient);
    }

    [Fact]
    public void A_collider_without_a_material_is_not_taken_for_an_unassigned_table_slot()
    {
        using var host = WheelRig.Host();
        WheelRig.Ground(material: null);
        // Only grass is assigned, so the other slots are null, just like the ground's material.
        // Treating null as a match would pick track and change the grip from 0.77 to 1.
        var rig = new WheelRig(new Vector3(0, 0.5f, 0), Quaternion.Identity, kinematic: true,
            onRoot: root => root.AddComponent<PhysicMaterials>().grass = new PhysicsMaterial("Grass"),
            configure: w => w.gripMaterial = OwnGrip);

        WheelRig.Run(host, 2);

        Assert.Equal(OwnGrip, rig.All[0].gripMaterial); // not the unassigned track slot's grip of 1
        Assert.Equal(0.018f, rig.All[0].rollingFrictionCoefficient);
    }
}
