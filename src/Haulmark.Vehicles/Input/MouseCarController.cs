using Haulmark.Engine;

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
        throttleInput = Input.GetMouseButton(MouseButton.Left) ? 1f : 0f;
        brakeInput = Input.GetMouseButton(MouseButton.Right) ? 1f : 0f;
        handbrakeInput = Input.GetMouseButton(MouseButton.Middle) ? 1f : 0f;
        steerInput = PointerSteer(Input.MousePosition.X, Screen.Width);
        clutchInput = Input.GetAxisRaw(DefaultInputAxes.Clutch);
        targetGear = AxisCarController.GearRequest(drivetrain);
    }

    /// <summary>Steering from the pointer's x in a window <paramref name="width"/> px wide: −1 at the left edge, 0 at the centre, +1 at the right.</summary>
    public static float PointerSteer(float x, float width) => width > 0f ? 2f * (x - width * 0.5f) / width : 0f;
}
