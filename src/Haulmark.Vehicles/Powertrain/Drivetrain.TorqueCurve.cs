using System.Collections;

namespace Haulmark.Vehicles;

// The engine torque-curve file: loading the table and interpolating in it.
public sealed partial class Drivetrain
{
    /// <summary>
    /// Loads the torque-curve file named after the vehicle node (blanks as "_", ".ini") from the data directory into
    /// <see cref="torqueRPMValues"/> and sets <see cref="maxRPM"/> from its last point with positive torque. A missing
    /// or malformed file logs the warning "Config file not found or wrong!" and leaves the table empty. The start
    /// sequence waits for this routine.
    /// </summary>
    internal IEnumerator LoadTorqueCurve()
    {
        // filled in by the torque-curve file work
        throw new NotImplementedException();
    }

    /// <summary>Index of the first table row whose engine speed is above <paramref name="RPM"/>; the row count when none is; 0 for an empty table.</summary>
    public int FindRightPoint(float RPM)
    {
        // filled in by the torque-curve file work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Table torque at <paramref name="RPM"/> times <paramref name="factor"/>, N·m, interpolated linearly between the
    /// bracketing points; 0 below the first point, at or above the last, and for an empty table.
    /// </summary>
    public float CalcEngineTorqueExt(float factor, float RPM)
    {
        // filled in by the torque-curve file work
        throw new NotImplementedException();
    }
}
