using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>Keeps a blob-shadow projector 8.246965 m above its parent node, looking straight down.</summary>
public sealed class BlobShadowController : Component
{
    /// <summary>The component's own node.</summary>
    public Node? mTranform = null;

    /// <summary>Creation: takes its own node.</summary>
    protected override void Awake()
    {
        // filled in by the aerodynamics and surfaces work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Each frame, when the node has a parent: position = parent position + (0, 8.246965, 0); rotation looks along
    /// world down with the parent's forward axis as up.
    /// </summary>
    protected override void Update()
    {
        // filled in by the aerodynamics and surfaces work
        throw new NotImplementedException();
    }
}
