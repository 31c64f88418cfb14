namespace Haulmark.Vehicles;

// The automatic clutch.
public sealed partial class Drivetrain
{
    /// <summary>
    /// One step of the automatic engagement: starts it (from the engine speed in first or first reverse, else from 0
    /// four times faster), raises <see cref="clutchPosition"/> while the engine is above idle, ends it at 1, and
    /// copies the position into the clutch.
    /// </summary>
    public void EngageClutch()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }

    /// <summary>Sets <see cref="clutchPosition"/> and the clutch's position to 0.</summary>
    public void DisengageClutch()
    {
        // filled in by the drivetrain work
        throw new NotImplementedException();
    }
}
