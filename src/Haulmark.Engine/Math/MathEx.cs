namespace Haulmark.Engine;

/// <summary>
/// The game's math helpers, with the tolerances the game relies on defined once here. Conventions: the world
/// is y-up, z forward, x right; cross products and quaternion rotation use the ordinary formulas, so
/// <c>right × up = forward</c> and a positive rotation about +y turns +z towards +x. Angles are in degrees
/// unless a name says otherwise. Everything here is allocation-free.
/// </summary>
public static partial class MathEx
{
    /// <summary>Degrees to radians factor.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees factor.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Vectors this short or shorter have no direction for <see cref="Unit"/>, m (or any length unit).</summary>
    public const float UnitEpsilon = 1e-5f;

    /// <summary>When |a|·|b| is below this, <see cref="Angle"/> reports 0.</summary>
    public const double AngleEpsilon = 1e-15;

    /// <summary><paramref name="value"/> limited to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary><paramref name="value"/> limited to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary><paramref name="value"/> limited to [0, 1].</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>a + (b − a)·t with t limited to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>a + (b − a)·t for any t.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Interpolates between two angles, degrees, along the shorter way round; t limited to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between a and b as a fraction in [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>; never overshoots.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + Sign(target - current) * maxDelta;
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }

        return delta;
    }

    /// <summary>Like <see cref="MoveTowards(float, float, float)"/> for angles in degrees, going the shorter way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary><paramref name="t"/> wrapped into [0, <paramref name="length"/>).</summary>
    public static float Repeat(float t, float length)
    {
        float r = Clamp(t - MathF.Floor(t / length) * length, 0f, length);
        // Rounding of t / length can land exactly on length for tiny negative t.
        return r >= length ? 0f : r;
    }

    /// <summary>Goes 0 → <paramref name="length"/> → 0 as <paramref name="t"/> grows, repeating.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>
    /// Critically damped spring towards <paramref name="target"/> (the usual cubic approximation of e^−x).
    /// <paramref name="smoothTime"/> ≈ time to reach the target, s; <paramref name="maxSpeed"/>, units/s;
    /// <paramref name="deltaTime"/>, s. <paramref name="currentVelocity"/> carries the state between calls.
    /// Never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;

        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            currentVelocity = 0f;
        }

        return output;
    }

    /// <summary><see cref="SmoothDamp(float, float, ref float, float, float, float)"/> without a speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>True when a and b differ by less than a millionth of the larger magnitude (or a few float ulps near 0).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>1 for zero and positive values, −1 for negative ones (and NaN).</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;
}
