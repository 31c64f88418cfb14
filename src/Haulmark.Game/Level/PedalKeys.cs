using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>
/// The keyboard and gamepad as the on-screen pedals and gear buttons: the roster's touch input source only knows
/// pedal presses, so this turns "Vertical" forward (W, ↑, stick up) into the gas pedal, "Brake" (S, ↓, left
/// trigger) into the brake pedal and "ShiftUp" / "ShiftDown" into gear-button clicks. Only changes are passed on,
/// so a pedal held with the mouse is not released by an idle keyboard; when the roster drives another truck, that
/// truck is given both pedals as the keys hold them. Sits on the roster's node.
/// </summary>
public sealed class PedalKeys : Component
{
    /// <summary>Axis value above which a pedal counts as pressed.</summary>
    public const float PRESS_THRESHOLD = 0.5f;

    /// <summary>The roster the pedal events go to (the one on this node when not set).</summary>
    public VehicleController? roster;

    private bool _gas;
    private bool _brake;
    private Node? _driven;

    protected override void Start() => roster ??= GetComponent<VehicleController>();

    protected override void Update()
    {
        VehicleController? r = roster;
        if (r == null) return;
        bool gas = Input.GetAxisRaw(DefaultInputAxes.Vertical) > PRESS_THRESHOLD;
        bool brake = Input.GetAxisRaw(DefaultInputAxes.Brake) > PRESS_THRESHOLD;
        if (r.selectedCar != _driven)
        {
            // A newly driven truck gets the pedals as they are held now, and none left over from its last drive.
            _driven = r.selectedCar;
            _gas = !gas;
            _brake = !brake;
        }

        if (gas != _gas)
        {
            _gas = gas;
            if (gas) r.OnButtonGasDown();
            else r.OnButtonGasUp();
        }

        if (brake != _brake)
        {
            _brake = brake;
            if (brake) r.OnButtonBreakDown();
            else r.OnButtonBrakeUp();
        }

        if (Input.GetButtonDown(DefaultInputAxes.ShiftUp)) r.OnButtonGearUpClicked();
        if (Input.GetButtonDown(DefaultInputAxes.ShiftDown)) r.OnButtonGearDownClicked();
    }

    /// <summary>Lets go of both pedals when switched off, so a truck is never left with the gas held.</summary>
    protected override void OnDisable()
    {
        if (roster == null) return;
        if (_gas) roster.OnButtonGasUp();
        if (_brake) roster.OnButtonBrakeUp();
        _gas = _brake = false;
    }
}
