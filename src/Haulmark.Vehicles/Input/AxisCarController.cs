using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>Input source on the named axes "Horizontal", "Vertical", "Brake", "Handbrake", "Clutch" and the buttons "ShiftUp", "ShiftDown".</summary>
public sealed class AxisCarController : CarController
{
    /// <summary>Left edge of the debug labels, px.</summary>
    public const float DEBUG_LABEL_X = 0f;

    /// <summary>Top of the first value label, px; the mismatch line sits one row above.</summary>
    public const float DEBUG_LABEL_Y = 180f;

    /// <summary>Row spacing of the debug labels, px.</summary>
    public const float DEBUG_LABEL_SPACING = 20f;

    private const float DebugLabelWidth = 400f;

    // Text of one label, reused every frame.
    private readonly char[] _label = new char[ReadoutText.CAPACITY];

    /// <summary>
    /// Steering follows "Horizontal" from <paramref name="currentSteerInput"/> by the frame time; pedals, handbrake and
    /// clutch are the raw axes; a "ShiftUp" / "ShiftDown" press this frame moves <paramref name="targetGear"/> by one.
    /// </summary>
    public override void GetInput(out float throttleInput, out float brakeInput, float currentSteerInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out int targetGear)
    {
        float frame = MathEx.Clamp01(World.Time.FrameDeltaTime);
        steerInput = currentSteerInput + (Input.GetAxisRaw(DefaultInputAxes.Horizontal) - currentSteerInput) * frame;
        throttleInput = Input.GetAxisRaw(DefaultInputAxes.Vertical);
        brakeInput = Input.GetAxisRaw(DefaultInputAxes.Brake);
        handbrakeInput = Input.GetAxisRaw(DefaultInputAxes.Handbrake);
        clutchInput = Input.GetAxisRaw(DefaultInputAxes.Clutch);
        targetGear = GearRequest(drivetrain);
    }

    /// <summary>The drivetrain's gear, + 1 when "ShiftUp" went down this frame, − 1 when "ShiftDown" did.</summary>
    internal static int GearRequest(Drivetrain? drivetrain)
    {
        int gear = drivetrain != null ? drivetrain.gear : 0;
        if (Input.GetButtonDown(DefaultInputAxes.ShiftUp)) gear++;
        if (Input.GetButtonDown(DefaultInputAxes.ShiftDown)) gear--;
        return gear;
    }

    /// <summary>While <see cref="CarController.debug"/>: the throttle, speed, steering and steering-input labels.</summary>
    protected override void OnOverlay()
    {
        if (!debug) return;
        bool mismatch = Input.GetKey(Key.Down) != accelKey;
        Draw(DEBUG_LABEL_Y - DEBUG_LABEL_SPACING, ReadoutText.Write(_label, "down arrow disagrees with accelKey: ", mismatch));
        Draw(DEBUG_LABEL_Y, ReadoutText.Write(_label, "throttle: ", throttle));
        Draw(DEBUG_LABEL_Y + DEBUG_LABEL_SPACING, ReadoutText.Write(_label, "m/s: ", fVelo));
        Draw(DEBUG_LABEL_Y + 2f * DEBUG_LABEL_SPACING, ReadoutText.Write(_label, "steering:   ", steering));
        Draw(DEBUG_LABEL_Y + 3f * DEBUG_LABEL_SPACING, ReadoutText.Write(_label, "steerInput: ", steerInput));
    }

    private void Draw(float y, int length) =>
        Overlay.Label(new Rect(DEBUG_LABEL_X, y, DebugLabelWidth, DEBUG_LABEL_SPACING), _label.AsSpan(0, length));
}
