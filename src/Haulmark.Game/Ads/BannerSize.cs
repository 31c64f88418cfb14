namespace Haulmark.Game.Ads;

/// <summary>Banner sizes of the offline ad network.</summary>
public enum BannerSize
{
    /// <summary>320 × 50 px.</summary>
    Standard,

    /// <summary>
    /// Adaptive ("smart"): the full window width; 50 px high in windows below 720 px, 90 px from 720 px up
    /// (see <see cref="OfflineAdNetwork.AdaptiveBannerHeight"/>).
    /// </summary>
    Adaptive,
}
