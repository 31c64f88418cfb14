using Raylib_cs;

namespace Haulmark.Engine.Raylib;

/// <summary>A texture (2D or cube) on the GPU, and for render textures their framebuffer.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    /// <summary>The context the texture lives in.</summary>
    public readonly int Context = GpuContext.Current;

    /// <summary>OpenGL texture name.</summary>
    public uint Id;

    /// <summary>Framebuffer of a render texture (0 for plain textures).</summary>
    public uint Framebuffer;

    /// <summary>Depth renderbuffer of a render texture.</summary>
    public uint Depth;

    /// <summary>True for cube maps.</summary>
    public bool IsCube;

    /// <summary>Texture version uploaded.</summary>
    public int Version = -1;

    /// <summary>Filter and wrap last applied.</summary>
    public FilterMode Filter = (FilterMode)(-1);
    public TextureWrapMode Wrap = (TextureWrapMode)(-1);

    /// <summary>True once mip levels were built (the minifying filter then blends them).</summary>
    public bool Mipmapped;

    /// <summary>Size, texels.</summary>
    public int Width, Height;

    /// <summary>Applies the texture's sampling settings when they changed.</summary>
    public void ApplySampling(Texture t)
    {
        if (t.FilterMode == Filter && t.WrapMode == Wrap) return;
        Filter = t.FilterMode;
        Wrap = t.WrapMode;
        var f = Filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var w = Wrap == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        if (IsCube)
        {
            Rlgl.CubemapParameters(Id, Rlgl.TEXTURE_MIN_FILTER, f);
            Rlgl.CubemapParameters(Id, Rlgl.TEXTURE_MAG_FILTER, f);
            Rlgl.CubemapParameters(Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.CubemapParameters(Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        else
        {
            var min = !Mipmapped ? f : Filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_MIP_NEAREST : Rlgl.TEXTURE_FILTER_MIP_LINEAR;
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, min);
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, f);
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_S, w);
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_T, w);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (Context != GpuContext.Current) return;
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer); // also frees the depth renderbuffer
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Framebuffer = 0;
        Id = 0;
        Depth = 0;
    }
}
