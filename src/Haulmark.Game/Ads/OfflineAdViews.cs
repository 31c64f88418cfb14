/*
 * Mirrors the ad network's state into UI nodes by polling it, so the network keeps the truth and
 * this component holds caches of what it last drew. Awake builds both node trees once and hides
 * them; after Attach, Update hands the window size to the network and handles the back key, then
 * LateUpdate copies visibility, ad content and size to the nodes. Clicks travel the other way, as
 * calls on the network, and their effect appears at the next LateUpdate. Content and layout are
 * rewritten when a cached value differs, not every frame.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Hud;

namespace Haulmark.Game.Ads;

/// <summary>
/// Draws what the <see cref="OfflineAdNetwork"/> shows, with the screen UI on the facade's node: the banner strip
/// (a house ad with an "AD" mark, across the top of the window at the network's adaptive height) and the
/// full-screen panel of an interstitial or rewarded video with its close button.
/// <para>Both draw over the game's UI (<see cref="BANNER_DEPTH"/>, <see cref="PANEL_DEPTH"/>; lower depths are on
/// top), leaving the depths below <see cref="PANEL_DEPTH"/> to the screen fader. While the panel is open its
/// backdrop takes every pointer press, so the game behind keeps running but gets no pointer input; the back key
/// closes the panel and is consumed (<see cref="Input.ConsumeBack"/>) so the game's back-key handlers do not also
/// act on it. This component reads the back key before every other per-frame callback (its execution order).</para>
/// </summary>
[ExecutionOrder(EXECUTION_ORDER)]
public sealed class OfflineAdViews : Component
{
    /// <summary>Per-frame order: before every game component that reads the back key.</summary>
    public const int EXECUTION_ORDER = -10000;

    /// <summary>Draw depth of the banner.</summary>
    public const int BANNER_DEPTH = -1000;

    /// <summary>Draw depth of the full-screen panel (over the banner).</summary>
    public const int PANEL_DEPTH = -1100;

    /// <summary>Node names, as scripts press them.</summary>
    public const string BANNER_NODE = "AdBanner", PANEL_NODE = "AdInterstitial", CARD_NODE = "AdCard", CLOSE_NODE = "AdCloseButton";

    private static readonly Color Ink = new(0.08f, 0.09f, 0.11f);
    private static readonly Color Paper = new(0.97f, 0.97f, 0.95f);
    /// <summary>
    /// Indexed by whole seconds left. Built once, so the countdown allocates no strings while an ad
    /// plays.
    /// </summary>
    private static readonly string[] RewardCountdown = BuildCountdown();

    /// <summary>
    /// Null until Attach; until then the frame callbacks return early and clicks do nothing.
    /// </summary>
    private OfflineAdNetwork? _network;

    /// <summary>
    /// The node and element fields are filled by Awake, so the public properties that expose them
    /// are of use only after it has run.
    /// </summary>
    private Node _bannerNode = null!;
    private UiButton _banner = null!;
    private UiImage _bannerStripe = null!, _bannerBadge = null!, _bannerAction = null!;
    private UiLabel _bannerBadgeText = null!, _bannerTitle = null!, _bannerLine = null!, _bannerActionText = null!;
    private TruckIcon _bannerIcon;
    /// <summary>
    /// The ad whose colours and texts the banner now carries. It is compared by reference, so
    /// changing values inside the same HouseAd object would not repaint the banner.
    /// </summary>
    private HouseAd? _bannerShown;
    /// <summary>
    /// Height and size mode of the last layout. No real height equals -1, so the first visible sync
    /// lays the banner out.
    /// </summary>
    private float _bannerRefHeight = -1f;
    private bool _bannerFull;

    private Node _panelNode = null!;
    private UiButton _card = null!;
    private UiImage _cardStripe = null!, _cardAction = null!;
    private UiLabel _cardTitle = null!, _cardLine = null!, _cardActionText = null!, _rewardText = null!;
    private UiButton _close = null!;
    private TruckIcon _cardIcon;
    private HouseAd? _panelShown;
    /// <summary>
    /// The value behind the reward text now shown; -1 stands for no countdown and matches the empty
    /// text the label is built with.
    /// </summary>
    private int _countdownShown = -1;

    /// <summary>Connects the views to the network they draw.</summary>
    public void Attach(OfflineAdNetwork network) => _network = network;

    /// <summary>The banner's button (tests and scripts).</summary>
    public UiButton Banner => _banner;

    /// <summary>The close button of the full-screen panel.</summary>
    public UiButton CloseButton => _close;

    /// <summary>True while the full-screen panel is drawn.</summary>
    public bool PanelVisible => _panelNode.ActiveSelf;

    /// <summary>
    /// Both trees must exist before they are hidden, and the sync methods rely on them without null
    /// checks.
    /// </summary>
    protected override void Awake()
    {
        BuildBanner();
        BuildPanel();
        _bannerNode.SetActive(false);
        _panelNode.SetActive(false);
    }

    protected override void Update()
    {
        var network = _network;
        if (network == null) return;
        // Sent each frame ahead of LateUpdate, which reads the banner's height and width back from
        // the network.
        network.SetScreenSize(World.Ui.ScreenWidth, World.Ui.ScreenHeight);
        // With no full-screen ad showing, the key press is left unconsumed for the game.
        if (network.IsShowingFullScreen && Input.BackPressed)
        {
            Input.ConsumeBack();
            network.CloseFullScreenAd();
        }
    }

    protected override void LateUpdate()
    {
        var network = _network;
        if (network == null) return;
        SyncBanner(network);
        SyncPanel(network);
    }

    // ----- banner -----

    private void BuildBanner()
    {
        _bannerNode = new Node(BANNER_NODE, Node);
        _banner = _bannerNode.AddComponent<UiButton>();
        _banner.Depth = BANNER_DEPTH;
        _banner.PressedTint = new Color(0.9f, 0.9f, 0.9f, 1f);
        _banner.Clicked += OnBannerClicked;

        _bannerStripe = Image(_bannerNode, "Stripe", Color.White, BANNER_DEPTH);
        _bannerBadge = Image(_bannerNode, "Badge", Palette.Signal, BANNER_DEPTH);
        // With both anchors and the pivot on the middle of the left edge, positions are offsets
        // from that edge and SizeDelta is the plain size.
        _bannerBadge.AnchorMin = _bannerBadge.AnchorMax = _bannerBadge.Pivot = new Vector2(0f, 0.5f);
        _bannerBadgeText = Label(_bannerBadge.Node, "AD", Ink, TextAnchor.MiddleCenter, BANNER_DEPTH);
        _bannerIcon = TruckIcon.Build(_bannerNode, BANNER_DEPTH);
        _bannerTitle = Label(_bannerNode, "", Color.White, TextAnchor.LowerLeft, BANNER_DEPTH);
        _bannerLine = Label(_bannerNode, "", new Color(1f, 1f, 1f, 0.82f), TextAnchor.UpperLeft, BANNER_DEPTH);
        _bannerAction = Image(_bannerNode, "Action", Color.White, BANNER_DEPTH);
        // Pinned to the middle of the right edge, so a negative x moves the action box inward.
        _bannerAction.AnchorMin = _bannerAction.AnchorMax = _bannerAction.Pivot = new Vector2(1f, 0.5f);
        _bannerActionText = Label(_bannerAction.Node, "", Ink, TextAnchor.MiddleCenter, BANNER_DEPTH);
    }

    private void SyncBanner(OfflineAdNetwork network)
    {
        bool visible = network.IsBannerVisible && network.BannerAd != null;
        if (_bannerNode.ActiveSelf != visible) _bannerNode.SetActive(visible);
        // The caches survive hiding: if the same ad comes back at the same height, nothing is
        // repainted or laid out again.
        if (!visible) return;

        var ad = network.BannerAd!;
        if (!ReferenceEquals(ad, _bannerShown))
        {
            _bannerShown = ad;
            _banner.Color = ad.Background;
            _bannerStripe.Color = ad.Accent;
            _bannerAction.Color = ad.Accent;
            _bannerTitle.Text = ad.Title;
            _bannerLine.Text = ad.Line;
            _bannerActionText.Text = ad.Action;
            _bannerIcon.Paint(ad.Accent);
        }

        // The network sizes the banner in window pixels; the UI lays out in reference pixels.
        float scale = MathF.Max(World.Ui.Scale, 1e-3f);
        // For example, 100 window pixels at a UI scale of 2 become 50 reference units. The floor
        // on the scale keeps a zero scale from dividing by zero.
        float h = network.BannerHeight / scale;
        float w = network.BannerWidth / scale;
        bool top = network.BannerPosition == BannerPosition.Top;
        bool full = network.BannerSize == BannerSize.Adaptive;
        // UI y runs downward, 0 at the top edge and 1 at the bottom. Anchors and pivot share this
        // value, so the banner touches its edge and grows into the window.
        float y = top ? 0f : 1f;
        _banner.AnchorMin = new Vector2(full ? 0f : 0.5f, y);
        _banner.AnchorMax = new Vector2(full ? 1f : 0.5f, y);
        _banner.Pivot = new Vector2(0.5f, y);
        _banner.AnchoredPosition = Vector2.Zero;
        // SizeDelta adds to the span between the anchors. An adaptive banner already spans the
        // full width and adds 0; a fixed one has both anchors at the centre and needs its own
        // width.
        _banner.SizeDelta = new Vector2(full ? 0f : w, h);
        // Width is not compared because the children depend on height and mode alone; the stripe
        // and text rows follow the width through their anchors.
        if (h != _bannerRefHeight || full != _bannerFull) LayOutBanner(h, full);
    }

    /// <summary>
    /// Places the children in fractions of the height. At h = 100, pad is 16, the badge is 62 wide,
    /// the icon starts at 94 and is 125 wide, and text starts at 235. In full mode the action box
    /// is 310 wide, so the text stops 342 short of the right edge.
    /// </summary>
    private void LayOutBanner(float h, bool full)
    {
        _bannerRefHeight = h;
        _bannerFull = full;
        float pad = h * 0.16f;
        // Stretch must come first, as it zeroes SizeDelta. Both anchors lie on the bottom edge, so
        // the stripe's thickness comes from SizeDelta alone and, with the bottom pivot, grows
        // upward; it is at least 2 units.
        Stretch(_bannerStripe, new Vector2(0f, 1f), new Vector2(1f, 1f));
        _bannerStripe.Pivot = new Vector2(0.5f, 1f);
        _bannerStripe.SizeDelta = new Vector2(0f, MathF.Max(2f, h * 0.05f));

        var badge = new Vector2(h * 0.62f, h * 0.4f);
        _bannerBadge.AnchoredPosition = new Vector2(pad, 0f);
        _bannerBadge.SizeDelta = badge;
        _bannerBadgeText.FontSize = h * 0.28f;

        float iconX = pad * 2f + badge.X;
        var icon = new Vector2(h * 1.25f, h * 0.7f);
        _bannerIcon.Place(new Vector2(0f, 0.5f), new Vector2(iconX, 0f), icon);

        float textX = iconX + icon.X + pad;
        var action = full ? new Vector2(h * 3.1f, h * 0.56f) : Vector2.Zero;
        // A fixed-size banner drops the action box and the second line, and its title may run to
        // the right pad.
        _bannerAction.Node.SetActive(full);
        _bannerAction.AnchoredPosition = new Vector2(-pad, 0f);
        _bannerAction.SizeDelta = action;
        _bannerActionText.FontSize = h * 0.22f;
        float textRight = full ? action.X + pad * 2f : pad;

        TextRow(_bannerTitle, textX, textRight, 0.04f, 0.56f, h * 0.34f);
        TextRow(_bannerLine, textX, textRight, 0.58f, 0.94f, h * 0.22f);
        _bannerLine.Node.SetActive(full);
    }

    /// <summary>
    /// Spans the parent's width less both margins, between the height fractions y0 and y1. The
    /// negative SizeDelta does the trimming: margins of 235 and 342 in a 1000-wide banner leave
    /// 423. The pivot at x = 0 makes the anchored x the left margin.
    /// </summary>
    private static void TextRow(UiLabel label, float left, float right, float y0, float y1, float fontSize)
    {
        label.AnchorMin = new Vector2(0f, y0);
        label.AnchorMax = new Vector2(1f, y1);
        label.Pivot = new Vector2(0f, 0.5f);
        label.AnchoredPosition = new Vector2(left, 0f);
        label.SizeDelta = new Vector2(-left - right, 0f);
        label.FontSize = fontSize;
        label.WordWrap = false;
    }

    private void OnBannerClicked(UiButton _) => _network?.ClickBanner();

    // ----- full-screen panel -----

    private void BuildPanel()
    {
        _panelNode = new Node(PANEL_NODE, Node);
        // Added directly, not through Image, which turns RaycastTarget off; the backdrop has to
        // catch presses to shield the game.
        var backdrop = _panelNode.AddComponent<UiImage>();
        backdrop.StretchToParent();
        backdrop.Color = (Palette.Ink * 0.4f).WithAlpha(0.82f);
        backdrop.Depth = PANEL_DEPTH;

        var cardNode = new Node(CARD_NODE, _panelNode);
        _card = cardNode.AddComponent<UiButton>();
        // The offsets and sizes of the card's contents below are fixed reference units chosen
        // against this 900 by 520 box, so resizing the card means revising them too.
        _card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 520f));
        _card.Depth = PANEL_DEPTH;
        _card.PressedTint = new Color(0.92f, 0.92f, 0.92f, 1f);
        _card.Clicked += OnCardClicked;

        _cardStripe = Image(cardNode, "Stripe", Color.White, PANEL_DEPTH);
        Stretch(_cardStripe, new Vector2(0f, 0f), new Vector2(1f, 0f));
        _cardStripe.Pivot = new Vector2(0.5f, 0f);
        _cardStripe.SizeDelta = new Vector2(0f, 12f);

        var badge = Image(cardNode, "Badge", Palette.Signal, PANEL_DEPTH);
        badge.Place(new Vector2(0f, 0f), new Vector2(32f, 40f), new Vector2(64f, 36f));
        Label(badge.Node, "AD", Ink, TextAnchor.MiddleCenter, PANEL_DEPTH).FontSize = 24f;
        var from = Label(cardNode, "A job from Haulmark", new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleLeft, PANEL_DEPTH);
        from.Place(new Vector2(0f, 0f), new Vector2(112f, 40f), new Vector2(400f, 36f));
        from.FontSize = 22f;

        _cardIcon = TruckIcon.Build(cardNode, PANEL_DEPTH);
        _cardIcon.Place(new Vector2(0f, 0.5f), new Vector2(48f, 24f), new Vector2(340f, 190f));

        _cardTitle = Label(cardNode, "", Color.White, TextAnchor.UpperLeft, PANEL_DEPTH);
        _cardTitle.Place(new Vector2(0f, 0f), new Vector2(430f, 120f), new Vector2(440f, 130f));
        _cardTitle.FontSize = 46f;
        _cardLine = Label(cardNode, "", new Color(1f, 1f, 1f, 0.85f), TextAnchor.UpperLeft, PANEL_DEPTH);
        _cardLine.Place(new Vector2(0f, 0f), new Vector2(430f, 262f), new Vector2(430f, 100f));
        _cardLine.FontSize = 26f;

        _cardAction = Image(cardNode, "Action", Color.White, PANEL_DEPTH);
        _cardAction.Place(new Vector2(0f, 0f), new Vector2(430f, 384f), new Vector2(320f, 68f));
        _cardActionText = Label(_cardAction.Node, "", Ink, TextAnchor.MiddleCenter, PANEL_DEPTH);
        _cardActionText.FontSize = 26f;

        _rewardText = Label(cardNode, "", new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleRight, PANEL_DEPTH);
        _rewardText.Place(new Vector2(1f, 1f), new Vector2(-28f, -22f), new Vector2(300f, 36f));
        _rewardText.FontSize = 22f;

        var closeNode = new Node(CLOSE_NODE, cardNode);
        _close = closeNode.AddComponent<UiButton>();
        _close.Place(new Vector2(1f, 0f), new Vector2(-24f, 32f), new Vector2(170f, 56f));
        _close.Color = Paper;
        _close.Depth = PANEL_DEPTH;
        _close.Clicked += OnCloseClicked;
        Label(closeNode, "X   Close", Ink, TextAnchor.MiddleCenter, PANEL_DEPTH).FontSize = 28f;
    }

    private void SyncPanel(OfflineAdNetwork network)
    {
        // The presence of an ad decides visibility, so PanelVisible changes at this sync and not
        // at the moment the network opens or closes the ad.
        var ad = network.FullScreenAd;
        bool visible = ad != null;
        if (_panelNode.ActiveSelf != visible) _panelNode.SetActive(visible);
        if (!visible) return;

        if (!ReferenceEquals(ad, _panelShown))
        {
            _panelShown = ad;
            _card.Color = ad!.Background;
            _cardStripe.Color = ad.Accent;
            _cardAction.Color = ad.Accent;
            _cardTitle.Text = ad.Title;
            _cardLine.Text = ad.Line;
            _cardActionText.Text = ad.Action;
            _cardIcon.Paint(ad.Accent);
        }

        // Rounding up keeps "Reward earned" back until no time is left: 4.2 s shows as 5 and 0.1 s
        // as 1. An interstitial gives -1, which clears the text.
        int countdown = network.IsShowingRewarded ? (int)MathF.Ceiling(network.RewardSecondsLeft) : -1;
        if (countdown != _countdownShown)
        {
            _countdownShown = countdown;
            // The clamp keeps a time longer than the table on its last entry.
            _rewardText.Text = countdown < 0 ? "" : RewardCountdown[Math.Clamp(countdown, 0, RewardCountdown.Length - 1)];
        }
    }

    /// <summary>
    /// Takes the same network call as the back key. The panel is not hidden here; SyncPanel does
    /// that once FullScreenAd is null.
    /// </summary>
    private void OnCloseClicked(UiButton _) => _network?.CloseFullScreenAd();

    private void OnCardClicked(UiButton _) => _network?.ClickFullScreenAd();

    private static string[] BuildCountdown()
    {
        // Rounded up as in SyncPanel, so the full play time has an entry of its own; a play time
        // of 4.5 s would give n = 5 and six texts, with index 0 for the finished state.
        int n = (int)MathF.Ceiling(OfflineAdNetwork.REWARDED_PLAY_SECONDS);
        var texts = new string[n + 1];
        texts[0] = "Reward earned";
        for (int i = 1; i <= n; i++) texts[i] = $"Reward in {i} s";
        return texts;
    }

    // ----- building blocks -----

    private static UiImage Image(Node parent, string name, Color color, int depth)
    {
        var image = new Node(name, parent).AddComponent<UiImage>();
        image.Color = color;
        image.Depth = depth;
        // Decoration must not take presses, so that they reach the button or backdrop it lies on.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The label starts out filling its parent, which suits captions centred in a box; callers that
    /// need another rectangle set it afterwards with Place or TextRow.
    /// </summary>
    private static UiLabel Label(Node parent, string text, Color color, TextAnchor alignment, int depth)
    {
        var label = new Node("Text", parent).AddComponent<UiLabel>();
        label.StretchToParent();
        label.Text = text;
        label.Color = color;
        label.Alignment = alignment;
        label.Depth = depth;
        return label;
    }

    /// <summary>
    /// Fits the element exactly to a rectangle given as fractions of its parent, discarding any
    /// earlier offset or size. Equal min and max on an axis leave zero extent there, to be set
    /// through SizeDelta.
    /// </summary>
    private static void Stretch(UiElement e, Vector2 min, Vector2 max)
    {
        e.AnchorMin = min;
        e.AnchorMax = max;
        e.AnchoredPosition = Vector2.Zero;
        e.SizeDelta = Vector2.Zero;
    }

    /// <summary>A side view of a truck made of plain rectangles, laid out in fractions of its box (so it scales with it).</summary>
    private struct TruckIcon
    {
        /// <summary>
        /// An invisible frame that carries the size; the parts are anchored to it, so moving or
        /// resizing it takes them along. Copies of the struct share these images.
        /// </summary>
        private UiImage _box;
        private UiImage _cargo;

        /// <summary>
        /// The result has no useful size until Place is called. Just the cargo part is kept, since
        /// it alone is recoloured for each ad.
        /// </summary>
        public static TruckIcon Build(Node parent, int depth)
        {
            var icon = new TruckIcon { _box = Image(parent, "Truck", Color.Clear, depth) };
            var box = icon._box.Node;
            icon._cargo = Part(box, "Cargo", 0.00f, 0.10f, 0.62f, 0.70f, Color.White, depth);
            Part(box, "Cab", 0.65f, 0.30f, 0.96f, 0.70f, Paper, depth);
            Part(box, "Window", 0.73f, 0.37f, 0.91f, 0.53f, new Color(0.22f, 0.33f, 0.45f), depth);
            Part(box, "Chassis", 0.00f, 0.68f, 1.00f, 0.78f, Ink, depth);
            for (int i = 0; i < 3; i++)
            {
                // Left edges of the wheels: the first two sit under the cargo, which ends at 0.62,
                // and the third under the cab, which spans 0.65 to 0.96.
                float x = i == 0 ? 0.07f : i == 1 ? 0.33f : 0.72f;
                Part(box, "Wheel", x, 0.68f, x + 0.18f, 1.00f, Ink, depth);
                // Centred in its wheel: 0.06 in from either side of the 0.18 width, and 0.11 from
                // top and bottom.
                Part(box, "Hub", x + 0.06f, 0.79f, x + 0.12f, 0.89f, new Color(0.7f, 0.72f, 0.75f), depth);
            }
            return icon;
        }

        /// <summary>
        /// Keep the box near 1.79 times as wide as high, as both callers do, or the wheels stop
        /// looking square: at 340 by 190 a wheel is about 61 by 61.
        /// </summary>
        public readonly void Place(Vector2 anchor, Vector2 position, Vector2 size) => _box.Place(anchor, position, size);

        public readonly void Paint(Color cargo) => _cargo.Color = cargo;

        /// <summary>
        /// Takes the edges of the part, not its size, as fractions of the box with y measured down
        /// from the top.
        /// </summary>
        private static UiImage Part(Node box, string name, float x0, float y0, float x1, float y1, Color color, int depth)
        {
            var part = Image(box, name, color, depth);
            Stretch(part, new Vector2(x0, y0), new Vector2(x1, y1));
            return part;
        }
    }
}
