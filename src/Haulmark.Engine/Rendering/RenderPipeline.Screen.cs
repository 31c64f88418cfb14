namespace Haulmark.Engine;

public sealed partial class RenderPipeline
{
    /// <summary>The screen UI and the overlay pass, after every camera.</summary>
    private void DrawScreen(World world) => world.Ui.Draw(this);
}
