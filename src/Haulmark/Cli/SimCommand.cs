using System.CommandLine;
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
    /// <summary>Exit code for a bad option combination, a bad input script or a CSV that cannot be written.</summary>
    public const int Failed = 2;

    public static Command Build()
    {
        var scenario = new Option<Scenario?>("--scenario")
        {
            Description = "Scenario to drive: launch, brake, skidpad, slope, coast, shift, straight, stepsteer or circle.",
            HelpName = "NAME",
        };
        scenario.AcceptOnlyFromAmong("launch", "brake", "skidpad", "slope", "coast", "shift", "straight", "stepsteer", "circle");
        var vehicle = new Option<string>("--vehicle")
        {
            Description = "Vehicle to drive, with the load of its job: " + SimVehicles.Choices() + ".",
            HelpName = "NAME",
            DefaultValueFactory = _ => "pickup",
        };
        var preset = new Option<Setup?>("--preset") { Description = "Load a named set-up preset after switch-on (default: the vehicle's own tuning).", HelpName = "NAME" };
        var tires = new Option<Tires?>("--tires") { Description = "Load this tire set instead of the vehicle's own.", HelpName = "NAME" };
        var manual = new Option<bool>("--manual") { Description = "Manual gearbox: the driver shifts with the gear buttons." };
        var noAbs = new Option<bool>("--no-abs") { Description = "Switch ABS off." };
        var csv = new Option<string?>("--csv") { Description = "Write one telemetry row per fixed step to PATH.", HelpName = "PATH" };
        var json = new Option<bool>("--json") { Description = "Print the figures as one JSON object." };
        var inputScript = new Option<string?>("--input-script") { Description = "Drive with timed inputs from a script file instead of a scenario.", HelpName = "PATH" };
        var seconds = new Option<float>("--seconds") { Description = "Length of a scripted run, s.", HelpName = "S", DefaultValueFactory = _ => 60f };
        seconds.Validators.Add(r => { float s = r.GetValueOrDefault<float>(); if (!(s > 0f) || s > 3600f) r.AddError("--seconds must be between 0 and 3600."); });

        var command = new Command("sim", "Drive a vehicle headless on the proving ground and print its handling figures.")
        {
            vehicle, scenario, preset, tires, manual, noAbs, csv, json, inputScript, seconds,
        };
        command.Validators.Add(r =>
        {
            bool hasScenario = r.GetResult(scenario) != null, hasScript = r.GetResult(inputScript) != null;
            if (hasScenario == hasScript) r.AddError("Give either --scenario NAME or --input-script PATH.");
        });
        command.SetAction(parse =>
        {
            // As in the game: the terminal shows warnings and errors, the log file keeps every line.
            Log.StderrMinimumLevel = LogLevel.Warning;
            string name = parse.GetValue(vehicle) ?? "";
            if (!SimVehicles.TryParse(name, out var chosen))
            {
                parse.InvocationConfiguration.Error.WriteLine($"haulmark sim: unknown vehicle \"{name}\"; choose {SimVehicles.Choices()}.");
                return Failed;
            }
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
            return Run(options, parse.GetValue(csv), parse.GetValue(json), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error);
        });
        return command;
    }

    /// <summary>Runs the scenario and prints its figures; 0, or <see cref="Failed"/> after one error line.</summary>
    internal static int Run(SimOptions options, string? csvPath, bool json, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var run = SimRunner.Run(options, out string? problem);
        if (run == null)
        {
            error.WriteLine("haulmark sim: " + problem);
            return Failed;
        }
        double wall = clock.Elapsed.TotalSeconds;
        if (csvPath != null)
        {
            try
            {
                SimCsv.Write(csvPath, run.Samples);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"haulmark sim: cannot write \"{csvPath}\": {e.Message}");
                return Failed;
            }
        }
        if (json) output.WriteLine(SimJson.Write(run));
        else
        {
            output.Write(SimSummary.Write(run));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  wall time: {wall:0.00} s"));
        }
        return 0;
    }
}
