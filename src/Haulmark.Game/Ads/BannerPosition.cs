namespace Haulmark.Game.Ads;

/// <summary>Where the offline ad network puts a banner.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}
