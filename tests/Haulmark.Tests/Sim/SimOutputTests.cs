/*
 * Runs the sim command in-process with string writers as its output and error streams, then checks
 * the exit code, the JSON object and the CSV file it produces. The repeatability test calls
 * SimRunner directly because it compares the samples themselves, and the command-line test only
 * parses arguments. Files go into a temporary directory that belongs to one test instance and is
 * deleted in Dispose.
 */
using System.Globalization;
using System.Text.Json;
using Haulmark.Cli;
using Haulmark.Sim;

namespace Haulmark.Tests.Sim;

/// <summary>The sim command's JSON, CSV and determinism, on real headless runs of the proving ground.</summary>
public sealed class SimOutputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haulmark-sim-" + Guid.NewGuid().ToString("N"));

    public SimOutputTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Collects the exit code and both texts of one command run. JSON is on by default, since most
    /// callers parse the output; a CSV path is passed only where the file is examined.
    /// </summary>
    private static (int Exit, string Output, string Error) Run(SimOptions options, string? csv = null, bool json = true)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = SimCommand.Run(options, csv, json, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The figures that may be null, depending on the scenario. Keys that must have a value in each
    /// run, such as gears_used, nan_count and max_rpm, are left out and checked on their own. A new
    /// optional figure has to be added here, or its null state goes unchecked.
    /// </summary>
    private static readonly string[] Figures =
    [
        "time_0_50_s", "time_0_60_s", "time_0_100_s", "speed_30s_kmh", "top_speed_60s_kmh", "top_speed_kmh", "top_speed_settled",
        "braking_from_kmh", "braking_distance_m", "braking_time_s", "mean_decel_g", "braking_distance_100_0_m", "braking_time_100_0_s",
        "max_lateral_g", "holds_on_slope", "slope_drift_m", "coast_speed_30s_kmh", "coast_neutral_from_kmh", "coast_neutral_30s_kmh",
        "coast_neutral_30s_expected_kmh", "max_yaw_rate_rad_s", "lateral_drift_m", "settle_time_s", "understeer_gradient_deg_per_g",
        "min_shift_interval_s",
    ];

    /// <summary>Vehicle, scenario and the figures it measures (every other figure must be null).</summary>
    [Theory]
    [InlineData("pickup", "slope", "holds_on_slope slope_drift_m")]
    [InlineData("pickup", "brake", "time_0_100_s braking_from_kmh braking_distance_m braking_time_s mean_decel_g braking_distance_100_0_m braking_time_100_0_s min_shift_interval_s")]
    // Braking from 80 km/h: no 100-0 figures.
    [InlineData("pickup-trailer", "brake", "braking_from_kmh braking_distance_m braking_time_s mean_decel_g min_shift_interval_s")]
    [InlineData("pickup", "coast", "time_0_100_s coast_speed_30s_kmh coast_neutral_from_kmh coast_neutral_30s_kmh coast_neutral_30s_expected_kmh min_shift_interval_s")]
    public void JsonIsOneObjectWithEveryKeyAndNullsForWhatTheScenarioDoesNotMeasure(string vehicle, string scenario, string measuredKeys)
    {
        // Split into whole names, so that Contains matches complete keys and not parts of longer
        // ones.
        string[] measured = measuredKeys.Split(' ');
        SimVehicles.TryParse(vehicle, out var v);
        var (exit, output, error) = Run(new SimOptions { Vehicle = v, Scenario = Enum.Parse<Scenario>(scenario) });

        Assert.Equal(0, exit);
        Assert.Equal("", error);
        // The whole object must fit on one line, so that a reader can take the output line by
        // line.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        foreach (var key in SimJson.Keys) Assert.True(root.TryGetProperty(key, out _), "missing key " + key);
        foreach (var key in Figures)
        {
            bool isNull = root.GetProperty(key).ValueKind == JsonValueKind.Null;
            // Fails in both directions: a measured figure that is null, and an unmeasured one that
            // has a value. For the slope, holds_on_slope must be filled and top_speed_kmh must be
            // null.
            Assert.True(isNull != measured.Contains(key), $"{key} is {root.GetProperty(key)} in {scenario}");
        }
        Assert.Equal(JsonValueKind.Array, root.GetProperty("gears_used").ValueKind);
        Assert.Equal(0, root.GetProperty("nan_count").GetInt32());
        Assert.True(root.GetProperty("max_rpm").GetDouble() > 0);
        Assert.Equal(vehicle, root.GetProperty("vehicle").GetString());
        if (scenario == "brake")
        {
            // The speed is converted to m/s for the formula below. From 100 km/h, or 27.78 m/s, a
            // distance of 40 m would give 771.6 / 784.8, about 0.98 g.
            double from = root.GetProperty("braking_from_kmh").GetDouble() / 3.6, d = root.GetProperty("braking_distance_m").GetDouble();
            Assert.Equal(vehicle == "pickup" ? 100 : 80, root.GetProperty("braking_from_kmh").GetDouble());
            // Mean deceleration from the distance: v0² / (2 g d), with v0 within a step's gain of the test speed.
            Assert.Equal(from * from / (2 * 9.81 * d), root.GetProperty("mean_decel_g").GetDouble(), 0.01);
        }
        if (scenario == "coast")
        {
            // The clutch goes down at the coast speed again after the in-gear coast.
            Assert.Equal(100, root.GetProperty("coast_neutral_from_kmh").GetDouble(), 1.0);
            double expected = root.GetProperty("coast_neutral_30s_expected_kmh").GetDouble();
            // Drag and rolling resistance only take speed away, so the expected speed cannot
            // exceed the one the coast began with. The 40 km/h is a loose lower limit.
            Assert.InRange(expected, 40, root.GetProperty("coast_neutral_from_kmh").GetDouble());
        }
    }

    [Fact]
    public void CsvHasTheHeaderAndOneRowPerFixedStep()
    {
        string path = Path.Combine(_dir, "slope.csv");

        // With a CSV path given, the JSON still goes to the output, and the step count is taken
        // from there to check the file.
        var (exit, output, _) = Run(new SimOptions { Scenario = Scenario.slope }, path);

        Assert.Equal(0, exit);
        int steps = JsonDocument.Parse(output).RootElement.GetProperty("steps").GetInt32();
        string[] lines = File.ReadAllLines(path);
        string[] header = lines[0].Split(',');
        Assert.Equal(SimCsv.Columns(), header);
        // The comparison above follows any renaming in SimCsv.Columns. These literal names do not,
        // so a renamed column that readers of the file depend on fails here.
        foreach (var c in (string[])["time_s", "speed_kmh", "rpm", "gear", "throttle", "brake", "steering", "clutch", "abs", "tcs", "esp",
                     "x_m", "y_m", "z_m", "heading_deg", "yaw_rate_rad_s", "lateral_g",
                     "fl_load_n", "rr_compression_m", "fr_slip_ratio", "rl_slip_angle_deg", "fl_fx_n", "fl_fy_n", "rr_angular_velocity_rad_s", "fl_surface"])
            Assert.Contains(c, header);
        // One line more than the steps, for the header.
        Assert.Equal(steps + 1, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            string[] cells = lines[i].Split(',');
            Assert.Equal(header.Length, cells.Length);
            // Row 1 carries the time after the first step, not zero. Parsing uses the invariant
            // culture, so a machine with a decimal comma reads the same numbers.
            Assert.Equal(i * SimRunner.Step, float.Parse(cells[0], CultureInfo.InvariantCulture), 3);
        }
        // Parked on the asphalt slope: every wheel reads the track surface once it has settled.
        string[] last = lines[^1].Split(',');
        Assert.Equal("track", last[Array.IndexOf(header, "fl_surface")]);
        Assert.Equal("track", last[Array.IndexOf(header, "rr_surface")]);
        // Parked across the slope at x = −115, z = 30, facing down the straight's direction, not turning.
        float Cell(string column) => float.Parse(last[Array.IndexOf(header, column)], CultureInfo.InvariantCulture);
        Assert.Equal(-115f, Cell("x_m"), 0.5f);
        Assert.Equal(30f, Cell("z_m"), 0.5f);
        // The height tells a truck parked on the slope from one at the same x and z on flat
        // ground.
        Assert.True(Cell("y_m") > 4f, "not up on the slope");
        // A heading near zero may also read just below 360, so 0.4 and 359.6 both pass.
        Assert.True(MathF.Abs(Cell("heading_deg")) < 1f || MathF.Abs(Cell("heading_deg")) > 359f);
        Assert.Equal(0f, Cell("yaw_rate_rad_s"), 0.01f);
        Assert.Equal(0f, Cell("lateral_g"), 0.01f);
    }

    [Fact]
    public void TheSameScenarioTwiceGivesIdenticalFiguresAndTelemetry()
    {
        // Both runs share one options object, so a difference can only come from the simulation.
        var options = new SimOptions { Scenario = Scenario.brake };
        var first = SimRunner.Run(options, out _)!;
        var second = SimRunner.Run(options, out _)!;

        Assert.Equal(SimJson.Write(first), SimJson.Write(second));
        Assert.Equal(first.Samples.Length, second.Samples.Length);
        // Samples are compared for equality without a tolerance, so a deviation in a single step
        // is found even if the figures agree.
        for (int i = 0; i < first.Samples.Length; i++) Assert.Equal(first.Samples[i], second.Samples[i]);
    }

    [Fact]
    public void AnInputScriptDrivesThePickupAndAMissingScriptIsOneErrorLine()
    {
        string script = Path.Combine(_dir, "drive.txt");
        // Full throttle from the start until 6.5 s; the run ends at 7 s.
        File.WriteAllText(script, "0 axis Vertical 1\n6.5 axis Vertical off\n");

        var (exit, output, _) = Run(new SimOptions { Scenario = Scenario.script, InputScriptPath = script, ScriptSeconds = 7f });

        Assert.Equal(0, exit);
        var root = JsonDocument.Parse(output).RootElement;
        Assert.Equal("script", root.GetProperty("scenario").GetString());
        Assert.Contains(1, root.GetProperty("gears_used").EnumerateArray().Select(e => e.GetInt32()));
        // The upper bound is the moment the throttle is let go, so 50 km/h has to be reached under
        // power. Seven seconds are too short for 100 km/h, hence the null below.
        Assert.True(root.GetProperty("time_0_50_s").GetDouble() is > 3 and < 6.5);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("time_0_100_s").ValueKind);

        var (missingExit, _, error) = Run(new SimOptions { Scenario = Scenario.script, InputScriptPath = Path.Combine(_dir, "none.txt") });
        Assert.Equal(SimCommand.Failed, missingExit);
        // A missing script must be reported as one readable line, not as a stack trace.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The cases are no scenario at all, a scenario together with a script, an unknown scenario,
    /// and a known scenario with a tires value that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("sim")]
    [InlineData("sim --scenario launch --input-script x.txt")]
    [InlineData("sim --scenario drift")]
    [InlineData("sim --scenario brake --tires slicks")]
    public void TheCommandLineWantsExactlyOneKnownScenarioOrAScript(string args)
    {
        // Only the parser runs here, so x.txt need not exist and no simulation starts. Splitting
        // at spaces is enough because no argument contains one.
        var parse = GameCommand.Build().Parse(args.Split(' '));
        Assert.NotEmpty(parse.Errors);
    }
}
