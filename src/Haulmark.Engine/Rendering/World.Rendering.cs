namespace Haulmark.Engine;

public sealed partial class World
{
    private RenderRegistry? _rendering;
    private ScreenUi? _ui;

    /// <summary>Enabled cameras, renderers and lights.</summary>
    internal RenderRegistry Rendering => _rendering ??= new RenderRegistry();

    /// <summary>The render pipeline plugged in as <see cref="Renderer"/>, if that is what the host plugged in.</summary>
    public RenderPipeline? RenderPipeline => Renderer as RenderPipeline;

    /// <summary>The screen UI of this world: layout, pointer hit-testing, "pointer over UI".</summary>
    public ScreenUi Ui => _ui ??= new ScreenUi(this);
}
