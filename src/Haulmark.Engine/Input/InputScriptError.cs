namespace Haulmark.Engine;

/// <summary>A problem found in an input script.</summary>
/// <param name="Line">1-based line number (0 when the file itself could not be read).</param>
/// <param name="Message">What is wrong.</param>
public readonly record struct InputScriptError(int Line, string Message)
{
    /// <inheritdoc />
    public override string ToString() => Line > 0 ? $"line {Line}: {Message}" : Message;
}
