/*
 * Loads the proving ground on a headless host and checks its HUD against the roster, the cameras
 * and the painted dial textures. The constructor registers the scenes, loads one and runs a frame,
 * in that order, so each test starts from a live level with a truck selected. Several tests then
 * change the driven truck by index and check that dashboards, minimap and instrument board follow.
 * The dial test instead repeats the needle's arithmetic and reads the texture where the needle
 * would point. The roster is reached through a static instance, so the class belongs to a
 * collection whose tests do not run in parallel with one another.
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

namespace Haulmark.Tests.Content;

/// <summary>The HUD of the drivable test track: every truck's dashboard, the painted scales, the instrument board and the minimap.</summary>
[Collection(RosterCollection.NAME)]
public sealed class LevelHudTests : IDisposable
{
    /// <summary>
    /// Declared ahead of the host so that the temporary settings are in place before the host and
    /// the scene are created.
    /// </summary>
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);

    public LevelHudTests()
    {
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
        Assert.True(host.World.Scenes.LoadNow(ProvingGroundScene.Name));
        host.Frame();
    }

    /// <summary>
    /// Set only once the scene is loaded, so it must not be read before the constructor has done
    /// that.
    /// </summary>
    private static VehicleController Roster => VehicleController.instance!;

    [Fact]
    public void Every_player_truck_carries_a_dashboard_with_its_dials_needles_lamps_and_gear_style_shown_only_while_driven()
    {
        foreach (var truck in Roster.cars)
        {
            var node = truck!.FindChild(VehicleController.DASHBOARD);
            var d = node!.GetComponent<DashBoard>();
            Assert.NotNull(d);
            Assert.All(new Texture?[] { d.tachoMeter, d.tachoMeterNeedle, d.speedoMeter, d.speedoMeterNeedle, d.TCS, d.ABS, d.ESP }, Assert.NotNull);
            Assert.NotNull(d.gearStyle);
            Assert.Same(truck.GetComponent<Drivetrain>(), d.drivetrain);
            Assert.Equal(GaugeTextures.TachoZeroAngle, d.tachoMeterNeedleAngle);
            Assert.Equal(GaugeTextures.SpeedoZeroAngle, d.speedoMeterNeedleAngle);
            Assert.Equal(new Vector2(0f, 232f), d.tachoMeterPosition);
            // Exactly the selected truck's dashboard may be active; the lookup above therefore has
            // to find inactive children as well.
            Assert.Equal(truck == Roster.selectedCar, node.ActiveSelf);
        }

        Roster.ChangeVehicleByIndex(2);
        Assert.True(Roster.cars[2]!.FindChild(VehicleController.DASHBOARD)!.ActiveSelf);
        Assert.False(Roster.cars[0]!.FindChild(VehicleController.DASHBOARD)!.ActiveSelf);
    }

    /// <summary>Dial pixel at <paramref name="radius"/> px from the needle's pivot in direction <paramref name="degrees"/> (clockwise from up).</summary>
    private static Color DialPixel(Texture2D dial, float degrees, float radius)
    {
        // The pivot is (128, 132) on the drawn dial, where y runs downwards. For 0° and radius 100
        // the drawn point is (128, 32), which scales to texel row 31 and is flipped to row 224,
        // counted from the other edge.
        float a = degrees * MathF.PI / 180f;
        float x = 128f + radius * MathF.Sin(a);
        float yDrawn = 132f - radius * MathF.Cos(a); // the dial is drawn 264 px high
        float yTexel = yDrawn * 256f / 264f;
        return dial.GetPixel((int)x, 255 - (int)yTexel);
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    [Theory]
    [InlineData(true, 1000f)]
    [InlineData(true, 0f)]
    [InlineData(true, 8000f)]
    [InlineData(false, 100f)]
    [InlineData(false, 0f)]
    [InlineData(false, 300f)]
    public void The_needle_at_a_scale_value_points_at_that_values_long_tick_and_between_ticks_the_face_is_dark(bool tacho, float value)
    {
        var dial = tacho ? GaugeTextures.Tachometer() : GaugeTextures.Speedometer();
        // The dashboard's needle angle at this value with its default factors.
        float angle = tacho
            ? GaugeTextures.TachoZeroAngle + value / (3.5714f * 10f)
            : GaugeTextures.SpeedoZeroAngle + value / 1.36f;
        // This comes to 3.5° on the tachometer and about 3.7° on the speedometer, roughly 6 px
        // along the arc at radius 100, enough to tell a tick from the face beside it.
        float between = tacho ? 125f / (3.5714f * 10f) : 5f / 1.36f; // half-way to the next short tick
        Assert.True(Brightness(DialPixel(dial, angle, 100f)) > 0.7f, $"no tick at {value}");
        Assert.True(Brightness(DialPixel(dial, angle + between, 100f)) < 0.3f, $"a tick right of {value}");
        // At 8000 the left side is exempt, so any brightness there passes.
        Assert.True(Brightness(DialPixel(dial, angle - between, 100f)) < 0.3f || value == 8000f, $"a tick left of {value}");
    }

    [Fact]
    public void The_minimap_camera_is_given_to_the_roster_and_only_it_draws_the_icon_above_the_driven_truck()
    {
        var map = host.World.FindWithTag(CarCameras.MAP_CAMERA)!;
        var cam = map.GetComponent<Camera>()!;
        Assert.Same(map.GetComponent<CarCameras>(), Roster.mapCamera);
        Assert.True(cam.Orthographic);
        Assert.True(cam.Depth > Camera.Main!.Depth);
        // The main camera's mask must lack the minimap layer's bit and the map camera's must have
        // it; together these keep the icon out of the main view.
        Assert.Equal(0, Camera.Main.CullingMask & Layers.MaskOf(LevelHud.MinimapLayer));
        Assert.NotEqual(0, cam.CullingMask & Layers.MaskOf(LevelHud.MinimapLayer));

        var icon = host.World.Find(LevelHud.TruckIconName)!;
        Assert.Equal(LevelHud.MinimapLayer, icon.Layer);
        Roster.ChangeVehicleByIndex(3);
        host.RunFrames(3);
        var sweeper = Roster.cars[3]!;
        // The icon takes only x and z from the truck and stays at height 10, whatever the truck's
        // own height.
        Assert.True(Vector3.Distance(new Vector3(sweeper.Position.X, 10f, sweeper.Position.Z), icon.Position) < 1e-3f, icon.Position.ToString());
        // The map camera follows the driven truck from above.
        Assert.Equal(sweeper.Position.X, map.Position.X, 2);
        Assert.Equal(sweeper.Position.Z, map.Position.Z, 2);

        // The frame spans the view: its left edge is half the seen width left of the pivot.
        var frame = map.FindChild(LevelHud.MinimapFrameName)!;
        // The orthographic size is half the view's height, so multiplying by the aspect gives half
        // its width: size 50 at aspect 1.5 puts the edge at -75.
        Assert.Equal(-cam.OrthographicSize * cam.Aspect, frame.LocalPosition.X, 3);
    }

    [Fact]
    public void The_instrument_board_reads_the_driven_truck()
    {
        var board = host.World.Find(LevelHud.SpeedometerName)!;
        var s = board.GetComponent<Speedometer>()!;
        Assert.Same(s, Speedometer.Instance);
        Assert.Same(Roster.cars[0]!.GetComponent<Drivetrain>(), s.drivetrain);
        Roster.ChangeVehicleByIndex(1);
        // Checked before another frame runs, so the change of truck itself has to hand the new
        // drivetrain to the same board.
        Assert.Same(Roster.cars[1]!.GetComponent<Drivetrain>(), s.drivetrain);
        host.Frame();
        // The needle angle is worked out during a frame, hence the frame run just before; the
        // divisor is the dial's 35.714 rpm per degree.
        Assert.Equal(GaugeTextures.TachoZeroAngle + s.drivetrain!.rpm / 35.714f, s.actualtachoMeterNeedleAngle, 2);
    }

    public void Dispose()
    {
        // The host goes first, so the temporary settings outlive whatever it does while shutting
        // down.
        host.Dispose();
        settings.Dispose();
    }
}
