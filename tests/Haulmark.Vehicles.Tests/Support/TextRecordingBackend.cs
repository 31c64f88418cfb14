/*
 * Stands in for a window in tests that check drawn text: drawing calls do nothing except DrawText,
 * which records its string.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

/// <summary>A headless render backend of a given window size that keeps the text it is asked to draw.</summary>
internal sealed class TextRecordingBackend(int width = 1280, int height = 720) : IRenderBackend
{
    /// <summary>
    /// Grows over frames, as BeginFrame does not clear it; a test clears it itself.
    /// </summary>
    public readonly List<string> Texts = new();

    public bool IsHeadless => true;

    public int ScreenWidth => width;

    public int ScreenHeight => height;

    public void BeginFrame() { }

    public void EndFrame() { }

    public void BeginPass(in RenderPass pass) { }

    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass) { }

    public void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip) { }

    public void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip) => Texts.Add(text.ToString());

    /// <summary>
    /// Counts half the text size per character, so 10 characters at size 16 measure 80 × 16 and
    /// line wrapping is predictable.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
