namespace Haulmark.Game.Ads;

/// <summary>What the offline ad network tells about one ad in its events: the ad unit, the network and the house ad shown.</summary>
public sealed class AdInfo
{
    public AdInfo(string adUnit, HouseAd creative)
    {
        AdUnit = adUnit;
        Creative = creative;
        _text = $"adUnit: {adUnit}, network: {OfflineAdNetwork.NETWORK_NAME}, creative: \"{creative.Title}\"";
    }

    private readonly string _text;

    /// <summary>"banner", "interstitial" or "rewarded".</summary>
    public string AdUnit { get; }

    /// <summary>The house ad the network served.</summary>
    public HouseAd Creative { get; }

    public override string ToString() => _text;
}
