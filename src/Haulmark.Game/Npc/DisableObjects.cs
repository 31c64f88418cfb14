using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Hides a group of scenery while something is inside this node's trigger volume (scenery that would stand
/// between the camera and the truck). Only the drawing changes: the hidden objects keep their colliders and
/// behaviour. Any collider counts, and the last enter or leave decides: the first of two colliders to leave
/// already brings the group back.
/// </summary>
public sealed class DisableObjects : Component
{
    /// <summary>Root of the group to hide.</summary>
    public Node? theObject;

    /// <summary>Every renderer on <see cref="theObject"/> and its active descendants, collected at start.</summary>
    public Renderer[] renders = [];

    /// <summary>Start: collects the group (fixed from now on: objects added later are not switched).</summary>
    protected override void Start()
    {
        var root = theObject;
        if (root == null || root.IsDestroyed)
        {
            Log.Warning($"DisableObjects \"{Name}\" has no object to hide.");
            renders = [];
            return;
        }
        renders = root.GetComponentsInChildren<Renderer>().ToArray();
    }

    /// <summary>A collider entered: the group is hidden.</summary>
    protected override void OnTriggerEnter(Collider other) => Show(false);

    /// <summary>A collider left: the group is shown, also renderers that were off in the scene.</summary>
    protected override void OnTriggerExit(Collider other) => Show(true);

    private void Show(bool visible)
    {
        var list = renders;
        for (var i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (r != null && !r.IsDestroyed) r.Enabled = visible;
        }
    }
}
