using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Ui;

/// <summary>
/// The level's button art, painted from signed distances with one pixel of soft edge: white icons on a transparent
/// ground (the buttons tint them) and rounded button plates with a light top and a thin bright rim.
/// </summary>
internal static class LevelIcons
{
    /// <summary>Side of the square icon textures, px.</summary>
    public const int IconSize = 128;

    /// <summary>Two upright bars.</summary>
    public static Texture2D Pause() => Icon("IconPause", p =>
        MathF.Min(RoundRect(p, new Vector2(46f, 64f), new Vector2(11f, 36f), 5f),
            RoundRect(p, new Vector2(82f, 64f), new Vector2(11f, 36f), 5f)));

    /// <summary>A camera body with its viewfinder hump and a lens ring.</summary>
    public static Texture2D Camera() => Icon("IconCamera", p =>
    {
        float body = MathF.Min(RoundRect(p, new Vector2(64f, 72f), new Vector2(48f, 32f), 10f),
            RoundRect(p, new Vector2(52f, 38f), new Vector2(16f, 8f), 4f));
        float lensHole = 21f - Vector2.Distance(p, new Vector2(64f, 72f));
        float lens = Vector2.Distance(p, new Vector2(64f, 72f)) - 13f;
        float flash = Vector2.Distance(p, new Vector2(96f, 54f)) - 4.5f;
        return MathF.Min(MathF.Max(MathF.Max(body, lensHole), -flash), lens);
    });

    /// <summary>A closed envelope: its outline and the flap's V.</summary>
    public static Texture2D Mail() => Icon("IconMail", p =>
    {
        float outline = MathF.Abs(RoundRect(p, new Vector2(64f, 66f), new Vector2(50f, 34f), 7f)) - 3.5f;
        float flap = MathF.Min(Segment(p, new Vector2(20f, 40f), new Vector2(64f, 74f)),
            Segment(p, new Vector2(64f, 74f), new Vector2(108f, 40f))) - 3.5f;
        return MathF.Min(outline, flap);
    });

    /// <summary>A present: box and lid split by the ribbon, and a bow of two loops.</summary>
    public static Texture2D Gift() => Icon("IconGift", p =>
    {
        float box = RoundRect(p, new Vector2(64f, 86f), new Vector2(40f, 28f), 4f);
        float lid = RoundRect(p, new Vector2(64f, 52f), new Vector2(48f, 10f), 4f);
        float ribbonGap = 4f - MathF.Abs(p.X - 64f);
        float parts = MathF.Max(MathF.Min(box, lid), ribbonGap);
        float bowLeft = MathF.Abs(Vector2.Distance(p, new Vector2(50f, 30f)) - 11f) - 4f;
        float bowRight = MathF.Abs(Vector2.Distance(p, new Vector2(78f, 30f)) - 11f) - 4f;
        float bow = MathF.Max(MathF.Min(bowLeft, bowRight), p.Y - 40f);
        return MathF.Min(parts, bow);
    });

    /// <summary>
    /// A white rounded plate of <paramref name="width"/> × <paramref name="height"/> px with corner radius
    /// <paramref name="radius"/>: brighter at the top, with a thin light rim, for tinted buttons and panels.
    /// </summary>
    public static Texture2D Plate(string name, int width, int height, float radius)
    {
        var t = new Texture2D(width, height) { Name = name, MipMaps = false };
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var half = centre;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows run from the bottom up; p is measured from the top, as the shapes are drawn.
                var p = new Vector2(x + 0.5f, height - y - 0.5f);
                float d = RoundRect(p, centre, half - new Vector2(0.5f), radius);
                float alpha = Coverage(d);
                if (alpha <= 0f)
                {
                    t.SetPixel(x, y, new Color(1f, 1f, 1f, 0f));
                    continue;
                }
                float shade = 1f - 0.22f * (p.Y / height);
                float rim = Coverage(MathF.Abs(d + 1.5f) - 1f) * 0.35f;
                float v = MathF.Min(1f, shade + rim);
                t.SetPixel(x, y, new Color(v, v, v, alpha));
            }
        }
        t.Apply();
        return t;
    }

    internal static Texture2D Icon(string name, Func<Vector2, float> distance)
    {
        var t = new Texture2D(IconSize, IconSize) { Name = name, MipMaps = false };
        for (int y = 0; y < IconSize; y++)
        {
            for (int x = 0; x < IconSize; x++)
            {
                // Rows run from the bottom up; the shapes are drawn from the top.
                float a = Coverage(distance(new Vector2(x + 0.5f, IconSize - y - 0.5f)));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        t.Apply();
        return t;
    }

    // Soft edge one pixel wide: 1 inside, 0 outside.
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    internal static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * h);
    }
}
