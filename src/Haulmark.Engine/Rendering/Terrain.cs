namespace Haulmark.Engine;

/// <summary>
/// The drawing distances of a terrain's detail objects (grass, small props) and trees. The engine draws no terrain
/// mesh of its own: this holder keeps the two distances that extra renders (mirrors) switch off for their duration
/// and put back afterwards. The last terrain enabled in a world is its <see cref="ActiveTerrain"/>.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>
    /// The terrain of the current world's scene: the one enabled last and not disabled since; null when none. Kept on
    /// the world, not in a per-thread static: the runtime makes a thread's storage for a class's per-thread static
    /// references on their first use there, and a level without a terrain first asks for it when a mirror first
    /// renders, in the middle of play.
    /// </summary>
    public static Terrain? ActiveTerrain => World.Current?.ActiveTerrain is { IsActiveAndEnabled: true } t ? t : null;

    /// <summary>Distance up to which detail objects are drawn, m.</summary>
    public float DetailObjectDistance { get; set; } = 80f;

    /// <summary>Distance up to which trees are drawn, m.</summary>
    public float TreeDistance { get; set; } = 5000f;

    protected internal override void OnEnable() => World.ActiveTerrain = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(World.ActiveTerrain, this)) World.ActiveTerrain = null;
    }
}
