using Haulmark.Engine;

namespace Haulmark.Game.Ads;

/// <summary>
/// One ad network as the game sees it: banner, interstitial and rewarded video, and the completion callbacks the
/// network's events call. <see cref="AdController"/> forwards to one of these.
/// </summary>
public abstract class AdBase : Component
{
    /// <summary>Called when the user has earned the reward of a rewarded video.</summary>
    public Action? OnRewardedCompleted;

    /// <summary>Called when a rewarded video fails to show.</summary>
    public Action? OnRewardedFailed;

    /// <summary>Declared for a loaded banner; never called.</summary>
    public Action? OnBannerLoaded;

    /// <summary>Declared for a failed banner; never called.</summary>
    public Action? OnBannerFailed;

    /// <summary>Called when the interstitial asked for is over, or failed to show or to load.</summary>
    public Action? OnInterstitialCompleted;

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract void DestroyBanner();

    /// <summary>Shows the interstitial when one is ready (true); otherwise asks for one to load (false, no callback).</summary>
    public abstract bool ShowInterstitial(Action? onInterstitialCompleted);

    /// <summary>Shows a rewarded video when one is available (true); otherwise false and nothing else.</summary>
    public abstract bool ShowIncentivized(Action? onRewardedCompleted, Action? onRewardedFailed);
}
