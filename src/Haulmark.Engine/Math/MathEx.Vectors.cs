using System.Numerics;

namespace Haulmark.Engine;

public static partial class MathEx
{
    /// <summary><paramref name="v"/> / |v|, or the zero vector when |v| ≤ <see cref="UnitEpsilon"/>.</summary>
    public static Vector3 Unit(in Vector3 v)
    {
        float length = v.Length();
        return length > UnitEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Unsigned angle between two vectors, degrees in [0, 180]; 0 when |a|·|b| &lt; <see cref="AngleEpsilon"/>.</summary>
    public static float Angle(in Vector3 a, in Vector3 b)
    {
        var da = new Double3(a);
        var db = new Double3(b);
        if (Math.Sqrt(da.LengthSquared() * db.LengthSquared()) < AngleEpsilon)
        {
            return 0f;
        }

        // atan2 of |a×b| and a·b keeps small and near-180° angles accurate, unlike acos of the dot product.
        return (float)(Math.Atan2(Double3.Cross(da, db).Length(), Double3.Dot(da, db)) * (180.0 / Math.PI));
    }

    /// <summary>
    /// Angle from <paramref name="from"/> to <paramref name="to"/>, degrees in [−180, 180], positive when the
    /// turn is a positive rotation about <paramref name="axis"/> (e.g. +z to +x about +y is +90).
    /// </summary>
    public static float SignedAngle(in Vector3 from, in Vector3 to, in Vector3 axis)
    {
        float unsigned = Angle(from, to);
        double side = Double3.Dot(new Double3(axis), Double3.Cross(new Double3(from), new Double3(to)));
        return side >= 0.0 ? unsigned : -unsigned;
    }

    /// <summary><paramref name="v"/> without its component along <paramref name="planeNormal"/> (any length); v itself when the normal is zero.</summary>
    public static Vector3 ProjectOnPlane(in Vector3 v, in Vector3 planeNormal)
    {
        float lengthSquared = planeNormal.LengthSquared();
        if (lengthSquared < float.Epsilon)
        {
            return v;
        }

        return v - planeNormal * (Vector3.Dot(v, planeNormal) / lengthSquared);
    }

    /// <summary>The component of <paramref name="v"/> along <paramref name="onNormal"/> (any length); zero when the normal is zero.</summary>
    public static Vector3 Project(in Vector3 v, in Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < float.Epsilon)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(v, onNormal) / lengthSquared);
    }

    /// <summary><paramref name="direction"/> mirrored off the plane with unit normal <paramref name="normal"/>: d − 2(d·n)n.</summary>
    public static Vector3 Reflect(in Vector3 direction, in Vector3 normal) =>
        direction - 2f * Vector3.Dot(direction, normal) * normal;

    /// <summary>a + (b − a)·t with t limited to [0, 1].</summary>
    public static Vector3 Lerp(in Vector3 a, in Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>a + (b − a)·t for any t.</summary>
    public static Vector3 LerpUnclamped(in Vector3 a, in Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Moves <paramref name="current"/> straight towards <paramref name="target"/> by at most <paramref name="maxDistance"/>; never overshoots.</summary>
    public static Vector3 MoveTowards(in Vector3 current, in Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f)
        {
            return target;
        }

        return current + delta * (maxDistance / distance);
    }

    /// <summary>
    /// Spherical interpolation of vectors: the direction turns through the angle between them at a constant
    /// rate while the length goes linearly from |a| to |b|; t limited to [0, 1]. Falls back to a straight
    /// line when either vector has no direction. Opposite vectors turn about an axis perpendicular to a.
    /// </summary>
    public static Vector3 Slerp(in Vector3 a, in Vector3 b, float t)
    {
        t = Clamp01(t);
        var da = new Double3(a);
        var db = new Double3(b);
        double la = da.Length();
        double lb = db.Length();
        if (la <= UnitEpsilon || lb <= UnitEpsilon)
        {
            return LerpUnclamped(a, b, t);
        }

        Double3 ua = da / la;
        Double3 ub = db / lb;
        Double3 axis = Double3.Cross(ua, ub);
        double angle = Math.Atan2(axis.Length(), Double3.Dot(ua, ub));
        double length = la + (lb - la) * t;
        if (angle < 1e-9)
        {
            return (ua * length).ToVector3();
        }

        if (axis.Length() < 1e-9)
        {
            axis = Double3.AnyPerpendicular(ua);
        }

        Double3 direction = Double3.Rotate(ua, axis.Normalized(), angle * t);
        return (direction * length).ToVector3();
    }

    /// <summary>
    /// <see cref="SmoothDamp(float, float, ref float, float, float, float)"/> for vectors: the speed limit
    /// applies to the length of the change, units/s.
    /// </summary>
    public static Vector3 SmoothDamp(in Vector3 current, in Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float changeSquared = change.LengthSquared();
        if (changeSquared > maxChange * maxChange)
        {
            change *= maxChange / MathF.Sqrt(changeSquared);
        }

        Vector3 movedTarget = current - change;
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        Vector3 output = movedTarget + (change + temp) * decay;

        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            currentVelocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary><see cref="SmoothDamp(in Vector3, in Vector3, ref Vector3, float, float, float)"/> without a speed limit.</summary>
    public static Vector3 SmoothDamp(in Vector3 current, in Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);
}
