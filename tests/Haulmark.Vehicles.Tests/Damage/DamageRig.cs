using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Damage;

/// <summary>
/// The minimal vehicle (2 × 1 × 4 m box body, no gravity, frictionless) with a damage component, a "Body" child
/// whose mesh is a dense grid on the body's front face (z = 2 m), and a wheel-layer mesh on the front-left wheel's
/// model, driving along +z into a static wall whose near face lies <see cref="Gap"/> ahead of the body.
/// </summary>
internal sealed class DamageRig : IDisposable
{
    public const float Gap = 0.3f;

    public readonly VehicleRig Rig;
    public readonly CarDamage Damage;
    public readonly Node BodyNode;
    public readonly Mesh BodyMesh;
    public readonly Mesh WheelMesh;
    public readonly Vector3[] BodyRest;
    public readonly Vector3[] WheelRest;
    public readonly HitProbe Probe;

    /// <param name="configure">Runs on the damage component before the vehicle starts.</param>
    /// <param name="bodyHeading">Local heading of the "Body" child, degrees.</param>
    public DamageRig(Action<CarDamage>? configure = null, float bodyHeading = 0f)
    {
        CarDamage? damage = null;
        HitProbe? probe = null;
        Node? bodyNode = null;
        Mesh bodyMesh = FrontGrid(bodyHeading == 0f ? 2f : -2f);
        Mesh wheelMesh = ProceduralMesh.Box(new Vector3(0.3f, 0.8f, 0.8f));
        Rig = new VehicleRig("Axis", configure: r =>
        {
            var slick = new PhysicsMaterial("slick") { DynamicFriction = 0f, StaticFriction = 0f };
            r.Vehicle.GetComponent<BoxCollider>()!.Material = slick;
            r.Controller!.Enabled = false;

            bodyNode = new Node("Body", r.Vehicle) { LocalRotation = MathEx.Euler(new Vector3(0f, bodyHeading, 0f)) };
            bodyNode.AddComponent<MeshHolder>().Mesh = bodyMesh;

            r.FL.Node.Layer = Layers.Wheel;
            r.FL.model!.Layer = Layers.Wheel;
            r.FL.model.AddComponent<MeshHolder>().Mesh = wheelMesh;

            damage = r.Vehicle.AddComponent<CarDamage>();
            probe = r.Vehicle.AddComponent<HitProbe>();
            configure?.Invoke(damage);

            var wall = new Node("Wall") { Position = new Vector3(0f, 0f, 2f + Gap + 0.5f) };
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(40f, 4f, 1f);
            box.Material = slick;
        });
        Damage = damage!;
        Probe = probe!;
        BodyNode = bodyNode!;
        BodyMesh = bodyMesh;
        WheelMesh = wheelMesh;
        BodyRest = (Vector3[])bodyMesh.Vertices.Clone();
        WheelRest = (Vector3[])wheelMesh.Vertices.Clone();
        Rig.Run(); // the damage component starts
    }

    public Rigidbody Rb => Rig.Rb;

    /// <summary>Sends the vehicle at <paramref name="velocity"/> and runs until its first collision starts.</summary>
    public void HitWall(Vector3 velocity)
    {
        int before = Probe.Enters;
        Rb.Velocity = velocity;
        Rb.AngularVelocity = Vector3.Zero;
        Rig.Host.RunWhile(() => Probe.Enters == before, 200);
        Assert.True(Probe.Enters > before, "the vehicle never reached the wall");
    }

    /// <summary>Backs off the wall to the start gap again and stops.</summary>
    public void BackOff()
    {
        Rb.Velocity = Vector3.Zero;
        Rb.AngularVelocity = Vector3.Zero;
        Rb.Node.Position = Vector3.Zero;
        Rb.Node.Rotation = Quaternion.Identity;
        Rig.Run(3);
    }

    /// <summary>Largest distance of any body vertex from its rest position, m.</summary>
    public float MaxBodyOffset()
    {
        float most = 0f;
        Vector3[] v = BodyMesh.Vertices;
        for (int i = 0; i < v.Length; i++) most = MathF.Max(most, Vector3.Distance(v[i], BodyRest[i]));
        return most;
    }

    /// <summary>A 2 × 1 m grid of 21 × 11 vertices (0.1 m apart) in the plane z = <paramref name="z"/>.</summary>
    public static Mesh FrontGrid(float z)
    {
        const int nx = 21, ny = 11;
        var verts = new Vector3[nx * ny];
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
                verts[y * nx + x] = new Vector3(-1f + 0.1f * x, -0.5f + 0.1f * y, z);
        var tris = new List<int>();
        for (int y = 0; y < ny - 1; y++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = y * nx + x;
                tris.AddRange([a, a + nx, a + 1, a + 1, a + nx, a + nx + 1]);
            }
        var mesh = new Mesh { Name = "front" };
        mesh.Vertices = verts;
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    public void Dispose() => Rig.Dispose();

    /// <summary>Keeps a copy of the first contact set and relative velocity of each collision start.</summary>
    internal sealed class HitProbe : Component
    {
        public int Enters;
        public Vector3 Velocity;
        public ContactPoint[] Contacts = [];

        protected override void OnCollisionEnter(Collision collision)
        {
            Enters++;
            Velocity = collision.RelativeVelocity;
            Contacts = collision.Contacts.ToArray();
        }
    }
}
