using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Input smoothing, steering and steering assistance, and the driving aids ESP, traction control and ABS.
public abstract partial class CarController
{
    /// <summary>Drift angle within which ESP does not act, rad.</summary>
    public const float ESP_DEAD_ANGLE = 0.1f;

    /// <summary>Speed below which ESP measures no drift angle, m/s.</summary>
    public const float ESP_MIN_SPEED = 1f;

    /// <summary>Length at or below which the ground-plane velocity counts as zero, m/s.</summary>
    private const float MIN_PLANE_SPEED = 0.00001f;

    /// <summary>
    /// One step of the smoothed throttle, 0 … 1 units: falls by h / <paramref name="releaseTime"/> without input
    /// or while <paramref name="cut"/> (the automatic box is changing gear), with no lower bound; otherwise moves
    /// towards <paramref name="input"/>, rising by h / <paramref name="riseTime"/> and falling by h /
    /// <paramref name="releaseTime"/>, without passing it.
    /// </summary>
    public static float SmoothThrottle(float throttle, float input, float h, float riseTime, float releaseTime, bool cut)
    {
        if (input <= 0f || cut) return throttle - h / releaseTime;
        if (input < throttle) return MathF.Max(throttle - h / releaseTime, input);
        if (input > throttle) return MathF.Min(throttle + h / riseTime, input);
        return throttle;
    }

    /// <summary>
    /// One step of the smoothed brake, held within 0 … 1: falls by h / <paramref name="releaseTime"/> without input,
    /// otherwise moves towards <paramref name="input"/>, rising by h / <paramref name="riseTime"/> and falling by
    /// h / <paramref name="releaseTime"/>, without passing it.
    /// </summary>
    public static float SmoothBrake(float brake, float input, float h, float riseTime, float releaseTime)
    {
        float b;
        if (input <= 0f) b = brake - h / releaseTime;
        else if (input < brake) b = MathF.Max(brake - h / releaseTime, input);
        else if (input > brake) b = MathF.Min(brake + h / riseTime, input);
        else b = brake;
        return MathEx.Clamp(b, 0f, 1f);
    }

    /// <summary>
    /// Steering rate, units per second, at <paramref name="speed"/> m/s: 1 / (<paramref name="baseTime"/> +
    /// <paramref name="speedTime"/> × speed).
    /// </summary>
    public static float SteerRate(float baseTime, float speedTime, float speed) => 1f / (baseTime + speedTime * speed);

    /// <summary>
    /// One step of the steering towards <paramref name="target"/>: at the release rate while it moves towards
    /// centre (falling while positive, rising while negative), at the steer rate while it moves away; it stops at
    /// the target without passing it.
    /// </summary>
    public static float SteerTowards(float steering, float target, float h, float speed,
        float steerTime, float veloSteerTime, float steerReleaseTime, float veloSteerReleaseTime)
    {
        if (steering == target) return steering;
        bool towardsCentre = (steering > 0f && target < steering) || (steering < 0f && target > steering);
        float rate = towardsCentre
            ? SteerRate(steerReleaseTime, veloSteerReleaseTime, speed)
            : SteerRate(steerTime, veloSteerTime, speed);
        float delta = rate * h;
        return target > steering ? MathF.Min(steering + delta, target) : MathF.Max(steering - delta, target);
    }

    /// <summary>Normal steering: follows the driver's input, capped at <see cref="maxSteer"/>.</summary>
    private void NormalSteering(float h)
    {
        if (steerInput > maxSteer) steerInput = maxSteer;
        steering = SteerTowards(steering, steerInput, h, fVelo, steerTime, veloSteerTime, steerReleaseTime, veloSteerReleaseTime);
    }

    /// <summary>
    /// Steering assistance: while a front wheel slides beyond its peak slip angle, the steering turns into the slide
    /// at the steer rate and the driver's input is ignored; otherwise normal steering.
    /// </summary>
    private void AssistedSteering(float h)
    {
        Wheel[] set = allWheels;
        if (set.Length < 2)
        {
            NormalSteering(h);
            return;
        }
        Wheel a = set[0];
        Wheel b = set[1];
        bool sliding = MathF.Abs(a.slipAngle / a.idealSlipAngle) > 1f || MathF.Abs(b.slipAngle / b.idealSlipAngle) > 1f;
        if (!sliding)
        {
            NormalSteering(h);
            return;
        }
        float delta = h * SteerRate(steerTime, veloSteerTime, fVelo);
        steering += (a.slipAngle + b.slipAngle) * 0.5f < 0f ? delta : -delta;
    }

    /// <summary>
    /// Drift angle of a velocity against a heading, rad: the arcsine of ((f × p) · u), with p the unit velocity in the
    /// plane normal to <paramref name="up"/>; positive when the velocity points to the right of
    /// <paramref name="forward"/>. 0 for a velocity without a ground-plane part.
    /// </summary>
    public static float DriftAngle(in Vector3 forward, in Vector3 up, in Vector3 velocity)
    {
        Vector3 plane = velocity - up * Vector3.Dot(velocity, up);
        float length = plane.Length();
        if (length <= MIN_PLANE_SPEED) return 0f;
        plane /= length;
        // Rounding can put the sine a hair outside −1 … 1, where the arcsine is not a number.
        float sine = MathEx.Clamp(Vector3.Dot(Vector3.Cross(forward, plane), up), -1f, 1f);
        return MathF.Asin(sine);
    }

    /// <summary>
    /// ESP: measures the drift angle and, beyond ±0.1 rad, chooses the front wheel on the side the velocity points
    /// to for extra braking (|a| × <see cref="ESPStrength"/>, returned in <paramref name="extraBrake"/>) and limits the
    /// throttle to half its value, not below idle. Returns the chosen wheel, or null when ESP does not act.
    /// </summary>
    private Wheel? StabilityControl(out float extraBrake)
    {
        extraBrake = 0f;
        if (fVelo < ESP_MIN_SPEED || body == null)
        {
            angle = 0f;
            maxThrottle = 1f;
            ESPTriggered = false;
            return null;
        }
        Quaternion rotation = body.Node.Rotation;
        float a = DriftAngle(MathEx.Forward(rotation), MathEx.Up(rotation), body.Velocity);
        angle = -a;
        ESPTriggered = false;
        Wheel? chosen = null;
        if (a < -ESP_DEAD_ANGLE) chosen = wheels?.frontLeftWheel;
        else if (a > ESP_DEAD_ANGLE) chosen = wheels?.frontRightWheel;
        if (chosen == null)
        {
            maxThrottle = 1f;
            return null;
        }
        extraBrake = MathF.Abs(a) * ESPStrength;
        maxThrottle = MathF.Max(0.5f * throttle, drivetrain != null ? drivetrain.idlethrottle : 0f);
        ESPTriggered = true;
        return chosen;
    }

    /// <summary>
    /// Traction control's search: the first wheel whose <c>longitudinalSlip</c> (or, with
    /// <paramref name="bothDirections"/>, |<c>lateralSlip</c>|) reaches 1 + <paramref name="threshold"/>; its amount
    /// is the longitudinal slip, or with <paramref name="bothDirections"/> the larger of that and |lateral slip|.
    /// </summary>
    public static bool TractionSlip(Wheel[] set, float threshold, bool bothDirections, out float amount)
    {
        float limit = threshold + 1f;
        for (int i = 0; i < set.Length; i++)
        {
            Wheel w = set[i];
            float lateral = MathF.Abs(w.lateralSlip);
            if (w.longitudinalSlip >= limit || (bothDirections && lateral >= limit))
            {
                amount = bothDirections ? MathF.Max(w.longitudinalSlip, lateral) : w.longitudinalSlip;
                return true;
            }
        }
        amount = 0f;
        return false;
    }

    /// <summary>
    /// ABS: every wheel whose negative longitudinal slip reaches 1 + <see cref="ABSThreshold"/> is released (brake 0),
    /// the others get the pedal brake; <see cref="ABSTriggered"/> reports the last wheel.
    /// </summary>
    private void AntiLock()
    {
        float limit = ABSThreshold + 1f;
        Wheel[] set = allWheels;
        for (int i = 0; i < set.Length; i++)
        {
            Wheel w = set[i];
            if (-w.longitudinalSlip >= limit)
            {
                w.brake = 0f;
                ABSTriggered = true;
            }
            else
            {
                w.brake = brake;
                ABSTriggered = false;
            }
        }
    }
}
