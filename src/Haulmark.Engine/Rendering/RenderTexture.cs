namespace Haulmark.Engine;

/// <summary>
/// A texture that cameras and blits draw into: a 2D image or, with <see cref="IsCube"/>, a cube map of six
/// square faces. Its GPU storage is created on first use (or by <see cref="Create"/>) and freed by
/// <see cref="Texture.Destroy"/> or <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> FreeTemporaries = new();

    /// <summary>Creates a 2D render texture; <paramref name="depthBits"/> 0, 16 or 24.</summary>
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int DepthBits { get; }

    /// <summary>True for a cube map (six square faces of <see cref="Texture.Width"/> texels).</summary>
    public bool IsCube { get; init; }

    /// <summary>
    /// True for a shadow map: depth only (no colour), sampled by the lit shaders as <c>sampler2DShadow</c>, which
    /// compares and filters the four nearest texels.
    /// </summary>
    public bool IsShadowMap { get; init; }

    /// <summary>Whether the backend may build mip levels (ignored by the current backends).</summary>
    public bool UseMipMap { get; set; }

    /// <summary>Marks the texture as having power-of-two sizes (informational).</summary>
    public bool IsPowerOfTwo { get; set; }

    /// <summary>True once <see cref="Create"/> ran or the texture was drawn into.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Incremented by the renderer each time it draws into the texture.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>Marks the texture for creation (the backend allocates it when it is first drawn or sampled).</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the GPU storage; drawing into the texture again re-creates it.</summary>
    public void Release()
    {
        GpuReleaseQueue.Add(Gpu);
        Gpu = null;
        IsCreated = false;
    }

    /// <summary>A pooled 2D render texture of that size (for post effects); give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0)
    {
        lock (FreeTemporaries)
        {
            for (var i = FreeTemporaries.Count - 1; i >= 0; i--)
            {
                var rt = FreeTemporaries[i];
                if (rt.Width == width && rt.Height == height && rt.DepthBits == depthBits && !rt.IsDestroyed)
                {
                    FreeTemporaries.RemoveAt(i);
                    return rt;
                }
            }
        }
        return new RenderTexture(width, height, depthBits) { Name = "temporary" };
    }

    /// <summary>Returns a texture from <see cref="GetTemporary"/> to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || rt.IsDestroyed) return;
        lock (FreeTemporaries)
        {
            if (!FreeTemporaries.Contains(rt)) FreeTemporaries.Add(rt);
        }
    }
}
