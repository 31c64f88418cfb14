/*
 * Checks how the UI stage and the input system share a pointer, and how LocateButton turns a
 * button's name into a screen point. The first test plays an input script instead of using
 * TestPointer, so script, UI and game polling run together in ordinary frames. The second asks for
 * 3D nodes through the main camera and runs no frame.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.UI;

public sealed class UiInputTests
{
    /// <summary>Counts the primary-button presses the game (not the UI) sees.</summary>
    private sealed class GameClicks : Component
    {
        public int downs;

        protected internal override void Update()
        {
            // Polls the press edge as game code does, so a button held over several frames counts
            // once.
            if (Input.GetMouseButtonDown(MouseButton.Left)) downs++;
        }
    }

    [Fact]
    public void A_scripted_press_by_name_clicks_a_screen_button_and_the_game_behind_it_never_sees_that_press()
    {
        using var host = new HeadlessHost();
        host.World.Renderer = new RenderPipeline(new NullRenderBackend(1920, 1080));
        var input = host.World.GetInput();
        // The stage is in place after GetInput alone; this test does not assign it as
        // UiTestScene.Host does.
        Assert.IsType<UiInputStage>(host.World.Input);
        var target = new Node("level");
        var log = target.AddComponent<MessageLog>();
        var button = new Node("Pause Button").AddComponent<UiButton>();
        button.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(90, 90));
        button.Target = target;
        button.ClickMessage = "OnClick";
        var game = new Node("dispatcher").AddComponent<GameClicks>();
        // The name after "press" runs to the end of the line, spaces included. At scale 1.5 the
        // button covers x 1770 to 1905 and y 15 to 150, so the click at (100, 100) misses it.
        input.PlayScript(InputScript.Parse("0.1 press Pause Button\n0.5 pointer 100 100\n0.6 mouse click left\n"));

        host.RunFrames(60);

        Assert.Equal(["click"], log.received);
        Assert.Equal(1, game.downs); // only the click away from the UI reaches the game
        Assert.Equal(button.ScreenRect.Center, host.World.Ui.LocateButton("Pause Button"));
    }

    [Fact]
    public void A_3d_button_is_located_at_its_projected_centre_and_not_when_off_screen()
    {
        using var host = new HeadlessHost();
        host.World.Renderer = new RenderPipeline(new NullRenderBackend());
        var cam = new Node("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // On the camera's axis, so the projected centre is the middle of the window whatever the
        // distance or field of view.
        var start = new Node("StartButton") { LocalPosition = new Vector3(0, 0, 10) };
        start.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(Vector3.One);
        start.AddComponent<MeshRenderer>();
        new Node("Behind") { LocalPosition = new Vector3(0, 0, -10) };

        Assert.Equal(new Vector2(640, 360), host.World.Ui.LocateButton("StartButton")!.Value, new Vec2Comparer());
        // Both a node behind the camera and an unknown name give null, which callers must handle.
        Assert.Null(host.World.Ui.LocateButton("Behind"));
        Assert.Null(host.World.Ui.LocateButton("Missing"));
        Assert.Same(cam, Camera.Main);
    }
}
