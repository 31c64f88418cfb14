using Haulmark.Engine;

namespace Haulmark.Game.Tests.Flow;

/// <summary>Records the named messages a node receives, with the frame each came in.</summary>
public sealed class MessageLog : Component
{
    public readonly List<(string Message, long Frame)> Received = [];

    public void OnFadeOutFinised() => Received.Add((nameof(OnFadeOutFinised), World.Time.FrameCount));

    public void OnFadeInFinised() => Received.Add((nameof(OnFadeInFinised), World.Time.FrameCount));

    public void OnPressed() => Received.Add((nameof(OnPressed), World.Time.FrameCount));

    public void OnPressedBy(Button sender) => Received.Add((nameof(OnPressedBy) + ":" + sender.Node.Name, World.Time.FrameCount));
}

/// <summary>A headless world at 60 frames per second with a screen fader (clear or black) surviving scene changes.</summary>
internal sealed class FlowRig : IDisposable
{
    public FlowRig(float alpha = 0f)
    {
        Host = new HeadlessHost();
        var node = new Node("ScreenFader");
        Image = node.AddComponent<UiImage>();
        Image.StretchToParent();
        Image.Color = new Color(0f, 0f, 0f, alpha);
        Image.Enabled = alpha > 0f;
        Fader = node.AddComponent<ScreenFader>();
        Fader.imageFader = Image;
        node.SurviveSceneChanges();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UiImage Image { get; }

    public ScreenFader Fader { get; }

    public void Dispose() => Host.Dispose();
}
