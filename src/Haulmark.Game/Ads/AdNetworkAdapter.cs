namespace Haulmark.Game.Ads;

/// <summary>The ad network adapter (the offline network behind it is being built).</summary>
public sealed class AdNetworkAdapter : AdBase
{
    public override void ShowBanner() { }

    public override void HideBanner() { }

    public override void DestroyBanner() { }

    public override bool ShowInterstitial(Action? onInterstitialCompleted) => false;

    public override bool ShowIncentivized(Action? onRewardedCompleted, Action? onRewardedFailed) => false;
}
