namespace Haulmark.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel.</summary>
    Point,

    /// <summary>Linear blend of the four nearest texels.</summary>
    Bilinear,
}

/// <summary>What texture coordinates outside 0…1 sample.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// Base of every texture. Texture coordinates have their origin at the bottom-left texel (v grows upwards).
/// The GPU copy is made by the backend on first use and freed by <see cref="Destroy"/>.
/// </summary>
public abstract class Texture
{
    /// <summary>Width in texels.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in texels.</summary>
    public int Height { get; protected set; }

    /// <summary>Name shown in logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>Sampling filter.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Wrap mode on both axes.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>True once destroyed; a destroyed texture samples as white.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Changes when the texel data changes, so the backend re-uploads only then.</summary>
    public int Version { get; protected set; }

    /// <summary>The backend's GPU object (null until first drawn, always null headless).</summary>
    internal IDisposable? Gpu { get; set; }

    /// <summary>Frees the GPU copy; the texture must not be used afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        GpuReleaseQueue.Add(Gpu);
        Gpu = null;
    }

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} \"{Name}\" {Width}x{Height}";
}
