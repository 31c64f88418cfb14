using Haulmark.Engine;

namespace Haulmark.Game.Missions;

/// <summary>
/// Hides a group of objects while something is inside this trigger volume (scenery that would stand between the
/// camera and the truck): every renderer under <see cref="theObject"/> that was active when this started is switched
/// off when a collider enters and on when one leaves. Only the drawing changes; the last event decides.
/// </summary>
public sealed class DisableObjects : Component
{
    /// <summary>Root of the group to hide.</summary>
    public Node? theObject;

    /// <summary>The group's renderers, collected when started.</summary>
    public Renderer[] renders = [];

    protected override void Start()
    {
        renders = theObject == null ? [] : theObject.GetComponentsInChildren<Renderer>().ToArray();
    }

    protected override void OnTriggerEnter(Collider other) => Switch(false);

    protected override void OnTriggerExit(Collider other) => Switch(true);

    private void Switch(bool on)
    {
        for (int i = 0; i < renders.Length; i++)
        {
            if (!renders[i].IsDestroyed) renders[i].Enabled = on;
        }
    }
}
