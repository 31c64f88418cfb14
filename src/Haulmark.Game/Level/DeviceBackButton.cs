using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Reacts to the device's back key (Escape on the desktop): once per press, however long the key is held, it
/// quits the game or sends a named message to a node.
/// </summary>
public sealed class DeviceBackButton : Component
{
    /// <summary>What a press does.</summary>
    public enum Action
    {
        /// <summary>Quit the game.</summary>
        exit = 0,

        /// <summary>Send <see cref="functionTarget"/> to <see cref="targetObject"/>.</summary>
        custom = 1,
    }

    /// <summary>What a press does.</summary>
    public Action action = Action.exit;

    /// <summary>The node that receives the message for <see cref="Action.custom"/>.</summary>
    public Node? targetObject;

    /// <summary>The message for <see cref="Action.custom"/>.</summary>
    public string? functionTarget;

    /// <summary>True from the frame the key was acted on until it is released.</summary>
    public bool blocked;

    protected override void Update()
    {
        if (!Input.BackHeld)
        {
            blocked = false;
            return;
        }
        if (blocked) return;
        blocked = true;
        Log.Info("Key : performAcition");
        if (action == Action.exit)
        {
            App.Quit();
            return;
        }
        var t = targetObject;
        if (t != null && !t.IsDestroyed && !string.IsNullOrEmpty(functionTarget)) t.SendMessage(functionTarget);
    }
}
