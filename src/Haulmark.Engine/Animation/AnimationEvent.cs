namespace Haulmark.Engine;

/// <summary>
/// A named operation called on the animated node (a named message to every component of the node carrying the
/// <see cref="Animation"/>) when clip time passes <see cref="Time"/>; once per pass of the clip.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>An event that calls <paramref name="functionName"/> without argument.</summary>
    public AnimationEvent(float time, string functionName)
    {
        if (!(time >= 0) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), "Event times are finite and not negative.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>An event that calls <paramref name="functionName"/> with one argument.</summary>
    public AnimationEvent(float time, string functionName, object? argument)
        : this(time, functionName)
    {
        Argument = argument;
        HasArgument = true;
    }

    /// <summary>Clip time of the event, s.</summary>
    public float Time { get; }

    /// <summary>The named operation to call.</summary>
    public string FunctionName { get; }

    /// <summary>The argument passed when <see cref="HasArgument"/> is set.</summary>
    public object? Argument { get; }

    /// <summary>True when the operation is called with <see cref="Argument"/>.</summary>
    public bool HasArgument { get; }
}
