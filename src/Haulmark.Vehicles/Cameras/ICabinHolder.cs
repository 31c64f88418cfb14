using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Implemented by the level-side component that owns the truck-cab interior model (the level controller).
/// <see cref="CarCameras"/> finds it in the loaded scenes and shows the interior only in its road view; in a
/// scene without one there is nothing to show or hide.
/// </summary>
public interface ICabinHolder
{
    /// <summary>The truck-cab interior node, or null when the level has none.</summary>
    Node? Cabin { get; }
}
