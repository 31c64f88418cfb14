namespace Haulmark.Game;

/// <summary>
/// The gauge needles' angles, shared by the screen dashboard and the 3D speedometer: the tachometer turns one
/// degree per <c>RPMFactor</c> × 10 rpm and the speedometer one degree per <c>tachoFactor</c> km/h, both from their
/// zero angles. A factor below its lower limit (or not a number) is raised to the limit and the raised value is
/// kept by the caller.
/// </summary>
internal static class NeedleAngles
{
    /// <summary>Lowest tachometer factor.</summary>
    public const float MinRpmFactor = 1f;

    /// <summary>Lowest speedometer factor, km/h per degree.</summary>
    public const float MinTachoFactor = 0.5f;

    /// <summary>Tachometer needle angle, degrees, for <paramref name="rpm"/>; raises <paramref name="rpmFactor"/> to 1 when below.</summary>
    public static float Tacho(float zeroAngle, float rpm, ref float rpmFactor)
    {
        if (!(rpmFactor >= MinRpmFactor)) rpmFactor = MinRpmFactor;
        return zeroAngle + rpm / (rpmFactor * 10f);
    }

    /// <summary>Speedometer needle angle, degrees, for <paramref name="velo"/> m/s; raises <paramref name="tachoFactor"/> to 0.5 when below.</summary>
    public static float Speedo(float zeroAngle, float velo, ref float tachoFactor)
    {
        if (!(tachoFactor >= MinTachoFactor)) tachoFactor = MinTachoFactor;
        return velo * 3.6f / tachoFactor + zeroAngle;
    }
}
