using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// Collision damage on a vehicle whose body is a 24 × 16 sphere mesh plus a box: one hit with four contact points
/// (contacts × vertices distance tests and the working copies), one repair frame, and a frame of a braking vehicle
/// with damage and brake lights and no collision (must report 0 B allocated).
/// </summary>
[MemoryDiagnoser]
public class DamageBenchmarks
{
    private HeadlessHost host = null!;
    private CarDamage damage = null!;
    private CarController controller = null!;
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var car = new Node("Car");
        var body = new Node("Body", car);
        new Node("Shell", body).AddComponent<MeshHolder>().Mesh = ProceduralMesh.Sphere(1.5f);
        new Node("Cab", body).AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(2f, 1.5f, 2f));
        damage = car.AddComponent<CarDamage>();
        damage.maxDeform = 0.2f;
        controller = car.AddComponent<MobileCarController>();
        controller.Enabled = false;
        car.AddComponent<BrakeLights>().brakeLights = new Material(BuiltinShaders.Diffuse);
        for (int i = 0; i < contacts.Length; i++)
            contacts[i] = new ContactPoint { Point = new Vector3(-0.6f + 0.4f * i, 0f, 1.5f), Normal = -Vector3.UnitZ };
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Hit() => damage.Hit(new Vector3(0f, 0f, -20f), contacts);

    [Benchmark]
    public void RepairFrame()
    {
        damage.sleep = false;
        damage.RepairStep(1f / 60f);
    }

    [Benchmark]
    public void BrakingFrameWithoutCollision()
    {
        controller.brakeKey = !controller.brakeKey;
        host.Frame();
    }
}
