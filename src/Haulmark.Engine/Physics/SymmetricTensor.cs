using System.Numerics;

namespace Haulmark.Engine;

/// <summary>A symmetric 3×3 tensor (inertia), with the rotations and shifts that mass properties need.</summary>
internal struct SymmetricTensor
{
    public float Xx, Yy, Zz, Xy, Xz, Yz;

    public readonly Vector3 Diagonal => new(Xx, Yy, Zz);

    public void Add(in SymmetricTensor o)
    {
        Xx += o.Xx; Yy += o.Yy; Zz += o.Zz;
        Xy += o.Xy; Xz += o.Xz; Yz += o.Yz;
    }

    /// <summary>The tensor in a frame rotated by <paramref name="q"/>: R·I·Rᵀ.</summary>
    public readonly SymmetricTensor Rotated(in Quaternion q)
    {
        var c0 = Vector3.Transform(Vector3.UnitX, q);
        var c1 = Vector3.Transform(Vector3.UnitY, q);
        var c2 = Vector3.Transform(Vector3.UnitZ, q);
        // Rows of R are (c0.X, c1.X, c2.X), (c0.Y, c1.Y, c2.Y), (c0.Z, c1.Z, c2.Z).
        var r0 = new Vector3(c0.X, c1.X, c2.X);
        var r1 = new Vector3(c0.Y, c1.Y, c2.Y);
        var r2 = new Vector3(c0.Z, c1.Z, c2.Z);
        var i0 = Row0; var i1 = Row1; var i2 = Row2;
        // (R I)_row = r · I (I symmetric, so its columns are its rows).
        var a0 = new Vector3(Vector3.Dot(r0, i0), Vector3.Dot(r0, i1), Vector3.Dot(r0, i2));
        var a1 = new Vector3(Vector3.Dot(r1, i0), Vector3.Dot(r1, i1), Vector3.Dot(r1, i2));
        var a2 = new Vector3(Vector3.Dot(r2, i0), Vector3.Dot(r2, i1), Vector3.Dot(r2, i2));
        return new SymmetricTensor
        {
            Xx = Vector3.Dot(a0, r0), Yy = Vector3.Dot(a1, r1), Zz = Vector3.Dot(a2, r2),
            Xy = Vector3.Dot(a0, r1), Xz = Vector3.Dot(a0, r2), Yz = Vector3.Dot(a1, r2),
        };
    }

    /// <summary>Parallel-axis term of mass <paramref name="m"/> at offset <paramref name="d"/>: m(|d|²E − d dᵀ).</summary>
    public static SymmetricTensor PointMass(float m, in Vector3 d) => new()
    {
        Xx = m * (d.Y * d.Y + d.Z * d.Z),
        Yy = m * (d.X * d.X + d.Z * d.Z),
        Zz = m * (d.X * d.X + d.Y * d.Y),
        Xy = -m * d.X * d.Y,
        Xz = -m * d.X * d.Z,
        Yz = -m * d.Y * d.Z,
    };

    public readonly SymmetricTensor Scaled(float k) => new()
    {
        Xx = Xx * k, Yy = Yy * k, Zz = Zz * k, Xy = Xy * k, Xz = Xz * k, Yz = Yz * k,
    };

    public readonly SymmetricTensor Minus(in SymmetricTensor o) => new()
    {
        Xx = Xx - o.Xx, Yy = Yy - o.Yy, Zz = Zz - o.Zz, Xy = Xy - o.Xy, Xz = Xz - o.Xz, Yz = Yz - o.Yz,
    };

    private readonly Vector3 Row0 => new(Xx, Xy, Xz);
    private readonly Vector3 Row1 => new(Xy, Yy, Yz);
    private readonly Vector3 Row2 => new(Xz, Yz, Zz);
}

/// <summary>Running sums of volume, first moment and inertia about a body node's origin (unit density).</summary>
internal struct MassAccumulator
{
    public float Volume;
    public Vector3 FirstMoment;
    public SymmetricTensor InertiaAboutOrigin;

    /// <summary>Adds a solid of volume <paramref name="v"/> centred at <paramref name="c"/>, with inertia <paramref name="i"/> about its centre in node axes.</summary>
    public void Add(float v, in Vector3 c, in SymmetricTensor i)
    {
        Volume += v;
        FirstMoment += v * c;
        InertiaAboutOrigin.Add(i);
        InertiaAboutOrigin.Add(SymmetricTensor.PointMass(v, c));
    }
}
