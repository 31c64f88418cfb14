using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>
/// Gives the window tests a display: when none is set and Xvfb is installed, starts a private virtual
/// X server for this test process (stopped when the process exits) and points DISPLAY at it. So a plain
/// <c>dotnet test</c> runs the window tests on a machine without a screen.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lock Gate = new();
    private static bool _tried;
    private static Process? _xvfb;

    public static void Ensure()
    {
        lock (Gate)
        {
            if (_tried) return;
            _tried = true;
            if (!OperatingSystem.IsLinux()) return;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
            var xvfb = FindOnPath("Xvfb");
            if (xvfb == null) return;
            for (var n = 90 + Environment.ProcessId % 100; n < 400; n += 7)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
                Process? p;
                try
                {
                    p = Process.Start(start);
                }
                catch (Exception)
                {
                    return;
                }
                if (p == null) return;
                p.ErrorDataReceived += static (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var socket = $"/tmp/.X11-unix/X{n}";
                for (var i = 0; i < 100 && !p.HasExited && !File.Exists(socket); i++) Thread.Sleep(50);
                if (p.HasExited || !File.Exists(socket))
                {
                    try { p.Kill(); } catch (Exception) { /* already gone */ }
                    continue;
                }
                _xvfb = p;
                // .NET keeps its own copy of the environment; the native window library reads the C one.
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                setenv("DISPLAY", $":{n}", 1);
                AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
                {
                    try { _xvfb?.Kill(); } catch (Exception) { /* already gone */ }
                };
                return;
            }
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
