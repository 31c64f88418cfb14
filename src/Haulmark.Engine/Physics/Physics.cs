using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Casts and settings of the current world's physics (<see cref="World.Current"/>). In a world without any
/// body or collider, casts hit nothing and settings are stored for when its physics starts.
/// </summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast": the mask of casts that do not give one.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld CurrentWorld => (World.Current ?? throw new InvalidOperationException("No world is current.")).PhysicsWorld;

    private static PhysicsWorld? ExistingWorld => World.Current?.PhysicsWorldIfCreated;

    /// <summary>Gravity of the current world, m/s².</summary>
    public static Vector3 Gravity
    {
        get => CurrentWorld.Gravity;
        set => CurrentWorld.Gravity = value;
    }

    /// <summary>Whether casts report trigger colliders when they do not say otherwise (default false).</summary>
    public static bool QueriesHitTriggers
    {
        get => CurrentWorld.QueriesHitTriggers;
        set => CurrentWorld.QueriesHitTriggers = value;
    }

    /// <summary>
    /// <see cref="PhysicsWorld.CastVersion"/> of the current world for <paramref name="layerMask"/>, −1 while the
    /// world has no physics (every cast then hits nothing): equal casts at an equal version give equal results.
    /// </summary>
    public static long CastVersion(int layerMask) => ExistingWorld?.CastVersion(layerMask) ?? -1;

    /// <summary>True when a ray hits a collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/> m.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Nearest hit of a ray; see <see cref="PhysicsWorld.Raycast"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = ExistingWorld;
        if (w == null)
        {
            hit = default;
            return false;
        }
        return w.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Nearest hit along <paramref name="ray"/> (for instance a camera's ray through a screen point).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>True when <paramref name="ray"/> hits a collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/> m.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Nearest hit of a swept sphere; see <see cref="PhysicsWorld.SphereCast"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = ExistingWorld;
        if (w == null)
        {
            hit = default;
            return false;
        }
        return w.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Switches contacts and trigger overlaps between two layers off (or back on) in the current world.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => CurrentWorld.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>True when contacts between the two layers are switched off in the current world.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => CurrentWorld.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Switches contacts and trigger overlaps between two bodies off (or back on); see <see cref="PhysicsWorld.IgnoreCollision"/>.</summary>
    public static void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true) => CurrentWorld.IgnoreCollision(a, b, ignore);

    /// <summary>True when contacts between the two bodies are switched off, by a request or by a joint between them.</summary>
    public static bool GetIgnoreCollision(Rigidbody a, Rigidbody b) => PhysicsWorld.GetIgnoreCollision(a, b);
}
