using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Development companion on a vehicle: inside the development environment it forwards its debug switch to every
/// component below it through the named message "SetDebug"; in a shipped build it does nothing.
/// </summary>
public sealed class Root : Component
{
    /// <summary>Name of the message that carries the debug switch.</summary>
    public const string SET_DEBUG = "SetDebug";

    // The switch as message arguments, boxed once: the per-frame broadcast allocates nothing.
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>Debug switch sent to the components below.</summary>
    public bool debug = false;

    /// <summary>Creation: inside the development environment, broadcasts "SetDebug" with <see cref="debug"/>.</summary>
    protected override void Awake() => Forward();

    /// <summary>Each frame: inside the development environment, broadcasts "SetDebug" with <see cref="debug"/>.</summary>
    protected override void Update() => Forward();

    private void Forward()
    {
        if (!App.IsDevelopment) return;
        Node.BroadcastMessage(SET_DEBUG, debug ? BoxedTrue : BoxedFalse);
    }
}
