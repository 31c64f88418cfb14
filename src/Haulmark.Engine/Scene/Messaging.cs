using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Haulmark.Engine;

/// <summary>
/// Resolves named operations on component types by reflection, once per (type, name), and calls them
/// through compiled delegates.
/// </summary>
internal static class Messaging
{
    private sealed class Receiver
    {
        public Action<Component>? NoArg;
        public Action<Component, object?>? OneArg;
        public Type? ArgType;
    }

    // Compares keys with a comparer of its own and resolves them with one delegate, both made with the class: a
    // lookup after Prepare then allocates nothing, even the first delivery in the process (the runtime's default
    // comparers for the key and its Type, and a lambda's cached delegate, are made on their first use).
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Cache = new(KeyComparer.Instance);
    private static readonly Func<(Type, string), Receiver?> ResolveKey = static key => Resolve(key.Item1, key.Item2);

    private sealed class KeyComparer : IEqualityComparer<(Type Type, string Name)>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals((Type Type, string Name) a, (Type Type, string Name) b) =>
            ReferenceEquals(a.Type, b.Type) && string.Equals(a.Name, b.Name);

        public int GetHashCode((Type Type, string Name) key) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(key.Type), key.Name?.GetHashCode() ?? 0);
    }

    /// <summary>Delivers to every component of <paramref name="node"/>; true when at least one answered.</summary>
    public static bool Deliver(Node node, string name, bool hasArg, object? arg)
    {
        var any = false;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var r = Cache.GetOrAdd((c.GetType(), name), ResolveKey);
            if (r == null) continue;
            try
            {
                if (hasArg && r.OneArg != null && Accepts(r.ArgType!, arg))
                {
                    any = true;
                    r.OneArg(c, arg);
                }
                else if (r.NoArg != null)
                {
                    any = true;
                    r.NoArg(c);
                }
                else if (!hasArg && r.OneArg != null && !r.ArgType!.IsValueType)
                {
                    any = true;
                    r.OneArg(c, null);
                }
                else if (hasArg && r.OneArg != null)
                {
                    any = true;
                    Log.Error($"SendMessage {name}: argument of type {arg?.GetType().Name ?? "null"} does not fit {c.GetType().Name}.{name}({r.ArgType!.Name}).");
                }
            }
            catch (Exception e)
            {
                // A receiver that throws is reported; the other receivers still get the message.
                c.ReportFailure(name, e);
            }
        }
        return any;
    }

    /// <summary>
    /// Resolves <paramref name="name"/> for every component now on <paramref name="node"/>, so that its first
    /// delivery finds the delegates made: the reflection and the compiling happen at set-up, not in the frame of
    /// the game event that sends the message.
    /// </summary>
    public static void Prepare(Node node, string name)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed) Cache.GetOrAdd((c.GetType(), name), ResolveKey);
        }
    }

    public static void ReportNoReceiver(Node node, string name) =>
        Log.Error($"SendMessage {name} has no receiver! (node \"{node.Name}\")");

    private static bool Accepts(Type t, object? arg) =>
        arg == null ? !t.IsValueType || Nullable.GetUnderlyingType(t) != null : t.IsInstanceOfType(arg);

    private static Receiver? Resolve(Type type, string name)
    {
        Receiver? r = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var m in methods)
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && r?.NoArg == null)
                {
                    r ??= new Receiver();
                    r.NoArg = CompileNoArg(m);
                }
                else if (ps.Length == 1 && r?.OneArg == null && !ps[0].ParameterType.IsByRef)
                {
                    r ??= new Receiver();
                    r.OneArg = CompileOneArg(m, ps[0].ParameterType);
                    r.ArgType = ps[0].ParameterType;
                }
            }
        }
        return r;
    }

    private static Action<Component> CompileNoArg(MethodInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        Expression call = Expression.Call(Expression.Convert(c, m.DeclaringType!), m);
        return Expression.Lambda<Action<Component>>(call, c).Compile();
    }

    private static Action<Component, object?> CompileOneArg(MethodInfo m, Type argType)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        Expression call = Expression.Call(Expression.Convert(c, m.DeclaringType!), m, Expression.Convert(a, argType));
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }
}
