using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>
/// A label naming the truck the player drives, as the player knows it ("Pickup", "Sand truck", …), by the roster's
/// slot; it follows every change of the driven truck and is empty while none is driven.
/// </summary>
public sealed class DrivenTruckLabel : Component
{
    /// <summary>The label written.</summary>
    public UiLabel? label;

    /// <summary>The roster followed (the level's roster when not set).</summary>
    public VehicleController? roster;

    /// <summary>The player's names of the roster's slots 0, 1, 2, 3.</summary>
    public string[] names = (string[])TruckNames.BySlot.Clone();

    private int _shown = int.MinValue;

    protected override void Start() => roster ??= VehicleController.sharedInstance();

    protected override void Update()
    {
        var l = label;
        var r = roster;
        if (l == null) return;
        int index = r == null || r.IsDestroyed || r.selectedCar == null ? -1 : r.indexOfSelectedCar;
        if (index == _shown) return;
        _shown = index;
        l.Text = index >= 0 && index < names.Length ? names[index] : "";
    }
}
