using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>The RGBA pixels of a PNG file (rows from the top), read with raylib's image loader (no window needed).</summary>
internal sealed unsafe class PngPixels
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    public PngPixels(string path)
    {
        var image = RL.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable image");
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Width = image.Width;
        Height = image.Height;
        _rgba = new byte[Width * Height * 4];
        new ReadOnlySpan<byte>(image.Data, _rgba.Length).CopyTo(_rgba);
        RL.UnloadImage(image);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Pixels in the rectangle for which <paramref name="test"/> holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (test(r, g, b)) n++;
            }
        }
        return n;
    }

    /// <summary>Number of distinct colours (quantised to 4 bits a channel).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4) seen.Add((_rgba[i] >> 4) << 8 | (_rgba[i + 1] >> 4) << 4 | (_rgba[i + 2] >> 4));
        return seen.Count;
    }
}
