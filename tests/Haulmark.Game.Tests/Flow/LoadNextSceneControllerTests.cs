using Haulmark.Engine;

namespace Haulmark.Game.Tests.Flow;

public sealed class LoadNextSceneControllerTests
{
    /// <summary>A loading scene, a garage and a level whose builder reports the given progress slices.</summary>
    private sealed class Chain : IDisposable
    {
        public readonly FlowRig Rig = new(alpha: 1f);
        /// <summary>
        /// Read only when the level is built, so an object initializer, which runs after the
        /// constructor, still takes effect.
        /// </summary>
        public float[] Slices = [1f];
        public bool LevelThrows;

        public Chain()
        {
            // Settings outlive a world, so a scene name left by an earlier test has to go first.
            Settings.DeleteAll();
            var scenes = Rig.World.Scenes;
            scenes.Register("LoadScene", _ =>
            {
                var label = new Node("TextPercent").AddComponent<UiLabel>();
                new Node("LoadScene").AddComponent<LoadNextSceneController>().textPercent = label;
            });
            scenes.Register("Garage", _ => new Node("GarageMarker"));
            scenes.Register("Level01", Level);
        }

        /// <summary>
        /// An iterator: its body runs piece by piece as the loader asks for the next progress
        /// value, and an exception surfaces during the load, not at registration. The marker is
        /// created after the last slice, so finding it proves that the build ran to its end.
        /// </summary>
        private IEnumerable<float> Level(World w)
        {
            foreach (var s in Slices)
            {
                if (LevelThrows) throw new InvalidOperationException("the level's data is broken");
                yield return s;
            }
            new Node("LevelMarker");
        }

        /// <summary>
        /// Searched anew on each read, so it turns null once the loading scene has been left.
        /// </summary>
        public LoadNextSceneController? Controller => Rig.World.FindComponent<LoadNextSceneController>();

        public string Active => Rig.World.Scenes.ActiveSceneName;

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// 12.5 goes down to 12 and 13.5 up to 14, each to the even neighbour; rounding halves upwards
    /// would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.875f, "88%")]
    [InlineData(0.9f, "90%")]
    [InlineData(1f, "100%")]
    public void The_percent_is_the_progress_rounded_with_halfway_values_to_the_even_neighbour(float progress, string shown) =>
        Assert.Equal(shown, LoadNextSceneController.PercentText(progress));

    [Fact]
    public void OpenNextScene_stores_the_name_loads_it_behind_black_counting_up_and_the_fader_survives()
    {
        using var chain = new Chain { Slices = [0.2f, 0.4f, 0.6f, 1f] };
        chain.Rig.World.Scenes.LoadNow("Garage");
        LoadNextSceneController.openNextScene("Level01");
        Assert.Equal("Level01", Settings.GetString("NEXT_SCENE_NAME"));
        // The name is stored within the call, but the change to the loading scene is only expected
        // after a frame.
        chain.Rig.Host.Frame();
        Assert.Equal("LoadScene", chain.Active);

        var shown = new List<string>();
        // The condition doubles as a probe: it notes the label's text whenever it differs from the
        // last one noted, skips the still empty label, and keeps frames running until the loading
        // scene is left or 1000 have passed.
        chain.Rig.Host.RunWhile(() =>
        {
            var label = chain.Rig.World.Find("TextPercent")?.GetComponent<UiLabel>();
            if (label != null && label.Text.Length > 0 && (shown.Count == 0 || shown[^1] != label.Text)) shown.Add(label.Text);
            return chain.Active == "LoadScene";
        }, 1000);

        Assert.Equal("Level01", chain.Active);
        Assert.NotNull(chain.Rig.World.Find("LevelMarker"));
        // Each slice of the build shows: 0.2 × 0.9 = 0.18 → 18 %, then 36 %, 54 %, and 90 % when built.
        Assert.Equal(["0%", "18%", "36%", "54%", "90%"], shown);
        // The new scene arrived behind a black screen; the same fader is still there.
        Assert.Equal(1f, chain.Rig.Image.Color.A);
        Assert.Same(chain.Rig.Fader, ScreenFader.instance);
    }

    [Fact]
    public void The_final_fade_starts_only_once_the_progress_is_past_087()
    {
        // A slice whose progress lands on exactly 0.87 (the loader reports slice × 0.9).
        float slice = 0.87f / 0.9f;
        while (slice * 0.9f < 0.87f) slice = MathF.BitIncrement(slice);
        while (slice * 0.9f > 0.87f) slice = MathF.BitDecrement(slice);
        // Dividing and multiplying back can miss 0.87f by a rounding step, and stepping to a
        // neighbouring float need not hit it either, so the exact hit is confirmed before the test
        // relies on it.
        Assert.Equal(0.87f, slice * 0.9f);

        // Repeating the slice holds the progress at the threshold for several frames, long enough
        // to see that nothing starts there.
        using var chain = new Chain { Slices = [slice, slice, slice, slice, slice, 1f] };
        Settings.SetString("NEXT_SCENE_NAME", "Level01");
        chain.Rig.World.Scenes.LoadNow("LoadScene");
        // The controller has no load operation at first; its progress can be read only once async
        // is set.
        chain.Rig.Host.RunWhile(() => chain.Controller!.async == null, 300);
        chain.Rig.Host.RunFrames(4);
        Assert.Equal(0.87f, chain.Controller!.async!.Progress);
        Assert.False(chain.Controller.activatingScene);
        Assert.Equal(FadeStatus.idle, chain.Rig.Fader.fadeStatus);

        // The last slice lifts the progress to 1 × 0.9 = 0.9, and one more frame lets the
        // controller react to it.
        chain.Rig.Host.RunWhile(() => chain.Controller!.async!.Progress < 0.9f, 10);
        chain.Rig.Host.Frame();
        Assert.True(chain.Controller.activatingScene);
        Assert.Equal(FadeStatus.fadeOut, chain.Rig.Fader.fadeStatus);
    }

    /// <summary>
    /// The cases are an unregistered name, an empty one, and the loading scene itself, which is
    /// registered but would only lead back to itself.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("")]
    [InlineData("LoadScene")]
    public void A_stored_name_that_names_no_scene_to_load_is_logged_and_the_garage_loads_instead(string stored)
    {
        using var chain = new Chain();
        using var log = MemoryLogSink.Attach();
        Settings.SetString("NEXT_SCENE_NAME", stored);
        chain.Rig.World.Scenes.LoadNow("LoadScene");
        chain.Rig.Host.RunWhile(() => chain.Active == "LoadScene", 1000);
        Assert.Equal("Garage", chain.Active);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("loading \"Garage\" instead"));
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_the_garage_loads_instead()
    {
        // The builder throws before its first yield, so neither slice is reported.
        using var chain = new Chain { Slices = [0.5f, 1f], LevelThrows = true };
        using var log = MemoryLogSink.Attach();
        Settings.SetString("NEXT_SCENE_NAME", "Level01");
        chain.Rig.World.Scenes.LoadNow("LoadScene");
        chain.Rig.Host.RunWhile(() => chain.Active == "LoadScene", 1000);
        Assert.Equal("Garage", chain.Active);
        // Two errors are expected: one carries the exception's own message, the other names the
        // scene that was given up.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("the level's data is broken"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("\"Level01\" could not be loaded"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_splash_of_a_development_build_deletes_every_setting_and_a_release_build_keeps_them(bool dev, bool kept)
    {
        using var rig = new FlowRig(alpha: 1f);
        Settings.SetInt("COLOR_INDEX", 3);
        Settings.SetString("NEXT_SCENE_NAME", "Level01");
        // Must precede the loading of the splash, which acts on the flag while it is being loaded:
        // the settings are checked below before any frame has run.
        App.Configure(dev);
        try
        {
            rig.World.Scenes.Register("Splash", _ => new Node("Splash").AddComponent<SplashController>());
            rig.World.Scenes.Register("LoadScene", _ => new Node("LoadScene"));
            rig.World.Scenes.LoadNow("Splash");
            Assert.Equal(kept, Settings.HasKey("COLOR_INDEX"));
            Assert.Equal(kept, Settings.HasKey("NEXT_SCENE_NAME"));

            // In and out again, then on to the garage through the loading scene.
            rig.Host.RunWhile(() => rig.World.Scenes.ActiveSceneName == "Splash", 1000);
            Assert.Equal("LoadScene", rig.World.Scenes.ActiveSceneName);
            // The name is written after the deletion, so it is there in both kinds of build.
            Assert.Equal("Garage", Settings.GetString("NEXT_SCENE_NAME"));
            Assert.Equal(1f, rig.Image.Color.A);
        }
        finally
        {
            // Runs even when an assertion fails, so that neither the flag nor the stored settings
            // reach the next test.
            App.Configure(false);
            Settings.DeleteAll();
        }
    }
}
