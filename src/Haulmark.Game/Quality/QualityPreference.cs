using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// The player's rendering choices, each persisted under its own settings key apart from the game's own keys: the
/// quality level (<see cref="QUALITY_LEVEL"/>, 0–5, <see cref="DEFAULT_LEVEL"/> when unset) and the render scale
/// (<see cref="RENDER_SCALE"/>, percent of the window the 3D scene is drawn at, 50–100, 100 when unset). The scale
/// is independent of the level: no level changes it. Stored values outside their range are clamped when applied.
/// </summary>
public static class QualityPreference
{
    /// <summary>Settings key of the quality level.</summary>
    public const string QUALITY_LEVEL = "QUALITY_LEVEL";

    /// <summary>Settings key of the render scale, percent.</summary>
    public const string RENDER_SCALE = "RENDER_SCALE";

    /// <summary>The level of a player who never chose one ("Good"), on a graphics card.</summary>
    public const int DEFAULT_LEVEL = 3;

    /// <summary>
    /// The level of a player who never chose one when a software rasteriser draws ("Simple"): the one that holds
    /// 60 frames a second there; the shadows and effects of the higher levels halve the frame rate.
    /// </summary>
    public const int SOFTWARE_DEFAULT_LEVEL = 2;

    /// <summary>The level of a player who never chose one, by the renderer the window reported.</summary>
    public static int DefaultLevel => QualitySettings.SoftwareRenderer ? SOFTWARE_DEFAULT_LEVEL : DEFAULT_LEVEL;

    /// <summary>The stored level, or <see cref="DefaultLevel"/> when none is stored; clamped to 0–5.</summary>
    public static int StoredLevel =>
        Math.Clamp(Settings.HasKey(QUALITY_LEVEL) ? Settings.GetInt(QUALITY_LEVEL) : DefaultLevel, 0, QualitySettings.Names.Length - 1);

    private static bool _followRenderer;

    /// <summary>The stored render scale, or 100 when none is stored; clamped to 50–100.</summary>
    public static int StoredRenderScale =>
        Math.Clamp(Settings.HasKey(RENDER_SCALE) ? Settings.GetInt(RENDER_SCALE) : QualitySettings.MaxRenderScale,
            QualitySettings.MinRenderScale, QualitySettings.MaxRenderScale);

    /// <summary>
    /// Applies the stored level and render scale (at start-up). With <paramref name="followRenderer"/> and no level
    /// stored, the default level follows the renderer once the window reports it (the level is applied before the
    /// window opens).
    /// </summary>
    public static void ApplyStored(bool followRenderer = false)
    {
        QualitySettings.SetQualityLevel(StoredLevel);
        QualitySettings.RenderScale = StoredRenderScale;
        QualitySettings.RendererReported -= OnRendererReported;
        _followRenderer = followRenderer && !Settings.HasKey(QUALITY_LEVEL);
        if (_followRenderer) QualitySettings.RendererReported += OnRendererReported;
    }

    private static void OnRendererReported()
    {
        QualitySettings.RendererReported -= OnRendererReported;
        // A level chosen since start-up (the garage, the pause panel) stays.
        if (_followRenderer && !Settings.HasKey(QUALITY_LEVEL)) QualitySettings.SetQualityLevel(DefaultLevel);
        _followRenderer = false;
    }

    /// <summary>Applies <paramref name="level"/> (clamped to 0–5) and stores it.</summary>
    public static void SetLevel(int level)
    {
        _followRenderer = false;
        QualitySettings.SetQualityLevel(level);
        Settings.SetInt(QUALITY_LEVEL, QualitySettings.Level);
    }

    /// <summary>Applies <paramref name="percent"/> (clamped to 50–100) and stores it.</summary>
    public static void SetRenderScale(int percent)
    {
        QualitySettings.RenderScale = percent;
        Settings.SetInt(RENDER_SCALE, QualitySettings.RenderScale);
    }

    /// <summary>The level after <paramref name="level"/> in the player's cycle 0, 1, …, 5, 0.</summary>
    public static int Next(int level) => (Math.Clamp(level, 0, QualitySettings.Names.Length - 1) + 1) % QualitySettings.Names.Length;

    /// <summary>The caption of a quality button: "QUALITY: " and the level's name.</summary>
    public static string Caption(int level) => "QUALITY: " + QualitySettings.Names[Math.Clamp(level, 0, QualitySettings.Names.Length - 1)];
}
