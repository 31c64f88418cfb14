namespace Haulmark.Vehicles;

/// <summary>Input source on the named axes "Horizontal", "Vertical", "Brake", "Handbrake", "Clutch" and the buttons "ShiftUp", "ShiftDown".</summary>
public sealed class AxisCarController : CarController
{
    /// <summary>
    /// Steering follows "Horizontal" from <paramref name="currentSteerInput"/> by the frame time; pedals, handbrake and
    /// clutch are the raw axes; a "ShiftUp" / "ShiftDown" press this frame moves <paramref name="targetGear"/> by one.
    /// </summary>
    public override void GetInput(out float throttleInput, out float brakeInput, float currentSteerInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out int targetGear)
    {
        // filled in by the driver input work
        throw new NotImplementedException();
    }
}
