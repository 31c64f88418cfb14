/*
 * Checks that after one frame the shadow node sits 8.246965 above its parent, whatever the
 * parent's heading.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

public class BlobShadowTests
{
    [Fact]
    public void Blob_shadow_hangs_above_its_parent_looking_down_with_the_parent_forward_as_up()
    {
        using var host = WheelRig.Host();
        // The 30° yaw turns the parent's forward off the world axes, so a shadow that ignored the
        // heading would fail.
        var parent = new Node("Truck") { Position = new Vector3(3f, 1f, -2f), Rotation = MathEx.Euler(0f, 30f, 0f) };
        var shadow = new Node("Shadow", parent);
        shadow.AddComponent<BlobShadowController>();

        host.Frame();

        Assert.True(Vector3.Distance(new Vector3(3f, 1f + 8.246965f, -2f), shadow.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, shadow.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(parent.Forward, shadow.Up) < 1e-5f);
    }
}
