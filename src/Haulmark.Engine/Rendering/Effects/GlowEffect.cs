using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Glow (bloom): the bright parts of the camera's image bleed light round themselves. The image is shrunk by
/// <see cref="downsample"/> through a bright pass (only what is brighter than <see cref="glowThreshold"/> passes,
/// with a soft knee; each small texel averages four patches spread over its block of the image), optionally blurred in
/// <see cref="blurIterations"/> rounds of a separable 5-tap pass at that small size, and added back over the full
/// image at <see cref="glowIntensity"/>, stretched by linear filtering. By default that is two passes: only the last
/// shades every pixel, with two texture reads each, and on a software renderer every pass that reads the one before it
/// also waits for it, so the small blur rounds cost more in waiting than they add. Its shader is
/// <see cref="ImageEffectShaders.Glow"/> unless the scene gives another with the same passes.
/// </summary>
public sealed class GlowEffect : ImageEffectBase
{
    /// <summary>Strength of the glow added over the image.</summary>
    public float glowIntensity = 0.8f;

    /// <summary>Brightness (largest channel, 0…1) above which a pixel glows.</summary>
    public float glowThreshold = 0.75f;

    /// <summary>Factor by which the image is shrunk before blurring (1–16).</summary>
    public int downsample = 8;

    /// <summary>Rounds of the horizontal and vertical blur at the small size (0–4); more make a wider glow.</summary>
    public int blurIterations = 0;

    /// <summary>Spread of each blur tap, texels of the small image.</summary>
    public float blurSpread = 1f;

    public GlowEffect() => shader = ImageEffectShaders.Glow;

    /// <summary>Material keywords of the built-in shader's passes (no keyword: the plain composite).</summary>
    public const string BrightKeyword = "GLOW_BRIGHT", BlurKeyword = "GLOW_BLUR", GradedKeyword = "GLOW_GRADED";

    /// <summary>
    /// Picks a pass of the material's shader: the keyword of the built-in shader's variant (<paramref name="keyword"/>,
    /// null for the plain composite), with "_Pass" (0 bright, 1 blur, 2 composite, 3 graded) set for a scene's own
    /// shader that branches on it.
    /// </summary>
    private static void UsePass(Material m, string? keyword)
    {
        m.DisableKeyword(BrightKeyword);
        m.DisableKeyword(BlurKeyword);
        m.DisableKeyword(GradedKeyword);
        if (keyword != null) m.EnableKeyword(keyword);
    }

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Render(source, destination, null);

    /// <summary>
    /// True when the glow can take over the grade of <paramref name="grade"/>, a colour correction drawn right after
    /// it: both use the engine's own shaders.
    /// </summary>
    public bool CanGrade(ColorCorrectionEffect grade) => shader == ImageEffectShaders.Glow && grade.GradesWithBuiltinShader;

    /// <summary>
    /// The glow followed by the colour correction <paramref name="grade"/> in one go: the composite grades each pixel
    /// as it writes it (one full-screen pass fewer), with the same result as the two effects one after the other.
    /// The pipeline calls it for a glow directly followed by a colour correction (see <see cref="CanGrade"/>).
    /// </summary>
    public void RenderGraded(RenderTexture source, RenderTexture? destination, ColorCorrectionEffect grade) => Render(source, destination, grade);

    private void Render(RenderTexture source, RenderTexture? destination, ColorCorrectionEffect? grade)
    {
        var m = material;
        if (m == null)
        {
            if (grade != null) grade.OnRenderImage(source, destination);
            else Graphics.Blit(source, destination);
            return;
        }
        int d = Math.Clamp(downsample, 1, 16);
        int w = Math.Max(1, source.Width / d), h = Math.Max(1, source.Height / d);
        var a = RenderTexture.GetTemporary(w, h, 0);
        a.FilterMode = FilterMode.Bilinear;
        m.SetVector("_GlowParams", new Vector4(glowThreshold, glowIntensity, 0, 0));
        m.SetFloat("_Pass", 0f);
        UsePass(m, BrightKeyword);
        // The four taps of the bright pass sit a quarter of the small texel either side of its centre, each a linear
        // sample of a 2 × 2 block, so they spread over the block of source texels the small texel stands for.
        m.SetVector("_SourceTexel", new Vector4(0.25f * d / source.Width, 0.25f * d / source.Height, 0f, 0f));
        var filter = source.FilterMode;
        source.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(source, a, m);
        source.FilterMode = filter;
        int rounds = Math.Clamp(blurIterations, 0, 4);
        if (rounds > 0)
        {
            var b = RenderTexture.GetTemporary(w, h, 0);
            b.FilterMode = FilterMode.Bilinear;
            for (int i = 0; i < rounds; i++)
            {
                float spread = blurSpread * (1f + i);
                m.SetFloat("_Pass", 1f);
                UsePass(m, BlurKeyword);
                m.SetVector("_BlurStep", new Vector4(spread / w, 0f, 0f, 0f));
                Graphics.Blit(a, b, m);
                m.SetVector("_BlurStep", new Vector4(0f, spread / h, 0f, 0f));
                Graphics.Blit(b, a, m);
            }
            RenderTexture.ReleaseTemporary(b);
        }
        grade?.SetGrade(m);
        m.SetFloat("_Pass", grade != null ? 3f : 2f);
        UsePass(m, grade != null ? GradedKeyword : null);
        m.SetTexture("_GlowTex", a);
        Graphics.Blit(source, destination, m);
        m.SetTexture("_GlowTex", null);
        RenderTexture.ReleaseTemporary(a);
    }
}
