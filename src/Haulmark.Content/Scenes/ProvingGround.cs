using Haulmark.Content.Surfaces;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

/// <summary>What the proving-ground builder made: its ground root, the pickup and the surface set.</summary>
internal sealed class ProvingGround(Node root, Node pickup, SurfaceSet surfaces)
{
    /// <summary>Parent of every ground surface.</summary>
    public Node Root { get; } = root;

    /// <summary>The pickup's root node.</summary>
    public Node Pickup { get; } = pickup;

    /// <summary>The surface materials the ground carries.</summary>
    public SurfaceSet Surfaces { get; } = surfaces;
}
