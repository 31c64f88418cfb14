using Haulmark.Engine;

namespace Haulmark.Game.Ads;

/// <summary>
/// The gift button of the level's interface: its icon blinks (drawn for one second, hidden for the next, from three
/// seconds after start), and clicking it asks the ad facade for an interstitial. The button's click delivers
/// "OnButtonGiftClicked" to the node this component is on.
/// </summary>
public sealed class ButtonShowBanner : Component
{
    /// <summary>The button's icon image.</summary>
    public UiImage? imageIcon;

    /// <summary>Delay of the first blink, s (game time).</summary>
    public const float BLINK_FIRST = 3f;

    /// <summary>Time between blinks, s (game time).</summary>
    public const float BLINK_INTERVAL = 1f;

    protected override void Start() => InvokeRepeating(nameof(Blink), BLINK_FIRST, BLINK_INTERVAL);

    /// <summary>Toggles whether the icon is drawn.</summary>
    public void Blink()
    {
        if (imageIcon != null) imageIcon.Visible = !imageIcon.Visible;
    }

    /// <summary>The gift button was clicked: an interstitial, with no callback.</summary>
    public void OnButtonGiftClicked() => AdController.ShowInterstitial(null);
}
