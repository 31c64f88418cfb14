/*
 * Follows interstitial ads through the offline network, the adapter and the views that AdRig sets
 * up, from load to show to close or failure. Simulated time drives the loads, so each test first
 * advances the clock or calls WaitForInterstitial, then asks for a show and runs frames before
 * looking at the panel. The callback count is the main measure: a request that was accepted
 * completes once, and one that found no ad ready is not called back.
 */
using Haulmark.Engine;
using Haulmark.Game.Ads;

namespace Haulmark.Game.Tests.Ads;

[Collection(AdFacadeCollection.NAME)]
public sealed class InterstitialTests
{
    /// <summary>Asks for an interstitial when the level starts, as the level controller does.</summary>
    private sealed class LevelStart : Component
    {
        /// <summary>
        /// Stays null if no controller or network is found. Assert.False also fails on null, so the
        /// check on it proves that the request reached a network.
        /// </summary>
        public bool? answer;
        public int completed;

        protected override void Start()
        {
            answer = World.FindComponent<AdController>()?._mainAdNetwork?.ShowInterstitial(() => completed++);
            // The static entry point is tried too, without a callback; neither request may open
            // the panel.
            AdController.ShowInterstitial(null);
        }
    }

    /// <summary>A game behind the ad: counts the back key and pointer presses that reach it.</summary>
    private sealed class GameBehind : Component
    {
        /// <summary>
        /// Presses and held frames are counted apart, because a key still down after the panel
        /// closes could leak as held without a new press.
        /// </summary>
        public int backPresses, backHeldFrames, pointerDowns;

        protected override void Update()
        {
            if (Input.BackPressed) backPresses++;
            if (Input.BackHeld) backHeldFrames++;
            if (Input.GetMouseButtonDown(MouseButton.Left)) pointerDowns++;
        }
    }

    [Fact]
    public void The_first_request_at_level_start_finds_none_ready_then_a_later_one_shows_and_completes_when_closed()
    {
        LevelStart level = null!;
        // The scene callback runs while the rig is being built, so level is assigned, and its
        // Start has asked for the ad, before the first assertion.
        using var rig = new AdRig(scene: _ => level = new Node("GameController").AddComponent<LevelStart>());

        Assert.False(level.answer);
        Assert.True(rig.Network.IsInterstitialLoading);
        Assert.False(rig.Views.PanelVisible);

        rig.Advance(OfflineAdNetwork.INTERSTITIAL_LOAD_SECONDS);
        Assert.True(rig.Network.IsInterstitialReady());
        int completed = 0;
        Assert.True(rig.Adapter.ShowInterstitial(() => completed++));
        // True only means that the request was accepted; a frame is run before the panel is
        // expected on screen.
        rig.Host.Frame();
        Assert.True(rig.Views.PanelVisible);
        Assert.NotNull(rig.Network.FullScreenAd);

        // The game keeps running under the panel; the callback waits for the player.
        rig.Advance(5);
        Assert.Equal(0, completed);
        Assert.True(rig.Views.PanelVisible);

        rig.Press(OfflineAdViews.CLOSE_NODE);
        Assert.False(rig.Views.PanelVisible);
        Assert.Equal(1, completed);
        Assert.Equal(0, level.completed); // the request that found none ready is never called back
        Assert.True(rig.Network.IsInterstitialLoading); // the next one is prepared at once
    }

    [Fact]
    public void While_the_panel_is_open_the_back_key_closes_it_and_neither_it_nor_the_pointer_reaches_the_game()
    {
        using var rig = new AdRig();
        var game = new Node("Dispatcher").AddComponent<GameBehind>();
        rig.WaitForInterstitial();
        AdController.ShowInterstitial(null);
        rig.Host.Frame();
        Assert.True(rig.Views.PanelVisible);

        // A click beside the card lands on the backdrop.
        rig.Input.PlayScript(InputScript.Parse("0 pointer 40 680\n0 mouse click left\n"));
        rig.Host.RunFrames(3);
        Assert.Equal(0, game.pointerDowns);
        Assert.True(rig.Views.PanelVisible);

        rig.Input.PlayScript(InputScript.Parse("0 key down Escape\n0.2 key up Escape\n"));
        // Twenty frames at 60 per second last a third of a second, past the key's release at 0.2
        // s. The check thus covers the frames in which the panel may already be gone while the key
        // is still down.
        rig.Host.RunFrames(20);
        Assert.False(rig.Views.PanelVisible);
        Assert.Equal(0, game.backPresses);
        Assert.Equal(0, game.backHeldFrames);

        // With the panel gone the game has the back key and the pointer again.
        rig.TapBack();
        rig.Input.PlayScript(InputScript.Parse("0 pointer 40 680\n0 mouse click left\n"));
        rig.Host.RunFrames(3);
        Assert.Equal(1, game.backPresses);
        Assert.Equal(1, game.pointerDowns);
    }

    [Fact]
    public void A_failed_show_calls_the_callback_once_and_prepares_the_next_interstitial()
    {
        using var rig = new AdRig();
        rig.WaitForInterstitial();
        // Set after the load has succeeded, so the show fails and not the load. The request still
        // answers true; the failure is reported through the callback.
        rig.Network.FailNextInterstitialShows = 1;
        int completed = 0;

        Assert.True(rig.Adapter.ShowInterstitial(() => completed++));
        rig.Host.RunFrames(2);

        Assert.Equal(1, completed);
        Assert.False(rig.Views.PanelVisible);
        Assert.True(rig.Network.IsInterstitialLoading);
        // The stored callback must be cleared, or a later failed load would call it a second time.
        Assert.Null(rig.Adapter.OnInterstitialCompleted);
    }

    [Fact]
    public void A_failed_load_calls_a_waiting_callback_and_asks_for_no_new_load()
    {
        using var rig = new AdRig();
        int completed = 0;
        // Assigned directly because a request made with no ad ready does not get its callback
        // called, so it could not set up this state.
        rig.Adapter.OnInterstitialCompleted = () => completed++;
        rig.Network.FailNextInterstitialLoads = 1;

        // The first load is already running once the rig exists; the extra 0.1 s carries the clock
        // past its end.
        rig.Advance(OfflineAdNetwork.INTERSTITIAL_LOAD_SECONDS + 0.1);

        Assert.Equal(1, completed);
        Assert.False(rig.Network.IsInterstitialLoading);
        Assert.False(rig.Network.IsInterstitialReady());
        // The next request finds none ready, asks for a load, and that one arrives.
        Assert.False(rig.Adapter.ShowInterstitial(null));
        rig.WaitForInterstitial();
        // A load that succeeds leaves the count alone: only the failed one called the callback.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_callback_of_a_finished_interstitial_is_not_called_again_when_the_next_load_fails()
    {
        using var rig = new AdRig();
        rig.WaitForInterstitial();
        int completed = 0;
        AdController.ShowInterstitial(() => completed++);
        rig.Host.Frame();
        // Armed while the panel is open, so it strikes the load that starts when the panel closes.
        rig.Network.FailNextInterstitialLoads = 1;

        rig.TapBack();
        Assert.Equal(1, completed);
        rig.Advance(OfflineAdNetwork.INTERSTITIAL_LOAD_SECONDS + 0.1);

        Assert.False(rig.Network.IsInterstitialReady()); // that load did fail
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_banner_and_the_open_panel_allocate_nothing_per_frame()
    {
        using var rig = new AdRig();
        AdController.ShowBanner();
        rig.WaitForInterstitial();
        AdController.ShowInterstitial(null);
        // Lets the first-time work of opening the panel finish before allocations are measured.
        rig.Host.RunFrames(10);
        // Guards the measurement: zero allocations would prove nothing if the banner or the panel
        // were not up.
        Assert.True(rig.Network.IsBannerVisible && rig.Views.PanelVisible);

        Assert.Equal(0, Allocations.SteadyState(() => rig.Host.RunFrames(30)));
    }
}
