using System.Globalization;
using System.Text;

namespace Haulmark.Sim;

/// <summary>The human-readable summary of a run.</summary>
internal static class SimSummary
{
    public static string Write(SimRun run)
    {
        var f = run.Figures;
        var o = run.Options;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Scenario {o.Scenario} on the proving ground: {(o.Manual ? "manual" : "automatic")} gearbox, ABS {(o.NoAbs ? "off" : "on")}");
        if (o.Preset is { } p) sb.Append(", preset ").Append(p);
        if (o.Tires is { } t) sb.Append(", tires ").Append(t);
        sb.Append(CultureInfo.InvariantCulture, $"; {f.Duration:0.##} s driven ({f.Steps} steps of {run.Step:0.###} s)\n");
        Line(sb, "0-50 km/h", f.Time0To50, "s", "0.00");
        Line(sb, "0-100 km/h", f.Time0To100, "s", "0.00");
        Line(sb, "speed after 30 s", f.Speed30s, "km/h", "0.0");
        Line(sb, "top speed in 60 s", f.TopSpeed60s, "km/h", "0.0");
        Line(sb, "braking distance 100-0", f.BrakingDistance, "m", "0.0");
        Line(sb, "braking time 100-0", f.BrakingTime, "s", "0.00");
        Line(sb, "max steady lateral acceleration", f.MaxLateralG, "g", "0.000");
        if (f.HoldsOnSlope is { } h) sb.Append(CultureInfo.InvariantCulture, $"  holds on the 10° slope: {(h ? "yes" : "no")} (drift {f.SlopeDriftM:0.####} m)\n");
        Line(sb, "speed 30 s after lifting off at 100", f.CoastSpeed30s, "km/h", "0.0");
        sb.Append("  gears used: ").Append(f.GearsUsed.Length == 0 ? "none" : string.Join(' ', f.GearsUsed)).Append('\n');
        Line(sb, "shortest time between gear changes", f.MinShiftInterval, "s", "0.00");
        Line(sb, "highest engine speed", f.MaxRpm, "rpm", "0");
        sb.Append(CultureInfo.InvariantCulture, $"  non-finite values: {f.NanCount}\n");
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string what, double? value, string unit, string format)
    {
        if (value is not { } v) return;
        sb.Append("  ").Append(what).Append(": ").Append(v.ToString(format, CultureInfo.InvariantCulture)).Append(' ').Append(unit).Append('\n');
    }
}
