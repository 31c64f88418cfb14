namespace Haulmark.Engine;

/// <summary>
/// Places a component type in the execution order of every phase: lower values run first; types
/// without the attribute have order 0; ties run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The order value.</summary>
    public int Order { get; } = order;
}
