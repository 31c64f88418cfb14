using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>
/// Development builds only: the number keys 1 … 4 drive the roster's vehicle 0 … 3 (a key for the vehicle
/// already driven, or for an empty slot, does nothing). Sits on the roster's node.
/// </summary>
public sealed class RosterKeys : Component
{
    /// <summary>Number of vehicles reachable from the keys (1 … this).</summary>
    public const int KEY_COUNT = 4;

    /// <summary>The roster switched (the one on this node when not set).</summary>
    public VehicleController? roster;

    protected override void Start() => roster ??= GetComponent<VehicleController>();

    protected override void Update()
    {
        VehicleController? r = roster;
        if (r == null || !App.IsDevelopment) return;
        for (int i = 0; i < KEY_COUNT; i++)
        {
            if (!Input.GetKeyDown(Key.Digit1 + i)) continue;
            if (i != r.indexOfSelectedCar && i < r.cars.Length && r.cars[i] != null) r.ChangeVehicleByIndex(i);
            return;
        }
    }
}
