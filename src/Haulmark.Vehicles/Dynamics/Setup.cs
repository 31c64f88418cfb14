namespace Haulmark.Vehicles;

/// <summary>Named set-up presets of the vehicle body; the names are compared as strings when a preset is loaded.</summary>
public enum Setup
{
    /// <summary>No preset: the vehicle keeps its own values.</summary>
    none = 0,

    /// <summary>Velturo, city tuning.</summary>
    velturo_city = 1,

    /// <summary>Velturo, track tuning.</summary>
    velturo_track = 2,

    /// <summary>Brasko, city tuning.</summary>
    brasko_city = 3,

    /// <summary>Brasko, track tuning.</summary>
    brasko_track = 4,

    /// <summary>Orvane.</summary>
    orvane = 5,

    /// <summary>Daskia.</summary>
    daskia = 6,

    /// <summary>Monster truck.</summary>
    monster = 7,

    /// <summary>Haldro pickup.</summary>
    haldro = 8,
}
