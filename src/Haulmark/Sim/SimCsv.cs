using System.Globalization;

namespace Haulmark.Sim;

/// <summary>
/// Writes a run's telemetry as CSV, one row per fixed step, through one reused character buffer. Wheel columns
/// come per corner (fl, fr, rl, rr): load, compression, slip ratio, slip angle, Fx, Fy, angular velocity, surface.
/// The body's columns: position (x right, y up, z forward, m), heading (degrees from +z toward +x), yaw rate about
/// world up (rad/s) and lateral acceleration along the body's right axis (g, right positive).
/// </summary>
internal static class SimCsv
{
    private static readonly string[] Corners = ["fl", "fr", "rl", "rr"];

    private static readonly string[] WheelColumns =
        ["load_n", "compression_m", "slip_ratio", "slip_angle_deg", "fx_n", "fy_n", "angular_velocity_rad_s", "surface"];

    /// <summary>The header row's column names.</summary>
    public static IEnumerable<string> Columns()
    {
        string[] head = ["time_s", "speed_kmh", "rpm", "gear", "throttle", "brake", "steering", "clutch", "abs", "tcs", "esp",
            "x_m", "y_m", "z_m", "heading_deg", "yaw_rate_rad_s", "lateral_g"];
        foreach (var h in head) yield return h;
        foreach (var c in Corners)
        {
            foreach (var w in WheelColumns) yield return c + "_" + w;
        }
    }

    public static void Write(TextWriter output, ReadOnlySpan<TelemetrySample> samples)
    {
        output.Write(string.Join(',', Columns()));
        output.Write('\n');
        Span<char> buf = stackalloc char[64];
        foreach (ref readonly var s in samples)
        {
            Num(output, buf, s.Time, "0.00", false);
            Num(output, buf, s.Speed * 3.6f, "0.###");
            Num(output, buf, s.Rpm, "0.#");
            Int(output, buf, s.Gear);
            Num(output, buf, s.Throttle, "0.####");
            Num(output, buf, s.Brake, "0.####");
            Num(output, buf, s.Steering, "0.####");
            Num(output, buf, s.Clutch, "0.####");
            Int(output, buf, s.Abs ? 1 : 0);
            Int(output, buf, s.Tcs ? 1 : 0);
            Int(output, buf, s.Esp ? 1 : 0);
            Num(output, buf, s.Position.X, "0.####");
            Num(output, buf, s.Position.Y, "0.####");
            Num(output, buf, s.Position.Z, "0.####");
            Num(output, buf, s.Heading * (180f / MathF.PI), "0.###");
            Num(output, buf, s.YawRate, "0.#####");
            Num(output, buf, s.LateralAccel / SimFigures.G, "0.####");
            for (int i = 0; i < 4; i++)
            {
                var w = s.Wheel(i);
                Num(output, buf, w.Load, "0.#");
                Num(output, buf, w.Compression, "0.#####");
                Num(output, buf, w.SlipRatio, "0.#####");
                Num(output, buf, w.SlipAngle, "0.####");
                Num(output, buf, w.Fx, "0.#");
                Num(output, buf, w.Fy, "0.#");
                Num(output, buf, w.AngularVelocity, "0.###");
                output.Write(',');
                output.Write(SurfaceName(w.Surface));
            }
            output.Write('\n');
        }
    }

    public static void Write(string path, ReadOnlySpan<TelemetrySample> samples)
    {
        using var writer = new StreamWriter(path, false, new System.Text.UTF8Encoding(false), 1 << 16);
        Write(writer, samples);
    }

    private static string SurfaceName(Surface s) => s switch
    {
        Surface.air => "air",
        Surface.track => "track",
        Surface.grass => "grass",
        Surface.sand => "sand",
        Surface.offRoad => "offRoad",
        _ => "other",
    };

    private static void Num(TextWriter o, Span<char> buf, float v, string format, bool comma = true)
    {
        if (comma) o.Write(',');
        if (!float.IsFinite(v)) { o.Write("nan"); return; }
        if (v.TryFormat(buf, out int n, format, CultureInfo.InvariantCulture)) o.Write(buf[..n]);
    }

    private static void Int(TextWriter o, Span<char> buf, int v)
    {
        o.Write(',');
        if (v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture)) o.Write(buf[..n]);
    }
}
