using System.Numerics;

namespace Haulmark.Engine;

public static partial class MathEx
{
    /// <summary>Below this cosine of the pitch, Euler read-back treats the rotation as gimbal-locked (pitch ±90°).</summary>
    private const double GimbalCosine = 1e-6;

    /// <summary>Below this, a look direction or up vector has no usable direction.</summary>
    private const double LookEpsilon = 1e-9;

    /// <summary>
    /// Rotation from Euler angles, degrees: rotate about z by <paramref name="z"/>, then about x by
    /// <paramref name="x"/>, then about y by <paramref name="y"/>, all about world axes; q = Qy·Qx·Qz.
    /// So Euler(0, 90, 0) turns +z to +x and Euler(−90, 0, 0) turns +z to +y.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        double hx = x * (Math.PI / 360.0);
        double hy = y * (Math.PI / 360.0);
        double hz = z * (Math.PI / 360.0);
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);

        // Qy·Qx·Qz multiplied out.
        return new Quaternion(
            (float)(cy * sx * cz + cx * sy * sz),
            (float)(cx * sy * cz - cy * sx * sz),
            (float)(cx * cy * sz - sx * sy * cz),
            (float)(cx * cy * cz + sx * sy * sz));
    }

    /// <summary><see cref="Euler(float, float, float)"/> with the angles as a vector, degrees.</summary>
    public static Quaternion Euler(in Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles of <paramref name="q"/>, degrees, each in [0, 360), such that <c>Euler(ToEuler(q))</c> is
    /// the same rotation. The pitch (x) is read in [−90°, 90°] before wrapping. At pitch ±90° yaw and roll turn
    /// about the same axis; the whole turn is then reported as yaw and roll is 0.
    /// </summary>
    public static Vector3 ToEuler(in Quaternion q)
    {
        double n = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (n < LookEpsilon)
        {
            return Vector3.Zero;
        }

        double x = q.X / n, y = q.Y / n, z = q.Z / n, w = q.W / n;

        // Entries of the rotation matrix R (column vectors, v' = R·v) that R = Ry·Rx·Rz pins down.
        double r00 = 1.0 - 2.0 * (y * y + z * z);
        double r01 = 2.0 * (x * y - z * w);
        double r02 = 2.0 * (x * z + y * w);
        double r10 = 2.0 * (x * y + z * w);
        double r11 = 1.0 - 2.0 * (x * x + z * z);
        double r12 = 2.0 * (y * z - x * w);
        double r22 = 1.0 - 2.0 * (x * x + y * y);

        // R12 = −sin(pitch); R10, R11 = cos(pitch)·(sin, cos)(roll); R02, R22 = cos(pitch)·(sin, cos)(yaw).
        double sinPitch = -r12;
        double cosPitch = Math.Sqrt(r10 * r10 + r11 * r11);
        double pitch = Math.Atan2(sinPitch, cosPitch);
        double yaw, roll;
        if (cosPitch > GimbalCosine)
        {
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // Pitch +90°: the top-left block is a turn by yaw − roll; pitch −90°: by yaw + roll.
            roll = 0.0;
            yaw = sinPitch > 0.0 ? Math.Atan2(r01, r00) : Math.Atan2(-r01, r00);
        }

        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(Wrap360(pitch * toDegrees), Wrap360(yaw * toDegrees), Wrap360(roll * toDegrees));
    }

    /// <summary>
    /// Rotation whose +z is <paramref name="forward"/> and whose +y is as close to <paramref name="up"/> as
    /// possible. A zero forward gives the identity. When up is zero or parallel to forward, the result is the
    /// shortest turn of +z onto forward (looking straight up tips the top backwards; straight back is a yaw).
    /// </summary>
    public static Quaternion LookRotation(in Vector3 forward, in Vector3 up)
    {
        var f = new Double3(forward);
        double length = f.Length();
        if (length < LookEpsilon)
        {
            return Quaternion.Identity;
        }

        f /= length;
        var u = new Double3(up);
        double upLength = u.Length();
        Double3 right = upLength < LookEpsilon ? default : Double3.Cross(u / upLength, f);
        double rightLength = right.Length();
        if (rightLength < 1e-6)
        {
            return FromTo(new Double3(0.0, 0.0, 1.0), f);
        }

        right /= rightLength;
        // up × forward = right and forward × right = up in the ordinary cross product.
        Double3 trueUp = Double3.Cross(f, right);
        return FromBasis(right, trueUp, f);
    }

    /// <summary><see cref="LookRotation(in Vector3, in Vector3)"/> with world +y as up.</summary>
    public static Quaternion LookRotation(in Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation by <paramref name="degrees"/> about <paramref name="axis"/> (any length; zero gives the identity), right-hand rule.</summary>
    public static Quaternion AngleAxis(float degrees, in Vector3 axis)
    {
        var a = new Double3(axis);
        double length = a.Length();
        if (length < LookEpsilon)
        {
            return Quaternion.Identity;
        }

        double half = degrees * (Math.PI / 360.0);
        Double3 v = a * (Math.Sin(half) / length);
        return new Quaternion((float)v.X, (float)v.Y, (float)v.Z, (float)Math.Cos(half));
    }

    /// <summary>
    /// The shortest rotation that turns the direction of <paramref name="from"/> onto that of <paramref name="to"/>.
    /// Identity when either is zero; opposite directions turn half round about an axis perpendicular to from.
    /// </summary>
    public static Quaternion FromToRotation(in Vector3 from, in Vector3 to)
    {
        var a = new Double3(from);
        var b = new Double3(to);
        double la = a.Length();
        double lb = b.Length();
        if (la < LookEpsilon || lb < LookEpsilon)
        {
            return Quaternion.Identity;
        }

        return FromTo(a / la, b / lb);
    }

    /// <summary>Spherical interpolation of rotations along the shorter arc; t limited to [0, 1].</summary>
    public static Quaternion Slerp(in Quaternion a, in Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>Spherical interpolation of rotations along the shorter arc for any t (beyond 1 it keeps turning).</summary>
    public static Quaternion SlerpUnclamped(in Quaternion a, in Quaternion b, float t)
    {
        double ax = a.X, ay = a.Y, az = a.Z, aw = a.W;
        double bx = b.X, by = b.Y, bz = b.Z, bw = b.W;
        double na = Math.Sqrt(ax * ax + ay * ay + az * az + aw * aw);
        double nb = Math.Sqrt(bx * bx + by * by + bz * bz + bw * bw);
        if (na < LookEpsilon || nb < LookEpsilon)
        {
            return Quaternion.Identity;
        }

        // Reciprocals for the divisions: in double precision far below what the floats made from them can show.
        double ka = 1.0 / na, kb = 1.0 / nb;
        ax *= ka; ay *= ka; az *= ka; aw *= ka;
        bx *= kb; by *= kb; bz *= kb; bw *= kb;
        double cos = ax * bx + ay * by + az * bz + aw * bw;
        if (cos < 0.0)
        {
            // q and −q are the same rotation; take the one on the shorter arc.
            cos = -cos;
            bx = -bx; by = -by; bz = -bz; bw = -bw;
        }

        double wa, wb;
        if (cos > 1.0 - 1e-12)
        {
            wa = 1.0 - t;
            wb = t;
        }
        else
        {
            double theta = Math.Acos(cos);
            double perSin = 1.0 / Math.Sin(theta);
            wa = Math.Sin((1.0 - t) * theta) * perSin;
            wb = Math.Sin(t * theta) * perSin;
        }

        double x = wa * ax + wb * bx, y = wa * ay + wb * by, z = wa * az + wb * bz, w = wa * aw + wb * bw;
        double n = 1.0 / Math.Sqrt(x * x + y * y + z * z + w * w);
        return new Quaternion((float)(x * n), (float)(y * n), (float)(z * n), (float)(w * n));
    }

    /// <summary>Angle of the rotation that takes <paramref name="a"/> to <paramref name="b"/>, degrees in [0, 180].</summary>
    public static float AngleBetween(in Quaternion a, in Quaternion b)
    {
        // r = conj(a)·b; its angle is 2·atan2(|r.xyz|, |r.w|), accurate for small angles too.
        var av = new Double3(a.X, a.Y, a.Z);
        var bv = new Double3(b.X, b.Y, b.Z);
        double w = (double)a.W * b.W + Double3.Dot(av, bv);
        Double3 v = bv * a.W - av * b.W - Double3.Cross(av, bv);
        return (float)(2.0 * Math.Atan2(v.Length(), Math.Abs(w)) * (180.0 / Math.PI));
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>
    /// along the shorter arc; never overshoots. A negative step turns away.
    /// </summary>
    public static Quaternion RotateTowards(in Quaternion from, in Quaternion to, float maxDegrees)
    {
        float angle = AngleBetween(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The inverse rotation (conjugate divided by the squared norm).</summary>
    public static Quaternion Inverse(in Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Where the rotation takes +z (the local forward).</summary>
    public static Vector3 Forward(in Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>Where the rotation takes +y (the local up).</summary>
    public static Vector3 Up(in Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>Where the rotation takes +x (the local right).</summary>
    public static Vector3 Right(in Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    // Shortest-arc rotation between unit vectors.
    private static Quaternion FromTo(Double3 a, Double3 b)
    {
        double w = 1.0 + Double3.Dot(a, b);
        if (w < 1e-12)
        {
            Double3 axis = Double3.AnyPerpendicular(a);
            return new Quaternion((float)axis.X, (float)axis.Y, (float)axis.Z, 0f);
        }

        // (a×b, 1 + a·b) normalised is the rotation by the angle between them about a×b.
        Double3 v = Double3.Cross(a, b);
        double n = Math.Sqrt(v.LengthSquared() + w * w);
        return new Quaternion((float)(v.X / n), (float)(v.Y / n), (float)(v.Z / n), (float)(w / n));
    }

    // Rotation whose images of +x, +y, +z are the given orthonormal vectors (Shepperd's method).
    private static Quaternion FromBasis(Double3 right, Double3 up, Double3 forward)
    {
        // Columns of R: right, up, forward.
        double r00 = right.X, r10 = right.Y, r20 = right.Z;
        double r01 = up.X, r11 = up.Y, r21 = up.Z;
        double r02 = forward.X, r12 = forward.Y, r22 = forward.Z;
        double trace = r00 + r11 + r22;
        double x, y, z, w;
        if (trace > 0.0)
        {
            double s = Math.Sqrt(trace + 1.0) * 2.0;
            double k = 1.0 / s;
            w = 0.25 * s;
            x = (r21 - r12) * k;
            y = (r02 - r20) * k;
            z = (r10 - r01) * k;
        }
        else if (r00 > r11 && r00 > r22)
        {
            double s = Math.Sqrt(1.0 + r00 - r11 - r22) * 2.0;
            double k = 1.0 / s;
            w = (r21 - r12) * k;
            x = 0.25 * s;
            y = (r01 + r10) * k;
            z = (r02 + r20) * k;
        }
        else if (r11 > r22)
        {
            double s = Math.Sqrt(1.0 + r11 - r00 - r22) * 2.0;
            double k = 1.0 / s;
            w = (r02 - r20) * k;
            x = (r01 + r10) * k;
            y = 0.25 * s;
            z = (r12 + r21) * k;
        }
        else
        {
            double s = Math.Sqrt(1.0 + r22 - r00 - r11) * 2.0;
            double k = 1.0 / s;
            w = (r10 - r01) * k;
            x = (r02 + r20) * k;
            y = (r12 + r21) * k;
            z = 0.25 * s;
        }

        // Division by the norm as one reciprocal: in double precision far below what the floats can show.
        double n = 1.0 / Math.Sqrt(x * x + y * y + z * z + w * w);
        return new Quaternion((float)(x * n), (float)(y * n), (float)(z * n), (float)(w * n));
    }

    // Degrees into [0, 360) as a float, with no −0 and no 360 from rounding.
    private static float Wrap360(double degrees)
    {
        double r = degrees % 360.0;
        if (r < 0.0)
        {
            r += 360.0;
        }

        float f = (float)(r + 0.0);
        return f >= 360f || f == 0f ? 0f : f;
    }
}
