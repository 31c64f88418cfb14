using System.Numerics;
using Haulmark.Content.Ui;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Hud;

namespace Haulmark.Content.Scenes;

/// <summary>
/// "Splash": the game's first scene. A title card "Haulmark" on a dark backdrop fades in from black and out
/// again, then the game goes on to the garage through the loading scene (<see cref="SplashController"/>). It
/// builds in a few tens of milliseconds so the window opens straight into the fade.
/// </summary>
internal static partial class SplashScene
{
    public const string Name = "Splash";

    /// <summary>Name of the title card's node.</summary>
    public const string TitleName = "Title";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>
    /// What the splash and the loading screen stand on: the surviving fader, a camera clearing to near black and the
    /// full-screen backdrop behind every other element.
    /// </summary>
    internal static void DarkScreen(World world)
    {
        FaderNode.Ensure(world);
        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = (Palette.Ink * 0.4f).WithAlpha(1f);

        var back = new Node("Backdrop").AddComponent<UiImage>();
        back.StretchToParent();
        back.Texture = Backdrop();
        back.Depth = 10;
        back.RaycastTarget = false;
    }

    private static void Build(World world)
    {
        DarkScreen(world);

        var title = new Node(TitleName);
        var image = title.AddComponent<UiImage>();
        image.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1120f, 224f));
        image.Texture = TitleTexture();
        image.RaycastTarget = false;

        var subtitle = new Node("Subtitle");
        var label = subtitle.AddComponent<UiLabel>();
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(900f, 40f));
        label.Text = "SAND  -  BRICKS  -  CLEAN STREETS";
        label.FontSize = 26f;
        label.Color = Palette.Paper;

        new Node("Splash").AddComponent<SplashController>();
    }
}
