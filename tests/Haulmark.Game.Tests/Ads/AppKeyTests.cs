/*
 * Checks where the ad application key comes from and that it leaks neither into the settings file
 * nor, in full, into the log. Each test opens its own settings file, attaches a log sink and then
 * builds an AdRig, whose constructor runs the adapter's set-up. Settings and the ad facade are
 * process-wide, so the class joins the non-parallel collection and Dispose reopens the earlier
 * settings.
 */
using Haulmark.Engine;
using Haulmark.Game.Ads;

namespace Haulmark.Game.Tests.Ads;

[Collection(AdFacadeCollection.NAME)]
public sealed class AppKeyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so this holds the path in use before
    /// Settings.Open changes it.
    /// </summary>
    private readonly string _previous = Settings.Path;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "haulmark-adkey-" + Guid.NewGuid().ToString("N"));

    public AppKeyTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Reopened first, so that Settings no longer points into the folder when it is deleted.
        Settings.Open(_previous);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_builds_key_is_used_and_never_written_to_the_settings_file()
    {
        string file = Path.Combine(_folder, "settings.json");
        Settings.Open(file);
        // Attached before the rig, because the set-up lines are logged inside its constructor.
        using var log = MemoryLogSink.Attach();

        using (new AdRig())
        {
            Settings.SetInt("COLOR_INDEX", 2); // some other write saves the file
        }

        string saved = File.ReadAllText(file);
        // Proves a save took place; without it the absence checks below could pass on a file with
        // no settings in it.
        Assert.Contains("COLOR_INDEX", saved);
        Assert.DoesNotContain(AdNetworkAdapter.APP_KEY_SETTING, saved);
        Assert.DoesNotContain(AdNetworkAdapter.DEFAULT_APP_KEY, saved);
        Assert.True(OfflineAdNetwork.IsValidAppKey(AdNetworkAdapter.APP_KEY));
        var lines = log.Entries.Select(e => e.Text).ToList();
        Assert.Equal("AdNetworkAdapter: set-up started.", lines.First(l => l.StartsWith("AdNetworkAdapter", StringComparison.Ordinal)));
        Assert.Contains("AdNetworkAdapter: set-up finished.", lines);
        Assert.Contains("Offline ad network: initialised with the application key \"a1…\".", lines);
        Assert.DoesNotContain(lines, l => l.Contains(AdNetworkAdapter.DEFAULT_APP_KEY, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ff00ff00f", false)]
    [InlineData("not-a-key", true)]
    public void A_key_in_the_settings_is_read_and_left_as_it_was_and_a_malformed_one_only_warns(string key, bool warns)
    {
        string file = Path.Combine(_folder, "settings.json");
        string text = "{ \"ADS_APP_KEY\": \"" + key + "\" }";
        File.WriteAllText(file, text);
        Settings.Open(file);
        using var log = MemoryLogSink.Attach();

        using (var rig = new AdRig())
        {
            // A key in the settings takes precedence over the built-in one, even when malformed.
            Assert.Equal(key, AdNetworkAdapter.ResolveAppKey());
            Assert.True(rig.Network.IsInitialized);
            rig.WaitForInterstitial(); // the network works whatever the key
        }

        // Compared as raw text, so even a rewrite with the same values but other spacing would
        // fail.
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Equal(warns, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("application key", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(key, StringComparison.Ordinal));
        // The log shows just the first two characters and an ellipsis in quotes, such as "no…" for
        // the malformed key.
        Assert.Contains(log.Entries, e => e.Text.Contains("\"" + key[..2] + "…\"", StringComparison.Ordinal));
    }
}
