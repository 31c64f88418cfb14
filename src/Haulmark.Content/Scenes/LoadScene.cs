using System.Numerics;
using Haulmark.Content.Ui;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Hud;

namespace Haulmark.Content.Scenes;

/// <summary>
/// "LoadScene": every scene change after the splash passes through here. A dark backdrop, "LOADING", a progress
/// bar and the percent label, driven by <see cref="LoadNextSceneController"/>, which loads the scene stored under
/// "NEXT_SCENE_NAME" in the background and lets it replace this one behind a black screen.
/// </summary>
internal static class LoadScene
{
    public const string Name = LoadNextSceneController.LOAD_SCENE;

    /// <summary>Names of the percent label's and the bar fill's nodes.</summary>
    public const string PercentName = "TextPercent", BarName = "ProgressBar";

    /// <summary>Inner width of the progress bar, reference px.</summary>
    public const float BarWidth = 720f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        SplashScene.DarkScreen(world);

        Label("Heading", "LOADING", new Vector2(0f, -70f), new Vector2(600f, 60f), 44f, Palette.Paper);

        // The bar: a dark frame, an inner track and the amber fill growing from the left edge.
        var frame = new Node("ProgressFrame");
        var frameImage = frame.AddComponent<UiImage>();
        frameImage.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(BarWidth + 12f, 40f));
        frameImage.Color = new Color(0.55f, 0.58f, 0.62f, 1f);
        frameImage.RaycastTarget = false;
        var track = new Node("ProgressTrack", frame);
        var trackImage = track.AddComponent<UiImage>();
        trackImage.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth + 4f, 32f));
        trackImage.Color = Palette.Ink;
        trackImage.RaycastTarget = false;
        var bar = new Node(BarName, frame);
        var fill = bar.AddComponent<UiImage>();
        fill.AnchorMin = fill.AnchorMax = fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = new Vector2(6f, 0f);
        fill.SizeDelta = new Vector2(0f, 28f);
        fill.Texture = BarTexture();
        fill.RaycastTarget = false;

        var percent = Label(PercentName, "0%", new Vector2(0f, 70f), new Vector2(300f, 50f), 36f, Palette.Signal);

        var controller = new Node("LoadScene").AddComponent<LoadNextSceneController>();
        controller.textPercent = percent;
        controller.progressBar = fill;
        controller.progressBarWidth = BarWidth;
    }

    private static UiLabel Label(string name, string text, Vector2 position, Vector2 size, float fontSize, Color colour)
    {
        var label = new Node(name).AddComponent<UiLabel>();
        label.Place(new Vector2(0.5f, 0.5f), position, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        return label;
    }

    // Amber with darker diagonal bands, lighter along the top: the fill of the progress bar.
    private static Texture2D BarTexture()
    {
        const int w = 64, h = 16;
        var t = new Texture2D(w, h) { Name = "ProgressFill" };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                bool band = ((x + y) / 8) % 2 == 0;
                float k = 0.85f + 0.2f * (y / (float)(h - 1));
                var c = band ? Palette.Signal * k : Palette.Signal * (0.88f * k);
                t.SetPixel(x, y, new Color(Math.Min(c.R, 1f), Math.Min(c.G, 1f), Math.Min(c.B, 1f)));
            }
        }
        t.Apply();
        return t;
    }
}
