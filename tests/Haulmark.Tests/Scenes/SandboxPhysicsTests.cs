/*
 * Follows the sandbox boxes through one cycle: in the air at the start, at rest in a pile after
 * three seconds, and up or moving again at 8.2 seconds.
 */
using Haulmark.Engine;
using Haulmark.Content.Scenes;

namespace Haulmark.Tests.Scenes;

/// <summary>The sandbox scene's falling boxes, on the headless host.</summary>
public sealed class SandboxPhysicsTests
{
    [Fact]
    public void TheBoxesFallIntoAPileComeToRestAndAreDroppedAgain()
    {
        using var host = new HeadlessHost();
        SandboxScene.Register(host.World);
        host.World.Scenes.LoadNow(SandboxScene.Name);
        host.Frame();
        var boxes = new List<Node>(host.World.Find(SandboxScene.PhysicsBoxesName)!.Children);
        Assert.Equal(5, boxes.Count);
        Assert.All(boxes, b => Assert.True(b.Position.Y > 0.3f, $"{b.Name} starts in the air"));

        host.Advance(3.0);

        foreach (var box in boxes)
        {
            Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, $"{box.Name} still moving");
            Assert.True(box.Position.Y > 0.23f, $"{box.Name} sank into the ground: {box.Position.Y}");
        }
        // A box at this height must be lying on others, so the boxes form a pile and not a flat
        // layer.
        Assert.Contains(boxes, b => b.Position.Y > 0.6f);

        host.Advance(5.2);
        // The list was filled at the start, so these same nodes must be dropped again; new boxes
        // in their place would not satisfy this.
        Assert.Contains(boxes, b => b.Position.Y > 1f || b.GetComponent<Rigidbody>()!.Velocity.Length() > 0.5f);
    }
}
