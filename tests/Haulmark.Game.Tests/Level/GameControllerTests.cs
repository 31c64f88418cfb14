/*
 * Drives the level controller through a LevelRig: first-frame set-up, pause and resume, leaving
 * for another scene, and the gift link. Input arrives as messages to the controller's node or as
 * key taps, and results are read from the rig's time scale, nodes, counting ads, recorded link
 * launches and log. The rig changes settings and static hooks shared by the process, so the class
 * belongs to the collection that runs alone, and each test disposes its rig.
 */
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Level;

[Collection(LevelCollection.NAME)]
public sealed class GameControllerTests
{
    /// <summary>
    /// The rig has six textures, so 0 to 5 are valid. An expected −1 stands for the unpainted
    /// texture, covering one index past the end and one below zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, -1)] // no such colour: the paint stays as built, the interstitial is still asked for
    [InlineData(-1, -1)]
    public void First_frame_paints_the_chosen_colour_runs_at_the_level_speed_and_asks_for_one_interstitial(int stored, int expected)
    {
        using var rig = new LevelRig(colourIndex: stored);
        Assert.Equal(GameController.DEFAULT_TIME_SCALE, rig.TimeScale);
        // The second frame would expose an interstitial requested per frame instead of once; the
        // rig swaps in its counting ads before the first.
        rig.Host.Frame();
        rig.Host.Frame();

        Assert.Same(expected < 0 ? rig.Unpainted : rig.Textures[expected], rig.Paint.MainTexture);
        Assert.Equal(1.5f, rig.TimeScale);
        Assert.Equal(1, rig.Ads.interstitials);
        Assert.Same(rig.Controller, GameController.sharedInstance());
    }

    /// <summary>
    /// These names are interpreted by Press, where a name other than "button" or "P" taps Escape; a
    /// new input needs a case there.
    /// </summary>
    public static TheoryData<string> PauseInputs => new() { "button", "P", "Escape" };

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void Pause_stops_time_shows_the_panel_hides_the_dashboard_and_the_same_input_resumes_at_the_level_speed(string input)
    {
        using var rig = new LevelRig();
        rig.Host.Frame();

        Press(rig, input);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.False(rig.Dash.ActiveSelf);

        // Held over many frames, one press is still one pause.
        for (int i = 0; i < 5; i++) rig.Host.Frame();
        Assert.Equal(0f, rig.TimeScale);

        // Frames keep reading input while the time scale is 0, otherwise the key routes could not
        // resume.
        Press(rig, input);
        Assert.Equal(GameController.DEFAULT_TIME_SCALE, rig.TimeScale);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.True(rig.Dash.ActiveSelf);
    }

    [Fact]
    public void Resume_button_restores_the_level_speed_not_one()
    {
        using var rig = new LevelRig();
        rig.Host.Frame();
        rig.Send(nameof(GameController.OnButtonPauseClicked));
        rig.Send(nameof(GameController.OnButtonResumeClicked));
        // Checked without running a frame, so the button has to restore the speed at once.
        Assert.Equal(1.5f, rig.TimeScale);
        Assert.False(rig.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(GameController.OnButtonRestartClicked), LevelRig.LEVEL)]
    [InlineData(nameof(GameController.OnButtonGarageClicked), GameController.GARAGE_SCENE)]
    public void Restart_and_garage_go_through_the_loading_scene_at_the_level_speed_even_from_the_pause(string button, string next)
    {
        using var rig = new LevelRig();
        rig.Host.Frame();
        rig.Send(nameof(GameController.OnButtonPauseClicked));
        // Taken after the pause, so that a banner shown by pausing is not credited to the button
        // under test.
        int banners = rig.Ads.banners;

        rig.Send(button);
        rig.Host.Frame();

        Assert.Equal(LoadNextSceneController.LOAD_SCENE, rig.Host.World.Scenes.ActiveSceneName);
        // The rig blanks this setting at construction, so the name found here was written by the
        // button. The loading scene is active while the real destination waits in the setting.
        Assert.Equal(next, Settings.GetString(LoadNextSceneController.NEXT_SCENE_NAME));
        Assert.Equal(1.5f, rig.TimeScale);
        Assert.Equal(banners + 1, rig.Ads.banners);
    }

    [Theory]
    [InlineData("https://example.com/haulmark-2", true)]
    [InlineData("http://example.com/haulmark-2", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/a\" ; rm -rf ~", false)] // quotes and spaces: refused, never handed on
    [InlineData("not a link", false)]
    public void Gift_opens_only_an_https_store_link_as_one_argument(string link, bool opened)
    {
        using var rig = new LevelRig(storeLink: link);
        rig.Host.Frame();
        rig.Send(nameof(GameController.OnButtonGiftClicked));

        // The rig's link opener records the launch request instead of starting a process, so a
        // refused link leaves the list empty.
        Assert.Equal(opened ? 1 : 0, rig.Opened.Count);
        if (opened)
        {
            Assert.False(rig.Opened[0].UseShellExecute);
            Assert.Single(rig.Opened[0].ArgumentList);
        }
    }

    [Fact]
    public void Gift_without_a_store_link_opens_nothing_and_says_so_once()
    {
        using var rig = new LevelRig();
        rig.Host.Frame();
        // Three clicks, one log line: the notice must not repeat with every click.
        for (int i = 0; i < 3; i++) rig.Send(nameof(GameController.OnButtonGiftClicked));

        Assert.Empty(rig.Opened);
        int said = 0;
        foreach (var (level, text) in rig.LogLines.Entries)
        {
            if (level == LogLevel.Info && text.StartsWith("Gift: no store link", StringComparison.Ordinal)) said++;
        }
        Assert.Equal(1, said);
    }

    private static void Press(LevelRig rig, string input)
    {
        switch (input)
        {
            case "button":
                rig.Send(nameof(GameController.OnButtonPauseClicked));
                rig.Host.Frame();
                break;
            default:
                // A tap between two frames: pressed and released before the frame reads the keys.
                rig.Keys.TapKey(input == "P" ? GameController.PAUSE_KEY : Key.Escape);
                rig.Host.Frame();
                break;
        }
    }
}
