using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

/// <summary>How a camera's post effects are chained: a glow followed by a colour correction grades in its composite.</summary>
public sealed class EffectChainTests
{
    private const string Quad = "Full-screen quad";

    /// <summary>Copies its source on through a temporary image with the plain copy, as the speed blur hands its result on.</summary>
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

    /// <summary>Which materials drew full-screen quads in one frame, in order.</summary>
    private static List<Material> Blits(bool fold, bool copies, Action<Camera> effects)
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var pipeline = (RenderPipeline)host.World.Renderer!;
        pipeline.FoldsGlowAndGrade = fold;
        backend.CopiesImages = copies;
        var cam = RenderTestScene.Camera("main", new Vector3(0, 0, -10));
        effects(cam);
        RenderTestScene.Box("box", Vector3.Zero);
        host.Frame();
        return backend.Meshes.FindAll(m => m.Mesh == Quad).ConvertAll(m => m.Material);
    }

    [Fact]
    public void AGlowDirectlyFollowedByAColourCorrectionGradesInItsCompositeAndOnlyThen()
    {
        static void GlowThenGrade(Camera cam)
        {
            cam.Node.AddComponent<GlowEffect>();
            cam.Node.AddComponent<ColorCorrectionEffect>().contrast = 1.3f;
        }

        // Folded: the bright pass and the graded composite, which carries the correction's settings.
        var folded = Blits(fold: true, copies: false, GlowThenGrade);
        Assert.Equal(2, folded.Count);
        Assert.Same(folded[0], folded[1]);
        Assert.Same(ImageEffectShaders.Glow, folded[1].Shader);
        Assert.Equal(3f, folded[1].GetFloat("_Pass"));
        Assert.True(folded[1].IsKeywordEnabled(GlowEffect.GradedKeyword));
        Assert.False(folded[1].IsKeywordEnabled(GlowEffect.BrightKeyword));
        Assert.Equal(new Vector4(1.3f, 0f, 1.12f, 0f), folded[1].GetVector("_Grade"));

        // Not folded: the same bright pass, the plain composite, then the correction's own pass.
        var separate = Blits(fold: false, copies: false, GlowThenGrade);
        Assert.Equal(3, separate.Count);
        Assert.Equal(2f, separate[1].GetFloat("_Pass"));
        Assert.False(separate[1].IsKeywordEnabled(GlowEffect.GradedKeyword));
        Assert.Same(ImageEffectShaders.ColorCorrection, separate[2].Shader);

        // Anything between them, or the other order, keeps every pass (here: the glow's two, the copy's two, the grade).
        Assert.Equal(5, Blits(fold: true, copies: false, cam =>
        {
            cam.Node.AddComponent<GlowEffect>();
            cam.Node.AddComponent<CopyThrough>();
            cam.Node.AddComponent<ColorCorrectionEffect>();
        }).Count);
        Assert.Equal(3, Blits(fold: true, copies: false, cam =>
        {
            cam.Node.AddComponent<ColorCorrectionEffect>();
            cam.Node.AddComponent<GlowEffect>();
        }).Count);
        // A correction with a shader of the scene's own is drawn as it is.
        Assert.Equal(3, Blits(fold: true, copies: false, cam =>
        {
            cam.Node.AddComponent<GlowEffect>();
            cam.Node.AddComponent<ColorCorrectionEffect>().shader = new Shader("Custom/Grade", BuiltinShaders.BlitVertex, "void main() {}");
        }).Count);
    }

    [Fact]
    public void PlainCopiesOfEqualSizeGoThroughTheBackendsImageCopyWhenItHasOne()
    {
        var withCopy = Blits(fold: true, copies: true, cam => cam.Node.AddComponent<CopyThrough>());
        Assert.Empty(withCopy);

        var drawn = Blits(fold: true, copies: false, cam => cam.Node.AddComponent<CopyThrough>());
        Assert.Equal(2, drawn.Count);
    }
}
