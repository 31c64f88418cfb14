namespace Haulmark.Vehicles;

/// <summary>Result of reading a torque-curve file.</summary>
public enum TorqueCurveOutcome
{
    /// <summary>The table was read.</summary>
    Loaded = 0,

    /// <summary>No file (or a refused name, a read error, or a text without the "[engine]" marker): the table stays empty.</summary>
    Missing = 1,

    /// <summary>A file with malformed content: rejected whole, the engine keeps its built-in model.</summary>
    Rejected = 2,
}
