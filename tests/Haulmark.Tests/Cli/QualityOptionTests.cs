/*
 * Follows the two graphics options from the command line into the settings file and out again into
 * the state dump. Every test goes through Run, which plays three frames with a given settings file
 * and returns the dump, so what a run applied can be set against what it stored. Within a test,
 * the settings file is what carries a choice from one run to the next.
 */
using System.Text.Json;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary><c>--quality</c> and <c>--render-scale</c> on headless runs of the real program, and where they are stored.</summary>
public sealed class QualityOptionTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-quality-" + Guid.NewGuid().ToString("N"));

    public QualityOptionTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Each call dumps to the same state.json. The element returned stays valid when a later run
    /// overwrites the file, since it was parsed from a string and its document is not disposed.
    /// </summary>
    private JsonElement Run(string settings, params string[] options)
    {
        string dump = Path.Combine(_home, "state.json");
        string[] args = ["--headless", "--scene", "ProvingGround", "--frames", "3", "--settings", settings, "--dump-state", dump, .. options];
        var (exit, _, error) = GameProcess.Run(_home, args);
        Assert.True(exit == 0, $"exit {exit}: {error}");
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
    }

    [Fact]
    public void TheChoicesAreStoredUnderTheirOwnKeysBesideTheGameKeysAndKeptForTheNextRun()
    {
        string settings = Path.Combine(_home, "settings.json");
        const string gameKeys = "\"KEY_TRANSMISSION\": 1, \"COLOR_INDEX\": 4, \"NEXT_SCENE_NAME\": \"Level01\", \"CURRENT_MISSION\": 2";
        File.WriteAllText(settings, "{ " + gameKeys + " }");

        JsonElement first = Run(settings, "--quality", "1", "--render-scale", "60");

        Assert.Equal((1, 60), (first.GetProperty("quality").GetInt32(), first.GetProperty("renderScale").GetInt32()));
        JsonElement stored = JsonDocument.Parse(File.ReadAllText(settings)).RootElement;
        Assert.Equal(1, stored.GetProperty("QUALITY_LEVEL").GetInt32());
        Assert.Equal(60, stored.GetProperty("RENDER_SCALE").GetInt32());
        // Both sides are sorted, so the order of keys in the file is free; a lost, added or
        // altered key fails.
        Assert.Equal(
            JsonDocument.Parse("{ " + gameKeys + " }").RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ToString())).Order(),
            stored.EnumerateObject().Where(p => p.Name is not ("QUALITY_LEVEL" or "RENDER_SCALE")).Select(p => (p.Name, p.Value.ToString())).Order());

        // No options this time, so 1 and 60 can only come from the settings file.
        JsonElement second = Run(settings);

        Assert.Equal((1, 60), (second.GetProperty("quality").GetInt32(), second.GetProperty("renderScale").GetInt32()));
    }

    [Fact]
    public void WithNothingStoredTheGameRunsAtGoodAndFullScaleAndStoresNothing()
    {
        string settings = Path.Combine(_home, "fresh.json");

        JsonElement state = Run(settings);

        Assert.Equal((3, 100), (state.GetProperty("quality").GetInt32(), state.GetProperty("renderScale").GetInt32()));
        // The run is free to write a settings file or not; if it does, the defaults 3 and 100 must
        // not appear under their keys.
        if (File.Exists(settings))
        {
            JsonElement stored = JsonDocument.Parse(File.ReadAllText(settings)).RootElement;
            Assert.False(stored.TryGetProperty("QUALITY_LEVEL", out _));
            Assert.False(stored.TryGetProperty("RENDER_SCALE", out _));
        }
    }

    [Fact]
    public void StoredValuesOutOfRangeAreClampedWhenApplied()
    {
        string settings = Path.Combine(_home, "edited.json");
        File.WriteAllText(settings, """{ "QUALITY_LEVEL": 9, "RENDER_SCALE": 10 }""");

        // 9 comes down to the top level 5 and 10 comes up to the lowest scale 50; given on the
        // command line, such values are refused instead.
        JsonElement state = Run(settings);

        Assert.Equal((5, 50), (state.GetProperty("quality").GetInt32(), state.GetProperty("renderScale").GetInt32()));
    }
}
