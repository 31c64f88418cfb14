/*
 * Checks that a requested screenshot gets written even when its name matches raylib's own capture
 * pattern. One test runs a real window and reads the file back; the other puts single paths to
 * RaylibFileHooks.Drops without a window. Each test instance has its own temporary folder, removed
 * in Dispose.
 */
namespace Haulmark.Engine.Raylib.Tests;

/// <summary>
/// raylib's own F12 captures (screenshot000.png, ...) are dropped by the file hook; a screenshot the game was asked
/// to write is never affected by that, whatever it is called.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotNameWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "haulmark-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cases without a window never create the folder, and deleting a missing directory
        // throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void A_screenshot_named_like_raylibs_own_captures_is_written()
    {
        // Neither the folder nor "new" exists yet, so the run has to create both.
        string shot = Path.Combine(_folder, "new", "screenshot000.png");
        using var world = new World();
        var host = new WindowHost(world, new WindowHostOptions { Width = 320, Height = 240, MaxFrames = 3, ScreenshotPath = shot, VSync = false, TargetFps = 0 });

        var rc = host.Run();

        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        var png = new PngPixels(shot);
        Assert.Equal((320, 240), (png.Width, png.Height));
    }

    /// <summary>
    /// A null exporting means no export is under way. Only the exported path itself is exempt:
    /// screenshot001.png is still dropped while screenshot000.png is written.
    /// </summary>
    [Theory]
    [InlineData("screenshot000.png", null, true)]
    [InlineData("/work/screenshot123.png", null, true)]
    [InlineData("screenrec004.gif", null, true)]
    [InlineData("screenshot000.png", "screenshot000.png", false)]
    [InlineData("/tmp/a/screenshot000.png", "/tmp/a/screenshot000.png", false)]
    [InlineData("screenshot001.png", "/tmp/a/screenshot000.png", true)]
    [InlineData("haulmark-20250101-101010-000.png", null, false)]
    [InlineData("screenshot0000.png", null, false)]
    public void The_file_hook_drops_raylibs_captures_but_not_the_file_being_exported(string path, string? exporting, bool dropped) =>
        Assert.Equal(dropped, RaylibFileHooks.Drops(path, exporting));
}
