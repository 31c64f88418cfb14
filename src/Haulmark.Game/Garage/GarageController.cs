using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// The garage: the player picks the gearbox (automatic or manual) and one of six paint colours, each persisted at
/// once on every press, and the start button fades to black and goes on to the level through the loading scene.
/// Its buttons are 3D touch buttons of the <see cref="ButtonsController"/> on the same node; the automatic and
/// manual buttons are positions 6 and 7 of its list, each with a "Label" child whose text colour shows the choice.
/// </summary>
public sealed class GarageController : Component
{
    /// <summary>Settings key of the gearbox choice: 0 automatic (also when unset), 1 manual.</summary>
    public const string KEY_TRANSMISSION = "KEY_TRANSMISSION";

    /// <summary>Settings key of the paint colour index 0..5.</summary>
    public const string COLOR_INDEX = "COLOR_INDEX";

    /// <summary>The level the start button leads to.</summary>
    public const string LEVEL_SCENE = "Level01";

    /// <summary>Position of the automatic button in the dispatcher's list.</summary>
    public const int AUTOMATIC_BUTTON = 6;

    /// <summary>Position of the manual button in the dispatcher's list.</summary>
    public const int MANUAL_BUTTON = 7;

    /// <summary>Name of the child of the gearbox buttons that carries their 3D text.</summary>
    public const string LABEL_NAME = "Label";

    /// <summary>Colour of the chosen gearbox's label.</summary>
    public static readonly Color SelectedLabel = new(1f, 1f, 1f, 1f);

    /// <summary>Colour of the other gearbox's label.</summary>
    public static readonly Color DimmedLabel = new(1f, 1f, 1f, 0.25f);

    /// <summary>The truck's paint material; its main texture is the paint.</summary>
    public Material? truckMaterial;

    /// <summary>The paint textures by colour index 0 yellow, 1 red, 2 blue, 3 purple, 4 black, 5 white.</summary>
    public Texture[] listOfTruckTexture = [];

    /// <summary>The version label.</summary>
    public TextMesh? textVersionNumber;

    /// <summary>The touch-button dispatcher on this node (found when the garage is created).</summary>
    public ButtonsController? buttonsController;

    private bool _reportedSetup;

    protected override void Awake()
    {
        if (textVersionNumber != null) textVersionNumber.Text = "v" + PlatformConfig.applicationVersion;
        ScreenFader.Execute(FadeStatus.fadeIn);
        buttonsController = GetComponent<ButtonsController>();
        // Anything but 1 (unset, 0, or a value the garage never writes) is the automatic gearbox, written back.
        if (Settings.GetInt(KEY_TRANSMISSION, 0) == 1) onButtonManualClicked();
        else onButtonAutomaticClicked();
    }

    public void onButtonYellowClicked() => SelectColor(0);

    public void onButtonRedClicked() => SelectColor(1);

    public void onButtonBlueClicked() => SelectColor(2);

    public void onButtonPurpleClicked() => SelectColor(3);

    public void onButtonBlackClicked() => SelectColor(4);

    public void onButtonWhiteClicked() => SelectColor(5);

    public void onButtonAutomaticClicked()
    {
        SetLabel(MANUAL_BUTTON, DimmedLabel);
        SetLabel(AUTOMATIC_BUTTON, SelectedLabel);
        Settings.SetInt(KEY_TRANSMISSION, 0);
    }

    public void onButtonManualClicked()
    {
        SetLabel(MANUAL_BUTTON, SelectedLabel);
        SetLabel(AUTOMATIC_BUTTON, DimmedLabel);
        Settings.SetInt(KEY_TRANSMISSION, 1);
    }

    public void OnButtonStartClicked() => ScreenFader.Execute(FadeStatus.fadeOut, Node, "OnFadeOutFinised");

    public void OnFadeOutFinised() => LoadNextSceneController.openNextScene(LEVEL_SCENE);

    private void SelectColor(int index)
    {
        var textures = listOfTruckTexture;
        if (index < textures.Length && truckMaterial != null) truckMaterial.MainTexture = textures[index];
        else ReportSetup($"GarageController: paint {index} cannot be shown: the garage has {textures.Length} paint textures{(truckMaterial == null ? " and no paint material" : "")}.");
        Settings.SetInt(COLOR_INDEX, index);
    }

    private void SetLabel(int position, Color color)
    {
        var buttons = buttonsController?.listOfButtons;
        var button = buttons != null && position < buttons.Length ? buttons[position] : null;
        var text = button?.Node.FindChild(LABEL_NAME)?.GetComponent<TextMesh>();
        if (text != null) text.Color = color;
        else ReportSetup($"GarageController: button {position} of the dispatcher's list has no \"{LABEL_NAME}\" text.");
    }

    // A scene set-up error is said once, not on every press.
    private void ReportSetup(string message)
    {
        if (_reportedSetup) return;
        _reportedSetup = true;
        Log.Error(message);
    }
}
