/*
 * Finds by reflection which hooks a component type overrides, then caches the answers by type so
 * later calls to For skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Haulmark.Engine;

/// <summary>Which per-frame hooks a component type overrides, and its execution order; computed once per type.</summary>
internal sealed class TypeHooks
{
    private static readonly ConcurrentDictionary<Type, TypeHooks> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasStart { get; private init; }
    /// <summary>
    /// Zero when neither the type nor a base class supplies the attribute.
    /// </summary>
    public int Order { get; private init; }

    /// <summary>
    /// Threads racing on a new type may each run the factory, but all receive the one stored
    /// instance.
    /// </summary>
    public static TypeHooks For(Type t) => Cache.GetOrAdd(t, static type => new TypeHooks
    {
        HasUpdate = Overrides(type, nameof(Component.Update)),
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
        HasStart = Overrides(type, nameof(Component.Start)),
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from a class between Component and the type counts too, because
        // that class is the declaring type.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
