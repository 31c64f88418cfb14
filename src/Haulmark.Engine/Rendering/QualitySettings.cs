namespace Haulmark.Engine;

/// <summary>
/// The rendering quality level, 0 (fastest) to 5 (best), and what each level turns on. Each level sets its
/// pixel-light count (0, 0, 1, 2, 3, 4; with 0 the sun is lit per vertex), whether the sun casts shadows and the
/// size of its shadow map, the anti-aliasing level and the edge of a rear-view mirror's reflection texture. Game
/// code reads the level to switch its own extras (the effects come on from level 3).
/// </summary>
public static class QualitySettings
{
    /// <summary>The level names, index = level.</summary>
    public static readonly string[] Names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    private static readonly int[] PixelLightsPerLevel = [0, 0, 1, 2, 3, 4];
    private static readonly int[] ShadowMapPerLevel = [0, 0, 0, 1024, 2048, 2048];
    private static readonly int[] AntiAliasingPerLevel = [0, 0, 0, 0, 1, 1];
    private static readonly int[] MirrorSizePerLevel = [64, 128, 128, 256, 256, 512];

    /// <summary>Current level, 0–5 (3 "Good" at start).</summary>
    public static int Level { get; private set; } = 3;

    /// <summary>Per-pixel light count (0: lighting per vertex). Code may lower it for a pass and restore it.</summary>
    public static int PixelLightCount { get; set; } = PixelLightsPerLevel[3];

    /// <summary>Edge of the sun's shadow map in pixels; 0: no shadows. Code may lower it for a pass and restore it.</summary>
    public static int ShadowMapSize { get; set; } = ShadowMapPerLevel[3];

    /// <summary>True when the sun casts shadows.</summary>
    public static bool Shadows => ShadowMapSize > 0;

    /// <summary>Anti-aliasing of the finished image: 0 none, 1 an edge-smoothing pass where the renderer allows.</summary>
    public static int AntiAliasing { get; set; } = AntiAliasingPerLevel[3];

    /// <summary>Edge in pixels of a rear-view mirror's reflection texture at this level.</summary>
    public static int MirrorTextureSize { get; set; } = MirrorSizePerLevel[3];

    /// <summary>Smallest <see cref="RenderScale"/>, percent.</summary>
    public const int MinRenderScale = 50;

    /// <summary>Largest <see cref="RenderScale"/> (the full window), percent.</summary>
    public const int MaxRenderScale = 100;

    private static int _renderScale = MaxRenderScale;

    /// <summary>
    /// Percent of the window's width and height at which the cameras that draw to the window render the 3D scene
    /// (clamped to 50–100): below 100 the scene is drawn into an image of that size and stretched over the window;
    /// the screen UI and the overlay are always drawn at full size. Independent of the level (no level changes it).
    /// </summary>
    public static int RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, MinRenderScale, MaxRenderScale);
    }

    /// <summary>True once the window's renderer has been reported as a software rasteriser (<see cref="ReportRenderer"/>).</summary>
    public static bool SoftwareRenderer { get; private set; }

    /// <summary>Raised when the window host has found out which renderer draws (once its context exists).</summary>
    public static event Action? RendererReported;

    /// <summary>Called by the window host once its context exists: whether a software rasteriser draws.</summary>
    public static void ReportRenderer(bool software)
    {
        SoftwareRenderer = software;
        RendererReported?.Invoke();
    }

    /// <summary>Raised after the level changed, with the new level (not per frame: a setting change).</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>Sets the level (clamped to 0–5) and everything it turns on.</summary>
    public static void SetQualityLevel(int level)
    {
        Level = Math.Clamp(level, 0, Names.Length - 1);
        PixelLightCount = PixelLightsPerLevel[Level];
        ShadowMapSize = ShadowMapPerLevel[Level];
        AntiAliasing = AntiAliasingPerLevel[Level];
        MirrorTextureSize = MirrorSizePerLevel[Level];
        LevelChanged?.Invoke(Level);
    }
}
