/*
 * Drives the effect controller through quality levels and reads back which of its four effects are
 * enabled. Every test sets the level, builds a camera with `Rig`, runs frames so that the
 * controller can react, then compares the enabled flags. The level belongs to the process rather
 * than to one world, so the class joins a collection that does not run in parallel and puts the
 * old level back on disposal.
 */
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Effects;

/// <summary>The quality switch of the rendering extras, in a headless world.</summary>
[Collection(QualityLevelCollection.Name)]
public sealed class EffectControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly int _level = QualitySettings.Level;

    /// <summary>
    /// Set before any frame runs, since the blur's accumulation image only comes into being while
    /// frames are rendered.
    /// </summary>
    public EffectControllerTests() => _host.World.Renderer = new RenderPipeline(new NullRenderBackend());

    public void Dispose()
    {
        QualitySettings.SetQualityLevel(_level);
        _host.Dispose();
    }

    /// <summary>
    /// An effect that is switched off here leaves its reference on the controller unset, which is
    /// how the missing-effect cases arise.
    /// </summary>
    private static EffectController Rig(bool withReflection = true, bool withGlow = true, bool withBlur = true, bool withGrade = true)
    {
        var camera = new Node("Main Camera");
        camera.AddComponent<Camera>();
        var c = camera.AddComponent<EffectController>();
        if (withReflection) c.generate2dReflection = new Node("Reflection").AddComponent<Generate2DReflection>();
        if (withGlow) c.glowEffect = camera.AddComponent<GlowEffect>();
        if (withBlur) c.motionBlur = camera.AddComponent<MotionBlurEdge>();
        if (withGrade) c.colorCorrection = camera.AddComponent<ColorCorrectionEffect>();
        return c;
    }

    /// <summary>
    /// A missing effect reads as false, so this cannot tell absent from disabled; the test for
    /// missing effects therefore checks the references themselves.
    /// </summary>
    private static bool[] States(EffectController c) =>
        [c.generate2dReflection?.Enabled ?? false, c.glowEffect?.Enabled ?? false, c.motionBlur?.Enabled ?? false, c.colorCorrection?.Enabled ?? false];

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void FromLevelThreeAllFourAreOnAndBelowItAllFourOff(int level, bool on)
    {
        QualitySettings.SetQualityLevel(level);
        var c = Rig();

        _host.RunFrames(2);

        Assert.Equal([on, on, on, on], States(c));
    }

    [Fact]
    public void RaisingTheLevelToThreeTurnsThemOnAtTheNextFrameAndLoweringItTurnsThemOff()
    {
        // Starts one below the threshold, so the single step to 3 must flip all four flags within
        // one frame.
        QualitySettings.SetQualityLevel(2);
        var c = Rig();
        _host.Frame();
        Assert.Equal([false, false, false, false], States(c));

        QualitySettings.SetQualityLevel(3);
        _host.Frame();
        Assert.Equal([true, true, true, true], States(c));
        // The blur came back with a fresh material and accumulation image.
        Assert.NotNull(c.motionBlur!.accumTexture);

        QualitySettings.SetQualityLevel(1);
        _host.Frame();
        Assert.Equal([false, false, false, false], States(c));
        Assert.Null(c.motionBlur.accumTexture);
    }

    /// <summary>
    /// One level on each side of the threshold of 3, so both the enabling and the disabling path
    /// meet unset references.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void MissingEffectsAreSkipped(int level)
    {
        QualitySettings.SetQualityLevel(level);
        var c = Rig(withReflection: false, withGrade: false);

        _host.RunFrames(2);

        Assert.Null(c.generate2dReflection);
        Assert.Null(c.colorCorrection);
        Assert.Equal(level >= 3, c.glowEffect!.Enabled);
        Assert.Equal(level >= 3, c.motionBlur!.Enabled);
    }
}
