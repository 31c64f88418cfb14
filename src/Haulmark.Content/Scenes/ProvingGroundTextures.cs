using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

/// <summary>Textures of the proving ground, painted from pixels with seeded noise (the same every run).</summary>
internal static class ProvingGroundTextures
{
    /// <summary>
    /// Asphalt for a 12 m wide lane strip: dark grain, white edge lines and a dashed centre line. The texture spans
    /// the strip's width once (u) and 24 m of its length (v).
    /// </summary>
    public static Texture2D Asphalt()
    {
        const int w = 128, h = 256;
        var t = new Texture2D(w, h) { Name = "Asphalt" };
        var rng = new Random(11);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float g = 0.2f + 0.06f * (float)rng.NextDouble();
                bool edge = x is >= 4 and < 7 || x is >= w - 7 and < w - 4;
                bool centre = x is >= w / 2 - 1 and <= w / 2 && y % 128 < 64;
                t.SetPixel(x, y, edge || centre ? new Color(0.9f, 0.9f, 0.86f) : new Color(g, g, g * 1.05f));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Plain asphalt grain (the circle pad and the slopes).</summary>
    public static Texture2D AsphaltPlain() => Noise("AsphaltPlain", new Color(0.22f, 0.22f, 0.24f), 0.06f, 12);

    /// <summary>Grass: green with lighter and darker blades.</summary>
    public static Texture2D Grass() => Noise("Grass", new Color(0.22f, 0.45f, 0.16f), 0.12f, 13);

    /// <summary>Sand: warm yellow grains.</summary>
    public static Texture2D Sand() => Noise("Sand", new Color(0.82f, 0.72f, 0.48f), 0.08f, 14);

    /// <summary>Gravel: grey-brown stones on dirt.</summary>
    public static Texture2D Gravel()
    {
        const int s = 128;
        var t = new Texture2D(s, s) { Name = "Gravel" };
        var rng = new Random(15);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float n = (float)rng.NextDouble();
                var c = n > 0.8f ? new Color(0.55f, 0.53f, 0.5f) : new Color(0.42f + 0.08f * n, 0.35f + 0.06f * n, 0.26f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A white ring painted on asphalt, for the circle pad: radius 60 m on a 150 m square.</summary>
    public static Texture2D CirclePad()
    {
        const int s = 256;
        var t = new Texture2D(s, s) { Name = "CirclePad" };
        var rng = new Random(16);
        float px = 150f / s;
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) * px - 75f, dy = (y + 0.5f) * px - 75f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float g = 0.2f + 0.05f * (float)rng.NextDouble();
                t.SetPixel(x, y, MathF.Abs(r - 60f) < 0.5f ? new Color(0.92f, 0.92f, 0.9f) : new Color(g, g, g * 1.05f));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Noise(string name, Color baseColor, float amount, int seed)
    {
        const int s = 64;
        var t = new Texture2D(s, s) { Name = name };
        var rng = new Random(seed);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float k = 1f + amount * (2f * (float)rng.NextDouble() - 1f) * 2f;
                t.SetPixel(x, y, new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k));
            }
        }
        t.Apply();
        return t;
    }
}
