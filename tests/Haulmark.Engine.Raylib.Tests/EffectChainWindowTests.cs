using System.Numerics;

namespace Haulmark.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class EffectChainWindowTests
{
    /// <summary>Hands its source on through a temporary image with two plain copies, as the speed blur hands its result on.</summary>
    private sealed class CopyThrough : Component
    {
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var held = RenderTexture.GetTemporary(source.Width, source.Height, 0);
            Graphics.Blit(source, held);
            Graphics.Blit(held, destination);
            RenderTexture.ReleaseTemporary(held);
        }
    }

    /// <summary>
    /// A screenshot of quads from dark to over-bright, seen through a copy, the glow and the colour correction:
    /// with the glow grading in its composite and the copies made by the framebuffer (<paramref name="fast"/>), or
    /// with every effect and copy drawn on its own.
    /// </summary>
    private static (PngPixels Png, long Copies) Shoot(bool fast)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"haulmark-effects-{fast}-{Environment.ProcessId}.png");
        long copies = 0;
        using (var world = new World())
        {
            var cam = new Node("cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.1f, 0.15f, 0.3f);
            for (var i = 0; i < 8; i++)
            {
                var quad = new Node("quad" + i) { LocalPosition = new Vector3(-7f + 2f * i, (i % 3) - 1f, 12f), LocalRotation = MathEx.Euler(new Vector3(0, 0, 11f * i)) };
                quad.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Quad(1.6f, 1.6f);
                var v = i / 7f;
                quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = new Color(v, 1f - v * 0.6f, 0.2f + 0.8f * v) };
            }
            cam.Node.AddComponent<CopyThrough>();
            cam.Node.AddComponent<GlowEffect>().glowThreshold = 0.5f;
            cam.Node.AddComponent<ColorCorrectionEffect>();
            QualitySettings.SetQualityLevel(3);
            var host = new WindowHost(world, new WindowHostOptions
            {
                MaxFrames = 2,
                ScreenshotPath = shot,
                VSync = false,
                TargetFps = 0,
                FrameStarting = (_, _) =>
                {
                    var pipeline = (RenderPipeline)world.Renderer!;
                    pipeline.FoldsGlowAndGrade = fast;
                    ((RaylibRenderBackend)pipeline.Backend).CopiesImages = fast;
                },
                FrameEnded = (_, _) => copies = ((RaylibRenderBackend)((RenderPipeline)world.Renderer!).Backend).FramebufferCopies,
            });
            var rc = host.Run();
            Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        }
        return (new PngPixels(shot), copies);
    }

    [DisplayFact]
    public void The_folded_glow_and_grade_and_the_framebuffer_copies_give_the_pixels_of_the_separate_passes()
    {
        var (fast, copies) = Shoot(fast: true);
        var (slow, slowCopies) = Shoot(fast: false);

        Assert.True(copies >= 2, $"{copies} framebuffer copies");
        Assert.Equal(0, slowCopies);
        var worst = 0;
        var differing = 0;
        var glowing = 0;
        for (var y = 0; y < fast.Height; y++)
        {
            for (var x = 0; x < fast.Width; x++)
            {
                var a = fast.At(x, y);
                var b = slow.At(x, y);
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 0) differing++;
                if (a.R > 200 && a.B > 200) glowing++;
            }
        }
        // Float rounding in the grade's power moves a channel of a few per cent of the pixels by a step or two; the picture is the same.
        Assert.InRange(worst, 0, 2);
        Assert.True(differing < fast.Width * fast.Height / 20, $"{differing} pixels differ");
        Assert.True(glowing > 1000, $"{glowing} saturated pixels: the glow and grade had nothing to work on");
    }
}
