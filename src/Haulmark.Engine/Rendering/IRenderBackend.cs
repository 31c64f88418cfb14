using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// What the engine's <see cref="RenderPipeline"/> needs from a GPU. The pipeline decides what is drawn
/// (cameras, culling, callbacks, post effects, UI and overlay order); a backend only binds targets and draws.
/// Matrices are System.Numerics (row vectors); a backend converts them at its own boundary.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>True for a backend without GPU (nothing is created or drawn).</summary>
    bool IsHeadless { get; }

    /// <summary>Drawable width of the window, px.</summary>
    int ScreenWidth { get; }

    /// <summary>Drawable height of the window, px.</summary>
    int ScreenHeight { get; }

    /// <summary>Starts a frame (frees released GPU objects).</summary>
    void BeginFrame();

    /// <summary>Ends the frame and presents it.</summary>
    void EndFrame();

    /// <summary>Binds the pass's target and viewport and clears as it asks.</summary>
    void BeginPass(in RenderPass pass);

    /// <summary>
    /// Makes what drawing <paramref name="mesh"/> with <paramref name="material"/> needs on the GPU (the mesh's buffers,
    /// the shader variant, the textures it samples) ahead of the first draw, which then makes nothing. A backend
    /// without GPU does nothing.
    /// </summary>
    void Prepare(Mesh mesh, Material material) { }

    /// <summary>Uploads <paramref name="texture"/> ahead of its first draw (nothing without GPU).</summary>
    void Prepare(Texture texture) { }

    /// <summary>Draws sub-mesh <paramref name="subMesh"/> with <paramref name="material"/> and the model matrix <paramref name="model"/>.</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass);

    /// <summary>
    /// Draws a rectangle of 2D space (x right, y down) transformed to clip space by <paramref name="toClip"/>,
    /// showing the <paramref name="uv"/> part of <paramref name="texture"/> upright (its top, v = uv.YMax, at the
    /// rectangle's top edge) tinted by <paramref name="color"/>; no texture draws the colour alone.
    /// </summary>
    void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip);

    /// <summary>Draws text with its top-left at the origin of 2D space (x right, y down), glyphs <paramref name="size"/> units high.</summary>
    void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip);

    /// <summary>Width and height of the text drawn at <paramref name="size"/>, units of 2D space.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);

    /// <summary>
    /// True when the backend draws shadow maps (<see cref="RenderTexture.IsShadowMap"/> targets and passes with
    /// <see cref="RenderPass.ShadowCaster"/>); the pipeline asks for no shadow pass otherwise.
    /// </summary>
    bool SupportsShadows => false;

    /// <summary>
    /// Copies the colour of <paramref name="source"/> texel for texel into the pass's target at its viewport's corner
    /// (the viewport is the source's size), without a shader; false when the backend cannot, and the caller then
    /// draws the copy through a material. Cube maps and shadow maps are never copied this way.
    /// </summary>
    bool CopyImage(RenderTexture source, in RenderPass destination) => false;

    /// <summary>Writes the window's current image as a PNG file; false when nothing could be written.</summary>
    bool SaveScreenshot(string path);
}
