/*
 * Drives UiButton with a scripted pointer and checks the named messages, the Clicked event and the
 * pointer flags of the world's UI. The Button helper puts a MessageLog on a separate target node,
 * so an entry in the log proves delivery across nodes. Each step sets the pointer and then calls
 * UiTestScene.Frame, which runs one host frame and clears the press and release edges. The log is
 * never cleared, so each expected list holds the earlier entries too.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.UI;

public sealed class UiButtonTests
{
    /// <summary>
    /// Call it after UiTestScene.Host: the nodes are created without naming a world and are
    /// expected in that host's.
    /// </summary>
    private static (UiButton Button, MessageLog Log) Button(Vector2 anchor)
    {
        var target = new Node("target");
        var log = target.AddComponent<MessageLog>();
        var b = new Node("button").AddComponent<UiButton>();
        b.Place(anchor, Vector2.Zero, new Vector2(200, 80));
        b.Target = target;
        b.PressMessage = "OnPress";
        b.ReleaseMessage = "OnRelease";
        b.ClickMessage = "OnClick";
        return (b, log);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(3840, 2160)]
    public void Press_release_and_click_deliver_their_messages_and_the_ui_consumes_those_pointer_events(int w, int h)
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(w, h, pointer, out _);
        var (button, log) = Button(new Vector2(0.25f, 0.75f));
        var events = new List<string>();
        button.Clicked += _ => events.Add("clicked");
        var ui = host.World.Ui;
        // Read before the first frame, so the layout has to be available without one.
        var centre = button.ScreenRect.Center;

        pointer.Position = centre;
        UiTestScene.Frame(host, pointer);
        Assert.True(ui.PointerOverUi);
        // Hovering marks the pointer as over the UI but consumes nothing; in this test only the
        // frames with a press or release edge do.
        Assert.False(ui.PointerConsumed);

        pointer.Press(centre);
        UiTestScene.Frame(host, pointer);
        Assert.True(ui.PointerConsumed);
        Assert.True(button.IsPressed);
        Assert.Equal(["press"], log.received);

        // EndFrame has cleared WentDown while IsDown stays true, so this frame carries no edge to
        // consume.
        UiTestScene.Frame(host, pointer); // held
        Assert.False(ui.PointerConsumed);

        // A click needs the release inside the button, not at the pressed point. At 800 × 600 the
        // scale is 0.625 and the half size 62.5 × 25 px, so 5 px off centre is still inside.
        pointer.Release(centre + new Vector2(5, 5));
        UiTestScene.Frame(host, pointer);
        Assert.True(ui.PointerConsumed);
        Assert.Equal(["press", "release", "click"], log.received);
        Assert.Equal(["clicked"], events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Releasing_away_from_the_button_releases_without_a_click_and_clicks_elsewhere_are_not_consumed()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out _);
        var (button, log) = Button(new Vector2(0.5f, 0.5f));
        var ui = host.World.Ui;

        pointer.Press(button.ScreenRect.Center);
        UiTestScene.Frame(host, pointer);
        pointer.Release(new Vector2(5, 5));
        UiTestScene.Frame(host, pointer);
        // The button that took the press gets the release wherever the pointer is, so an action
        // begun by OnPress can be ended; only the click is withheld.
        Assert.Equal(["press", "release"], log.received);
        Assert.False(ui.PointerOverUi);

        pointer.Press(new Vector2(5, 5)); // a press in the scene, not on the UI: the 3D buttons may have it
        UiTestScene.Frame(host, pointer);
        Assert.False(ui.PointerConsumed);
        Assert.False(ui.PointerOverUi);
        pointer.Release(button.ScreenRect.Center); // released over the button without pressing it first
        UiTestScene.Frame(host, pointer);
        // The unchanged list shows that the second pair of press and release sent nothing.
        Assert.Equal(["press", "release"], log.received);
    }

    [Fact]
    public void A_label_on_a_button_lets_the_press_through_to_it_and_a_button_without_target_only_raises_events()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out _);
        var (button, log) = Button(new Vector2(0.5f, 0.5f));
        var label = new Node("caption", button.Node).AddComponent<UiLabel>();
        // The label now covers the whole button, so every press on the button also lands on the
        // label, a child that would otherwise be hit first.
        label.StretchToParent();
        label.Text = "Pause";
        var other = new Node("other").AddComponent<UiButton>();
        other.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(50, 50));
        // A message name is set but Target is not: the click must still raise Clicked without a
        // receiver.
        other.ClickMessage = "OnClick";
        var clicked = 0;
        other.Clicked += _ => clicked++;

        pointer.Press(label.ScreenRect.Center);
        UiTestScene.Frame(host, pointer);
        pointer.Release(label.ScreenRect.Center);
        UiTestScene.Frame(host, pointer);
        Assert.Equal(["press", "release", "click"], log.received);

        pointer.Press(new Vector2(10, 10));
        UiTestScene.Frame(host, pointer);
        pointer.Release(new Vector2(10, 10));
        UiTestScene.Frame(host, pointer);
        Assert.Equal(1, clicked);
    }
}
