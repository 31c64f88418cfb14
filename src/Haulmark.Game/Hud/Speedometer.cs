using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>
/// The level's 3D instrument: turns the two needle nodes of a gauge model about their local z axis by the driven
/// truck's engine speed and road speed. The roster announces the drivetrain of every truck it wakes
/// (<see cref="VehicleController.DrivetrainSelected"/>); the instrument follows that one.
/// </summary>
public sealed class Speedometer : Component
{
    /// <summary>Needle node of the road speed.</summary>
    public Node? speedometerNeedle = null;

    /// <summary>Needle node of the engine speed.</summary>
    public Node? tachometerNeedle = null;

    /// <summary>The tachometer turns 1 degree per RPMFactor × 10 rpm; never below 1.</summary>
    public float RPMFactor = 3.5714f;

    /// <summary>The speedometer turns 1 degree per tachoFactor km/h; never below 0.5.</summary>
    public float tachoFactor = 1.36f;

    /// <summary>The level's instrument; set when created.</summary>
    public static Speedometer? Instance = null;

    /// <summary>The driven truck's drivetrain, given by the roster each time a truck becomes active.</summary>
    public Drivetrain? drivetrain = null;

    /// <summary>Tachometer needle angle at 0 rpm, degrees.</summary>
    public float tachoMeterNeedleAngle = 0f;

    /// <summary>Speedometer needle angle at standstill, degrees.</summary>
    public float speedoMeterNeedleAngle = 0f;

    /// <summary>Tachometer needle angle set last, degrees.</summary>
    public float actualtachoMeterNeedleAngle = 0f;

    /// <summary>Speedometer needle angle set last, degrees.</summary>
    public float actualspeedoMeterNeedleAngle = 0f;

    private Action<Drivetrain?>? _onSelected;

    /// <summary>Creation: becomes <see cref="Instance"/>, listens to the roster and takes the truck it drives already, if any.</summary>
    protected override void Awake()
    {
        Instance = this;
        _onSelected ??= OnDrivetrainSelected;
        VehicleController.DrivetrainSelected -= _onSelected;
        VehicleController.DrivetrainSelected += _onSelected;
        drivetrain ??= VehicleController.instance?.selectedCar?.GetComponent<Drivetrain>();
    }

    /// <summary>Each frame with a drivetrain: both needles to their angles, turned clockwise as seen from the front.</summary>
    protected override void Update()
    {
        if (drivetrain == null) return;
        actualtachoMeterNeedleAngle = NeedleAngles.Tacho(tachoMeterNeedleAngle, drivetrain.rpm, ref RPMFactor);
        actualspeedoMeterNeedleAngle = NeedleAngles.Speedo(speedoMeterNeedleAngle, drivetrain.velo, ref tachoFactor);
        if (tachometerNeedle != null) tachometerNeedle.LocalEulerAngles = new Vector3(0f, 0f, -actualtachoMeterNeedleAngle);
        if (speedometerNeedle != null) speedometerNeedle.LocalEulerAngles = new Vector3(0f, 0f, -actualspeedoMeterNeedleAngle);
    }

    /// <summary>Stops listening to the roster and gives up <see cref="Instance"/>.</summary>
    protected override void OnDestroy()
    {
        if (_onSelected != null) VehicleController.DrivetrainSelected -= _onSelected;
        if (Instance == this) Instance = null;
    }

    private void OnDrivetrainSelected(Drivetrain? selected) => drivetrain = selected;
}
