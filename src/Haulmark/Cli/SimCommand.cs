/*
 * Declares the command's options and turns a valid command line into one simulation run. Each
 * option's parser checks its own value, then a validator checks the combination. The action packs
 * the values into a SimOptions and hands it to Run, which simulates, writes the CSV if asked and
 * prints the figures last. Run's result is the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Haulmark.Engine;
using Haulmark.Sim;
using Haulmark.Vehicles;

namespace Haulmark.Cli;

/// <summary>
/// <c>haulmark sim</c>: drives a vehicle (the pickup unless <c>--vehicle</c> names another) headless on the proving ground through a built-in scenario (or an input
/// script) and prints the handling figures, as text or as one JSON object; optionally writes the per-step
/// telemetry as CSV.
/// </summary>
internal static class SimCommand
{
    /// <summary>Exit code for a bad input script or a CSV that cannot be written (usage errors exit with the same code).</summary>
    public const int Failed = 2;

    /// <summary>Longest scripted run, s.</summary>
    public const double MaxScriptSeconds = 3600;

    /// <summary>
    /// The options are locals captured by the validator and the action, so a new one must also be
    /// added to the command's list and read in the action to have an effect.
    /// </summary>
    public static Command Build()
    {
        // Scenario.script is left out of the choices because it marks a run driven by
        // --input-script; the action sets it when no scenario is named.
        Scenario[] scenarios = Enum.GetValues<Scenario>().Where(s => s != Scenario.script).ToArray();
        var scenario = new Option<Scenario?>("--scenario")
        {
            Description = "Scenario to drive: " + OptionValues.Choices(scenarios.Select(s => s.ToString())) + ".",
            HelpName = "NAME",
            CustomParser = OptionValues.Name("scenario", scenarios),
        };
        string[] vehicles = SimVehicles.All.Select(SimVehicles.Name).ToArray();
        var vehicle = new Option<string>("--vehicle")
        {
            Description = "Vehicle to drive, with the load of its job: " + OptionValues.Choices(vehicles) + ".",
            HelpName = "NAME",
            DefaultValueFactory = _ => "pickup",
            CustomParser = OptionValues.OneOf("vehicle", vehicles),
        };
        var preset = new Option<Setup?>("--preset")
        {
            Description = "Load a named set-up preset after switch-on (default: the vehicle's own tuning): "
                + OptionValues.Choices(Enum.GetNames<Setup>()) + ".",
            HelpName = "NAME",
            CustomParser = OptionValues.Name<Setup>("preset"),
        };
        var tires = new Option<Tires?>("--tires")
        {
            Description = "Load this tire set instead of the vehicle's own: " + OptionValues.Choices(Enum.GetNames<Tires>()) + ".",
            HelpName = "NAME",
            CustomParser = OptionValues.Name<Tires>("tire set"),
        };
        var manual = new Option<bool>("--manual") { Description = "Manual gearbox: the driver shifts with the gear buttons." };
        var noAbs = new Option<bool>("--no-abs") { Description = "Switch ABS off." };
        var csv = new Option<string?>("--csv")
        {
            Description = "Write one telemetry row per fixed step to PATH.",
            HelpName = "PATH",
            CustomParser = OptionValues.OutputFile(),
        };
        var json = new Option<bool>("--json") { Description = "Print the figures as one JSON object." };
        var inputScript = new Option<string?>("--input-script")
        {
            Description = "Drive with timed inputs from a script file instead of a scenario.",
            HelpName = "PATH",
            CustomParser = OptionValues.ExistingFile,
        };
        // The limit is checked on the double, before the value is narrowed to float. A null from
        // the parser becomes 0 only because this option's type has no null.
        Func<ArgumentResult, double?> scriptLength = OptionValues.Positive(MaxScriptSeconds);
        var seconds = new Option<float>("--seconds")
        {
            Description = "Length of an --input-script run, s (a scenario runs to its own end).",
            HelpName = "S",
            DefaultValueFactory = _ => 60f,
            CustomParser = r => (float)(scriptLength(r) ?? 0),
        };

        var command = new Command("sim", "Drive a vehicle headless on the proving ground and print its handling figures.")
        {
            vehicle, scenario, preset, tires, manual, noAbs, csv, json, inputScript, seconds,
        };
        // Enforces exactly one source of driving: a scenario or a script. Usage.Parses guards the
        // later checks so that a value which does not convert is reported by its own error and not
        // as a bad combination.
        command.Validators.Add(r =>
        {
            // Neither option has a default, so a non-null result means it was typed. --seconds
            // does have one, hence the Implicit test below: a scenario alone carries the implicit
            // 60 and passes, while a scenario with --seconds 30 is refused.
            OptionResult? givenScenario = r.GetResult(scenario), givenScript = r.GetResult(inputScript);
            if (givenScenario == null && givenScript == null)
                r.AddError("give either --scenario NAME or --input-script PATH");
            else if (givenScenario != null && givenScript != null && Usage.Parses(r, scenario) && Usage.Parses(r, inputScript))
                r.AddError($"{Usage.Given(givenScenario)} and {Usage.Given(givenScript)}: give only one of them");
            else if (givenScenario != null && r.GetResult(seconds) is { Implicit: false } givenSeconds && Usage.Parses(r, seconds))
                r.AddError($"{Usage.Given(givenSeconds)}: sets the length of an --input-script run; a scenario runs to its own end");
        });
        command.SetAction(parse =>
        {
            // As in the game: the terminal shows warnings and errors, the log file keeps every line.
            Log.StderrMinimumLevel = LogLevel.Warning;
            SimVehicles.TryParse(parse.GetValue(vehicle), out var chosen);
            // The validator ensures that a missing scenario comes with a script path, so falling
            // back to Scenario.script goes with a set InputScriptPath. ScriptSeconds is filled in
            // for scenario runs too, with the default 60.
            var options = new SimOptions
            {
                Vehicle = chosen,
                Scenario = parse.GetValue(scenario) ?? Scenario.script,
                Preset = parse.GetValue(preset),
                Tires = parse.GetValue(tires),
                Manual = parse.GetValue(manual),
                NoAbs = parse.GetValue(noAbs),
                InputScriptPath = parse.GetValue(inputScript),
                ScriptSeconds = parse.GetValue(seconds),
            };
            // The writers come from the invocation's configuration, so a caller that redirects
            // them captures all that Run prints.
            return Run(options, parse.GetValue(csv), parse.GetValue(json), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
        });
        return command;
    }

    /// <summary>Runs the scenario and prints its figures; 0, or <see cref="Failed"/> after one error line.</summary>
    internal static int Run(SimOptions options, string? csvPath, bool json, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var run = SimRunner.Run(options, out string? problem);
        // A null run is the failure signal, and problem then holds the reason.
        if (run == null)
        {
            error.WriteLine("haulmark sim: " + problem);
            return Failed;
        }
        // Read before the CSV is written, so the printed wall time covers the simulation and not
        // the file output.
        double wall = clock.Elapsed.TotalSeconds;
        // The CSV goes first so that a failed write ends with the error line alone, with no
        // figures on the output.
        if (csvPath != null)
        {
            try
            {
                // The folder must exist before the writer opens the file. This call is inside the
                // try because resolving the path or creating the folder can fail as well.
                OutputPath.MakeFolder(csvPath);
                SimCsv.Write(csvPath, run.Samples);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"haulmark sim: cannot write \"{csvPath}\": {e.Message}");
                return Failed;
            }
        }
        // The wall time is printed only with the text summary, so the JSON output stays a single
        // object.
        if (json) output.WriteLine(SimJson.Write(run));
        else
        {
            output.Write(SimSummary.Write(run));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  wall time: {wall:0.00} s"));
        }
        return 0;
    }
}
