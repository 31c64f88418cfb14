using Haulmark.Engine;
using Haulmark.Game.Ads;

namespace Haulmark.Game.Tests.Ads;

/// <summary>The ad facade is process-wide (static), so its tests never run beside each other.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class AdFacadeCollection
{
    public const string NAME = "Ad facade";
}

/// <summary>
/// A headless world with the ad facade made as the game makes it (before the first scene), a 1280 × 720 window
/// and a screen UI that reads the input system's pointer. The first frame runs the adapter's set-up.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(int width = 1280, int height = 720, Action<World>? scene = null)
    {
        AdController.ResetForTests();
        Host = new HeadlessHost();
        Host.World.Renderer = new RenderPipeline(new NullRenderBackend(width, height));
        Input = Host.World.GetInput();
        Facade = AdController.Create();
        Adapter = Assert.IsType<AdNetworkAdapter>(Facade._mainAdNetwork);
        Views = Facade.Node.GetComponent<OfflineAdViews>()!;
        if (scene != null)
        {
            Host.World.Scenes.Register("Level01", scene);
            Host.World.Scenes.LoadNow("Level01");
        }
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public InputSystem Input { get; }

    public AdController Facade { get; }

    public AdNetworkAdapter Adapter { get; }

    public OfflineAdNetwork Network => Adapter.Network;

    public OfflineAdViews Views { get; }

    public void Advance(double seconds) => Host.Advance(seconds);

    /// <summary>Runs frames until an interstitial is ready (its load time from now at most).</summary>
    public void WaitForInterstitial()
    {
        Assert.True(Host.RunWhile(() => !Network.IsInterstitialReady(), 200), "no interstitial became ready");
    }

    /// <summary>Clicks the screen button named <paramref name="name"/> through a one-line input script.</summary>
    public void Press(string name)
    {
        Input.PlayScript(InputScript.Parse("0 press " + name + "\n"));
        Host.RunFrames(3);
    }

    /// <summary>Holds the back key for one frame, then lets the frame after it run.</summary>
    public void TapBack()
    {
        Input.PlayScript(InputScript.Parse("0 key tap Escape\n"));
        Host.RunFrames(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        AdController.ResetForTests();
    }
}
