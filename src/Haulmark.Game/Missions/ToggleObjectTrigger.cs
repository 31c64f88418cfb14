using Haulmark.Engine;

namespace Haulmark.Game.Missions;

/// <summary>Shows its own object only while something is inside its trigger volume; the last event decides.</summary>
public sealed class ToggleObjectTrigger : Component
{
    private Renderer? _renderer;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        Switch(false);
    }

    protected override void OnTriggerEnter(Collider other) => Switch(true);

    protected override void OnTriggerExit(Collider other) => Switch(false);

    private void Switch(bool on)
    {
        if (_renderer != null) _renderer.Enabled = on;
    }
}
