/*
 * Checks what a headless world's input reports for keys, the back key, mouse buttons and the
 * pointer. Each test puts state on the virtual device or a fake one, runs a frame, then reads the
 * result, so the frame call is the point at which new device state becomes visible. Consuming a
 * press is the exception, as it hides the press at once within the current frame. Edges belong to
 * one frame, so the number of frames between two steps is part of what is being tested.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class KeyAndPointerTests
{
    /// <summary>Reads the facade from a per-frame callback, as game code does.</summary>
    private sealed class KeyProbe : Component
    {
        /// <summary>
        /// The frame number is stored with each reading, so an edge that arrives a frame early or
        /// late fails the comparison.
        /// </summary>
        public readonly List<(long Frame, bool Down, bool Held, bool Up)> Seen = new();

        /// <summary>
        /// Goes through the static facade during the world's own update, whereas the other tests
        /// ask the host's input object after the frame.
        /// </summary>
        protected internal override void Update() =>
            Seen.Add((Time.FrameCount, Input.GetKeyDown(Key.W), Input.GetKey(Key.W), Input.GetKeyUp(Key.W)));
    }

    [Fact]
    public void Key_edges_are_seen_in_exactly_the_press_and_release_frames()
    {
        using var host = new HeadlessHost();
        // Added before the first frame so that the recording starts at frame 1.
        var probe = new Node("probe").AddComponent<KeyProbe>();
        var v = host.World.GetInput().Virtual;

        host.Frame();                 // frame 1: nothing
        v.SetKey(Key.W, true);
        host.RunFrames(3);            // frames 2-4: held
        v.SetKey(Key.W, false);
        host.RunFrames(2);            // frames 5-6: released

        // Down and held are both true in frame 2, but in frame 5 up is true while held is already
        // false.
        Assert.Equal(
            new[]
            {
                (1L, false, false, false),
                (2L, true, true, false),
                (3L, false, true, false),
                (4L, false, true, false),
                (5L, false, false, true),
                (6L, false, false, false),
            },
            probe.Seen);
    }

    [Fact]
    public void Back_key_is_escape_and_reports_one_press_however_long_it_is_held()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        input.Virtual.SetKey(Key.Escape, true);
        var presses = 0;
        // Counting over 180 frames would expose any auto-repeat, which would bring the count above
        // one.
        for (var i = 0; i < 180; i++)
        {
            host.Frame();
            Assert.True(input.BackHeld);
            if (input.BackPressed) presses++;
        }
        input.Virtual.SetKey(Key.Escape, false);
        host.Frame();
        Assert.False(input.BackHeld);
        // The frame run with the key up separates the two presses. The counter stays at 1 because
        // it is only raised inside the loop.
        input.Virtual.SetKey(Key.Escape, true);
        host.Frame();
        Assert.Equal(1, presses);
        Assert.True(input.BackPressed);
    }

    [Fact]
    public void A_consumed_back_press_stays_hidden_until_the_key_is_released_and_the_next_press_counts()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        // If this call left a lasting mark, the press made on the next line would be hidden and
        // the first assertion would fail.
        input.ConsumeBack(); // nothing held: nothing to hide
        input.Virtual.SetKey(Key.Escape, true);
        host.Frame();
        Assert.True(input.BackPressed);
        // No frame runs between this call and the checks, so both the edge and the held state must
        // vanish immediately.
        input.ConsumeBack();
        Assert.False(input.BackPressed);
        Assert.False(input.BackHeld);
        host.RunFrames(30);
        Assert.False(input.BackHeld);

        // The release has to be seen by a frame before a new press counts; until then the 30 held
        // frames above stay hidden.
        input.Virtual.SetKey(Key.Escape, false);
        host.Frame();
        input.Virtual.SetKey(Key.Escape, true);
        host.Frame();
        Assert.True(input.BackPressed);
        Assert.True(input.BackHeld);
    }

    [Fact]
    public void Mouse_button_edges_and_pointer_delta()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        input.Virtual.PointerPosition = new Vector2(100, 200);
        host.Frame();
        Assert.Equal(Vector2.Zero, input.PointerDelta); // the first frame has no previous position

        // The move from (100, 200) to (110, 190) gives the delta (10, -10).
        input.Virtual.PointerPosition = new Vector2(110, 190);
        input.Virtual.SetMouseButton(MouseButton.Right, true);
        host.Frame();
        Assert.Equal(new Vector2(110, 190), input.PointerPosition);
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));

        // Nothing changes before this frame, so the delta falls back to zero and the button is
        // held without a new edge.
        host.Frame();
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.True(input.GetMouseButton(MouseButton.Right));
        Assert.False(input.GetMouseButtonDown(MouseButton.Right));

        input.Virtual.SetMouseButton(MouseButton.Right, false);
        host.Frame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Right));
    }

    [Fact]
    public void The_pointer_follows_whichever_device_moved_last()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        var real = new FakeInputDevice { Pointer = new Vector2(5, 5) };
        input.Device = real;
        host.Frame();
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);

        // The fake still reports (5, 5), but only the virtual position changed, so the virtual one
        // wins.
        input.Virtual.PointerPosition = new Vector2(640, 360);
        host.Frame();
        Assert.Equal(new Vector2(640, 360), input.PointerPosition);
        host.Frame(); // the real mouse did not move: the scripted position stays
        Assert.Equal(new Vector2(640, 360), input.PointerPosition);

        // A change from (5, 5) to (7, 9) is enough to take the pointer back, although the virtual
        // position is still (640, 360).
        real.Pointer = new Vector2(7, 9);
        host.Frame();
        Assert.Equal(new Vector2(7, 9), input.PointerPosition);
    }

    [Fact]
    public void A_consumed_press_stays_hidden_until_released_and_the_next_press_is_seen()
    {
        using var host = new HeadlessHost();
        var input = host.World.GetInput();
        input.Virtual.SetMouseButton(MouseButton.Left, true);
        host.Frame();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        // Consuming the pointer also removes the touch that the left button produces, hence the
        // touch count of 0.
        input.ConsumePointer();
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(0, input.TouchCount);

        host.Frame();
        Assert.False(input.GetMouseButton(MouseButton.Left));
        input.Virtual.SetMouseButton(MouseButton.Left, false);
        host.Frame();
        Assert.False(input.GetMouseButtonUp(MouseButton.Left));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left, includeConsumed: true)); // the UI still sees its release

        // The release was seen in the previous frame, which ends the hiding, so this press shows a
        // normal down edge.
        input.Virtual.SetMouseButton(MouseButton.Left, true);
        host.Frame();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
    }
}
