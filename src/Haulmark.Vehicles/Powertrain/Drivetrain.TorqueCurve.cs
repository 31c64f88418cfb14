using System.Collections;
using System.Globalization;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// The engine torque-curve file: loading the table and interpolating in it.
public sealed partial class Drivetrain
{
    private const string TORQUE_CURVE_WARNING = "Config file not found or wrong!";

    /// <summary>End of the line that says why a torque-curve file was not used.</summary>
    private const string BUILT_IN_MODEL_KEPT = "; the engine keeps its built-in torque model";

    /// <summary>
    /// Engine speeds this close below the table's first point read as that point, rpm. An engine held at its idle
    /// floor reads back a hair under it through the rad/s conversions (799.99994 for 800), which must not count as
    /// "below the curve": the engine would get no torque and stay locked at idle.
    /// </summary>
    internal const float RPM_ROUND_OFF = 1e-3f;

    /// <summary>
    /// Loads the torque-curve file named after the vehicle node (blanks as "_", ".ini") from the data directory into
    /// <see cref="torqueRPMValues"/>, all at once, and sets <see cref="maxRPM"/> from its last point with positive
    /// torque. Only a regular file of at most <see cref="TorqueCurveFile.MAX_FILE_BYTES"/> is read (a named pipe or
    /// a device is never opened). Whenever the table cannot be used — a name that would leave the data directory, a
    /// missing, unreadable or oversized file, no "[engine]", a malformed table (<see cref="TorqueCurveFile"/>), or a
    /// curve whose torque ends at or below <see cref="minRPM"/> — it logs the warning "Config file not found or
    /// wrong!" and then one warning naming the file, the line when there is one, and the reason, e.g.
    /// <c>/data/Truck_A.ini: line 4: torque -50 is negative; the engine keeps its built-in torque model</c>; the table
    /// stays empty and <see cref="loadExternalTorqueData"/> is cleared, so the engine runs on its built-in model and
    /// the vehicle still drives. The start sequence waits for this routine.
    /// </summary>
    internal IEnumerator LoadTorqueCurve()
    {
        Log.Info("Loader Script started");
        string fileName = TorqueCurveFile.FileNameFor(Node.Name);
        if (!App.ResolveDataFile(fileName, out string path))
        {
            RefuseTorqueCurve(fileName, "the vehicle's name does not give a file name inside the data directory");
            yield break;
        }

        url = TorqueCurveFile.Location(path, App.IsDevelopment);
        Log.Info(PrintableText.Escape(url));

        if (!SmallTextFile.TryRead(path, TorqueCurveFile.MAX_FILE_BYTES, out string text, out string reason))
        {
            RefuseTorqueCurve(path, reason);
            yield break;
        }

        TorqueCurveOutcome outcome = TorqueCurveFile.Parse(text, out float[,] table, out string? points, out TorqueCurveProblem problem);
        if (points != null) Log.Info(EscapeEachLine(points));
        if (outcome != TorqueCurveOutcome.Loaded)
        {
            RefuseTorqueCurve(path, problem.ToString());
            yield break;
        }

        int rows = table.GetLength(0);
        float lastWithTorque = 0f;
        for (int i = rows - 1; i >= 0; i--)
        {
            if (!(table[i, 1] > 0f)) continue;
            lastWithTorque = table[i, 0];
            break;
        }
        if (!(lastWithTorque > minRPM))
        {
            RefuseTorqueCurve(path, string.Create(CultureInfo.InvariantCulture,
                $"the torque ends at {lastWithTorque} rpm, not above the idle speed of {minRPM} rpm"));
            yield break;
        }

        torqueRPMValues = table;
        torqueRPMValuesLen = rows;
        maxRPM = lastWithTorque;
    }

    /// <summary>The point texts as logged: one per line, control characters within each escaped.</summary>
    private static string EscapeEachLine(string points)
    {
        string[] lines = points.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = PrintableText.Escape(lines[i]);
        return string.Join('\n', lines);
    }

    /// <summary>The two warnings of a torque-curve file that is not used, and the switch to the built-in model.</summary>
    private void RefuseTorqueCurve(string file, string reason)
    {
        Log.Warning(TORQUE_CURVE_WARNING);
        Log.Warning(PrintableText.Escape($"{file}: {reason}{BUILT_IN_MODEL_KEPT}"));
        loadExternalTorqueData = false;
    }

    /// <summary>Index of the first table row whose engine speed is above <paramref name="RPM"/>; the row count when none is; 0 for an empty table.</summary>
    public int FindRightPoint(float RPM)
    {
        int rows = torqueRPMValuesLen;
        for (int i = 0; i < rows; i++)
        {
            if (torqueRPMValues[i, 0] > RPM) return i;
        }

        return rows;
    }

    /// <summary>
    /// Table torque at <paramref name="RPM"/> times <paramref name="factor"/>, N·m, interpolated linearly between the
    /// bracketing points; 0 below the first point (less float round-off, <see cref="RPM_ROUND_OFF"/>), at or above
    /// the last, and for an empty table.
    /// </summary>
    public float CalcEngineTorqueExt(float factor, float RPM)
    {
        int rows = torqueRPMValuesLen;
        if (rows == 0) return 0f;

        int i = FindRightPoint(RPM);
        rp = i;
        if (i == 0)
        {
            // Within round-off of the first point: its torque, as at the point itself.
            return torqueRPMValues[0, 0] - RPM <= RPM_ROUND_OFF && rows > 1 ? torqueRPMValues[0, 1] * factor : 0f;
        }

        if (i == rows) return 0f;

        float n0 = torqueRPMValues[i - 1, 0];
        float t0 = torqueRPMValues[i - 1, 1];
        float n1 = torqueRPMValues[i, 0];
        float t1 = torqueRPMValues[i, 1];
        float t = t0 * (RPM - n1) / (n0 - n1) - t1 * (RPM - n0) / (n0 - n1);
        return t * factor;
    }
}
