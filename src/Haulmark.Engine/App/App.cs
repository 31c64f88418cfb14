using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Haulmark.Engine;

/// <summary>
/// Application-wide state and services: development flags, the quit request that hosts poll, the data
/// directory of shipped files, and opening web links in the user's browser.
/// </summary>
public static class App
{
    private static volatile bool quitRequested;
    private static string dataDirectory = DefaultDataDirectory;

    /// <summary>True when running in the development environment (<c>--dev</c>).</summary>
    public static bool IsDevelopment { get; private set; }

    /// <summary>True for a development build (<c>--dev</c>); enables development-only actions such as deleting all settings.</summary>
    public static bool IsDevelopmentBuild { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; hosts poll it and leave their loop.</summary>
    public static bool QuitRequested => quitRequested;

    /// <summary>The folder of shipped data files; by default <c>data</c> beside the executable.</summary>
    public static string DataDirectory => dataDirectory;

    /// <summary><c>AppContext.BaseDirectory/data</c>.</summary>
    public static string DefaultDataDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Always "desktop".</summary>
    public static string Platform => "desktop";

    /// <summary>
    /// Starts the program that opens a link. The default starts the platform opener; tests replace it to see
    /// what would be started. Returns true when the program was started. Set null to restore the default.
    /// </summary>
    public static Func<ProcessStartInfo, bool> LinkOpener
    {
        get => linkOpener;
        set => linkOpener = value ?? StartProcess;
    }

    private static Func<ProcessStartInfo, bool> linkOpener = StartProcess;

    /// <summary>
    /// Sets both development flags to <paramref name="dev"/> and the data directory (null or empty keeps
    /// <see cref="DefaultDataDirectory"/>). Hosts call this once at start-up.
    /// </summary>
    public static void Configure(bool dev, string? dataDirectory = null)
    {
        IsDevelopment = dev;
        IsDevelopmentBuild = dev;
        App.dataDirectory = string.IsNullOrEmpty(dataDirectory)
            ? DefaultDataDirectory
            : System.IO.Path.GetFullPath(dataDirectory);
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Withdraws a quit request; hosts call it when they start a new run.</summary>
    public static void ClearQuitRequest() => quitRequested = false;

    /// <summary>
    /// Resolves a plain file name inside <see cref="DataDirectory"/>. Returns false (and "") for empty names,
    /// names with a path separator, "..", a drive or root, or control characters, and for any name whose full
    /// path would not lie inside the directory. Does not check that the file exists.
    /// </summary>
    public static bool ResolveDataFile(string fileName, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrEmpty(fileName)
            || fileName.Contains('/')
            || fileName.Contains('\\')
            || fileName.Contains("..", StringComparison.Ordinal)
            || fileName.Trim().Length == 0
            || HasControlCharacter(fileName)
            || System.IO.Path.IsPathRooted(fileName)
            || fileName.AsSpan().IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
        {
            return false;
        }

        string directory = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(DataDirectory));
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(directory, fileName));
        string prefix = directory + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || full.Length == prefix.Length)
        {
            return false;
        }

        path = full;
        return true;
    }

    /// <summary>
    /// Opens an absolute <c>https://</c> link in the user's browser, through <see cref="LinkOpener"/>, with the
    /// URL (as <see cref="Uri.AbsoluteUri"/>: lower-case scheme and host, unsafe characters escaped) as the single
    /// argument of the platform opener, never through a shell. Text with whitespace or control characters, and
    /// any other scheme, is refused with a warning. Returns true when the opener was started.
    /// </summary>
    public static bool OpenLink(string url)
    {
        if (!IsAcceptableLink(url, out Uri? uri))
        {
            Log.Warning("Refused to open link \"" + Printable(url) + "\": only absolute https:// links are opened.");
            return false;
        }

        var start = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);

        try
        {
            if (LinkOpener(start))
            {
                return true;
            }

            Log.Warning("Could not open link " + uri.AbsoluteUri + ": " + start.FileName + " did not start.");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning("Could not open link " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The program that opens a link on this platform.</summary>
    internal static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        if (OperatingSystem.IsMacOS())
        {
            return "open";
        }

        return "xdg-open";
    }

    private static bool IsAcceptableLink(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            return false;
        }

        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }

        // The text itself must start with the scheme: Uri parsing is lenient (on Unix "/x" parses as a file URI).
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)
            || parsed.Scheme != Uri.UriSchemeHttps
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    private static bool HasControlCharacter(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }

    // Keeps a refused URL from breaking the log line: control characters are shown as \uXXXX.
    private static string Printable(string? text)
    {
        if (text == null)
        {
            return string.Empty;
        }

        if (!HasControlCharacter(text))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using Process? process = Process.Start(start);
        return process != null;
    }
}
