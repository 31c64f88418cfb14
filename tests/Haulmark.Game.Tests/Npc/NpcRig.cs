using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Npc;

/// <summary>
/// A waypoint-driven vehicle on the headless host with real physics (0.02 s steps, one per frame): a 1200 kg body
/// on four <see cref="PhysicsWheel"/>s standing on a static box ground, wheel models, a steering pointer 2 m ahead
/// of the centre, and a path node. Add waypoints with <see cref="Waypoint"/>, then <see cref="Start"/>.
/// </summary>
internal sealed class NpcRig<TDriver> : IDisposable where TDriver : VehicleNPC, new()
{
    public const float STEP = 0.02f;

    public readonly HeadlessHost Host = new(STEP);
    public readonly MemoryLogSink LogLines = MemoryLogSink.Attach();
    public readonly Node Vehicle;
    public readonly Rigidbody Body;
    public readonly PhysicsWheel[] Wheels = new PhysicsWheel[4];
    public readonly Node[] Models = new Node[4];
    public readonly Node Sensor;
    public readonly Node Path;
    public TDriver Driver = null!;

    public NpcRig(Vector3 start, bool onGround = true)
    {
        Host.World.Time.FixedDeltaTime = STEP;
        if (onGround)
        {
            var ground = new Node("Ground") { Position = new Vector3(0, -0.5f, 0) };
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        }

        // Built inactive so the driver's fields are in place when it is created.
        Vehicle = new Node("Bulldozer") { Position = start };
        Vehicle.SetActive(false);
        var hull = new Node("Hull", Vehicle) { LocalPosition = new Vector3(0, 0.2f, 0) };
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        Body = Vehicle.AddComponent<Rigidbody>();
        Body.Mass = 1200f;
        Vector3[] corners = [new(-0.8f, 0, 1.4f), new(0.8f, 0, 1.4f), new(-0.8f, 0, -1.4f), new(0.8f, 0, -1.4f)];
        for (var i = 0; i < 4; i++)
        {
            var mount = new Node("Wheel" + i, Vehicle) { LocalPosition = corners[i], Layer = Layers.Wheel };
            var w = mount.AddComponent<PhysicsWheel>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.3f;
            w.Spring = 30000f;
            w.Damper = 3500f;
            Wheels[i] = w;
            Models[i] = new Node("WheelModel" + i, Vehicle);
        }
        Sensor = new Node("FrontalWheelSensor", Vehicle) { LocalPosition = new Vector3(0, 0.3f, 2f) };
        Path = new Node("BulldozerPath");
    }

    /// <summary>A waypoint node under the path.</summary>
    public WaypointVehicleNPC Waypoint(string name, Vector3 position, float maxSpeed = 4f, float motorTorque = 600f, bool dontLookAt = false)
    {
        var node = new Node(name, Path) { Position = position };
        var wp = node.AddComponent<WaypointVehicleNPC>();
        wp.maxSpeed = maxSpeed;
        wp.motorTorque = motorTorque;
        wp.dontLookAt = dontLookAt;
        return wp;
    }

    /// <summary>Adds the driver with its scene settings and activates the vehicle.</summary>
    public TDriver Start(float turnWheelSpeed = 4f, float arrival = 1.5f, Action<TDriver>? configure = null)
    {
        var com = new Node("COM", Vehicle) { LocalPosition = new Vector3(0, -0.1f, 0.2f) };
        Driver = Vehicle.AddComponent<TDriver>();
        Driver.centerOfMass = com;
        Driver.listOfWheelColliders = Wheels;
        Driver.listOfWheelTransforms = Models;
        Driver.frontalWheelSensor = Sensor;
        Driver.path = Path;
        Driver.turnWheelSpeed = turnWheelSpeed;
        Driver.waypointArrivelDistance = arrival;
        configure?.Invoke(Driver);
        Vehicle.SetActive(true);
        return Driver;
    }

    public List<string> Lines(LogLevel level)
    {
        var result = new List<string>();
        foreach (var (l, text) in LogLines.Entries)
        {
            if (l == level) result.Add(text);
        }
        return result;
    }

    public float Speed => Body.Velocity.Length();

    public void Dispose()
    {
        LogLines.Dispose();
        Host.Dispose();
    }
}

/// <summary>A work vehicle that stops at chosen waypoints the way the job vehicles do, and records its callbacks.</summary>
internal sealed class StoppingDriver : VehicleNPC
{
    public readonly List<string> Calls = new();
    public int stopAt = -1;
    public float workTime = 1f;

    public override void OnArriveAtWaypoint(int currentWaypoint)
    {
        Calls.Add("arrive " + currentWaypoint);
        currentStatus = currentWaypoint;
        if (currentWaypoint == stopAt)
        {
            pause = true;
            brakeTorque = float.MaxValue;
            ApplyBrakeTorque();
            Invoke(nameof(Work), workTime);
        }
        NextWaypoint();
    }

    public override void OnEndOnWay()
    {
        Calls.Add("end");
        base.OnEndOnWay();
    }

    private void Work()
    {
        Calls.Add("resume");
        pause = false;
        brakeTorque = 0f;
        ApplyBrakeTorque();
    }
}
