/*
 * Checks the dashboard's geometry and contents by running a frame and reading back what it drew.
 * HudRig supplies the truck, its drivetrain and controller and a recorder of screen quads and
 * texts; a test adds the dashboard, changes its fields, calls Start, sets vehicle values and runs
 * a frame. Quads keep their unrotated rectangle, while rotation sits in the ToClip transform, so
 * place and angle are checked separately.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Hud;

/// <summary>The screen dashboard as the overlay pass draws it, read back from the recorded screen commands.</summary>
public sealed class DashBoardTests
{
    [Fact]
    public void Needles_turn_28_degrees_at_1000_rpm_and_73_5_degrees_at_100_kmh_about_the_dial_centres()
    {
        using var rig = new HudRig();
        var d = rig.AddDashBoard();
        rig.Start();
        rig.Drivetrain!.rpm = 1000f;
        // The speed is given in metres per second, and the dashboard turns it into km/h for the
        // dial.
        rig.Drivetrain.velo = 100f / 3.6f;
        rig.Host.Frame();

        // The needle turns by rpm / (RPMFactor × 10) degrees and by km/h / tachoFactor, so 28 and
        // 73.5 degrees correspond to factors of about 3.57 and 1.36.
        Assert.Equal(28.0f, d.actualtachoMeterNeedleAngle - d.tachoMeterNeedleAngle, 2);
        Assert.Equal(73.5f, d.actualspeedoMeterNeedleAngle - d.speedoMeterNeedleAngle, 1);

        // The tachometer's pivot is the centre of its 256 × 264 rectangle; the needle, 16 × 232, is centred on it.
        var tachoPivot = new Vector2(128f, 232f + 132f);
        var tachoNeedle = rig.Screen.QuadOf(d.tachoMeterNeedle!);
        Assert.Equal(new Rect(120f, tachoPivot.Y - 116f, 16f, 232f), tachoNeedle.Rect);
        Assert.Equal(-112f + 28f, rig.DrawnAngle(tachoNeedle.ToClip, tachoPivot), 1);

        var speedoPivot = new Vector2(1280f - 128f, 232f + 132f);
        var speedoNeedle = rig.Screen.QuadOf(d.speedoMeterNeedle!);
        Assert.Equal(-110f + 73.53f, rig.DrawnAngle(speedoNeedle.ToClip, speedoPivot), 1);
        // One pivot field serves both needles; after the pass it holds the speedometer's, so that
        // needle is placed last.
        Assert.Equal(speedoPivot, d.pivot);

        // Save / restore: the gear, drawn after the needles, is not rotated (upper-left text starts at its box).
        var gear = rig.Screen.Texts.Single();
        // The gear box starts 170 px below the dial's top: 232 + 170 = 402. A second point, 10
        // right and 20 down, must land at exactly that offset, which a leftover needle rotation
        // would spoil.
        Assert.Equal(new Vector2(162f, 402f), rig.Screen.ToScreen(gear.ToClip, Vector2.Zero));
        Assert.Equal(new Vector2(172f, 422f), rig.Screen.ToScreen(gear.ToClip, new Vector2(10f, 20f)));
    }

    /// <summary>
    /// The lower limits are 1 for RPMFactor and 0.5 for tachoFactor. NaN must be raised too,
    /// although a plain less-than test is false for it; values above the limits stay as given.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.2f, 0.5f)]
    [InlineData(-3f, 1f, 0f, 0.5f)]
    [InlineData(float.NaN, 1f, float.NaN, 0.5f)]
    [InlineData(2f, 2f, 3f, 3f)]
    public void Factors_below_their_limits_are_raised_and_kept_on_the_first_pass(float rpmFactor, float rpmKept, float tachoFactor, float tachoKept)
    {
        using var rig = new HudRig();
        var d = rig.AddDashBoard();
        d.RPMFactor = rpmFactor;
        d.tachoFactor = tachoFactor;
        rig.Start();
        rig.Drivetrain!.rpm = 1000f;
        rig.Drivetrain.velo = 10f;
        rig.Host.Frame();

        Assert.Equal(rpmKept, d.RPMFactor);
        Assert.Equal(tachoKept, d.tachoFactor);
        // With a factor of 1 the needle turns 1000 / 10 = 100 degrees, from -112 to -12; with 2 it
        // turns 50, to -62.
        Assert.Equal(-112f + 1000f / (rpmKept * 10f), d.actualtachoMeterNeedleAngle, 3);
        // 10 m/s is 36 km/h: a factor of 0.5 turns the needle 72 degrees, from -110 to -38, and 3
        // turns it 12, to -98.
        Assert.Equal(-110f + 36f / tachoKept, d.actualspeedoMeterNeedleAngle, 3);
    }

    /// <summary>
    /// The number shown is gear minus neutral, so gear 3 with neutral 1 reads 2. The row with
    /// neutral 2 shows that R depends on lying below neutral, not on a fixed index.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "H")]
    [InlineData(0, 1, "R")]
    [InlineData(3, 1, "2")]
    [InlineData(2, 1, "1")]
    [InlineData(0, 2, "R")]
    [InlineData(40, 1, "39")]
    public void Gear_reads_R_below_neutral_H_at_neutral_and_the_forward_gear_number_above(int gear, int neutral, string text)
    {
        using var rig = new HudRig();
        rig.AddDashBoard();
        rig.Start();
        rig.Drivetrain!.gear = gear;
        rig.Drivetrain.neutral = neutral;
        rig.Host.Frame();

        var line = rig.Screen.Texts.Single();
        Assert.Equal(text, line.Text);
    }

    /// <summary>
    /// The top edge is half the height in whole pixels less 128: 721 gives 360 - 128 = 232. A low
    /// screen is not clamped: 50 - 128 = -78.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 232f)]
    [InlineData(1280, 721, 232f)]
    [InlineData(1600, 900, 322f)]
    [InlineData(640, 100, -78f)]
    public void Dials_are_centred_vertically_in_whole_pixels_tacho_at_the_left_edge_speedo_at_the_right(int width, int height, float y)
    {
        using var rig = new HudRig(width, height);
        var d = rig.AddDashBoard();
        rig.Start();
        rig.Host.Frame();

        Assert.Equal(new Vector2(0f, y), d.tachoMeterPosition);
        Assert.Equal(new Rect(0f, y, 256f, 264f), rig.Screen.QuadOf(d.tachoMeter!).Rect);
        Assert.Equal(new Rect(width - 256f, y, 256f, 264f), rig.Screen.QuadOf(d.speedoMeter!).Rect);
        Assert.Equal(new Rect(162f, y + 170f, 50f, 50f), d.gearRect);
    }

    [Fact]
    public void Aid_lamps_sit_along_the_bottom_left_of_centre_while_their_aids_act()
    {
        // The odd width shows that the centre is a whole pixel, 640 and not 640.5. The lamps are
        // 32 px high, so their top lies at 720 - 32 = 688.
        using var rig = new HudRig(1281, 720);
        var d = rig.AddDashBoard();
        rig.Start();
        rig.Controller.TCSTriggered = rig.Controller.ABSTriggered = rig.Controller.ESPTriggered = true;
        rig.Host.Frame();

        // c = 1281 / 2 = 640, w = 64: c − 3w, c − 2w, c − w.
        Assert.Equal(new Rect(448f, 688f, 64f, 32f), rig.Screen.QuadOf(d.TCS!).Rect);
        Assert.Equal(new Rect(512f, 688f, 64f, 32f), rig.Screen.QuadOf(d.ABS!).Rect);
        Assert.Equal(new Rect(576f, 688f, 64f, 32f), rig.Screen.QuadOf(d.ESP!).Rect);

        rig.Controller.TCSTriggered = rig.Controller.ESPTriggered = false;
        rig.Host.Frame();
        // The recorder holds only the latest frame, so a lamp that has gone out is absent although
        // it was drawn before.
        Assert.False(rig.Screen.Drew(d.TCS!));
        Assert.True(rig.Screen.Drew(d.ABS!));
        Assert.False(rig.Screen.Drew(d.ESP!));

        // The row is spaced by the TCS lamp: without it no lamp is drawn.
        d.TCS = null;
        // ABS is still triggered and ESP is triggered again, so only the missing TCS texture can
        // keep both lamps away.
        rig.Controller.ESPTriggered = true;
        rig.Host.Frame();
        Assert.False(rig.Screen.Drew(d.ABS!));
        Assert.False(rig.Screen.Drew(d.ESP!));
    }

    [Fact]
    public void The_lamps_follow_the_input_source_the_drivetrain_is_driven_by()
    {
        using var rig = new HudRig();
        var d = rig.AddDashBoard();
        var touch = rig.Truck.AddComponent<Haulmark.Vehicles.MobileCarController>();
        // Disabled so that the truck starts with the rig's own controller as its input source.
        touch.Enabled = false;
        rig.Start();
        Assert.Same(rig.Controller, d.carcontroller);

        // Only the drivetrain's reference changes. The dashboard has to pick it up in the next
        // frame, and as ABS is set on the touch controller alone, a lit lamp proves that it did.
        rig.Drivetrain!.carcontroller = touch;
        touch.ABSTriggered = true;
        rig.Host.Frame();

        Assert.Same(touch, d.carcontroller);
        Assert.True(rig.Screen.Drew(d.ABS!));
    }

    [Fact]
    public void Without_a_drivetrain_the_needles_rest_on_their_zero_angles_and_no_gear_is_drawn()
    {
        using var rig = new HudRig(withDrivetrain: false);
        var d = rig.AddDashBoard();
        rig.Start();
        rig.Host.Frame();

        Assert.Null(d.drivetrain);
        // Nothing reports an engine speed or a road speed, so each needle stays at its rest angle,
        // -112 and -110 degrees.
        Assert.Equal(-112f, d.actualtachoMeterNeedleAngle);
        Assert.Equal(-110f, rig.DrawnAngle(rig.Screen.QuadOf(d.speedoMeterNeedle!).ToClip, new Vector2(1152f, 364f)), 2);
        Assert.Empty(rig.Screen.Texts);
    }

    [Fact]
    public void Missing_textures_skip_their_part_and_a_hidden_dashboard_draws_nothing()
    {
        using var rig = new HudRig();
        var d = rig.AddDashBoard();
        // The two gaps differ: a missing dial takes its needle with it, whereas a missing needle
        // leaves its dial drawn.
        d.speedoMeter = null;
        d.tachoMeterNeedle = null;
        rig.Start();
        rig.Host.Frame();

        Assert.True(rig.Screen.Drew(d.tachoMeter!));
        Assert.False(rig.Screen.Drew(d.speedoMeterNeedle!));
        Assert.Single(rig.Screen.Texts);

        rig.DashNode.SetActive(false);
        rig.Host.Frame();
        Assert.Empty(rig.Screen.Quads);
        Assert.Empty(rig.Screen.Texts);
    }

    [Fact]
    public void Needle_sizes_default_to_their_textures_and_given_sizes_are_kept()
    {
        using var rig = new HudRig();
        var d = rig.AddDashBoard();
        // Must be set before Start, which fills in only the sizes not yet given; no frame is
        // needed for that.
        d.speedoMeterNeedleSize = new Vector2(10f, 200f);
        rig.Start();

        Assert.Equal(new Vector2(16f, 232f), d.tachoMeterNeedleSize);
        Assert.Equal(new Vector2(10f, 200f), d.speedoMeterNeedleSize);
    }
}
