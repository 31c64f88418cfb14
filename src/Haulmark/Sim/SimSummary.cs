/*
 * Turns a finished run into plain text: a header with the scenario and options, one row of vehicle
 * facts, then a row for each figure that has a value. One scenario fills just some of the figures,
 * so nullable ones are tested here or inside Line, and a missing one leaves no row. Numbers are
 * formatted with the invariant culture and rows end in '\n', which keeps the text the same on
 * machines with other regional settings.
 */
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
        sb.Append(CultureInfo.InvariantCulture, $"Scenario {o.Scenario} on the proving ground, {SimVehicles.Name(o.Vehicle)}: {(o.Manual ? "manual" : "automatic")} gearbox, ABS {(o.NoAbs ? "off" : "on")}");
        // Preset and tires appear just when they were set, so a header without them means the run
        // had no override. The semicolon of the next append closes the list either way.
        if (o.Preset is { } p) sb.Append(", preset ").Append(p);
        if (o.Tires is { } t) sb.Append(", tires ").Append(t);
        sb.Append(CultureInfo.InvariantCulture, $"; {f.Duration:0.##} s driven ({f.Steps} steps of {run.Step:0.###} s)\n");
        var v = run.Facts;
        sb.Append(CultureInfo.InvariantCulture,
            $"  vehicle: {v.Mass:0} kg, wheelbase {v.Wheelbase:0.00} m, lock {v.MaxSteerDegrees:0.#} deg, Cx*A {v.DragArea:0.###} m2, rolling coefficient {v.RollingCoefficient:0.###}\n");
        Line(sb, "0-50 km/h", f.Time0To50, "s", "0.00");
        Line(sb, "0-60 km/h", f.Time0To60, "s", "0.00");
        Line(sb, "0-100 km/h", f.Time0To100, "s", "0.00");
        Line(sb, "speed after 30 s", f.Speed30s, "km/h", "0.0");
        Line(sb, "top speed in 60 s", f.TopSpeed60s, "km/h", "0.0");
        // A settled flag that is null counts as not settled, because the test is against true; the
        // note then warns that the figure is a lower bound.
        if (f.TopSpeed is { } top) sb.Append(CultureInfo.InvariantCulture, $"  top speed: {top:0.0} km/h{(f.TopSpeedSettled == true ? "" : " (still rising when the run ended)")}\n");
        // The starting speed goes into the labels, rounded to a whole number: 100 gives "braking
        // distance 100-0". Without it the three braking rows are left out together.
        if (f.BrakingFrom is { } from)
        {
            Line(sb, $"braking distance {from:0}-0", f.BrakingDistance, "m", "0.0");
            Line(sb, $"braking time {from:0}-0", f.BrakingTime, "s", "0.00");
            Line(sb, "mean deceleration", f.MeanDecelG, "g", "0.000");
        }
        Line(sb, "max steady lateral acceleration", f.MaxLateralG, "g", "0.000");
        if (f.HoldsOnSlope is { } h) sb.Append(CultureInfo.InvariantCulture, $"  holds on the 10° slope: {(h ? "yes" : "no")} (drift {f.SlopeDriftM:0.####} m)\n");
        Line(sb, "speed 30 s after lifting off, in gear", f.CoastSpeed30s, "km/h", "0.0");
        Line(sb, "clutch held from", f.CoastNeutralFrom, "km/h", "0.0");
        Line(sb, "speed 30 s later", f.CoastNeutral30s, "km/h", "0.0");
        Line(sb, "drag and rolling resistance alone give", f.CoastNeutral30sExpected, "km/h", "0.0");
        Line(sb, "largest yaw rate near top speed", f.MaxYawRate, "rad/s", "0.0000");
        Line(sb, "largest offset from the start line", f.LateralDrift, "m", "0.00");
        Line(sb, "yaw settles after the step in", f.SettleTime, "s", "0.00");
        Line(sb, "understeer gradient", f.UndersteerGradient, "deg/g", "0.00");
        // Zero seconds is dropped here, since Line itself would print it as "0.00 s".
        if (f.OffAsphaltSeconds > 0) Line(sb, "time with a wheel off the asphalt", f.OffAsphaltSeconds, "s", "0.00");
        sb.Append("  gears used: ").Append(f.GearsUsed.Length == 0 ? "none" : string.Join(' ', f.GearsUsed)).Append('\n');
        Line(sb, "shortest time between gear changes", f.MinShiftInterval, "s", "0.00");
        Line(sb, "highest engine speed", f.MaxRpm, "rpm", "0");
        sb.Append(CultureInfo.InvariantCulture, $"  non-finite values: {f.NanCount}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Appends one indented row, or nothing when the value is null; zero is a value and is printed.
    /// For example 4.567 with unit "s" and format "0.00" under "0-50 km/h" gives "  0-50 km/h: 4.57
    /// s".
    /// </summary>
    private static void Line(StringBuilder sb, string what, double? value, string unit, string format)
    {
        if (value is not { } v) return;
        sb.Append("  ").Append(what).Append(": ").Append(v.ToString(format, CultureInfo.InvariantCulture)).Append(' ').Append(unit).Append('\n');
    }
}
