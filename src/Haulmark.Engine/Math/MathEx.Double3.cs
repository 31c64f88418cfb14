using System.Numerics;

namespace Haulmark.Engine;

public static partial class MathEx
{
    /// <summary>A double-precision vector for the few computations whose float rounding would show (Euler read-back, bases).</summary>
    private readonly record struct Double3(double X, double Y, double Z)
    {
        public Double3(in Vector3 v)
            : this(v.X, v.Y, v.Z)
        {
        }

        public static Double3 operator +(Double3 a, Double3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static Double3 operator -(Double3 a, Double3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static Double3 operator *(Double3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

        // One division and three products: in double precision the results agree with three quotients to far
        // below what the floats made from them can show.
        public static Double3 operator /(Double3 a, double s)
        {
            double r = 1.0 / s;
            return new(a.X * r, a.Y * r, a.Z * r);
        }

        public static double Dot(Double3 a, Double3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

        public static Double3 Cross(Double3 a, Double3 b) =>
            new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

        /// <summary>A unit vector perpendicular to unit <paramref name="v"/>; for ±z it is ±y, so a half turn of +z is a yaw.</summary>
        public static Double3 AnyPerpendicular(Double3 v)
        {
            Double3 axis = Cross(v, new Double3(1.0, 0.0, 0.0));
            if (axis.LengthSquared() < 1e-12)
            {
                axis = Cross(v, new Double3(0.0, 1.0, 0.0));
            }

            return axis.Normalized();
        }

        /// <summary>Rodrigues' rotation of <paramref name="v"/> about unit <paramref name="axis"/> by <paramref name="radians"/>.</summary>
        public static Double3 Rotate(Double3 v, Double3 axis, double radians)
        {
            double c = Math.Cos(radians);
            double s = Math.Sin(radians);
            return v * c + Cross(axis, v) * s + axis * (Dot(axis, v) * (1.0 - c));
        }

        public double LengthSquared() => X * X + Y * Y + Z * Z;

        public double Length() => Math.Sqrt(LengthSquared());

        public Double3 Normalized() => this / Length();

        public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);
    }
}
