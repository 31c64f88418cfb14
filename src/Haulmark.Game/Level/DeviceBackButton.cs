using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Reacts to the device's back key (Escape on the desktop, Back or Start on a gamepad): quits the game, or sends a
/// named message to a node (e.g. the level's pause). It acts once per press: on the frame the key goes down, when
/// not <see cref="blocked"/>; it stays blocked until the key is released, so holding the key never repeats it.
/// A key that was already held when the handler appeared (the press that changed the scene) does not act either:
/// only a press seen by this handler counts.
/// </summary>
public sealed class DeviceBackButton : Component
{
    /// <summary>What the back key does.</summary>
    public enum Action
    {
        /// <summary>Quit the game.</summary>
        exit = 0,

        /// <summary>Send <see cref="functionTarget"/> to <see cref="targetObject"/>.</summary>
        custom = 1,
    }

    /// <summary>Log line written whenever the handler acts.</summary>
    public const string ACTION_LOG = "Key : performAcition";

    /// <summary>What a press does.</summary>
    public Action action = Action.exit;

    /// <summary>The node that receives <see cref="functionTarget"/> for <see cref="Action.custom"/>.</summary>
    public Node? targetObject;

    /// <summary>The named message sent for <see cref="Action.custom"/>.</summary>
    public string functionTarget = "";

    /// <summary>True from the frame the key was acted on until it is released.</summary>
    public bool blocked;

    protected override void Update()
    {
        if (!Input.BackHeld)
        {
            blocked = false;
            return;
        }
        if (blocked || !Input.BackPressed) return;
        blocked = true;
        Log.Info(ACTION_LOG);
        switch (action)
        {
            case Action.custom:
                Deliver();
                break;
            default:
                App.Quit();
                break;
        }
    }

    private void Deliver()
    {
        if (targetObject == null)
        {
            Log.Error("DeviceBackButton on \"" + Node.Name + "\": no target node for \"" + functionTarget + "\".");
            return;
        }
        // A missing receiver is logged by the message delivery itself.
        targetObject.SendMessage(functionTarget);
    }
}
