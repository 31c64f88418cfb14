using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;

namespace Haulmark.Benchmarks;

/// <summary>
/// A city-sized physics world: a 600 m × 600 m static triangle-mesh ground (10 m cells), 400 box buildings
/// and 8 dynamic trucks of 4 colliders each turning on the spot (sliding contacts with the ground), stepped at
/// 0.02 s with 32 ray casts (four wheel rays per truck) and 8 sphere casts per step. Both benchmarks must
/// report 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 0.02f;
    private const float CitySize = 600f;
    private const int GroundCells = 60;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Rigidbody> _trucks = new();
    private readonly Vector3[] _wheelOffsets =
    [
        new(-0.9f, -0.3f, 1.6f), new(0.9f, -0.3f, 1.6f), new(-0.9f, -0.3f, -1.6f), new(0.9f, -0.3f, -1.6f),
    ];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Dt);
        _host.World.Time.FixedDeltaTime = Dt;
        BuildGround();
        BuildBuildings();
        for (var i = 0; i < 8; i++) _trucks.Add(BuildTruck(new Vector3(-90f + i * 30f, 1.2f, 0f)));
        _physics = _host.World.PhysicsWorld;
        for (var i = 0; i < 200; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One physics step with its callbacks and the step's casts.</summary>
    [Benchmark]
    public int Step()
    {
        var hits = 0;
        for (var t = 0; t < _trucks.Count; t++)
        {
            var truck = _trucks[t];
            // A steady turn on the spot keeps the contacts with the ground alive without changing the load.
            truck.AngularVelocity = new Vector3(0, 0.5f, 0);
            var node = truck.Node;
            var down = -node.Up;
            for (var w = 0; w < _wheelOffsets.Length; w++)
            {
                if (_physics.Raycast(node.TransformPoint(_wheelOffsets[w]), down, out _, 1.5f)) hits++;
            }
            if (_physics.SphereCast(node.Position + Vector3.UnitY * 3f, 0.5f, Vector3.UnitY * -1f, out _, 10f)) hits++;
        }
        _physics.Step(Dt);
        _physics.DispatchCallbacks();
        return hits;
    }

    /// <summary>The 32 ray casts and 8 sphere casts alone.</summary>
    [Benchmark]
    public int CastsOnly()
    {
        var hits = 0;
        for (var t = 0; t < _trucks.Count; t++)
        {
            var node = _trucks[t].Node;
            var down = -node.Up;
            for (var w = 0; w < _wheelOffsets.Length; w++)
            {
                if (_physics.Raycast(node.TransformPoint(_wheelOffsets[w]), down, out _, 1.5f)) hits++;
            }
            if (_physics.SphereCast(node.Position + Vector3.UnitY * 3f, 0.5f, Vector3.UnitY * -1f, out _, 10f)) hits++;
        }
        return hits;
    }

    private static void BuildGround()
    {
        const int n = GroundCells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Gentle undulation so the mesh is not one plane.
                var px = -CitySize / 2 + CitySize * x / GroundCells;
                var pz = -CitySize / 2 + CitySize * z / GroundCells;
                vertices[z * n + x] = new Vector3(px, 0.05f * MathF.Sin(px * 0.05f) * MathF.Cos(pz * 0.05f), pz);
            }
        }
        var triangles = new int[GroundCells * GroundCells * 6];
        var t = 0;
        for (var z = 0; z < GroundCells; z++)
        {
            for (var x = 0; x < GroundCells; x++)
            {
                var a = z * n + x;
                triangles[t++] = a; triangles[t++] = a + n; triangles[t++] = a + n + 1;
                triangles[t++] = a; triangles[t++] = a + n + 1; triangles[t++] = a + 1;
            }
        }
        new Node("Ground").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }

    private static void BuildBuildings()
    {
        // 20 × 20 blocks on a 30 m grid, streets between them.
        for (var i = 0; i < 20; i++)
        {
            for (var j = 0; j < 20; j++)
            {
                var height = 8f + (i * 7 + j * 3) % 5 * 6f;
                var node = new Node("Building") { Position = new Vector3(-285f + i * 30f, height / 2, -285f + j * 30f) };
                node.AddComponent<BoxCollider>().Size = new Vector3(18f, height, 18f);
            }
        }
    }

    private static Rigidbody BuildTruck(Vector3 position)
    {
        var root = new Node("Truck") { Position = position };
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 3000f;
        AddPart(root, "Cab", new Vector3(0, 0.4f, 1.8f), new Vector3(2f, 1.6f, 1.4f));
        AddPart(root, "Bed", new Vector3(0, 0.1f, -0.6f), new Vector3(2.2f, 1f, 3.4f));
        AddPart(root, "FrontAxle", new Vector3(0, -0.6f, 1.6f), new Vector3(2f, 0.4f, 0.5f));
        AddPart(root, "RearAxle", new Vector3(0, -0.6f, -1.6f), new Vector3(2f, 0.4f, 0.5f));
        return rb;
    }

    private static void AddPart(Node root, string name, Vector3 at, Vector3 size)
    {
        var n = new Node(name, root) { LocalPosition = at };
        n.AddComponent<BoxCollider>().Size = size;
    }
}
