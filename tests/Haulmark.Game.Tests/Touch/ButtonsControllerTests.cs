/*
 * Feeds touches and mouse presses to a ButtonsController and checks which 3D button, if any, sends
 * its message. Rig places the camera, buttons and a recording receiver in a headless world,
 * converts button positions to screen points and plays one frame of touches per call. A press
 * passes from the touch source or virtual mouse through a ray cast to a button, then to the
 * receiver, with a click sound beside it. The last test leaves the controller out and checks how a
 * Button finds its target by name.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game.Tests.Flow;

namespace Haulmark.Game.Tests.Touch;

public sealed class ButtonsControllerTests
{
    /// <summary>Fingers as a phone reports them, set per frame by the test.</summary>
    private sealed class Fingers : ITouchSource
    {
        /// <summary>
        /// Replaced as a whole for each frame; an empty array means no finger is on the screen.
        /// </summary>
        public Engine.Touch[] Now = [];

        public int TouchCount => Now.Length;

        public Engine.Touch GetTouch(int index) => Now[index];
    }

    /// <summary>
    /// A camera at the origin looking along +z and three 1 m buttons 10 m ahead: "Left" at x −3, "Middle" at 0 and
    /// "Right" at +3, all sending to a receiver; "Middle" has a child collider that is not a button.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ButtonsController Dispatcher;
        public readonly MessageLog Receiver;
        public readonly Fingers Fingers = new();
        public readonly Camera Camera;

        public Rig(ButtonsInputMode mode = ButtonsInputMode.touch)
        {
            var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = cam.AddComponent<Camera>();
            // Must exist before the buttons, because MakeButton reads it to set their target.
            Receiver = new Node("Receiver").AddComponent<MessageLog>();
            var buttons = new[] { MakeButton("Left", -3f), MakeButton("Middle", 0f), MakeButton("Right", 3f) };
            // The offset is relative to "Middle" at z 10, which puts the badge at (0, 2, 9.5),
            // above the button's own collider. A ray aimed there hits only the badge.
            var childCollider = new Node("Badge", buttons[1].Node) { LocalPosition = new Vector3(0f, 2f, -0.5f) };
            childCollider.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            var node = new Node("Buttons");
            Dispatcher = node.AddComponent<ButtonsController>();
            Dispatcher.currentCamera = Camera;
            Dispatcher.listOfButtons = buttons;
            Dispatcher.inputMode = mode;
            Dispatcher.touchSource = Fingers;
            // Each copy carries one AudioSource and the rig has no other, which is what lets
            // Clicks count the copies still alive.
            Dispatcher.clickSoundPrefab = new Template("Click", () =>
            {
                var n = new Node("ClickCopy");
                n.AddComponent<AudioSource>().playOnAwake = true;
                return n;
            });
            // Runs one frame without fingers, so that the components are set up before a test
            // sends its first touch.
            Host.Frame();
        }

        private Button MakeButton(string name, float x)
        {
            var n = new Node(name) { Position = new Vector3(x, 0f, 10f) };
            n.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            var b = n.AddComponent<Button>();
            b.target = Receiver.Node;
            b.targetFunction = "OnPressed";
            return b;
        }

        /// <summary>
        /// Fails at once if no node has that name, so a misspelt button cannot pass for a miss.
        /// </summary>
        public Vector2 ScreenOf(string name) => ScreenOf(Host.World.Find(name)!.Position);

        public Vector2 ScreenOf(Vector3 world)
        {
            // The third component is dropped, as touches and the pointer need only a screen
            // position.
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// A point in the corner of the screen, away from the buttons and the badge.
        /// </summary>
        public Vector2 Nowhere => new(5f, 5f);

        /// <summary>
        /// The order of the arguments is the touch order, and a finger's place in it is also its
        /// id. A finger held over several calls must therefore keep its place.
        /// </summary>
        public void Touch(params (Vector2 At, TouchPhase Phase)[] fingers)
        {
            Fingers.Now = new Engine.Touch[fingers.Length];
            for (var i = 0; i < fingers.Length; i++) Fingers.Now[i] = new Engine.Touch(i, fingers[i].At, Vector2.Zero, fingers[i].Phase);
            Host.Frame();
            // Touches last one frame; the next call says what the fingers do then.
            Fingers.Now = [];
        }

        /// <summary>
        /// Copies alive at this moment, not the number of clicks played so far.
        /// </summary>
        public int Clicks => Host.World.FindComponents<AudioSource>().Count;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Two_new_fingers_press_only_the_first_button_in_touch_order_and_a_miss_lets_the_next_finger_count()
    {
        using var rig = new Rig();
        // Both fingers land on a button in the same frame, yet one message is sent. The hit kept
        // by the controller shows it was the first finger's, although that button stands last in
        // the list.
        rig.Touch((rig.ScreenOf("Right"), TouchPhase.Began), (rig.ScreenOf("Left"), TouchPhase.Began));
        Assert.Single(rig.Receiver.Received);
        Assert.Equal("Right", rig.Dispatcher.raycastHit.Node?.Name);

        // A finger that hits nothing does not use up the frame's single press: the second finger
        // still gets its button.
        rig.Touch((rig.Nowhere, TouchPhase.Began), (rig.ScreenOf("Left"), TouchPhase.Began));
        Assert.Equal(2, rig.Receiver.Received.Count);
        Assert.Equal("Left", rig.Dispatcher.raycastHit.Node?.Name);
    }

    [Fact]
    public void A_held_finger_presses_once_and_sliding_onto_another_button_presses_nothing()
    {
        using var rig = new Rig();
        rig.Touch((rig.ScreenOf("Middle"), TouchPhase.Began));
        // The same finger stays down for ten more frames, slides and lifts. Only its Began phase
        // may count, so the total remains one.
        for (var i = 0; i < 10; i++) rig.Touch((rig.ScreenOf("Middle"), TouchPhase.Stationary));
        rig.Touch((rig.ScreenOf("Right"), TouchPhase.Moved));
        rig.Touch((rig.ScreenOf("Right"), TouchPhase.Ended));
        Assert.Single(rig.Receiver.Received);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_button_or_on_no_button_presses_nothing()
    {
        using var rig = new Rig();
        rig.Touch((rig.ScreenOf(new Vector3(0f, 2f, 9.5f)), TouchPhase.Began));
        // The ray did hit something, so the silence below comes from the badge not being a button
        // itself; the hit is not passed up to its parent.
        Assert.Equal("Badge", rig.Dispatcher.raycastHit.Node?.Name);
        Assert.Empty(rig.Receiver.Received);
        Assert.Equal(0, rig.Clicks);
    }

    [Fact]
    public void A_press_clicks_with_a_copy_that_goes_after_a_second_and_nosound_buttons_stay_silent()
    {
        using var rig = new Rig();
        rig.Touch((rig.ScreenOf("Left"), TouchPhase.Began));
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(Vector3.Zero, rig.Host.World.Find("ClickCopy")!.Position);
        // At 60 frames a second 55 frames are about 0.92 s, so the copy is still there; ten more
        // bring it to about 1.08 s, past its one second.
        rig.Host.RunFrames(55);
        Assert.Equal(1, rig.Clicks);
        rig.Host.RunFrames(10);
        Assert.Equal(0, rig.Clicks);

        // The tag silences only the sound: the message still arrives, as the count of two shows.
        rig.Host.World.Find("Right")!.GetComponent<Button>()!.customTag = "nosound";
        rig.Touch((rig.ScreenOf("Right"), TouchPhase.Began));
        Assert.Equal(2, rig.Receiver.Received.Count);
        Assert.Equal(0, rig.Clicks);
    }

    [Fact]
    public void With_sender_the_message_carries_the_pressed_button_and_without_it_none()
    {
        using var rig = new Rig();
        // The receiver's method has to match the setting: OnPressedBy takes the sender and records
        // its name, OnPressed takes nothing. Both are switched together for the second half.
        foreach (var b in rig.Dispatcher.listOfButtons) b.targetFunction = "OnPressedBy";
        rig.Dispatcher.withSender = true;
        rig.Touch((rig.ScreenOf("Middle"), TouchPhase.Began));
        Assert.Equal("OnPressedBy:Middle", rig.Receiver.Received[0].Message);

        foreach (var b in rig.Dispatcher.listOfButtons) b.targetFunction = "OnPressed";
        rig.Dispatcher.withSender = false;
        rig.Touch((rig.ScreenOf("Left"), TouchPhase.Began));
        Assert.Equal("OnPressed", rig.Receiver.Received[1].Message);
    }

    [Fact]
    public void On_the_desktop_touches_are_ignored_and_a_mouse_press_counts_once()
    {
        using var rig = new Rig(ButtonsInputMode.platform);
        // The platform mode is resolved to a concrete one, here the mouse, and the touch source is
        // then not used even though it reports a finger on a button.
        Assert.Equal(ButtonsInputMode.mouse, rig.Dispatcher.EffectiveMode);
        rig.Touch((rig.ScreenOf("Left"), TouchPhase.Began));
        Assert.Empty(rig.Receiver.Received);

        var mouse = rig.Host.World.GetInput().Virtual;
        mouse.PointerPosition = rig.ScreenOf("Right");
        mouse.SetMouseButton(MouseButton.Left, true);
        // Held for five frames, so a controller that reacted to the button being down instead of
        // going down would send five messages.
        rig.Host.RunFrames(5);
        mouse.SetMouseButton(MouseButton.Left, false);
        rig.Host.Frame();
        Assert.Single(rig.Receiver.Received);
    }

    [Fact]
    public void A_mouse_press_the_screen_ui_takes_does_not_also_press_the_3d_button_behind_it()
    {
        using var rig = new Rig(ButtonsInputMode.mouse);
        var at = rig.ScreenOf("Middle");
        var panel = new Node("Panel").AddComponent<UiImage>();
        // The panel is 40 pixels square with the pointer at its centre, so the screen UI takes the
        // press before the 3D button directly behind it.
        panel.Place(Vector2.Zero, at - new Vector2(20f, 20f), new Vector2(40f, 40f));
        var mouse = rig.Host.World.GetInput().Virtual;
        mouse.PointerPosition = at;
        mouse.SetMouseButton(MouseButton.Left, true);
        rig.Host.Frame();
        Assert.Empty(rig.Receiver.Received);
    }

    [Fact]
    public void A_target_name_is_looked_up_once_when_the_button_is_created()
    {
        using var host = new HeadlessHost();
        var first = new Node("Receiver");
        var named = new Node("Named");
        // The node is switched off while the component is added and filled in, because the name is
        // looked up when the button wakes. Switching it on runs the lookup within that call, so no
        // frame is needed before the check.
        named.SetActive(false);
        var b = named.AddComponent<Button>();
        b.targetName = "Receiver";
        named.SetActive(true);
        Assert.Same(first, b.target);
        // Looked up once: a node made later under that name is not found.
        first.Destroy();
        host.Frame();
        new Node("Receiver");
        host.Frame();
        // The button keeps its reference to the destroyed node and does not search again, even
        // with a new "Receiver" present.
        Assert.Same(first, b.target);

        // Blank names keep the target given directly; a name nobody has clears it.
        var direct = new Node("Direct");
        var kept = new Node("Kept");
        kept.SetActive(false);
        var keep = kept.AddComponent<Button>();
        keep.target = direct;
        keep.targetName = "  ";
        kept.SetActive(true);
        Assert.Same(direct, keep.target);
        var lost = new Node("Lost");
        lost.SetActive(false);
        var missing = lost.AddComponent<Button>();
        missing.target = direct;
        // A "Receiver" exists at this point, but names are compared without trimming, so the
        // leading space makes the lookup fail. The failed lookup also overwrites the target given
        // directly.
        missing.targetName = " Receiver";
        lost.SetActive(true);
        Assert.Null(missing.target);
    }
}
