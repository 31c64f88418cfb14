using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Shows its own node's renderer only while something is inside its trigger volume. Any collider counts, and the
/// last enter or leave decides.
/// </summary>
public sealed class ToggleObjectTrigger : Component
{
    private Renderer? _renderer;

    /// <summary>Creation: the object starts hidden.</summary>
    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        Show(false);
    }

    /// <summary>A collider entered: the object is shown.</summary>
    protected override void OnTriggerEnter(Collider other) => Show(true);

    /// <summary>A collider left: the object is hidden.</summary>
    protected override void OnTriggerExit(Collider other) => Show(false);

    private void Show(bool visible)
    {
        var r = _renderer;
        if (r != null && !r.IsDestroyed) r.Enabled = visible;
    }
}
