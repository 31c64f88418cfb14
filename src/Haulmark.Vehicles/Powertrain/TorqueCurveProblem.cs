namespace Haulmark.Vehicles;

/// <summary>Why a torque-curve file was not used.</summary>
/// <param name="Line">1-based line of the file the problem is on; 0 when it concerns the whole file.</param>
/// <param name="Reason">What is wrong, quoting the file's text with control characters escaped.</param>
public readonly record struct TorqueCurveProblem(int Line, string Reason)
{
    /// <inheritdoc />
    public override string ToString() => Line > 0 ? $"line {Line}: {Reason}" : Reason;
}
