using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Content;

/// <summary>
/// How each truck drives, on the headless host with the real physics and the automatic gearbox a new player has:
/// a launch to top speed climbs through every gear without hunting and holds a straight line, a parked truck stays
/// put when it is switched on and on a 10° side slope with the handbrake, and a coast in neutral loses only what
/// drag and rolling resistance take.
/// </summary>
public sealed class TruckHandlingTests
{
    private const float Dt = 0.02f;
    private const float G = 9.81f;

    public static TheoryData<string> Vehicles => new()
    {
        PickupTemplate.Name,
        SandTruckTemplate.Name,
        BrickTruckTemplate.Name,
        SweeperTemplate.Name,
    };

    public static TheoryData<string> WorkTrucks => new()
    {
        SandTruckTemplate.Name,
        BrickTruckTemplate.Name,
        SweeperTemplate.Name,
    };

    private static Node Create(string name, Vector3 at, Quaternion rotation, SurfaceSet s) => name switch
    {
        PickupTemplate.Name => PickupTemplate.Create(at, rotation, s),
        SandTruckTemplate.Name => SandTruckTemplate.Create(at, rotation, s),
        BrickTruckTemplate.Name => BrickTruckTemplate.Create(at, rotation, s),
        SweeperTemplate.Name => SweeperTemplate.Create(at, rotation, s),
        _ => throw new ArgumentException(name),
    };

    /// <summary>A host with an asphalt slab tilted <paramref name="slopeDegrees"/> about z whose top passes through the origin.</summary>
    private static HeadlessHost Host(out SurfaceSet surfaces, float slopeDegrees = 0f, float length = 6000f)
    {
        var host = new HeadlessHost(Dt);
        host.World.Time.FixedDeltaTime = Dt;
        surfaces = new SurfaceSet();
        Quaternion tilt = MathEx.Euler(new Vector3(0f, 0f, slopeDegrees));
        var ground = new Node("Ground")
        {
            LocalRotation = tilt,
            LocalPosition = -0.5f * Vector3.Transform(Vector3.UnitY, tilt) + new Vector3(0f, 0f, 0.5f * length - 100f),
        };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 1f, length);
        box.Material = surfaces.Track;
        return host;
    }

    private static Node SwitchedOn(HeadlessHost host, string name, SurfaceSet s, Quaternion? rotation = null)
    {
        Quaternion r = rotation ?? Quaternion.Identity;
        var truck = Create(name, Vector3.Transform(new Vector3(0f, 0.7f, 0f), r), r, s);
        truck.AddComponent<VehicleSwitchOn>();
        host.Frame();
        return truck;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_full_throttle_launch_climbs_through_every_gear_to_top_speed_and_holds_a_straight_line(string name)
    {
        using var host = Host(out var s);
        var truck = SwitchedOn(host, name, s);
        var d = truck.GetComponent<Drivetrain>()!;
        var rb = truck.GetComponent<Rigidbody>()!;
        host.Advance(2.0);
        Assert.True(d.automatic);
        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Vertical, 1f);

        int highest = d.neutral;
        float maxYaw = 0f, lastChange = -10f, minInterval = float.MaxValue;
        bool changing = false;
        const float seconds = 100f;
        for (int i = 0; i < seconds / Dt; i++)
        {
            host.Advance(Dt);
            float t = i * Dt;
            if (d.ChangingGear && !changing)
            {
                minInterval = MathF.Min(minInterval, t - lastChange);
                lastChange = t;
            }
            changing = d.ChangingGear;
            if (d.gear != d.neutral && !d.ChangingGear)
            {
                Assert.True(d.gear >= highest, $"{name}: down from gear {highest} to {d.gear} at {t:F2} s, {d.rpm:F0} rpm, {rb.Velocity.Length() * 3.6f:F1} km/h");
                highest = d.gear;
            }
            if (t > seconds - 20f) maxYaw = MathF.Max(maxYaw, MathF.Abs(rb.AngularVelocity.Y));
        }

        float kmh = rb.Velocity.Length() * 3.6f;
        Assert.Equal(d.gearRatios.Length - 1, highest);
        Assert.True(minInterval >= 0.75f, $"{name}: two shifts {minInterval:F2} s apart");
        Assert.True(maxYaw < 0.01f, $"{name}: yaw rate up to {maxYaw:F4} rad/s at {kmh:F0} km/h");
        // The tires' small built-in side force (their ply steer) may let it wander a metre or two over the kilometres.
        float travelled = truck.Position.Z;
        Assert.True(MathF.Abs(truck.Position.X) < 0.002f * travelled, $"{name}: drifted {truck.Position.X:F2} m sideways in {travelled:F0} m");
        if (name != PickupTemplate.Name) Assert.InRange(kmh, 80f, 110f);
    }

    [Theory]
    [MemberData(nameof(WorkTrucks))]
    public void A_parked_automatic_truck_does_not_roll_off_when_it_is_switched_on(string name)
    {
        using var host = Host(out var s);
        var truck = SwitchedOn(host, name, s);
        host.Advance(0.5);
        Vector3 start = truck.Position;

        host.Advance(3.0);

        Vector3 moved = truck.Position - start;
        moved.Y = 0f;
        Assert.True(moved.Length() < 0.02f, $"{name} rolled {moved.Length():F3} m with no pedal pressed");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Parked_across_a_10_degree_slope_on_the_handbrake_it_stays_within_50_mm(string name)
    {
        using var host = Host(out var s, slopeDegrees: 10f, length: 200f);
        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Handbrake, 1f);
        var truck = SwitchedOn(host, name, s, MathEx.Euler(new Vector3(0f, 0f, 10f)));
        host.Advance(2.0);
        Vector3 start = truck.Position;

        host.Advance(10.0);

        float drift = Vector3.Distance(truck.Position, start);
        Assert.True(drift < 0.05f, $"{name} crept {drift * 1000f:F0} mm");
    }

    /// <summary>The settled pickup set rolling at <paramref name="speed"/> m/s, wheels turning with it, the clutch pedal held down so the engine is out of it.</summary>
    private static HeadlessHost PickupRollingInNeutral(float speed, out Node truck)
    {
        var host = Host(out var s);
        truck = SwitchedOn(host, PickupTemplate.Name, s);
        host.Advance(2.0);
        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Clutch, 1f);
        truck.GetComponent<Rigidbody>()!.Velocity = truck.Forward * speed;
        foreach (var w in truck.GetComponent<CarDynamics>()!.allWheels) w.angularVelocity = speed / w.radius;
        return host;
    }

    [Fact]
    public void The_pickups_free_front_wheels_roll_steadily_at_high_speed()
    {
        // 165 km/h: the front wheels spin at about 118 rad/s.
        using var host = PickupRollingInNeutral(165f / 3.6f, out var truck);
        var car = truck.GetComponent<CarDynamics>()!;
        host.Advance(1.0);

        float largest = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.Advance(Dt);
            foreach (var w in car.frontWheels) largest = MathF.Max(largest, MathF.Abs(w.Fx));
        }

        // Rolling resistance and bearing friction only: about 100 N, not kilonewtons swapping sign every step.
        Assert.True(largest < 300f, $"front tire force up to {largest:F0} N");
    }

    [Fact]
    public void Coasting_in_neutral_on_the_flat_loses_only_what_drag_and_rolling_resistance_take()
    {
        const float v0 = 100f / 3.6f;
        using var host = PickupRollingInNeutral(v0, out var truck);
        var rb = truck.GetComponent<Rigidbody>()!;
        var car = truck.GetComponent<CarDynamics>()!;
        var aero = truck.GetComponent<AerodynamicResistance>()!;
        var surface = truck.GetComponent<PhysicMaterials>()!;
        host.Advance(30.0);
        float actual = Vector3.Dot(rb.Velocity, truck.Forward);

        // The same 30 s for a point mass (with the wheels' spin inertia) under drag and rolling resistance only.
        float inertia = 0f;
        foreach (var w in car.allWheels) inertia += w.rotationalInertia / (w.radius * w.radius);
        float m = rb.Mass, v = v0;
        for (int i = 0; i < 30f / Dt; i++)
        {
            float resist = AerodynamicResistance.DragForce(aero.Cx, aero.Area, car.airDensity, v * v) + surface.trackRollingFriction * m * G;
            v -= resist / (m + inertia) * Dt;
        }

        Assert.True(MathF.Abs(actual - v) / v < 0.05f, $"{actual * 3.6f:F1} km/h after 30 s, drag and rolling resistance allow {v * 3.6f:F1}");
    }
}
