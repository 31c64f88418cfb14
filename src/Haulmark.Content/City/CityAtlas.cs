using Haulmark.Engine;

namespace Haulmark.Content.City;

/// <summary>
/// The city's one texture: 8 × 2 cells of 64 texels, each a surface that tiles (asphalt, pavement, grass, sand,
/// gravel, roofing, concrete) or one bay of a facade (4 m wide, one 3.5 m storey high). Painted from pixels with
/// seeded noise, the same every run. Texel alpha 1 is tinted by the vertex colour (walls, ground), 0 keeps its own
/// colour (glass, window frames).
/// </summary>
internal static class CityAtlas
{
    public const int CellTexels = 64, Columns = 8, Rows = 2;

    /// <summary>Cells.</summary>
    public const int Plain = 0, Office = 1, Flats = 2, Brick = 3, Shop = 4, Asphalt = 5, Pavement = 6, Grass = 7,
        Sand = 8, Gravel = 9, Roof = 10, Concrete = 11, Leaves = 12, Bark = 13, Tower = 14, Stone = 15;

    /// <summary>Metres one repeat of a ground cell covers.</summary>
    public const float GroundTile = 4f;

    /// <summary>Width of a facade bay and height of a storey, m.</summary>
    public const float Bay = 4f, Storey = 3.5f;

    public static Texture2D Create()
    {
        var t = new Texture2D(CellTexels * Columns, CellTexels * Rows) { Name = "CityAtlas" };
        var rng = new Random(2024);
        for (int cell = 0; cell < Columns * Rows; cell++)
        {
            int ox = cell % Columns * CellTexels, oy = cell / Columns * CellTexels;
            for (int y = 0; y < CellTexels; y++)
            {
                for (int x = 0; x < CellTexels; x++)
                {
                    float n = (float)rng.NextDouble();
                    t.SetPixel(ox + x, oy + y, Texel(cell, x, y, n));
                }
            }
        }
        t.Apply();
        return t;
    }

    private static Color Grey(float g, float a = 1f) => new(g, g, g, a);

    private static Color Texel(int cell, int x, int y, float n)
    {
        switch (cell)
        {
            case Plain: return Grey(1f);
            case Asphalt: return Grey(0.30f + 0.08f * n);
            case Pavement:
            {
                // 1 m slabs (16 texels) with thin joints.
                bool joint = x % 32 == 0 || y % 32 == 0;
                return joint ? Grey(0.5f) : new Color(0.7f + 0.04f * n, 0.68f + 0.04f * n, 0.65f + 0.04f * n);
            }
            case Grass: return new Color(0.30f + 0.12f * n, 0.52f + 0.14f * n, 0.22f + 0.06f * n);
            case Sand:
            {
                float r = MathF.Sin(x * 0.35f + MathF.Sin(y * 0.2f) * 2f) * 0.03f;
                return new Color(0.86f + 0.06f * n + r, 0.74f + 0.06f * n + r, 0.50f + 0.05f * n);
            }
            case Gravel:
            {
                float s = n > 0.8f ? 0.15f : 0f;
                return new Color(0.50f + 0.12f * n + s, 0.44f + 0.1f * n + s, 0.36f + 0.08f * n + s);
            }
            case Roof:
            {
                bool edge = x < 2 || y < 2 || x >= 62 || y >= 62;
                return edge ? Grey(0.75f) : Grey(0.46f + 0.12f * n);
            }
            case Concrete:
            {
                bool joint = x % 32 == 0 || y % 32 == 0;
                return joint ? Grey(0.55f) : Grey(0.74f + 0.06f * n);
            }
            case Leaves:
            {
                float k = n > 0.6f ? 1.15f : n < 0.2f ? 0.75f : 1f;
                return new Color(0.75f * k, 0.85f * k, 0.6f * k);
            }
            case Bark: return new Color(0.45f + 0.1f * n, 0.33f + 0.08f * n, 0.22f + 0.05f * n);
            case Stone:
            {
                // Ashlar: courses of 16 texels, joints staggered per course.
                int course = y / 16;
                bool joint = y % 16 == 0 || (x + course * 16) % 32 == 0;
                return joint ? Grey(0.6f) : Grey(0.86f + 0.08f * n);
            }
            default: return Facade(cell, x, y, n);
        }
    }

    private static readonly Color Frame = new(0.92f, 0.92f, 0.9f, 0f);

    private static Color Glass(int y0, int y1, int y)
    {
        // Light (the sky) at the top of the pane, dark below; untinted.
        float k = (float)(y - y0) / Math.Max(1, y1 - y0);
        return new Color(0.16f + 0.3f * k, 0.22f + 0.33f * k, 0.30f + 0.36f * k, 0f);
    }

    private static Color Facade(int cell, int x, int y, float n)
    {
        Color wall = Grey(0.92f + 0.08f * n);
        switch (cell)
        {
            case Office:
            {
                // A band of glass with slim mullions between plain spandrels.
                if (y is >= 18 and < 56)
                {
                    if (x % 32 is 0 or 1) return Frame;
                    return Glass(18, 56, y);
                }
                return y is 17 or 56 ? Frame : wall;
            }
            case Flats:
            {
                // Two windows with white frames and sills.
                int wx = x % 32;
                if (y == 14 && wx is >= 4 and < 28) return Grey(0.8f, 0f);
                if (wx is >= 6 and < 26 && y is >= 16 and < 50)
                {
                    if (wx is 6 or 25 || y is 16 or 49 || wx is 15 or 16) return Frame;
                    return Glass(16, 50, y);
                }
                return wall;
            }
            case Brick:
            {
                // Brick courses with one tall window in the middle.
                if (x is >= 18 and < 46 && y is >= 10 and < 54)
                {
                    if (x is 18 or 45 || y is 10 or 53 || y == 36) return Frame;
                    return Glass(10, 54, y);
                }
                int course = y / 4;
                bool joint = y % 4 == 0 || (x + course * 4) % 8 == 0;
                return joint ? Grey(0.78f) : Grey(0.9f + 0.1f * n);
            }
            case Shop:
            {
                // A shop window over a low plinth, a lintel and a coloured awning strip on top (tinted).
                if (y < 6) return Grey(0.55f, 0f);
                if (y >= 52) return Grey(0.95f);
                if (y >= 46) return Grey(0.35f, 0f);
                if (x is < 3 or >= 61) return wall;
                if (x is 3 or 60 || y is 6 or 45) return Frame;
                return Glass(6, 46, y);
            }
            case Tower:
            {
                // Curtain wall: blue glass with a grid of frames.
                if (x % 16 == 0 || y % 32 == 0) return new Color(0.7f, 0.74f, 0.78f, 0f);
                float k = y % 32 / 32f;
                return new Color(0.22f + 0.25f * k, 0.36f + 0.28f * k, 0.5f + 0.3f * k, 0f);
            }
            default: return wall;
        }
    }
}
