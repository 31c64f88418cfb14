using System.Diagnostics;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// Finds the TrueType font the UI is drawn with: DejaVu Sans where the usual font folders have it, else another
/// common sans-serif, else whatever <c>fc-match</c> names for "sans-serif" (Linux). None found is one info line;
/// the backend then draws with raylib's built-in font.
/// </summary>
public static class SystemFont
{
    /// <summary>The info line logged when no TrueType font is found.</summary>
    public const string FallbackMessage = "No TrueType font found; the UI text uses raylib's built-in font.";

    /// <summary>Fonts tried in order.</summary>
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>
    /// The first of <paramref name="candidates"/> that is a file, else (when <paramref name="askFontConfig"/>)
    /// fontconfig's sans-serif TrueType file; null, with <see cref="FallbackMessage"/> logged, when there is none.
    /// </summary>
    public static string? Find(IReadOnlyList<string> candidates, bool askFontConfig = true)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (File.Exists(candidates[i])) return candidates[i];
        }
        var fc = askFontConfig ? FromFontConfig() : null;
        if (fc != null) return fc;
        Log.Info(FallbackMessage);
        return null;
    }

    private static string? FromFontConfig()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:fontformat=TrueType"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: the built-in font it is.
            return null;
        }
    }
}
