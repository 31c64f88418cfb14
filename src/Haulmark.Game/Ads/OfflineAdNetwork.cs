using Haulmark.Engine;

namespace Haulmark.Game.Ads;

/// <summary>
/// The advertising network the game ships with: it stands in for a network SDK and serves the game's own house
/// ads (<see cref="HouseAd"/>). It never contacts a network and never opens anything; a click is only reported.
/// <para>Like an SDK it answers requests later: loads take a fixed time (<see cref="BANNER_LOAD_SECONDS"/>,
/// <see cref="INTERSTITIAL_LOAD_SECONDS"/>, <see cref="REWARDED_LOAD_SECONDS"/>) and every event is raised from
/// <see cref="Tick"/>, never from inside the call that caused it, so a handler that asks again at once (the banner
/// retry) waits for the next load instead of recursing. Time is the unscaled frame time handed to <see cref="Tick"/>,
/// so ads load and play while the game is paused; they stand still while the application is paused
/// (<see cref="OnApplicationPause"/>) and before <see cref="Init"/> (requests made earlier wait for it).</para>
/// <para>What it shows is state that <see cref="OfflineAdViews"/> draws: the banner (<see cref="IsBannerVisible"/>,
/// its window-pixel size and its ad) and at most one full-screen ad, an interstitial or a rewarded video, which the
/// player closes (<see cref="CloseFullScreenAd"/>).</para>
/// </summary>
public sealed class OfflineAdNetwork
{
    /// <summary>The network's name in ad information.</summary>
    public const string NETWORK_NAME = "offline";

    /// <summary>Time a banner takes to load, s (unscaled).</summary>
    public const float BANNER_LOAD_SECONDS = 0.5f;

    /// <summary>Time an interstitial takes to load, s (unscaled).</summary>
    public const float INTERSTITIAL_LOAD_SECONDS = 2f;

    /// <summary>Time a rewarded video takes to load, s (unscaled).</summary>
    public const float REWARDED_LOAD_SECONDS = 3f;

    /// <summary>Time a rewarded video plays before the reward is granted, s (unscaled).</summary>
    public const float REWARDED_PLAY_SECONDS = 5f;

    /// <summary>A shown banner is refreshed with the next house ad after this long, s (unscaled).</summary>
    public const float BANNER_REFRESH_SECONDS = 30f;

    /// <summary>Height of an adaptive banner in windows lower than <see cref="LARGE_BANNER_MIN_WINDOW_HEIGHT"/>, px.</summary>
    public const int SMALL_BANNER_HEIGHT = 50;

    /// <summary>Height of an adaptive banner in windows at least <see cref="LARGE_BANNER_MIN_WINDOW_HEIGHT"/> high, px.</summary>
    public const int LARGE_BANNER_HEIGHT = 90;

    /// <summary>Window height from which adaptive banners are <see cref="LARGE_BANNER_HEIGHT"/> high, px.</summary>
    public const int LARGE_BANNER_MIN_WINDOW_HEIGHT = 720;

    /// <summary>Size of a <see cref="BannerSize.Standard"/> banner, px.</summary>
    public const int STANDARD_BANNER_WIDTH = 320, STANDARD_BANNER_HEIGHT = 50;

    private const string BANNER = "banner", INTERSTITIAL = "interstitial", REWARDED = "rewarded";

    private readonly Queue<Pending> _pending = new(16);
    private int _nextBannerAd;
    private int _nextFullScreenAd = 1;

    // The ad descriptions each slot hands out, one per house ad, made with the network: loading an ad during play
    // makes no object and no text.
    private readonly AdInfo[] _bannerInfos = Infos(BANNER), _interstitialInfos = Infos(INTERSTITIAL), _rewardedInfos = Infos(REWARDED);
    private int _screenWidth = Screen.ReferenceWidth;
    private int _screenHeight = Screen.ReferenceHeight;

    private bool _bannerLoading;
    private float _bannerTimer;
    private bool _bannerHidden;
    private float _bannerShownFor;
    private AdInfo? _banner;

    private SlotState _interstitial;
    private float _interstitialTimer;
    private AdInfo? _interstitialAd;

    private SlotState _rewarded;
    private float _rewardedTimer;
    private AdInfo? _rewardedAd;
    private float _rewardLeft;

    // ----- events (raised from Tick) -----

    public event Action<AdInfo>? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action<AdInfo>? BannerClicked;
    public event Action<AdInfo>? RewardedVideoAvailable;
    public event Action? RewardedVideoUnavailable;
    public event Action<AdInfo>? RewardedVideoClicked;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdInfo>? RewardedVideoRewardGranted;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdInfo>? InterstitialClicked;

    /// <summary>An interstitial was shown in full: raised when the player closes it.</summary>
    public event Action<AdInfo>? InterstitialShown;

    public event Action<AdError>? InterstitialShowFailed;

    // ----- state -----

    /// <summary>True after <see cref="Init"/>.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True while the application is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True when the network was told to log its adapters' debugging.</summary>
    public bool AdaptersDebug { get; private set; }

    /// <summary>True when the network was told to track the network state.</summary>
    public bool TracksNetworkState { get; private set; }

    /// <summary>Size asked for by the last banner load.</summary>
    public BannerSize BannerSize { get; private set; } = BannerSize.Adaptive;

    /// <summary>Position asked for by the last banner load.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Top;

    /// <summary>Banner loads asked for so far (each <see cref="LoadBanner"/> call, retries included).</summary>
    public int BannerLoadRequests { get; private set; }

    /// <summary>True while a banner is loading.</summary>
    public bool IsBannerLoading => _bannerLoading;

    /// <summary>True while a loaded banner is on screen.</summary>
    public bool IsBannerVisible => _banner != null && !_bannerHidden;

    /// <summary>The ad the banner shows (null before one loaded or after it was destroyed).</summary>
    public HouseAd? BannerAd => _banner?.Creative;

    /// <summary>Banner width in the current window, px.</summary>
    public int BannerWidth => BannerSize == BannerSize.Adaptive ? _screenWidth : Math.Min(STANDARD_BANNER_WIDTH, _screenWidth);

    /// <summary>Banner height in the current window, px.</summary>
    public int BannerHeight => BannerSize == BannerSize.Adaptive ? AdaptiveBannerHeight(_screenHeight) : STANDARD_BANNER_HEIGHT;

    /// <summary>True while an interstitial is loading.</summary>
    public bool IsInterstitialLoading => _interstitial == SlotState.Loading;

    /// <summary>True while a full-screen ad (interstitial or rewarded video) is on screen.</summary>
    public bool IsShowingFullScreen => _interstitial == SlotState.Showing || _rewarded == SlotState.Showing;

    /// <summary>True while the full-screen ad on screen is a rewarded video.</summary>
    public bool IsShowingRewarded => _rewarded == SlotState.Showing;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public HouseAd? FullScreenAd =>
        _interstitial == SlotState.Showing ? _interstitialAd?.Creative : _rewarded == SlotState.Showing ? _rewardedAd?.Creative : null;

    /// <summary>Seconds of the rewarded video still to play before its reward (0 once granted).</summary>
    public float RewardSecondsLeft => _rewarded == SlotState.Showing ? _rewardLeft : 0f;

    // ----- failure simulation (the network's test mode) -----

    /// <summary>The next this many banner loads fail when their load time is over.</summary>
    public int FailNextBannerLoads { get; set; }

    /// <summary>The next this many interstitial loads fail when their load time is over.</summary>
    public int FailNextInterstitialLoads { get; set; }

    /// <summary>The next this many shows of a ready interstitial fail (the ad is used up).</summary>
    public int FailNextInterstitialShows { get; set; }

    /// <summary>The next this many shows of an available rewarded video fail (the video is used up).</summary>
    public int FailNextRewardedShows { get; set; }

    /// <summary>Adaptive banner height for a window <paramref name="windowHeight"/> px high.</summary>
    public static int AdaptiveBannerHeight(int windowHeight) =>
        windowHeight >= LARGE_BANNER_MIN_WINDOW_HEIGHT ? LARGE_BANNER_HEIGHT : SMALL_BANNER_HEIGHT;

    /// <summary>True when <paramref name="key"/> is an application key of this network: 9 hexadecimal digits.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key == null || key.Length != 9) return false;
        foreach (char c in key)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }
        return true;
    }

    // ----- set-up -----

    /// <summary>
    /// Starts the network with the application's key. A key that is not 9 hexadecimal digits is reported with a
    /// warning and the network runs anyway (it serves house ads whatever the account). The key is never logged in full.
    /// </summary>
    public void Init(string appKey)
    {
        if (IsInitialized)
        {
            Log.Warning("Offline ad network: already initialised; the second initialisation is ignored.");
            return;
        }
        if (!IsValidAppKey(appKey))
            Log.Warning("Offline ad network: the application key is not 9 hexadecimal digits; house ads are served anyway.");
        IsInitialized = true;
        Log.Info($"Offline ad network: initialised with the application key {KeyHint(appKey)}.");
        // Rewarded videos are kept loaded by the network itself, as networks do.
        if (_rewarded == SlotState.Empty) StartRewardedLoad();
    }

    /// <summary>The key as it may appear in a log: its first 2 characters.</summary>
    internal static string KeyHint(string? key) =>
        string.IsNullOrEmpty(key) ? "(none)" : "\"" + key[..Math.Min(2, key.Length)] + "…\"";

    /// <summary>The integration self-check: there is no SDK adapter to verify, so it only reports.</summary>
    public void ValidateIntegration() =>
        Log.Info("Offline ad network: integration check passed (house ads for banner, interstitial and rewarded video; no network access).");

    /// <summary>Network-state tracking: the network is offline, so it only reports the setting.</summary>
    public void TrackNetworkState(bool track)
    {
        TracksNetworkState = track;
        Log.Info(track ? "Offline ad network: tracking the network state (always offline)." : "Offline ad network: not tracking the network state.");
    }

    /// <summary>Turns the adapters' debugging log on or off.</summary>
    public void SetAdaptersDebug(bool debug)
    {
        AdaptersDebug = debug;
        Log.Info(debug ? "Offline ad network: adapter debugging on." : "Offline ad network: adapter debugging off.");
    }

    /// <summary>The application was paused or resumed: loads and playback hold while paused.</summary>
    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        Log.Info(paused ? "Offline ad network: paused." : "Offline ad network: resumed.");
    }

    /// <summary>The window's size, px, which adaptive banners fill (the views pass it on every frame).</summary>
    public void SetScreenSize(int width, int height)
    {
        _screenWidth = Math.Max(1, width);
        _screenHeight = Math.Max(1, height);
    }

    // ----- banner -----

    /// <summary>Loads a new banner of <paramref name="size"/> at <paramref name="position"/>; it shows when loaded (the old one stays until then).</summary>
    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        BannerSize = size;
        BannerPosition = position;
        BannerLoadRequests++;
        _bannerLoading = true;
        _bannerTimer = BANNER_LOAD_SECONDS;
        _bannerHidden = false;
    }

    /// <summary>Takes the banner off the screen; the next load shows one again.</summary>
    public void HideBanner() => _bannerHidden = true;

    /// <summary>Drops the banner and any banner load.</summary>
    public void DestroyBanner()
    {
        _banner = null;
        _bannerLoading = false;
        _bannerHidden = false;
    }

    /// <summary>The player clicked the banner: reported only.</summary>
    public void ClickBanner()
    {
        if (IsBannerVisible) Queue(EventKind.BannerClicked, _banner, null);
    }

    // ----- interstitial -----

    /// <summary>
    /// Loads an interstitial. One is held at a time: a request while one is loading or ready is ignored, and
    /// while one is on screen the next must be asked for after it.
    /// </summary>
    public void LoadInterstitial()
    {
        switch (_interstitial)
        {
            case SlotState.Empty:
                _interstitial = SlotState.Loading;
                _interstitialTimer = INTERSTITIAL_LOAD_SECONDS;
                break;
            case SlotState.Showing:
                Log.Info("Offline ad network: an interstitial is on screen; ask for the next one after it.");
                break;
        }
    }

    /// <summary>True when an interstitial is loaded and not yet shown.</summary>
    public bool IsInterstitialReady() => _interstitial == SlotState.Ready;

    /// <summary>Shows the ready interstitial full screen; without one, or over another full-screen ad, the show fails (an event).</summary>
    public void ShowInterstitial()
    {
        if (IsShowingFullScreen)
        {
            Queue(EventKind.InterstitialShowFailed, null, new AdError(AdError.ALREADY_SHOWING, "a full-screen ad is already on screen"));
            return;
        }
        if (_interstitial != SlotState.Ready)
        {
            Queue(EventKind.InterstitialShowFailed, null, new AdError(AdError.NO_AD_READY, "no interstitial is ready"));
            return;
        }
        if (FailNextInterstitialShows > 0)
        {
            FailNextInterstitialShows--;
            _interstitial = SlotState.Empty;
            _interstitialAd = null;
            Queue(EventKind.InterstitialShowFailed, null, new AdError(AdError.SIMULATED, "simulated show failure"));
            return;
        }
        _interstitial = SlotState.Showing;
    }

    // ----- rewarded video -----

    /// <summary>True when a rewarded video is loaded and not yet shown.</summary>
    public bool IsRewardedVideoAvailable() => _rewarded == SlotState.Ready;

    /// <summary>Plays the available rewarded video full screen; without one, or over another full-screen ad, the show fails (an event).</summary>
    public void ShowRewardedVideo()
    {
        if (IsShowingFullScreen)
        {
            Queue(EventKind.RewardedShowFailed, null, new AdError(AdError.ALREADY_SHOWING, "a full-screen ad is already on screen"));
            return;
        }
        if (_rewarded != SlotState.Ready)
        {
            Queue(EventKind.RewardedShowFailed, null, new AdError(AdError.NO_AD_READY, "no rewarded video is available"));
            return;
        }
        Queue(EventKind.RewardedUnavailable, null, null);
        if (FailNextRewardedShows > 0)
        {
            FailNextRewardedShows--;
            Queue(EventKind.RewardedShowFailed, null, new AdError(AdError.SIMULATED, "simulated show failure"));
            StartRewardedLoad();
            return;
        }
        _rewarded = SlotState.Showing;
        _rewardLeft = REWARDED_PLAY_SECONDS;
    }

    // ----- the full-screen ad -----

    /// <summary>The player closed the full-screen ad (close button or back key). A rewarded video closed before its end earns nothing.</summary>
    public void CloseFullScreenAd()
    {
        if (_interstitial == SlotState.Showing)
        {
            var shown = _interstitialAd;
            _interstitial = SlotState.Empty;
            _interstitialAd = null;
            Queue(EventKind.InterstitialShown, shown, null);
        }
        else if (_rewarded == SlotState.Showing)
        {
            if (_rewardLeft > 0f) Log.Info("Offline ad network: the rewarded video was closed before its end; no reward.");
            StartRewardedLoad();
        }
    }

    /// <summary>The player clicked the full-screen ad itself: reported only.</summary>
    public void ClickFullScreenAd()
    {
        if (_interstitial == SlotState.Showing) Queue(EventKind.InterstitialClicked, _interstitialAd, null);
        else if (_rewarded == SlotState.Showing) Queue(EventKind.RewardedClicked, _rewardedAd, null);
    }

    // ----- time -----

    /// <summary>
    /// Advances loads and playback by <paramref name="unscaledDeltaTime"/> (s; none before initialisation or while
    /// paused), then raises the events that were due before this call began; events that handlers cause wait for
    /// the next tick.
    /// </summary>
    public void Tick(float unscaledDeltaTime)
    {
        float dt = unscaledDeltaTime > 0f && float.IsFinite(unscaledDeltaTime) ? unscaledDeltaTime : 0f;
        if (IsInitialized && !IsPaused) Advance(dt);
        for (int n = _pending.Count; n > 0 && _pending.Count > 0; n--) Raise(_pending.Dequeue());
    }

    private void Advance(float dt)
    {
        if (_bannerLoading && (_bannerTimer -= dt) <= 0f)
        {
            _bannerLoading = false;
            if (FailNextBannerLoads > 0)
            {
                FailNextBannerLoads--;
                Queue(EventKind.BannerLoadFailed, null, new AdError(AdError.SIMULATED, "simulated load failure"));
            }
            else
            {
                _banner = _bannerInfos[NextAd(ref _nextBannerAd)];
                _bannerShownFor = 0f;
                Queue(EventKind.BannerLoaded, _banner, null);
            }
        }
        if (IsBannerVisible && !_bannerLoading && (_bannerShownFor += dt) >= BANNER_REFRESH_SECONDS)
        {
            // The network refreshes a banner on screen by loading the next ad into it.
            _bannerLoading = true;
            _bannerTimer = BANNER_LOAD_SECONDS;
        }

        if (_interstitial == SlotState.Loading && (_interstitialTimer -= dt) <= 0f)
        {
            if (FailNextInterstitialLoads > 0)
            {
                FailNextInterstitialLoads--;
                _interstitial = SlotState.Empty;
                Queue(EventKind.InterstitialLoadFailed, null, new AdError(AdError.SIMULATED, "simulated load failure"));
            }
            else
            {
                _interstitial = SlotState.Ready;
                _interstitialAd = _interstitialInfos[NextAd(ref _nextFullScreenAd)];
            }
        }

        if (_rewarded == SlotState.Loading && (_rewardedTimer -= dt) <= 0f)
        {
            _rewarded = SlotState.Ready;
            _rewardedAd = _rewardedInfos[NextAd(ref _nextFullScreenAd)];
            Queue(EventKind.RewardedAvailable, _rewardedAd, null);
        }
        if (_rewarded == SlotState.Showing && _rewardLeft > 0f && (_rewardLeft -= dt) <= 0f)
        {
            _rewardLeft = 0f;
            Queue(EventKind.RewardGranted, _rewardedAd, null);
        }
    }

    private void StartRewardedLoad()
    {
        _rewarded = SlotState.Loading;
        _rewardedTimer = REWARDED_LOAD_SECONDS;
        _rewardedAd = null;
    }

    // The index of the house ad served next (of HouseAd.All), moving the counter on.
    private static int NextAd(ref int next)
    {
        int count = HouseAd.All.Count;
        int ad = next % count;
        next = (next + 1) % count;
        return ad;
    }

    private static AdInfo[] Infos(string adUnit)
    {
        var ads = HouseAd.All;
        var infos = new AdInfo[ads.Count];
        for (int i = 0; i < infos.Length; i++) infos[i] = new AdInfo(adUnit, ads[i]);
        return infos;
    }

    private void Queue(EventKind kind, AdInfo? info, AdError? error) => _pending.Enqueue(new Pending(kind, info, error));

    private void Raise(Pending p)
    {
        switch (p.Kind)
        {
            case EventKind.BannerLoaded: BannerLoaded?.Invoke(p.Info!); break;
            case EventKind.BannerLoadFailed: BannerLoadFailed?.Invoke(p.Error!); break;
            case EventKind.BannerClicked: BannerClicked?.Invoke(p.Info!); break;
            case EventKind.RewardedAvailable: RewardedVideoAvailable?.Invoke(p.Info!); break;
            case EventKind.RewardedUnavailable: RewardedVideoUnavailable?.Invoke(); break;
            case EventKind.RewardedClicked: RewardedVideoClicked?.Invoke(p.Info!); break;
            case EventKind.RewardedShowFailed: RewardedVideoShowFailed?.Invoke(p.Error!); break;
            case EventKind.RewardGranted: RewardedVideoRewardGranted?.Invoke(p.Info!); break;
            case EventKind.InterstitialLoadFailed: InterstitialLoadFailed?.Invoke(p.Error!); break;
            case EventKind.InterstitialClicked: InterstitialClicked?.Invoke(p.Info!); break;
            case EventKind.InterstitialShown: InterstitialShown?.Invoke(p.Info!); break;
            case EventKind.InterstitialShowFailed: InterstitialShowFailed?.Invoke(p.Error!); break;
        }
    }

    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    private enum EventKind
    {
        BannerLoaded,
        BannerLoadFailed,
        BannerClicked,
        RewardedAvailable,
        RewardedUnavailable,
        RewardedClicked,
        RewardedShowFailed,
        RewardGranted,
        InterstitialLoadFailed,
        InterstitialClicked,
        InterstitialShown,
        InterstitialShowFailed,
    }

    private readonly record struct Pending(EventKind Kind, AdInfo? Info, AdError? Error);
}
