namespace Haulmark.Engine;

public sealed partial class RenderPipeline
{
    private RenderTexture? _scaledScene;
    private Material? _upscale;

    /// <summary>
    /// This pipeline's render scale, percent (clamped to 50–100); null, the default, follows
    /// <see cref="QualitySettings.RenderScale"/>.
    /// </summary>
    public int? RenderScale { get; set; }

    private int EffectiveRenderScale => Math.Clamp(RenderScale ?? QualitySettings.RenderScale, QualitySettings.MinRenderScale, QualitySettings.MaxRenderScale);

    /// <summary>The image the window's cameras draw into; null at a render scale of 100 % (they draw to the window).</summary>
    public RenderTexture? ScaledScene => EffectiveRenderScale < QualitySettings.MaxRenderScale ? _scaledScene : null;

    /// <summary>Times the scaled scene was stretched over the window so far (one per frame drawn below 100 %).</summary>
    public long Upscales { get; private set; }

    /// <summary>
    /// The image of the render scale's percent of the window's size (each side rounded, at least 1 px),
    /// made on first use and replaced when the window or the scale changes; null at 100 %, when the old one is freed.
    /// </summary>
    private RenderTexture? ScaledSceneTarget()
    {
        var scale = EffectiveRenderScale;
        if (scale >= QualitySettings.MaxRenderScale)
        {
            if (_scaledScene != null)
            {
                _scaledScene.Destroy();
                _scaledScene = null;
            }
            return null;
        }
        int w = Math.Max(1, (Backend.ScreenWidth * scale + 50) / 100), h = Math.Max(1, (Backend.ScreenHeight * scale + 50) / 100);
        if (_scaledScene == null || _scaledScene.Width != w || _scaledScene.Height != h)
        {
            _scaledScene?.Destroy();
            _scaledScene = new RenderTexture(w, h, 24) { Name = "Scaled scene", FilterMode = FilterMode.Bilinear };
        }
        return _scaledScene;
    }

    /// <summary>Stretches the scaled scene over the whole window (before the UI, which is drawn at full size on top).</summary>
    private void UpscaleToScreen(World world, RenderTexture scaled)
    {
        _upscale ??= new Material(Shader.Find(BuiltinShaders.Blit)!) { Name = "Upscale" };
        _upscale.MainTexture = scaled;
        _world = world;
        Blit(null, _upscale);
        Upscales++;
    }
}
