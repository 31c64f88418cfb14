using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Switches the rendering extras by the quality level: each frame, from level <see cref="MIN_LEVEL"/> ("Good") up
/// every one of its four effects that is present is enabled, below it every present one is disabled. A missing one
/// is skipped.
/// </summary>
public sealed class EffectController : Component
{
    /// <summary>The lowest quality level with the extras on.</summary>
    public const int MIN_LEVEL = 3;

    /// <summary>The live cube-map reflection, or null.</summary>
    public Generate2DReflection? generate2dReflection;

    /// <summary>The glow post effect, or null.</summary>
    public GlowEffect? glowEffect;

    /// <summary>The speed blur, or null.</summary>
    public MotionBlurEdge? motionBlur;

    /// <summary>The colour-correction post effect, or null.</summary>
    public ColorCorrectionEffect? colorCorrection;

    protected override void Update()
    {
        bool on = QualitySettings.Level >= MIN_LEVEL;
        if (generate2dReflection != null) generate2dReflection.Enabled = on;
        if (glowEffect != null) glowEffect.Enabled = on;
        if (motionBlur != null) motionBlur.Enabled = on;
        if (colorCorrection != null) colorCorrection.Enabled = on;
    }
}
