using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// One headless frame of a driving vehicle watched by the game's cameras: the chase camera in its front chase view,
/// the map camera, an onboard mount view and the smooth follow camera. Must report 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var truck = new Node("TruckSand");
        truck.AddComponent<Driver>();
        var pivot = new Node(CarCameras.PIVOT, truck) { LocalPosition = new Vector3(0f, 1f, 0f) };
        _ = new Node(CarCameras.MOUNT_ONBOARD, truck) { LocalPosition = new Vector3(-0.4f, 1.6f, 0.5f) };
        _ = new Node(CarCameras.MOUNT_FRONT, truck) { LocalPosition = new Vector3(0f, 1f, 2.5f) };

        var chase = new Node("Main Camera") { Tag = "MainCamera" }.AddComponent<CarCameras>();
        chase.target = pivot;
        chase.SetCamera(6);
        var map = new Node("MapCamera") { Tag = CarCameras.MAP_CAMERA, Position = new Vector3(0f, 60f, 0f), EulerAngles = new Vector3(90f, 0f, 0f) }
            .AddComponent<CarCameras>();
        map.target = truck;
        map.SetCamera(CarCameras.MAP_VIEW);
        var onboard = new Node("Onboard Camera").AddComponent<CarCameras>();
        onboard.target = pivot;
        onboard.SetCamera(1);
        new Node("Follow Camera").AddComponent<SmoothFollow3D>().target = truck;
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Frame();

    private sealed class Driver : Component
    {
        protected internal override void Update()
        {
            float dt = Time.DeltaTime;
            Node.Rotation = MathEx.AngleAxis(30f * dt, Vector3.UnitY) * Node.Rotation;
            Node.Position += Node.Forward * (15f * dt);
        }
    }
}
