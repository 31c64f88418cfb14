using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Glow (bloom): the bright parts of the camera's image bleed light round themselves. The image is shrunk by
/// <see cref="downsample"/> through a bright pass (only what is brighter than <see cref="glowThreshold"/> passes,
/// with a soft knee), blurred in two separable passes of <see cref="blurIterations"/> rounds at that small size, and
/// added back over the full image at <see cref="glowIntensity"/>. All but the last pass run on a few per cent of the
/// pixels, so the effect stays cheap on a software renderer. Its shader is <see cref="ImageEffectShaders.Glow"/>
/// unless the scene gives another with the same passes.
/// </summary>
public sealed class GlowEffect : ImageEffectBase
{
    /// <summary>Strength of the glow added over the image.</summary>
    public float glowIntensity = 0.55f;

    /// <summary>Brightness (largest channel, 0…1) above which a pixel glows.</summary>
    public float glowThreshold = 0.72f;

    /// <summary>Factor by which the image is shrunk before blurring (1–8).</summary>
    public int downsample = 4;

    /// <summary>Rounds of the horizontal and vertical blur (1–4).</summary>
    public int blurIterations = 2;

    /// <summary>Spread of each blur tap, texels of the small image.</summary>
    public float blurSpread = 1f;

    public GlowEffect() => shader = ImageEffectShaders.Glow;

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var m = material;
        if (m == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        int d = Math.Clamp(downsample, 1, 8);
        int w = Math.Max(1, source.Width / d), h = Math.Max(1, source.Height / d);
        var a = RenderTexture.GetTemporary(w, h, 0);
        var b = RenderTexture.GetTemporary(w, h, 0);
        m.SetVector("_GlowParams", new Vector4(glowThreshold, glowIntensity, 0, 0));
        m.SetFloat("_Pass", 0f);
        // The taps of the bright pass sit one source texel either side of the small texel's centre, so with linear
        // filtering they cover its 4 × 4 source texels.
        m.SetVector("_SourceTexel", new Vector4(1f / source.Width, 1f / source.Height, 0f, 0f));
        Graphics.Blit(source, a, m);
        for (int i = 0, n = Math.Clamp(blurIterations, 1, 4); i < n; i++)
        {
            float spread = blurSpread * (1f + i);
            m.SetFloat("_Pass", 1f);
            m.SetVector("_BlurStep", new Vector4(spread / w, 0f, 0f, 0f));
            Graphics.Blit(a, b, m);
            m.SetVector("_BlurStep", new Vector4(0f, spread / h, 0f, 0f));
            Graphics.Blit(b, a, m);
        }
        m.SetFloat("_Pass", 2f);
        m.SetTexture("_GlowTex", a);
        Graphics.Blit(source, destination, m);
        m.SetTexture("_GlowTex", null);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}
