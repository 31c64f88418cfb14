namespace Haulmark.Engine;

/// <summary>
/// Surface material of a collider. Game code compares materials by identity (one shared instance per surface
/// kind: track, grass, sand, ...); the friction and bounciness values feed the contact solver.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>Creates a named material.</summary>
    public PhysicsMaterial(string name = "Material")
    {
        Name = name;
    }

    /// <summary>Name for diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>Friction coefficient used by the contact solver while surfaces slide, 0 or more.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction coefficient at rest, 0 or more (kept for game data; the solver uses one coefficient).</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0 (none) to 1 (elastic).</summary>
    public float Bounciness { get; set; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
