/*
 * Checks the ad switch at two levels: in a real process, where the adapter's two set-up lines on
 * stderr tell whether the network was started, and by calling GameRunner.CreateAds directly in the
 * test process. The direct test builds a World first, since CreateAds is given none and its facade
 * is then looked up in that world.
 */
using Haulmark.Cli;
using Haulmark.Engine;
using Haulmark.Game.Ads;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary><c>--no-ads</c>: the game runs without the ad facade (process-wide, hence the non-parallel collection).</summary>
[Collection(Roster.RosterCollection.NAME)]
public sealed class NoAdsTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-noads-" + Guid.NewGuid().ToString("N"));

    public NoAdsTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_play_command_takes_the_option_and_a_run_sets_up_the_ad_network_only_without_it(bool noAds)
    {
        string[] args = noAds ? ["--headless", "--frames", "5", "--dev", "--no-ads"] : ["--headless", "--frames", "5", "--dev"];
        var parse = GameCommand.Build().Parse(args);
        Assert.Empty(parse.Errors);
        // The same arguments are parsed here and run below, so a parsing fault shows up before the
        // slower process run.
        Assert.Equal(noAds, parse.GetValue<bool>("--no-ads"));

        var (exit, _, error) = GameProcess.Run(_home, [.. args, "--settings", Path.Combine(_home, "settings.json")]);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Equal(!noAds, error.Contains("AdNetworkAdapter: set-up started.", StringComparison.Ordinal));
        Assert.Equal(!noAds, error.Contains("AdNetworkAdapter: set-up finished.", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_option_the_runner_makes_the_facade_before_the_first_scene_and_with_it_none()
    {
        using var world = new World();
        // The NoAds call has to come first, while the world holds no facade; after the other call
        // FindComponent would find one.
        Assert.Null(GameRunner.CreateAds(new RunOptions { NoAds = true }));
        Assert.Null(world.FindComponent<AdController>());

        var facade = GameRunner.CreateAds(new RunOptions());
        Assert.NotNull(facade);
        Assert.Same(world.Survivors, facade.Node.Scene);
        Assert.Same(facade, world.FindComponent<AdController>());
    }
}
