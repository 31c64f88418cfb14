/*
 * Loads the proving ground, checks how the pickup is built, lets it stand for three seconds
 * without input, and then checks that its wheels carry it level and at rest.
 */
using System.Numerics;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Sim;

/// <summary>The "ProvingGround" scene as the game registers it, on the headless host with the real physics.</summary>
public sealed class ProvingGroundSceneTests
{
    [Fact]
    public void TheSceneLoadsAndThePickupSettlesOnItsFourWheelsOnTheAsphalt()
    {
        using var host = new HeadlessHost(0.02f);
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
        Assert.True(host.World.Scenes.LoadNow(ProvingGroundScene.Name));
        host.Frame();

        var pickup = host.World.Find(PickupTemplate.Name)!;
        Assert.NotNull(Camera.Main);
        var wheels = pickup.FindChild("Wheels")!;
        Assert.Equal(4, wheels.ChildCount);
        for (int i = 0; i < wheels.ChildCount; i++) Assert.NotNull(wheels.GetChild(i).GetComponent<Wheel>());
        var rb = pickup.GetComponent<Rigidbody>()!;
        Assert.InRange(rb.Mass, 2000f, 2300f);

        // The suspension needs this time to settle; the loads and compressions below hold only for
        // a truck at rest.
        host.Advance(3.0);

        var car = pickup.GetComponent<CarDynamics>()!;
        Assert.True(car.ok);
        foreach (var w in car.allWheels)
        {
            Assert.True(w.onGroundDown, w.wheelPos + " has no ground");
            // Above the lower bound the spring is carrying weight, and below 90 % of its travel it
            // has not bottomed out.
            Assert.InRange(w.compression, 0.01f, w.suspensionTravel * 0.9f);
            // At 2000 to 2300 kg an even share is about 4905 to 5641 N per wheel; the wider range
            // leaves room for unequal axle loads.
            Assert.InRange(w.normalForce, 3000f, 8000f);
        }
        Assert.True(rb.Velocity.Length() < 0.05f, "still moving: " + rb.Velocity);
        Assert.InRange(pickup.Position.Y, 0.3f, 0.6f);
        Assert.True(Vector3.Dot(pickup.Up, Vector3.UnitY) > 0.999f, "tilted: " + pickup.Up);
        // The weight on the wheels is the truck's weight.
        float load = 0f;
        foreach (var w in car.allWheels) load += w.normalForce;
        // For a mass of 2000 kg the weight is 19620 N, so the sum may lie between 18639 and 20601
        // N.
        Assert.InRange(load, rb.Mass * 9.81f * 0.95f, rb.Mass * 9.81f * 1.05f);
    }
}
