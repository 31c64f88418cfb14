using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// The GPU backend on raylib's rlgl (OpenGL 3.3 core): meshes in vertex arrays, the engine's GLSL shaders with
/// their uniforms set per draw, textures and render targets (2D and cube) as framebuffers, and 2D quads and text
/// through raylib's batch. Needs an open raylib window (see <see cref="WindowHost"/>). Allocation-free per frame
/// once every mesh, texture and shader variant in view has been uploaded.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend
{
    /// <summary>Glyph heights the TrueType font is rasterised at, px; text uses the smallest at least as big (else the largest).</summary>
    private static readonly int[] FontSizes = [20, 40, 80];

    private readonly Font[] _fonts;
    private readonly bool _ownFont;
    private readonly float _fontSpacing;
    private readonly Texture2D _white;
    private readonly RenderTexture _noShadow;
    private readonly bool _shadows;
    private byte[] _utf8 = new byte[256];
    private ushort[] _shortScratch = [];
    private bool _inFrame;
    private string? _pendingScreenshot;
    private bool _pendingResult;
    private bool _screenSpace;
    private bool _lastPassCaster;
    private Matrix4x4 _batchMatrix;
    private bool _batchMatrixSet;

    /// <summary>
    /// Creates the backend for the open window; draws text in a TrueType font from the system (see
    /// <see cref="SystemFont"/>) when one is found, else in raylib's built-in font.
    /// </summary>
    public RaylibRenderBackend()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The raylib backend needs an open window.");
        GpuContext.Open();
        _fonts = [RL.GetFontDefault()];
        _fontSpacing = 0.1f;
        var path = SystemFont.Find(SystemFont.Candidates);
        if (path != null && LoadFonts(path) is { } fonts)
        {
            _fonts = fonts;
            _ownFont = true;
            _fontSpacing = 0f;
        }
        _white = new Texture2D(1, 1, Color.White) { Name = "white", FilterMode = FilterMode.Point };
        _shadows = GlNative.HasShadowEntryPoints;
        _noShadow = new RenderTexture(1, 1, 24) { Name = "no shadow", IsShadowMap = true, FilterMode = FilterMode.Point };
        if (_shadows) RenderTarget(_noShadow);
        else Log.Info("Sun shadows are off: this OpenGL has no depth-texture comparison.");
    }

    /// <summary>
    /// The font at each of <see cref="FontSizes"/> with the code points of <see cref="FontCodepoints"/>, each atlas
    /// mip-mapped and sampled trilinearly so text drawn smaller than its atlas stays smooth; null when the file
    /// does not load.
    /// </summary>
    private static Font[]? LoadFonts(string path)
    {
        var codepoints = FontCodepoints();
        var fonts = new Font[FontSizes.Length];
        for (var i = 0; i < FontSizes.Length; i++)
        {
            var f = RL.LoadFontEx(path, FontSizes[i], codepoints, codepoints.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                for (var k = 0; k < i; k++) RL.UnloadFont(fonts[k]);
                Log.Warning($"Font \"{path}\" did not load; the UI text uses raylib's built-in font.");
                return null;
            }
            RL.GenTextureMipmaps(ref f.Texture);
            RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            fonts[i] = f;
        }
        return fonts;
    }

    /// <summary>Printable ASCII, Latin-1 and the punctuation the game's texts use (dashes, quotes, ellipsis, arrows, ×, ·).</summary>
    private static int[] FontCodepoints()
    {
        var list = new List<int>(240);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193]);
        return list.ToArray();
    }

    /// <summary>The atlas text of <paramref name="size"/> px is drawn from.</summary>
    private Font FontFor(float size)
    {
        for (var i = 0; i < _fonts.Length - 1; i++)
        {
            if (_fonts[i].BaseSize >= size) return _fonts[i];
        }
        return _fonts[^1];
    }

    /// <inheritdoc />
    public bool IsHeadless => false;

    /// <inheritdoc />
    public bool SupportsShadows => _shadows;

    /// <inheritdoc />
    public int ScreenWidth => Math.Max(1, RL.GetRenderWidth());

    /// <inheritdoc />
    public int ScreenHeight => Math.Max(1, RL.GetRenderHeight());

    /// <summary>Draw calls made on the GPU since the backend was created.</summary>
    public long GpuDraws { get; private set; }

    /// <summary>
    /// Draws of the last frame ended: one per mesh draw, and one per 2D quad or text (raylib batches those, so
    /// they cost less than a mesh draw each).
    /// </summary>
    public int LastFrameDraws { get; private set; }

    /// <summary>Triangles drawn in the last frame ended (meshes by their indices, two per 2D quad and per glyph).</summary>
    public long LastFrameTriangles { get; private set; }

    /// <summary>Time from the start of the last frame's drawing to its presentation (buffer swap included), Stopwatch ticks.</summary>
    public long LastFrameDrawTicks { get; private set; }

    private int _frameDraws;
    private long _frameTriangles;
    private long _frameStart;

    /// <inheritdoc />
    public void BeginFrame()
    {
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _frameDraws = 0;
        _frameTriangles = 0;
        UnbindMaterial();
        GpuReleaseQueue.Drain();
        RL.BeginDrawing();
        // The sky is drawn last on the far plane, where the cleared depth is exactly 1: it needs "less or equal".
        GlNative.DepthLessOrEqual();
        _inFrame = true;
        _batchMatrixSet = false;
    }

    private readonly TraceLogLevel _traceLevel = WindowHost.RaylibTraceLevel;

    /// <inheritdoc />
    public void EndFrame()
    {
        FlushBatch();
        UnbindMaterial();
        if (_pendingScreenshot != null)
        {
            _pendingResult = WriteScreen(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        _inFrame = false;
        // raylib takes a screenshot of its own when it sees F12 at the end of EndDrawing (after polling the input,
        // so the press cannot be known beforehand); the file hook drops it (the game's own F12 screenshot is the one
        // the player gets), after which raylib would warn that it "could not be saved". Its warnings from
        // EndDrawing are held back for that reason; errors still show.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.EndDrawing();
        RL.SetTraceLogLevel(_traceLevel);
        LastFrameDraws = _frameDraws;
        LastFrameTriangles = _frameTriangles;
        LastFrameDrawTicks = System.Diagnostics.Stopwatch.GetTimestamp() - _frameStart;
    }

    /// <summary>
    /// Writes the screen as PNG: inside a frame the image of that frame (read just before it is shown),
    /// outside a frame what the window shows now.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_inFrame)
        {
            _pendingScreenshot = path;
            return true;
        }
        return WriteScreen(path);
    }

    /// <summary>Asks for the image of the next frame ended to be written to <paramref name="path"/> (just before it is shown).</summary>
    internal void RequestCapture(string path)
    {
        _pendingScreenshot = path;
        _pendingResult = false;
    }

    /// <summary>Result of the last screenshot taken at the end of a frame.</summary>
    internal bool LastScreenshotWritten => _pendingResult;

    private bool WriteScreen(string path)
    {
        FlushBatch();
        UnbindMaterial();
        Rlgl.DisableFramebuffer();
        int w = ScreenWidth, h = ScreenHeight;
        var pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) return false;
        // The window's alpha channel is meaningless (blending leaves it below 1): store the picture opaque.
        for (var i = 3; i < w * h * 4; i += 4) pixels[i] = 255;
        var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool ok;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Exported as the game's own file: a name like raylib's own F12 captures is still written.
            ok = RaylibFileHooks.Export(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that cannot be made is a screenshot not written, reported by the caller.
            ok = false;
        }
        finally
        {
            RL.MemFree(pixels);
        }
        return ok && File.Exists(path);
    }

    /// <summary>Plain image copies the backend made with a framebuffer copy instead of a shaded quad, since it was created.</summary>
    public long FramebufferCopies { get; private set; }

    /// <summary>True (the default) to make plain image copies as framebuffer copies; false draws them through a shader.</summary>
    public bool CopiesImages { get; set; } = true;

    /// <inheritdoc />
    public bool CopyImage(RenderTexture source, in RenderPass destination)
    {
        if (!CopiesImages || !GlNative.HasFramebufferCopy || source.IsCube || source.IsShadowMap || source.IsDestroyed) return false;
        if (destination.Target is { } target && (target.IsCube || target.IsShadowMap || target.IsDestroyed)) return false;
        FlushBatch();
        UnbindMaterial();
        var from = RenderTarget(source);
        var to = destination.Target == null ? 0u : RenderTarget(destination.Target).Framebuffer;
        var v = destination.Viewport;
        GlNative.CopyColor(from.Framebuffer, to, (int)v.X, (int)v.Y, source.Width, source.Height);
        FramebufferCopies++;
        return true;
    }

    /// <inheritdoc />
    public void BeginPass(in RenderPass pass)
    {
        FlushBatch();
        UnbindMaterial();
        _passSerial++;
        _batchMatrixSet = false;
        _screenSpace = pass.ScreenSpace;
        if (pass.Target == null)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            var t = RenderTarget(pass.Target);
            if (t.IsCube)
            {
                // rlgl's attach binds the framebuffer and then unbinds it: attach first, bind after.
                Rlgl.FramebufferAttach(t.Framebuffer, t.Id, FramebufferAttachType.ColorChannel0,
                    FramebufferAttachTextureType.CubemapPositiveX + Math.Clamp(pass.CubeFace, 0, 5), 0);
            }
            Rlgl.EnableFramebuffer(t.Framebuffer);
        }
        // Shadow casters push their depth back by the slope of each face, so lit faces never shadow themselves.
        if (pass.ShadowCaster) GlNative.PolygonOffset(2f, 4f);
        else if (_lastPassCaster) GlNative.PolygonOffset(0f, 0f);
        _lastPassCaster = pass.ShadowCaster;
        var v = pass.Viewport;
        Rlgl.Viewport((int)v.X, (int)v.Y, Math.Max(1, (int)v.Width), Math.Max(1, (int)v.Height));
        if (pass.Clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor or CameraClearFlags.Depth)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)v.X, (int)v.Y, Math.Max(1, (int)v.Width), Math.Max(1, (int)v.Height));
            Rlgl.EnableDepthMask();
            if (pass.Clear == CameraClearFlags.Depth)
            {
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            else
            {
                var c = pass.Background;
                Rlgl.ClearColor(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
                Rlgl.ClearScreenBuffers();
            }
            Rlgl.DisableScissorTest();
        }
    }

    /// <inheritdoc />
    public void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip)
    {
        Begin2D(toClip);
        var gt = texture != null && !texture.IsDestroyed ? Sampled(texture) : Sampled(_white);
        Rlgl.SetTexture(gt.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex2f(rect.X, rect.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(rect.X, rect.YMax);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(rect.XMax, rect.YMax);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(rect.XMax, rect.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        GpuDraws++;
        _frameDraws++;
        _frameTriangles += 2;
    }

    /// <inheritdoc />
    public void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip)
    {
        if (text.IsEmpty) return;
        Begin2D(toClip);
        var utf8 = Utf8(text);
        fixed (byte* p = utf8)
        {
            RL.DrawTextEx(FontFor(size), (sbyte*)p, Vector2.Zero, size, size * _fontSpacing,
                new RlColor(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A)));
        }
        GpuDraws++;
        _frameDraws++;
        _frameTriangles += 2L * text.Length;
    }

    /// <inheritdoc />
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        var utf8 = Utf8(text);
        fixed (byte* p = utf8) return RL.MeasureTextEx(FontFor(size), (sbyte*)p, size, size * _fontSpacing);
    }

    /// <summary>Sets up raylib's batch for 2D drawing with <paramref name="toClip"/> (flushing when the matrix changes).</summary>
    private void Begin2D(in Matrix4x4 toClip)
    {
        UnbindMaterial();
        if (!_batchMatrixSet || !_batchMatrix.Equals(toClip))
        {
            FlushBatch();
            _batchMatrix = toClip;
            _batchMatrixSet = true;
            Rlgl.SetMatrixProjection(GlMatrix.ToGl(toClip));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Screen passes draw over everything; text in the scene is hidden by what stands in front of it.
        if (_screenSpace) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // Set after the flush above: what the caller adds next is in the batch.
        _batched = true;
    }

    /// <summary>
    /// Draws what raylib's 2D batch holds. Only when quads or text went into it since the last flush: rlgl's flush
    /// unbinds the shader program even when the batch is empty, which would undo the program a mesh draw left bound.
    /// </summary>
    private void FlushBatch()
    {
        if (!_batched) return;
        _batched = false;
        Rlgl.DrawRenderBatchActive();
    }

    private bool _batched;

    /// <summary>Null-terminated UTF-8 of <paramref name="text"/> in a reused buffer.</summary>
    private ReadOnlySpan<byte> Utf8(ReadOnlySpan<char> text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8.AsSpan(0, n + 1);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        UnbindMaterial();
        GpuReleaseQueue.Drain();
        _white.Destroy();
        _noShadow.Destroy();
        GpuReleaseQueue.Drain();
        if (_ownFont)
        {
            foreach (var f in _fonts) RL.UnloadFont(f);
        }
        GpuContext.Close();
    }
}
