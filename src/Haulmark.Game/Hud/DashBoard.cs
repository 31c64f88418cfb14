using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>
/// The driven truck's gauges, drawn in the overlay pass: the tachometer dial at the left edge and the speedometer
/// dial at the right edge, both vertically centred, with needles rotated about the dials' centres; the lamps of the
/// driving aids (TCS, ABS, ESP) along the bottom edge left of the centre while the aids act; and the engaged gear
/// ("R", "H" for neutral, or the forward gear's number) in a box on the tachometer. It sits on the truck's
/// "DashBoard" child and reads the truck's drivetrain and input controller on the parent node; the roster shows it
/// only for the driven truck.
/// </summary>
public sealed class DashBoard : Component, IOverlayTextures
{
    /// <summary>Gear read-out box, relative to the tachometer's rectangle: x, y, width, height in px.</summary>
    private const float GearBoxX = 162f, GearBoxY = 170f, GearBoxSize = 50f;

    /// <summary>Extra height of the dial rectangles over their textures, px.</summary>
    private const float DialExtraHeight = 8f;

    /// <summary>Forward gear numbers, so that drawing a gear makes no string.</summary>
    private static readonly string[] GearNumbers = CreateGearNumbers(24);

    /// <summary>Overlay drawing depth (lower values are drawn on top).</summary>
    public int depth = 2;

    /// <summary>Text style of the gear read-out (the overlay's default style when none).</summary>
    public TextStyle? gearStyle = null;

    /// <summary>The tachometer's dial texture.</summary>
    public Texture? tachoMeter = null;

    /// <summary>Top-left corner of the tachometer dial, px; set when created.</summary>
    public Vector2 tachoMeterPosition = Vector2.Zero;

    /// <summary>The tachometer needle texture (drawn pointing up at angle 0, its centre on the dial's centre).</summary>
    public Texture? tachoMeterNeedle = null;

    /// <summary>Size of the tachometer needle, px; (0, 0) is the texture's own size.</summary>
    public Vector2 tachoMeterNeedleSize = Vector2.Zero;

    /// <summary>The tachometer needle's angle at 0 rpm, degrees (clockwise on screen from straight up).</summary>
    public float tachoMeterNeedleAngle = 0f;

    /// <summary>The tachometer needle's angle drawn in the last pass, degrees.</summary>
    public float actualtachoMeterNeedleAngle = 0f;

    /// <summary>The tachometer turns 1 degree per RPMFactor × 10 rpm; never below 1.</summary>
    public float RPMFactor = 3.5714f;

    /// <summary>The speedometer's dial texture.</summary>
    public Texture? speedoMeter = null;

    /// <summary>Top-left corner of the speedometer dial, px, x counted from the right edge less the dial's width; set when created.</summary>
    public Vector2 speedoMeterPosition = Vector2.Zero;

    /// <summary>The speedometer needle texture.</summary>
    public Texture? speedoMeterNeedle = null;

    /// <summary>Size of the speedometer needle, px; (0, 0) is the texture's own size.</summary>
    public Vector2 speedoMeterNeedleSize = Vector2.Zero;

    /// <summary>The speedometer needle's angle at standstill, degrees.</summary>
    public float speedoMeterNeedleAngle = 0f;

    /// <summary>The speedometer needle's angle drawn in the last pass, degrees.</summary>
    public float actualspeedoMeterNeedleAngle = 0f;

    /// <summary>The speedometer turns 1 degree per tachoFactor km/h; never below 0.5.</summary>
    public float tachoFactor = 1.36f;

    /// <summary>Lamp of the anti-lock brakes.</summary>
    public Texture? ABS = null;

    /// <summary>Lamp of the traction control; its width spaces the lamp row, which needs it.</summary>
    public Texture? TCS = null;

    /// <summary>Lamp of the stability control.</summary>
    public Texture? ESP = null;

    /// <summary>The truck's driver-input controller (the one driving it when the drivetrain names one).</summary>
    public CarController? carcontroller = null;

    /// <summary>The truck's drivetrain.</summary>
    public Drivetrain? drivetrain = null;

    /// <summary>Tachometer dial rectangle of the last pass, px.</summary>
    public Rect tachoMeterRect;

    /// <summary>Tachometer needle rectangle of the last pass, px.</summary>
    public Rect tachoMeterNeedleRect;

    /// <summary>Speedometer needle rectangle of the last pass, px.</summary>
    public Rect speedoMeterNeedleRect;

    /// <summary>Gear read-out rectangle of the last pass, px.</summary>
    public Rect gearRect;

    /// <summary>Rotation centre of the needle drawn last, px.</summary>
    public Vector2 pivot;

    private readonly char[] _gearDigits = new char[11];

    /// <summary>
    /// Creation: centres the dials vertically on the window (whole pixels), finds the drivetrain and the input
    /// controller on the parent node, takes the needle textures' sizes where none is given, and rests both needles
    /// on their zero angles.
    /// </summary>
    protected override void Awake()
    {
        int height = Screen.Height;
        if (tachoMeter != null) tachoMeterPosition = new Vector2(0f, (height - tachoMeter.Height) / 2);
        if (speedoMeter != null) speedoMeterPosition = new Vector2(0f, (height - speedoMeter.Height) / 2);

        Node? truck = Node.Parent;
        if (truck != null)
        {
            carcontroller = truck.GetComponent<CarController>();
            drivetrain = truck.GetComponent<Drivetrain>();
        }

        if (tachoMeterNeedle != null && tachoMeterNeedleSize == Vector2.Zero)
            tachoMeterNeedleSize = new Vector2(tachoMeterNeedle.Width, tachoMeterNeedle.Height);
        if (speedoMeterNeedle != null && speedoMeterNeedleSize == Vector2.Zero)
            speedoMeterNeedleSize = new Vector2(speedoMeterNeedle.Width, speedoMeterNeedle.Height);

        actualtachoMeterNeedleAngle = tachoMeterNeedleAngle;
        actualspeedoMeterNeedleAngle = speedoMeterNeedleAngle;
    }

    /// <summary>The dials, needles and lamps, for the renderer to prepare while the truck is not driven.</summary>
    public void CollectOverlayTextures(List<Texture> textures)
    {
        Texture?[] all = [tachoMeter, tachoMeterNeedle, speedoMeter, speedoMeterNeedle, ABS, TCS, ESP];
        foreach (var t in all)
        {
            if (t != null) textures.Add(t);
        }
    }

    /// <summary>Draws the dials with their needles, the lamps of the aids that acted in the last step, and the gear.</summary>
    protected override void OnOverlay()
    {
        Overlay.Depth = depth;
        int screenWidth = Screen.Width, screenHeight = Screen.Height;

        // The truck's body switches between input sources (keys, touch); the drivetrain is told which one drives,
        // and that one is the one whose aids act.
        CarController? driving = drivetrain?.carcontroller;
        if (driving != null) carcontroller = driving;

        if (tachoMeter != null)
        {
            tachoMeterRect = new Rect(tachoMeterPosition.X, tachoMeterPosition.Y, tachoMeter.Width, tachoMeter.Height + DialExtraHeight);
            Overlay.DrawTexture(tachoMeterRect, tachoMeter);
            if (tachoMeterNeedle != null)
            {
                pivot = tachoMeterRect.Center;
                tachoMeterNeedleRect = Centred(pivot, tachoMeterNeedleSize);
                if (drivetrain != null)
                    actualtachoMeterNeedleAngle = NeedleAngles.Tacho(tachoMeterNeedleAngle, drivetrain.rpm, ref RPMFactor);
                DrawNeedle(tachoMeterNeedleRect, tachoMeterNeedle, actualtachoMeterNeedleAngle, pivot);
            }
        }

        if (speedoMeter != null)
        {
            var dial = new Rect(speedoMeterPosition.X + screenWidth - speedoMeter.Width, speedoMeterPosition.Y,
                speedoMeter.Width, speedoMeter.Height + DialExtraHeight);
            Overlay.DrawTexture(dial, speedoMeter);
            if (speedoMeterNeedle != null)
            {
                pivot = dial.Center;
                speedoMeterNeedleRect = Centred(pivot, speedoMeterNeedleSize);
                if (drivetrain != null)
                    actualspeedoMeterNeedleAngle = NeedleAngles.Speedo(speedoMeterNeedleAngle, drivetrain.velo, ref tachoFactor);
                DrawNeedle(speedoMeterNeedleRect, speedoMeterNeedle, actualspeedoMeterNeedleAngle, pivot);
            }
        }

        if (carcontroller != null && TCS != null) DrawLamps(carcontroller, TCS, screenWidth, screenHeight);

        if (drivetrain != null)
        {
            gearRect = new Rect(tachoMeterRect.X + GearBoxX, tachoMeterRect.Y + GearBoxY, GearBoxSize, GearBoxSize);
            Overlay.Label(gearRect, GearText(drivetrain.gear - drivetrain.neutral), gearStyle);
        }
    }

    /// <summary>The lamp row along the bottom edge, spaced by the TCS lamp's width w from c − 3w (c the window's centre).</summary>
    private void DrawLamps(CarController controller, Texture tcs, int screenWidth, int screenHeight)
    {
        int c = screenWidth / 2;
        int w = tcs.Width;
        float left = c - 3 * w;
        if (controller.TCSTriggered) Lamp(tcs, left, screenHeight);
        if (controller.ABSTriggered && ABS != null) Lamp(ABS, left + ABS.Width, screenHeight);
        if (controller.ESPTriggered && ESP != null) Lamp(ESP, left + (ABS?.Width ?? w) + w, screenHeight);
    }

    private static void Lamp(Texture lamp, float x, int screenHeight) =>
        Overlay.DrawTexture(new Rect(x, screenHeight - lamp.Height, lamp.Width, lamp.Height), lamp);

    private static void DrawNeedle(Rect rect, Texture needle, float angle, Vector2 about)
    {
        Matrix3x2 saved = Overlay.Matrix;
        Overlay.RotateAroundPivot(angle, about);
        Overlay.DrawTexture(rect, needle);
        Overlay.Matrix = saved;
    }

    private static Rect Centred(Vector2 centre, Vector2 size) => new(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);

    /// <summary>"R" below neutral, "H" at neutral, else the forward gear's number (1 for the first).</summary>
    private ReadOnlySpan<char> GearText(int aboveNeutral)
    {
        if (aboveNeutral < 0) return "R";
        if (aboveNeutral == 0) return "H";
        if (aboveNeutral < GearNumbers.Length) return GearNumbers[aboveNeutral];
        aboveNeutral.TryFormat(_gearDigits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return _gearDigits.AsSpan(0, written);
    }

    private static string[] CreateGearNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
