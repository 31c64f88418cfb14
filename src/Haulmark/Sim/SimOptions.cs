using Haulmark.Vehicles;

namespace Haulmark.Sim;

/// <summary>What one <c>haulmark sim</c> run drives and how.</summary>
internal sealed record SimOptions
{
    /// <summary>Vehicle driven.</summary>
    public SimVehicle Vehicle { get; init; } = SimVehicle.pickup;

    /// <summary>Scenario driven (<see cref="Scenario.script"/> with <see cref="InputScriptPath"/>).</summary>
    public Scenario Scenario { get; init; } = Scenario.launch;

    /// <summary>Named set-up preset to load after switch-on, or null for the vehicle's own tuning.</summary>
    public Setup? Preset { get; init; }

    /// <summary>Tire set to load instead of the vehicle's own, or null.</summary>
    public Tires? Tires { get; init; }

    /// <summary>Manual gearbox: the scenario driver shifts with the gear buttons.</summary>
    public bool Manual { get; init; }

    /// <summary>ABS switched off.</summary>
    public bool NoAbs { get; init; }

    /// <summary>Input script file driving the vehicle instead of a built-in scenario.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Length of a scripted run, s.</summary>
    public float ScriptSeconds { get; init; } = 60f;
}
