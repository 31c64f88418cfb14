/*
 * Paints the splash title and the backdrop pixel by pixel on the CPU. For the title, the strokes
 * in Letters become line segments, first in letter units and then, through Place, in slanted
 * pixels. Each pixel's distance to the nearest segment is turned by Coverage into opacities for
 * shadow, outline and face, which Over stacks in that order. The backdrop needs none of this and
 * computes its colours straight from the pixel position and seeded noise. Both treat row 0 as the
 * bottom of the picture.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

internal static partial class SplashScene
{
    // The title's letters as strokes in a box one unit high (y up); each letter's width follows its strokes.
    private static readonly (char Letter, float Width, Vector2[][] Strokes)[] Letters =
    [
        ('H', 0.68f, [[new(0f, 0f), new(0f, 1f)], [new(0.68f, 0f), new(0.68f, 1f)], [new(0f, 0.5f), new(0.68f, 0.5f)]]),
        ('A', 0.8f, [[new(0f, 0f), new(0.4f, 1f), new(0.8f, 0f)], [new(0.17f, 0.36f), new(0.63f, 0.36f)]]),
        ('U', 0.7f, [Arc(new Vector2(0.35f, 0.35f), 0.35f, 180f, 360f, 12, new Vector2(0f, 1f), new Vector2(0.7f, 1f))]),
        ('L', 0.58f, [[new(0f, 1f), new(0f, 0f), new(0.58f, 0f)]]),
        ('M', 0.9f, [[new(0f, 0f), new(0f, 1f), new(0.45f, 0.38f), new(0.9f, 1f), new(0.9f, 0f)]]),
        ('R', 0.7f, [Bowl(), [new(0.3f, 0.5f), new(0.7f, 0f)]]),
        ('K', 0.68f, [[new(0f, 0f), new(0f, 1f)], [new(0.68f, 1f), new(0f, 0.36f)], [new(0.24f, 0.58f), new(0.68f, 0f)]]),
    ];

    /// <summary>
    /// The title "HAULMARK" as a texture: heavy slanted strokes with rounded ends, filled with a warm amber
    /// gradient, a dark outline and a soft drop shadow, on transparent ground.
    /// </summary>
    internal static Texture2D TitleTexture()
    {
        // Each character needs an entry in Letters: Array.Find yields a default tuple for a
        // missing one, and looping over its null strokes throws.
        const string title = "HAULMARK";
        const int width = 1280, height = 256;
        // Lengths here are in two units: letterHeight, half and outline are pixels, while slant
        // and gap are fractions of the letter height. The value half is half the stroke's
        // thickness, so the face is 26 pixels wide and the outline adds 6 on each side.
        const float letterHeight = 150f, half = 13f, outline = 6f, slant = 0.2f, gap = 0.2f;
        var shadowOffset = new Vector2(7f, -9f);

        // Lay the strokes out in pixels, centred.
        var segments = new List<(Vector2 A, Vector2 B)>(64);
        float x = 0f;
        foreach (var c in title)
        {
            var (_, w, strokes) = Array.Find(Letters, l => l.Letter == c);
            foreach (var stroke in strokes)
            {
                // A stroke of n points gives n - 1 segments, moved right by the pen position x,
                // still in letter units.
                for (var i = 0; i + 1 < stroke.Length; i++) segments.Add((stroke[i] + new Vector2(x, 0f), stroke[i + 1] + new Vector2(x, 0f)));
            }
            x += w + gap;
        }
        // Takes off the gap after the last letter and adds the lean of its top. For this title
        // that is 7.44 units, or 1116 pixels, which leaves 82 on each side before the stroke
        // thickness.
        float total = (x - gap + slant) * letterHeight;
        var origin = new Vector2((width - total) * 0.5f, (height - letterHeight) * 0.5f + 8f);
        for (var i = 0; i < segments.Count; i++)
        {
            segments[i] = (Place(segments[i].A, origin, letterHeight, slant), Place(segments[i].B, origin, letterHeight, slant));
        }

        var t = new Texture2D(width, height) { Name = "SplashTitle", WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[width * height];
        var top = new Color(1f, 0.86f, 0.3f);
        var bottom = new Color(0.96f, 0.46f, 0.06f);
        var edge = new Color(0.1f, 0.06f, 0.03f);
        float y0 = origin.Y, y1 = origin.Y + letterHeight;
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                // The reach must exceed the distance at which the coverage ends, or edges would be
                // cut off. The outline ends at 19.5 against a reach of 21, and the shadow at 23
                // against 31.
                float d = Distance(segments, p, half + outline + 2f);
                // Sampling at p minus the offset moves the shadow by plus the offset, 7 pixels
                // right and 9 down.
                float ds = Distance(segments, p - shadowOffset, half + outline + 12f);
                float shadow = 0.55f * Coverage(ds, half + outline, 8f);
                // Covers the whole thickened stroke, not just a ring; the face painted over it
                // leaves the outer 6 pixels showing.
                float rim = Coverage(d, half + outline, 1f);
                float fill = Coverage(d, half, 1f);
                // Runs from 0 at the letters' feet to 1 at their tops. The clamp matters because
                // the rounded strokes reach 13 pixels beyond both.
                float v = Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f);
                var face = Mix(bottom, top, v);
                // Shadow under the outline under the face.
                var c = new Color(0f, 0f, 0f, shadow);
                c = Over(c, edge, rim);
                c = Over(c, face, fill);
                pixels[py * width + px] = c;
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Shears, scales and then moves a point. The shift grows with height, so at a scale of 150 and
    /// a slant of 0.2 a letter's top lands 30 pixels right of its foot.
    /// </summary>
    private static Vector2 Place(Vector2 p, Vector2 origin, float scale, float slant) =>
        origin + new Vector2((p.X + slant * p.Y) * scale, p.Y * scale);

    /// <summary>
    /// Returns the distance from p to the nearest segment, or float.MaxValue if none is near, which
    /// Coverage turns into 0. The box tests skip segments that cannot come within reach and save
    /// most of the work per pixel.
    /// </summary>
    private static float Distance(List<(Vector2 A, Vector2 B)> segments, Vector2 p, float reach)
    {
        float best = float.MaxValue;
        for (var i = 0; i < segments.Count; i++)
        {
            var (a, b) = segments[i];
            if (p.X < MathF.Min(a.X, b.X) - reach || p.X > MathF.Max(a.X, b.X) + reach) continue;
            if (p.Y < MathF.Min(a.Y, b.Y) - reach || p.Y > MathF.Max(a.Y, b.Y) + reach) continue;
            var ab = b - a;
            // Position of the closest point along the segment. Clamping to 0..1 makes distances
            // beyond an end radiate from the end point, which rounds the strokes; the lower bound
            // on the divisor avoids dividing by zero for a segment without length.
            float k = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * k));
        }
        return best;
    }

    // 1 inside radius r, 0 outside, with a soft edge of the given width (anti-aliasing or blur).
    private static float Coverage(float d, float r, float soft) => Math.Clamp((r + soft * 0.5f - d) / soft, 0f, 1f);

    /// <summary>
    /// The result is opaque whatever the inputs' alpha, and t is expected to lie in 0..1 already.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    // Paints colour c with opacity a over the premultiplied-free colour under it.
    private static Color Over(Color under, Color c, float a)
    {
        // Opacities combine as a plus what shows through: 0.5 over 0.55 gives 0.775. The colours
        // are weighted the same way and divided by this sum, so the zero case has to leave first.
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        return new Color((c.R * a + under.R * under.A * (1f - a)) / outA, (c.G * a + under.G * under.A * (1f - a)) / outA,
            (c.B * a + under.B * under.A * (1f - a)) / outA, outA);
    }

    /// <summary>
    /// Angles run from the x axis towards y, and a toDeg below fromDeg goes clockwise. The steps +
    /// 1 arc points plus start and end make steps + 3. The U sweeps 180 to 360 degrees through 270,
    /// its lowest point.
    /// </summary>
    private static Vector2[] Arc(Vector2 centre, float radius, float fromDeg, float toDeg, int steps, Vector2 start, Vector2 end)
    {
        var points = new Vector2[steps + 3];
        points[0] = start;
        for (var i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            points[i + 1] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        points[^1] = end;
        return points;
    }

    // R's stem top, its bowl and the bar back to the stem.
    private static Vector2[] Bowl()
    {
        // Only the arc and its end point are used: the copy below starts at index 1, because the
        // stem's two points take the place of the start. With 10 steps the arc has 13 points and
        // the result 14.
        var arc = Arc(new Vector2(0.43f, 0.75f), 0.25f, 90f, -90f, 10, new Vector2(0f, 0f), new Vector2(0f, 0.5f));
        var points = new Vector2[arc.Length + 1];
        points[0] = new Vector2(0f, 0f);
        points[1] = new Vector2(0f, 1f);
        Array.Copy(arc, 1, points, 2, arc.Length - 1);
        return points;
    }

    /// <summary>
    /// The splash and loading screens' backdrop: deep blue-grey, lighter in the middle, with a band of
    /// yellow-and-black hazard stripes along the bottom edge.
    /// </summary>
    internal static Texture2D Backdrop()
    {
        const int width = 320, height = 180;
        var t = new Texture2D(width, height) { Name = "Backdrop", WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[width * height];
        var rng = new Random(5);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Offsets from the glow's centre as fractions of the size; 0.55 sets it slightly
                // above the middle.
                float u = (x + 0.5f) / width - 0.5f, v = (y + 0.5f) / height - 0.55f;
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(u * u * 1.2f + v * v * 2.4f) * 1.6f);
                // One noise value goes into all three channels, so the grain varies brightness and
                // not hue.
                float n = 0.01f * (float)rng.NextDouble();
                var c = new Color(0.05f + 0.1f * glow + n, 0.06f + 0.12f * glow + n, 0.08f + 0.16f * glow + n);
                if (y < 10)
                {
                    // Pixels with equal x + y share a colour, which makes the stripes diagonal:
                    // sums 0 to 11 are yellow, 12 to 23 dark, and so on.
                    bool yellow = ((x + y) / 12) % 2 == 0;
                    c = yellow ? new Color(0.95f, 0.72f, 0.1f) : new Color(0.07f, 0.07f, 0.08f);
                }
                else if (y < 12) c = new Color(0.02f, 0.02f, 0.03f);
                pixels[y * width + x] = c;
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }
}
