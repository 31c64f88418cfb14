/*
 * Runs overlay and UI drawing through a headless host and inspects what reaches the recording
 * backend. A test adds nodes to the world from UiTestScene.Host, calls host.Frame once, then reads
 * Quads or Texts, whose list order is the draw order. Gauge is the source of overlay drawing, and
 * Vec2Comparer absorbs float rounding in the mapped points. The allocation test differs: it runs
 * no frame and measures SetText alone.
 */
using System.Numerics;
using Haulmark.Engine.Tests.Rendering;

namespace Haulmark.Engine.Tests.UI;

public sealed class OverlayTests
{
    /// <summary>Draws a coloured square at its depth, and a needle rotated about a pivot between save and restore.</summary>
    private sealed class Gauge : Component
    {
        public int depth;
        public Color color;
        public float needleAngle;
        public Texture2D needle = new(2, 8, Color.White);

        /// <summary>
        /// A needleAngle of zero records one quad and a non-zero one three (square, rotated needle,
        /// plain needle); the tests' quad indexes rest on this.
        /// </summary>
        protected internal override void OnOverlay()
        {
            Overlay.Depth = depth;
            Overlay.DrawRect(new Rect(100, 100, 50, 50), color);
            if (needleAngle == 0) return;
            var saved = Overlay.Matrix;
            // The needle spans x 199 to 201 and y 260 to 300, so the pivot is the middle of its
            // lower edge.
            Overlay.RotateAroundPivot(needleAngle, new Vector2(200, 300));
            Overlay.DrawTexture(new Rect(199, 260, 2, 40), needle);
            Overlay.Matrix = saved;
            Overlay.DrawTexture(new Rect(0, 0, 10, 10), needle);
        }
    }

    [Fact]
    public void Overlay_and_ui_draw_by_depth_lower_on_top_ties_in_order()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out var backend);
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var blue = new Color(0, 0, 1);
        new Node("dash").AddComponent<Gauge>().color = red; // depth set below
        host.World.Find("dash")!.GetComponent<Gauge>()!.depth = 2;
        new Node("debug").AddComponent<Gauge>().color = green; // depth 0
        var fader = new Node("fader").AddComponent<UiImage>();
        fader.StretchToParent();
        fader.Color = blue.WithAlpha(0.5f);
        fader.Depth = -10;

        host.Frame();

        // Depths 2, 0 and -10 are drawn in that order, so the last covers the others. Comparing
        // the whole list also proves one quad per element.
        Assert.Equal([red, green, blue.WithAlpha(0.5f)], backend.Quads.ConvertAll(q => q.Color));
    }

    [Fact]
    public void Rotating_about_a_pivot_turns_clockwise_on_screen_and_restoring_the_matrix_undoes_it()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out var backend);
        new Node("tacho").AddComponent<Gauge>().needleAngle = 90;

        host.Frame();

        var needle = backend.Quads[1];
        var after = backend.Quads[2];
        // The pivot stays; the needle's tip, 40 px above the pivot, swings to 40 px right of it.
        Assert.Equal(new Vector2(200, 300), backend.ToScreen(needle.ToClip, new Vector2(200, 300)), new Vec2Comparer());
        // The tip lies at (0, -40) from the pivot; with y pointing down, 90° clockwise takes that
        // offset to (40, 0).
        Assert.Equal(new Vector2(240, 300), backend.ToScreen(needle.ToClip, new Vector2(200, 260)), new Vec2Comparer());
        Assert.Equal(new Vector2(10, 10), backend.ToScreen(after.ToClip, new Vector2(10, 10)), new Vec2Comparer());
    }

    [Fact]
    public void Labels_wrap_at_spaces_and_align_in_their_box()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out var backend);
        var label = new Node("message").AddComponent<UiLabel>();
        label.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(100, 200));
        label.FontSize = 10; // the recording backend measures 5 px a character
        label.Alignment = TextAnchor.UpperRight;
        label.Text = "Job Offer - Sand haul\nGo";

        host.Frame();

        // At 5 px each, 20 characters fit in 100 px. "Job Offer - Sand haul" has 21, so it breaks
        // at its last space; the newline forces the second break.
        Assert.Equal(["Job Offer - Sand", "haul", "Go"], backend.Texts.ConvertAll(t => t.Text));
        // Right alignment: 16 characters take 80 px, so the line starts at x = 20.
        Assert.Equal(new Vector2(100 - 80, 0), backend.ToScreen(backend.Texts[0].ToClip, Vector2.Zero), new Vec2Comparer());
        Assert.Equal(new Vector2(100 - 10, 2 * 11.5f), backend.ToScreen(backend.Texts[2].ToClip, Vector2.Zero), new Vec2Comparer());
    }

    [Fact]
    public void A_label_set_from_characters_each_frame_allocates_nothing()
    {
        var pointer = new TestPointer();
        using var host = UiTestScene.Host(1280, 720, pointer, out _);
        var label = new Node("fps").AddComponent<UiLabel>();
        Span<char> buf = stackalloc char[16];
        // Warm-up calls, so that one-time allocations fall before the baseline is read.
        for (var i = 0; i < 3; i++) label.SetText("FPS 59");
        // The counter is per thread, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            i.TryFormat(buf, out var n);
            label.SetText(buf[..n]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("99", label.Text);
    }
}

internal sealed class Vec2Comparer(float tolerance = 1e-3f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equality within a tolerance is not transitive, so only a constant hash guarantees that equal
    /// vectors share one.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
