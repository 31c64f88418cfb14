/*
 * Builds the whole level headless and checks its parts, the pause, the quality steps and the
 * recovery of a truck in trouble. The constructor only registers the scenes; Open writes the
 * player's choices to the settings, loads the level and steps one frame. Tests then act through
 * virtual keys, scripted presses or messages to the controller node, and read the result from the
 * world, the time scale and the log. The time scale is the common sign of the pause: 0 while
 * paused and 1.5 while the level runs.
 */
using System.Numerics;
using Haulmark.Content.Scenes;
using Haulmark.Content.Textures;
using Haulmark.Content.Ui;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Scenes;

/// <summary>The level as the game builds it, headless with the real physics: its parts, its pause and the truck reset.</summary>
[Collection(RosterCollection.NAME)]
public sealed class Level01SceneTests : IDisposable
{
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);
    private readonly MemoryLogSink log = MemoryLogSink.Attach();

    /// <summary>
    /// Nothing is loaded here, so a test can still set the quality level or the renderer before it
    /// calls Open.
    /// </summary>
    public Level01SceneTests()
    {
        App.ClearQuitRequest();
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        settings.Dispose();
        App.ClearQuitRequest();
    }

    private VirtualInputDevice Keys => host.World.GetInput().Virtual;

    private Node Truck => VehicleController.instance!.selectedCar!;

    private void Open(int colour = 0, int transmission = 0)
    {
        // Both values go in before the load, because the level takes its paint and gearbox from
        // the settings as it opens: colour 3 gives paint index 3, transmission 1 a manual box.
        Settings.SetInt(GameController.COLOR_INDEX, colour);
        Settings.SetInt("KEY_TRANSMISSION", transmission);
        Assert.True(host.World.Scenes.LoadNow(Level01Scene.Name));
        host.Frame();
    }

    [Fact]
    public void The_level_drives_the_pickup_among_four_trucks_with_its_controls_gauges_and_map_at_the_level_speed()
    {
        Open(colour: 3, transmission: 1);

        var roster = VehicleController.instance!;
        Assert.Equal(4, roster.cars.Length);
        Assert.Equal(0, roster.indexOfSelectedCar);
        Assert.False(Truck.GetComponent<Drivetrain>()!.automatic);
        Assert.Equal(1.5f, host.World.Time.TimeScale);
        Assert.Equal(3, PaintTextures.IndexOf(GameController.sharedInstance()!.truckMaterial!.MainTexture));
        foreach (var name in new[]
                 {
                     LevelControls.PAUSE_BUTTON, LevelControls.CAMERA_BUTTON, LevelControls.MESSAGE_BUTTON, LevelControls.GIFT_BUTTON,
                     TouchPedals.GAS, TouchPedals.BRAKE, TouchPedals.GEAR_UP, TouchPedals.GEAR_DOWN,
                 })
        {
            // The name is the failure message, so a missing control can be told from the others in
            // the loop.
            Assert.True(host.World.Find(name) != null, name);
        }
        Assert.NotNull(Speedometer.Instance);
        Assert.NotNull(host.World.Find(LevelHud.MinimapCameraName));
        Assert.True(Truck.FindChild(VehicleController.DASHBOARD)!.ActiveSelf);
        var label = host.World.Find(LevelControls.TRUCK_NAME)!.FindChild("Label")!.GetComponent<UiLabel>()!;
        host.Frame();
        Assert.Equal("Pickup", label.Text);
    }

    [Fact]
    public void The_paint_reflects_the_fixed_surroundings_until_the_live_cube_map_of_the_reflection_node_is_enabled()
    {
        Open();

        var paint = GameController.sharedInstance()!.truckMaterial!;
        var reflection = host.World.Find(Level01Scene.ReflectionName)!.GetComponent<Generate2DReflection>()!;
        Assert.Same(paint, reflection.reflectingMaterial);
        Assert.True(reflection.useRealtimeReflection);
        // The expected state follows whatever quality level is set when the test runs, so it holds
        // on either side of level 3.
        Assert.Equal(QualitySettings.Level >= 3, reflection.Enabled);
        Assert.Same(ReflectionCubemap.Shared, reflection.staticCubemap);
        // Live from quality level 3 (the cube map is made on the first frame), else the fixed one.
        Assert.Same(reflection.Enabled ? reflection.rtex : ReflectionCubemap.Shared, paint.GetTexture(Generate2DReflection.CUBE));
        // Switching the component off has to put the fixed cube map back on the paint. If it was
        // off already, the paint simply keeps it.
        reflection.Enabled = false;
        Assert.Same(ReflectionCubemap.Shared, paint.GetTexture(Generate2DReflection.CUBE));
        // Compares the instance, not the look: a copied material on the truck would miss every
        // later change of the cube map.
        Assert.Contains(Truck.GetComponentsInChildren<MeshRenderer>(), r => ReferenceEquals(r.SharedMaterial, paint));
        Assert.True(paint.Shader.HasUniform(Generate2DReflection.CUBE));
    }

    [Fact]
    public void Escape_pauses_and_P_resumes_at_the_level_speed()
    {
        Open();
        var panel = GameController.sharedInstance()!.pausePanel!;

        Keys.TapKey(Key.Escape);
        host.Frame();
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.True(panel.ActiveSelf);

        Keys.TapKey(Key.P);
        host.Frame();
        // The level must return to its own speed of 1.5, not to the usual 1.
        Assert.Equal(1.5f, host.World.Time.TimeScale);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_main_cameras_effects_follow_the_quality_level_and_the_pause_panel_steps_it_on_and_stores_it()
    {
        int before = QualitySettings.Level;
        try
        {
            host.World.Renderer = new RenderPipeline(new NullRenderBackend());
            // Level 2 is the last one without effects, so a single press to 3 crosses the
            // threshold where all four come on.
            QualitySettings.SetQualityLevel(2);
            Open();
            var camera = host.World.Find(Level01Scene.CameraName)!;
            var effects = camera.GetComponent<EffectController>()!;
            // Distinct leaves one node only if all three effects sit on the same one, and that one
            // has to be the main camera.
            Assert.Equal([camera], new[] { effects.motionBlur!.Node, effects.glowEffect!.Node, effects.colorCorrection!.Node }.Distinct());
            Assert.Same(host.World.Find(Level01Scene.ReflectionName)!.GetComponent<Generate2DReflection>(), effects.generate2dReflection);
            // One enabled effect is enough to make the whole expression true and fail the check.
            Assert.False(effects.motionBlur.Enabled || effects.glowEffect.Enabled || effects.colorCorrection.Enabled || effects.generate2dReflection!.Enabled);

            Keys.TapKey(Key.Escape);
            host.Frame();
            var caption = host.World.Find(LevelControls.QUALITY_BUTTON)!.FindChild("Caption")!.GetComponent<UiLabel>()!;
            Assert.Equal("QUALITY: Simple", caption.Text);
            // The game is paused here, so this also shows that a scripted press and the caption
            // work at time scale 0.
            host.World.GetInput().PlayScript(InputScript.Parse("0 press " + LevelControls.QUALITY_BUTTON));
            host.RunFrames(4);

            Assert.Equal("QUALITY: Good", caption.Text);
            Assert.Equal(3, Settings.GetInt(QualityPreference.QUALITY_LEVEL));
            Assert.True(effects.motionBlur.Enabled && effects.glowEffect.Enabled && effects.colorCorrection.Enabled && effects.generate2dReflection.Enabled);
            Assert.Equal(0f, host.World.Time.TimeScale); // still paused
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }

    public static TheoryData<string> Troubles => new() { "fell below the floor", "left the city", "flipped, reset key", "stuck, pause panel button" };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_truck_in_trouble_goes_back_on_a_lane_upright_and_standing_behind_a_fade(string trouble)
    {
        Open();
        host.Advance(1.0);
        var truck = Truck;
        var body = truck.GetComponent<Rigidbody>()!;
        var recovery = host.World.FindComponent<TruckRecovery>()!;

        switch (trouble)
        {
            case "fell below the floor":
                // Five metres under the floor, a height the truck could not reach by driving.
                truck.SetPositionAndRotation(new Vector3(10f, Level01Scene.FloorY - 5f, 10f), Quaternion.Identity);
                break;
            case "left the city":
                truck.SetPositionAndRotation(new Vector3(Level01Scene.CityBounds.XMax + 30f, 5f, 0f), Quaternion.Identity);
                break;
            case "flipped, reset key":
                // Raised 1.5 m and rolled by 180 degrees, the truck drops on its roof; the second
                // that follows lets it come to rest before the key is tapped.
                truck.SetPositionAndRotation(truck.Position + new Vector3(0f, 1.5f, 0f), MathEx.Euler(0f, 30f, 180f));
                host.Advance(1.0);
                Keys.TapKey(TruckRecovery.RESET_KEY);
                break;
            default:
                host.World.Find(Level01Scene.ControllerName)!.SendMessage(nameof(GameController.OnButtonPauseClicked));
                host.Frame();
                Assert.Equal(0f, host.World.Time.TimeScale);
                // Pause and reset go to the same node by method name. The reset has to lift the
                // pause within the call itself, as the time scale is read with no frame in
                // between.
                host.World.Find(Level01Scene.ControllerName)!.SendMessage(nameof(TruckRecovery.OnButtonResetClicked));
                Assert.Equal(1.5f, host.World.Time.TimeScale);
                break;
        }

        // One frame is enough for each of the four troubles to start a reset, whether noticed by
        // position or asked for.
        host.Frame();
        Assert.True(recovery.IsResetting);
        Assert.True(host.RunWhile(() => recovery.IsResetting, 600));
        // Leaves time for the truck to settle and for the fade to clear before they are measured.
        host.Advance(3.0);

        var p = truck.Position;
        Assert.True(Level01Scene.CityBounds.Contains(new Vector2(p.X, p.Z)), $"at {p}");
        Assert.InRange(p.Y, 0f, 2f);
        // 0.98 allows a lean of about 11 degrees.
        Assert.True(Vector3.Dot(truck.Up, Vector3.UnitY) > 0.98f, $"up {truck.Up}");
        Assert.True(body.Velocity.Length() < 0.5f, $"speed {body.Velocity.Length()}");
        Assert.True(Level01Scene.Layout.Map.NearestLanePoint(p, out var lane, out _));
        // Measured in the ground plane only, since the truck's origin need not be at the height of
        // the lane.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(lane.X, lane.Z)) < 1.5f, $"at {p}, lane {lane}");
        Assert.Equal(0f, ScreenFader.instance!.imageFader!.Color.A, 2);
        // Exactly one entry: the spot chosen must not set off a second reset.
        Assert.Equal(1, log.Entries.Count(e => e.Text.StartsWith(TruckRecovery.RESET_LOG, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reset_never_replaces_another_fade_and_never_starts_while_paused()
    {
        Open();
        host.Advance(1.0);
        var recovery = host.World.FindComponent<TruckRecovery>()!;
        var job = new Node("JobFade");

        // Stands for a fade started by a job. A reset that took over the fader would replace its
        // target, so the request must be refused and the target left alone.
        ScreenFader.Execute(FadeStatus.fadeOut, job, "OnJobFaded");
        Assert.False(recovery.RequestReset());
        Assert.Same(job, ScreenFader.instance!.target);

        // The fader is made idle first, so the second refusal can only be due to the pause.
        ScreenFader.Execute(FadeStatus.idle);
        host.World.Find(Level01Scene.ControllerName)!.SendMessage(nameof(GameController.OnButtonPauseClicked));
        Assert.False(recovery.RequestReset());
    }
}
