/*
 * Checks that settings survive trouble outside the file's contents: a backup name already taken, a
 * folder that cannot be written, and a process killed right after saving. The first two tests call
 * the store directly. The third starts a separate probe program, waits until it reports its write,
 * kills it and reads the file back here. Each test works in its own temporary folder.
 */
using System.Diagnostics;
using System.Reflection;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Robustness;

public class SettingsRobustnessTests : IDisposable
{
    private readonly TempDirectory dir = new();

    private string SettingsPath => dir.File("settings.json");

    public void Dispose() => dir.Dispose();

    [Fact]
    public void AsideNameGetsACounterWhenTaken()
    {
        // The time is passed in, so the expected suffix is fixed: year down to seconds, 14 digits
        // without separators.
        var when = new DateTime(2024, 5, 1, 12, 34, 56, DateTimeKind.Utc);
        string expected = SettingsPath + ".corrupt-20240501123456";

        Assert.Equal(expected, SettingsStore.ChooseAsidePath(SettingsPath, when));
        File.WriteAllText(expected, "old");
        // A name counts as taken once a file exists there; the counter starts at -1 and goes up
        // until a name is free.
        Assert.Equal(expected + "-1", SettingsStore.ChooseAsidePath(SettingsPath, when));
        File.WriteAllText(expected + "-1", "older");
        Assert.Equal(expected + "-2", SettingsStore.ChooseAsidePath(SettingsPath, when));
    }

    [Fact]
    public void UnwritableFolderLogsOneWarningAndKeepsValuesInMemory()
    {
        // A regular file in place of the settings folder makes every write fail, even as root.
        File.WriteAllText(dir.File("blocker"), "");
        string path = Path.Combine(dir.Path, "blocker", "haulmark", "settings.json");
        using var log = MemoryLogSink.Attach();

        var store = new SettingsStore(path);
        store.SetInt("coins", 10);
        store.SetString("name", "Ana");
        store.DeleteKey("coins");
        // The fourth change in a row that cannot be saved; the single log entry checked below
        // shows that only one of them is reported.
        store.SetInt("coins", 11);

        Assert.Equal(11, store.GetInt("coins"));
        Assert.Equal("Ana", store.GetString("name"));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        // The text in brackets is the system's reason and varies by platform, so only the parts
        // around it are compared.
        Assert.StartsWith($"Settings could not be saved to {path} (", entry.Text);
        Assert.EndsWith("); changes are kept in memory only.", entry.Text);
    }

    [Fact]
    public async Task ValueWrittenJustBeforeTheProcessIsKilledIsReadBack()
    {
        // The probe's path is taken from metadata in the test assembly, and Single fails if the
        // entry is missing or repeated.
        string probe = typeof(SettingsRobustnessTests).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SettingsProbePath").Value!;
        Assert.True(File.Exists(probe), "the settings probe was not built at " + probe);

        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(probe);
        // The probe takes the settings path first and then pairs of key and value, here one
        // integer and one text with non-ASCII characters.
        start.ArgumentList.Add(SettingsPath);
        start.ArgumentList.Add("best-time");
        start.ArgumentList.Add("-4242");
        start.ArgumentList.Add("driver");
        start.ArgumentList.Add("Søren 🚛");

        using var process = Process.Start(start)!;
        try
        {
            // Guard only: a broken probe must fail the test, not hang it.
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
            // This line is the signal that the values were set; killing the probe before it would
            // prove nothing.
            Assert.True(line == "written", "probe said: " + line);
        }
        finally
        {
            // Runs on failure and timeout too, so no probe outlives the test. Waiting for the exit
            // ensures that the file is read only after the process is gone.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        var store = new SettingsStore(SettingsPath);
        Assert.Equal(-4242, store.GetInt("best-time"));
        Assert.Equal("Søren 🚛", store.GetString("driver"));
    }

    /// <summary>
    /// Tries the environment variable first, then the running executable if it is dotnet itself,
    /// and last the bare name.
    /// </summary>
    private static string DotnetHost()
    {
        // The dotnet CLI tells child processes where it lives; the test host itself usually runs under it.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The variable may point to a file that is no longer there, so existence is checked before
        // it is used.
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        // Without a directory, the name is looked up through PATH when the process starts.
        return "dotnet";
    }
}
