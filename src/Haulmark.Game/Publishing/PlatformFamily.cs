namespace Haulmark.Game;

/// <summary>The store family an edition is published to.</summary>
public enum PlatformFamily
{
    Apple_iOS = 0,
    Apple_OSX = 1,
    Google_Play = 2,
    Android_Amazon = 3,
    Windos = 4,
    Blackberry = 5,
    Opera_Store = 6,
}
