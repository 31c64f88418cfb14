using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>Keeps a blob-shadow projector 8.246965 m above its parent node, looking straight down.</summary>
public sealed class BlobShadowController : Component
{
    /// <summary>The component's own node.</summary>
    public Node? mTranform = null;

    /// <summary>Creation: takes its own node.</summary>
    protected override void Awake() => mTranform = Node;

    /// <summary>
    /// Each frame, when the node has a parent: position = parent position + (0, 8.246965, 0); rotation looks along
    /// world down with the parent's forward axis as up.
    /// </summary>
    protected override void Update()
    {
        Node? parent = mTranform?.Parent;
        if (mTranform == null || parent == null) return;
        Vector3 position = parent.Position + new Vector3(0f, HEIGHT, 0f);
        Quaternion rotation = MathEx.LookRotation(-Vector3.UnitY, parent.Forward);
        mTranform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Height of the projector above its parent, m.</summary>
    internal const float HEIGHT = 8.246965f;
}
