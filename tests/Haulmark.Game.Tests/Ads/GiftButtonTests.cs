/*
 * Exercises the gift button's ButtonShowBanner component by simulated time and by message name.
 * The blink test needs only a bare headless world, while the click test runs once in a world
 * without an ad facade and once in an AdRig, where a loaded interstitial must open its panel.
 */
using Haulmark.Engine;
using Haulmark.Game.Ads;

namespace Haulmark.Game.Tests.Ads;

[Collection(AdFacadeCollection.NAME)]
public sealed class GiftButtonTests
{
    [Fact]
    public void The_icon_blinks_every_second_from_three_seconds_after_start()
    {
        using var host = new HeadlessHost();
        var gift = new Node("ButtonGift");
        var icon = new Node("Icon", gift).AddComponent<UiImage>();
        gift.AddComponent<ButtonShowBanner>().imageIcon = icon;

        var drawn = new List<bool>();
        for (int second = 0; second < 7; second++)
        {
            // Half a second passes before and after each sample, so no sample falls on a whole
            // second, where the icon switches.
            host.Advance(0.5);
            drawn.Add(icon.Visible);
            host.Advance(0.5);
        }

        // Sampled at 0.5, 1.5, … 6.5 s: drawn until 3 s, then one second off, one on.
        Assert.Equal([true, true, true, false, true, false, true], drawn);
    }

    [Fact]
    public void A_click_on_the_gift_shows_an_interstitial_when_one_is_ready_and_nothing_without_a_facade()
    {
        // The block disposes this world before AdRig sets up its own.
        using (var bare = new HeadlessHost())
        {
            var lone = new Node("ButtonGift");
            lone.AddComponent<ButtonShowBanner>();
            lone.SendMessage("OnButtonGiftClicked"); // no facade: nothing happens, nothing throws
        }

        using var rig = new AdRig();
        var gift = new Node("ButtonGift");
        gift.AddComponent<ButtonShowBanner>();
        rig.WaitForInterstitial();

        gift.SendMessage("OnButtonGiftClicked");
        rig.Host.Frame();

        Assert.True(rig.Views.PanelVisible);
    }
}
