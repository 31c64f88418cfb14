using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Raylib;
using Haulmark.Engine.Raylib.Audio;

namespace Haulmark.Cli;

/// <summary>Runs the game in a native window with the raylib renderer, input device and audio output.</summary>
internal static class WindowedRun
{
    /// <summary>False with one clear line when no display can be opened.</summary>
    public static bool CheckDisplay(out string message) => WindowHost.TryCheckDisplay(out message);

    public static int Run(World world, RunOptions o)
    {
        // Without a device the audio system falls back to the silent output and logs one warning.
        // The window host plugs in the renderer and the raylib input device itself.
        world.Audio = new AudioStage(new AudioSystem(new RaylibAudioOutput()));
        if (!ScriptedInput.Attach(world, o.InputScript)) return GameRunner.ExitCannotStart;
        world.Scenes.LoadNow(o.Scene);
        var host = new WindowHost(world, new WindowHostOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            MaxFrames = o.Frames,
            MaxSeconds = o.Seconds,
            ScreenshotPath = o.ScreenshotPath,
        });
        return host.Run();
    }
}
