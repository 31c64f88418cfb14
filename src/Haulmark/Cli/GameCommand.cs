/*
 * Turns the command line into one run of the game. Invoke has Build make the option tree, parses
 * the arguments against it and stops with a single error line if anything was wrong; otherwise the
 * root action copies the parsed values into a RunOptions and hands it to GameRunner.Run. Checking
 * happens in two stages: each option's own parser judges its value alone, then a validator on the
 * root judges combinations, with the --bench rules kept in CheckBench. Both stages end up as parse
 * errors, so a refused command line never reaches the runner.
 */
using Haulmark.Content.Scenes;
using Haulmark.Engine;
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Haulmark.Cli;

/// <summary>The <c>haulmark</c> command line: options of the game itself and the tool subcommands.</summary>
internal static class GameCommand
{
    /// <summary>
    /// Parses <paramref name="args"/> and runs what they ask for. A command-line mistake runs nothing: it is one
    /// line on the error writer (<see cref="Usage.Line"/>) and exit code <see cref="Usage.ExitCode"/>.
    /// </summary>
    public static int Invoke(string[] args, InvocationConfiguration? configuration = null)
    {
        configuration ??= new InvocationConfiguration();
        // Custom parsers and validators run as part of parsing and its error list, so all the
        // checks are settled before any action can start.
        ParseResult parse = Build().Parse(args);
        if (parse.Errors.Count > 0)
        {
            configuration.Error.WriteLine(Usage.Line(parse));
            return Usage.ExitCode;
        }
        // The root action returns GameRunner.Run's result, which becomes the exit code here.
        return parse.Invoke(configuration);
    }

    /// <summary>
    /// Makes a fresh tree on each call. The local option objects are also the keys by which values
    /// are looked up, so a new option has to be made, listed in the root command's initializer and
    /// copied into RunOptions in the action; the validator and action lambdas capture the same
    /// objects.
    /// </summary>
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without window, GPU or audio device." };
        var scene = new Option<string>("--scene")
        {
            Description = "Scene to start in: " + OptionValues.Choices(GameScenes.Names) + ".",
            HelpName = "NAME",
            DefaultValueFactory = _ => GameScenes.StartScene,
            CustomParser = OptionValues.OneOf("scene", GameScenes.Names),
        };
        // Stays null when not given, which means no frame bound in a normal run and
        // BenchRun.DefaultFrames in a bench. Zero passes here: a headless run then loads its scene
        // and stops before its first frame. The narrower bench range depends on another option, so
        // CheckBench applies it.
        var frames = new Option<long?>("--frames")
        {
            Description = "Quit cleanly after this many frames (with --bench: frames measured after the warm-up, default "
                + BenchRun.DefaultFrames + ").",
            HelpName = "N",
            CustomParser = OptionValues.WholeNumber(0, long.MaxValue),
        };
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Quit cleanly after this many seconds of host time (the game's own speed and pauses do not count).",
            HelpName = "S",
            CustomParser = OptionValues.Positive(double.MaxValue),
        };
        // Only an empty path is refused here; the file need not exist. Giving a path also changes
        // --autoplay: the runner restarts completed progress from the first job only when no path
        // was given.
        var settings = new Option<string?>("--settings")
        {
            Description = "Settings file to use instead of the one in the user's config folder.",
            HelpName = "PATH",
            CustomParser = OptionValues.NonEmptyPath,
        };
        var dev = new Option<bool>("--dev")
        {
            Description = "Development environment and development build: every log line on the terminal, debug keys "
                + "(1-4 switch trucks, the trucks' aid keys), a failed start check pauses the game.",
        };
        // The extension is compared without regard to case, so "shot.PNG" passes. The path is
        // checked while parsing so that a bad one is reported before the run rather than at its
        // end.
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write the last frame as PNG to PATH (ending in .png) before quitting (window only).",
            HelpName = "PATH",
            CustomParser = OptionValues.OutputFile(".png"),
        };
        // Written only if the run itself ended with exit code 0; a failed write then turns that
        // into GameRunner.ExitOutputFailed.
        var dumpState = new Option<string?>("--dump-state")
        {
            Description = "At the end of the run write the game's state (scene, time, vehicles, settings) as one JSON object to PATH.",
            HelpName = "PATH",
            CustomParser = OptionValues.OutputFile(),
        };
        var width = new Option<int>("--width")
        {
            Description = "Window width in pixels (320-7680).",
            HelpName = "W",
            DefaultValueFactory = _ => 1280,
            CustomParser = OptionValues.Int(320, 7680),
        };
        var height = new Option<int>("--height")
        {
            Description = "Window height in pixels (240-4320).",
            HelpName = "H",
            DefaultValueFactory = _ => 720,
            CustomParser = OptionValues.Int(240, 4320),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var inputScript = new Option<string?>("--input-script")
        {
            Description = "Replay timed inputs from a script file.",
            HelpName = "PATH",
            CustomParser = OptionValues.ExistingFile,
        };
        var noAds = new Option<bool>("--no-ads") { Description = "Play without ads (no banner, no interstitials)." };

        var bench = new Option<bool>("--bench")
        {
            Description = "Measure frame times in the window on a fixed drive (" + BenchRun.WarmupFrames
                + " warm-up frames, no frame cap) and print them as one JSON object.",
        };

        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "A built-in driver plays the game from where it starts, with the player's own controls; the run ends "
                + "with exit 0 once the jobs are done, or exit 1 if --seconds comes first. Without --settings it keeps its "
                + "progress in a settings file of its own.",
        };
        var jobs = new Option<int?>("--jobs")
        {
            Description = "With --autoplay: how many jobs to play (1-" + Game.Autopilot.Autopilot.JobsInGame + "; default all of them).",
            HelpName = "N",
            CustomParser = OptionValues.NullableInt(1, Game.Autopilot.Autopilot.JobsInGame),
        };

        // Null has a meaning of its own: GameRunner.ApplyQuality then lets the stored level follow
        // the renderer. The accepted range comes from the length of QualitySettings.Names, while
        // the "0-5" and "from 3" in the description are plain text to keep in step with it.
        var quality = new Option<int?>("--quality")
        {
            Description = "Quality level 0-5 (" + QualityLevels() + "); the effects (speed blur, glow, colour correction) "
                + "are on from 3. Stored as the player's choice (the garage and the pause panel change it too), except with --bench, "
                + "which uses it for its run only. Default: the stored level, else 3 (2 on a software renderer).",
            HelpName = "Q",
            CustomParser = OptionValues.NullableInt(0, QualitySettings.Names.Length - 1),
        };
        var renderScale = new Option<int?>("--render-scale")
        {
            Description = "Draw the 3D scene at PCT percent of the window (50-100) and stretch it over the window; the "
                + "on-screen controls stay sharp. Stored like --quality. Default: the stored scale, else 100.",
            HelpName = "PCT",
            CustomParser = OptionValues.NullableInt(QualitySettings.MinRenderScale, QualitySettings.MaxRenderScale),
        };

        // The table goes to stdout once the host has returned, so with --bench it comes after the
        // JSON object.
        var profile = new Option<bool>("--profile")
        {
            Description = "At the end of the run, print where the frames' time went and what they allocated (per stage and per component type) as a table, and the last allocations by frame.",
        };

        var root = new RootCommand("Haulmark: drive a pickup around the city and take on the hauling and sweeping jobs.")
        {
            headless, scene, frames, seconds, settings, dev, screenshot, dumpState, width, height, fullscreen, inputScript, noAds,
            bench, autoplay, jobs, quality, renderScale, profile,
        };
        root.Add(AudioCommand.Build());
        root.Add(SimCommand.Build());
        // These checks need more than one option, so they cannot live in a value parser. They are
        // separate ifs, so one command line can collect several errors. The Usage.Parses
        // conditions keep a combination error from being added for an option whose own value does
        // not parse.
        root.Validators.Add(r =>
        {
            if (IsOn(r, headless) && r.GetResult(screenshot) is { } shot && Usage.Parses(r, screenshot))
                r.AddError(Usage.Given(shot) + ": needs a window; leave out --headless");
            if (IsOn(r, bench)) CheckBench(r, headless, frames, seconds, inputScript);
            if (IsOn(r, bench) && IsOn(r, autoplay)) r.AddError("--bench drives its own route; leave out --autoplay");
            // The runner reads Jobs only when it creates the autopilot, so without --autoplay the
            // number would be silently ignored.
            if (r.GetResult(jobs) is { } j && Usage.Parses(r, jobs) && !IsOn(r, autoplay))
                r.AddError(Usage.Given(j) + ": sets how many jobs --autoplay plays; add --autoplay");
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
            DumpStatePath = parse.GetValue(dumpState),
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
            Fullscreen = parse.GetValue(fullscreen),
            InputScript = parse.GetValue(inputScript),
            NoAds = parse.GetValue(noAds),
            Bench = parse.GetValue(bench),
            Autoplay = parse.GetValue(autoplay),
            Jobs = parse.GetValue(jobs),
            Quality = parse.GetValue(quality),
            RenderScale = parse.GetValue(renderScale),
            Profile = parse.GetValue(profile),
        }));
        return root;
    }

    /// <summary>
    /// Builds the help text's "0 first, 1 second" list; the index shown is the number --quality
    /// accepts.
    /// </summary>
    private static string QualityLevels()
    {
        var names = new string[QualitySettings.Names.Length];
        for (int i = 0; i < names.Length; i++) names[i] = i + " " + QualitySettings.Names[i];
        return string.Join(", ", names);
    }

    /// <summary>The options <c>--bench</c> cannot run with: it measures the window on its own route for a number of frames.</summary>
    private static void CheckBench(SymbolResult r, Option<bool> headless, Option<long?> frames, Option<double?> seconds, Option<string?> inputScript)
    {
        // An else-if chain, so at most one of these errors is added, --headless first. The frame
        // limits matter because BenchRun casts the count to int and makes its arrays of that
        // length up front: 0 and 1000001 both pass the option's own parser and are refused here.
        // Seconds and scripts are refused because BenchRun bounds its run by frames alone and
        // installs its own virtual input device.
        if (IsOn(r, headless))
            r.AddError("--bench measures frames in the window; leave out --headless");
        else if (r.GetResult(frames) is { } n && Usage.Parses(r, frames) && r.GetValue(frames) is { } count && (count < 1 || count > BenchRun.MaxFrames))
            r.AddError(Usage.Given(n) + ": with --bench must be between 1 and " + BenchRun.MaxFrames);
        else if (r.GetResult(seconds) is { } s && Usage.Parses(r, seconds))
            r.AddError(Usage.Given(s) + ": --bench runs a number of frames; use --frames");
        else if (r.GetResult(inputScript) is { } script && Usage.Parses(r, inputScript))
            r.AddError(Usage.Given(script) + ": --bench drives its own route; leave out --input-script");
    }

    /// <summary>True when the flag was given and not turned off ("--headless false"), without converting a bad value.</summary>
    internal static bool IsOn(SymbolResult r, Option<bool> flag) =>
        r.GetResult(flag) is { Implicit: false } given &&
        (given.Tokens.Count == 0 || !bool.TryParse(given.Tokens[^1].Value, out bool on) || on);
}
