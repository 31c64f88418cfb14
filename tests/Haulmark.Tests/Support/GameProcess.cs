using System.Diagnostics;

namespace Haulmark.Tests.Support;

/// <summary>
/// Runs the real program (haulmark.dll beside the tests) as a child process whose config and state folders are
/// inside <paramref name="home"/>, so it never touches the user's settings or log.
/// </summary>
internal static class GameProcess
{
    public static (int Exit, string Output, string Error) Run(string home, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "haulmark.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        // Guard only: a hung run must fail the test, not stall the suite.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("haulmark " + string.Join(' ', args) + " did not end");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    private static string DotnetHost()
    {
        // The dotnet CLI tells child processes where it lives; the test host itself usually runs under it.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
