using System.Numerics;
using Haulmark.Engine.Tests.Rendering;

namespace Haulmark.Engine.Tests.UI;

/// <summary>A pointer moved and clicked by the test; press and release last one frame.</summary>
internal sealed class TestPointer : IPointerSource
{
    public Vector2 Position { get; set; }
    public bool IsDown { get; private set; }
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }

    public void Press(Vector2 at)
    {
        Position = at;
        IsDown = WentDown = true;
    }

    public void Release(Vector2 at)
    {
        Position = at;
        IsDown = false;
        WentUp = true;
    }

    /// <summary>Clears the one-frame edges (call after each frame).</summary>
    public void EndFrame() => WentDown = WentUp = false;
}

/// <summary>Records the named messages a button delivers.</summary>
internal sealed class MessageLog : Component
{
    public readonly List<string> received = new();

    public void OnPress() => received.Add("press");
    public void OnRelease() => received.Add("release");
    public void OnClick() => received.Add("click");
}

internal static class UiTestScene
{
    /// <summary>A host whose window is <paramref name="w"/> × <paramref name="h"/>, with the UI reading <paramref name="pointer"/>.</summary>
    public static HeadlessHost Host(int w, int h, TestPointer pointer, out RecordingBackend backend)
    {
        var host = new HeadlessHost();
        backend = new RecordingBackend { Width = w, Height = h };
        host.World.Renderer = new RenderPipeline(backend);
        host.World.Input = new UiInputStage(host.World, null);
        host.World.Ui.PointerSource = pointer;
        return host;
    }

    public static void Frame(HeadlessHost host, TestPointer pointer)
    {
        host.Frame();
        pointer.EndFrame();
    }
}
