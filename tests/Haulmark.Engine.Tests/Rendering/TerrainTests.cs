namespace Haulmark.Engine.Tests.Rendering;

public sealed class TerrainTests
{
    [Fact]
    public void The_active_terrain_is_the_last_enabled_one_of_the_current_world_and_none_once_it_is_disabled()
    {
        using (var first = new World())
        {
            var a = new Node("A").AddComponent<Terrain>();
            var b = new Node("B").AddComponent<Terrain>();
            Assert.Same(b, Terrain.ActiveTerrain);

            b.Enabled = false;
            Assert.Null(Terrain.ActiveTerrain);
            a.Node.SetActive(false);
            a.Node.SetActive(true);
            Assert.Same(a, Terrain.ActiveTerrain);

            // A world made later on the thread has a terrain of its own, or none.
            using (new World())
            {
                Assert.Null(Terrain.ActiveTerrain);
                var c = new Node("C").AddComponent<Terrain>();
                Assert.Same(c, Terrain.ActiveTerrain);
                first.MakeCurrent();
                Assert.Same(a, Terrain.ActiveTerrain);
            }
        }
    }

    [Fact]
    public void Asking_for_the_active_terrain_first_on_a_thread_allocates_nothing()
    {
        // A mirror asks for it when it first renders, in the middle of play, on the game's thread.
        _ = Terrain.ActiveTerrain;
        long allocated = -1;
        var thread = new Thread(() =>
        {
            using var world = new World();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = Terrain.ActiveTerrain;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, allocated);
    }
}
