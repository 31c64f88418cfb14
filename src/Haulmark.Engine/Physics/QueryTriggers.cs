namespace Haulmark.Engine;

/// <summary>Whether a ray or sphere cast reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> of the world.</summary>
    UseGlobal,

    /// <summary>Skip trigger colliders.</summary>
    Ignore,

    /// <summary>Report trigger colliders like solid ones.</summary>
    Collide,
}
