using System.Numerics;

namespace Haulmark.Sim;

/// <summary>
/// The figures of one run, computed from its telemetry. A figure the scenario does not measure, or one it could not
/// reach (0–100 km/h in a run that never got there), is null.
/// </summary>
internal sealed class SimFigures
{
    /// <summary>Standard gravity, m/s².</summary>
    public const float G = 9.81f;

    /// <summary>Window over which the lateral acceleration is averaged to count as steady, s.</summary>
    public const float SteadyWindow = 1f;

    /// <summary>Largest drift on the slope that still counts as holding still, m.</summary>
    public const float HoldTolerance = 0.05f;

    public Scenario Scenario { get; init; }
    public double? Time0To50 { get; init; }
    public double? Time0To100 { get; init; }
    public double? Speed30s { get; init; }
    public double? TopSpeed60s { get; init; }
    public double? BrakingDistance { get; init; }
    public double? BrakingTime { get; init; }
    public double? MaxLateralG { get; init; }
    public bool? HoldsOnSlope { get; init; }
    public double? SlopeDriftM { get; init; }
    public double? CoastSpeed30s { get; init; }
    public int[] GearsUsed { get; init; } = [];
    public double? MinShiftInterval { get; init; }
    public double MaxRpm { get; init; }
    public int NanCount { get; init; }
    public double Duration { get; init; }
    public int Steps { get; init; }

    /// <summary>Computes the figures of <paramref name="scenario"/> from <paramref name="samples"/>; the scenario clock starts at <paramref name="start"/> s.</summary>
    public static SimFigures Compute(Scenario scenario, ReadOnlySpan<TelemetrySample> samples, float start, float dt)
    {
        bool all = scenario == Scenario.script;
        bool brake = scenario == Scenario.brake || all;
        int first = 0;
        while (first < samples.Length && samples[first].Time < start + dt * 0.5f) first++;
        var run = samples[first..];

        double? t50 = null, t100 = null, v30 = null, top = null;
        if (scenario is Scenario.launch or Scenario.shift || all) t50 = FirstTimeAbove(run, 50f / 3.6f, start);
        if (scenario is Scenario.launch or Scenario.shift or Scenario.brake or Scenario.coast || all) t100 = FirstTimeAbove(run, 100f / 3.6f, start);
        if (scenario == Scenario.launch || all)
        {
            v30 = SpeedAt(run, start + 30f);
            top = MaxSpeedUntil(run, start + 60f);
        }

        double? dist = null, btime = null;
        if (brake) Braking(run, out dist, out btime);

        double? lat = scenario == Scenario.skidpad || all ? MaxSteadyLateral(run, dt) : null;

        bool? holds = null;
        double? drift = null;
        if (scenario == Scenario.slope && run.Length > 0)
        {
            // The pickup settles during the first 2 s; from then on it must not move.
            int from = 0;
            while (from < run.Length && run[from].Time < start + 2f) from++;
            if (from < run.Length)
            {
                Vector3 p0 = run[from].Position;
                float worst = 0f;
                for (int i = from; i < run.Length; i++) worst = MathF.Max(worst, Vector3.Distance(run[i].Position, p0));
                drift = worst;
                holds = worst <= HoldTolerance && float.IsFinite(worst);
            }
        }

        double? coast = null;
        if (scenario == Scenario.coast)
        {
            double? reached = FirstTimeAbove(run, 100f / 3.6f, start);
            if (reached is { } r) coast = SpeedAt(run, start + (float)r + 30f);
        }

        var gears = new List<int>();
        double? minShift = null;
        float lastShift = float.NaN;
        double maxRpm = 0;
        bool wasChanging = false;
        foreach (ref readonly var s in run)
        {
            if (s.Gear != 0 && !gears.Contains(s.Gear)) gears.Add(s.Gear);
            if (s.ChangingGear && !wasChanging)
            {
                if (!float.IsNaN(lastShift))
                {
                    double gap = s.Time - lastShift;
                    if (minShift == null || gap < minShift) minShift = gap;
                }
                lastShift = s.Time;
            }
            wasChanging = s.ChangingGear;
            if (s.Rpm > maxRpm) maxRpm = s.Rpm;
        }

        return new SimFigures
        {
            Scenario = scenario,
            Time0To50 = t50,
            Time0To100 = t100,
            Speed30s = v30 * 3.6,
            TopSpeed60s = top * 3.6,
            BrakingDistance = dist,
            BrakingTime = btime,
            MaxLateralG = lat,
            HoldsOnSlope = holds,
            SlopeDriftM = drift,
            CoastSpeed30s = coast * 3.6,
            GearsUsed = gears.ToArray(),
            MinShiftInterval = minShift,
            MaxRpm = maxRpm,
            NanCount = CountNaN(samples),
            Duration = run.Length * dt,
            Steps = samples.Length,
        };
    }

    private static double? FirstTimeAbove(ReadOnlySpan<TelemetrySample> run, float speed, float start)
    {
        foreach (ref readonly var s in run)
        {
            if (s.Speed >= speed) return s.Time - start;
        }
        return null;
    }

    private static double? SpeedAt(ReadOnlySpan<TelemetrySample> run, float time)
    {
        foreach (ref readonly var s in run)
        {
            if (s.Time >= time - 1e-4f) return s.Speed;
        }
        return null;
    }

    private static double? MaxSpeedUntil(ReadOnlySpan<TelemetrySample> run, float time)
    {
        double? best = null;
        foreach (ref readonly var s in run)
        {
            if (s.Time > time + 1e-4f) break;
            if (best == null || s.Speed > best) best = s.Speed;
        }
        return best;
    }

    /// <summary>From the first step the brake pedal is down at 100 km/h or more to the first step below walking pace.</summary>
    private static void Braking(ReadOnlySpan<TelemetrySample> run, out double? distance, out double? time)
    {
        distance = null;
        time = null;
        int i = 0;
        while (i < run.Length && !(run[i].BrakeInput > 0f && run[i].Speed >= 100f / 3.6f - 0.05f)) i++;
        if (i >= run.Length) return;
        for (int j = i; j < run.Length; j++)
        {
            if (run[j].Speed > ScenarioDriver.StoppedSpeed) continue;
            Vector3 d = run[j].Position - run[i].Position;
            distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            time = run[j].Time - run[i].Time;
            return;
        }
    }

    /// <summary>
    /// The largest lateral acceleration held over <see cref="SteadyWindow"/>, in g: the turn of the direction of
    /// travel over the window times the mean speed (the centripetal acceleration of the path actually driven, so a
    /// spinning body does not count as cornering).
    /// </summary>
    private static double? MaxSteadyLateral(ReadOnlySpan<TelemetrySample> run, float dt)
    {
        int n = Math.Max(1, (int)MathF.Round(SteadyWindow / dt));
        if (run.Length <= n) return null;
        double best = 0, speedSum = 0;
        for (int i = 0; i < n; i++) speedSum += run[i].Speed;
        for (int i = n; i < run.Length; i++)
        {
            speedSum += run[i].Speed - run[i - n].Speed;
            if (run[i - n].Speed < 1f || run[i].Speed < 1f) continue;
            double turn = 0;
            for (int k = i - n + 1; k <= i; k++) turn += Wrap(run[k].TravelHeading - run[k - 1].TravelHeading);
            best = Math.Max(best, Math.Abs(turn / (n * dt) * speedSum / n));
        }
        return best / G;
    }

    private static double Wrap(double a)
    {
        while (a > Math.PI) a -= 2 * Math.PI;
        while (a < -Math.PI) a += 2 * Math.PI;
        return a;
    }

    /// <summary>Number of non-finite values in every recorded field.</summary>
    public static int CountNaN(ReadOnlySpan<TelemetrySample> samples)
    {
        int n = 0;
        foreach (ref readonly var s in samples)
        {
            n += Bad(s.Speed) + Bad(s.ForwardSpeed) + Bad(s.YawRate) + Bad(s.Position.X) + Bad(s.Position.Y) + Bad(s.Position.Z)
                + Bad(s.Rpm) + Bad(s.Throttle) + Bad(s.Brake) + Bad(s.Steering) + Bad(s.Clutch);
            for (int w = 0; w < 4; w++)
            {
                var x = s.Wheel(w);
                n += Bad(x.Load) + Bad(x.Compression) + Bad(x.SlipRatio) + Bad(x.SlipAngle) + Bad(x.Fx) + Bad(x.Fy) + Bad(x.AngularVelocity);
            }
        }
        return n;
    }

    private static int Bad(float v) => float.IsFinite(v) ? 0 : 1;
}
