namespace Haulmark.Engine;

/// <summary>Size of the window's drawable area, pixels (1280 × 720 without a renderer).</summary>
public static class Screen
{
    /// <summary>Reference width of layouts, px.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>Reference height of layouts, px.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>Drawable width, px.</summary>
    public static int Width => World.Current?.RenderPipeline?.Backend.ScreenWidth ?? ReferenceWidth;

    /// <summary>Drawable height, px.</summary>
    public static int Height => World.Current?.RenderPipeline?.Backend.ScreenHeight ?? ReferenceHeight;
}
