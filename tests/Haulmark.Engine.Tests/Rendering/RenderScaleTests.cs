/*
 * Checks how RenderPipeline.RenderScale, a percentage, changes the targets and viewports of a
 * frame. Each test sets the scale, runs frames against a RecordingBackend and compares the
 * recorded meshes with pipeline.ScaledScene, the intermediate image, which is null at full scale.
 * Both post effects and the final stretch are recorded as full-screen quads, so the tests tell
 * them apart by order, material and target.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

/// <summary>The render scale: the window's cameras draw into a smaller image that is stretched over the window under the UI.</summary>
public sealed class RenderScaleTests
{
    private const string Quad = "Full-screen quad";

    [Fact]
    public void BelowFullScaleTheWindowsCamerasDrawIntoAScaledImageStretchedOverTheWindowBeforeTheFullSizeUi()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var pipeline = (RenderPipeline)host.World.Renderer!;
        pipeline.RenderScale = 50;
        var main = RenderTestScene.Camera("main", new Vector3(0, 0, -10));
        var map = RenderTestScene.Camera("map", new Vector3(0, 0, -10), depth: 1);
        // The top-right quarter of each side. In the 640 by 360 image this becomes x = 0.75 * 640
        // = 480, y = 0.75 * 360 = 270 and a size of 160 by 90.
        map.Rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
        map.ClearFlags = CameraClearFlags.Depth;
        // The lowest depth makes this camera render first, so its box is the first one recorded.
        var mirror = RenderTestScene.Camera("mirror", new Vector3(0, 0, -10), depth: -1);
        mirror.TargetTexture = new RenderTexture(128, 128);
        RenderTestScene.Box("box", Vector3.Zero);
        var image = new Node("panel").AddComponent<UiImage>();
        image.StretchToParent();

        host.Frame();

        var scaled = pipeline.ScaledScene!;
        Assert.Equal((640, 360, 24), (scaled.Width, scaled.Height, scaled.DepthBits));
        var boxes = backend.Meshes.FindAll(m => m.Mesh == "box");
        Assert.Equal(3, boxes.Count);
        Assert.Same(mirror.TargetTexture, boxes[0].Pass.Target); // a camera with its own target is left alone
        Assert.Same(scaled, boxes[1].Pass.Target);
        Assert.Equal(new Rect(0, 0, 640, 360), boxes[1].Pass.Viewport);
        Assert.Same(scaled, boxes[2].Pass.Target);
        Assert.Equal(new Rect(480, 270, 160, 90), boxes[2].Pass.Viewport); // the map keeps its corner of the picture
        var upscale = Assert.Single(backend.Meshes.FindAll(m => m.Mesh == Quad));
        Assert.Same(scaled, upscale.Material.MainTexture);
        Assert.Null(upscale.Pass.Target);
        Assert.Equal(new Rect(0, 0, 1280, 720), upscale.Pass.Viewport);
        // The stretch has to follow the last window camera, or that camera's drawing would be
        // missing from the picture.
        Assert.True(backend.Meshes.IndexOf(upscale) > backend.Meshes.IndexOf(boxes[2]));
        // The UI comes after the stretch, at the window's own size.
        var panel = Assert.Single(backend.Quads);
        // The panel fills its parent, so its far corner must land on the window's bottom-right
        // pixel corner, not on that of the 640 by 360 image.
        Assert.Equal(new Vector2(1280, 720), backend.ToScreen(panel.ToClip, new Vector2(panel.Rect.XMax, panel.Rect.YMax)));
    }

    [Fact]
    public void AWindowResizeOrAScaleChangeRemakesTheImageAndFullScaleDrawsStraightToTheWindow()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var pipeline = (RenderPipeline)host.World.Renderer!;
        pipeline.RenderScale = 75;
        RenderTestScene.Camera("main", new Vector3(0, 0, -10));
        RenderTestScene.Box("box", Vector3.Zero);
        host.Frame();
        var first = pipeline.ScaledScene!;
        Assert.Equal((960, 540), (first.Width, first.Height));

        // The backend's size is read again for the next frame, so changing these fields acts as a
        // window resize.
        backend.Width = 1001;
        backend.Height = 333;
        host.Frame();
        var second = pipeline.ScaledScene!;
        Assert.True(first.IsDestroyed);
        // 1001 * 0.75 = 750.75 gives 751, and 333 * 0.75 = 249.75 gives 250. The old image must be
        // destroyed when it is replaced, or each resize would leak one.
        Assert.Equal((751, 250), (second.Width, second.Height)); // each side rounded

        pipeline.RenderScale = 100;
        backend.Clear();
        host.Frame();

        Assert.Null(pipeline.ScaledScene);
        Assert.True(second.IsDestroyed);
        // At full scale the box is the only mesh recorded and its target is the window itself,
        // with no stretch after it.
        Assert.Null(Assert.Single(backend.Meshes).Pass.Target);
        Assert.DoesNotContain(backend.Meshes, m => m.Mesh == Quad);
    }

    [Fact]
    public void PostEffectsWorkAtTheScaledSizeAndEndInTheScaledImage()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var pipeline = (RenderPipeline)host.World.Renderer!;
        pipeline.RenderScale = 50;
        var cam = RenderTestScene.Camera("main", new Vector3(0, 0, -10));
        var grade = cam.Node.AddComponent<ColorCorrectionEffect>();

        host.Frame();

        var blits = backend.Meshes.FindAll(m => m.Mesh == Quad);
        Assert.Equal(2, blits.Count); // the grade, then the stretch
        Assert.Same(grade.material, blits[0].Material);
        Assert.Equal((640, 360), (blits[0].Material.MainTexture!.Width, blits[0].Material.MainTexture!.Height));
        // The last effect ends in the scaled image rather than on the screen, because the stretch
        // still has to read it.
        Assert.Same(pipeline.ScaledScene, blits[0].Pass.Target);
        Assert.Null(blits[1].Pass.Target);
    }
}
