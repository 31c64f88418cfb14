/*
 * Fills textures pixel by pixel on the CPU from integer cell indices, then calls Apply once after
 * the last SetPixel. The two painters share no state, and the brick shades come from a fixed seed,
 * so equal arguments give equal pixels.
 */
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

/// <summary>Textures painted from pixels for the sandbox.</summary>
internal static class Paint
{
    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size) { Name = "Checker" };
        // At least 1, so more cells than pixels can't cause a division by zero below.
        var cell = Math.Max(1, size / cells);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        }
        t.Apply();
        return t;
    }

    /// <summary>Red bricks in offset rows with light mortar and a little per-brick shade variation.</summary>
    public static Texture2D Bricks(int width, int height)
    {
        var t = new Texture2D(width, height) { Name = "Bricks" };
        const int rows = 8, cols = 4;
        // Height must be a multiple of 8: a remainder makes row reach 8, past the end of shades.
        int bh = height / rows, bw = width / cols;
        var rng = new Random(7);
        // The extra column serves uneven widths: at 66, bw is 16 and xx 64 gives col 4.
        var shades = new float[rows * (cols + 1)];
        for (var i = 0; i < shades.Length; i++) shades[i] = 0.8f + 0.2f * (float)rng.NextDouble();
        var mortar = new Color(0.78f, 0.75f, 0.7f);
        for (var y = 0; y < height; y++)
        {
            var row = y / bh;
            var offset = row % 2 == 0 ? 0 : bw / 2;
            for (var x = 0; x < width; x++)
            {
                // Wrapping keeps a cut brick whole across the tiled edge: at width 64, odd rows
                // put x 56–63 and 0–7 in col 0.
                var xx = (x + offset) % width;
                var col = xx / bw;
                var joint = y % bh < 2 || xx % bw < 2;
                var s = shades[row * (cols + 1) + col];
                t.SetPixel(x, y, joint ? mortar : new Color(0.62f * s, 0.22f * s, 0.16f * s));
            }
        }
        t.Apply();
        return t;
    }
}
