using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>Input source of the touch screen: device tilt for steering, on-screen pedals and gear buttons.</summary>
public sealed class MobileCarController : CarController
{
    /// <summary>An on-screen button's image and its alpha values.</summary>
    public sealed class TouchButton
    {
        /// <summary>The button's on-screen image; none when the screen shows none.</summary>
        public UiImage? texture = null;

        /// <summary>Image alpha while pressed, 0 … 1.</summary>
        public float alphaButtonDown = 0.2f;

        /// <summary>Image alpha while released, 0 … 1.</summary>
        public float alphaButtonReleased = 0.3f;
    }

    /// <summary>Gas pedal, 0 or 1, set by the on-screen gas pedal.</summary>
    public float gasValue = 0f;

    /// <summary>Brake pedal, 0 or 1, set by the on-screen brake pedal.</summary>
    public float brakeValue = 0f;

    /// <summary>The on-screen handbrake button; none when the screen has none.</summary>
    public TouchButton? handbrakeButton = null;

    /// <summary>One-shot shift-up request set by the on-screen gear button.</summary>
    public bool gearUpValue = false;

    /// <summary>One-shot shift-down request set by the on-screen gear button.</summary>
    public bool gearDownValue = false;

    /// <summary>
    /// Steering from the device tilt along x held within −1 … 1; pedals from <see cref="gasValue"/> and
    /// <see cref="brakeValue"/>; no clutch or handbrake; one gear step per single gear-button request (both at once:
    /// none, both kept).
    /// </summary>
    public override void GetInput(out float throttleInput, out float brakeInput, float currentSteerInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out int targetGear)
    {
        clutchInput = 0f;
        steerInput = MathEx.Clamp(Input.Acceleration.X, -1f, 1f);
        throttleInput = gasValue;
        brakeInput = brakeValue;
        handbrakeInput = 0f;
        targetGear = TakeGearRequest(drivetrain != null ? drivetrain.gear : 0);
        UiImage? image = handbrakeButton?.texture;
        if (image != null)
        {
            Color c = image.Color;
            c.A = handbrakeButton!.alphaButtonReleased;
            image.Color = c;
        }
    }

    /// <summary>
    /// <paramref name="gear"/> + 1 when only the gear-up button was tapped, − 1 when only gear-down was; the request
    /// that was used is cleared. With both set nothing happens and both stay set.
    /// </summary>
    public int TakeGearRequest(int gear)
    {
        if (gearUpValue && !gearDownValue)
        {
            gearUpValue = false;
            return gear + 1;
        }
        if (gearDownValue && !gearUpValue)
        {
            gearDownValue = false;
            return gear - 1;
        }
        return gear;
    }
}
