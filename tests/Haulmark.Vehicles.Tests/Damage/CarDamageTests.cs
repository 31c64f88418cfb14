/*
 * Checks how CarDamage dents body meshes and a mesh collider on impact and brings them back. Hits
 * arrive in two ways: HitWall drives the rig's car into a wall, for behaviour under real physics,
 * while direct calls to Hit with a made-up contact allow exact numbers. Two flags tie the tests
 * together: a hit that dents clears sleep, and repair is a request that is acted on only while the
 * component is awake. A finished repair clears the request and sets sleep again. Most dent checks
 * compare the current vertices with the rest positions taken at start.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Damage;

public class CarDamageTests
{
    [Fact]
    public void Start_takes_the_meshes_without_colliders_their_rest_positions_and_the_wheel_layer()
    {
        using var scene = new DamageRig();
        CarDamage d = scene.Damage;
        // Depth first: the wheels were added before the "Body" child.
        Assert.Equal(2, d.meshFilters.Length);
        Assert.Same(scene.WheelMesh, d.meshFilters[0].Mesh);
        Assert.Same(scene.BodyMesh, d.meshFilters[1].Mesh);
        Assert.Equal(2, d.m_meshFilters.Length);
        Assert.Equal(scene.WheelRest, d.originalMeshData[0].permaVerts);
        Assert.Equal(scene.BodyRest, d.originalMeshData[1].permaVerts);
        // The rest positions must be a copy: hits change the mesh's vertices, and a shared array
        // would move along with them and leave nothing to repair towards.
        Assert.NotSame(scene.BodyMesh.Vertices, d.originalMeshData[1].permaVerts);
        Assert.Equal(Layers.Wheel, d.wheelLayer);
        Assert.Same(scene.BodyNode, d.body);
        Assert.Equal(1f, d.sign, 1e-6f);
        Assert.Same(scene.Rig.Vehicle, d.myTransform);
        Assert.Same(scene.Rig.Car, d.cardynamics);
        // Nothing is dented yet, so the component starts asleep.
        Assert.True(d.sleep);
    }

    /// <summary>
    /// The cosine is even, so -60° gives the same 0.5 as 60° would; at 90° rounding leaves a value
    /// near zero, hence the tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, -1f)]
    [InlineData(90f, 0f)]
    [InlineData(-60f, 0.5f)]
    public void Sign_is_the_cosine_of_the_body_heading(float heading, float sign)
    {
        Assert.Equal(sign, CarDamage.HeadingSign(MathEx.Euler(new Vector3(0f, heading, 0f))), 1e-5f);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    [InlineData(15f, true)]
    public void A_hit_into_the_wall_dents_only_from_the_threshold_speed(float speed, bool dents)
    {
        using var scene = new DamageRig();
        scene.HitWall(new Vector3(0f, 0f, speed));
        if (dents)
        {
            Assert.False(scene.Damage.sleep);
            Assert.True(scene.MaxBodyOffset() > 0.01f);
            // The dent pushes the front face back, into the body.
            Assert.True(scene.Damage.vec.Z < 0f, $"vec {scene.Damage.vec}");
            // The dent is a hundredth of the impact velocity, about 0.06 m at 6 m/s. The velocity
            // comes from the probe, since the speed at contact need not be exactly the one asked
            // for.
            Assert.Equal(scene.Probe.Velocity.Z * 0.01f, scene.Damage.vec.Z, 1e-5f);
        }
        else
        {
            Assert.True(scene.Damage.sleep);
            // Exact equality, without a tolerance: a hit that is too weak must not touch the
            // vertices.
            Assert.Equal(scene.BodyRest, scene.BodyMesh.Vertices);
        }
    }

    [Theory]
    [InlineData(4.9f, 0f, false)]  // straight along the normal, below 5 m/s
    [InlineData(5f, 0f, true)]     // exactly at the threshold
    [InlineData(30f, 90f, false)]  // along the surface: c = 0 at any speed
    [InlineData(8f, 60f, false)]   // 8 × cos 60° = 4 m/s along the normal
    [InlineData(12f, 60f, true)]   // 6 m/s along the normal
    public void Threshold_and_glancing_hits_weigh_the_speed_along_the_normal(float speed, float angle, bool dents)
    {
        using var scene = new DamageRig(d => d.deformNoise = 0f);
        float rad = angle * MathF.PI / 180f;
        // The angle is measured from the contact normal, -z. At 12 m/s and 60° this is about
        // (10.4, 0, -6), so 6 m/s count against the threshold of 5.
        Vector3 v = new(speed * MathF.Sin(rad), 0f, -speed * MathF.Cos(rad));
        scene.Damage.Hit(v, [Contact(new Vector3(0f, 0f, 2f), -Vector3.UnitZ)]);
        // The flag and the mesh must agree: a dent wakes the component, and a rejected hit leaves
        // it asleep with no offset.
        Assert.Equal(!dents, scene.Damage.sleep);
        Assert.Equal(dents, scene.MaxBodyOffset() > 0f);
    }

    [Fact]
    public void A_glancing_hit_at_speed_along_the_wall_leaves_the_body_intact()
    {
        using var scene = new DamageRig();
        // Mostly sideways: 20 m/s along the wall and 1.5 m/s into it, a cosine of about 0.075.
        scene.HitWall(new Vector3(20f, 0f, 1.5f));
        float c = CarDamage.ImpactCosine(scene.Probe.Velocity, scene.Probe.Contacts[0].Normal);
        // These two lines check the premise on the measured impact: the car was fast, yet slow
        // along the normal. Without them a car that had merely lost its speed would pass too.
        Assert.True(scene.Probe.Velocity.Length() * c < 5f);
        Assert.True(scene.Probe.Velocity.Length() > 15f);
        Assert.True(scene.Damage.sleep);
        Assert.Equal(scene.BodyRest, scene.BodyMesh.Vertices);
    }

    [Fact]
    public void Vertices_move_by_the_dent_falling_off_to_nothing_at_the_radius()
    {
        // Noise is switched off so that the vertex positions can be predicted exactly.
        using var scene = new DamageRig(d => d.deformNoise = 0f);
        Vector3 contact = new(0f, 0f, 2f);
        scene.Damage.Hit(new Vector3(0f, 0f, -10f), [Contact(contact, -Vector3.UnitZ)]);
        Vector3 vec = new(0f, 0f, -10f * 0.1f * 0.1f);
        Assert.Equal(vec, scene.Damage.vec);

        Vector3[] now = scene.BodyMesh.Vertices;
        for (int i = 0; i < now.Length; i++)
        {
            // The falloff is linear in the distance from the contact. With a dent of 0.1 m, a
            // vertex 0.1 m away gets the factor (0.5 - 0.1) / 0.5 = 0.8 and moves 0.08 m.
            float d = Vector3.Distance(scene.BodyRest[i], contact);
            Vector3 expected = d < 0.5f ? scene.BodyRest[i] + vec * ((0.5f - d) / 0.5f) : scene.BodyRest[i];
            Assert.True(Vector3.Distance(expected, now[i]) < 1e-6f, $"vertex {scene.BodyRest[i]}: {now[i]}, expected {expected}");
        }
        // On the contact point the full dent; exactly at the radius (x = 0.5) nothing.
        Assert.Equal(new Vector3(0f, 0f, 2f) + vec, now[10 + 5 * 21]);
        // The grid has 21 vertices to a row, 0.1 m apart. Index 10 + 5 * 21 is the contact point
        // itself, and five columns further is x = 0.5.
        Assert.Equal(scene.BodyRest[15 + 5 * 21], now[15 + 5 * 21]);
    }

    [Fact]
    public void A_real_hit_moves_only_vertices_within_the_radius_of_its_contact_points()
    {
        using var scene = new DamageRig(d => d.deformRadius = 0.3f);
        scene.HitWall(new Vector3(0f, 0f, 10f));
        Assert.NotEmpty(scene.Probe.Contacts);
        Vector3[] now = scene.BodyMesh.Vertices;
        int moved = 0;
        for (int i = 0; i < now.Length; i++)
        {
            // With several contacts the nearest one decides. Contact points are turned into the
            // body's local space first, because the rest positions are stored there.
            float nearest = float.MaxValue;
            foreach (ContactPoint c in scene.Probe.Contacts)
                nearest = MathF.Min(nearest, Vector3.Distance(scene.BodyNode.InverseTransformPoint(c.Point), scene.BodyRest[i]));
            // Outside the radius a vertex must be exactly at rest; inside it, movement is counted
            // but not demanded of each vertex.
            if (nearest >= 0.3f) Assert.Equal(scene.BodyRest[i], now[i]);
            else if (now[i] != scene.BodyRest[i]) moved++;
        }
        // Keeps the loop from passing on a mesh that no hit has touched.
        Assert.True(moved > 0);
    }

    [Fact]
    public void Repeated_hard_hits_never_move_a_vertex_farther_than_the_limit()
    {
        using var scene = new DamageRig(d => d.multiplier = 1f); // 30 m/s gives a 3 m dent per hit
        for (int n = 0; n < 3; n++)
        {
            scene.HitWall(new Vector3(0f, 0f, 30f));
            scene.BackOff();
        }
        // Confirms that the hits were separate collisions, so the limit was tested against
        // repeated dents.
        Assert.True(scene.Probe.Enters >= 3);
        float most = scene.MaxBodyOffset();
        // The lower bound matters as much as the upper: the offset has to reach the 0.5 m limit,
        // which shows that the limit held it back and not a weak hit.
        Assert.InRange(most, 0.5f - 1e-4f, 0.5f + 1e-5f);
    }

    [Fact]
    public void Without_a_limit_hits_add_up()
    {
        // A maxDeform of 0 means no limit, not that no movement is allowed.
        using var scene = new DamageRig(d => { d.maxDeform = 0f; d.deformNoise = 0f; });
        // Each hit lands where the last one left the surface: 0.5 m deeper every time.
        for (int n = 0; n < 3; n++)
            scene.Damage.Hit(new Vector3(0f, 0f, -50f), [Contact(new Vector3(0f, 0f, 2f - 0.5f * n), -Vector3.UnitZ)]);
        // At 50 m/s each dent is 0.5 m, and the centre vertex goes from 2 to 1.5, 1 and 0.5.
        // Distances are therefore taken from the current vertices: measured from rest, the second
        // contact would already be a full radius away and add nothing.
        Assert.Equal(1.5f, scene.MaxBodyOffset(), 1e-5f);
    }

    /// <summary>
    /// In the third row the offset (0, -3, 4) has length 5, so a limit of 1 scales it by 0.2. In
    /// the last row the offset exceeds its limit but is too short to give a direction.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0.3f, 0.3f, 0f, 0f)]    // within the limit: unchanged
    [InlineData(2f, 0f, 0f, 0.5f, 0.5f, 0f, 0f)]      // pulled back along its direction
    [InlineData(0f, -3f, 4f, 1f, 0f, -0.6f, 0.8f)]
    [InlineData(0.000005f, 0f, 0f, 0.000001f, 0f, 0f, 0f)] // no usable direction: back to rest
    public void The_limit_pulls_a_vertex_back_towards_its_rest_position(float x, float y, float z, float limit, float ex, float ey, float ez)
    {
        // A rest position away from the origin shows that the limit applies to the offset and not
        // to the position itself.
        Vector3 rest = new(1f, 2f, 3f);
        Vector3 p = CarDamage.LimitOffset(rest + new Vector3(x, y, z), rest, limit);
        // A NaN from normalising a tiny offset would fail this comparison as well.
        Assert.True(Vector3.Distance(rest + new Vector3(ex, ey, ez), p) < 1e-5f, $"{p}");
    }

    [Fact]
    public void Wheel_meshes_are_never_dented()
    {
        // The radius is widened to 5 m so that distance is not what spares the wheels.
        using var scene = new DamageRig(d => d.deformRadius = 5f);
        scene.HitWall(new Vector3(0f, 0f, 15f));
        Assert.True(scene.MaxBodyOffset() > 0.01f);
        Assert.Equal(scene.WheelRest, scene.WheelMesh.Vertices);
    }

    [Fact]
    public void A_body_turned_round_is_dented_the_same_way_in_the_vehicle()
    {
        // With the body turned by 180° its local z axis runs against the vehicle's, so the sign of
        // -1 has to turn the dent round.
        using var scene = new DamageRig(d => d.deformNoise = 0f, bodyHeading: 180f);
        Assert.Equal(-1f, scene.Damage.sign, 1e-5f);
        scene.HitWall(new Vector3(0f, 0f, 10f));
        // The grid lies at local z = −2, seen at vehicle z = +2: pushed back in the vehicle means +z locally.
        int centre = 10 + 5 * 21;
        Assert.True(scene.BodyMesh.Vertices[centre].Z >= scene.BodyRest[centre].Z);
        // The comparisons by sign also hold for an untouched mesh, so this one proves that there
        // was a dent.
        Assert.True(scene.MaxBodyOffset() > 0.01f);
        for (int i = 0; i < scene.BodyRest.Length; i++) Assert.True(scene.BodyMesh.Vertices[i].Z >= scene.BodyRest[i].Z - 1e-6f);
    }

    [Fact]
    public void Repair_brings_the_dent_back_smoothly_and_then_sleeps()
    {
        using var scene = new DamageRig();
        scene.HitWall(new Vector3(0f, 0f, 15f));
        scene.BackOff();
        float dented = scene.MaxBodyOffset();
        Assert.True(dented > 0.05f);

        // Setting the flag changes nothing by itself; the next frame takes the first repair step.
        scene.Damage.repair = true;
        scene.Rig.Run();
        // One 0.02 s frame at 2 per second: 4 % of every offset is gone.
        Assert.Equal(dented * 0.96f, scene.MaxBodyOffset(), 1e-4f);
        Assert.False(scene.Damage.sleep);
        Assert.True(scene.Damage.repair);

        // Each frame removes a share of what is left, so the offset shrinks ever more slowly: 0.15
        // m needs over a hundred frames to get below 0.002 m. The 1000 bounds the wait.
        scene.Rig.Host.RunWhile(() => scene.Damage.repair, 1000);
        Assert.False(scene.Damage.repair);
        Assert.True(scene.Damage.sleep);
        Assert.True(scene.MaxBodyOffset() < 0.002f);
        Assert.Equal(scene.WheelRest, scene.WheelMesh.Vertices);
    }

    [Fact]
    public void Hits_and_repair_steps_allocate_nothing()
    {
        using var scene = new DamageRig();
        ContactPoint[] contacts = [Contact(new Vector3(0f, 0f, 2f), -Vector3.UnitZ)];
        var v = new Vector3(0f, 0f, -20f);
        // One hit and one repair step run ahead of the measurement, so that first-use costs stay
        // out of it.
        scene.Damage.Hit(v, contacts);
        scene.Damage.RepairStep(0.02f);

        // The least of three windows: a one-off of the runtime's, with the other test classes running beside this
        // one (once 6 056 bytes in a CI run, a size nothing here allocates), lands in one of them, while anything a
        // hit or a repair step allocated would show in each.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                scene.Damage.Hit(v, contacts);
                scene.Damage.RepairStep(0.02f);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Each repair step takes back only a small part of the dent, so a visible offset must
        // remain; it proves that the measured hits did real work.
        Assert.True(scene.MaxBodyOffset() > 0.01f);
    }

    [Fact]
    public void A_repair_request_without_a_repair_speed_or_without_a_dent_is_ignored()
    {
        using var still = new DamageRig(d => d.bounceBackSpeed = 0f);
        still.HitWall(new Vector3(0f, 0f, 15f));
        still.BackOff();
        // A copy is needed, because comparing the mesh's own array with itself would hide any
        // change.
        Vector3[] dented = (Vector3[])still.BodyMesh.Vertices.Clone();
        still.Damage.repair = true;
        still.Rig.Run(10);
        Assert.Equal(dented, still.BodyMesh.Vertices);
        // With a repair speed of 0 the request is not dropped; it stays set.
        Assert.True(still.Damage.repair);

        using var intact = new DamageRig();
        int version = intact.BodyMesh.Version;
        intact.Damage.repair = true;
        intact.Rig.Run(5);
        // The version would show a rewrite of the mesh even if the vertices came out the same.
        Assert.Equal(version, intact.BodyMesh.Version); // asleep: no repair frames
        Assert.True(intact.Damage.repair);
    }

    [Fact]
    public void A_hit_during_a_repair_keeps_the_repair_going_until_everything_is_back()
    {
        using var scene = new DamageRig();
        Vector3 contact = new(0f, 0f, 2f);
        scene.Damage.Hit(new Vector3(0f, 0f, -20f), [Contact(contact, -Vector3.UnitZ)]);
        scene.Damage.repair = true;
        // Ten seconds at 2 per second would be 20 times the offset. The share has to stop at 1, or
        // the vertices would shoot past their rest positions.
        scene.Damage.RepairStep(10f); // finished at once
        Assert.True(scene.Damage.sleep);
        Assert.False(scene.Damage.repair);
        Assert.True(scene.MaxBodyOffset() < 1e-6f);

        // The request is made while the component is asleep and waits; the hit that follows wakes
        // it, and the frames then carry out the repair.
        scene.Damage.repair = true;
        scene.Damage.Hit(new Vector3(0f, 0f, -20f), [Contact(contact, -Vector3.UnitZ)]);
        Assert.False(scene.Damage.sleep);
        scene.Rig.Host.RunWhile(() => scene.Damage.repair, 1000);
        Assert.True(scene.MaxBodyOffset() < 0.002f);
    }

    [Fact]
    public void The_mesh_collider_is_dented_and_restored_at_once_by_a_repair()
    {
        using var host = new HeadlessHost(0.02f);
        var car = new Node("Car");
        var shell = new Node("Shell", car);
        Mesh grid = DamageRig.FrontGrid(2f);
        var collider = shell.AddComponent<MeshCollider>();
        collider.SetMesh(grid);
        var damage = car.AddComponent<CarDamage>();
        // Assigned before the first frame, in which the component takes the collider's rest
        // vertices.
        damage.meshCollider = collider;
        damage.deformNoise = 0f;
        host.Frame();
        Assert.Empty(damage.meshFilters);
        Assert.Equal(grid.Vertices, damage.colliderVerts);
        Assert.Equal(-1, damage.wheelLayer); // no vehicle body: nothing counts as a wheel
        // Copied before the hit, to show that denting moves vertices and leaves the triangles as
        // they were.
        int[] triangles = collider.Triangles.ToArray();

        damage.Hit(new Vector3(0f, 0f, -10f), [Contact(new Vector3(0f, 0f, 2f), -Vector3.UnitZ)]);
        int centre = 10 + 5 * 21;
        // The centre vertex lies on the contact and takes the full dent: 10 m/s × 0.01 = 0.1 m.
        Assert.Equal(2f - 0.1f, collider.Vertices[centre].Z, 1e-5f);
        Assert.Equal(triangles, collider.Triangles.ToArray());

        damage.repair = true;
        damage.RepairStep(0.02f);
        // A 0.02 s step would take only 4 % off a visible mesh, whereas the collider is back in
        // full after this single step.
        Assert.Equal(grid.Vertices, collider.Vertices.ToArray());
        Assert.True(damage.sleep); // nothing visible to bring back
    }

    [Fact]
    public void A_mesh_collider_on_the_moving_body_is_dented_by_a_real_hit()
    {
        MeshCollider? shell = null;
        using var scene = new DamageRig(d =>
        {
            var node = new Node("Shell", d.Node);
            shell = node.AddComponent<MeshCollider>();
            // The shell stands 0.05 m in front of the visible grid at z = 2.
            shell.SetMesh(DamageRig.FrontGrid(2.05f));
            d.meshCollider = shell;
        });
        Assert.Equal(2, scene.Damage.meshFilters.Length); // the collider's node has no mesh holder
        scene.HitWall(new Vector3(0f, 0f, 15f));
        Assert.False(scene.Damage.sleep);
        float most = 0f;
        // The collider's current vertices are measured against colliderVerts, its rest positions.
        for (int i = 0; i < scene.Damage.colliderVerts.Length; i++)
            most = MathF.Max(most, Vector3.Distance(shell!.Vertices[i], scene.Damage.colliderVerts[i]));
        Assert.True(most > 0.01f, $"collider dent {most}");
        scene.Rig.Run(5); // the rebuilt shape keeps stepping
        Assert.True(float.IsFinite(scene.Rb.Node.Position.Z));
    }

    [Fact]
    public void Nothing_happens_without_contacts()
    {
        using var scene = new DamageRig();
        // At 50 m/s, far above the threshold, only the empty contact list can be what stops the
        // dent.
        scene.Damage.Hit(new Vector3(0f, 0f, -50f), []);
        Assert.True(scene.Damage.sleep);
        Assert.Equal(scene.BodyRest, scene.BodyMesh.Vertices);
    }

    [Fact]
    public void Frames_without_collisions_allocate_nothing()
    {
        using var scene = new DamageRig();
        // A waiting request must cost nothing either, so it is left set during the measurement.
        scene.Damage.repair = true; // requested but asleep
        scene.Rig.Run(20);
        Assert.Equal(0, Allocations.SteadyState(() => scene.Rig.Run(100)));
    }

    /// <summary>
    /// Sets just the point and the normal; the impact velocity is passed to Hit separately, and the
    /// contact's other members keep their defaults.
    /// </summary>
    private static ContactPoint Contact(Vector3 point, Vector3 normal) => new() { Point = point, Normal = normal };
}
