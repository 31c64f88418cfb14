namespace Haulmark.Engine;

/// <summary>Something an async load, a routine or another operation can be waited on for.</summary>
public interface IAsyncOperation
{
    /// <summary>True when finished.</summary>
    bool IsDone { get; }

    /// <summary>Progress 0…1.</summary>
    float Progress { get; }
}

/// <summary>A wait yielded by a routine.</summary>
public abstract class Wait
{
    /// <summary>Called when the routine yields this wait.</summary>
    internal virtual void Begin(World world) { }

    /// <summary>True when the routine may resume.</summary>
    internal abstract bool IsOver(World world);

    /// <summary>True when a wait that is already over lets the routine continue in the same frame.</summary>
    internal virtual bool CompletesImmediately => false;
}

/// <summary>Waits for seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private double _until;

    /// <summary>Seconds to wait.</summary>
    public float Duration { get; } = seconds;

    internal override void Begin(World world) => _until = world.Time.FrameSeconds + Duration;

    internal override bool IsOver(World world) => world.Time.FrameSeconds + 1e-9 >= _until;
}

/// <summary>Waits for seconds of real time, regardless of the time scale.</summary>
public sealed class WaitForUnscaledSeconds(float seconds) : Wait
{
    private double _until;

    internal override void Begin(World world) => _until = world.Time.UnscaledSeconds + seconds;

    internal override bool IsOver(World world) => world.Time.UnscaledSeconds + 1e-9 >= _until;
}

/// <summary>Resumes right after the next fixed step (its callbacks, physics and contact callbacks).</summary>
public sealed class WaitForFixedStep : Wait
{
    /// <summary>Shared instance; the wait has no state.</summary>
    public static readonly WaitForFixedStep Instance = new();

    internal override bool IsOver(World world) => false;
}

/// <summary>Resumes once the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool IsOver(World world) => condition();

    internal override bool CompletesImmediately => true;
}

/// <summary>Resumes once the condition is false (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool IsOver(World world) => !condition();

    internal override bool CompletesImmediately => true;
}
