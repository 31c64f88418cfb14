using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Reacts to the device's back key (Escape on the desktop, a gamepad's back button): one press acts once, however
/// long the key is held. <see cref="Action.exit"/> quits the game; <see cref="Action.custom"/> sends
/// <see cref="functionTarget"/> to <see cref="targetObject"/> (the level's handler pauses and resumes).
/// </summary>
public sealed class DeviceBackButton : Component
{
    /// <summary>What a press of the back key does.</summary>
    public enum Action
    {
        /// <summary>Quit the game.</summary>
        exit = 0,

        /// <summary>Send a named message.</summary>
        custom = 1,
    }

    /// <summary>What a press does.</summary>
    public Action action = Action.exit;

    /// <summary>The node that receives the message for <see cref="Action.custom"/>.</summary>
    public Node? targetObject;

    /// <summary>The named message for <see cref="Action.custom"/>.</summary>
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
        var target = targetObject;
        if (target == null || target.IsDestroyed || string.IsNullOrEmpty(functionTarget))
        {
            Log.Error("DeviceBackButton on \"" + Node.Name + "\" has no target or message to send.");
            return;
        }
        target.SendMessage(functionTarget);
    }
}
