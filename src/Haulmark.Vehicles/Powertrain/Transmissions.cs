namespace Haulmark.Vehicles;

/// <summary>Which wheels the drivetrain drives.</summary>
public enum Transmissions
{
    /// <summary>Rear wheels.</summary>
    RWD = 0,

    /// <summary>Front wheels.</summary>
    FWD = 1,

    /// <summary>All wheels.</summary>
    AWD = 2,
}
