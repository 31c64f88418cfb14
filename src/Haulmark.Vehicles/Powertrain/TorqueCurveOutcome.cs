namespace Haulmark.Vehicles;

/// <summary>Result of reading a torque-curve file.</summary>
public enum TorqueCurveOutcome
{
    /// <summary>The table was read.</summary>
    Loaded = 0,

    /// <summary>A text without the "[engine]" marker: not a torque curve; the table stays empty.</summary>
    Missing = 1,

    /// <summary>A file with malformed content: rejected whole, the engine keeps its built-in model.</summary>
    Rejected = 2,
}
