using System.Globalization;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// The debug read-out: a column of text lines drawn while debug is set.
public sealed partial class Drivetrain
{
    /// <summary>Number of lines of the debug read-out.</summary>
    public const int DEBUG_LINE_COUNT = 10;

    /// <summary>Left edge of the debug column, px.</summary>
    private const float DEBUG_LEFT = 10f;

    /// <summary>Top of the debug column, px (below the body's and controller's read-outs at the top of the screen).</summary>
    private const float DEBUG_TOP = 300f;

    /// <summary>Height of one debug line, px.</summary>
    private const float DEBUG_LINE_HEIGHT = 20f;

    /// <summary>Width of the debug column, px.</summary>
    private const float DEBUG_WIDTH = 900f;

    /// <summary>Longest debug line, characters.</summary>
    private const int DEBUG_LINE_CHARS = 192;

    /// <summary>While <see cref="debug"/> is set: draws the read-out as a column of lines in the overlay pass.</summary>
    protected override void OnOverlay()
    {
        if (!debug) return;
        Span<char> line = stackalloc char[DEBUG_LINE_CHARS];
        for (int i = 0; i < DEBUG_LINE_COUNT; i++)
        {
            int n = FormatDebugLine(i, line);
            if (n == 0) continue;
            Overlay.Label(new Rect(DEBUG_LEFT, DEBUG_TOP + i * DEBUG_LINE_HEIGHT, DEBUG_WIDTH, DEBUG_LINE_HEIGHT), line[..n]);
        }
    }

    /// <summary>
    /// Writes line <paramref name="line"/> (0 … <see cref="DEBUG_LINE_COUNT"/> − 1) of the debug read-out into
    /// <paramref name="destination"/> and returns the number of characters written (cut at the end of the buffer).
    /// Allocates nothing, so it can run every frame.
    /// </summary>
    public int FormatDebugLine(int line, Span<char> destination)
    {
        Span<char> d = destination;
        int n = 0;
        switch (line)
        {
            case 0:
                Put(d, ref n, "clutch.GetClutchPosition: "); Put(d, ref n, clutchPosition);
                break;
            case 1:
                Put(d, ref n, "currentPower: "); Put(d, ref n, MathF.Round(currentPower));
                break;
            case 2:
                Put(d, ref n, "engFricTorq: "); Put(d, ref n, frictionTorque);
                Put(d, ref n, " "); Put(d, ref n, torque);
                Put(d, ref n, " "); Put(d, ref n, currentPower);
                break;
            case 3:
                Put(d, ref n, "clutchDrag: "); Put(d, ref n, clutchDrag);
                Put(d, ref n, "  "); Put(d, ref n, torque - frictionTorque);
                break;
            case 4:
                Put(d, ref n, "CanShiftAgain: "); Put(d, ref n, CanShiftAgain);
                break;
            case 5:
                Put(d, ref n, "(clutch.IsLocked()): "); Put(d, ref n, clutch.IsLocked());
                Put(d, ref n, " "); Put(d, ref n, clutchThreshold);
                Put(d, ref n, " "); Put(d, ref n, engaging);
                break;
            case 6:
                Put(d, ref n, "gear: "); Put(d, ref n, gear);
                Put(d, ref n, " "); Put(d, ref n, engageSpeed);
                break;
            case 7:
                Put(d, ref n, "maxPowerDriveShaft: "); Put(d, ref n, maxPowerDriveShaft * powerMultiplier);
                Put(d, ref n, " maxPowerNet: "); Put(d, ref n, maxPowerNet * powerMultiplier);
                Put(d, ref n, " maxTorque: "); Put(d, ref n, maxTorque);
                Put(d, ref n, " maxTorqueNet: "); Put(d, ref n, maxTorqueNet);
                break;
            case 9:
                Put(d, ref n, "% loss power: ");
                Put(d, ref n, (maxPowerDriveShaft - maxPowerNet) / maxPowerDriveShaft * 100f);
                Put(d, ref n, "%");
                break;
        }

        return n;
    }

    private static void Put(Span<char> d, ref int n, ReadOnlySpan<char> s)
    {
        int count = Math.Min(s.Length, d.Length - n);
        s[..count].CopyTo(d[n..]);
        n += count;
    }

    private static void Put(Span<char> d, ref int n, float value)
    {
        if (value.TryFormat(d[n..], out int written, default, CultureInfo.InvariantCulture)) n += written;
    }

    private static void Put(Span<char> d, ref int n, int value)
    {
        if (value.TryFormat(d[n..], out int written, default, CultureInfo.InvariantCulture)) n += written;
    }

    private static void Put(Span<char> d, ref int n, bool value) => Put(d, ref n, value ? "True" : "False");
}
