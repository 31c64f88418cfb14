namespace Haulmark.Engine;

public abstract partial class Component
{
    private static int _nextInstanceId;

    /// <summary>A number unique to this component in the process, given when it is made (names of nodes made for it).</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _nextInstanceId);
}
