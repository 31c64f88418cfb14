/*
 * Turns a finished run's options, vehicle facts and figures into a single line of JSON text. Write
 * streams the properties into memory in a fixed order, passing figures that may be missing through
 * Number and Bool, which write null in their place. No unit is converted here: figures arrive in
 * the unit their key names and are only rounded. Write does not consult Keys, so a property added,
 * renamed or moved in one must be changed by hand in the other.
 */
using System.Text;
using System.Text.Json;

namespace Haulmark.Sim;

/// <summary>The figures of a run as one JSON object on one line; unmeasured figures are null.</summary>
internal static class SimJson
{
    /// <summary>Every key the object carries, in the order written.</summary>
    public static readonly string[] Keys =
    [
        "vehicle", "scenario", "automatic", "abs", "preset", "tires", "duration_s", "steps",
        "time_0_50_s", "time_0_60_s", "time_0_100_s", "speed_30s_kmh", "top_speed_60s_kmh", "top_speed_kmh", "top_speed_settled",
        "braking_from_kmh", "braking_distance_m", "braking_time_s", "mean_decel_g", "braking_distance_100_0_m", "braking_time_100_0_s",
        "max_lateral_g", "holds_on_slope", "slope_drift_m",
        "coast_speed_30s_kmh", "coast_neutral_from_kmh", "coast_neutral_30s_kmh", "coast_neutral_30s_expected_kmh",
        "max_yaw_rate_rad_s", "lateral_drift_m", "settle_time_s", "understeer_gradient_deg_per_g",
        "off_asphalt_s", "forward_gears", "gears_used", "min_shift_interval_s", "max_rpm", "nan_count",
    ];

    public static string Write(SimRun run)
    {
        var f = run.Figures;
        var o = run.Options;
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that would give truncated JSON.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("vehicle", SimVehicles.Name(o.Vehicle));
            w.WriteString("scenario", o.Scenario.ToString());
            // Both flags invert the options, so they record what was requested, not a state read
            // back from the vehicle.
            w.WriteBoolean("automatic", !o.Manual);
            w.WriteBoolean("abs", !o.NoAbs);
            if (o.Preset is { } p) w.WriteString("preset", p.ToString()); else w.WriteNull("preset");
            if (o.Tires is { } t) w.WriteString("tires", t.ToString()); else w.WriteNull("tires");
            Number(w, "duration_s", f.Duration, 2);
            // Steps counts the settling time too, while duration_s starts with the scenario: at
            // 0.02 s, 1.5 s of settling adds about 75 steps.
            w.WriteNumber("steps", f.Steps);
            Number(w, "time_0_50_s", f.Time0To50, 2);
            Number(w, "time_0_60_s", f.Time0To60, 2);
            Number(w, "time_0_100_s", f.Time0To100, 2);
            Number(w, "speed_30s_kmh", f.Speed30s, 1);
            Number(w, "top_speed_60s_kmh", f.TopSpeed60s, 1);
            Number(w, "top_speed_kmh", f.TopSpeed, 1);
            Bool(w, "top_speed_settled", f.TopSpeedSettled);
            Number(w, "braking_from_kmh", f.BrakingFrom, 1);
            Number(w, "braking_distance_m", f.BrakingDistance, 2);
            Number(w, "braking_time_s", f.BrakingTime, 2);
            Number(w, "mean_decel_g", f.MeanDecelG, 3);
            // Repeats the braking figures only if the test speed rounds to 100.0 km/h, otherwise
            // null.
            Number(w, "braking_distance_100_0_m", f.BrakingDistance100, 2);
            Number(w, "braking_time_100_0_s", f.BrakingTime100, 2);
            Number(w, "max_lateral_g", f.MaxLateralG, 3);
            Bool(w, "holds_on_slope", f.HoldsOnSlope);
            Number(w, "slope_drift_m", f.SlopeDriftM, 4);
            Number(w, "coast_speed_30s_kmh", f.CoastSpeed30s, 1);
            Number(w, "coast_neutral_from_kmh", f.CoastNeutralFrom, 1);
            Number(w, "coast_neutral_30s_kmh", f.CoastNeutral30s, 2);
            Number(w, "coast_neutral_30s_expected_kmh", f.CoastNeutral30sExpected, 2);
            Number(w, "max_yaw_rate_rad_s", f.MaxYawRate, 4);
            Number(w, "lateral_drift_m", f.LateralDrift, 3);
            Number(w, "settle_time_s", f.SettleTime, 2);
            Number(w, "understeer_gradient_deg_per_g", f.UndersteerGradient, 2);
            Number(w, "off_asphalt_s", f.OffAsphaltSeconds, 2);
            w.WriteNumber("forward_gears", run.Facts.ForwardGears);
            // Gears stand in order of first use without gear 0, so 1, 2, 3, 2 gives [1,2,3]; with
            // none used the array is empty, not null.
            w.WriteStartArray("gears_used");
            foreach (int g in f.GearsUsed) w.WriteNumberValue(g);
            w.WriteEndArray();
            Number(w, "min_shift_interval_s", f.MinShiftInterval, 2);
            Number(w, "max_rpm", f.MaxRpm, 0);
            // Counts infinities as well as NaN, settling steps included.
            w.WriteNumber("nan_count", f.NanCount);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// NaN and infinity also become null, because JSON has no such numbers and WriteNumber throws
    /// on them. Midpoints round to even: 0.125 at two decimals gives 0.12.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string key, double? value, int decimals)
    {
        if (value is { } v && double.IsFinite(v)) w.WriteNumber(key, Math.Round(v, decimals));
        else w.WriteNull(key);
    }

    /// <summary>
    /// Keeps false (measured, not met) distinct from null (not measured).
    /// </summary>
    private static void Bool(Utf8JsonWriter w, string key, bool? value)
    {
        if (value is { } b) w.WriteBoolean(key, b);
        else w.WriteNull(key);
    }
}
