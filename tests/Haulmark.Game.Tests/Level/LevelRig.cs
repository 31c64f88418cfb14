using System.Diagnostics;
using Haulmark.Engine;
using Haulmark.Game.Ads;
using Haulmark.Vehicles;

namespace Haulmark.Game.Tests.Level;

/// <summary>Tests that change process-wide state (settings, singletons, the link opener) run alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class LevelCollection
{
    public const string NAME = "Level controller";
}

/// <summary>An ad network that only counts what it is asked for.</summary>
internal sealed class CountingAds : AdBase
{
    public int interstitials;
    public int banners;

    public override void ShowBanner() => banners++;
    public override void HideBanner() { }
    public override void DestroyBanner() { }

    public override bool ShowInterstitial(Action? onInterstitialCompleted)
    {
        interstitials++;
        return false;
    }

    public override bool ShowIncentivized(Action? onRewardedCompleted, Action? onRewardedFailed) => false;
}

/// <summary>
/// A level on the headless host: the ad facade (counting), a roster driving a truck that has a "DashBoard" child,
/// the level controller with its pause panel, paint material and six textures, and its back-key handler; "LoadScene"
/// and "Garage" are registered as empty scenes so the controller's scene changes can be seen. The controller has
/// been created but has not had its first frame.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const string LEVEL = "Level01";

    public readonly HeadlessHost Host = new();
    public readonly List<ProcessStartInfo> Opened = new();
    public readonly MemoryLogSink LogLines = new();
    public GameController Controller = null!;
    public Node Panel = null!;
    public Node Dash = null!;
    public Material Paint = null!;
    public Texture2D Unpainted = null!;
    public Texture2D[] Textures = null!;
    public CountingAds Ads = null!;

    public LevelRig(int colourIndex = 0, string storeLink = "")
    {
        Settings.SetInt(GameController.COLOR_INDEX, colourIndex);
        Settings.SetString(GameController.STORE_LINK, storeLink);
        Settings.SetString(LoadNextSceneController.NEXT_SCENE_NAME, "");
        App.LinkOpener = start =>
        {
            Opened.Add(start);
            return true;
        };
        Log.AddSink(LogLines);
        AdController.ResetForTests();

        var scenes = Host.World.Scenes;
        scenes.Register(LoadNextSceneController.LOAD_SCENE, w => { _ = new Node("Loading"); });
        scenes.Register(GameController.GARAGE_SCENE, w => { _ = new Node("GarageRoot"); });
        scenes.Register(LEVEL, _ => Build());
        Assert.True(scenes.LoadNow(LEVEL));
        // The facade adds its own network when created; this level counts instead.
        Ads = AdController.Instance!.Node.AddComponent<CountingAds>();
        AdController.Instance._mainAdNetwork = Ads;
    }

    private void Build()
    {
        _ = new Node("AdController").AddComponent<AdController>();

        var truck = new Node("Truck");
        Dash = new Node(VehicleController.DASHBOARD, truck);
        var rosterNode = new Node("VehicleController");
        var roster = rosterNode.AddComponent<VehicleController>();
        // A roster with no vehicles of its own drives this bare truck: only its dashboard matters here.
        roster.cars = [];
        roster.selectedCar = truck;

        Panel = new Node("PausePanel");
        Panel.SetActive(false);
        Unpainted = new Texture2D(1, 1, Color.White) { Name = "Unpainted" };
        Paint = new Material(BuiltinShaders.Diffuse) { Name = "Paint", MainTexture = Unpainted };
        Textures = new Texture2D[6];
        for (int i = 0; i < 6; i++) Textures[i] = new Texture2D(1, 1, new Color(i / 6f, 0f, 0f)) { Name = "Paint" + i };

        var node = new Node("GameController");
        node.SetActive(false);
        Controller = node.AddComponent<GameController>();
        Controller.pausePanel = Panel;
        Controller.truckMaterial = Paint;
        Controller.listOfTruckTexture = Textures;
        var back = node.AddComponent<DeviceBackButton>();
        back.action = DeviceBackButton.Action.custom;
        back.targetObject = node;
        back.functionTarget = nameof(GameController.OnButtonPauseClicked);
        node.SetActive(true);
    }

    public float TimeScale => Host.World.Time.TimeScale;

    public VirtualInputDevice Keys => Host.World.GetInput().Virtual;

    /// <summary>Delivers a named message to the controller's node, as its buttons do.</summary>
    public void Send(string message) => Controller.Node.SendMessage(message);

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        App.LinkOpener = null!;
        Host.Dispose();
    }
}
