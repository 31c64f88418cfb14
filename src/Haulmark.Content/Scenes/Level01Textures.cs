using Haulmark.Content.Vehicles;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

/// <summary>Textures of the first city level, painted from pixels with seeded noise (the same every run).</summary>
internal static class Level01Textures
{
    /// <summary>Pavement: light concrete slabs of 1.5 m (the texture spans two by two slabs) with dark joints.</summary>
    public static Texture2D Pavement()
    {
        const int s = 64;
        var t = new Texture2D(s, s) { Name = "Pavement" };
        var rng = new Random(21);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                bool joint = x % 32 < 1 || y % 32 < 1;
                float g = joint ? 0.42f : 0.66f + 0.05f * (float)rng.NextDouble();
                t.SetPixel(x, y, new Color(g, g * 0.98f, g * 0.94f));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// One bay of a facade, 4 m wide and one 3.5 m storey high: wall of <paramref name="wall"/> colour with a framed
    /// window whose glass is darker at the bottom and catches the sky at the top.
    /// </summary>
    public static Texture2D Facade(string name, Color wall, int seed)
    {
        const int w = 64, h = 56;
        var t = new Texture2D(w, h) { Name = name };
        var rng = new Random(seed);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float n = 1f + 0.05f * (2f * (float)rng.NextDouble() - 1f);
                Color c = new(wall.R * n, wall.G * n, wall.B * n);
                bool frame = x is >= 12 and < 52 && y is >= 10 and < 46;
                bool glass = x is >= 14 and < 50 && y is >= 12 and < 44;
                bool mullion = glass && x is >= 31 and < 33;
                if (frame) c = new Color(0.85f, 0.85f, 0.82f);
                if (glass && !mullion)
                {
                    // Row 0 is the texture's bottom: light (the sky) at the top of the pane, dark below.
                    float k = (y - 12) / 32f;
                    c = new Color(0.16f + 0.3f * k, 0.22f + 0.32f * k, 0.3f + 0.36f * k);
                }
                if (y < 3) c = new Color(wall.R * 0.75f, wall.G * 0.75f, wall.B * 0.75f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
