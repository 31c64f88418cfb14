using Haulmark.Content.Scenes;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Ads;
using Haulmark.Game.Autopilot;

namespace Haulmark.Cli;

/// <summary>Sets up logging, settings and the world, then runs the chosen host until the game ends.</summary>
internal static class GameRunner
{
    /// <summary>Exit code when the game could not start (no display, unknown scene, bad file).</summary>
    public const int ExitCannotStart = 2;

    /// <summary>Exit code when the run ended but a file it writes at its end (screenshot, state dump) could not be written.</summary>
    public const int ExitOutputFailed = 1;

    /// <summary>Exit code when an <c>--autoplay</c> run ended before its jobs were done.</summary>
    public const int ExitAutoplayUnfinished = 1;

    /// <summary>Exit code after an internal error.</summary>
    public const int ExitInternalError = 70;

    public static int Run(RunOptions o)
    {
        try
        {
            return RunUnguarded(o);
        }
        catch (Exception e)
        {
            // The player gets one clear line; the details go to the log file only.
            Log.Error($"Haulmark stopped after an internal error: {e.Message} (details in {Log.FilePath ?? "the log"}).");
            Log.Detail(e.ToString());
            return ExitInternalError;
        }
    }

    private static int RunUnguarded(RunOptions o)
    {
        Log.Configure(toStderr: true, filePath: Log.DefaultFilePath);
        if (!o.Headless && !WindowedRun.CheckDisplay(out var displayMessage))
        {
            Console.Error.WriteLine(displayMessage);
            return ExitCannotStart;
        }
        App.Configure(o.Dev);
        Log.StderrMinimumLevel = o.Dev ? LogLevel.Info : LogLevel.Warning;
        // A demo keeps its progress apart from the player's.
        Settings.Open(o.SettingsPath ?? (o.Autoplay ? AutoplaySettingsPath : Settings.DefaultPath));
        ApplyQuality(o);

        using var world = new World();
        GameScenes.RegisterAll(world);
        if (!world.Scenes.Contains(o.Scene))
        {
            Console.Error.WriteLine($"Unknown scene \"{o.Scene}\". Known scenes: {string.Join(", ", world.Scenes.Names)}.");
            return ExitCannotStart;
        }
        CreateAds(o);
        var pilot = o.Autoplay ? Autopilot.Create(o.Jobs ?? Autopilot.JobsInGame) : null;
        if (pilot != null && o.SettingsPath == null && Settings.GetInt(Autopilot.CURRENT_MISSION) >= Autopilot.JobsInGame)
        {
            // The demo's own progress is complete from an earlier run: it plays the jobs again from the first.
            Log.Info("Autopilot: every job was done in an earlier run; starting again from the first job.");
            Settings.SetInt(Autopilot.CURRENT_MISSION, 0);
        }

        if (o.Profile) world.Profiler = new FrameProfiler();
        int exit = o.Headless ? RunHeadless(world, o) : o.Bench ? BenchRun.Run(world, o) : WindowedRun.Run(world, o);
        if (world.Profiler is { } profiler) Console.Out.Write(profiler.Report());
        if (exit == 0 && o.DumpStatePath != null && !DumpState(world, o.DumpStatePath)) exit = ExitOutputFailed;
        bool bound = (o.Seconds is { } limit && world.Time.UnscaledSeconds + 1e-6 >= limit) || (o.Frames is { } most && world.Time.FrameCount >= most);
        if (exit == 0 && pilot != null && !pilot.Finished && bound)
        {
            // The bound came first: the demo did not do what it was asked (a player closing the window is not that).
            Console.Error.WriteLine($"haulmark: --autoplay: the run reached its bound after {world.Time.UnscaledSeconds:0.#} s with {Math.Min(Settings.GetInt(Autopilot.CURRENT_MISSION), pilot.jobsToPlay)} of {pilot.jobsToPlay} jobs done");
            exit = ExitAutoplayUnfinished;
        }
        return exit;
    }

    /// <summary>
    /// The stored quality level and render scale, then the command line's: stored as the player's choice, except in a
    /// bench run, which measures what it was asked to without changing the player's settings.
    /// </summary>
    internal static void ApplyQuality(RunOptions o)
    {
        QualityPreference.ApplyStored(followRenderer: o.Quality == null);
        if (o.Quality is { } level)
        {
            if (o.Bench) QualitySettings.SetQualityLevel(level);
            else QualityPreference.SetLevel(level);
        }
        if (o.RenderScale is { } percent)
        {
            if (o.Bench) QualitySettings.RenderScale = percent;
            else QualityPreference.SetRenderScale(percent);
        }
    }

    /// <summary>The settings file an autopilot run uses unless <c>--settings</c> names one: beside the player's, never it.</summary>
    internal static string AutoplaySettingsPath =>
        Path.Combine(Path.GetDirectoryName(Settings.DefaultPath) ?? ".", "autoplay-settings.json");

    /// <summary>The ad facade, made before the first scene so it survives every scene change; none with <c>--no-ads</c>.</summary>
    internal static AdController? CreateAds(RunOptions o) => o.NoAds ? null : AdController.Create();

    /// <summary>Writes the end-of-run state (<c>--dump-state</c>); false after one error line.</summary>
    private static bool DumpState(World world, string path)
    {
        try
        {
            StateDump.WriteFile(world, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the state to \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Host time between two renders of a headless run, s.</summary>
    internal const float HeadlessRenderInterval = 0.5f;

    private static int RunHeadless(World world, RunOptions o)
    {
        var host = new HeadlessHost(world);
        // Cameras, UI and overlay callbacks run as in a window, twice a second of host time; the null backend
        // draws nothing. The buttons the autopilot and input scripts press are found from the layout, not the drawing.
        world.Renderer = new RenderPipeline(new NullRenderBackend()) { MinInterval = HeadlessRenderInterval, SkipsOwnRenders = true };
        if (!ScriptedInput.Attach(world, o.InputScript)) return ExitCannotStart;
        world.Scenes.LoadNow(o.Scene);
        using var cancel = new CancelOnCtrlC();
        while (!App.QuitRequested && !cancel.Requested)
        {
            if (o.Frames is { } f && world.Time.FrameCount >= f) break;
            if (o.Seconds is { } s && world.Time.UnscaledSeconds + 1e-9 >= s) break;
            host.Frame();
        }
        Log.Info($"Headless run ended after {world.Time.FrameCount} frames ({world.Time.UnscaledSeconds:0.###} s).");
        return 0;
    }

    /// <summary>Turns Ctrl+C into a clean stop of the loop.</summary>
    private sealed class CancelOnCtrlC : IDisposable
    {
        public CancelOnCtrlC() => Console.CancelKeyPress += OnCancel;

        public bool Requested { get; private set; }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            Requested = true;
        }

        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
