using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Exact ray and swept-sphere tests against one-sided triangles (the front is the side of (b − a) × (c − a)).
/// Mesh triangles are tested here rather than by the general convex sweeps: these closed forms are several
/// times faster and include the edges exactly.
/// </summary>
internal static class CastMath
{
    /// <summary>
    /// Ray from <paramref name="o"/> along the unit <paramref name="d"/> against the front of a triangle, edges
    /// included: the hit distance 0 ≤ t ≤ <paramref name="maxT"/> and the unit face normal.
    /// </summary>
    public static bool RayTriangle(in Vector3 o, in Vector3 d, in Vector3 a, in Vector3 b, in Vector3 c, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var n = Vector3.Cross(b - a, c - a);
        var denom = Vector3.Dot(n, d);
        if (!(denom < 0)) return false;
        t = Vector3.Dot(n, a - o) / denom;
        if (!(t >= 0) || t > maxT) return false;
        if (!Inside(o + d * t, a, b, c, n)) return false;
        normal = Vector3.Normalize(n);
        return true;
    }

    /// <summary>
    /// A sphere of radius <paramref name="r"/> moving from <paramref name="o"/> along the unit <paramref name="d"/>
    /// against a triangle: the travel 0 &lt; t ≤ <paramref name="maxT"/> at first touch, the touched point and the
    /// surface normal there. Triangles the sphere already overlaps at the start, or meets only from behind, are missed.
    /// </summary>
    public static bool SphereTriangle(in Vector3 o, in Vector3 d, float r, in Vector3 a, in Vector3 b, in Vector3 c, float maxT,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        point = default;
        normal = default;
        var n = Vector3.Cross(b - a, c - a);
        var area2 = n.Length();
        if (!(area2 > 1e-12f)) return false;
        var un = n / area2;
        var s0 = Vector3.Dot(un, o - a);
        if (s0 <= -r) return false;
        var denom = Vector3.Dot(un, d);
        if (s0 >= r)
        {
            // In front of the plane: the face is touched first if the touch point lies inside.
            if (!(denom < 0)) return false;
            var tf = (r - s0) / denom;
            if (tf > maxT) return false;
            var p = o + d * tf - un * r;
            if (Inside(p, a, b, c, n))
            {
                t = tf;
                point = p;
                normal = un;
                return tf > 0;
            }
        }
        else if (Inside(o - un * s0, a, b, c, n))
        {
            return false; // overlapping the face at the start
        }
        var found = false;
        if (!Edge(o, d, r, a, b, ref t, ref point) || !Edge(o, d, r, b, c, ref t, ref point) || !Edge(o, d, r, c, a, ref t, ref point)) return false;
        if (!Vertex(o, d, r, a, ref t, ref point) || !Vertex(o, d, r, b, ref t, ref point) || !Vertex(o, d, r, c, ref t, ref point)) return false;
        if (t <= maxT && t > 0)
        {
            var centre = o + d * t;
            normal = Vector3.Normalize(centre - point);
            // One-sided: an edge or corner met from behind the plane does not count.
            found = Vector3.Dot(un, centre - a) >= 0;
        }
        return found;
    }

    /// <summary>Point inside the triangle (edges included, within rounding) of normal <paramref name="n"/>.</summary>
    private static bool Inside(in Vector3 p, in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 n)
    {
        // Edge tests scale with |n|²; the tolerance admits points on the edges despite rounding.
        var tolerance = -1e-6f * n.LengthSquared();
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= tolerance
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= tolerance
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= tolerance;
    }

    /// <summary>Moving sphere against the segment p–q (the side of a capsule); false when they overlap at the start.</summary>
    private static bool Edge(in Vector3 o, in Vector3 d, float r, in Vector3 p, in Vector3 q, ref float best, ref Vector3 point)
    {
        var e = q - p;
        var m = o - p;
        var ee = Vector3.Dot(e, e);
        var ed = Vector3.Dot(e, d);
        var em = Vector3.Dot(e, m);
        var c = ee * (Vector3.Dot(m, m) - r * r) - em * em;
        if (c < 0)
        {
            var u0 = em / ee;
            return !(u0 >= 0 && u0 <= 1);
        }
        var a = ee - ed * ed;
        if (a < 1e-12f * ee) return true; // moving along the edge: its end spheres decide
        var bh = ee * Vector3.Dot(m, d) - em * ed;
        var disc = bh * bh - a * c;
        if (disc < 0) return true;
        var t = (-bh - MathF.Sqrt(disc)) / a;
        if (t < 0 || t >= best) return true;
        var u = (em + t * ed) / ee;
        if (u < 0 || u > 1) return true;
        best = t;
        point = p + e * u;
        return true;
    }

    /// <summary>Moving sphere against a corner; false when it contains the corner at the start.</summary>
    private static bool Vertex(in Vector3 o, in Vector3 d, float r, in Vector3 v, ref float best, ref Vector3 point)
    {
        var m = o - v;
        var c = Vector3.Dot(m, m) - r * r;
        if (c < 0) return false;
        var b = Vector3.Dot(m, d);
        var disc = b * b - c;
        if (disc < 0) return true;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t >= best) return true;
        best = t;
        point = v;
        return true;
    }
}
