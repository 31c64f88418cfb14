using System.Collections;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// The engine torque-curve file: loading the table and interpolating in it.
public sealed partial class Drivetrain
{
    /// <summary>Bytes of the torque-curve file read per frame.</summary>
    internal const int TORQUE_CURVE_BLOCK_BYTES = 512;

    private const string TORQUE_CURVE_WARNING = "Config file not found or wrong!";

    /// <summary>
    /// Engine speeds this close below the table's first point read as that point, rpm. An engine held at its idle
    /// floor reads back a hair under it through the rad/s conversions (799.99994 for 800), which must not count as
    /// "below the curve": the engine would get no torque and stay locked at idle.
    /// </summary>
    internal const float RPM_ROUND_OFF = 1e-3f;

    /// <summary>
    /// Loads the torque-curve file named after the vehicle node (blanks as "_", ".ini") from the data directory into
    /// <see cref="torqueRPMValues"/>, a block per frame, and sets <see cref="maxRPM"/> from its last point with
    /// positive torque. A name that would leave the data directory, a missing or unreadable file or one without
    /// "[engine]" logs the warning "Config file not found or wrong!" and leaves the table empty; a malformed file
    /// logs the same warning, is not used at all and clears <see cref="loadExternalTorqueData"/>, so the engine keeps
    /// its built-in model. The start sequence waits for this routine.
    /// </summary>
    internal IEnumerator LoadTorqueCurve()
    {
        Log.Info("Loader Script started");
        if (!App.ResolveDataFile(TorqueCurveFile.FileNameFor(Node.Name), out string path))
        {
            Log.Warning(TORQUE_CURVE_WARNING);
            yield break;
        }

        url = TorqueCurveFile.Location(path, App.IsDevelopment);
        Log.Info(url);

        var reader = new TorqueCurveReader(path, TORQUE_CURVE_BLOCK_BYTES, TorqueCurveFile.MAX_FILE_BYTES);
        while (true)
        {
            reader.ReadBlock();
            if (reader.Done) break;
            yield return null;
        }

        if (reader.Failed)
        {
            Log.Warning(TORQUE_CURVE_WARNING);
            yield break;
        }

        TorqueCurveOutcome outcome = TorqueCurveFile.Parse(reader.Text(), out float[,] table, out string? points);
        if (points != null) Log.Info(points);
        if (outcome != TorqueCurveOutcome.Loaded)
        {
            Log.Warning(TORQUE_CURVE_WARNING);
            if (outcome == TorqueCurveOutcome.Rejected) loadExternalTorqueData = false;
            yield break;
        }

        torqueRPMValues = table;
        torqueRPMValuesLen = table.GetLength(0);
        for (int i = torqueRPMValuesLen - 1; i >= 0; i--)
        {
            if (!(table[i, 1] > 0f)) continue;
            maxRPM = table[i, 0];
            break;
        }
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
