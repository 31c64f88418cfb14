/*
 * Each theory takes a row from Trucks, lays out flat ground with Host, drops a switched-on truck
 * on it with Build and then reads the components after some simulated time. Host comes first,
 * because it makes the SurfaceSet that the templates need, and the caller disposes the host it
 * returns. Input is given through the host's virtual axes, which hold their value until they are
 * set again. The first theory checks the node tree after a single frame; the others let the
 * physics run for seconds and judge forces, speed, tilt or lamp intensity. The trailer has its own
 * test, since it is created against a pickup and has no switch-on step here.
 */
using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Content;

/// <summary>The four player trucks and the pickup's trailer, built on the headless host with the real physics.</summary>
public sealed class TruckTemplateTests
{
    /// <summary>
    /// Used for both the host's step and the world's fixed step, so the two stay equal. At 0.02 s
    /// there are 50 steps to a simulated second, and Advance(4.0) covers 200 of them.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>Template name, collider tag, mass range in kg.</summary>
    public static TheoryData<string, string, float, float> Trucks => new()
    {
        { PickupTemplate.Name, "PickUpHALDRO", 2000f, 2300f },
        { SandTruckTemplate.Name, "TruckSand", 9000f, 14000f },
        { BrickTruckTemplate.Name, "TruckBrick", 9000f, 14000f },
        { SweeperTemplate.Name, "TruckSweeper", 7000f, 12000f },
    };

    // Switched on the way the roster wakes the driven truck (body dynamic, set-up sequence run).
    private static Node Build(string name, Vector3 at, SurfaceSet s)
    {
        var truck = Create(name, at, s);
        // Added only after the template has returned, so the switch-on finds the finished truck.
        truck.AddComponent<VehicleSwitchOn>();
        return truck;
    }

    /// <summary>
    /// An unknown name throws, so a new row in Trucks also needs an arm here.
    /// </summary>
    private static Node Create(string name, Vector3 at, SurfaceSet s) => name switch
    {
        PickupTemplate.Name => PickupTemplate.Create(at, Quaternion.Identity, s),
        SandTruckTemplate.Name => SandTruckTemplate.Create(at, Quaternion.Identity, s),
        BrickTruckTemplate.Name => BrickTruckTemplate.Create(at, Quaternion.Identity, s),
        SweeperTemplate.Name => SweeperTemplate.Create(at, Quaternion.Identity, s),
        _ => throw new ArgumentException(name),
    };

    private static HeadlessHost Host(out SurfaceSet surfaces)
    {
        var host = new HeadlessHost(Dt);
        host.World.Time.FixedDeltaTime = Dt;
        surfaces = new SurfaceSet();
        // The box is 1 m high and centred at y = -0.5, so its top lies at y = 0 and a spawn height
        // is the height above ground. Along z it runs from -100 to 300, which leaves room to drive
        // forward from the origin and to stand a trailer behind it.
        var ground = new Node("Ground") { LocalPosition = new Vector3(0f, -0.5f, 100f) };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(100f, 1f, 400f);
        box.Material = surfaces.Track;
        return host;
    }

    /// <summary>
    /// The housing's glass reflects live: its mesh faces the node's up axis (the mirror plane's normal), which points
    /// backwards and a little to the side, the node has no scale, and its material takes the reflection.
    /// </summary>
    private static void AssertMirrorFacesBack(Node truck, Node housing)
    {
        var glass = housing.FindChild(VehicleFittings.MirrorGlassName)!;
        var reflection = glass.GetComponent<CarMirrorReflection>()!;
        Assert.Equal(QualitySettings.MirrorTextureSize, reflection.m_TextureSize);
        // The normals are in the mesh's own space; all being exactly +Y is what lets glass.Up
        // stand for the mirror plane's normal below.
        Assert.All(glass.GetComponent<MeshHolder>()!.Mesh!.Normals, n => Assert.Equal(Vector3.UnitY, n));
        float backwards = Vector3.Dot(glass.Up, -truck.Forward);
        // The dot product is the cosine of the angle to straight back: 0.9 is about 26 degrees and
        // 0.999 about 2.6, so a glass pointing exactly backwards fails too.
        Assert.InRange(backwards, 0.9f, 0.999f);
        // One check serves both sides: the left housing has a negative offset along Right and its
        // glass must lean to the right, the right housing the reverse, so the product is negative
        // either way.
        Assert.True(Vector3.Dot(glass.Up, truck.Right) * Vector3.Dot(housing.Position - truck.Position, truck.Right) < 0f, "turned towards the cab");
        Assert.Equal(Vector3.One, glass.LossyScale);
        Assert.True(glass.GetComponent<MeshRenderer>()!.SharedMaterial!.HasProperty(CarMirrorReflection.REFLECTION_TEX));
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EachTruckHasTheNodesTagsAndFittingsTheGameLooksUp(string name, string colliderTag, float minMass, float maxMass)
    {
        using var host = Host(out var surfaces);
        var truck = Build(name, new Vector3(0f, 1f, 0f), surfaces);
        host.Frame();

        Assert.Equal(name, truck.Name);
        Assert.Equal("Car", truck.Tag);
        Assert.Same(truck, host.World.Find(name));
        Assert.InRange(truck.GetComponent<Rigidbody>()!.Mass, minMass, maxMass);

        int boxes = 0;
        for (int i = 0; i < truck.ChildCount; i++)
        {
            var child = truck.GetChild(i);
            // The pattern fails for a child without a box collider as well as for a trigger, so
            // only solid boxes are counted and need the tag. Only direct children are visited.
            if (child.GetComponent<BoxCollider>() is { IsTrigger: false })
            {
                Assert.Equal(colliderTag, child.Tag);
                boxes++;
            }
        }
        Assert.True(boxes >= 2, "box colliders: " + boxes);

        var wheels = truck.FindChild("Wheels")!;
        Assert.Equal(4, wheels.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            var w = wheels.GetChild(i).GetComponent<Wheel>()!;
            Assert.NotNull(w.model);
            // The ?. turns a missing mesh holder into null, so it is reported by the assertion and
            // not by an exception.
            Assert.NotNull(w.model!.GetComponentInChildren<MeshHolder>()?.Mesh);
        }
        Assert.NotNull(truck.FindChild("DashBoard"));
        Assert.NotNull(truck.FindChild("Main_Camera_Pivot"));
        foreach (var mount in VehicleFittings.CameraMounts) Assert.NotNull(truck.FindChild(mount));
        AssertMirrorFacesBack(truck, truck.FindChild("MirrorLeft")!);
        AssertMirrorFacesBack(truck, truck.FindChild("MirrorRight")!);
        Assert.Equal(VehicleFittings.BrakeLightMaterialName, truck.FindChild("BrakeLights")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.NotNull(truck.GetComponent<SoundController>());

        // The painted body is dense enough for dents: hundreds of vertices, not a few boxes' corners.
        var body = truck.FindChild("Body")!;
        Assert.Equal(VehiclePaint.SlotName, body.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.True(body.GetComponent<MeshHolder>()!.Mesh!.Vertices.Length > 200, "body vertices");

        // Repainting reaches the paint slot and nothing else.
        Assert.True(VehiclePaint.Apply(truck, 2) >= 1);
        Assert.Equal(VehiclePaint.Colours[2], body.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // Guards against a paint that spreads: the wheel must not have taken the colour just
        // applied to the body.
        Assert.NotEqual(VehiclePaint.Colours[2], wheels.GetChild(0).GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EachTruckSettlesOnItsFourWheelsCarryingItsWeight(string name, string colliderTag, float minMass, float maxMass)
    {
        // The rows of Trucks carry four values, so the method has to accept them all; the discard
        // marks the three it has no use for.
        _ = (colliderTag, minMass, maxMass);
        using var host = Host(out var surfaces);
        var truck = Build(name, new Vector3(0f, 0.7f, 0f), surfaces);
        // Parked: the handbrake holds it against the roll it may pick up from the drop.
        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Handbrake, 1f);
        host.Advance(4.0);

        var rb = truck.GetComponent<Rigidbody>()!;
        var car = truck.GetComponent<CarDynamics>()!;
        Assert.True(car.ok);
        float load = 0f;
        foreach (var w in car.allWheels)
        {
            Assert.True(w.onGroundDown, w.wheelPos + " has no ground");
            // The lower bound rules out a wheel that merely touches, the upper one a spring within
            // a tenth of its full travel.
            Assert.InRange(w.compression, 0.01f, w.suspensionTravel * 0.9f);
            load += w.normalForce;
        }
        // At rest the wheels together must carry the weight, within 5 %. A 2000 kg truck weighs
        // 19620 N, so the sum has to lie between 18639 and 20601 N.
        Assert.InRange(load, rb.Mass * 9.81f * 0.95f, rb.Mass * 9.81f * 1.05f);
        var d = truck.GetComponent<Drivetrain>()!;
        // The drivetrain is read only for the failure message, where gear, rpm and clutch help to
        // tell why a truck creeps.
        Assert.True(rb.Velocity.Length() < 0.05f, "still moving: " + rb.Velocity + " gear " + d.gear + " rpm " + d.rpm + " clutch " + d.clutch.GetClutchPosition());
        Assert.True(Vector3.Dot(truck.Up, Vector3.UnitY) > 0.999f, "tilted: " + truck.Up);
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EachTruckDrivesForwardUnderThrottle(string name, string colliderTag, float minMass, float maxMass)
    {
        _ = (colliderTag, minMass, maxMass);
        using var host = Host(out var surfaces);
        var truck = Build(name, new Vector3(0f, 0.7f, 0f), surfaces);
        // Lets the drop die down before z0 is taken, so that the distance below comes from the
        // throttle.
        host.Advance(2.0);
        float z0 = truck.Position.Z;

        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Vertical, 1f);
        host.Advance(6.0);

        // Each truck drives on the torque curve of its own file (named after the node).
        var d = truck.GetComponent<Drivetrain>()!;
        Assert.True(d.loadExternalTorqueData && d.torqueRPMValuesLen > 0, name + " has no torque curve from its file");
        // The pickup is left out because the 2400 rpm limit holds for the three heavy trucks only.
        if (name != PickupTemplate.Name) Assert.Equal(2400f, d.maxRPM);

        var rb = truck.GetComponent<Rigidbody>()!;
        // Projected on the truck's own forward axis, so the sign counts: rolling backwards gives a
        // negative speed and fails.
        float forward = Vector3.Dot(rb.Velocity, truck.Forward);
        Assert.True(forward > 4f, "forward speed " + forward + " m/s");
        Assert.True(truck.Position.Z - z0 > 10f, "moved " + (truck.Position.Z - z0) + " m");
        // The truck starts at x = 0 with no rotation, so world X is directly its sideways drift.
        Assert.True(MathF.Abs(truck.Position.X) < 1f, "drifted sideways to x = " + truck.Position.X);
        // Looser than the parked check: 0.99 allows about 8 degrees of tilt, against 2.6 for
        // 0.999.
        Assert.True(Vector3.Dot(truck.Up, Vector3.UnitY) > 0.99f, "tilted: " + truck.Up);
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EachTrucksBrakeLightsGlowWhileBrakingAndItCarriesCollisionDamage(string name, string colliderTag, float minMass, float maxMass)
    {
        _ = (colliderTag, minMass, maxMass);
        using var host = Host(out var surfaces);
        var truck = Build(name, new Vector3(0f, 0.7f, 0f), surfaces);
        host.Advance(1.0);

        var lights = truck.GetComponent<BrakeLights>()!;
        Assert.Same(lights, truck.GetComponent<CarDynamics>()!.brakeLights);
        Assert.NotNull(truck.GetComponent<CarDamage>());
        // This material is kept and read again after each phase, so both intensities come from the
        // same object.
        var lamp = lights.brakeLights!;
        Assert.Equal(VehicleFittings.BrakeLightMaterialName, lamp.Name);
        Assert.True(lamp.HasProperty("_Intensity"));

        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Vertical, 1f);
        host.Advance(2.0);
        Assert.Equal(0f, lamp.GetFloat("_Intensity"));
        // The throttle axis would stay at 1 if it were not cleared, and the truck would brake
        // against its own engine.
        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Vertical, 0f);
        host.World.GetInput().Virtual.SetAxis(DefaultInputAxes.Brake, 1f);
        host.Advance(0.5);
        Assert.True(lamp.GetFloat("_Intensity") > 0.9f, "glow " + lamp.GetFloat("_Intensity"));
    }

    [Fact]
    public void TheTrailerIsAWheeledBodyWithoutDriveThatStandsOnItsFourWheelsAndBelongsToThePickup()
    {
        using var host = Host(out var surfaces);
        // The pickup has to exist first: it is passed to the trailer's template, and its
        // drivetrain must then refer to the trailer.
        var pickup = Build(PickupTemplate.Name, new Vector3(0f, 0.6f, 0f), surfaces);
        var trailer = PickupTrailerTemplate.Create(new Vector3(0f, 0.5f, -6f), Quaternion.Identity, surfaces, pickup);
        host.Advance(4.0);

        Assert.Equal("Trailer", trailer.Tag);
        Assert.Same(trailer, pickup.GetComponent<Drivetrain>()!.trailer);
        Assert.Null(trailer.GetComponent<Drivetrain>());
        Assert.Null(trailer.GetComponent<CarController>());
        Assert.Equal(4, trailer.FindChild("Wheels")!.ChildCount);
        Assert.NotNull(trailer.FindChild("Body"));

        var car = trailer.GetComponent<CarDynamics>()!;
        var rb = trailer.GetComponent<Rigidbody>()!;
        Assert.True(car.ok);
        float load = 0f;
        foreach (var w in car.allWheels)
        {
            Assert.True(w.onGroundDown, w.wheelPos + " has no ground");
            Assert.InRange(w.compression, 0.01f, w.suspensionTravel * 0.9f);
            load += w.normalForce;
        }
        // The trailer's wheels carry its whole weight by themselves, so the load is compared with
        // its own mass alone.
        Assert.InRange(load, rb.Mass * 9.81f * 0.95f, rb.Mass * 9.81f * 1.05f);
        // Unbraked, it may roll on from the drop, but it stands still vertically and level.
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.02f && rb.AngularVelocity.Length() < 0.02f, "still bouncing: " + rb.Velocity);
        Assert.True(Vector3.Dot(trailer.Up, Vector3.UnitY) > 0.999f, "tilted: " + trailer.Up);
    }
}
