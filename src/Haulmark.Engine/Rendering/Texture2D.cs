namespace Haulmark.Engine;

/// <summary>
/// A texture painted from pixels in memory (RGBA, 8 bits a channel). Pixel (0, 0) is the bottom-left one.
/// Change pixels, then call <see cref="Apply"/> to have the GPU copy refreshed.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] _rgba;

    /// <summary>Creates a texture of <paramref name="width"/> × <paramref name="height"/> texels, transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>Creates a texture filled with one colour.</summary>
    public Texture2D(int width, int height, Color fill) : this(width, height)
    {
        Fill(fill);
        Apply();
    }

    /// <summary>Build mip levels on the GPU (smoother when seen small or at grazing angles); on by default.</summary>
    public bool MipMaps { get; set; } = true;

    /// <summary>The raw RGBA bytes, rows from the bottom up (the backend uploads them as they are).</summary>
    internal ReadOnlySpan<byte> Pixels => _rgba;

    /// <summary>Sets one texel (coordinates outside the texture are ignored).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        _rgba[i] = Color.ToByte(c.R);
        _rgba[i + 1] = Color.ToByte(c.G);
        _rgba[i + 2] = Color.ToByte(c.B);
        _rgba[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Reads one texel; coordinates are clamped into the texture.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Sets every texel from <paramref name="colors"/>, row by row from the bottom (length Width × Height).</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"Expected {Width * Height} colours, got {colors.Length}.", nameof(colors));
        for (var p = 0; p < colors.Length; p++)
        {
            var i = p * 4;
            var c = colors[p];
            _rgba[i] = Color.ToByte(c.R);
            _rgba[i + 1] = Color.ToByte(c.G);
            _rgba[i + 2] = Color.ToByte(c.B);
            _rgba[i + 3] = Color.ToByte(c.A);
        }
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = Color.ToByte(c.R), g = Color.ToByte(c.G), b = Color.ToByte(c.B), a = Color.ToByte(c.A);
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = r;
            _rgba[i + 1] = g;
            _rgba[i + 2] = b;
            _rgba[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels changed: the GPU copy is refreshed before the next draw that uses it.</summary>
    public void Apply() => Version++;

    /// <summary>A 1 × 1 opaque white texture (new instance).</summary>
    public static Texture2D CreateWhite() => new(1, 1, Color.White) { Name = "white" };
}
