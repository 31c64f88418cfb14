using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Hud;

namespace Haulmark.Content.Ui;

/// <summary>
/// The job message panel the mission manager shows in place of the level's buttons: a dimmed screen that takes the
/// pointer, a card with the title, the body text and a Close button that sends "OnCloseButtonClicked" to the
/// manager. Built inactive. Also the message button's icon frames: the resting envelope and its two blink frames.
/// </summary>
internal static class MissionMessagePanel
{
    /// <summary>Node names, as tests find them.</summary>
    public const string PANEL = "PanelMissionMessage", TITLE = "Title", BODY = "Body", CLOSE_BUTTON = "CloseButton";

    private static readonly Color Cream = Palette.Paper;

    /// <summary>Builds the (inactive) panel whose close button talks to <paramref name="manager"/>.</summary>
    public static Node Create(Node manager, out UiLabel title, out UiLabel body)
    {
        var panel = new Node(PANEL);
        panel.SetActive(false);
        var shade = panel.AddComponent<UiImage>();
        shade.StretchToParent();
        shade.Color = (Palette.Ink * 0.4f).WithAlpha(0.62f);
        shade.Depth = -2;

        var card = new Node("Card", panel).AddComponent<UiImage>();
        card.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 480f));
        card.Texture = LevelIcons.Plate("PlateMessage", 380, 220, 22f);
        card.Color = Palette.Ink.WithAlpha(0.97f);
        card.Depth = -2;
        card.RaycastTarget = false;

        var icon = new Node("Icon", card.Node).AddComponent<UiImage>();
        icon.Place(new Vector2(0f, 0f), new Vector2(60f, 64f), new Vector2(72f));
        icon.Texture = LevelIcons.Mail();
        icon.Color = Palette.Signal;
        icon.Depth = -2;
        icon.RaycastTarget = false;

        title = new Node(TITLE, card.Node).AddComponent<UiLabel>();
        title.Place(new Vector2(0.5f, 0f), new Vector2(60f, 68f), new Vector2(560f, 64f));
        title.FontSize = 40f;
        title.Alignment = TextAnchor.MiddleLeft;
        title.Color = Cream;
        title.Depth = -2;

        body = new Node(BODY, card.Node).AddComponent<UiLabel>();
        body.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(660f, 180f));
        body.FontSize = 28f;
        body.Alignment = TextAnchor.UpperLeft;
        body.WordWrap = true;
        body.Color = Palette.Paper;
        body.Depth = -2;

        var close = new Node(CLOSE_BUTTON, card.Node).AddComponent<UiButton>();
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(280f, 72f));
        close.Texture = LevelIcons.Plate("PlateWide", 160, 36, 14f);
        close.Color = Palette.Go;
        close.PressedTint = new Color(1.35f, 1.35f, 1.35f, 1.1f);
        close.Target = manager;
        close.ClickMessage = nameof(MissionManager.OnCloseButtonClicked);
        close.Depth = -2;
        var caption = new Node("Caption", close.Node).AddComponent<UiLabel>();
        caption.StretchToParent();
        caption.Text = "Close";
        caption.FontSize = 34f;
        caption.Depth = -2;
        return panel;
    }

    /// <summary>
    /// The message button's icons: entry 0 is the resting envelope, entries 1 and 2 the blink frames (the envelope
    /// with a badge, and the badge alone on an open envelope), so the blink reads as "new mail".
    /// </summary>
    public static Texture[] MailIcons() => [LevelIcons.Mail(), MailWithBadge(), OpenMail()];

    private static float Envelope(Vector2 p)
    {
        float outline = MathF.Abs(LevelIcons.RoundRect(p, new Vector2(64f, 66f), new Vector2(50f, 34f), 7f)) - 3.5f;
        float flap = MathF.Min(LevelIcons.Segment(p, new Vector2(20f, 40f), new Vector2(64f, 74f)),
            LevelIcons.Segment(p, new Vector2(64f, 74f), new Vector2(108f, 40f))) - 3.5f;
        return MathF.Min(outline, flap);
    }

    // The envelope with a solid round badge at its top-right corner, cut free of the outline.
    private static Texture2D MailWithBadge() => LevelIcons.Icon("IconMailBadge", p =>
    {
        float badge = Vector2.Distance(p, new Vector2(104f, 30f)) - 18f;
        float gap = Vector2.Distance(p, new Vector2(104f, 30f)) - 24f;
        return MathF.Min(MathF.Max(Envelope(p), -gap), badge);
    });

    // The envelope with its flap open upwards and the badge.
    private static Texture2D OpenMail() => LevelIcons.Icon("IconMailOpen", p =>
    {
        float outline = MathF.Abs(LevelIcons.RoundRect(p, new Vector2(64f, 76f), new Vector2(50f, 26f), 7f)) - 3.5f;
        float flap = MathF.Min(LevelIcons.Segment(p, new Vector2(14f, 52f), new Vector2(64f, 18f)),
            LevelIcons.Segment(p, new Vector2(64f, 18f), new Vector2(114f, 52f))) - 3.5f;
        float badge = Vector2.Distance(p, new Vector2(104f, 30f)) - 18f;
        return MathF.Min(MathF.Min(outline, flap), badge);
    });
}
