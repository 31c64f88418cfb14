using System.Numerics;
using Haulmark.Engine;
using Haulmark.Scenes;

namespace Haulmark.Tests.Scenes;

/// <summary>The sandbox scene's falling boxes, on the headless host.</summary>
public sealed class SandboxPhysicsTests
{
    [Fact]
    public void TheBoxesFallCollideAndComeToRestOnTheGroundThenDropAgain()
    {
        using var host = new HeadlessHost();
        SandboxScene.Register(host.World);
        host.World.Scenes.LoadNow(SandboxScene.Name);
        host.Frame();
        var boxes = host.World.Find(SandboxScene.PhysicsBoxesName)!;
        var rested = new List<Node>(boxes.Children);
        Assert.Equal(5, rested.Count);
        var start = rested.Select(b => b.Position.Y).ToArray();
        Assert.All(start, y => Assert.True(y > 1.5f, $"dropped from above: {y}"));

        host.Advance(6.0);

        foreach (var box in rested)
        {
            var rb = box.GetComponent<Rigidbody>()!;
            var half = box.GetComponent<BoxCollider>()!.Size.Y / 2;
            Assert.True(rb.Velocity.Length() < 0.05f, $"{box.Name} still moving");
            // Resting on the ground or on another box, never sunk into the ground.
            Assert.True(box.Position.Y > half - 0.02f, $"{box.Name} at {box.Position.Y}");
        }

        host.Advance(3.0);
        Assert.Contains(rested, b => b.GetComponent<Rigidbody>()!.Velocity.Length() > 0.5f || b.Position.Y > 1.5f);
    }
}
