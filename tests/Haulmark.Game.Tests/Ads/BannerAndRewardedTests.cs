/*
 * Exercises banners, rewarded videos and the facade's lifetime against the offline ad network.
 * AdRig creates the facade and runs the set-up frame; tests then call the static AdController or
 * the adapter, advance the host's time and read the network's state and the views. Loading and
 * playing take simulated time, so a request and its result are checked on either side of Advance
 * or RunWhile. The facade is static, hence the shared non-parallel collection.
 */
using Haulmark.Engine;
using Haulmark.Game.Ads;

namespace Haulmark.Game.Tests.Ads;

[Collection(AdFacadeCollection.NAME)]
public sealed class BannerAndRewardedTests
{
    /// <summary>
    /// The height is in window pixels and does not follow the UI scale: 1920 × 1080 has scale 1.5
    /// but still gives 90, not 135.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 90)]
    [InlineData(1920, 1080, 90)]
    [InlineData(1280, 600, 50)]
    [InlineData(800, 480, 50)]
    public void A_banner_spans_the_top_of_the_window_at_the_adaptive_height(int width, int height, int bannerHeight)
    {
        using var rig = new AdRig(width, height);
        AdController.ShowBanner();
        // ShowBanner only starts a load; the banner appears when that load ends.
        Assert.False(rig.Network.IsBannerVisible);

        // The extra 0.05 s keeps the check clear of the exact frame in which loading ends.
        rig.Advance(OfflineAdNetwork.BANNER_LOAD_SECONDS + 0.05);

        Assert.True(rig.Network.IsBannerVisible);
        var rect = rig.Views.Banner.ScreenRect;
        Assert.Equal(0f, rect.X, 3);
        Assert.Equal(0f, rect.Y, 3);
        Assert.Equal(width, rect.Width, 2);
        Assert.Equal(bannerHeight, rect.Height, 2);
        // The banner takes the pointer, so a click on it does not fall through to what lies
        // beneath.
        Assert.Same(rig.Views.Banner, rig.Host.World.Ui.HitTest(new System.Numerics.Vector2(width / 2f, 10f)));
    }

    [Fact]
    public void A_failed_banner_load_is_retried_at_once_until_one_loads_and_hide_takes_it_off()
    {
        using var rig = new AdRig();
        rig.Network.FailNextBannerLoads = 2;
        AdController.ShowBanner();

        // RunWhile stops as soon as its condition turns false, here in the frame that makes the
        // second request, which lets the next line inspect that same frame.
        rig.Host.RunWhile(() => rig.Network.BannerLoadRequests < 2, 100);
        Assert.True(rig.Network.IsBannerLoading); // asked again in the frame of the failure
        rig.Host.RunWhile(() => rig.Network.BannerLoadRequests < 3, 100);
        Assert.True(rig.Network.IsBannerLoading);
        Assert.True(rig.Host.RunWhile(() => !rig.Network.IsBannerVisible, 100));
        // Two failures and one success; the exact count also shows that requests stop once a
        // banner is visible.
        Assert.Equal(3, rig.Network.BannerLoadRequests);
        Assert.Equal(BannerSize.Adaptive, rig.Network.BannerSize);
        Assert.Equal(BannerPosition.Top, rig.Network.BannerPosition);

        AdController.HideBanner();
        rig.Host.Frame();
        Assert.False(rig.Views.Banner.Node.ActiveInHierarchy);
        AdController.ShowBanner(); // a scene change shows it again
        // Allows a full load time again, so the test holds whether or not the hidden banner is
        // reused.
        rig.Advance(OfflineAdNetwork.BANNER_LOAD_SECONDS + 0.05);
        Assert.True(rig.Views.Banner.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_rewarded_video_calls_completed_once_when_it_has_played_and_failed_when_it_cannot_show()
    {
        using var rig = new AdRig();
        int completed = 0, failed = 0;
        AdController.ForceIncentivized(() => completed++, () => failed++);
        rig.Host.Frame();
        Assert.False(rig.Views.PanelVisible); // none available yet: nothing at all happens
        Assert.Equal((0, 0), (completed, failed));

        Assert.True(rig.Host.RunWhile(() => !rig.Network.IsRewardedVideoAvailable(), 400));
        // True means the request was accepted; the outcome arrives later through one of the
        // callbacks.
        Assert.True(rig.Adapter.ShowIncentivized(() => completed++, () => failed++));
        rig.Host.Frame();
        Assert.True(rig.Views.PanelVisible && rig.Network.IsShowingRewarded);
        rig.Advance(OfflineAdNetwork.REWARDED_PLAY_SECONDS - 0.5);
        Assert.Equal(0, completed);
        // Together with the previous step this passes the end of the video by about 0.1 s, so
        // completion falls between the two checks.
        rig.Advance(0.6);
        Assert.Equal((1, 0), (completed, failed));
        // Completion was reported when playing ended, before this click; the panel stays up until
        // it is closed.
        rig.Press(OfflineAdViews.CLOSE_NODE);
        Assert.False(rig.Views.PanelVisible);

        Assert.True(rig.Host.RunWhile(() => !rig.Network.IsRewardedVideoAvailable(), 400));
        rig.Network.FailNextRewardedShows = 1;
        // A show that is going to fail is accepted too, so the return value alone does not tell
        // success.
        Assert.True(rig.Adapter.ShowIncentivized(() => completed++, () => failed++));
        rig.Host.RunFrames(2);
        // Totals for the whole test: completed stays at 1 from the first video and only failed
        // rises.
        Assert.Equal((1, 1), (completed, failed));
        Assert.False(rig.Views.PanelVisible);
    }

    [Fact]
    public void ShowIncentivized_answers_true_on_every_fourth_call_from_the_third_and_counts_nothing_without_a_facade()
    {
        // Clears the static facade, since the calls below must find no instance.
        AdController.ResetForTests();
        Assert.Null(AdController.Instance);
        Assert.False(AdController.ShowIncentivized(null));
        Assert.False(AdController.ShowIncentivized(null));
        Assert.Equal(0, AdController.ShowIncentivizedCount);

        using var rig = new AdRig();
        // Call n answers true when n mod 4 is 3. Eleven calls reach the third, seventh and
        // eleventh, enough to show the period twice.
        bool[] answers = new bool[11];
        for (int i = 0; i < answers.Length; i++) answers[i] = AdController.ShowIncentivized(null);

        Assert.Equal([false, false, true, false, false, false, true, false, false, false, true], answers);
        Assert.False(rig.Views.PanelVisible); // it shows nothing
    }

    [Fact]
    public void The_facade_survives_scene_changes_with_its_banner()
    {
        using var rig = new AdRig();
        rig.Host.World.Scenes.Register("Garage", _ => new Node("GarageController"));
        AdController.ShowBanner();
        rig.Advance(1);

        rig.Host.World.Scenes.LoadNow("Garage");
        rig.Host.RunFrames(2);

        Assert.Same(rig.Facade, AdController.Instance);
        // The facade's node belongs to the survivors' scene and not to the loaded one, which is
        // why replacing the scene leaves it alone.
        Assert.Same(rig.Host.World.Survivors, rig.Facade.Node.Scene);
        Assert.Equal(AdController.NODE_NAME, rig.Facade.Node.Name);
        // Still showing with no second ShowBanner call after the change.
        Assert.True(rig.Views.Banner.Node.ActiveInHierarchy);
    }
}
