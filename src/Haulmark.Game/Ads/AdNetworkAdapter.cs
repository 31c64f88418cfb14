using Haulmark.Engine;

namespace Haulmark.Game.Ads;

/// <summary>
/// The game's ad network: <see cref="AdBase"/> over the built-in <see cref="OfflineAdNetwork"/>. At start it
/// initialises the network with the application key, subscribes to its events, asks for the first interstitial and
/// keeps one in preparation; the network's events become the game's completion callbacks. Its views
/// (<see cref="OfflineAdViews"/>) sit on the same node, the facade's.
/// <para>Each completion callback belongs to one show: it is called once, by the first event that ends that show,
/// and then forgotten, so a later failed preload does not call the callback of an ad that is long over.</para>
/// </summary>
public sealed class AdNetworkAdapter : AdBase
{
    /// <summary>The application key this build ships with (a placeholder: the offline network has no accounts).</summary>
    public const string DEFAULT_APP_KEY = "a1b2c3d4e";

    /// <summary>Persisted setting that may hold another application key; it is read, never written.</summary>
    public const string APP_KEY_SETTING = "ADS_APP_KEY";

    /// <summary>The network's application key of this build: 9 hexadecimal digits.</summary>
    public static string APP_KEY { get; set; } = DEFAULT_APP_KEY;

    private readonly OfflineAdNetwork _network = new();
    private bool _subscribed;

    /// <summary>The network behind the adapter.</summary>
    public OfflineAdNetwork Network => _network;

    /// <summary>The key the network is initialised with: the persisted <see cref="APP_KEY_SETTING"/> when set, else <see cref="APP_KEY"/>.</summary>
    public static string ResolveAppKey()
    {
        string stored = Settings.GetString(APP_KEY_SETTING);
        return stored.Length > 0 ? stored : APP_KEY;
    }

    protected override void Awake() => Node.AddComponent<OfflineAdViews>().Attach(_network);

    protected override void Start()
    {
        Log.Info("AdNetworkAdapter: set-up started.");

        bool fromSetting = Settings.GetString(APP_KEY_SETTING).Length > 0;
        Log.Info(fromSetting
            ? "AdNetworkAdapter: the application key is set by the setting \"" + APP_KEY_SETTING + "\"."
            : "AdNetworkAdapter: the application key is the build's.");
        _network.Init(ResolveAppKey());
        _network.ValidateIntegration();
        _network.TrackNetworkState(true);

        Subscribe();

        _network.LoadInterstitial();

        if (App.IsDevelopmentBuild) _network.SetAdaptersDebug(true);

        Log.Info("AdNetworkAdapter: set-up finished.");
    }

    protected override void Update() => _network.Tick(Time.UnscaledDeltaTime);

    protected override void OnApplicationPause(bool paused) => _network.OnApplicationPause(paused);

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _network.BannerLoaded -= OnBannerLoadedEvent;
        _network.BannerLoadFailed -= OnBannerLoadFailedEvent;
        _network.BannerClicked -= OnBannerClickedEvent;
        _network.RewardedVideoAvailable -= OnRewardedVideoAvailableEvent;
        _network.RewardedVideoUnavailable -= OnRewardedVideoUnavailableEvent;
        _network.RewardedVideoClicked -= OnRewardedVideoClickedEvent;
        _network.RewardedVideoShowFailed -= OnRewardedVideoShowFailedEvent;
        _network.RewardedVideoRewardGranted -= OnRewardedVideoRewardGrantedEvent;
        _network.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        _network.InterstitialClicked -= OnInterstitialClickedEvent;
        _network.InterstitialShown -= OnInterstitialShownEvent;
        _network.InterstitialShowFailed -= OnInterstitialShowFailedEvent;
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        _network.BannerLoaded += OnBannerLoadedEvent;
        _network.BannerLoadFailed += OnBannerLoadFailedEvent;
        _network.BannerClicked += OnBannerClickedEvent;
        _network.RewardedVideoAvailable += OnRewardedVideoAvailableEvent;
        _network.RewardedVideoUnavailable += OnRewardedVideoUnavailableEvent;
        _network.RewardedVideoClicked += OnRewardedVideoClickedEvent;
        _network.RewardedVideoShowFailed += OnRewardedVideoShowFailedEvent;
        _network.RewardedVideoRewardGranted += OnRewardedVideoRewardGrantedEvent;
        _network.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        _network.InterstitialClicked += OnInterstitialClickedEvent;
        _network.InterstitialShown += OnInterstitialShownEvent;
        _network.InterstitialShowFailed += OnInterstitialShowFailedEvent;
    }

    // ----- AdBase -----

    /// <summary>Loads and shows a new adaptive banner at the top of the window (every call loads a new one).</summary>
    public override void ShowBanner() => _network.LoadBanner(BannerSize.Adaptive, BannerPosition.Top);

    public override void HideBanner() => _network.HideBanner();

    public override void DestroyBanner() => _network.DestroyBanner();

    public override bool ShowInterstitial(Action? onInterstitialCompleted)
    {
        if (_network.IsInterstitialReady())
        {
            OnInterstitialCompleted = onInterstitialCompleted;
            _network.ShowInterstitial();
            return true;
        }
        _network.LoadInterstitial();
        return false;
    }

    public override bool ShowIncentivized(Action? onRewardedCompleted, Action? onRewardedFailed)
    {
        if (!_network.IsRewardedVideoAvailable()) return false;
        OnRewardedCompleted = onRewardedCompleted;
        OnRewardedFailed = onRewardedFailed;
        _network.ShowRewardedVideo();
        return true;
    }

    // ----- the network's events -----

    private void OnBannerLoadedEvent(AdInfo info) => Log.Info($"AdNetworkAdapter: banner loaded ({info}).");

    private void OnBannerLoadFailedEvent(AdError error)
    {
        Log.Info($"AdNetworkAdapter: banner failed to load ({error}); loading another.");
        _network.LoadBanner(_network.BannerSize, _network.BannerPosition);
    }

    private void OnBannerClickedEvent(AdInfo info) => Log.Info($"AdNetworkAdapter: banner clicked ({info}).");

    private void OnRewardedVideoAvailableEvent(AdInfo info) => Log.Info($"AdNetworkAdapter: rewarded video available ({info}).");

    private void OnRewardedVideoUnavailableEvent() => Log.Info("AdNetworkAdapter: rewarded video unavailable.");

    private void OnRewardedVideoClickedEvent(AdInfo info) => Log.Info($"AdNetworkAdapter: rewarded video clicked ({info}).");

    private void OnRewardedVideoShowFailedEvent(AdError error)
    {
        Log.Info($"AdNetworkAdapter: rewarded video failed to show ({error}).");
        var failed = OnRewardedFailed;
        ForgetRewardedCallbacks();
        failed?.Invoke();
    }

    private void OnRewardedVideoRewardGrantedEvent(AdInfo info)
    {
        Log.Info($"AdNetworkAdapter: reward granted ({info}).");
        var completed = OnRewardedCompleted;
        ForgetRewardedCallbacks();
        completed?.Invoke();
    }

    private void OnInterstitialLoadFailedEvent(AdError error)
    {
        Log.Info($"AdNetworkAdapter: interstitial failed to load ({error}).");
        CompleteInterstitial();
    }

    private void OnInterstitialClickedEvent(AdInfo info) => Log.Info($"AdNetworkAdapter: interstitial clicked ({info}).");

    private void OnInterstitialShownEvent(AdInfo info)
    {
        Log.Info($"AdNetworkAdapter: interstitial shown ({info}).");
        CompleteInterstitial();
        _network.LoadInterstitial();
    }

    private void OnInterstitialShowFailedEvent(AdError error)
    {
        Log.Info($"AdNetworkAdapter: interstitial failed to show ({error}).");
        CompleteInterstitial();
        _network.LoadInterstitial();
    }

    private void CompleteInterstitial()
    {
        var completed = OnInterstitialCompleted;
        OnInterstitialCompleted = null;
        completed?.Invoke();
    }

    private void ForgetRewardedCallbacks()
    {
        OnRewardedCompleted = null;
        OnRewardedFailed = null;
    }
}
