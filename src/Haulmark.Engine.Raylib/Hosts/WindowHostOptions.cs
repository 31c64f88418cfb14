namespace Haulmark.Engine.Raylib;

/// <summary>Settings of the game window.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Window width, px.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height, px.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Start in fullscreen (F11 toggles).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Wait for the display's vertical sync.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Haulmark";

    /// <summary>Frame-rate cap, frames per second (0: none). Keeps the game at the display rate where there is no vsync (Xvfb).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Stop cleanly (exit code 0) after this many frames.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Stop cleanly after this much host (unscaled) time, s: the time scale neither stretches nor shortens the run.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Write the last frame as a PNG here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Called before each frame with the host and the frame's index (a bench feeds its route here).</summary>
    public Action<WindowHost, long>? FrameStarting { get; init; }

    /// <summary>Called after each frame (drawn and shown) with the host and the frame's index (a bench times it here).</summary>
    public Action<WindowHost, long>? FrameEnded { get; init; }

    /// <summary>Folder of the F12 screenshots (<see cref="DefaultScreenshotFolder"/> by default).</summary>
    public string ScreenshotFolder { get; init; } = DefaultScreenshotFolder();

    /// <summary>
    /// $XDG_PICTURES_DIR when set, else ~/Pictures when it exists, else $XDG_STATE_HOME/haulmark/screenshots
    /// (~/.local/state/haulmark/screenshots when XDG_STATE_HOME is not set).
    /// </summary>
    public static string DefaultScreenshotFolder()
    {
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(pictures)) return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var homePictures = Path.Combine(home, "Pictures");
        if (Directory.Exists(homePictures)) return homePictures;
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrWhiteSpace(state)) state = Path.Combine(home, ".local", "state");
        return Path.Combine(state, "haulmark", "screenshots");
    }
}
