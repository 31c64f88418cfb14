/*
 * Keeps the GPU copies of textures in step with the engine's objects. Sampled is the way in for
 * drawing: by kind it goes to Upload2D, UploadCube or RenderTarget, and the result is kept in the
 * texture's Gpu field. Pixels are sent again only when the version differs, and a copy from
 * another GL context is replaced. Render textures have no pixels to send, so RenderTarget and
 * ShadowTarget just create their storage and framebuffer once.
 */
using Raylib_cs;

namespace Haulmark.Engine.Raylib;

public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>The GPU copy of a texture for sampling (uploaded or refreshed as needed).</summary>
    private GpuTexture Sampled(Texture texture)
    {
        switch (texture)
        {
            case Texture2D t2:
                return Upload2D(t2);
            case RenderTexture rt:
                var g = RenderTarget(rt);
                g.ApplySampling(rt);
                return g;
            case Cubemap cm:
                return UploadCube(cm);
            default:
                // Any other kind of texture is drawn as plain white.
                return Upload2D(_white);
        }
    }

    private GpuTexture Upload2D(Texture2D t)
    {
        if (t.Gpu is not GpuTexture g || g.Context != GpuContext.Current)
        {
            g = new GpuTexture { Width = t.Width, Height = t.Height };
            fixed (byte* p = t.Pixels) g.Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            g.Version = t.Version;
            t.Gpu = g;
            // Mipmaps resets the recorded filter, so it has to run before ApplySampling below,
            // which would otherwise see no change and skip the mip filter.
            Mipmaps(g, t);
        }
        else if (g.Version != t.Version)
        {
            // The size is unchanged, so the texture keeps its id and only level 0 is rewritten.
            // The smaller levels still show the old pixels until Mipmaps rebuilds them.
            fixed (byte* p = t.Pixels) Rlgl.UpdateTexture(g.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            g.Version = t.Version;
            Mipmaps(g, t);
        }
        g.ApplySampling(t);
        return g;
    }

    private static void Mipmaps(GpuTexture g, Texture2D t)
    {
        if (!t.MipMaps || t.Width * t.Height <= 1) return;
        var levels = 1;
        // rlgl writes back the number of levels it made, for example 9 for 256 by 256.
        Rlgl.GenTextureMipmaps(g.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
        g.Mipmapped = levels > 1;
        g.Filter = (FilterMode)(-1); // re-apply sampling with the mip filter
    }

    private static GpuTexture UploadCube(Cubemap c)
    {
        var old = c.Gpu as GpuTexture;
        if (old != null && old.Version == c.Version && old.Context == GpuContext.Current) return old;
        // A new version replaces the whole cube map. For a copy from another context Dispose does
        // nothing, as its id means nothing here.
        old?.Dispose();
        var size = c.Width;
        // Four bytes per texel: faces of 2 by 2 take 16 bytes each and 96 together, with face f
        // starting at f * 16.
        var face = size * size * 4;
        var all = new byte[face * 6];
        for (var f = 0; f < 6; f++) c.Face((CubemapFace)f).Pixels.CopyTo(all.AsSpan(f * face));
        var g = new GpuTexture { Width = size, Height = size, IsCube = true };
        fixed (byte* p = all) g.Id = Rlgl.LoadTextureCubemap(p, size, PixelFormat.UncompressedR8G8B8A8, 1);
        g.Version = c.Version;
        g.ApplySampling(c);
        c.Gpu = g;
        return g;
    }

    /// <summary>The framebuffer and colour texture of a render texture (a shadow map: its depth texture), created on first use.</summary>
    private static GpuTexture RenderTarget(RenderTexture rt)
    {
        if (rt.Gpu is GpuTexture g && g.Context == GpuContext.Current) return g;
        if (rt.IsShadowMap) return ShadowTarget(rt);
        g = new GpuTexture { Width = rt.Width, Height = rt.Height, IsCube = rt.IsCube };
        g.Id = rt.IsCube
            ? Rlgl.LoadTextureCubemap(null, rt.Width, PixelFormat.UncompressedR8G8B8A8, 1)
            : Rlgl.LoadTexture(null, rt.Width, rt.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        g.Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(g.Framebuffer);
        if (rt.DepthBits > 0)
        {
            // True asks for a renderbuffer, as this depth is only tested against and never
            // sampled.
            g.Depth = Rlgl.LoadTextureDepth(rt.Width, rt.Height, true);
            Rlgl.FramebufferAttach(g.Framebuffer, g.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        // A cube starts with its +X face attached; BeginPass attaches the face it draws.
        Rlgl.FramebufferAttach(g.Framebuffer, g.Id, FramebufferAttachType.ColorChannel0,
            rt.IsCube ? FramebufferAttachTextureType.CubemapPositiveX : FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(g.Framebuffer)) Log.Error($"Render texture \"{rt.Name}\" ({rt.Width}x{rt.Height}) is incomplete on this GPU.");
        // Creating a target leaves no framebuffer bound, so callers must bind theirs after this
        // call.
        Rlgl.DisableFramebuffer();
        g.ApplySampling(rt);
        rt.Gpu = g;
        rt.IsCreated = true;
        return g;
    }

    /// <summary>A depth-only framebuffer whose depth texture compares when sampled, cleared to the far plane.</summary>
    private static GpuTexture ShadowTarget(RenderTexture rt)
    {
        var g = new GpuTexture { Width = rt.Width, Height = rt.Height };
        // False asks for a texture instead of a renderbuffer, because shaders sample this depth.
        g.Id = Rlgl.LoadTextureDepth(rt.Width, rt.Height, false);
        g.Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(g.Framebuffer);
        GlNative.NoColorBuffer();
        // rlgl's attach and completeness check each unbind the framebuffer when done.
        Rlgl.FramebufferAttach(g.Framebuffer, g.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(g.Framebuffer)) Log.Error($"Render texture \"{rt.Name}\" ({rt.Width}x{rt.Height}) is incomplete on this GPU.");
        Rlgl.EnableFramebuffer(g.Framebuffer);
        // Clearing obeys the depth mask: with writes off from an earlier draw, the map would keep
        // undefined depths.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        // The compare mode is set on whichever texture is bound, so the depth texture is bound
        // just for that call.
        Rlgl.EnableTexture(g.Id);
        GlNative.CompareBoundDepthTexture();
        Rlgl.DisableTexture();
        g.ApplySampling(rt);
        rt.Gpu = g;
        rt.IsCreated = true;
        return g;
    }
}
