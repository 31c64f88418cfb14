using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// A touchable 3D button: an object with a collider that names a target node and the message a press sends it.
/// The scene's <see cref="ButtonsController"/> finds the pressed button by the node its ray hit.
/// </summary>
public sealed class Button : Component
{
    /// <summary>The tag that keeps a button silent when pressed.</summary>
    public const string NO_SOUND_TAG = "nosound";

    /// <summary>The node that receives the message; may be given directly.</summary>
    public Node? target;

    /// <summary>
    /// Optional name of the target node. When it is not blank, the first active node with exactly this name
    /// (untrimmed) replaces <see cref="target"/> when the button is created, or none if there is no such node.
    /// </summary>
    public string? targetName;

    /// <summary>The named message delivered on a press.</summary>
    public string? targetFunction;

    /// <summary>A free tag; "nosound" suppresses the click sound for this button.</summary>
    public string? customTag;

    protected override void Awake()
    {
        if (targetName == null || targetName.AsSpan().Trim().Length == 0) return;
        // Looked up once: a node created later under that name is not found.
        target = World.Find(targetName);
    }
}
