using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Dynamics;

/// <summary>Small scene builders for the physics tests; one frame of the host is one 0.02 s physics step.</summary>
internal static class PhysicsKit
{
    public const float Step = 0.02f;

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(Step);
        host.World.Time.FixedDeltaTime = Step;
        return host;
    }

    /// <summary>A flat static triangle-mesh ground at y = 0, <paramref name="size"/> m square in an even number of cells (a vertex at the origin).</summary>
    public static MeshCollider MeshGround(float size = 40f, PhysicsMaterial? material = null, int cells = 40)
    {
        var node = new Node("Ground");
        var mesh = node.AddComponent<MeshCollider>();
        GridMesh(size, cells, out var vertices, out var triangles);
        mesh.SetMesh(vertices, triangles);
        mesh.Material = material;
        return mesh;
    }

    /// <summary>A static box ground whose top face is at y = 0.</summary>
    public static BoxCollider BoxGround(float size = 40f)
    {
        var node = new Node("Ground");
        node.Position = new Vector3(0, -0.5f, 0);
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>Vertices and clockwise-from-above triangles of a flat grid centred on the origin.</summary>
    public static void GridMesh(float size, int cells, out Vector3[] vertices, out int[] triangles)
    {
        var n = cells + 1;
        vertices = new Vector3[n * n];
        var h = size / 2f;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++) vertices[z * n + x] = new Vector3(-h + size * x / cells, 0f, -h + size * z / cells);
        }
        triangles = new int[cells * cells * 6];
        var t = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * n + x;
                var b = a + 1;
                var c = a + n + 1;
                var d = a + n;
                // (a, d, c) and (a, c, b): (b − a) × (c − a) points up.
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = c;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
            }
        }
    }

    /// <summary>A dynamic box body.</summary>
    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var node = new Node(name) { Position = position };
        node.AddComponent<BoxCollider>().Size = size;
        var rb = node.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A static box collider.</summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var node = new Node(name) { Position = position, Layer = layer };
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
    }
}

/// <summary>Records the physics callbacks its node receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    public readonly List<string> Log = new();
    public readonly List<Collider> Entered = new();
    public readonly List<Collider> Exited = new();
    public readonly List<Vector3> EnterNormals = new();
    public readonly List<Vector3> EnterRelativeVelocities = new();
    public readonly List<Collider> EnterThisColliders = new();
    public int Stays;
    public int CollisionExits;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        Log.Add("trigger enter " + other.Node.Name);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exited.Add(other);
        Log.Add("trigger exit " + other.Node.Name);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Log.Add("collision enter " + collision.Node.Name);
        if (collision.ContactCount > 0)
        {
            EnterNormals.Add(collision.GetContact(0).Normal);
            EnterThisColliders.Add(collision.GetContact(0).ThisCollider);
        }
        EnterRelativeVelocities.Add(collision.RelativeVelocity);
    }

    protected internal override void OnCollisionStay(Collision collision) => Stays++;

    protected internal override void OnCollisionExit(Collision collision)
    {
        CollisionExits++;
        Log.Add("collision exit " + collision.Node.Name);
    }
}

/// <summary>
/// The physics tests build large worlds and allocate heavily while they do; run on their own, they cannot stretch
/// the measured windows of allocation and pacing checks elsewhere with collection pauses.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection
{
    public const string Name = "Physics";
}
