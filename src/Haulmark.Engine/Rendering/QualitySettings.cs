namespace Haulmark.Engine;

/// <summary>
/// The rendering quality level, 0 (fastest) to 5 (best), and the number of per-pixel lights.
/// Each level sets its pixel-light count (0, 0, 1, 2, 3, 4); with 0 the sun is lit per vertex.
/// Game code reads the level to switch extras (effects on from level 3).
/// </summary>
public static class QualitySettings
{
    /// <summary>The level names, index = level.</summary>
    public static readonly string[] Names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    private static readonly int[] PixelLightsPerLevel = [0, 0, 1, 2, 3, 4];

    /// <summary>Current level, 0–5 (3 "Good" at start).</summary>
    public static int Level { get; private set; } = 3;

    /// <summary>Per-pixel light count (0: lighting per vertex). Code may lower it for a pass and restore it.</summary>
    public static int PixelLightCount { get; set; } = PixelLightsPerLevel[3];

    /// <summary>Sets the level (clamped to 0–5) and its pixel-light count.</summary>
    public static void SetQualityLevel(int level)
    {
        Level = Math.Clamp(level, 0, Names.Length - 1);
        PixelLightCount = PixelLightsPerLevel[Level];
    }
}
