using System.Numerics;
using Haulmark.Content.Scenes;

namespace Haulmark.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SandboxWindowTests
{
    [DisplayFact]
    public void Sandbox_in_a_window_is_lit_not_mirrored_and_a_click_on_its_button_changes_the_label()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"haulmark-sandbox-{Environment.ProcessId}.png");
        File.Delete(shot);
        using var world = new World();
        SandboxScene.Register(world);
        Assert.True(world.Scenes.LoadNow(SandboxScene.Name));
        var input = world.GetInput();
        var pressHiddenFromGame = false;
        var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 30, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
        string? labelBefore = null;
        // The click goes in through the input system's virtual device, as scripted input does: pointer, button down, up.
        host.BeforeFrame = (h, frame) =>
        {
            var button = world.Find(SandboxScene.ButtonName)!.GetComponent<UiButton>()!;
            if (frame == 10)
            {
                labelBefore = world.Find(SandboxScene.ClickLabelName)!.GetComponent<UiLabel>()!.Text;
                input.Virtual.PointerPosition = button.ScreenRect.Center;
                input.Virtual.SetMouseButton(MouseButton.Left, true);
            }
            if (frame == 12)
            {
                pressHiddenFromGame = !input.GetMouseButton(MouseButton.Left) && input.GetMouseButton(MouseButton.Left, includeConsumed: true);
                input.Virtual.SetMouseButton(MouseButton.Left, false);
            }
        };

        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");

        Assert.Equal(30, host.Frames);
        Assert.Equal("Not clicked yet", labelBefore);
        Assert.True(pressHiddenFromGame, "the UI did not consume the press it handled");
        Assert.Equal("Clicked once", world.Find(SandboxScene.ClickLabelName)!.GetComponent<UiLabel>()!.Text);
        var png = new PngPixels(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, "the picture is nearly uniform");
        // The orange box sits in the middle and is shaded: its lit and its darker faces differ.
        var orange = png.Count(500, 200, 780, 500, static (r, g, b) => r > 150 && g > 50 && g < r - 40 && b < 70);
        Assert.True(orange > 2000, $"only {orange} orange pixels where the box should be");
        // Not mirrored: the blue ball stands right of the box (x = +2.2 m), the brick pillar left of it.
        // (Rows below the horizon and the picture stand, so the blue sky does not count.)
        var blueRight = png.Count(640, 340, 1280, 600, static (r, g, b) => b > 120 && b > r + 60 && b > g + 20);
        var blueLeft = png.Count(0, 340, 640, 600, static (r, g, b) => b > 120 && b > r + 60 && b > g + 20);
        var bricksLeft = png.Count(0, 200, 640, 600, static (r, g, b) => r > 120 && r > 2 * g && r > 2 * b);
        var bricksRight = png.Count(640, 340, 1280, 600, static (r, g, b) => r > 120 && r > 2 * g && r > 2 * b);
        Assert.True(bricksLeft > 5 * Math.Max(1, bricksRight), $"bricks: {bricksLeft} px left, {bricksRight} px right");
        Assert.True(blueRight > 5 * Math.Max(1, blueLeft), $"blue ball: {blueLeft} px left, {blueRight} px right");
    }

    [DisplayTheory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game still ends on time
    [InlineData(1.5f)] // a level running faster does not end early
    public void A_run_limited_in_seconds_stops_cleanly_once_that_much_host_time_has_passed(float timeScale)
    {
        using var world = new World();
        world.Time.TimeScale = timeScale;
        var host = new WindowHost(world, new WindowHostOptions { MaxSeconds = 0.25, VSync = false, TargetFps = 0 });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        Assert.InRange(world.Time.UnscaledSeconds, 0.25 - 1e-6, 0.25 + GameTime.MaxFrameTime + 1e-6);
        Assert.True(host.Frames >= 1);
    }
}
