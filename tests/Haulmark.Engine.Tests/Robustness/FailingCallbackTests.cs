/*
 * Checks that an exception thrown in a component's callback is logged as one error and stops
 * neither the other components nor the following frames. Faulty throws in the hook named by
 * FailIn, while a second component on the same or another node shows that work continued. A memory
 * log sink captures the messages, whose exact text is compared.
 */
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Robustness;

public class FailingCallbackTests
{
    private sealed class Faulty : Component
    {
        public string? FailIn;
        public int Updates;

        protected internal override void Awake() => FailIf("Awake");
        protected internal override void OnEnable() => FailIf("OnEnable");
        protected internal override void Start() => FailIf("Start");

        protected internal override void Update()
        {
            // Counted before the throw, so the number shows how often the callback was entered,
            // even when it fails each time.
            Updates++;
            FailIf("Update");
        }

        protected internal override void OnDestroy() => FailIf("OnDestroy");

        /// <summary>
        /// Private and reached by name through SendMessage, as is the method of the same name in
        /// Listener.
        /// </summary>
        private void Honk() => throw new InvalidOperationException("horn stuck");

        private void FailIf(string hook)
        {
            if (FailIn == hook) throw new InvalidOperationException(hook + " broke");
        }
    }

    private sealed class Listener : Component
    {
        public int Honks;

        private void Honk() => Honks++;
    }

    [Fact]
    public void A_throwing_per_frame_callback_is_logged_and_the_other_components_and_frames_go_on()
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var bad = new Node("bad").AddComponent<Faulty>();
        bad.FailIn = "Update";
        var good = new Node("good").AddComponent(new Probe());

        host.RunFrames(3);

        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, good.Updates);
        Assert.Equal(Enumerable.Repeat("Update of Faulty on \"bad\" failed: InvalidOperationException: Update broke", 3), log.Errors());
    }

    /// <summary>
    /// Runs the same life cycle once per hook, failing in a different place each time; the expected
    /// counts are identical for all of them.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("OnDestroy")]
    public void A_throwing_lifecycle_callback_is_logged_and_the_lifecycle_goes_on(string hook)
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var node = new Node("n");
        // The node starts inactive so that FailIn can be set before Awake and OnEnable run, which
        // happens on activation.
        node.SetActive(false);
        var faulty = node.AddComponent<Faulty>();
        faulty.FailIn = hook;
        var next = node.AddComponent(new Probe());

        node.SetActive(true);
        host.RunFrames(2);
        node.Destroy();
        host.Frame();

        // Two frames before Destroy and one after it: the node still updates in the frame that
        // removes it.
        Assert.Equal(3, faulty.Updates);
        Assert.Equal(1, next.Destroys);
        Assert.Equal([$"{hook} of Faulty on \"n\" failed: InvalidOperationException: {hook} broke"], log.Errors());
    }

    [Fact]
    public void A_throwing_message_receiver_is_logged_and_the_others_still_receive()
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var node = new Node("truck");
        node.AddComponent<Faulty>();
        // Added after Faulty, so the message has to get past the failing receiver to arrive here.
        var listener = node.AddComponent<Listener>();

        node.SendMessage("Honk");

        Assert.Equal(1, listener.Honks);
        Assert.Equal(["Honk of Faulty on \"truck\" failed: InvalidOperationException: horn stuck"], log.Errors());
    }
}
