namespace Haulmark.Engine;

/// <summary>
/// The world's animation stage: advances every enabled <see cref="Animation"/> once per frame, in the order they
/// were enabled. Plugged into the world on first use (when the first player is enabled).
/// </summary>
public sealed class AnimationSystem : IAnimationStage
{
    private readonly List<Animation> _players = new();
    private readonly List<Animation> _snapshot = new();

    /// <summary>Number of enabled players.</summary>
    public int Count => _players.Count;

    /// <inheritdoc />
    public void Advance(float dt)
    {
        // Event handlers may enable or disable players; walk a snapshot.
        _snapshot.Clear();
        _snapshot.AddRange(_players);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var a = _snapshot[i];
            if (a.IsActiveAndEnabled && !a.IsDestroyed) a.Advance(dt);
        }
        _snapshot.Clear();
    }

    internal void Add(Animation player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    internal void Remove(Animation player) => _players.Remove(player);
}
