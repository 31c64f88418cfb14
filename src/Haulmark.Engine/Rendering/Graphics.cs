namespace Haulmark.Engine;

/// <summary>Image copies through materials (post effects) and global render state.</summary>
public static class Graphics
{
    private static Material? _copy;

    /// <summary>
    /// When true, front and back faces swap for culling (a mirrored view flips the winding). Set it around a
    /// render of a reflected camera and put it back afterwards.
    /// </summary>
    public static bool InvertCulling { get; set; }

    /// <summary>Post effects are always available.</summary>
    public static bool SupportsImageEffects => true;

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="destination"/> (null: the screen, within the current
    /// camera's viewport). A render texture the size of the destination is copied by the backend texel for texel
    /// where it can (no shading: a memory copy on a software renderer); anything else is drawn through a copy shader.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination)
    {
        var pipeline = World.Current?.RenderPipeline;
        if (pipeline == null) return;
        if (source is RenderTexture image && pipeline.Copy(image, destination)) return;
        Blit(source, destination, CopyMaterial);
    }

    /// <summary>
    /// Draws a full-target quad with <paramref name="material"/>, whose "_MainTex" is set to <paramref name="source"/>,
    /// into <paramref name="destination"/> (null: the screen, within the current camera's viewport). Headless it
    /// only counts the blit.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material material)
    {
        var pipeline = World.Current?.RenderPipeline;
        if (pipeline == null) return;
        material.MainTexture = source;
        pipeline.Blit(destination, material);
    }

    private static Material CopyMaterial => _copy ??= new Material(Shader.Find(BuiltinShaders.Blit)!) { Name = "Blit" };
}
