using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Cameras;

/// <summary>Stands in for the level controller: owns the truck-cab interior node.</summary>
internal sealed class CabinOwner : Component, ICabinHolder
{
    public Node? cabine;

    public Node? Cabin => cabine;
}

/// <summary>
/// A headless world with a vehicle made of plain nodes (a root with the camera pivot, the six mounts and a
/// "DashBoard"), a level controller stand-in with the cab interior, and a main camera carrying <see cref="CarCameras"/>.
/// The test moves the vehicle root itself.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    /// <summary>Mounts in view order 1 … 6, with local offsets and turns that tell them apart.</summary>
    public static readonly (string Name, Vector3 Position, Vector3 Euler)[] MountLayout =
    [
        (CarCameras.MOUNT_ONBOARD, new(-0.4f, 1.6f, 0.5f), new(5f, 0f, 0f)),
        (CarCameras.MOUNT_ROAD, new(0f, 1.2f, 2.2f), new(2f, 0f, 0f)),
        (CarCameras.MOUNT_WHEEL_RL, new(-1.4f, 0.6f, -2.5f), new(10f, 30f, 0f)),
        (CarCameras.MOUNT_BOTTOM_RIGHT, new(1.3f, 0.3f, 1.0f), new(-5f, -40f, 3f)),
        (CarCameras.MOUNT_LEFT_SIDE, new(-3f, 1.5f, 0f), new(8f, 90f, 0f)),
        (CarCameras.MOUNT_FRONT, new(0f, 1f, 2.5f), new(0f, 0f, 0f)),
    ];

    public CameraRig(string vehicleName = "TruckSand", params string[] missingMounts)
    {
        Host = new HeadlessHost();
        Vehicle = new Node(vehicleName) { Tag = "Car" };
        Pivot = new Node(CarCameras.PIVOT, Vehicle) { LocalPosition = new Vector3(0f, 1f, 0f) };
        foreach (var (name, position, euler) in MountLayout)
        {
            if (Array.IndexOf(missingMounts, name) >= 0) continue;
            new Node(name, Vehicle) { LocalPosition = position, LocalEulerAngles = euler };
        }
        _ = new Node("DashBoard", Vehicle);

        var level = new Node("GameController");
        Cabin = new Node("Cabine", level);
        Cabin.SetActive(false);
        level.AddComponent<CabinOwner>().cabine = Cabin;

        Camera = new Node("Main Camera") { Tag = "MainCamera" };
        Cameras = Camera.AddComponent<CarCameras>();
        Cameras.target = Pivot;
    }

    public HeadlessHost Host { get; }

    public VirtualInputDevice Keys => Host.World.GetInput().Virtual;

    public Node Vehicle { get; }

    public Node Pivot { get; }

    public Node Cabin { get; }

    public Node Camera { get; }

    public CarCameras Cameras { get; }

    public Node Mount(string name) => Vehicle.FindChild(name) ?? throw new InvalidOperationException(name + " is missing");

    /// <summary>A second <see cref="CarCameras"/> on a map camera node looking straight down from 60 m.</summary>
    public CarCameras AddMapCamera(string name = "MapCamera", string tag = CarCameras.MAP_CAMERA)
    {
        var node = new Node(name) { Tag = tag, Position = new Vector3(0f, 60f, 0f), EulerAngles = new Vector3(90f, 0f, 0f) };
        var map = node.AddComponent<CarCameras>();
        map.target = Vehicle;
        return map;
    }

    /// <summary>Presses and releases key C: one frame held, one frame released.</summary>
    public void PressC()
    {
        Keys.SetKey(Key.C, true);
        Host.Frame();
        Keys.SetKey(Key.C, false);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}
