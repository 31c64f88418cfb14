using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Colour correction of the camera's image in one full-screen pass: a per-channel curve (a gamma per channel, so
/// each of red, green and blue can be lifted or pressed down), then contrast about mid-grey, brightness and
/// saturation (0 grey, 1 unchanged, above 1 more vivid). Its shader is <see cref="ImageEffectShaders.ColorCorrection"/>.
/// </summary>
public sealed class ColorCorrectionEffect : ImageEffectBase
{
    /// <summary>Gamma of the red, green and blue curves (1: straight; below 1 lifts the channel, above presses it down).</summary>
    public Vector3 channelGamma = new(0.97f, 1f, 1.04f);

    /// <summary>Contrast about mid-grey (1: unchanged).</summary>
    public float contrast = 1.08f;

    /// <summary>Brightness added after the contrast, −1…1.</summary>
    public float brightness = 0f;

    /// <summary>Saturation (0 grey, 1 unchanged).</summary>
    public float saturation = 1.12f;

    public ColorCorrectionEffect() => shader = ImageEffectShaders.ColorCorrection;

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var m = material;
        if (m == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        SetGrade(m);
        Graphics.Blit(source, destination, m);
    }

    /// <summary>
    /// True when the grade is this effect's own shader's, which another pass can apply through
    /// <see cref="SetGrade"/> (the glow's composite does, when this effect follows it).
    /// </summary>
    public bool GradesWithBuiltinShader => shader == ImageEffectShaders.ColorCorrection;

    /// <summary>Sets the grade's uniforms ("_ChannelGamma", "_Grade") on <paramref name="m"/>.</summary>
    public void SetGrade(Material m)
    {
        var g = Vector3.Max(channelGamma, new Vector3(0.01f));
        m.SetVector("_ChannelGamma", new Vector4(g, 0f));
        m.SetVector("_Grade", new Vector4(contrast, brightness, saturation, 0f));
    }
}
