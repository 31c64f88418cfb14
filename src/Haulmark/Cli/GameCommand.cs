using System.CommandLine;
using System.CommandLine.Parsing;

namespace Haulmark.Cli;

/// <summary>The <c>haulmark</c> command line: options of the game itself and the tool subcommands.</summary>
internal static class GameCommand
{
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without window, GPU or audio device." };
        var scene = new Option<string>("--scene") { Description = "Scene to start in.", HelpName = "NAME", DefaultValueFactory = _ => GameScenes.StartScene };
        var frames = new Option<long?>("--frames") { Description = "Quit cleanly after this many frames.", HelpName = "N" };
        var seconds = new Option<double?>("--seconds") { Description = "Quit cleanly after this many seconds of game time.", HelpName = "S" };
        var settings = new Option<string?>("--settings") { Description = "Settings file to use instead of the one in the user's config folder.", HelpName = "PATH" };
        var dev = new Option<bool>("--dev") { Description = "Development environment and development build: read-outs, debug keys, settings wiped at launch." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as PNG to PATH before quitting (window only).", HelpName = "PATH" };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", HelpName = "W", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", HelpName = "H", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay timed inputs from a script file.", HelpName = "PATH" };

        frames.Validators.Add(r => { if (r.GetValueOrDefault<long?>() is < 0) r.AddError("--frames must be 0 or more."); });
        seconds.Validators.Add(r => { if (r.GetValueOrDefault<double?>() is { } s && (!(s > 0) || double.IsInfinity(s))) r.AddError("--seconds must be a positive number."); });
        width.Validators.Add(r => CheckSize(r, "--width", 320, 7680));
        height.Validators.Add(r => CheckSize(r, "--height", 240, 4320));

        var root = new RootCommand("Haulmark: drive a pickup around the city and take on the hauling and sweeping jobs.")
        {
            headless, scene, frames, seconds, settings, dev, screenshot, width, height, fullscreen, inputScript,
        };
        root.Add(AudioCommand.Build());
        root.Add(SimCommand.Build());
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs a window; leave out --headless.");
        });
        root.SetAction(parse => GameRunner.Run(new RunOptions
        {
            Headless = parse.GetValue(headless),
            Scene = parse.GetValue(scene) ?? GameScenes.StartScene,
            Frames = parse.GetValue(frames),
            Seconds = parse.GetValue(seconds),
            SettingsPath = parse.GetValue(settings),
            Dev = parse.GetValue(dev),
            ScreenshotPath = parse.GetValue(screenshot),
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
            Fullscreen = parse.GetValue(fullscreen),
            InputScript = parse.GetValue(inputScript),
        }));
        return root;
    }

    private static void CheckSize(OptionResult r, string name, int min, int max)
    {
        var v = r.GetValueOrDefault<int>();
        if (v < min || v > max) r.AddError($"{name} must be between {min} and {max}.");
    }
}
