using System.Globalization;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// The wheel's development read-outs: per-corner text labels while debug is set ("SetDebug").
public sealed partial class Wheel
{
    /// <summary>Left edge of the debug labels, screen pixels.</summary>
    public const float DEBUG_LABEL_X = 300f;

    /// <summary>Top of the first debug label row, screen pixels.</summary>
    public const float DEBUG_LABEL_Y = 280f;

    /// <summary>Spacing of the debug label rows, screen pixels.</summary>
    public const float DEBUG_LABEL_SPACING = 20f;

    /// <summary>Number of debug label rows shared by the four wheels (y 280 to 620).</summary>
    public const int DEBUG_ROWS = 18;

    private const int DebugLineChars = 192;

    /// <summary>While <see cref="debug"/> is set: the rows of this wheel's corner in boxes of 500 × 200 px.</summary>
    protected override void OnOverlay()
    {
        if (!debug || excluded) return;
        Span<char> line = stackalloc char[DebugLineChars];
        for (int row = 0; row < DEBUG_ROWS; row++)
        {
            int length = DebugLine(row, line);
            if (length == 0) continue;
            Overlay.Label(new Rect(DEBUG_LABEL_X, DEBUG_LABEL_Y + row * DEBUG_LABEL_SPACING, 500f, 200f), line[..length]);
        }
    }

    /// <summary>
    /// Text of debug row <paramref name="row"/> for this wheel into <paramref name="text"/>, returning its length, 0
    /// when the row belongs to another corner. Rows 0–5 are contact read-outs of the front wheels, rows 6–9 the peak
    /// slips, 10–13 the slip ratios and 14–17 the slip angles of FL, FR, RL, RR.
    /// </summary>
    internal int DebugLine(int row, Span<char> text)
    {
        int corner = wheelPos switch
        {
            WheelPos.FRONT_LEFT => 0,
            WheelPos.FRONT_RIGHT => 1,
            WheelPos.REAR_LEFT => 2,
            WheelPos.REAR_RIGHT => 3,
            _ => -1,
        };
        if (corner < 0) return 0;
        string c = corner switch { 0 => "FL", 1 => "FR", 2 => "RL", _ => "RR" };
        int n = 0;
        switch (row)
        {
            case 0 when corner == 0:
                n = Put(text, n, "hitDown.distance - radius : ");
                n = Put(text, n, hitDown.Distance - radius);
                n = Put(text, n, " 1/slipRes: ");
                return Put(text, n, slipRes > 0 ? 1f / slipRes : 0f);
            case 1 when corner == 1:
                n = Put(text, n, "hitDown.normal .x         .z ");
                n = Put(text, n, hitDown.Normal.X);
                n = Put(text, n, " ");
                return Put(text, n, hitDown.Normal.Z);
            case 2 when corner == 1:
                n = Put(text, n, "groundNormal.x groundNormal.z ");
                n = Put(text, n, groundNormal.X);
                n = Put(text, n, " ");
                return Put(text, n, groundNormal.Z);
            case 3 when corner == 0:
                return Put(text, Put(text, n, "wheelRoadVeloLatFL: "), wheelRoadVeloLat);
            case 4 when corner == 1:
                return Put(text, Put(text, n, "wheelRoadVeloLatFR: "), wheelRoadVeloLat);
            case 5 when corner == 0:
                return Put(text, Put(text, n, "absRoadVelo : "), absRoadVelo);
        }

        if (row >= 6 && row < 10 && row - 6 == corner)
        {
            n = Put(text, n, "idealSlipRatio");
            n = Put(text, n, c);
            n = Put(text, n, " :");
            n = Put(text, n, idealSlipRatio);
            n = Put(text, n, " idealSlipAngle");
            n = Put(text, n, c);
            n = Put(text, n, " ");
            return Put(text, n, idealSlipAngle);
        }

        float s = SlipShare(slipRatio, idealSlipRatio);
        if (row >= 10 && row < 14 && row - 10 == corner)
        {
            n = Put(text, n, "slipRatio");
            n = Put(text, n, c);
            n = Put(text, n, ": ");
            n = Put(text, n, slipRatio);
            n = Put(text, n, "    Fx: ");
            n = Put(text, n, Fx);
            n = Put(text, n, " s:");
            n = Put(text, n, s);
            n = Put(text, n, " normalForce:");
            return Put(text, n, normalForce);
        }

        if (row >= 14 && row < 18 && row - 14 == corner)
        {
            float a = SlipShare(slipAngle, idealSlipAngle);
            n = Put(text, n, "slipAngle");
            n = Put(text, n, c);
            n = Put(text, n, ": ");
            n = Put(text, n, slipAngle);
            n = Put(text, n, "    Fy: ");
            n = Put(text, n, Fy);
            n = Put(text, n, " a:");
            n = Put(text, n, a);
            n = Put(text, n, " rho:");
            return Put(text, n, MathF.Sqrt(a * a + s * s));
        }

        return 0;
    }

    /// <summary>A slip divided by its peak, rounded to 3 decimals; 0 while the peak is 0 (before the first contact).</summary>
    internal static float SlipShare(float slip, float peak) => peak != 0f ? MathF.Round(slip / peak, 3) : 0f;

    private static int Put(Span<char> text, int n, string label)
    {
        int k = Math.Min(label.Length, text.Length - n);
        label.AsSpan(0, k).CopyTo(text[n..]);
        return n + k;
    }

    private static int Put(Span<char> text, int n, float value) =>
        value.TryFormat(text[n..], out int written, default, CultureInfo.InvariantCulture) ? n + written : n;
}
