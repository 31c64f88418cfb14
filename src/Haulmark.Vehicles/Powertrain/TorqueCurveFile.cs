using System.Globalization;
using System.Text;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The engine torque-curve file: a text file in the data directory, named after the vehicle, that holds the
/// full-throttle torque curve as points. It must contain the marker "[engine]"; every line that contains
/// "torque-curve" is a point whose text after the first "=" (up to a second "=", if any) is "rpm, torque" (N·m),
/// "." as decimal point, in strictly rising engine speed; other lines are ignored:
/// <code>
/// [engine]
/// torque-curve=1000,320
/// torque-curve = 1500, 410.5
/// </code>
/// A file is taken whole or not at all. It is refused, with the line and the reason, for a point line without "=",
/// a point that is not two numbers separated by one comma, a number that does not parse or is not finite, an engine
/// speed outside 0 &lt; rpm ≤ <see cref="MAX_ENGINE_RPM"/> or not above the previous point's, a torque below 0 or
/// above <see cref="MAX_TORQUE"/>; and as a whole for fewer than two points or no point with torque above 0: such a
/// table would give an engine that cannot move the truck, or NaN in the drivetrain.
/// </summary>
public static class TorqueCurveFile
{
    /// <summary>Section marker the text must contain.</summary>
    public const string MARKER = "[engine]";

    /// <summary>Text that makes a line a point line.</summary>
    public const string POINT_KEY = "torque-curve";

    /// <summary>Highest engine speed a point may name, rpm; the start-time scans walk the curve rpm by rpm.</summary>
    public const float MAX_ENGINE_RPM = 30000f;

    /// <summary>Largest torque a point may give, N·m (the largest truck diesels give about 3500).</summary>
    public const float MAX_TORQUE = 20000f;

    /// <summary>Largest file the loader reads, bytes; anything longer is not a torque curve.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    /// <summary>The file name for a vehicle: its name with every blank replaced by "_", then ".ini" ("Truck A" → "Truck_A.ini").</summary>
    public static string FileNameFor(string vehicleName) => vehicleName.Replace(' ', '_') + ".ini";

    /// <summary>
    /// The location shown for the file at <paramref name="path"/> (absolute): a file URL in the development
    /// environment, else the path itself.
    /// </summary>
    public static string Location(string path, bool development) => development ? new Uri(path).AbsoluteUri : path;

    /// <summary><see cref="Parse(string, out float[,], out string?, out TorqueCurveProblem)"/> without the reason.</summary>
    public static TorqueCurveOutcome Parse(string text, out float[,] table, out string? points) =>
        Parse(text, out table, out points, out _);

    /// <summary>
    /// Reads the torque points of <paramref name="text"/>. <see cref="TorqueCurveOutcome.Loaded"/> fills
    /// <paramref name="table"/> (rows × 2: rpm, N·m) in file order: at least two points, strictly rising finite
    /// engine speeds, finite torques within 0 … <see cref="MAX_TORQUE"/>, one of them above 0.
    /// <see cref="TorqueCurveOutcome.Missing"/> when the text has no "[engine]" marker;
    /// <see cref="TorqueCurveOutcome.Rejected"/> for any broken rule (see the type), with <paramref name="problem"/>
    /// naming the line and the reason (default on Loaded). <paramref name="points"/> is the point text of every point
    /// line joined by line feeds (what the loader logs) once every point line had its "=", else null. On any
    /// outcome but Loaded the table is empty.
    /// </summary>
    public static TorqueCurveOutcome Parse(string text, out float[,] table, out string? points, out TorqueCurveProblem problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        table = new float[0, 0];
        points = null;
        problem = default;
        if (!text.Contains(MARKER, StringComparison.Ordinal))
        {
            problem = Problem(0, $"no \"{MARKER}\" marker");
            return TorqueCurveOutcome.Missing;
        }

        var joined = new StringBuilder();
        var pointTexts = new List<string>();
        var pointLines = new List<int>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (!line.Contains(POINT_KEY, StringComparison.Ordinal)) continue;
            string[] pieces = line.Split('=');
            if (pieces.Length < 2)
            {
                problem = Problem(n + 1, $"a \"{POINT_KEY}\" line without \"=\"");
                return TorqueCurveOutcome.Rejected;
            }
            if (pointTexts.Count > 0) joined.Append('\n');
            joined.Append(pieces[1]);
            pointTexts.Add(pieces[1]);
            pointLines.Add(n + 1);
        }

        int rows = pointTexts.Count;
        if (rows == 0)
        {
            problem = Problem(0, $"no \"{POINT_KEY}\" line");
            return TorqueCurveOutcome.Rejected;
        }
        points = joined.ToString();

        var parsed = new float[rows, 2];
        bool anyTorque = false;
        string previousSpeed = "";
        for (int i = 0; i < rows; i++)
        {
            int line = pointLines[i];
            string[] numbers = pointTexts[i].Split(',');
            if (numbers.Length != 2)
            {
                problem = Problem(line, $"expected \"rpm, torque\", found \"{pointTexts[i].Trim()}\"");
                return TorqueCurveOutcome.Rejected;
            }

            string speedText = numbers[0].Trim();
            string torqueText = numbers[1].Trim();
            string? reason = SpeedProblem(speedText, out float engineSpeed);
            float torque = 0f;
            reason ??= TorqueProblem(torqueText, out torque);
            if (reason == null && i > 0 && !(engineSpeed > parsed[i - 1, 0]))
                reason = $"rpm {speedText} does not rise above the previous point's {previousSpeed}";
            if (reason != null)
            {
                problem = Problem(line, reason);
                return TorqueCurveOutcome.Rejected;
            }

            parsed[i, 0] = engineSpeed;
            parsed[i, 1] = torque;
            anyTorque |= torque > 0f;
            previousSpeed = speedText;
        }

        if (rows < 2)
        {
            problem = Problem(pointLines[0], "the only point; a curve needs at least two");
            return TorqueCurveOutcome.Rejected;
        }
        if (!anyTorque)
        {
            problem = Problem(0, "no point has a torque above 0");
            return TorqueCurveOutcome.Rejected;
        }

        table = parsed;
        return TorqueCurveOutcome.Loaded;
    }

    private static TorqueCurveProblem Problem(int line, string reason) => new(line, PrintableText.Escape(reason));

    /// <summary>Null when <paramref name="s"/> is an engine speed within 0 &lt; rpm ≤ <see cref="MAX_ENGINE_RPM"/>, else why not.</summary>
    private static string? SpeedProblem(string s, out float rpm)
    {
        if (!TryParseNumber(s, out rpm)) return $"rpm \"{s}\" is not a number";
        if (!(rpm > 0f)) return $"rpm {s} is not above 0";
        if (!(rpm <= MAX_ENGINE_RPM)) return $"rpm {s} is above {MAX_ENGINE_RPM.ToString(CultureInfo.InvariantCulture)}";
        return null;
    }

    /// <summary>Null when <paramref name="s"/> is a torque within 0 … <see cref="MAX_TORQUE"/> N·m, else why not.</summary>
    private static string? TorqueProblem(string s, out float torque)
    {
        if (!TryParseNumber(s, out torque)) return $"torque \"{s}\" is not a number";
        if (torque < 0f) return $"torque {s} is negative";
        if (!(torque <= MAX_TORQUE)) return $"torque {s} is above {MAX_TORQUE.ToString(CultureInfo.InvariantCulture)} N·m";
        return null;
    }

    /// <summary>
    /// A decimal number with "." as decimal point, optional blanks (a carriage return too), sign and exponent; false
    /// for text that is not one, and for NaN. A number beyond a float reads as an infinity, which the range checks refuse.
    /// </summary>
    private static bool TryParseNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsNaN(value);
}
