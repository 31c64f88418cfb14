using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Development companion on a vehicle: inside the development environment it forwards its debug switch to every
/// component below it through the named message "SetDebug"; in a shipped build it does nothing.
/// </summary>
public sealed class Root : Component
{
    /// <summary>Debug switch sent to the components below.</summary>
    public bool debug = false;

    /// <summary>Creation: inside the development environment, broadcasts "SetDebug" with <see cref="debug"/>.</summary>
    protected override void Awake()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>Each frame: inside the development environment, broadcasts "SetDebug" with <see cref="debug"/>.</summary>
    protected override void Update()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }
}
