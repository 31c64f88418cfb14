namespace Haulmark.Engine;

/// <summary>
/// The drawing distances of a terrain's detail objects (grass, small props) and trees. The engine draws no terrain
/// mesh of its own: this holder keeps the two distances that extra renders (mirrors) switch off for their duration
/// and put back afterwards. The last terrain enabled is <see cref="ActiveTerrain"/>.
/// </summary>
public sealed class Terrain : Component
{
    [ThreadStatic] private static Terrain? _active;

    /// <summary>The terrain of the current scene: the one enabled last and not disabled since; null when none.</summary>
    public static Terrain? ActiveTerrain => _active is { IsActiveAndEnabled: true } ? _active : null;

    /// <summary>Distance up to which detail objects are drawn, m.</summary>
    public float DetailObjectDistance { get; set; } = 80f;

    /// <summary>Distance up to which trees are drawn, m.</summary>
    public float TreeDistance { get; set; } = 5000f;

    protected internal override void OnEnable() => _active = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(_active, this)) _active = null;
    }
}
