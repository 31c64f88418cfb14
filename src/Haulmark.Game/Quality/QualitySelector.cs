using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// The quality button's receiver in the garage and in the level's pause panel: "OnButtonQualityClicked" moves the
/// quality level on to the next (0 … 5, then 0 again), applies and stores it, and the button's caption (a 3D text in
/// the garage, a screen label in the pause panel) shows the level's name, e.g. "QUALITY: Good". The caption is
/// also refreshed each time the selector is enabled, so it is right whenever the panel opens.
/// </summary>
public sealed class QualitySelector : Component
{
    /// <summary>The named message the quality button sends.</summary>
    public const string CLICK_MESSAGE = "OnButtonQualityClicked";

    /// <summary>The caption as a 3D text (garage), or null.</summary>
    public TextMesh? caption3D;

    /// <summary>The caption as a screen label (pause panel), or null.</summary>
    public UiLabel? captionLabel;

    private int _shown = -1;

    protected override void OnEnable() => Refresh();

    /// <summary>Click of the quality button.</summary>
    public void OnButtonQualityClicked()
    {
        QualityPreference.SetLevel(QualityPreference.Next(QualitySettings.Level));
        Log.Info("Quality level " + QualitySettings.Level + " (" + QualitySettings.Names[QualitySettings.Level] + ").");
        Refresh();
    }

    // A level changed elsewhere (the other selector, a test) shows here too; the caption is rebuilt only on a change.
    protected override void Update()
    {
        if (_shown != QualitySettings.Level) Refresh();
    }

    private void Refresh()
    {
        _shown = QualitySettings.Level;
        var text = QualityPreference.Caption(_shown);
        if (caption3D != null) caption3D.Text = text;
        if (captionLabel != null) captionLabel.Text = text;
    }
}
