/*
 * Stands in for a GPU in the render tests. The pipeline's pass, mesh, quad, text and image-copy
 * calls are appended to public lists in call order, and a test then indexes, searches or compares
 * those lists. No pixels are produced, and the window size the pipeline sees comes from settable
 * fields, so a test can resize the window between two frames. The pass, mesh, quad and text lists
 * keep growing across frames until Clear is called.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

/// <summary>A backend that records what the pipeline asks it to do.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public readonly List<RenderPass> Passes = new();
    public readonly List<(string Mesh, Material Material, Matrix4x4 Model, RenderPass Pass)> Meshes = new();
    public readonly List<(Rect Rect, Texture? Texture, Color Color, Matrix4x4 ToClip)> Quads = new();
    public readonly List<(string Text, float Size, Matrix4x4 ToClip)> Texts = new();

    public int Width = 1280, Height = 720;

    public bool IsHeadless => true;
    public bool DrawsShadows;
    public bool SupportsShadows => DrawsShadows;
    public int ScreenWidth => Width;
    public int ScreenHeight => Height;

    public void Clear()
    {
        Passes.Clear();
        Meshes.Clear();
        Quads.Clear();
        Texts.Clear();
    }

    public void BeginFrame() { }
    public void EndFrame() { }
    public void BeginPass(in RenderPass pass) => Passes.Add(pass);
    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass) => Meshes.Add((mesh.Name, material, model, pass));
    public void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip) => Quads.Add((rect, texture, color, toClip));
    /// <summary>
    /// The span is turned into a string because a span cannot be stored in a list.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip) => Texts.Add((text.ToString(), size, toClip));
    /// <summary>
    /// Fixed metrics that need no font: four characters at size 10 measure 20 by 10.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
    public bool SaveScreenshot(string path) => false;

    /// <summary>When set, plain image copies are taken (and recorded in <see cref="Copies"/>) instead of drawn.</summary>
    public bool CopiesImages;
    public readonly List<(RenderTexture Source, RenderTexture? Target)> Copies = new();

    public bool CopyImage(RenderTexture source, in RenderPass destination)
    {
        if (!CopiesImages) return false;
        Copies.Add((source, destination.Target));
        return true;
    }
    public void Dispose() { }

    /// <summary>A 2D point through a recorded clip transform, back in window pixels (origin top-left).</summary>
    public Vector2 ToScreen(in Matrix4x4 toClip, Vector2 p)
    {
        var c = Vector4.Transform(new Vector4(p, 0, 1), toClip);
        // Divides by W, then maps clip x from -1..1 to 0..Width and flips y, because clip y points
        // up and window y points down. At 1280 by 720, clip (1, -1) becomes (1280, 720), the
        // bottom-right corner.
        return new Vector2((c.X / c.W + 1) * 0.5f * Width, (1 - c.Y / c.W) * 0.5f * Height);
    }
}
