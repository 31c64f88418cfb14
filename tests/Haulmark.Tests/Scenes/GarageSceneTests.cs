/*
 * Opens the garage on a headless host, presses its buttons through input scripts and checks
 * labels, materials and stored settings. Open builds a fresh host, so a second call within one
 * test acts as a restart, while the static settings live outside the host and carry over. Press
 * plays a script and steps the frames it needs, so its effects can be asserted as soon as it
 * returns. The splash test follows the scene changes up to a marker level, and the last test runs
 * the game as a separate process and reads the state it dumps.
 */
using System.Text.Json;
using Haulmark.Cli;
using Haulmark.Content.Scenes;
using Haulmark.Content.Textures;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Scenes;

/// <summary>The "Garage" scene as the game registers it, on the headless host, pressed through scripted clicks.</summary>
public sealed class GarageSceneTests : IDisposable
{
    private readonly TempSettings _settings = new();
    private HeadlessHost _host = null!;

    public void Dispose()
    {
        // The host is still null in a test that never calls Open, such as the one that starts a
        // process.
        _host?.Dispose();
        _settings.Dispose();
    }

    private World World => _host.World;

    private GarageController Garage => World.FindComponent<GarageController>()!;

    private void Open(string scene = GarageScene.Name)
    {
        // The old host goes first, so two worlds never live side by side when a test opens the
        // garage again.
        _host?.Dispose();
        _host = new HeadlessHost();
        _host.World.Renderer = new RenderPipeline(new NullRenderBackend());
        GameScenes.RegisterAll(_host.World);
        Assert.True(_host.World.Scenes.LoadNow(scene));
    }

    private void Press(params string[] buttons)
    {
        // Presses are spaced 0.1 s apart: three buttons give "0.0 press A", "0.1 press B" and "0.2
        // press C". Six frames a button cover that spacing at 60 frames a second, and two more let
        // the last press take effect; three buttons run 20 frames.
        var script = string.Join("\n", buttons.Select((b, i) => $"{i * 0.1:0.0} press {b}"));
        World.GetInput().PlayScript(InputScript.Parse(script));
        _host.RunFrames(buttons.Length * 6 + 2);
    }

    /// <summary>
    /// The position is an index into listOfButtons: 6 is automatic, 7 is manual. The lit choice has
    /// alpha 1, the other 0.25.
    /// </summary>
    private float LabelAlpha(int position) =>
        Garage.buttonsController!.listOfButtons[position].Node.FindChild("Label")!.GetComponent<TextMesh>()!.Color.A;

    [Fact]
    public void On_first_launch_automatic_is_lit_manual_dimmed_the_key_stored_and_the_version_shown()
    {
        Open();
        _host.Frame();
        Assert.Equal(1f, LabelAlpha(6));
        Assert.Equal(0.25f, LabelAlpha(7));
        Assert.True(Settings.HasKey("KEY_TRANSMISSION"));
        Assert.Equal(0, Settings.GetInt("KEY_TRANSMISSION"));
        Assert.Equal("v1.43", Garage.textVersionNumber!.Text);
        Assert.Equal(["ButtonAutomatic", "ButtonManual"], Garage.buttonsController!.listOfButtons[6..8].Select(b => b.Node.Name));
        // The fader came with the scene, black, and fades in.
        Assert.Equal(FadeStatus.fadeIn, ScreenFader.instance!.fadeStatus);
    }

    [Fact]
    public void The_quality_button_steps_through_the_levels_naming_each_and_stores_it_apart_from_the_game_keys()
    {
        // The quality level is static and outlives the host, so the finally block puts it back for
        // the tests that follow.
        int before = QualitySettings.Level;
        try
        {
            QualitySettings.SetQualityLevel(3);
            Open();
            _host.Frame();
            var caption = World.Find("ButtonQuality")!.FindChild(GarageScene.QualityCaptionName)!.GetComponent<TextMesh>()!;
            Assert.Equal("QUALITY: Good", caption.Text);
            Assert.Same(World.Find("ButtonQuality"), Garage.buttonsController!.listOfButtons[9].Node);

            // Two presses go from level 3 over 4 to 5, the highest; the next press wraps round to
            // 0.
            Press("ButtonQuality", "ButtonQuality");
            Assert.Equal(("QUALITY: Fantastic", 5, 5), (caption.Text, QualitySettings.Level, Settings.GetInt(QualityPreference.QUALITY_LEVEL)));

            Press("ButtonQuality");
            Assert.Equal(("QUALITY: Fastest", 0, 0), (caption.Text, QualitySettings.Level, Settings.GetInt(QualityPreference.QUALITY_LEVEL)));
            // The game's own keys hold what the garage itself wrote, nothing more.
            Assert.Equal(0, Settings.GetInt("KEY_TRANSMISSION"));
            // Opening the garage stores the gearbox key but no colour, and stepping the quality
            // must not add one.
            Assert.False(Settings.HasKey("COLOR_INDEX"));
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }

    [Fact]
    public void Colour_and_gearbox_presses_repaint_and_persist_at_once_and_a_restart_reads_them_back()
    {
        Open();
        // Manual is pressed twice on purpose: the stored value stays 1, so a press selects the
        // gearbox and does not toggle it.
        Press("ButtonManual", "ButtonManual", "ButtonPurple");
        Assert.Equal(1, Settings.GetInt("KEY_TRANSMISSION"));
        Assert.Equal(3, Settings.GetInt("COLOR_INDEX"));
        Assert.Equal(1f, LabelAlpha(7));
        Assert.Equal(0.25f, LabelAlpha(6));
        Assert.Equal(3, PaintTextures.IndexOf(Garage.truckMaterial!.MainTexture));
        // The display truck's body wears that material.
        var truck = World.Find("Pick-Up HALDRO")!;
        Assert.Same(Garage.truckMaterial, truck.FindChild("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // A new run reads the same settings file.
        string path = Settings.Path;
        // Reopening the file makes the values come from disk, which shows that the presses were
        // saved without waiting for a shutdown.
        Settings.Open(path);
        Open();
        _host.Frame();
        Assert.Equal(1f, LabelAlpha(7));
        Assert.Equal(0.25f, LabelAlpha(6));
        Assert.Equal(1, Settings.GetInt("KEY_TRANSMISSION"));
        Assert.Equal(3, Settings.GetInt("COLOR_INDEX"));

        Press("ButtonWhite", "ButtonAutomatic");
        Assert.Equal(5, Settings.GetInt("COLOR_INDEX"));
        Assert.Equal(0, Settings.GetInt("KEY_TRANSMISSION"));
        Assert.Equal(5, StateDump.Build(World)["paintIndex"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_gearbox_value_the_garage_never_writes_opens_as_automatic_and_is_overwritten(int stored)
    {
        Settings.SetInt("KEY_TRANSMISSION", stored);
        Open();
        // Read with no frame in between: the stray value is already replaced by the time the scene
        // has loaded.
        Assert.Equal(0, Settings.GetInt("KEY_TRANSMISSION"));
        Assert.Equal(1f, LabelAlpha(6));
    }

    [Fact]
    public void From_the_splash_the_start_button_leads_through_the_loading_scene_to_the_level()
    {
        using var log = MemoryLogSink.Attach();
        Open(SplashScene.Name);
        // The level is another part of the game; a stand-in marks its arrival.
        World.Scenes.Register("Level01", _ => new Node("LevelStandIn"));
        var visited = new List<string> { World.Scenes.ActiveSceneName };
        void Track()
        {
            // Only a change of name is added, so many frames in one scene give one entry, while
            // LoadScene can still appear twice.
            if (visited[^1] != World.Scenes.ActiveSceneName) visited.Add(World.Scenes.ActiveSceneName);
        }

        // Within a second of the first frame the fade in is visibly under way.
        _host.RunFrames(30);
        Assert.InRange(ScreenFader.instance!.imageFader!.Color.A, 0.2f, 0.8f);

        // The condition also records the scenes, as it runs while the frames go by. It holds until
        // the garage is active and its fade has ended, for at most 1800 frames, so the start
        // button is not pressed during the fade.
        _host.RunWhile(() => { Track(); return World.Scenes.ActiveSceneName != GarageScene.Name || ScreenFader.instance!.fadeStatus != FadeStatus.idle; }, 60 * 30);
        // Press steps its eight frames without calling Track, so the loading scene has to outlast
        // them to appear in the list.
        Press(GarageScene.StartButtonName);
        _host.RunWhile(() => { Track(); return World.Scenes.ActiveSceneName != "Level01"; }, 60 * 30);

        Assert.Equal(["Splash", "LoadScene", "Garage", "LoadScene", "Level01"], visited);
        // The log shows the way taken, one line per change.
        Assert.True(log.Contains(LogLevel.Info, "Scene \"Garage\" replaced \"LoadScene\"."));
        Assert.True(log.Contains(LogLevel.Info, "Scene \"LoadScene\" replaced \"Garage\"."));
        Assert.True(log.Contains(LogLevel.Info, "Scene \"Level01\" replaced \"LoadScene\"."));
        Assert.Equal("Level01", Settings.GetString("NEXT_SCENE_NAME"));
        Assert.NotNull(World.Find("LevelStandIn"));
        // One fader all the way, black as the level arrives.
        Assert.Single(World.FindComponents<ScreenFader>());
        Assert.Equal(1f, ScreenFader.instance!.imageFader!.Color.A);
    }

    [Fact]
    public void Escape_in_the_garage_ends_the_game_with_exit_0_keeping_the_colour_just_chosen()
    {
        string home = Path.Combine(Path.GetTempPath(), "haulmark-garage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            string script = Path.Combine(home, "script.txt");
            // Blue is chosen at 0.2 s and Escape follows at 0.5 s. The dumped time must therefore
            // lie between 0.4 and 1.0, far below the 20 s limit, which proves that the key ended
            // the run.
            File.WriteAllText(script, "0.2 press ButtonBlue\n0.5 key tap Escape\n");
            string settings = Path.Combine(home, "settings.json");
            string dump = Path.Combine(home, "state.json");

            var (exit, _, error) = GameProcess.Run(home, "--headless", "--scene", "Garage", "--seconds", "20",
                "--input-script", script, "--settings", settings, "--dump-state", dump);

            // A plain True with a message puts the process's error output into the failure text.
            Assert.True(exit == 0, $"exit {exit}: {error}");
            JsonElement state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
            Assert.Equal("Garage", state.GetProperty("scene").GetString());
            Assert.InRange(state.GetProperty("time").GetDouble(), 0.4, 1.0);
            Assert.Equal(2, state.GetProperty("paintIndex").GetInt32());
            Assert.Equal(2, state.GetProperty("settings").GetProperty("COLOR_INDEX").GetInt32());
            Assert.Equal(0, state.GetProperty("settings").GetProperty("KEY_TRANSMISSION").GetInt32());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
