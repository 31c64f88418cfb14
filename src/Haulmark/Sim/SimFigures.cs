using System.Numerics;

namespace Haulmark.Sim;

/// <summary>
/// The figures of one run, computed from its telemetry. A figure the scenario does not measure, or one it could not
/// reach (0–100 km/h in a run that never got there), is null.
/// </summary>
internal sealed partial class SimFigures
{
    /// <summary>Standard gravity, m/s².</summary>
    public const float G = 9.81f;

    /// <summary>Window over which the lateral acceleration is averaged to count as steady, s.</summary>
    public const float SteadyWindow = 1f;

    /// <summary>Largest drift on the slope that still counts as holding still, m.</summary>
    public const float HoldTolerance = 0.05f;

    /// <summary>Window of the top-speed test (<see cref="TopSpeedReached"/>), s.</summary>
    public const float TopSpeedWindow = 10f;

    /// <summary>Speed gain over <see cref="TopSpeedWindow"/> below which the speed counts as no longer rising, m/s (0.5 km/h).</summary>
    public const float TopSpeedGain = 0.5f / 3.6f;

    /// <summary>Share of the top speed from which the straight run's yaw rate is measured.</summary>
    public const float NearTopSpeedShare = 0.95f;

    /// <summary>Band around its final value that the yaw rate must stay within to count as settled, rad/s.</summary>
    public const float SettleBand = 0.01f;

    /// <summary>Time at the end of the step-steer run whose mean yaw rate is the final value, s.</summary>
    public const float SettleFinalWindow = 1f;

    /// <summary>Circle windows count as steady while their path radius is within this share of the painted radius.</summary>
    public const float CircleRadiusTolerance = 0.1f;

    /// <summary>Least lateral acceleration of a circle window used for the understeer fit, g.</summary>
    public const float CircleMinimumLateralG = 0.05f;

    /// <summary>Least spread of lateral acceleration over the steady circle windows for an understeer gradient, g.</summary>
    public const float CircleMinimumLateralSpan = 0.1f;

    /// <summary>Least number of steady circle windows for an understeer gradient.</summary>
    public const int CircleMinimumWindows = 5;

    public Scenario Scenario { get; init; }
    public SimVehicle Vehicle { get; init; }
    public double? Time0To50 { get; init; }
    public double? Time0To60 { get; init; }
    public double? Time0To100 { get; init; }
    public double? Speed30s { get; init; }
    public double? TopSpeed60s { get; init; }
    public double? TopSpeed { get; init; }
    public bool? TopSpeedSettled { get; init; }
    public double? BrakingFrom { get; init; }
    public double? BrakingDistance { get; init; }
    public double? BrakingTime { get; init; }
    public double? MeanDecelG { get; init; }
    public double? BrakingDistance100 { get; init; }
    public double? BrakingTime100 { get; init; }
    public double? MaxLateralG { get; init; }
    public bool? HoldsOnSlope { get; init; }
    public double? SlopeDriftM { get; init; }
    public double? CoastSpeed30s { get; init; }
    public double? CoastNeutralFrom { get; init; }
    public double? CoastNeutral30s { get; init; }
    public double? CoastNeutral30sExpected { get; init; }
    public double? MaxYawRate { get; init; }
    public double? LateralDrift { get; init; }
    public double? SettleTime { get; init; }
    public double? UndersteerGradient { get; init; }
    public double OffAsphaltSeconds { get; init; }
    public int[] GearsUsed { get; init; } = [];
    public double? MinShiftInterval { get; init; }
    public double MaxRpm { get; init; }
    public int NanCount { get; init; }
    public double Duration { get; init; }
    public int Steps { get; init; }

    /// <summary>
    /// Computes the figures of <paramref name="scenario"/> from <paramref name="samples"/>; the scenario clock starts
    /// at <paramref name="start"/> s; <paramref name="facts"/> describe the vehicle, <paramref name="brakingSpeed"/>
    /// (m/s) is the speed its brake test starts from.
    /// </summary>
    public static SimFigures Compute(Scenario scenario, ReadOnlySpan<TelemetrySample> samples, float start, float dt,
        SimVehicle vehicle, in VehicleFacts facts, float brakingSpeed)
    {
        bool all = scenario == Scenario.script;
        int first = 0;
        while (first < samples.Length && samples[first].Time < start + dt * 0.5f) first++;
        var run = samples[first..];

        double? t50 = null, t60 = null, t100 = null, v30 = null, top60 = null, top = null;
        bool? settled = null;
        if (scenario is Scenario.launch or Scenario.shift || all)
        {
            t50 = FirstTimeAbove(run, 50f / 3.6f, start);
            t60 = FirstTimeAbove(run, 60f / 3.6f, start);
        }
        if (scenario is Scenario.launch or Scenario.shift or Scenario.brake or Scenario.coast || all) t100 = FirstTimeAbove(run, 100f / 3.6f, start);
        if (scenario == Scenario.launch || all)
        {
            v30 = SpeedAt(run, start + 30f);
            top60 = MaxSpeedUntil(run, start + 60f);
        }
        if (scenario is Scenario.launch or Scenario.straight || all)
        {
            top = MaxSpeedUntil(run, float.MaxValue);
            var speeds = new float[run.Length];
            for (int i = 0; i < run.Length; i++) speeds[i] = run[i].Speed;
            settled = TopSpeedReached(speeds, dt);
        }

        double? dist = null, btime = null, decel = null, from = null;
        if (scenario == Scenario.brake || all)
        {
            Braking(run, brakingSpeed, out dist, out btime, out double v0);
            if (dist is { } d && d > 0)
            {
                from = Math.Round(brakingSpeed * 3.6, 1);
                decel = v0 * v0 / (2 * G * d);
            }
        }
        bool hundred = from is { } f100 && Math.Abs(f100 - 100) < 0.05;

        double? lat = scenario == Scenario.skidpad || all ? MaxSteadyLateral(run, dt) : null;

        bool? holds = null;
        double? drift = null;
        if (scenario == Scenario.slope && run.Length > 0)
        {
            // The vehicle settles during the first 2 s; from then on it must not move.
            int at = 0;
            while (at < run.Length && run[at].Time < start + 2f) at++;
            if (at < run.Length)
            {
                Vector3 p0 = run[at].Position;
                float worst = 0f;
                for (int i = at; i < run.Length; i++) worst = MathF.Max(worst, Vector3.Distance(run[i].Position, p0));
                drift = worst;
                holds = worst <= HoldTolerance && float.IsFinite(worst);
            }
        }

        double? coast = null, neutralFrom = null, neutral = null, expected = null;
        if (scenario == Scenario.coast)
        {
            coast = SpeedAfterPhaseStart(run, ScenarioPhases.CoastInGear, CoastSeconds, out _);
            neutral = SpeedAfterPhaseStart(run, ScenarioPhases.CoastOnClutch, CoastSeconds, out float v0);
            if (neutral != null)
            {
                neutralFrom = v0 * 3.6;
                expected = ExpectedCoastSpeed(v0, CoastSeconds, facts.Mass, facts.DragArea, facts.AirDensity, facts.RollingCoefficient) * 3.6;
            }
        }

        double? yaw = null, lateral = null;
        if (scenario == Scenario.straight && run.Length > 0)
        {
            float best = 0f;
            foreach (ref readonly var s in run) best = MathF.Max(best, s.Speed);
            float maxYaw = 0f;
            bool near = false;
            foreach (ref readonly var s in run)
            {
                near |= s.Speed >= NearTopSpeedShare * best;
                if (near) maxYaw = MathF.Max(maxYaw, MathF.Abs(s.YawRate));
            }
            yaw = maxYaw;
            lateral = LargestOffsetFromStartLine(run);
        }

        double? settle = null;
        if (scenario == Scenario.stepsteer)
        {
            int after = 0;
            while (after < run.Length && run[after].Phase < ScenarioPhases.AfterStep) after++;
            if (after < run.Length)
            {
                var yawRates = new float[run.Length - after];
                for (int i = 0; i < yawRates.Length; i++) yawRates[i] = run[after + i].YawRate;
                settle = SettleTimeOf(yawRates, dt, SettleBand, SettleFinalWindow);
            }
        }

        double? understeer = scenario == Scenario.circle ? UndersteerGradientOf(run, dt, facts.Wheelbase, Haulmark.Content.Scenes.ProvingGroundScene.PadRadius) : null;

        var gears = new List<int>();
        double? minShift = null;
        float lastShift = float.NaN;
        double maxRpm = 0;
        bool wasChanging = false;
        int offAsphalt = 0;
        foreach (ref readonly var s in run)
        {
            if (s.FL.Surface != Surface.track || s.FR.Surface != Surface.track || s.RL.Surface != Surface.track || s.RR.Surface != Surface.track)
                offAsphalt++;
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
            Vehicle = vehicle,
            Time0To50 = t50,
            Time0To60 = t60,
            Time0To100 = t100,
            Speed30s = v30 * 3.6,
            TopSpeed60s = top60 * 3.6,
            TopSpeed = top * 3.6,
            TopSpeedSettled = settled,
            BrakingFrom = from,
            BrakingDistance = dist,
            BrakingTime = btime,
            MeanDecelG = decel,
            BrakingDistance100 = hundred ? dist : null,
            BrakingTime100 = hundred ? btime : null,
            MaxLateralG = lat,
            HoldsOnSlope = holds,
            SlopeDriftM = drift,
            CoastSpeed30s = coast * 3.6,
            CoastNeutralFrom = neutralFrom,
            CoastNeutral30s = neutral * 3.6,
            CoastNeutral30sExpected = expected,
            MaxYawRate = yaw,
            LateralDrift = lateral,
            SettleTime = settle,
            UndersteerGradient = understeer,
            OffAsphaltSeconds = offAsphalt * dt,
            GearsUsed = gears.ToArray(),
            MinShiftInterval = minShift,
            MaxRpm = maxRpm,
            NanCount = CountNaN(samples),
            Duration = run.Length * dt,
            Steps = samples.Length,
        };
    }

    private const float CoastSeconds = ScenarioDriver.CoastSeconds;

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

    /// <summary>
    /// Speed <paramref name="seconds"/> after the scenario entered <paramref name="phase"/>, m/s, and in
    /// <paramref name="from"/> the speed it entered it with (the last sample before); null when the run did not get there.
    /// </summary>
    private static double? SpeedAfterPhaseStart(ReadOnlySpan<TelemetrySample> run, int phase, float seconds, out float from)
    {
        from = 0f;
        int i = 0;
        while (i < run.Length && run[i].Phase != phase) i++;
        if (i >= run.Length) return null;
        int before = Math.Max(0, i - 1);
        from = run[before].Speed;
        return SpeedAt(run[before..], run[before].Time + seconds);
    }

    /// <summary>
    /// From the first step the brake pedal is down at <paramref name="speed"/> (m/s) or more to the first step below
    /// walking pace: the distance over the ground, the time, and the speed at the start.
    /// </summary>
    private static void Braking(ReadOnlySpan<TelemetrySample> run, float speed, out double? distance, out double? time, out double from)
    {
        distance = null;
        time = null;
        from = 0;
        int i = 0;
        while (i < run.Length && !(run[i].BrakeInput > 0f && run[i].Speed >= speed - 0.05f)) i++;
        if (i >= run.Length) return;
        from = run[i].Speed;
        for (int j = i; j < run.Length; j++)
        {
            if (run[j].Speed > ScenarioDriver.StoppedSpeed) continue;
            Vector3 d = run[j].Position - run[i].Position;
            distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            time = run[j].Time - run[i].Time;
            return;
        }
    }

    /// <summary>Largest sideways distance from the line through the run's first position along its first heading, m.</summary>
    private static double LargestOffsetFromStartLine(ReadOnlySpan<TelemetrySample> run)
    {
        Vector3 p0 = run[0].Position;
        float h = run[0].Heading;
        var right = new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
        float worst = 0f;
        foreach (ref readonly var s in run) worst = MathF.Max(worst, MathF.Abs(Vector3.Dot(s.Position - p0, right)));
        return worst;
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

    internal static double Wrap(double a)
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
                + Bad(s.Rpm) + Bad(s.Throttle) + Bad(s.Brake) + Bad(s.Steering) + Bad(s.Clutch) + Bad(s.Heading) + Bad(s.LateralAccel)
                + Bad(s.SteerAngle);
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
