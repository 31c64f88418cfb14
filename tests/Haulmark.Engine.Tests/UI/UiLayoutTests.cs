/*
 * Checks where UI elements land on screen and which one HitTest returns for a point. Sizes and
 * offsets are given in pixels of a 1280 × 720 reference and scaled to the window, while anchors
 * are fractions of the parent's rectangle. The tests change the hierarchy, depth or visibility and
 * query the UI directly; a frame is run only after a Destroy.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void Anchored_rectangles_scale_from_the_reference_and_hit_tests_follow_them(int w, int h)
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(w, h, pointer, out _);
        // The smaller ratio wins, so the reference area always fits: 1024 × 768 gives min(0.8,
        // 1.067) = 0.8 and 2560 × 1080 gives min(2, 1.5) = 1.5.
        var s = MathF.Min(w / 1280f, h / 720f);

        var fader = new Node("fader").AddComponent<UiImage>();
        fader.StretchToParent();
        fader.RaycastTarget = false;
        var pause = new Node("pause").AddComponent<UiButton>();
        // The anchor also serves as the element's own pivot, so the offset is measured from its
        // top-right corner: at scale 1 it covers x 1160 to 1260 and y 20 to 70.
        pause.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50)); // top-right corner
        var panel = new Node("panel").AddComponent<UiImage>();
        panel.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(400, 100)); // bottom centre
        var inner = new Node("inner", panel.Node).AddComponent<UiButton>();
        inner.AnchorMin = new Vector2(0.5f, 0);
        inner.AnchorMax = new Vector2(1, 1);
        // SizeDelta is added to the size the anchors span. At scale 1 that is 200 × 100, giving
        // 180 × 80 centred in the right half, at (650, 620).
        inner.SizeDelta = new Vector2(-20, -20); // right half of the panel, inset by 10 ref px
        var ui = host.World.Ui;

        Assert.Equal(s, ui.Scale, 5);
        // Stretching fills the real window even when its shape differs from the reference, so
        // there are no bars at the sides.
        Assert.Equal(new Rect(0, 0, w, h), fader.ScreenRect);
        AssertRect(new Rect(w - 120 * s, 20 * s, 100 * s, 50 * s), pause.ScreenRect);
        var p = new Rect(w / 2f - 200 * s, h - 110 * s, 400 * s, 100 * s);
        AssertRect(p, panel.ScreenRect);
        AssertRect(new Rect(p.X + p.Width / 2 + 10 * s, p.Y + 10 * s, p.Width / 2 - 20 * s, p.Height - 20 * s), inner.ScreenRect);

        Assert.Same(pause, ui.HitTest(pause.ScreenRect.Center));
        Assert.Same(pause, ui.HitTest(pause.ScreenRect.Position)); // the top-left edge is inside
        Assert.Null(ui.HitTest(pause.ScreenRect.Position - new Vector2(1, 0)));
        Assert.Same(inner, ui.HitTest(inner.ScreenRect.Center)); // the child is on top of its panel
        // A point 5 reference px inside the panel's left edge is clear of the inner button, so the
        // panel itself takes the hit.
        Assert.Same(panel, ui.HitTest(new Vector2(p.X + 5 * s, p.Center.Y)));
        Assert.Null(ui.HitTest(new Vector2(w / 2f, h / 2f))); // only the fader is there, and it lets the pointer through
    }

    [Fact]
    public void Lower_depth_is_on_top_and_hidden_or_inactive_elements_take_no_pointer()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out _);
        var back = new Node("back").AddComponent<UiButton>();
        back.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var front = new Node("front").AddComponent<UiButton>();
        front.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var centre = new Vector2(640, 360);
        // No frame runs between the changes below, so each must count in the very next hit test.
        var ui = host.World.Ui;

        Assert.Same(front, ui.HitTest(centre)); // later in the hierarchy, same depth
        front.Depth = 5;
        Assert.Same(back, ui.HitTest(centre)); // higher depth is drawn first, so it is below
        front.Depth = -1;
        Assert.Same(front, ui.HitTest(centre));
        // Its depth of -1 would still put it on top, so only visibility can explain the result.
        front.Visible = false;
        Assert.Same(back, ui.HitTest(centre));
        back.Node.SetActive(false);
        Assert.Null(ui.HitTest(centre));
    }

    [Fact]
    public void Elements_are_found_wherever_they_are_moved_added_or_destroyed_in_the_hierarchy()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out _);
        var truck = new Node("truck");
        // Builds truck > a > b > c; deep is "c". None of these nodes has a UI element, so a button
        // below them still anchors to the window.
        var deep = new Node("c", new Node("b", new Node("a", truck)));
        var button = new Node("button").AddComponent<UiButton>();
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var centre = new Vector2(640, 360);
        var ui = host.World.Ui;
        // Querying before the first move matters: element order remembered from here would be
        // stale after the changes below.
        Assert.Same(button, ui.HitTest(centre));

        button.Node.SetParent(deep);
        Assert.Same(button, ui.HitTest(centre));
        deep.Parent!.SetParent(null); // "b" with "c" and the button leaves the truck
        Assert.Same(button, ui.HitTest(centre));
        // "c" now hangs directly under the truck, beside "a", and takes the button with it when
        // destroyed.
        deep.SetParent(truck);
        deep.Destroy();
        host.Frame();
        Assert.Null(ui.HitTest(centre));

        // Child 0 is "a", which has stayed under the truck throughout. The element is added to an
        // existing node, not to a new one.
        var late = truck.GetChild(0).AddComponent<UiButton>();
        late.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        Assert.Same(late, ui.HitTest(centre));
        // Destroys the component only; the node remains and receives another button below.
        late.Destroy();
        host.Frame();
        Assert.Null(ui.HitTest(centre));
        var again = truck.GetChild(0).AddComponent<UiButton>();
        again.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        Assert.Same(again, ui.HitTest(centre));
    }

    /// <summary>
    /// Compares to three decimals, since scales such as 0.5625 leave float rounding, and side by
    /// side, so a failure shows which value is off.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
