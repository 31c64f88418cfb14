using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// The level's message button (the envelope): a click asks the mission manager to show the current job's
/// message. The manager is looked up by name when the button is clicked, so the button works in a level that gets
/// its manager later; without one a click does nothing (logged once).
/// </summary>
public sealed class MessageButton : Component
{
    /// <summary>Name of the node the click is sent to.</summary>
    public string missionManagerName = "MissionManager";

    /// <summary>The message the mission manager answers with the current job's offer.</summary>
    public string message = "OnButtonViewMessageClicked";

    /// <summary>The icon image of the button (the mission manager blinks it).</summary>
    public UiImage? imageIcon;

    private bool _reportedNoManager;

    /// <summary>Click of the button (its click message).</summary>
    public void OnButtonMessageClicked()
    {
        var manager = World.Find(missionManagerName);
        if (manager == null)
        {
            if (!_reportedNoManager) Log.Info("Message button: no \"" + missionManagerName + "\" in this level; nothing to show.");
            _reportedNoManager = true;
            return;
        }
        manager.SendMessage(message);
    }
}
