using System.Globalization;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The two development panels of the driven vehicle, at the right edge of the screen: the help panel (the
/// debug keys and the state each one switches; shown while the body's <see cref="CarDynamics.showHelpGUI"/> is
/// set, key H) and the values panel (the main tunables and live values of the truck, read-only; while
/// <see cref="CarDynamics.showSlidersGUI"/> is set, key B). They draw only in the development environment, for the
/// vehicle whose input source with debug keys is running, and never while the body's
/// <see cref="CarDynamics.disableAllGUI"/> is set. The controller adds this component to its node on its first
/// frame with debug keys. Every line is written into one reused buffer, so drawing allocates nothing.
/// </summary>
public sealed class DevelopmentPanels : Component
{
    /// <summary>Width of a panel, px.</summary>
    public const float PANEL_WIDTH = 380f;

    /// <summary>Height of one line, px.</summary>
    public const float LINE_HEIGHT = 18f;

    /// <summary>Gap to the window's right and top edges and between the two panels, px.</summary>
    public const float MARGIN = 12f;

    /// <summary>Lines of the help panel.</summary>
    public const int HELP_LINES = 12;

    /// <summary>Lines of the values panel.</summary>
    public const int VALUE_LINES = 12;

    private const int LineChars = 96;

    /// <summary>The input source whose keys the panels describe; set by the controller every frame it runs its keys.</summary>
    public CarController? controller;

    private readonly char[] _line = new char[LineChars];
    private readonly TextStyle _style = new() { FontSize = 15f, WordWrap = false };
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);

    /// <summary>True when the help panel is on screen this frame.</summary>
    public bool HelpShown => Showing(out CarDynamics? car) && car!.showHelpGUI;

    /// <summary>True when the values panel is on screen this frame.</summary>
    public bool ValuesShown => Showing(out CarDynamics? car) && car!.showSlidersGUI;

    private bool Showing(out CarDynamics? car)
    {
        CarController? c = controller;
        car = c?.cardynamics;
        return App.IsDevelopment && c != null && c.Enabled && c.enableKeys && car != null && car.Enabled && !car.disableAllGUI;
    }

    protected override void OnOverlay()
    {
        if (!Showing(out CarDynamics? car)) return;
        float x = Screen.Width - PANEL_WIDTH - MARGIN;
        float y = MARGIN;
        if (car!.showHelpGUI) y = DrawPanel(x, y, HELP_LINES, help: true) + MARGIN;
        if (car.showSlidersGUI) DrawPanel(x, y, VALUE_LINES, help: false);
    }

    private float DrawPanel(float x, float y, int lines, bool help)
    {
        float height = lines * LINE_HEIGHT + 8f;
        Overlay.DrawRect(new Rect(x, y, PANEL_WIDTH, height), Backdrop);
        for (int i = 0; i < lines; i++)
        {
            int n = help ? HelpLine(i, _line) : ValueLine(i, _line);
            if (n > 0) Overlay.Label(new Rect(x + 8f, y + 4f + i * LINE_HEIGHT, PANEL_WIDTH - 16f, LINE_HEIGHT), _line.AsSpan(0, n), _style);
        }
        return y + height;
    }

    /// <summary>Line <paramref name="line"/> of the help panel into <paramref name="d"/>; returns its length (0 for none).</summary>
    public int HelpLine(int line, Span<char> d)
    {
        CarController? c = controller;
        Drivetrain? t = c?.drivetrain;
        int n = 0;
        switch (line)
        {
            case 0: Put(d, ref n, "Development keys (H hides this)"); break;
            case 1: Put(d, ref n, "Q  ABS: "); Put(d, ref n, c != null && c.ABS); break;
            case 2: Put(d, ref n, "T  automatic gearbox: "); Put(d, ref n, t != null && t.automatic); break;
            case 3: Put(d, ref n, "E  ESP: "); Put(d, ref n, c != null && c.ESP); break;
            case 4: Put(d, ref n, "K  steering assistance: "); Put(d, ref n, c != null && c.steerAssistance); break;
            case 5: Put(d, ref n, "G  force lines on the wheels"); break;
            case 6: Put(d, ref n, "O  driven wheels: "); Put(d, ref n, t != null ? Layout(t.transmission) : "-"); break;
            case 7: Put(d, ref n, "Left Shift (held)  TCS and ESP off"); break;
            case 8: Put(d, ref n, "R  upright, 3 m higher"); break;
            case 9: Put(d, ref n, "Left Shift + R  repair the dents"); break;
            case 10: Put(d, ref n, "B  values panel   N  dashboard"); break;
            case 11: Put(d, ref n, "1-4  drive another truck   C  view   M  map"); break;
        }
        return n;
    }

    /// <summary>Line <paramref name="line"/> of the values panel into <paramref name="d"/>; returns its length (0 for none).</summary>
    public int ValueLine(int line, Span<char> d)
    {
        CarController? c = controller;
        Drivetrain? t = c?.drivetrain;
        CarDynamics? car = c?.cardynamics;
        int n = 0;
        switch (line)
        {
            case 0: Put(d, ref n, "Values (B hides this)"); break;
            case 1: Put(d, ref n, "speed: "); Put(d, ref n, (car?.velo ?? 0f) * 3.6f, "F1"); Put(d, ref n, " km/h"); break;
            case 2:
                Put(d, ref n, "engine: "); Put(d, ref n, t?.rpm ?? 0f, "F0");
                Put(d, ref n, " of "); Put(d, ref n, t?.maxRPM ?? 0f, "F0"); Put(d, ref n, " rpm");
                break;
            case 3:
                Put(d, ref n, "gear: ");
                if (t == null) Put(d, ref n, "-");
                else
                {
                    int g = t.gear - t.neutral;
                    if (g == 0) Put(d, ref n, "N");
                    else if (g < 0) { Put(d, ref n, "R"); Put(d, ref n, -g); }
                    else Put(d, ref n, g);
                    Put(d, ref n, t.automatic ? " (automatic)" : " (manual)");
                }
                break;
            case 4: Put(d, ref n, "throttle: "); Put(d, ref n, c?.throttle ?? 0f, "F2"); Put(d, ref n, "  brake: "); Put(d, ref n, c?.brake ?? 0f, "F2"); break;
            case 5: Put(d, ref n, "steering: "); Put(d, ref n, c?.steering ?? 0f, "F2"); Put(d, ref n, "  clutch: "); Put(d, ref n, t?.clutchPosition ?? 0f, "F2"); break;
            case 6: Put(d, ref n, "mass: "); Put(d, ref n, c?.body?.Mass ?? 0f, "F0"); Put(d, ref n, " kg"); break;
            case 7:
                Put(d, ref n, "max torque: "); Put(d, ref n, t?.maxTorque ?? 0f, "F0");
                Put(d, ref n, " Nm at "); Put(d, ref n, t?.maxTorqueRPM ?? 0f, "F0"); Put(d, ref n, " rpm");
                break;
            case 8: Put(d, ref n, "final drive: "); Put(d, ref n, t?.finalDriveRatio ?? 0f, "F2"); break;
            case 9: Put(d, ref n, "grip factor: "); Put(d, ref n, car?.gripFactor ?? 0f, "F2"); break;
            case 10: Put(d, ref n, "TCS: "); Put(d, ref n, c != null && c.TCS); break;
            case 11:
                Put(d, ref n, "acting: ABS "); Put(d, ref n, c != null && c.ABSTriggered);
                Put(d, ref n, "  ESP "); Put(d, ref n, c != null && c.ESPTriggered);
                Put(d, ref n, "  TCS "); Put(d, ref n, c != null && c.TCSTriggered);
                break;
        }
        return n;
    }

    private static string Layout(Transmissions t) => t switch
    {
        Transmissions.FWD => "front (FWD)",
        Transmissions.AWD => "all (AWD)",
        _ => "rear (RWD)",
    };

    private static void Put(Span<char> d, ref int n, ReadOnlySpan<char> s)
    {
        int count = Math.Min(s.Length, d.Length - n);
        s[..count].CopyTo(d[n..]);
        n += count;
    }

    private static void Put(Span<char> d, ref int n, bool value) => Put(d, ref n, value ? "on" : "off");

    private static void Put(Span<char> d, ref int n, int value)
    {
        if (value.TryFormat(d[n..], out int written, default, CultureInfo.InvariantCulture)) n += written;
    }

    private static void Put(Span<char> d, ref int n, float value, string format)
    {
        if (value.TryFormat(d[n..], out int written, format, CultureInfo.InvariantCulture)) n += written;
    }
}
