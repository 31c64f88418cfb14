using System.Globalization;
using System.Text;

namespace Haulmark.Vehicles;

/// <summary>
/// The engine torque-curve file: a text file in the data directory, named after the vehicle, that holds the
/// full-throttle torque curve as points. It must contain the marker "[engine]"; every line that contains
/// "torque-curve" is a point whose text after the first "=" is "rpm, torque" (N·m), "." as decimal point, in
/// ascending engine speed:
/// <code>
/// [engine]
/// torque-curve=1000,320
/// torque-curve = 1500, 410.5
/// </code>
/// A file is taken whole or not at all: one bad point line rejects it.
/// </summary>
public static class TorqueCurveFile
{
    /// <summary>Section marker the text must contain.</summary>
    public const string MARKER = "[engine]";

    /// <summary>Text that makes a line a point line.</summary>
    public const string POINT_KEY = "torque-curve";

    /// <summary>Highest engine speed a point may name, rpm; the start-time scans walk the curve rpm by rpm.</summary>
    public const float MAX_ENGINE_RPM = 50000f;

    /// <summary>Largest file the loader reads, bytes; anything longer is not a torque curve.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    /// <summary>The file name for a vehicle: its name with every blank replaced by "_", then ".ini" ("Truck A" → "Truck_A.ini").</summary>
    public static string FileNameFor(string vehicleName) => vehicleName.Replace(' ', '_') + ".ini";

    /// <summary>
    /// The location shown for the file at <paramref name="path"/> (absolute): a file URL in the development
    /// environment, else the path itself.
    /// </summary>
    public static string Location(string path, bool development) => development ? new Uri(path).AbsoluteUri : path;

    /// <summary>
    /// Reads the torque points of <paramref name="text"/>. <see cref="TorqueCurveOutcome.Loaded"/> fills
    /// <paramref name="table"/> (rows × 2: rpm, N·m) in file order. <see cref="TorqueCurveOutcome.Missing"/> when
    /// the text has no "[engine]" marker. <see cref="TorqueCurveOutcome.Rejected"/> for a file with the marker but
    /// no point line, a point line without "=", a point without exactly one comma, a number that does not parse
    /// (or is not finite), an engine speed outside 0 … <see cref="MAX_ENGINE_RPM"/>, or engine speeds that do not rise
    /// from point to point. <paramref name="points"/> is the
    /// point text of every point line joined by line feeds (what the loader logs) once every point line had its
    /// "=", else null. On any outcome but Loaded the table is empty.
    /// </summary>
    public static TorqueCurveOutcome Parse(string text, out float[,] table, out string? points)
    {
        table = new float[0, 0];
        points = null;
        if (!text.Contains(MARKER, StringComparison.Ordinal)) return TorqueCurveOutcome.Missing;

        var joined = new StringBuilder();
        int rows = 0;
        foreach (string line in text.Split('\n'))
        {
            if (!line.Contains(POINT_KEY, StringComparison.Ordinal)) continue;
            string[] pieces = line.Split('=');
            if (pieces.Length < 2) return TorqueCurveOutcome.Rejected;
            if (rows > 0) joined.Append('\n');
            joined.Append(pieces[1]);
            rows++;
        }

        if (rows == 0) return TorqueCurveOutcome.Rejected;
        points = joined.ToString();

        var parsed = new float[rows, 2];
        string[] pointTexts = points.Split('\n');
        for (int i = 0; i < rows; i++)
        {
            string[] numbers = pointTexts[i].Split(',');
            if (numbers.Length != 2
                || !TryParseNumber(numbers[0], out float engineSpeed)
                || !TryParseNumber(numbers[1], out float torque))
            {
                return TorqueCurveOutcome.Rejected;
            }

            if (engineSpeed < 0f || engineSpeed > MAX_ENGINE_RPM) return TorqueCurveOutcome.Rejected;
            if (i > 0 && !(engineSpeed > parsed[i - 1, 0])) return TorqueCurveOutcome.Rejected;
            parsed[i, 0] = engineSpeed;
            parsed[i, 1] = torque;
        }

        table = parsed;
        return TorqueCurveOutcome.Loaded;
    }

    /// <summary>A decimal number with "." as decimal point, optional blanks (a carriage return too), sign and exponent.</summary>
    private static bool TryParseNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
