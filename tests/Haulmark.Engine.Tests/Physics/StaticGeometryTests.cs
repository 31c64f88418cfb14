using System.Numerics;
using Haulmark.Engine;
using static Haulmark.Engine.Tests.Dynamics.PhysicsKit;

namespace Haulmark.Engine.Tests.Dynamics;

/// <summary>
/// Static geometry costs the step nothing while it stays put (it sleeps, and only moved statics are synced), yet
/// every way of moving it, its own node or a parent's, reaches the casts and the bodies by the next step.
/// </summary>
[Collection(PhysicsCollection.Name)]
public sealed class StaticGeometryTests
{
    [Fact]
    public void Static_colliders_sleep_from_the_start_and_after_being_moved()
    {
        using var host = Host();
        var faller = Box("Faller", new Vector3(0f, 5f, 0f), Vector3.One);
        host.RunFrames(1);
        var world = (PhysicsWorld)host.World.Physics!;
        int active = world.ActiveIslandCount;

        BoxGround();
        for (int i = 0; i < 50; i++) StaticBox("Kerb" + i, new Vector3(i, 0.1f, 5f), new Vector3(0.9f, 0.2f, 0.3f));
        host.RunFrames(2);
        Assert.Equal(active, world.ActiveIslandCount);

        host.World.Find("Kerb3")!.Position += new Vector3(0f, 0f, 1f);
        host.World.Find("Kerb4")!.GetComponent<BoxCollider>()!.Size = Vector3.One;
        host.RunFrames(2);
        Assert.Equal(active, world.ActiveIslandCount);
        Assert.True(faller.Node.Position.Y < 5f);
    }

    [Theory]
    [InlineData("own node")]
    [InlineData("parent node")]
    [InlineData("grandparent rotated")]
    public void A_static_collider_moved_with_its_node_or_an_ancestor_is_where_casts_find_it(string how)
    {
        using var host = Host();
        var root = new Node("Root");
        var mid = new Node("Mid", root);
        var post = new Node("Post", mid) { LocalPosition = new Vector3(10f, 1f, 0f) };
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        host.RunFrames(2);
        Assert.True(Physics.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, 20f));

        switch (how)
        {
            case "own node": post.LocalPosition = new Vector3(20f, 1f, 0f); break;
            case "parent node": mid.LocalPosition = new Vector3(10f, 0f, 0f); break;
            case "grandparent rotated": root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
        }
        var at = post.Position;
        host.RunFrames(1);

        Assert.False(Physics.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, 20f));
        Assert.True(Physics.Raycast(new Vector3(at.X, 10f, at.Z), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(2f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_static_trigger_turned_and_moved_by_code_is_where_overlaps_and_casts_find_it()
    {
        using var host = Host();
        BoxGround();
        var crate = Box("Crate", new Vector3(0f, 0.5f, 2.5f), Vector3.One);
        // A bar along x, 6 m long, standing clear of the crate.
        var gate = new Node("Gate") { Position = new Vector3(0f, 1f, 0f) };
        var bar = gate.AddComponent<BoxCollider>();
        bar.Size = new Vector3(6f, 2f, 0.4f);
        bar.IsTrigger = true;
        var seen = gate.AddComponent<PhysicsRecorder>();
        host.RunFrames(10);
        Assert.Empty(seen.Entered);
        Assert.True(Physics.Raycast(new Vector3(2.5f, 10f, 0f), -Vector3.UnitY, out var before, 20f, triggers: QueryTriggers.Collide));
        Assert.Same(bar, before.Collider);

        // A quarter turn lays it along z, over the crate; casts see it there before the next step.
        gate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.False(Physics.Raycast(new Vector3(2.5f, 10f, 0f), -Vector3.UnitY, out var gone, 20f, triggers: QueryTriggers.Collide) && gone.Collider == bar);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 2.5f), -Vector3.UnitY, out var turned, 20f, triggers: QueryTriggers.Collide));
        Assert.Same(bar, turned.Collider);
        host.RunFrames(2);
        Assert.Equal(new[] { crate.GetComponent<BoxCollider>() }, seen.Entered);

        // Moved away, it lets the crate go.
        gate.Position = new Vector3(20f, 1f, 0f);
        host.RunFrames(2);
        Assert.Single(seen.Exited);
        Assert.True(Physics.Raycast(new Vector3(20f, 10f, 2.5f), -Vector3.UnitY, out var moved, 20f, triggers: QueryTriggers.Collide));
        Assert.Same(bar, moved.Collider);
    }

    [Fact]
    public void The_candidate_pair_table_is_small_while_few_pairs_are_in_it_and_grows_for_a_crowd()
    {
        using var host = Host();
        BoxGround();
        for (int i = 0; i < 50; i++) StaticBox("Kerb" + i, new Vector3(i * 0.5f - 12f, 0.1f, 5f), new Vector3(0.9f, 0.2f, 0.3f));
        // Overlapping statics (each kerb on the ground and on its neighbours) make no candidate pairs at all.
        host.RunFrames(2);
        var world = (PhysicsWorld)host.World.Physics!;
        Assert.Equal(0, world.PairTable.Pairs);
        Assert.Equal(PhysicsWorld.SmallPairTable, world.PairTable.Slots);

        // 600 boxes dropped on the ground: 600 box-ground pairs, more than the small table holds.
        var crowd = new List<Rigidbody>();
        for (int x = 0; x < 25; x++)
        for (int z = 0; z < 24; z++)
            crowd.Add(Box($"Box{x}_{z}", new Vector3(x * 1.5f - 18f, 0.7f, z * 1.5f - 18f), Vector3.One));
        host.RunFrames(60);
        Assert.True(world.PairTable.Slots > PhysicsWorld.SmallPairTable);
        Assert.True(world.PairTable.Pairs >= crowd.Count);
        foreach (var box in crowd) Assert.InRange(box.Node.Position.Y, 0.4f, 0.75f);

        foreach (var box in crowd) host.World.Destroy(box.Node);
        host.RunFrames(200);
        Assert.Equal(PhysicsWorld.SmallPairTable, world.PairTable.Slots);
        // Bodies made afterwards still collide through the small table.
        var late = Box("Late", new Vector3(3f, 2f, 3f), Vector3.One);
        host.RunFrames(60);
        Assert.InRange(late.Node.Position.Y, 0.45f, 0.55f);
    }
}
