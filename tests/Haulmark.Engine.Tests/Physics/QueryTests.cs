/*
 * Checks what ray casts and sphere casts report about a scene: whether they hit, which node,
 * collider, body and material they name, and the distance, point and normal. A test creates its
 * host first, since nodes and the static cast calls are never handed one, then places colliders,
 * casts, and compares the hit with numbers worked out from the geometry. Casts run without a frame
 * stepped first, except where a test steps one on purpose, so colliders just added, moved or
 * switched off must already count.
 */
using System.Numerics;
using Haulmark.Engine;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

[Collection(PhysicsCollection.Name)]
public sealed class QueryTests
{
    /// <summary>
    /// The default ground has 1 m cells, so vertices lie at whole metres and each cell's diagonal
    /// runs from its low corner to its high one. Rays that land on a shared vertex or edge must
    /// neither slip between triangles nor report a different normal.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]      // a vertex shared by six triangles
    [InlineData(0.5f, 0.5f)]  // the diagonal shared by two triangles
    [InlineData(0.3f, 0.7f)]  // inside one triangle
    [InlineData(-7f, 3f)]     // a grid line
    public void RayDownOnMeshGroundReportsDistanceNormalColliderAndMaterial(float x, float z)
    {
        using var host = Host();
        var asphalt = new PhysicsMaterial("asphalt");
        var ground = MeshGround(material: asphalt);

        Assert.True(Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out var hit));

        Assert.Equal(2f, hit.Distance, 4);
        AssertNear(Vector3.UnitY, hit.Normal, 1e-4f);
        AssertNear(new Vector3(x, 0, z), hit.Point, 1e-4f);
        Assert.Same(ground, hit.Collider);
        // The ground's node has a collider but no body, so the hit names the collider and leaves
        // the body null.
        Assert.Null(hit.Rigidbody);
        Assert.Same(asphalt, hit.Material);

        // A short ray (the box round its segment, not the walk along it) finds the same hit, and misses short of it.
        Assert.True(Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out var near, 2.5f));
        Assert.Equal(hit.Distance, near.Distance, 5);
        Assert.Same(ground, near.Collider);
        // The surface is exactly 2 m down, so a reach of 1.99 m ends 1 cm above it.
        Assert.False(Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, 1.99f));
    }

    [Fact]
    public void RayOnBoxGroundAndMaxDistance()
    {
        using var host = Host();
        BoxGround();

        Assert.True(Physics.Raycast(new Vector3(1, 2, 1), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(2f, hit.Distance, 4);
        AssertNear(Vector3.UnitY, hit.Normal, 1e-4f);
        // Reach is measured in metres along the normalised direction, and a surface lying exactly
        // at the end of the reach still counts as hit.
        Assert.True(Physics.Raycast(new Vector3(1, 2, 1), -Vector3.UnitY * 7f, 2f), "the direction's length does not matter; 2 m reaches");
        Assert.False(Physics.Raycast(new Vector3(1, 2, 1), -Vector3.UnitY, 1.9f));
        Assert.False(Physics.Raycast(new Vector3(1, 2, 1), Vector3.UnitY), "nothing above");
    }

    [Fact]
    public void AMeshColliderTakesARenderMeshWithItsWindingAndRaysComeFromCameras()
    {
        using var host = Host();
        var node = new Node("Terrain") { Position = new Vector3(0, 0.5f, 0) };
        node.AddComponent<MeshCollider>().SetMesh(ProceduralMesh.Plane(20, 20, 4));
        var crate = new Node("Crate") { Position = new Vector3(3, 1, 0) };
        crate.AddComponent<MeshCollider>().SetMesh(ProceduralMesh.Box(Vector3.One));

        Assert.True(Physics.Raycast(new Ray(new Vector3(-2, 5, 2), -Vector3.UnitY), out var ground));
        Assert.Equal("Terrain", ground.Node!.Name);
        // The plane is raised with its node to y = 0.5, so a ray from y = 5 travels 4.5 m. At x =
        // -2 it is well clear of the crate, which spans x = 2.5 to 3.5.
        Assert.Equal(4.5f, ground.Distance, 4);
        AssertNear(Vector3.UnitY, ground.Normal, 1e-4f);
        Assert.False(Physics.Raycast(new Ray(new Vector3(-2, -5, 2), Vector3.UnitY)), "the plane faces up only");
        // The box's faces point outwards: a ray from the side meets the near face.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-5, 1, 0), Vector3.UnitX), out var side));
        Assert.Equal("Crate", side.Node!.Name);
        // The unit box centred at x = 3 has its near face at x = 2.5, which is 7.5 m from x = -5.
        // The ray runs at y = 1, half a metre above the plane.
        Assert.Equal(7.5f, side.Distance, 4);
        AssertNear(-Vector3.UnitX, side.Normal, 1e-4f);
    }

    [Fact]
    public void MeshTrianglesAreOneSidedAndRaysStartingInsideABoxIgnoreIt()
    {
        using var host = Host();
        MeshGround();
        StaticBox("Crate", new Vector3(5, 1, 0), Vector3.One * 2);

        Assert.False(Physics.Raycast(new Vector3(0, -2, 0), Vector3.UnitY, 10f), "the back of the ground is not hit");
        // The ray starts at the centre of the crate, which spans y = 0 to 2. The crate is passed
        // over as a whole, its far face included, and the ground 1 m below is reported.
        Assert.True(Physics.Raycast(new Vector3(5, 1, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ground", hit.Node!.Name);
    }

    /// <summary>
    /// Bit n of the mask admits layer n. The blocker is on layer 9 and lies above the ground, so it
    /// wins whenever bit 9 is set; clearing only that bit lets the ray through to the ground, and
    /// bit 3 matches neither.
    /// </summary>
    [Theory]
    [InlineData(Physics.AllLayers, "Blocker")]
    [InlineData(~(1 << 9), "Ground")]
    [InlineData(1 << 9, "Blocker")]
    [InlineData(1 << 3, null)]
    public void LayerMasksChooseWhatARayHits(int mask, string? expected)
    {
        using var host = Host();
        MeshGround();
        StaticBox("Blocker", new Vector3(0, 1, 0), new Vector3(1, 0.2f, 1), layer: 9);

        var found = Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f, mask);

        Assert.Equal(expected != null, found);
        // On a miss the hit's node is null, which is what the row without an expected name
        // compares against.
        Assert.Equal(expected, hit.Node?.Name);
    }

    [Fact]
    public void IgnoreRaycastLayerIsSkippedUnlessTheMaskAsksForIt()
    {
        using var host = Host();
        MeshGround();
        StaticBox("Glass", new Vector3(0, 1, 0), Vector3.One, layer: Layers.NameToLayer("Ignore Raycast"));

        Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var byDefault);
        // Naming the layer in the mask admits it, and leaves the ground out because the mask holds
        // no other layer.
        Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var withMask, 10f, Layers.GetMask("Ignore Raycast"));

        Assert.Equal("Ground", byDefault.Node!.Name);
        Assert.Equal("Glass", withMask.Node!.Name);
    }

    [Fact]
    public void SphereCastHitsAStepEdgeBeforeARayWould()
    {
        using var host = Host();
        MeshGround();
        // A kerb: top at y = 0.5, its edge along z at x = 0.
        StaticBox("Kerb", new Vector3(1, 0.25f, 0), new Vector3(2, 0.5f, 4));
        // The ray falls 0.2 m to the left of the kerb, which starts at x = 0, while a sphere of
        // radius 0.5 overhangs the edge by 0.3 m.
        var origin = new Vector3(-0.2f, 3f, 0f);

        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var ray, 10f));
        Assert.True(Physics.SphereCast(origin, 0.5f, -Vector3.UnitY, out var sphere, 10f));

        Assert.Equal("Ground", ray.Node!.Name);
        Assert.Equal(3f, ray.Distance, 4);
        Assert.Equal("Kerb", sphere.Node!.Name);
        // The sphere's centre stops sqrt(0.5² − 0.2²) above the edge.
        var travel = 3f - 0.5f - MathF.Sqrt(0.25f - 0.04f);
        // The travel is 3 - 0.5 - 0.458 = 2.042 m, shorter than the 2.5 m the sphere would need to
        // touch the ground, so the kerb is met first.
        Assert.Equal(travel, sphere.Distance, 2);
        AssertNear(new Vector3(0, 0.5f, 0), sphere.Point, 0.02f);
        // At an edge the normal points from the contact to the sphere's centre, here about (-0.4,
        // 0.92, 0), and is not the normal of either face.
        AssertNear(Vector3.Normalize(new Vector3(-0.2f, MathF.Sqrt(0.21f), 0)), sphere.Normal, 0.05f);
    }

    [Fact]
    public void SphereCastOnFlatGroundTravelsToTouch()
    {
        using var host = Host();
        MeshGround();

        Assert.True(Physics.SphereCast(new Vector3(0.2f, 3, 0.4f), 0.5f, -Vector3.UnitY, out var hit, 10f));

        // A sphere cast's distance is how far the centre moves, not how far the surface is: 3 m of
        // height less the 0.5 m radius.
        Assert.Equal(2.5f, hit.Distance, 2);
        AssertNear(Vector3.UnitY, hit.Normal, 0.01f);
        AssertNear(new Vector3(0.2f, 0, 0.4f), hit.Point, 0.02f);
        Assert.False(Physics.SphereCast(new Vector3(0, 3, 0), 0.5f, -Vector3.UnitY, out _, 2f), "out of reach");
    }

    [Fact]
    public void RotatedCollidersAreWhereTheirNodesSayInStaticAndCompoundForm()
    {
        using var host = Host();
        // A long thin box along local x, turned +90° about y: positive yaw turns +x towards −z, the box now lies along z.
        var bar = StaticBox("Bar", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 0.2f));
        // The turn comes after the collider was added, so the cast has to use the node's present
        // pose and not the one it was created with.
        bar.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var body = new Node("Body") { Position = new Vector3(10, 1, 0), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) };
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var arm = new Node("Arm", body) { LocalPosition = new Vector3(0, 0, 1.5f) };
        // The arm has no body of its own and so belongs to the kinematic one on its parent. A hit
        // on it names the arm as node but the parent's body as rigidbody.
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1f);

        Assert.True(Physics.Raycast(new Vector3(0, 5, 1.7f), -Vector3.UnitY, 10f));
        Assert.False(Physics.Raycast(new Vector3(1.7f, 5, 0), -Vector3.UnitY, 10f));
        // The arm sits 1.5 m along the body's +z, which the body's yaw turned to +x.
        Assert.True(Physics.Raycast(new Vector3(11.5f, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Arm", hit.Node!.Name);
        Assert.Same(body.GetComponent<Rigidbody>(), hit.Rigidbody);
        // This is where the arm would lie if the body's yaw were ignored.
        Assert.False(Physics.Raycast(new Vector3(10, 5, 1.5f), -Vector3.UnitY, 10f));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(30f, false)]
    [InlineData(30f, true)]
    [InlineData(-55f, true)]
    public void RaysMeetTiltedOffsetBoxesAndSpheresOnTheirSurfaces(float degrees, bool onBody)
    {
        using var host = Host();
        // A 4 × 1 × 4 box tilted about z, centred 1 m above its parent, alone or on a turned kinematic body;
        // a sphere of radius 0.5 beside it, offset from its node's origin.
        var parent = new Node("Parent") { Position = new Vector3(5, 0, 0) };
        // Without a body the slab and ball are static colliders; with one they are parts of a
        // compound. The yaw turns about the vertical line through the slab's centre, so the same
        // expected distance holds for both.
        if (onBody)
        {
            parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            parent.AddComponent<Rigidbody>().IsKinematic = true;
        }
        float t = degrees * MathF.PI / 180f;
        var slab = new Node("Slab", parent) { LocalPosition = new Vector3(0, 1, 0), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t) };
        slab.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var ball = new Node("Ball", parent) { LocalPosition = new Vector3(0, 0, 6) };
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0, 2, 0);

        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var top, 10f));
        Assert.Equal("Slab", top.Node!.Name);
        // Measured vertically, half the 1 m thickness grows to 0.5 / cos t. At 30° that is 0.577,
        // giving 3.423 m; at -55° it is 0.872, giving 3.128 m.
        Assert.Equal(4f - 0.5f / MathF.Cos(t), top.Distance, 4);
        AssertNear(Vector3.Transform(new Vector3(-MathF.Sin(t), MathF.Cos(t), 0), parent.Rotation), top.Normal, 1e-4f);

        // Straight at the sphere's centre from 3 m away along the parent's own +z (turned with it).
        Vector3 centre = parent.TransformPoint(new Vector3(0, 2, 6));
        Vector3 along = Vector3.Transform(Vector3.UnitZ, parent.Rotation);
        Assert.True(Physics.Raycast(centre + along * 3f, -along, out var side, 10f));
        Assert.Equal("Ball", side.Node!.Name);
        Assert.Equal(2.5f, side.Distance, 4);
        AssertNear(along, side.Normal, 1e-4f);
        // At 0.6 m above the centre the ray clears the 0.5 m radius. It then runs on at y = 2.6
        // over the slab, whose top on that line is no higher than about 1.87.
        Assert.False(Physics.Raycast(centre + along * 3f + new Vector3(0, 0.6f, 0), -along, 10f), "passes over the ball");
    }

    /// <summary>
    /// Rays start at y = 5. At x = 1.4 the capsule along x is hit 0.4 m out from a cap's centre,
    /// where the surface is sqrt(0.25 - 0.16) = 0.3 above y = 1, so the distance is 3.7. The scaled
    /// sphere has radius 1, and at x = 0.9 rises sqrt(1 - 0.81) = 0.436. A null distance means a
    /// miss.
    /// </summary>
    [Theory]
    // A capsule of radius 0.5 and height 3 centred at y = 1: its caps are half spheres whose centres sit 1 m from the centre.
    [InlineData("capsule x", 1.4f, 0f, 3.7f)]
    [InlineData("capsule x", 1.6f, 0f, null)]
    [InlineData("capsule z", 0f, 1.4f, 3.7f)]
    [InlineData("capsule y", 0.3f, 0f, 2.6f)]
    // A unit sphere and box on a node scaled (2, 1, 1): the sphere takes the largest scale, the box each axis.
    [InlineData("sphere", 0.9f, 0f, 4f - 0.43589f)]
    [InlineData("sphere", 1.1f, 0f, null)]
    [InlineData("box", 0.9f, 0.4f, 3.5f)]
    [InlineData("box", 1.1f, 0f, null)]
    public void ShapesFollowTheirDimensionsAxisAndNodeScale(string shape, float x, float z, float? expected)
    {
        using var host = Host();
        var node = new Node("Shape") { Position = new Vector3(0, 1, 0) };
        switch (shape)
        {
            case "sphere":
                node.LocalScale = new Vector3(2, 1, 1);
                node.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "box":
                node.LocalScale = new Vector3(2, 1, 1);
                node.AddComponent<BoxCollider>();
                break;
            default:
                var capsule = node.AddComponent<CapsuleCollider>();
                capsule.Height = 3f;
                // Direction is an axis index: 0 for x, 1 for y, 2 for z.
                capsule.Direction = shape == "capsule x" ? 0 : shape == "capsule z" ? 2 : 1;
                break;
        }

        var found = Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, 10f);

        Assert.Equal(expected.HasValue, found);
        if (found) Assert.Equal(expected!.Value, hit.Distance, 3);
    }

    [Fact]
    public void DeactivatedNodesAndDisabledCollidersAreNotHitAndComeBack()
    {
        using var host = Host();
        MeshGround();
        var crate = StaticBox("Crate", new Vector3(0, 1, 0), Vector3.One);
        var body = Box("Ball", new Vector3(3, 1, 0), Vector3.One);
        // Being kinematic keeps the body from falling, so it stays where the casts look for it. It
        // covers the body case, and the crate the static one.
        body.IsKinematic = true;
        string? Hit(float x) => Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var h, 10f) ? h.Node!.Name : null;

        crate.Node.SetActive(false);
        body.Node.SetActive(false);
        // No frame has run since the nodes were deactivated; the change must reach casts at once,
        // and so must the reactivation below.
        Assert.Equal("Ground", Hit(0));
        Assert.Equal("Ground", Hit(3));

        crate.Node.SetActive(true);
        body.Node.SetActive(true);
        Assert.Equal("Crate", Hit(0));
        Assert.Equal("Ball", Hit(3));

        crate.Enabled = false;
        Assert.Equal("Ground", Hit(0));
        // A physics step must not bring the disabled collider back.
        host.Frame();
        Assert.Equal("Ground", Hit(0));
    }

    [Fact]
    public void TriggersAreSkippedByCastsUnlessAsked()
    {
        using var host = Host();
        MeshGround();
        StaticBox("Zone", new Vector3(0, 1, 0), Vector3.One).IsTrigger = true;

        Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var plain);
        // The mask is the default one, so it is the trigger argument that lets the zone be hit.
        Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var asked, 10f, Physics.DefaultRaycastLayers, QueryTriggers.Collide);

        Assert.Equal("Ground", plain.Node!.Name);
        Assert.Equal("Zone", asked.Node!.Name);
    }

    [Fact]
    public void CastsInAWorldWithoutPhysicsHitNothingAndCreateNothing()
    {
        using var host = Host();
        _ = new Node("Plain");

        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out _));
        Assert.False(Physics.SphereCast(Vector3.Zero, 1f, -Vector3.UnitY, out _));
        host.RunFrames(3);
        // A physics world comes into being only on demand. Neither casting nor stepping frames may
        // create one while the scene holds just a plain node.
        Assert.Null(host.World.PhysicsWorldIfCreated);
        Assert.Null(host.World.Physics);
    }
}
