namespace Haulmark.Sim;

/// <summary>The outcome of one run: its figures and the telemetry it recorded.</summary>
internal sealed class SimRun(SimOptions options, SimFigures figures, TelemetrySample[] samples, float step, VehicleFacts facts = default)
{
    /// <summary>What the driver read of the vehicle.</summary>
    public VehicleFacts Facts { get; } = facts;

    /// <summary>What was driven.</summary>
    public SimOptions Options { get; } = options;

    /// <summary>The figures.</summary>
    public SimFigures Figures { get; } = figures;

    /// <summary>One sample per fixed step of the run.</summary>
    public TelemetrySample[] Samples { get; } = samples;

    /// <summary>Fixed step, s.</summary>
    public float Step { get; } = step;
}
