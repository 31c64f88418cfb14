using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Content.Scenes;

/// <summary>
/// Switches its vehicle on once, the way the level's roster wakes the driven truck: body dynamic, vehicle
/// components and wheels enabled, the keyboard input source selected, its trailer (if it tows one) woken with it,
/// then the body's set-up sequence. It runs
/// after the vehicle components have started (the drivetrain reads the player's gearbox choice at its start).
/// </summary>
[ExecutionOrder(VehicleExecutionOrder.BODY + 100)]
internal sealed class VehicleSwitchOn : Component
{
    /// <summary>Input source to select: "Axis" (keyboard and pad) on the proving ground.</summary>
    public string controller = "Axis";

    /// <summary>True once the set-up has run.</summary>
    public bool switchedOn;

    protected override void Start()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = false;
        var car = GetComponent<CarDynamics>();
        if (car == null) return;
        car.Enabled = true;
        var drivetrain = GetComponent<Drivetrain>();
        if (drivetrain != null) drivetrain.Enabled = true;
        var input = GetComponent<CarController>();
        if (input != null) input.Enabled = true;
        car.SetController(controller);
        foreach (var w in car.allWheels) w.Enabled = true;
        if (drivetrain?.trailer is { } trailer) WakeTrailer(trailer);
        car.StartSetup();
        switchedOn = true;
    }

    /// <summary>Wakes a towed trailer as the roster does: body, sound and wheels on, rigid body dynamic.</summary>
    private static void WakeTrailer(Node trailer)
    {
        var body = trailer.GetComponent<CarDynamics>();
        if (body != null) body.Enabled = true;
        var sound = trailer.GetComponent<SoundController>();
        if (sound != null) sound.Enabled = true;
        var rb = trailer.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = false;
        var wheels = trailer.GetComponent<Wheels>();
        if (wheels == null) return;
        foreach (var w in wheels.allWheels) w.Enabled = true;
    }
}
