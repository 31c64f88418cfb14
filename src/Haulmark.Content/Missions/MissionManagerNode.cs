using Haulmark.Content.Ui;
using Haulmark.Engine;
using Haulmark.Game.Missions;

namespace Haulmark.Content.Missions;

/// <summary>
/// Makes the level's mission manager: the node "MissionManager" (the level's message button sends its click there)
/// with the message panel, the jobs' data indexed by job type, the level's on-screen buttons it hides while a
/// message shows, the message button's icon it blinks and the destination marker.
/// </summary>
internal static class MissionManagerNode
{
    /// <summary>The manager's node name.</summary>
    public const string Name = "MissionManager";

    /// <summary>Builds the manager; it is created at once and loads the persisted job on its first frame.</summary>
    public static MissionManager Create(Node? buttons, UiImage? mailIcon, MissionBase?[] jobs, Node? marker)
    {
        var node = new Node(Name);
        node.SetActive(false);
        var manager = node.AddComponent<MissionManager>();
        manager.panelMissionMessage = MissionMessagePanel.Create(node, out var title, out var body);
        manager.textTitle = title;
        manager.textMessage = body;
        manager.buttons = buttons;
        manager.imageMail = mailIcon;
        manager.listOfMailIcon = MissionMessagePanel.MailIcons();
        if (mailIcon != null) mailIcon.Texture = manager.listOfMailIcon[0];
        manager.listOfMissionBase = jobs;
        manager.gpsDestine = marker;
        node.SetActive(true);
        return manager;
    }
}
