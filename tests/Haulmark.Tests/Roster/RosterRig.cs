using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Roster;

/// <summary>Tests that change process-wide state (the persisted settings, the roster singleton, the development flags) run alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RosterCollection
{
    public const string NAME = "Vehicle roster";
}

/// <summary>
/// A level on the headless host: a flat ground, three real pickups tagged "Car" (each with a "DashBoard" child), a
/// small trailer belonging to the first, the main camera and a map camera, and then the roster, which finds them.
/// </summary>
internal sealed class RosterRig : IDisposable
{
    public readonly HeadlessHost Host = new(0.02f);
    public readonly Node[] Cars = new Node[3];
    public readonly Node Trailer;
    public readonly CarCameras ChaseCamera;
    public readonly CarCameras MapCamera;
    public VehicleController Roster = null!;

    public RosterRig(Action<RosterRig>? beforeRoster = null, Action<RosterRig, VehicleController>? configureRoster = null)
    {
        var surfaces = new SurfaceSet();
        var ground = new Node("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(300f, 1f, 300f);
        box.Material = surfaces.Track;

        for (int i = 0; i < Cars.Length; i++)
        {
            Cars[i] = PickupTemplate.Create(new Vector3(i * 10f, 0.75f, 0f), Quaternion.Identity, surfaces);
            _ = new Node(VehicleController.DASHBOARD, Cars[i]);
        }

        Trailer = BuildTrailer(new Vector3(0f, 0.6f, -7f));
        Cars[0].GetComponent<Drivetrain>()!.trailer = Trailer;

        var main = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        ChaseCamera = main.AddComponent<CarCameras>();
        var map = new Node(CarCameras.MAP_CAMERA) { Tag = CarCameras.MAP_CAMERA };
        map.AddComponent<Camera>().Depth = 1;
        MapCamera = map.AddComponent<CarCameras>();

        beforeRoster?.Invoke(this);
        // Fields the roster reads at creation are set on the inactive node, the way a level builds it.
        var rosterNode = new Node("Roster");
        rosterNode.SetActive(false);
        Roster = rosterNode.AddComponent<VehicleController>();
        configureRoster?.Invoke(this, Roster);
        rosterNode.SetActive(true);
    }

    public Rigidbody Body(int i) => Cars[i].GetComponent<Rigidbody>()!;

    public CarDynamics Dynamics(int i) => Cars[i].GetComponent<CarDynamics>()!;

    public Drivetrain Drivetrain(int i) => Cars[i].GetComponent<Drivetrain>()!;

    public static IEnumerable<Wheel> WheelsOf(Node vehicle)
    {
        var wheels = vehicle.FindChild(VehicleController.WHEELS)!;
        for (int i = 0; i < wheels.ChildCount; i++) yield return wheels.GetChild(i).GetComponent<Wheel>()!;
    }

    /// <summary>True when the vehicle is frozen: kinematic, its components disabled, its controller "None".</summary>
    public bool Frozen(int i)
    {
        var car = Dynamics(i);
        return Body(i).IsKinematic && !car.Enabled && !Drivetrain(i).Enabled && car.actualController == "None"
            && !Cars[i].FindChild(VehicleController.DASHBOARD)!.ActiveSelf && WheelsOf(Cars[i]).All(w => !w.Enabled);
    }

    /// <summary>True when the vehicle is driven: dynamic, its components enabled, its controller "Mobile".</summary>
    public bool Driven(int i)
    {
        var car = Dynamics(i);
        return !Body(i).IsKinematic && car.Enabled && Drivetrain(i).Enabled && car.actualController == "Mobile"
            && car.mobileCarController is { Enabled: true }
            && Cars[i].FindChild(VehicleController.DASHBOARD)!.ActiveSelf && WheelsOf(Cars[i]).All(w => w.Enabled);
    }

    public bool TrailerFrozen => Trailer.GetComponent<Rigidbody>()!.IsKinematic && WheelsOf(Trailer).All(w => !w.Enabled);

    public bool TrailerAwake => !Trailer.GetComponent<Rigidbody>()!.IsKinematic && WheelsOf(Trailer).All(w => w.Enabled);

    /// <summary>A two-wheeled box trailer tagged "Trailer", with a "Wheels" child whose children carry the wheels.</summary>
    private static Node BuildTrailer(Vector3 position)
    {
        var root = new Node("Trailer") { Tag = VehicleController.TRAILER_TAG, Layer = PickupTemplate.VehicleLayer };
        root.SetActive(false);
        root.Position = position;
        root.AddComponent<Rigidbody>().Mass = 400f;
        var collider = new Node("ColliderBox", root) { Layer = PickupTemplate.VehicleLayer, LocalPosition = new Vector3(0f, 0.4f, 0f) };
        collider.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 2.4f);
        var wheels = new Node(VehicleController.WHEELS, root);
        for (int i = 0; i < 2; i++)
        {
            var pivot = new Node(i == 0 ? "wheelL" : "wheelR", wheels) { LocalPosition = new Vector3(i == 0 ? -0.7f : 0.7f, 0f, 0f) };
            var w = pivot.AddComponent<Wheel>();
            w.model = new Node("model", pivot);
            w.radius = 0.3f;
        }

        return root;
    }

    public void Dispose() => Host.Dispose();
}
