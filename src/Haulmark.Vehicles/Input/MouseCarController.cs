namespace Haulmark.Vehicles;

/// <summary>Input source on the mouse: buttons for the pedals and handbrake, the pointer's horizontal position for steering.</summary>
public sealed class MouseCarController : CarController
{
    /// <summary>
    /// Throttle, brake and handbrake 1 while the primary, secondary and middle buttons are held; steering
    /// 2 × (pointer x − width / 2) / width; clutch from the "Clutch" axis; gear requests from "ShiftUp" / "ShiftDown".
    /// </summary>
    public override void GetInput(out float throttleInput, out float brakeInput, float currentSteerInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out int targetGear)
    {
        // filled in by the driver input work
        throw new NotImplementedException();
    }
}
