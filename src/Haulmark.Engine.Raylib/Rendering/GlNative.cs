using System.Runtime.InteropServices;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// The OpenGL entry points rlgl does not offer: drawing with 32-bit indices (rlgl draws 16-bit ones only), choosing
/// the depth comparison, and what shadow maps need (a depth texture's comparison mode, polygon offset, no colour
/// buffer). They are looked up in the system OpenGL library, which the window's context already uses; when it cannot
/// be found meshes fall back to 16-bit indices and the backend draws no shadows.
/// </summary>
internal static unsafe class GlNative
{
    public const int Triangles = 0x0004;
    public const int UnsignedInt = 0x1405;
    public const int LessOrEqual = 0x0203;
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int PolygonOffsetFill = 0x8037;
    private const int None = 0;
    private const int Framebuffer = 0x8D40;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;

    private static delegate* unmanaged<int, int, int, void*, void> _drawElements;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<float, float, void> _polygonOffset;
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static delegate* unmanaged<int, void> _drawBuffer;
    private static delegate* unmanaged<int, void> _readBuffer;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;

    private const int RendererName = 0x1F01;

    /// <summary>
    /// The current context's renderer name (GL_RENDERER), e.g. "llvmpipe (LLVM 15.0.6, 256 bits)" for Mesa's software
    /// rasteriser; empty when it cannot be read.
    /// </summary>
    public static string Renderer()
    {
        Load();
        if (_getString == null) return "";
        var text = _getString(RendererName);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    /// <summary>True for renderer names of software rasterisers (Mesa's llvmpipe and softpipe, swrast, Windows' GDI).</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Equals("GDI Generic", StringComparison.OrdinalIgnoreCase);
    private static bool _loaded;

    /// <summary>True when 32-bit index drawing is available.</summary>
    public static bool HasDrawElements
    {
        get
        {
            Load();
            return _drawElements != null;
        }
    }

    /// <summary>glDrawElements(GL_TRIANGLES, count, GL_UNSIGNED_INT, offset) on the bound element buffer.</summary>
    public static void DrawElementsUInt(int count, int byteOffset) => _drawElements(Triangles, count, UnsignedInt, (void*)byteOffset);

    /// <summary>
    /// glDepthFunc(GL_LEQUAL): a fragment passes the depth test where it is nearer than or as near as what is there,
    /// so the sky on the far plane (depth 1) still fills the pixels left at the cleared depth 1. Nothing when the
    /// entry point could not be found.
    /// </summary>
    public static void DepthLessOrEqual()
    {
        Load();
        if (_depthFunc != null) _depthFunc(LessOrEqual);
    }

    /// <summary>True when everything a shadow map needs was found.</summary>
    public static bool HasShadowEntryPoints
    {
        get
        {
            Load();
            return _texParameteri != null && _polygonOffset != null && _enable != null && _disable != null && _drawBuffer != null && _readBuffer != null;
        }
    }

    /// <summary>
    /// Makes the 2D depth texture bound to the active unit compare: sampled through a <c>sampler2DShadow</c> it gives
    /// 1 where the reference depth is nearer than or as near as the stored one, filtered between texels.
    /// </summary>
    public static void CompareBoundDepthTexture()
    {
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
    }

    /// <summary>True when framebuffer-to-framebuffer copies (<see cref="CopyColor"/>) are available.</summary>
    public static bool HasFramebufferCopy
    {
        get
        {
            Load();
            return _bindFramebuffer != null && _blitFramebuffer != null;
        }
    }

    /// <summary>
    /// Copies the colour of the <paramref name="width"/> × <paramref name="height"/> pixels at the origin of
    /// framebuffer <paramref name="from"/> to (<paramref name="x"/>, <paramref name="y"/>) of framebuffer
    /// <paramref name="to"/> (0: the window) texel for texel (glBlitFramebuffer, same size, nearest), then leaves
    /// <paramref name="to"/> bound for drawing and reading. A software renderer does it as a memory copy where both
    /// have the same pixel format, instead of shading every pixel.
    /// </summary>
    public static void CopyColor(uint from, uint to, int x, int y, int width, int height)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, width, height, x, y, x + width, y + height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, to);
    }

    /// <summary>The bound framebuffer draws and reads no colour (a depth-only shadow map).</summary>
    public static void NoColorBuffer()
    {
        _drawBuffer(None);
        _readBuffer(None);
    }

    /// <summary>Pushes the depth of filled polygons away by <paramref name="factor"/> × slope + <paramref name="units"/> steps; 0, 0 switches it off.</summary>
    public static void PolygonOffset(float factor, float units)
    {
        if (_polygonOffset == null) return;
        if (factor == 0f && units == 0f)
        {
            _disable(PolygonOffsetFill);
            return;
        }
        _enable(PolygonOffsetFill);
        _polygonOffset(factor, units);
    }

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glDrawElements", out var fn))
            {
                _drawElements = (delegate* unmanaged<int, int, int, void*, void>)fn;
                if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var depth)) _depthFunc = (delegate* unmanaged<int, void>)depth;
                if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp)) _texParameteri = (delegate* unmanaged<int, int, int, void>)tp;
                if (NativeLibrary.TryGetExport(lib, "glPolygonOffset", out var po)) _polygonOffset = (delegate* unmanaged<float, float, void>)po;
                if (NativeLibrary.TryGetExport(lib, "glEnable", out var en)) _enable = (delegate* unmanaged<int, void>)en;
                if (NativeLibrary.TryGetExport(lib, "glDisable", out var dis)) _disable = (delegate* unmanaged<int, void>)dis;
                if (NativeLibrary.TryGetExport(lib, "glDrawBuffer", out var db)) _drawBuffer = (delegate* unmanaged<int, void>)db;
                if (NativeLibrary.TryGetExport(lib, "glReadBuffer", out var rb)) _readBuffer = (delegate* unmanaged<int, void>)rb;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _getString = (delegate* unmanaged<int, byte*>)gs;
                if (NativeLibrary.TryGetExport(lib, "glBindFramebuffer", out var bf)) _bindFramebuffer = (delegate* unmanaged<int, uint, void>)bf;
                if (NativeLibrary.TryGetExport(lib, "glBlitFramebuffer", out var bl))
                    _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)bl;
                return;
            }
        }
    }
}
