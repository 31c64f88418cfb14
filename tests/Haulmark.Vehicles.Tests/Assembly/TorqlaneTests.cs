/*
 * Lets Torqlane assemble a vehicle and checks the outcome on real physics, starting from an empty
 * node, from a complete model and from a node with only some parts. In each test the component is
 * added to a car node and one host frame is run, after which the parts exist and can be examined.
 * Parts already present as direct children are kept, and missing ones are created with default
 * values. One test goes further and lets the assembled car settle and drive off.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Assembly;

/// <summary>Assembly of a drivable vehicle from an empty node and from a model with its own parts, on real physics.</summary>
public class TorqlaneTests
{
    /// <summary>
    /// Used for both the host's frame and the fixed physics step, so frame counts convert directly
    /// to time: 100 frames are 2 s.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Has to differ from the default layer that the ground stays in, so that a wheel mask can tell
    /// the road from the car's own shape.
    /// </summary>
    private const int VehicleLayer = 9;

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(Step);
        host.World.Time.FixedDeltaTime = Step;
        // The box is 1 m thick and centred at -0.5, which puts its top face at Y = 0.
        var ground = new Node("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        return host;
    }

    private static void AssertVehicleComponents(Node car)
    {
        Assert.NotNull(car.GetComponent<Drivetrain>());
        Assert.NotNull(car.GetComponent<AxisCarController>());
        Assert.NotNull(car.GetComponent<CarDynamics>());
        Assert.NotNull(car.GetComponent<SoundController>());
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<Wheels>());
        // The assembler removes itself once its work is done, so this helper is valid only after a
        // frame has run.
        Assert.Null(car.GetComponent<Torqlane>());
        Assert.True(car.GetComponent<Drivetrain>()!.Enabled);
        Assert.True(car.GetComponent<AxisCarController>()!.Enabled);
        Assert.True(car.GetComponent<SoundController>()!.Enabled);
        Assert.False(car.GetComponent<CarDynamics>()!.showSlidersGUI);
    }

    [Fact]
    public void An_empty_node_becomes_a_vehicle_with_body_collider_and_four_wheels()
    {
        // Attached before the car is made, so that errors logged during creation are caught by the
        // last assertion.
        using var log = MemoryLogSink.Attach();
        using var host = NewHost();
        var car = new Node("Car") { Position = new Vector3(0f, 1f, 0f) };
        car.AddComponent<Torqlane>();

        host.Frame();

        AssertVehicleComponents(car);
        var rb = car.GetComponent<Rigidbody>()!;
        // The default for a body the assembler creates; a supplied body keeps its own mass, as the
        // complete model shows with 1500.
        Assert.Equal(1000f, rb.Mass);
        Assert.Equal(0f, rb.AngularDrag);
        Assert.True(rb.Interpolate);

        Node body = car.FindChild("Body")!;
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        // The holder and renderer are created, but the mesh stays empty because nothing here
        // supplies one.
        Assert.Null(body.GetComponent<MeshHolder>()!.Mesh);
        Assert.NotNull(body.GetComponent<MeshRenderer>());

        Node collider = car.FindChild("Collider")!;
        Assert.NotNull(collider.GetComponent<BoxCollider>());
        // The default size sits in the node's scale, and the wheel positions follow from it: half
        // the width, 0.75, and three eighths of the length, 1.5.
        Assert.Equal(new Vector3(1.5f, 0.5f, 4f), collider.LocalScale);
        Assert.Equal(Vector3.Zero, collider.LocalPosition);

        var set = car.GetComponent<Wheels>()!;
        // These wheels, the corners below and allWheels share the order front left, front right,
        // rear left, rear right. The loop pairs them by index, and i < 2 means a front wheel that
        // steers.
        Wheel?[] registered = [set.frontLeftWheel, set.frontRightWheel, set.rearLeftWheel, set.rearRightWheel];
        (string wheel, string model, Vector3 at)[] corners =
        [
            ("wheelFL", "modelFL", new(-0.75f, 0f, 1.5f)),
            ("wheelFR", "modelFR", new(0.75f, 0f, 1.5f)),
            ("wheelRL", "modelRL", new(-0.75f, 0f, -1.5f)),
            ("wheelRR", "modelRR", new(0.75f, 0f, -1.5f)),
        ];
        for (int i = 0; i < 4; i++)
        {
            Node node = car.FindChild(corners[i].wheel)!;
            Assert.Equal(corners[i].at, node.LocalPosition);
            Assert.Equal(Layers.NameToLayer("Wheel"), node.Layer);
            Wheel w = node.GetComponent<Wheel>()!;
            Assert.Same(registered[i], w);
            Assert.True(w.showForces);
            Assert.Equal(i < 2 ? 33f : 0f, w.maxSteeringAngle);
            Assert.Same(node.FindChild(corners[i].model), w.model);
            Assert.NotNull(w.model!.GetComponent<MeshRenderer>());
            Assert.Null(w.model.GetComponent<MeshHolder>()!.Mesh);
        }
        Assert.Equal(registered, set.allWheels);
        Assert.Equal([WheelPos.FRONT_LEFT, WheelPos.FRONT_RIGHT, WheelPos.REAR_LEFT, WheelPos.REAR_RIGHT],
            set.allWheels.Select(w => w.wheelPos));

        // Every component found what it needs at creation: nothing is reported missing.
        Assert.True(car.GetComponent<CarDynamics>()!.ok);
        Assert.True(car.GetComponent<Drivetrain>()!.ok);
        Assert.DoesNotContain(log.Entries, e => e.Item1 == LogLevel.Error);
    }

    [Fact]
    public void The_assembled_car_settles_on_its_wheels_and_rolls_under_throttle()
    {
        using var host = NewHost();
        var car = new Node("Car") { Position = new Vector3(0f, 0.8f, 0f), Layer = VehicleLayer };
        car.AddComponent<Torqlane>();
        // The collider and wheels exist only after this frame, so their layers and masks can't be
        // set sooner.
        host.Frame();
        // The level decides what the wheels stand on: here the ground's layer, not the car's own shape.
        car.FindChild("Collider")!.Layer = VehicleLayer;
        var set = car.GetComponent<Wheels>()!;
        foreach (Wheel w in set.allWheels) w.layerMask = Layers.MaskOf(Layers.Default);
        var dynamics = car.GetComponent<CarDynamics>()!;
        var rb = car.GetComponent<Rigidbody>()!;

        host.RunFrames(100);
        Assert.All(set.allWheels, w =>
        {
            Assert.True(w.onGroundDown);
            // The lower limit shows that the suspension is carrying weight and the wheel is not
            // merely touching.
            Assert.InRange(w.compression, 0.005f, 0.2f);
        });
        Assert.True(dynamics.velo < 0.05f, $"still moving at {dynamics.velo} m/s");
        // Height at rest, kept to show later that the car neither sinks nor lifts while driving.
        float y = car.Position.Y;

        // Switching to this controller lets the test set the throttle directly, without keyboard
        // input. It comes before the lookup on the next line, which expects the component to be
        // there.
        dynamics.SetController("Mobile");
        car.GetComponent<MobileCarController>()!.gasValue = 1f;
        host.RunFrames(150);

        // Projected on the car's heading, so sliding sideways or dropping does not count as
        // driving.
        float forward = Vector3.Dot(rb.Velocity, car.Forward);
        Assert.True(forward > 2f, $"forward speed {forward} m/s");
        Assert.True(car.Position.Z > 1f, $"travelled {car.Position.Z} m");
        Assert.InRange(car.Position.Y, y - 0.1f, y + 0.1f);
    }

    [Fact]
    public void A_complete_model_keeps_its_parts_and_gets_only_the_missing_components()
    {
        using var log = MemoryLogSink.Attach();
        using var host = NewHost();
        var car = new Node("Car") { Position = new Vector3(0f, 1f, 0f) };
        // Kept inactive while it is built, so that the parts and the references between them are
        // complete before assembly starts.
        car.SetActive(false);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        var set = car.AddComponent<Wheels>();

        var body = new Node("Body", car);
        Mesh bodyMesh = ProceduralMesh.Box(new Vector3(1.8f, 1f, 4.2f));
        body.AddComponent<MeshHolder>().Mesh = bodyMesh;
        body.AddComponent<MeshRenderer>();
        var collider = new Node("Collider", car) { LocalScale = new Vector3(1.8f, 0.6f, 4.2f) };
        var box = collider.AddComponent<BoxCollider>();

        string[] names = ["wheelFL", "wheelFR", "wheelRL", "wheelRR"];
        // Deliberately off the default rule, which for this collider would give 0.9 and 1.575 at
        // height 0; a wheel that was moved would show.
        Vector3[] at = [new(-0.8f, -0.2f, 1.3f), new(0.8f, -0.2f, 1.3f), new(-0.8f, -0.2f, -1.3f), new(0.8f, -0.2f, -1.3f)];
        var nodes = new Node[4];
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            nodes[i] = new Node(names[i], car) { LocalPosition = at[i] };
            // Not named like the assembler's own model nodes, so the wheel's model reference is
            // what marks it as present. A second model would raise the child count checked below.
            var tire = new Node("Tire", nodes[i]);
            tire.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Cylinder(0.34f, 0.2f);
            tire.AddComponent<MeshRenderer>();
            wheels[i] = nodes[i].AddComponent<Wheel>();
            wheels[i].model = tire;
        }
        set.frontLeftWheel = wheels[0];
        set.frontRightWheel = wheels[1];
        set.rearLeftWheel = wheels[2];
        set.rearRightWheel = wheels[3];
        // Called after all four fields are set, since allWheels is expected to hold these wheels
        // in this order.
        set.Rebuild();
        car.AddComponent<Torqlane>();
        car.SetActive(true);

        host.Frame();

        AssertVehicleComponents(car);
        Assert.Same(rb, car.GetComponent<Rigidbody>());
        Assert.Equal(1500f, rb.Mass);
        Assert.Same(set, car.GetComponent<Wheels>());
        // The sound adds its own source nodes; of the assembly's names there is still one node each.
        string[] partNames = ["Body", "Collider", .. names];
        // Body, Collider and four wheels make 6; a duplicate of one of them would make 7.
        int parts = 0;
        for (int i = 0; i < car.ChildCount; i++)
            if (Array.IndexOf(partNames, car.GetChild(i).Name) >= 0) parts++;
        Assert.Equal(6, parts);
        // Collects all holders, because GetComponent returns a single one and would hide a second
        // added by mistake.
        var holders = new List<MeshHolder>();
        body.GetComponents(holders);
        Assert.Single(holders);
        Assert.Same(bodyMesh, body.GetComponent<MeshHolder>()!.Mesh);
        Assert.Same(box, collider.GetComponent<BoxCollider>());
        Assert.Equal(new Vector3(1.8f, 0.6f, 4.2f), collider.LocalScale);
        Assert.Equal(wheels, set.allWheels);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(at[i], nodes[i].LocalPosition);
            Assert.Equal(1, nodes[i].ChildCount);
            Assert.Same(wheels[i], nodes[i].GetComponent<Wheel>());
            // Wheels the assembler creates have this on, so false shows that a supplied wheel
            // keeps its own setting. Its node is still moved to the wheel layer, as checked next.
            Assert.False(wheels[i].showForces);
            Assert.Equal(Layers.NameToLayer("Wheel"), nodes[i].Layer);
        }
        Assert.DoesNotContain(log.Entries, e => e.Item1 == LogLevel.Error);
    }

    [Fact]
    public void New_wheels_are_placed_by_an_existing_collider_and_only_direct_children_count()
    {
        using var host = NewHost();
        var car = new Node("Car") { Position = new Vector3(0f, 1f, 0f) };
        car.SetActive(false);
        var collider = new Node("Collider", car) { LocalScale = new Vector3(2f, 1f, 6f) };
        collider.AddComponent<BoxCollider>();
        var frame = new Node("Frame", car);
        // This body and the wheel below sit one level too deep, under Frame, and carry the names
        // the assembler looks for.
        var deepBody = new Node("Body", frame);
        var deepWheel = new Node("wheelFL", frame);
        car.AddComponent<Torqlane>();
        car.SetActive(true);

        host.Frame();

        // Half of the width 2 gives 1, and three eighths of the length 6 gives 2.25.
        Assert.Equal(new Vector3(-1f, 0f, 2.25f), car.FindChild("wheelFL")!.LocalPosition);
        Assert.Equal(new Vector3(1f, 0f, -2.25f), car.FindChild("wheelRR")!.LocalPosition);
        Assert.NotSame(deepWheel, car.FindChild("wheelFL"));
        Assert.NotSame(deepBody, car.FindChild("Body"));
        // Still on layer 0, so the nested wheel was not only passed over for the corner but left
        // untouched.
        Assert.Equal(0, deepWheel.Layer);
        Assert.NotNull(car.FindChild("Body")!.GetComponent<MeshRenderer>());
    }
}
