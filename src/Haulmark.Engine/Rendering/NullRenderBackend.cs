using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The headless backend: creates no GPU objects and draws nothing, so every callback of the pipeline still
/// runs (cameras, "about to be drawn", post effects, UI and overlay) at no GPU cost. It reports a window of
/// <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/> (1280 × 720 unless resized), measures text as
/// 0.5 × size per character and size per line, counts draws, and writes no screenshot (returns false).
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>Creates a backend reporting a window of that size.</summary>
    public NullRenderBackend(int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight) => Resize(width, height);

    /// <inheritdoc />
    public bool IsHeadless => true;

    /// <inheritdoc />
    public int ScreenWidth { get; private set; }

    /// <inheritdoc />
    public int ScreenHeight { get; private set; }

    /// <summary>
    /// False unless a test turns it on: headless runs draw nothing, so the pipeline asks no shadow pass of them.
    /// Turned on, shadow passes are counted like any other.
    /// </summary>
    public bool SupportsShadows { get; set; }

    /// <summary>Passes begun so far.</summary>
    public long Passes { get; private set; }

    /// <summary>Mesh, quad and text draws asked for so far.</summary>
    public long Draws { get; private set; }

    /// <summary>Changes the reported window size (tests of layouts at several sizes).</summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <inheritdoc />
    public void BeginFrame() => GpuReleaseQueue.Drain();

    /// <inheritdoc />
    public void EndFrame() { }

    /// <inheritdoc />
    public void BeginPass(in RenderPass pass) => Passes++;

    /// <inheritdoc />
    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass) => Draws++;

    /// <inheritdoc />
    public void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip) => Draws++;

    /// <inheritdoc />
    public void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip) => Draws++;

    /// <inheritdoc />
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * size * 0.5f, lines * size);
    }

    /// <inheritdoc />
    public bool SaveScreenshot(string path) => false;

    /// <inheritdoc />
    public void Dispose() { }
}
