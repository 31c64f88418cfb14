namespace Haulmark.Game;

/// <summary>Whether an edition is free or paid.</summary>
public enum PlatformType
{
    Free = 0,
    Paid = 1,
}
