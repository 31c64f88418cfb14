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

    /// <summary>Number of debug label rows.</summary>
    public const int DEBUG_ROWS = 5;

    /// <summary>While <see cref="CarController.debug"/>: the throttle, speed, steering and steering-input labels.</summary>
    protected override void OnOverlay()
    {
        if (!debug) return;
        for (int row = 0; row < DEBUG_ROWS; row++)
        {
            int length = DebugLine(row, _label);
            var box = new Rect(DEBUG_LABEL_X, DEBUG_LABEL_Y + (row - 1) * DEBUG_LABEL_SPACING, DebugLabelWidth, DEBUG_LABEL_SPACING);
            Overlay.Label(box, _label.AsSpan(0, length));
        }
    }

    /// <summary>
    /// Text of debug row <paramref name="row"/> into <paramref name="text"/>, returning its length: row 0 (y = 160)
    /// tells whether the down-arrow key disagrees with <see cref="CarController.accelKey"/>, rows 1 to 4 (from
    /// y = 180, 20 px apart) show the throttle, the speed in m/s, the steering and the steering input.
    /// </summary>
    internal int DebugLine(int row, Span<char> text) => row switch
    {
        0 => ReadoutText.Write(text, "down arrow disagrees with accelKey: ", Input.GetKey(Key.Down) != accelKey),
        1 => ReadoutText.Write(text, "throttle: ", throttle),
        2 => ReadoutText.Write(text, "m/s: ", fVelo),
        3 => ReadoutText.Write(text, "steering:   ", steering),
        _ => ReadoutText.Write(text, "steerInput: ", steerInput),
    };
}
