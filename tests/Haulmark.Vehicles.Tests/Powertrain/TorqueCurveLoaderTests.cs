/*
 * Drives the torque-curve loader through a whole rig instead of calling the parser. A test puts a
 * file, or something else, at the path the vehicle's name leads to, builds the rig and lets
 * RunStart play out the loading. The outcome is then read from the drivetrain's fields and the
 * captured log. A good file sets the engine's figures; a refused one logs two warnings, clears
 * loadExternalTorqueData and leaves the built-in model running. The file and the log sink have to
 * be in place before RunStart, because the loader reads and reports during it.
 */
using System.Globalization;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Powertrain;

/// <summary>
/// App.Configure and the attached log sink are static, so their effect reaches beyond one test.
/// xUnit does not run tests of one collection in parallel, which keeps another member from
/// switching the data directory or catching these messages midway.
/// </summary>
[Collection(GlobalStateCollection.NAME)]
public class TorqueCurveLoaderTests : DataDirectoryTest
{
    /// <summary>
    /// A refusal logs two warnings in a fixed order: this general line, then one made of the
    /// location, the reason and KEPT.
    /// </summary>
    private const string WARNING = "Config file not found or wrong!";

    private const string KEPT = "; the engine keeps its built-in torque model";

    /// <summary>
    /// Mixes LF with CRLF and puts blanks around "=" and after a comma, so each loading test also
    /// covers tolerant reading. The closing point has no torque, which makes 6000 rpm the last
    /// speed that counts for maxRPM.
    /// </summary>
    private const string EXAMPLE = "[engine]\ntorque-curve=1000,200\ntorque-curve = 3000, 300\r\ntorque-curve=6000,250\ntorque-curve=6500,0\n";

    /// <summary>
    /// The flag is set through the configure callback so that it is already on when RunStart runs;
    /// the name decides which file is looked for, with blanks turned into underscores.
    /// </summary>
    private static DrivetrainRig Rig(string name) => new(d => d.loadExternalTorqueData = true, name);

    [Fact]
    public void A_good_file_near_the_size_cap_is_read_at_once_and_sets_the_engine_figures()
    {
        // About 63 KiB of comment ahead of the points: read in 512-byte blocks this took 126 frames.
        string padding = string.Concat(Enumerable.Repeat("; " + new string('-', 1000) + "\n", 63));
        // 63 comment lines of 1003 bytes make 63189 bytes; with the example's points the file
        // stays just under the 65536 bytes of 64 KiB.
        string path = WriteCurve("Truck_A.ini", padding + EXAMPLE);
        using var log = MemoryLogSink.Attach();
        using var rig = Rig("Truck A");

        int frames = RunStart(rig);
        Drivetrain d = rig.Drivetrain;

        Assert.True(frames <= 2, $"{frames} frames");
        // The whole log is compared, in order: start, location, then the raw point text. Each
        // point keeps what followed its "=", hence the blank before 3000, and the carriage return
        // is written out as \x0d so that no control character reaches the log.
        Assert.Equal(
            ["Loader Script started", path, "1000,200\n 3000, 300\\x0d\n6000,250\n6500,0"],
            log.Entries.Select(e => e.Text));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.Equal(path, d.url);
        Assert.True(d.loadExternalTorqueData);
        Assert.Equal(4, d.torqueRPMValuesLen);
        Assert.Equal(6500f, d.torqueRPMValues[3, 0]);
        Assert.Equal(6000f, d.maxRPM); // the last point with torque, not the closing 6500 rpm

        // Friction scale from the configured 5000 rpm: T = 300 − 50 × 2000 / 3000 = 266.67 N·m. Net power still rises at
        // 6000 rpm (net torque 343.33 − n/37.5 peaks in power at 6437 rpm), so the rated speed moves to 6000 rpm and
        // the rated power is the gross power there: 1.359 × 6000 × 250 × 0.10471976 / 1000 CV.
        Assert.Equal(266.667f, d.maxPowerEngineTorque, 0.01);
        Assert.Equal(6000f, d.maxPowerRPM);
        Assert.Equal(213.47f, d.maxPower, 0.01);
        Assert.Equal(d.maxPower, d.maxPowerDriveShaft);
        // 2000 rpm lies halfway between (1000, 200) and (3000, 300), giving 250 N·m; the first
        // argument scales that result, so 2 doubles it.
        Assert.Equal(2f * 250f, d.CalcEngineTorque(2f, 2000f), 1e-3);
        Assert.True(d.clutchMaxTorque > 0f);
    }

    // "{0}" stands for the file's path. Every refusal ends "; the engine keeps its built-in torque model".
    [Theory]
    [InlineData("[engine]\ntorque-curve=1000,200\n", "{0}: line 2: the only point; a curve needs at least two")]
    [InlineData("[engine]\ntorque-curve=1000,0\ntorque-curve=6000,0\n", "{0}: no point has a torque above 0")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000,300\ntorque-curve=4000,-50\n", "{0}: line 4: torque -50 is negative")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000,1e30\n", "{0}: line 3: torque 1e30 is above 20000 N·m")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000,1e40\n", "{0}: line 3: torque 1e40 is above 20000 N·m")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=6000,250\ntorque-curve=3000,300\n", "{0}: line 4: rpm 3000 does not rise above the previous point's 6000")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=1000,300\n", "{0}: line 3: rpm 1000 does not rise above the previous point's 1000")]
    [InlineData("[engine]\ntorque-curve=0,200\ntorque-curve=1000,300\n", "{0}: line 2: rpm 0 is not above 0")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=40000,300\n", "{0}: line 3: rpm 40000 is above 30000")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000 300\n", "{0}: line 3: expected \"rpm, torque\", found \"3000 300\"")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000;300\n", "{0}: line 3: expected \"rpm, torque\", found \"3000;300\"")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000,3x0\n", "{0}: line 3: torque \"3x0\" is not a number")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000,NaN\n", "{0}: line 3: torque \"NaN\" is not a number")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve 3000,300\n", "{0}: line 3: a \"torque-curve\" line without \"=\"")]
    [InlineData("[engine]\nidle=1000\n", "{0}: no \"torque-curve\" line")]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=3000,\u001b[2J\n", "{0}: line 3: torque \"\\x1b[2J\" is not a number")]
    [InlineData("[engine]\ntorque-curve=300,200\ntorque-curve=600,0\n", "{0}: the torque ends at 300 rpm, not above the idle speed of 1000 rpm")]
    public void A_refused_file_is_named_with_its_line_and_reason_and_the_truck_drives_on_the_built_in_model(string text, string expected)
    {
        string path = WriteCurve("Truck_B.ini", text);
        using var log = MemoryLogSink.Attach();
        using var rig = Rig("Truck B");

        RunStart(rig);

        // Only warnings are compared, so the loader's Info entries may change without breaking
        // this, but a third warning or a swapped order fails.
        Assert.Equal(
            [WARNING, string.Format(CultureInfo.InvariantCulture, expected, path) + KEPT],
            log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        AssertOnTheBuiltInModel(rig);
    }

    /// <summary>
    /// Two of the texts are switches and not file content: "directory" and "too large" choose what
    /// is created at the path, and null creates nothing there.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("torque-curve=1000,200\n", "no \"[engine]\" marker")]
    [InlineData("directory", "not a regular file (a directory)")]
    [InlineData("too large", "larger than 64 KiB")]
    public void Without_a_usable_file_the_warning_says_why_and_the_truck_drives_on_the_built_in_model(string? text, string reason)
    {
        string path = Path.Combine(DataDirectory, "Truck_C.ini");
        // The oversized file begins with the valid example, so its size is the sole ground for
        // refusing it; it exceeds the cap by the example's own length.
        if (text == "directory") Directory.CreateDirectory(path);
        else if (text == "too large") WriteCurve("Truck_C.ini", EXAMPLE + new string(';', TorqueCurveFile.MAX_FILE_BYTES));
        else if (text != null) WriteCurve("Truck_C.ini", text);
        using var log = MemoryLogSink.Attach();
        using var rig = Rig("Truck C");

        RunStart(rig);

        Assert.Equal([WARNING, $"{path}: {reason}{KEPT}"], log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        // The location is kept even though nothing was loaded from it.
        Assert.Equal(path, rig.Drivetrain.url);
        AssertOnTheBuiltInModel(rig);
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_is_refused_without_waiting_for_a_writer()
    {
        string pipe = Path.Combine(DataDirectory, "Truck_P.ini");
        NamedPipe.Make(pipe);

        // Opening a pipe for reading normally blocks until some process opens it for writing. A
        // loader that opened the path before checking its kind would hang here, so the work runs
        // under a limit of 10 seconds.
        var warnings = NamedPipe.WithinSeconds(pipe, 10, () =>
        {
            using var log = MemoryLogSink.Attach();
            using var rig = Rig("Truck P");
            RunStart(rig);
            AssertOnTheBuiltInModel(rig);
            // ToArray is needed because Select is lazy: the texts have to be copied out before the
            // lambda ends and disposes the log sink.
            return log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
        });

        Assert.Equal([WARNING, $"{pipe}: not a regular file (a named pipe){KEPT}"], warnings);
    }

    [Fact]
    public void Until_the_table_is_in_the_step_runs_without_torque_and_stays_finite()
    {
        WriteCurve("Truck_D.ini", EXAMPLE);
        using var rig = Rig("Truck D");
        rig.Pedals.throttle = 1f;

        // Steps once before RunStart, while external data is chosen but the table is still empty.
        // The lookup then gives 0 torque, and a division by a torque figure that is still zero
        // would show up here as NaN or infinity.
        rig.Step();

        Assert.True(float.IsFinite(rig.Drivetrain.clutchThreshold));
        Assert.True(float.IsFinite(rig.Drivetrain.rpm));
        RunStart(rig);
        Assert.Equal(4, rig.Drivetrain.torqueRPMValuesLen);
    }

    /// <summary>The rig's figures are those of the built-in petrol model at 210 CV, and the engine revs up on the throttle.</summary>
    private static void AssertOnTheBuiltInModel(DrivetrainRig rig)
    {
        // Covers both halves of the fallback: the external table must be gone, flag included, and
        // the engine must still work. The steps at the end change the rig's state, so figures of
        // the engine at rest have to be checked before them.
        Drivetrain d = rig.Drivetrain;
        Assert.False(d.loadExternalTorqueData);
        Assert.Equal(0, d.torqueRPMValuesLen);
        Assert.Empty(d.torqueRPMValues);
        Assert.Equal(6000f, d.maxRPM);
        Assert.Equal(210f, d.maxPowerDriveShaft);
        // 210 CV at 5000 rpm is roughly 210000 / (1.359 × 523.6), or 295 N·m.
        Assert.Equal(295.107f, d.CalcEngineTorque(1f, 5000f), 0.01);
        Assert.Equal(538f, d.clutchMaxTorque);

        rig.Pedals.throttle = 1f;
        rig.Step(20);
        Assert.True(d.rpm > 2000f, $"{d.rpm} rpm");
        // After 20 steps at full throttle the engine may already be at its top speed, where the
        // torque need not be positive; either state proves that it pulled.
        Assert.True(d.torque > 0f || d.rpm >= d.maxRPM - 1f, $"{d.torque} N·m");
    }

    [Theory]
    [InlineData("../Escape")]
    [InlineData("..")]
    [InlineData("sub/Escape")]
    [InlineData("sub\\Escape")]
    [InlineData("/tmp/Escape")]
    public void A_vehicle_name_cannot_lead_the_loader_out_of_the_data_directory(string name)
    {
        // Valid curves are planted as bait: a loader that followed such a name to one of them
        // would load four points and fail the checks below. "sub/Escape" would stay inside the
        // data directory and is refused all the same, while a rooted name such as "/tmp/Escape"
        // makes Path.Combine drop the directory altogether.
        WriteCurve("Escape.ini", EXAMPLE, Root);
        WriteCurve(Path.Combine("sub", "Escape.ini"), EXAMPLE);
        WriteCurve("..ini", EXAMPLE, Root);
        using var log = MemoryLogSink.Attach();
        using var rig = Rig(name);

        RunStart(rig);

        // Comparing the full log shows that neither a location nor any points were reported: the
        // name is turned down before there is a path to read.
        Assert.Equal(
            ["Loader Script started", WARNING, $"{name}.ini: the vehicle's name does not give a file name inside the data directory{KEPT}"],
            log.Entries.Select(e => e.Text));
        Assert.Equal("", rig.Drivetrain.url);
        Assert.Equal(0, rig.Drivetrain.torqueRPMValuesLen);
        Assert.False(rig.Drivetrain.loadExternalTorqueData);
    }

    [Fact]
    public void In_the_development_environment_the_location_is_a_file_url()
    {
        string path = WriteCurve("Truck_E.ini", EXAMPLE);
        // Has to come before RunStart, which works out the location from this setting.
        App.Configure(true, DataDirectory);
        using var log = MemoryLogSink.Attach();
        using var rig = Rig("Truck E");

        RunStart(rig);

        Assert.Equal("file://" + path, rig.Drivetrain.url);
        Assert.Contains(log.Entries, e => e.Text == "file://" + path);
        // The URL form is for url and the log only; the file is still found and read.
        Assert.Equal(4, rig.Drivetrain.torqueRPMValuesLen);
    }

    /// <summary>
    /// Floats just below 1000 are about 0.00006 apart, so 999.99994 is one step under the first
    /// point and 999.9995 about eight. Both must count as the point itself, while 999 is a real
    /// shortfall and gives nothing.
    /// </summary>
    [Theory]
    [InlineData(1000f, 200f)]
    [InlineData(999.99994f, 200f)] // the first point less the round-off of the rpm / rad/s conversions
    [InlineData(999.9995f, 200f)]
    [InlineData(999f, 0f)] // truly below the first point
    [InlineData(2000f, 250f)]
    [InlineData(6500f, 0f)]
    public void The_lookup_reads_the_first_point_within_float_round_off(float rpm, float expected)
    {
        WriteCurve("Truck_F.ini", EXAMPLE);
        using var rig = Rig("Truck F");
        RunStart(rig);

        Assert.Equal(expected, rig.Drivetrain.CalcEngineTorque(1f, rpm), 1e-3);
    }

    [Fact]
    public void An_engine_held_at_its_idle_floor_on_the_first_point_of_its_curve_revs_up_again()
    {
        // The curve starts at the idle speed, as the pickup's does: pinned at the floor, the engine reads back a
        // hair under 800 rpm, which must still give the first point's torque.
        WriteCurve("Truck_G.ini", "[engine]\ntorque-curve=800,235\ntorque-curve=3500,338\ntorque-curve=6000,235\ntorque-curve=6300,0\n");
        using var rig = Rig("Truck G");
        // Set before RunStart because the loader checks the curve against the idle speed.
        rig.Drivetrain.minRPM = 800f;
        RunStart(rig);
        Drivetrain d = rig.Drivetrain;

        // Pinned at the floor, as the step leaves it when a load holds the engine down, then floored in neutral.
        d.engineAngularVelo = d.minRPM * d.RPM2angularVelo;
        // Converting to rad/s and back can lose the last bits, which is the state under test; the
        // assertion below makes sure that the speed did not land above the first point.
        d.rpm = d.engineAngularVelo * d.angularVelo2RPM;
        Assert.True(d.rpm <= 800f, $"{d.rpm:R} rpm");
        rig.Pedals.throttle = 1f;
        rig.Step(25);

        // With no torque at the floor, friction would keep the engine there and 1500 rpm would
        // never be reached.
        Assert.True(d.rpm > 1500f, $"{d.rpm} rpm");
    }

    [Fact]
    public void The_shipped_pickup_curve_gives_about_210_metric_hp()
    {
        // The shipped file is copied under its own name, which is what "Pick-Up HALDRO" becomes
        // once its blank is an underscore.
        WriteCurve("Pick-Up_HALDRO.ini", File.ReadAllText(Path.Combine(ShippedData.Directory, "Pick-Up_HALDRO.ini")));
        using var rig = Rig("Pick-Up HALDRO");

        RunStart(rig);
        Drivetrain d = rig.Drivetrain;

        Assert.Equal(13, d.torqueRPMValuesLen);
        Assert.Equal(6000f, d.maxRPM);
        Assert.Equal(338f, d.CalcEngineTorque(1f, 3500f));
        // Gross power peaks at 210.8 CV near 5140 rpm; with the default friction the net power peaks at the 4500 rpm
        // point, and the rated figure is the gross power there.
        Assert.Equal(4500f, d.maxPowerRPM);
        // 204.93 CV at 4500 rpm corresponds to 320 N·m: 1.359 × 320 × 471.24 / 1000.
        Assert.Equal(204.93f, d.maxPower, 0.01);
        Assert.Equal(168.2f, d.maxPowerNet, 0.05);
        float peak = 0f;
        // Scans the gross power in steps of 1 rpm. At 3500 rpm, for instance, 338 N·m gives about
        // 168.4 CV. The scan stops short of maxRPM.
        for (float n = d.minRPM; n < d.maxRPM; n++) peak = MathF.Max(peak, d.KW2CV * d.CalcEngineTorque(1f, n) * n * d.RPM2angularVelo / 1000f);
        Assert.Equal(210.8f, peak, 0.05);
    }
}
