using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Vehicles;
using Haulmark.Game.Hud;

namespace Haulmark.Content.Ui;

/// <summary>
/// The level's on-screen controls. Under one node (<see cref="BUTTONS"/>, the node a job message hides): the pause
/// and camera buttons in the top-right corner, the message and gift buttons in the top-left corner with the name of
/// the driven truck beside them (the minimap has the top centre), all below the ad banner's strip, and the pedals
/// and gear buttons at the bottom. Apart from them the pause
/// panel: a dimmed screen that takes the pointer, so nothing behind it is pressed, with "Paused" and the Resume,
/// Restart, Reset truck and Garage buttons (Reset truck reaches the <see cref="TruckRecovery"/> on the controller's
/// node) and the quality button, whose <see cref="QualitySelector"/> is put on the controller's node; it is built
/// inactive and shown only while the game is paused.
/// </summary>
internal static class LevelControls
{
    /// <summary>Node names, as scripts and tests find them.</summary>
    public const string BUTTONS = "LevelButtons", PAUSE_BUTTON = "PauseButton", CAMERA_BUTTON = "CameraButton",
        MESSAGE_BUTTON = "MessageButton", GIFT_BUTTON = "GiftButton", TRUCK_NAME = "TruckName",
        PAUSE_PANEL = "PausePanel", RESUME_BUTTON = "ResumeButton", RESTART_BUTTON = "RestartButton",
        GARAGE_BUTTON = "GarageButton", RESET_BUTTON = "ResetButton", QUALITY_BUTTON = "QualityButton";

    /// <summary>Side of the round icon buttons, reference px.</summary>
    public const float IconButtonSize = 84f;

    private const float Margin = 24f;

    /// <summary>Height kept free at the top for the ad banner (90 px in a 720 px window), reference px.</summary>
    public const float TopInset = 96f;

    // Distance of the top row's buttons from the top edge.
    private const float TopRow = TopInset + 8f;
    private const float Gap = 14f;

    // Plain colours of the buttons (the plates are white and tinted).
    private static readonly Color Dark = Palette.Ink.WithAlpha(0.78f);
    private static readonly Color Gift = Palette.Stop.WithAlpha(0.92f);
    private static readonly Color Mail = Palette.Haulmark.WithAlpha(0.9f);
    private static readonly Color Pressed = new(1.35f, 1.35f, 1.35f, 1.1f);

    /// <summary>
    /// Builds the controls: the pause, resume, restart, garage and gift buttons send their messages to
    /// <paramref name="controller"/>'s node, the camera button "nextCamera" to <paramref name="camera"/>'s node,
    /// the pedals and gear buttons theirs to <paramref name="roster"/>'s node.
    /// </summary>
    /// <returns>The node holding the buttons; <paramref name="pausePanel"/> is the (inactive) pause panel.</returns>
    public static Node Create(Node controller, Node camera, VehicleController roster, out Node pausePanel)
    {
        var round = LevelIcons.Plate("PlateRound", 96, 96, 26f);
        var buttons = new Node(BUTTONS);

        IconButton(buttons, PAUSE_BUTTON, LevelIcons.Pause(), round, Dark, new Vector2(1f, 0f),
            new Vector2(-Margin, TopRow), controller, nameof(GameController.OnButtonPauseClicked));
        IconButton(buttons, CAMERA_BUTTON, LevelIcons.Camera(), round, Dark, new Vector2(1f, 0f),
            new Vector2(-Margin - IconButtonSize - Gap, TopRow), camera, nameof(CarCameras.nextCamera));

        var mail = IconButton(buttons, MESSAGE_BUTTON, LevelIcons.Mail(), round, Mail, new Vector2(0f, 0f),
            new Vector2(Margin, TopRow), null, nameof(MessageButton.OnButtonMessageClicked));
        var relay = mail.Node.AddComponent<MessageButton>();
        relay.imageIcon = mail.Node.FindChild("Icon")?.GetComponent<UiImage>();
        mail.Target = mail.Node;

        IconButton(buttons, GIFT_BUTTON, LevelIcons.Gift(), round, Gift, new Vector2(0f, 0f),
            new Vector2(Margin + IconButtonSize + Gap, TopRow), controller, nameof(GameController.OnButtonGiftClicked));

        TruckName(buttons);
        var pedals = TouchPedals.Create(roster);
        pedals.SetParent(buttons, worldPositionStays: false);
        RoundPedals(pedals);

        pausePanel = PausePanel(controller);
        return buttons;
    }

    private static UiButton IconButton(Node parent, string name, Texture2D icon, Texture2D plate, Color colour,
        Vector2 anchor, Vector2 position, Node? target, string click)
    {
        var node = new Node(name, parent);
        var button = node.AddComponent<UiButton>();
        button.Place(anchor, position, new Vector2(IconButtonSize));
        button.Texture = plate;
        button.Color = colour;
        button.PressedTint = Pressed;
        button.Target = target;
        button.ClickMessage = click;
        var image = new Node("Icon", node).AddComponent<UiImage>();
        image.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(IconButtonSize * 0.62f));
        image.Texture = icon;
        image.RaycastTarget = false;
        return button;
    }

    // The pedals and gear buttons on rounded plates of their own proportions.
    private static void RoundPedals(Node pedals)
    {
        var pedal = LevelIcons.Plate("PlatePedal", 150, 210, 26f);
        var gear = LevelIcons.Plate("PlateGear", 110, 70, 18f);
        for (int i = 0; i < pedals.ChildCount; i++)
        {
            var button = pedals.GetChild(i).GetComponent<UiButton>();
            if (button == null) continue;
            bool isPedal = button.Node.Name is TouchPedals.GAS or TouchPedals.BRAKE;
            button.Texture = isPedal ? pedal : gear;
            var c = button.Color;
            button.Color = new Color(c.R, c.G, c.B, isPedal ? 0.72f : 0.78f);
        }
    }

    // A dark pill right of the gift button naming the truck that is driven.
    private static void TruckName(Node parent)
    {
        var node = new Node(TRUCK_NAME, parent);
        var plate = node.AddComponent<UiImage>();
        plate.Place(new Vector2(0f, 0f), new Vector2(Margin + 2f * (IconButtonSize + Gap), TopRow + (IconButtonSize - 52f) * 0.5f),
            new Vector2(280f, 52f));
        plate.Texture = LevelIcons.Plate("PlatePill", 280, 52, 26f);
        plate.Color = Dark;
        plate.RaycastTarget = false;
        var label = new Node("Label", node).AddComponent<UiLabel>();
        label.StretchToParent();
        label.FontSize = 28f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Palette.Paper;
        node.AddComponent<DrivenTruckLabel>().label = label;
    }

    private static Node PausePanel(Node controller)
    {
        var panel = new Node(PAUSE_PANEL);
        panel.SetActive(false);
        // The dimmed screen takes the pointer: a press anywhere on it reaches nothing behind it.
        var shade = panel.AddComponent<UiImage>();
        shade.StretchToParent();
        shade.Color = (Palette.Ink * 0.4f).WithAlpha(0.62f);
        shade.Depth = -1;

        var card = new Node("Card", panel).AddComponent<UiImage>();
        card.Place(new Vector2(0.5f), new Vector2(0f, 24f), new Vector2(440f, 584f));
        card.Texture = LevelIcons.Plate("PlateCard", 220, 215, 22f);
        card.Color = Palette.Ink.WithAlpha(0.96f);
        card.Depth = -1;
        card.RaycastTarget = false;

        var title = new Node("Title", card.Node).AddComponent<UiLabel>();
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(400f, 70f));
        title.Text = "Paused";
        title.FontSize = 54f;
        title.Color = Palette.Signal;
        title.Depth = -1;

        var wide = LevelIcons.Plate("PlateWide", 160, 36, 14f);
        PanelButton(card.Node, RESUME_BUTTON, "Resume", 0f, Palette.Go, wide, controller,
            nameof(GameController.OnButtonResumeClicked));
        PanelButton(card.Node, RESTART_BUTTON, "Restart", 1f, Palette.Stop, wide, controller,
            nameof(GameController.OnButtonRestartClicked));
        PanelButton(card.Node, RESET_BUTTON, "Reset truck", 2f, Palette.Steel, wide, controller,
            nameof(TruckRecovery.OnButtonResetClicked));
        PanelButton(card.Node, GARAGE_BUTTON, "Garage", 3f, Palette.Haulmark, wide, controller,
            nameof(GameController.OnButtonGarageClicked));
        var quality = PanelButton(card.Node, QUALITY_BUTTON, QualityPreference.Caption(QualitySettings.Level), 4f,
            Palette.Steel, wide, controller, QualitySelector.CLICK_MESSAGE);
        quality.FontSize = 30f;
        controller.AddComponent<QualitySelector>().captionLabel = quality;
        return panel;
    }

    private static UiLabel PanelButton(Node card, string name, string caption, float row, Color colour, Texture2D plate,
        Node target, string click)
    {
        var node = new Node(name, card);
        var button = node.AddComponent<UiButton>();
        button.Place(new Vector2(0.5f, 0f), new Vector2(0f, 116f + row * 88f), new Vector2(320f, 72f));
        button.Texture = plate;
        button.Color = colour;
        button.PressedTint = Pressed;
        button.Target = target;
        button.ClickMessage = click;
        button.Depth = -1;
        var label = new Node("Caption", node).AddComponent<UiLabel>();
        label.StretchToParent();
        label.Text = caption;
        label.FontSize = 34f;
        label.Depth = -1;
        return label;
    }
}
