/*
 * Checks the torque-curve text parser and the drivetrain's table lookup without a rig, log or
 * loading frames. Parse turns text into an outcome, a table of rpm and torque rows and the raw
 * point text; the lookup tests skip it and set a small table on a Drivetrain by hand. The shipped
 * curves, located by walking up from the test binaries, go through the same parser. The fuzz tests
 * then feed it damaged input and require either a refusal with a printable reason or a table that
 * keeps the curve's rules.
 */
using System.Text;

namespace Haulmark.Vehicles.Tests.Powertrain;

public class TorqueCurveParseTests
{
    /// <summary>
    /// Each blank becomes one underscore, with no trimming or merging: " a  b " has four blanks and
    /// gives four underscores.
    /// </summary>
    [Theory]
    [InlineData("Truck A", "Truck_A.ini")]
    [InlineData("Pick-Up HALDRO", "Pick-Up_HALDRO.ini")]
    [InlineData("TruckSand", "TruckSand.ini")]
    [InlineData(" a  b ", "_a__b_.ini")]
    public void The_file_is_named_after_the_vehicle_with_blanks_as_underscores(string vehicle, string file)
    {
        Assert.Equal(file, TorqueCurveFile.FileNameFor(vehicle));
    }

    [Fact]
    public void The_development_location_is_a_file_url()
    {
        Assert.Equal("file:///opt/game/data/Truck_A.ini", TorqueCurveFile.Location("/opt/game/data/Truck_A.ini", true));
        Assert.Equal("/opt/game/data/Truck_A.ini", TorqueCurveFile.Location("/opt/game/data/Truck_A.ini", false));
    }

    [Fact]
    public void Points_are_read_in_file_order_with_blanks_signs_exponents_and_crlf()
    {
        // Each point line tests one liberty: blanks around "=", a sign with exponents and a tab
        // (2500, 420), and a second "=" whose tail is dropped. Lines with other keys are passed
        // over.
        const string text = "; engine of the test truck\r\n[engine]\r\nname=test\r\n"
            + "torque-curve=1000,320\r\n"
            + "torque-curve = 1500, 410.5\r\n"
            + "  torque-curve =+2.5e3 ,\t4.2E2 \r\n"
            + "torque-curve=3000,0=ignored\r\n"
            + "[other]\r\nidle=800\r\n";

        TorqueCurveOutcome outcome = TorqueCurveFile.Parse(text, out float[,] table, out string? points);

        Assert.Equal(TorqueCurveOutcome.Loaded, outcome);
        Assert.Equal(new float[,] { { 1000f, 320f }, { 1500f, 410.5f }, { 2500f, 420f }, { 3000f, 0f } }, table);
        // The point text is the raw piece between the first and second "=", joined with line
        // feeds. The carriage returns therefore survive, except on the last point, where the cut
        // at the second "=" removes it.
        Assert.Equal("1000,320\r\n 1500, 410.5\r\n+2.5e3 ,\t4.2E2 \r\n3000,0", points);
    }

    [Theory]
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve 2000,300\n", true)] // a point line without "="
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000 300\n", false)] // a point without a comma
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000,3OO\n", false)] // a number that does not parse
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000,\n", false)] // an empty number
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000,300,5\n", false)] // a third number
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000,300,\n", false)] // a trailing comma
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000,1.5,5\n", false)] // a decimal comma
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000,NaN\n", false)] // not a finite number
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=2000,1e40\n", false)] // beyond a float
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=1e9,300\n", false)] // no engine revs that high
    [InlineData("[engine]\ntorque-curve=-500,200\ntorque-curve=1000,300\n", false)] // nor below standstill
    [InlineData("[engine]\ntorque-curve=2000,200\ntorque-curve=1000,300\n", false)] // falling engine speed
    [InlineData("[engine]\ntorque-curve=1000,200\ntorque-curve=1000,300\n", false)] // repeated engine speed
    [InlineData("[engine]\nidle=800\n", true)] // the marker but no point line
    [InlineData("[engine]", true)]
    public void Malformed_content_rejects_the_whole_file(string text, bool noPointText)
    {
        // The flag separates two kinds of refusal. A point line without "=", or no point line at
        // all, leaves the text null, even if an earlier point was good. A bad value still hands
        // back the text that was collected.
        TorqueCurveOutcome outcome = TorqueCurveFile.Parse(text, out float[,] table, out string? points);

        Assert.Equal(TorqueCurveOutcome.Rejected, outcome);
        // Good points ahead of the bad line are not handed out, so a caller cannot end up with
        // half a curve.
        Assert.Empty(table);
        Assert.Equal(noPointText, points == null);
    }

    /// <summary>
    /// Without the marker the outcome is Missing and not Rejected, whatever else the text holds.
    /// The match is case-sensitive, so "[Engine]" does not count.
    /// </summary>
    [Theory]
    [InlineData("torque-curve=1000,200\n")]
    [InlineData("")]
    [InlineData("[Engine]\ntorque-curve=1000,200\n")]
    public void Text_without_the_engine_marker_is_not_a_torque_curve(string text)
    {
        Assert.Equal(TorqueCurveOutcome.Missing, TorqueCurveFile.Parse(text, out float[,] table, out string? points));
        Assert.Empty(table);
        Assert.Null(points);
    }

    [Fact]
    public void Every_shipped_curve_parses_and_ends_at_zero_torque()
    {
        string[] files = Directory.GetFiles(ShippedData.Directory, "*.ini");
        // Naming two known files keeps the loop below from passing on an empty or wrong folder.
        Assert.Contains(files, f => Path.GetFileName(f) == "Pick-Up_HALDRO.ini");
        Assert.Contains(files, f => Path.GetFileName(f) == "TruckSand.ini");
        foreach (string file in files)
        {
            Assert.Equal(TorqueCurveOutcome.Loaded, TorqueCurveFile.Parse(File.ReadAllText(file), out float[,] table, out _));
            // The lookup gives 0 from the last point on, whatever torque that row holds. A curve
            // that ends at zero fades out, where one ending at 250 would drop there at a stroke.
            Assert.Equal(0f, table[table.GetLength(0) - 1, 1]);
        }
    }

    // The example table of the loader: (1000, 200), (3000, 300), (6000, 250).
    [Theory]
    [InlineData(999f, 0, 0f)]
    [InlineData(1000f, 1, 200f)] // row 1 is the first above 1000: interpolation gives its lower point
    [InlineData(2000f, 1, 250f)]
    [InlineData(3000f, 2, 300f)]
    [InlineData(4500f, 2, 275f)]
    [InlineData(5999f, 2, 250.01667f)]
    [InlineData(6000f, 3, 0f)] // at the last point and beyond: no torque
    [InlineData(9000f, 3, 0f)]
    [InlineData(-50f, 0, 0f)]
    public void Lookup_interpolates_between_the_bracketing_points(float rpm, int rightPoint, float torque)
    {
        // The right point is the index of the first row whose rpm lies above the given one: 0
        // below the table, and the row count, 3, from the last point on; both ends give no torque.
        // In between the torque is linear: at 4500 rpm, halfway from 3000 to 6000, it is 300 − 50
        // × 0.5 = 275.
        Drivetrain d = Example();

        Assert.Equal(rightPoint, d.FindRightPoint(rpm));
        Assert.Equal(torque, d.CalcEngineTorqueExt(1f, rpm), 1e-3);
        Assert.Equal(rightPoint, d.rp);
        Assert.Equal(2f * torque, d.CalcEngineTorqueExt(2f, rpm), 1e-3);
    }

    [Fact]
    public void The_table_replaces_the_built_in_model_when_loaded_data_is_chosen()
    {
        Drivetrain d = Example();

        Assert.Equal(250f, d.CalcEngineTorque(1f, 2000f), 1e-3);
        // The same object still holds its table, so the flag alone decides which model answers.
        d.loadExternalTorqueData = false;
        Assert.Equal(d.CalcEngineTorqueInt(1f, 2000f), d.CalcEngineTorque(1f, 2000f));
    }

    [Fact]
    public void An_empty_table_gives_no_torque()
    {
        // External data chosen with no rows is the state before loading has finished; the lookup
        // has to return 0 and not index into the empty table.
        var d = new Drivetrain { loadExternalTorqueData = true };

        Assert.Equal(0, d.FindRightPoint(2000f));
        Assert.Equal(0f, d.CalcEngineTorqueExt(1f, 2000f));
        Assert.Equal(0f, d.CalcEngineTorque(1f, 2000f));
    }

    /// <summary>
    /// The lookup goes by torqueRPMValuesLen, which is set separately, so it has to match the
    /// number of rows whenever a point is added here.
    /// </summary>
    private static Drivetrain Example() => new()
    {
        loadExternalTorqueData = true,
        torqueRPMValues = new float[,] { { 1000f, 200f }, { 3000f, 300f }, { 6000f, 250f } },
        torqueRPMValuesLen = 3,
    };
}

/// <summary>The repository's data folder, shipped beside the executable.</summary>
internal static class ShippedData
{
    /// <summary>
    /// Found once, when the type is first used. If the search fails, its exception reaches the
    /// tests wrapped in a TypeInitializationException.
    /// </summary>
    public static string Directory { get; } = Find();

    private static string Find()
    {
        // Parent is null at the root of the file system, which ends the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "data");
            // A folder merely called "data" is not enough; it has to hold the pickup's curve. The
            // match nearest to the binaries wins.
            if (File.Exists(Path.Combine(candidate, "Pick-Up_HALDRO.ini"))) return candidate;
        }

        throw new DirectoryNotFoundException("data folder of the repository not found above " + AppContext.BaseDirectory);
    }
}

public class TorqueCurveFuzzTests
{
    /// <summary>
    /// A valid curve in itself, so an untouched or lightly damaged copy can still be accepted.
    /// </summary>
    private const string SEED_TEXT = "; test engine\n[engine]\ntorque-curve=800,235\ntorque-curve = 1500, 287.5\r\n"
        + "torque-curve=3.5e3,338\ntorque-curve=6000,+235\ntorque-curve=6300,0=end\n";

    /// <summary>
    /// Pieces likely to upset the parser: structure marks, control characters and values on either
    /// side of a limit. 20000.001 still rounds to a float above 20000, and "E38" spliced behind a
    /// number can push it beyond a float.
    /// </summary>
    private static readonly string[] Tokens =
        ["torque-curve=", "[engine]", "=", ",", "\n", "\r", "\r\n", "-", "+", "e", "E38", "1e30", "1e40", "NaN", "Infinity",
         "0", "0.0", "-0", "30000", "30001", "20000", "20000.001", " ", "\t", "\u001b[2J", "\uFEFF", "\0"];

    [Fact]
    public void Random_and_truncated_bytes_never_throw_and_an_accepted_table_is_a_sane_curve()
    {
        // The fixed seed gives the same inputs on each run, so the number in a failure message
        // leads back to its input. The helpers draw from this one generator, so an added draw
        // changes the inputs that follow.
        var random = new Random(20240611);
        byte[] seed = Encoding.UTF8.GetBytes(SEED_TEXT);
        int accepted = 0;
        for (int n = 0; n < 4000; n++)
        {
            // The four kinds take turns, 1000 inputs each.
            byte[] bytes = (n % 4) switch
            {
                0 => seed[..random.Next(seed.Length + 1)], // truncated anywhere, even inside a number or a UTF-8 sequence
                1 => Flipped(seed, random),
                2 => Spliced(random),
                _ => RandomBytes(random),
            };
            // Invalid UTF-8 is replaced with U+FFFD and does not throw, so any byte sequence
            // reaches the parser.
            string text = Encoding.UTF8.GetString(bytes);

            TorqueCurveOutcome outcome = TorqueCurveFile.Parse(text, out float[,] table, out _, out TorqueCurveProblem problem);

            if (outcome != TorqueCurveOutcome.Loaded)
            {
                Assert.Empty(table);
                Assert.False(string.IsNullOrEmpty(problem.Reason), $"input {n}: no reason");
                // The reason may quote the input and ends up in a log line, so control characters
                // must have been escaped.
                Assert.DoesNotContain(problem.Reason, char.IsControl);
                continue;
            }

            accepted++;
            int rows = table.GetLength(0);
            Assert.True(rows >= 2, $"input {n}: {rows} point(s)");
            bool anyTorque = false;
            for (int i = 0; i < rows; i++)
            {
                float rpm = table[i, 0], torque = table[i, 1];
                // Comparisons with NaN are false, so these bounds catch it as well.
                Assert.True(rpm > 0f && rpm <= TorqueCurveFile.MAX_ENGINE_RPM, $"input {n}: rpm {rpm}");
                Assert.True(torque >= 0f && torque <= TorqueCurveFile.MAX_TORQUE, $"input {n}: torque {torque}");
                // Equal speeds would make the interpolation between two rows divide by zero.
                if (i > 0) Assert.True(rpm > table[i - 1, 0], $"input {n}: rpm {rpm} after {table[i - 1, 0]}");
                anyTorque |= torque > 0f;
            }
            Assert.True(anyTorque, $"input {n}: no torque");
        }

        // The mutations keep enough of the seed for the accepting path to be exercised too.
        Assert.InRange(accepted, 100, 3900);
    }

    private static byte[] Flipped(byte[] seed, Random random)
    {
        // Works on a copy because the seed is shared by all rounds. One to four bytes are
        // overwritten; a draw may hit the same place twice or write the old value.
        byte[] copy = (byte[])seed.Clone();
        int flips = 1 + random.Next(4);
        for (int i = 0; i < flips; i++) copy[random.Next(copy.Length)] = (byte)random.Next(256);
        return copy;
    }

    private static byte[] Spliced(Random random)
    {
        var sb = new StringBuilder(SEED_TEXT);
        int splices = 1 + random.Next(3);
        for (int i = 0; i < splices; i++)
        {
            int at = random.Next(sb.Length + 1);
            // About a third of the splices cut one to six characters, clipped at the end of the
            // text. A position right at the end has nothing to cut, so it falls through to an
            // insertion.
            if (random.Next(3) == 0 && at < sb.Length) sb.Remove(at, Math.Min(sb.Length - at, 1 + random.Next(6)));
            else sb.Insert(at, Tokens[random.Next(Tokens.Length)]);
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static byte[] RandomBytes(Random random)
    {
        byte[] bytes = new byte[random.Next(200)];
        random.NextBytes(bytes);
        // Half of them carry the marker, so the point parser sees noise as well as the marker check.
        return random.Next(2) == 0 ? [.. Encoding.UTF8.GetBytes("[engine]\ntorque-curve="), .. bytes] : bytes;
    }
}
