namespace Haulmark.Vehicles;

// Gear requests, the timed gear change through neutral and the automatic shifting rule.
public sealed partial class Drivetrain
{
    /// <summary>Requests the gear <see cref="gear"/> + 1; refused in the last gear, while changing, or with the clutch pedal up.</summary>
    public void ShiftUp()
    {
        // filled in by the gear change work
        throw new NotImplementedException();
    }

    /// <summary>Requests the gear <see cref="gear"/> − 1; refused below index 0, while changing, or with the clutch pedal up.</summary>
    public void ShiftDown()
    {
        // filled in by the gear change work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Requests the gear index <paramref name="m_gear"/>; refused out of range, while changing, or with the clutch
    /// pedal up. Neutral, and first from neutral, are selected at once; other targets start a timed change.
    /// </summary>
    public void Shift(int m_gear)
    {
        // filled in by the gear change work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Advances the timed change: the old gear for the first half of <see cref="shiftSpeed"/>, neutral for the second,
    /// then <see cref="nextGear"/> and <see cref="ChangingGear"/> cleared.
    /// </summary>
    public void DoGearShifting()
    {
        // filled in by the gear change work
        throw new NotImplementedException();
    }

    /// <summary>
    /// The automatic shifting rule of one step (only while <see cref="automatic"/>): forces the automatic clutch,
    /// runs the wait between decisions, handles neutral and reverse at standstill, shifts up at the rated speed with
    /// a locked clutch and slip within its peak, and down at or below <see cref="shiftDownRPM"/>.
    /// </summary>
    internal void AutomaticShifting()
    {
        // filled in by the gear change work
        throw new NotImplementedException();
    }
}
