using Haulmark.Engine;

namespace Haulmark.Game.Ads;

/// <summary>
/// The game's one door to advertising. Everything else calls its static operations; they forward to the ad
/// network on the facade's node and do nothing when there is no facade (for instance with ads turned off).
/// The facade's node survives scene changes.
/// </summary>
public sealed class AdController : Component
{
    /// <summary>Name of the facade's node.</summary>
    public const string NODE_NAME = "AdController";

    /// <summary>The network in use: the adapter added to the facade's node when it is created.</summary>
    public AdBase? _mainAdNetwork;

    private static AdController? _instance;
    private static int _ctrlShowIncentivized;

    /// <summary>The facade's object, or null before one is created (or after it is destroyed).</summary>
    public static AdController? Instance => _instance;

    /// <summary>How many times <see cref="ShowIncentivized"/> has been asked with a facade in place.</summary>
    public static int ShowIncentivizedCount => _ctrlShowIncentivized;

    /// <summary>
    /// Creates the facade at game start, before the first scene: a node "AdController" with this component, which
    /// survives scene changes and carries the network adapter and its views.
    /// </summary>
    public static AdController Create() => new Node(NODE_NAME).AddComponent<AdController>();

    protected override void Awake()
    {
        _instance = this;
        Node.SurviveSceneChanges();
        _mainAdNetwork = Node.AddComponent<AdNetworkAdapter>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Asks the network for an interstitial; whether one showed is not reported.</summary>
    public static void ShowInterstitial(Action? onInterstitialCompleted)
    {
        if (_instance == null) return;
        _instance._mainAdNetwork?.ShowInterstitial(onInterstitialCompleted);
    }

    public static void ShowBanner()
    {
        if (_instance?._mainAdNetwork != null) _instance._mainAdNetwork.ShowBanner();
    }

    public static void HideBanner()
    {
        if (_instance?._mainAdNetwork != null) _instance._mainAdNetwork.HideBanner();
    }

    /// <summary>
    /// Counts the call and answers true on the 3rd, 7th, 11th … call (count modulo 4 is 3). It shows nothing and
    /// does not use the callback. Without a facade: false, not counted.
    /// </summary>
    public static bool ShowIncentivized(Action? onIncentivizedCompleted)
    {
        if (_instance == null) return false;
        _ctrlShowIncentivized += 1;
        return _ctrlShowIncentivized % 4 == 3;
    }

    /// <summary>Asks the network to show a rewarded video with both callbacks.</summary>
    public static void ForceIncentivized(Action? onRewardedCompleted, Action? onRewardedFailed)
    {
        if (_instance == null) return;
        _instance._mainAdNetwork?.ShowIncentivized(onRewardedCompleted, onRewardedFailed);
    }

    /// <summary>Forgets the call counter (tests start from a fresh process state).</summary>
    internal static void ResetForTests() => _ctrlShowIncentivized = 0;
}
