namespace Haulmark.Game.Ads;

/// <summary>Why the offline ad network could not load or show an ad.</summary>
public sealed class AdError
{
    /// <summary>The network was asked to show an ad it does not hold ready.</summary>
    public const int NO_AD_READY = 509;

    /// <summary>A full-screen ad is already on screen.</summary>
    public const int ALREADY_SHOWING = 520;

    /// <summary>The network's failure simulation turned the request down.</summary>
    public const int SIMULATED = 900;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }

    public string Message { get; }

    public override string ToString() => $"code {Code}: {Message}";
}
