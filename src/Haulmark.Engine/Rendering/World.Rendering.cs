namespace Haulmark.Engine;

public sealed partial class World
{
    private RenderRegistry? _rendering;
    private ScreenUi? _ui;

    /// <summary>Enabled cameras, renderers and lights.</summary>
    internal RenderRegistry Rendering => _rendering ??= new RenderRegistry();

    /// <summary>The render pipeline plugged in as <see cref="Renderer"/>, if that is what the host plugged in.</summary>
    public RenderPipeline? RenderPipeline => Renderer as RenderPipeline;

    /// <summary>
    /// Has <paramref name="texture"/> uploaded with the next render, for a texture that no node shows yet but will
    /// during play (an icon swapped in later): its first draw then makes nothing. The textures, meshes and materials
    /// of the scene's renderers and images, active or not, are prepared without asking when a scene starts.
    /// </summary>
    public void PrepareTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Rendering.PendingTextures.Add(texture);
    }

    /// <summary>The screen UI of this world: layout, pointer hit-testing, "pointer over UI".</summary>
    public ScreenUi Ui => _ui ??= new ScreenUi(this);
}
