namespace Haulmark.Sim;

// The formulas behind the figures, as pure functions of sample arrays (the tests feed them synthetic ones).
internal sealed partial class SimFigures
{
    /// <summary>
    /// True when <paramref name="speeds"/> (m/s, one per <paramref name="dt"/> s) have stopped rising: over the last
    /// <see cref="TopSpeedWindow"/> the best speed beats the best speed before it by less than
    /// <see cref="TopSpeedGain"/>, and the speed now is within <see cref="TopSpeedGain"/> of the lowest of that
    /// window. The first alone takes the dip of a gear change followed by a slow climb back for the end; the second
    /// alone takes the bottom of the dip for it. False while the samples span no more than the window.
    /// </summary>
    public static bool TopSpeedReached(ReadOnlySpan<float> speeds, float dt)
    {
        int w = (int)MathF.Round(TopSpeedWindow / dt);
        if (w < 1 || speeds.Length <= w) return false;
        float before = float.MinValue, recent = float.MinValue, lowest = float.MaxValue;
        int split = speeds.Length - w;
        for (int i = 0; i < split; i++) before = MathF.Max(before, speeds[i]);
        for (int i = split; i < speeds.Length; i++)
        {
            recent = MathF.Max(recent, speeds[i]);
            lowest = MathF.Min(lowest, speeds[i]);
        }
        return recent - before < TopSpeedGain && speeds[^1] - lowest < TopSpeedGain;
    }

    /// <summary>
    /// Time after the first sample until <paramref name="yawRates"/> (rad/s, one per <paramref name="dt"/> s) stay
    /// within <paramref name="band"/> of their final value, the mean over the last <paramref name="finalWindow"/> s:
    /// the end of the last sample outside the band, 0 when none is. Null when the last sample outside lies within
    /// the final window (the run ended before the yaw settled) or there are too few samples.
    /// </summary>
    public static double? SettleTimeOf(ReadOnlySpan<float> yawRates, float dt, float band, float finalWindow)
    {
        int w = Math.Max(1, (int)MathF.Round(finalWindow / dt));
        if (yawRates.Length <= w) return null;
        double final = 0;
        for (int i = yawRates.Length - w; i < yawRates.Length; i++) final += yawRates[i];
        final /= w;
        int last = -1;
        for (int i = 0; i < yawRates.Length; i++)
        {
            if (!(Math.Abs(yawRates[i] - final) <= band)) last = i;
        }
        if (last >= yawRates.Length - w) return null;
        return (last + 1) * (double)dt;
    }

    /// <summary>
    /// Speed after <paramref name="seconds"/> of rolling from <paramref name="v0"/> (m/s) against drag and rolling
    /// resistance alone: dv/dt = −(½ ρ Cx A v² + Crr m g) / m, integrated with fourth-order Runge–Kutta steps of
    /// 0.01 s and stopping at rest. <paramref name="dragArea"/> is Cx × A (m²), <paramref name="airDensity"/> ρ
    /// (kg/m³), <paramref name="rolling"/> Crr, <paramref name="mass"/> m (kg).
    /// </summary>
    public static double ExpectedCoastSpeed(double v0, double seconds, double mass, double dragArea, double airDensity, double rolling)
    {
        if (mass <= 0) return double.NaN;
        double k = 0.5 * airDensity * dragArea / mass, c = rolling * G;
        double Accel(double v) => -(k * v * v + c);
        const double h = 0.01;
        int steps = (int)Math.Round(seconds / h);
        double x = v0;
        for (int i = 0; i < steps && x > 0; i++)
        {
            double a1 = Accel(x), a2 = Accel(x + 0.5 * h * a1), a3 = Accel(x + 0.5 * h * a2), a4 = Accel(x + h * a3);
            x += h / 6 * (a1 + 2 * a2 + 2 * a3 + a4);
        }
        return Math.Max(0, x);
    }

    /// <summary>
    /// The understeer gradient of a circle run, degrees of steering per g: the run is cut into
    /// <see cref="SteadyWindow"/> windows; each gives the mean speed v, the turn rate r of the direction of travel,
    /// the path curvature κ = r / v, the lateral acceleration a = r·v and the mean front-wheel angle δ. Windows whose
    /// path radius lies within <see cref="CircleRadiusTolerance"/> of <paramref name="radius"/> and whose lateral
    /// acceleration is at least <see cref="CircleMinimumLateralG"/> are steady, up to the one with the highest
    /// lateral acceleration (past it the tires are at their limit). The gradient is the least-squares slope of
    /// |δ| − L·κ (the Ackermann angle, in degrees) against a / g over them; positive is understeer. Null with fewer
    /// than <see cref="CircleMinimumWindows"/> steady windows or when their lateral accelerations span less than
    /// <see cref="CircleMinimumLateralSpan"/> (a slope over a narrower span is mostly noise).
    /// </summary>
    public static double? UndersteerGradientOf(ReadOnlySpan<TelemetrySample> run, float dt, float wheelbase, float radius)
    {
        int n = Math.Max(2, (int)MathF.Round(SteadyWindow / dt));
        int windows = run.Length / n;
        if (windows < CircleMinimumWindows) return null;
        var x = new double[windows];
        var y = new double[windows];
        int count = 0, peak = -1;
        for (int w = 0; w < windows; w++)
        {
            int from = w * n;
            double turn = 0, speed = 0, steer = 0;
            for (int k = from; k < from + n; k++)
            {
                if (k > 0) turn += Wrap(run[k].TravelHeading - run[k - 1].TravelHeading);
                speed += run[k].Speed;
                steer += run[k].SteerAngle;
            }
            speed /= n;
            steer /= n;
            double rate = Math.Abs(turn) / (n * dt);
            if (speed < 1 || rate < 1e-6) continue;
            double curvature = rate / speed, lateral = rate * speed / G;
            if (Math.Abs(1 / curvature - radius) > CircleRadiusTolerance * radius || lateral < CircleMinimumLateralG) continue;
            x[count] = lateral;
            y[count] = Math.Abs(steer) - wheelbase * curvature * 180 / Math.PI;
            if (peak < 0 || lateral > x[peak]) peak = count;
            count++;
        }
        int used = peak + 1;
        if (used < CircleMinimumWindows) return null;
        double least = double.MaxValue;
        for (int i = 0; i < used; i++) least = Math.Min(least, x[i]);
        if (x[peak] - least < CircleMinimumLateralSpan) return null;
        return LeastSquaresSlope(x.AsSpan(0, used), y.AsSpan(0, used));
    }

    /// <summary>Slope of the least-squares line through (<paramref name="x"/>, <paramref name="y"/>); null when x does not vary.</summary>
    public static double? LeastSquaresSlope(ReadOnlySpan<double> x, ReadOnlySpan<double> y)
    {
        int n = Math.Min(x.Length, y.Length);
        if (n < 2) return null;
        double mx = 0, my = 0;
        for (int i = 0; i < n; i++)
        {
            mx += x[i];
            my += y[i];
        }
        mx /= n;
        my /= n;
        double sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
        }
        return sxx > 1e-12 ? sxy / sxx : null;
    }
}
