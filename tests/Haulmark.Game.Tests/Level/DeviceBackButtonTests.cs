/*
 * Checks how the back-key handler turns Escape or the gamepad's Start button into a quit request
 * or a named message to a target node. Input is set on the host's virtual device and takes effect
 * when a frame runs, so the tests alternate key changes with frames. The quit request outlives a
 * host, which is why it is cleared both before and after a test.
 */
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Level;

/// <summary>The quit request is process-wide: these tests run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackKeyQuitCollection
{
    public const string Name = "Back key quit";
}

[Collection(BackKeyQuitCollection.Name)]
public sealed class DeviceBackButtonTests : IDisposable
{
    /// <summary>Counts the messages the back key sends.</summary>
    private sealed class PauseCounter : Component
    {
        /// <summary>
        /// Goes up by one per delivered message, so a repeat while the key is held would show as a
        /// higher count.
        /// </summary>
        public int Pauses;

        public void OnButtonPauseClicked() => Pauses++;
    }

    private readonly HeadlessHost _host = new();
    private readonly VirtualInputDevice _keys;

    public DeviceBackButtonTests()
    {
        App.ClearQuitRequest();
        _keys = _host.World.GetInput().Virtual;
    }

    public void Dispose()
    {
        _host.Dispose();
        App.ClearQuitRequest();
    }

    /// <summary>
    /// Wires a handler to a counter on another node. The message is looked up by name, so the
    /// default text must match the counter's method; passing another name gives a target without a
    /// receiver.
    /// </summary>
    private (DeviceBackButton Button, PauseCounter Target) Custom(string message = "OnButtonPauseClicked")
    {
        var target = new Node("GameController").AddComponent<PauseCounter>();
        var button = new Node("Back").AddComponent<DeviceBackButton>();
        button.action = DeviceBackButton.Action.custom;
        button.targetObject = target.Node;
        button.functionTarget = message;
        return (button, target);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Frame();
    }

    [Fact]
    public void Exit_quits_on_the_press_and_logs_it()
    {
        using var log = MemoryLogSink.Attach();
        // The action is left at its default, which is the one that quits.
        new Node("Back").AddComponent<DeviceBackButton>();
        Frames(3);
        Assert.False(App.QuitRequested);
        _keys.TapKey(Key.Escape);
        _host.Frame();
        Assert.True(App.QuitRequested);
        Assert.True(log.Contains(LogLevel.Info, DeviceBackButton.ACTION_LOG));
    }

    [Fact]
    public void Custom_acts_once_per_press_however_long_held_and_again_after_a_release()
    {
        var (button, target) = Custom();
        Frames(2);
        _keys.SetKey(Key.Escape, true);
        // A hundred and twenty frames with the key down still make one message, because the
        // handler stays blocked until it sees the release.
        Frames(120);
        Assert.Equal(1, target.Pauses);
        Assert.True(button.blocked);

        _keys.SetKey(Key.Escape, false);
        _host.Frame();
        Assert.False(button.blocked);
        Assert.Equal(1, target.Pauses);

        // A tap shorter than a frame, then the pad's Start button: one press each.
        _keys.TapKey(Key.Escape);
        // Several frames let the tap's release be seen too, so the Start button counts as a new
        // press: 1 from the hold, 2 after the tap, 3 after the pad.
        Frames(3);
        _keys.SetGamepadConnected(0, true);
        _keys.SetGamepadButton(0, GamepadButton.Start, true);
        Frames(10);
        Assert.Equal(3, target.Pauses);
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void A_key_already_held_when_the_handler_appears_does_not_act_until_pressed_again()
    {
        // Held before the handler exists, as when a key stays down across a scene change; the
        // handler must see it released before a press counts.
        _keys.SetKey(Key.Escape, true);
        Frames(5);
        var (_, target) = Custom();
        Frames(30);
        Assert.Equal(0, target.Pauses);
        _keys.SetKey(Key.Escape, false);
        _host.Frame();
        _keys.SetKey(Key.Escape, true);
        _host.Frame();
        Assert.Equal(1, target.Pauses);
    }

    [Fact]
    public void Custom_without_a_receiver_or_a_target_logs_an_error_and_does_not_quit()
    {
        using var log = MemoryLogSink.Attach();
        var (button, _) = Custom("NoSuchMessage");
        _host.Frame();
        _keys.TapKey(Key.Escape);
        Frames(2);
        // Counts add up over the test: one error for the unknown message, then a second for the
        // null target, although two frames run after each tap.
        Assert.Equal(1, log.CountOf(LogLevel.Error));

        button.targetObject = null;
        _keys.TapKey(Key.Escape);
        Frames(2);
        Assert.Equal(2, log.CountOf(LogLevel.Error));
        Assert.False(App.QuitRequested);
    }
}
