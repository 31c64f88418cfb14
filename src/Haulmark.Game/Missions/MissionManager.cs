using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game.Missions.Brick;
using Haulmark.Game.Missions.Sand;
using Haulmark.Game.Missions.Sweeper;
using Haulmark.Vehicles;

namespace Haulmark.Game.Missions;

/// <summary>
/// The level's mission manager and singleton. It loads the job persisted under <see cref="CURRENT_MISSION"/>,
/// activates the job's first checkpoint, blinks the message button until the offer is read, shows the job's
/// messages (each stops the game: time scale 0, sound paused, dashboard hidden, the on-screen buttons replaced by
/// the message panel until it is closed), forwards the fader's three named messages to the job and, when a job is
/// done, persists the next one and loads it at once. With no job to load it carries on with none current and the
/// checkpoints do nothing.
/// <para>
/// While a message is shown, the back key closes it (the press is consumed, so the level's pause does not act on it
/// too) and the level's pause key is ignored: nothing resumes the game behind the open panel. The manager reads the
/// back key before the level's back-key handlers.
/// </para>
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class MissionManager : Component
{
    /// <summary>The settings key of the job to play next (3: all done).</summary>
    public const string CURRENT_MISSION = "CURRENT_MISSION";

    /// <summary>The fader messages the manager forwards to the current job.</summary>
    public const string FADE_START_MISSION = "OnFadeOutFinishedStartMission",
        FADE_CUSTOM_STATUS = "OnFadeOutFinishedCustomStatus",
        FADE_MISSION_COMPLETED = "OnFadeOutFinishedMissionCompleted";

    /// <summary>The manager's own repeating call that blinks the message button.</summary>
    public const string BLINK = "BlinkButtonMessage";

    /// <summary>Game seconds before the first blink after a job is loaded, and between blinks.</summary>
    public const float BLINK_FIRST = 10f, BLINK_INTERVAL = 1f;

    /// <summary>The title that precedes a job's title on its offer.</summary>
    public const string OFFER_TITLE = "Job Offer - ";

    /// <summary>Log line of a finished job, followed by its title and the game time.</summary>
    public const string JOB_DONE_LOG = "Job done: ";

    /// <summary>The title of a message a job shows (<see cref="ShowMessage"/>).</summary>
    public const string MESSAGE_TITLE = "Message";

    /// <summary>What the message button shows when no job is current.</summary>
    public const string NO_JOB_TITLE = "Messages",
        ALL_DONE_TEXT = "No new job offers. You have done every job in the city: the sand is hauled, the bricks are "
            + "delivered and the streets are clean. Enjoy the drive!",
        NO_OFFER_TEXT = "No new job offers right now. Drive around the city and check your messages again later.";

    /// <summary>The message panel node.</summary>
    public Node? panelMissionMessage;

    /// <summary>The node holding the level's on-screen buttons; hidden while the panel is shown.</summary>
    public Node? buttons;

    /// <summary>The message button's icon image.</summary>
    public UiImage? imageMail;

    /// <summary>The panel's title and body texts.</summary>
    public UiLabel? textTitle, textMessage;

    /// <summary>The message button's icons: entry 0 rests, the others are the blink frames.</summary>
    public Texture?[] listOfMailIcon = [];

    /// <summary>The level's manager, set when it is created.</summary>
    public static MissionManager? Instance;

    /// <summary>The jobs' data, indexed by <see cref="MissionControlType"/>.</summary>
    public MissionBase?[] listOfMissionBase = [new MissionBase()];

    /// <summary>The running job, or none.</summary>
    public MissionBase? currentMission;

    /// <summary>The destination marker; moved to each newly activated checkpoint.</summary>
    public Node? gpsDestine;

    /// <summary>The next blink frame.</summary>
    public int indexOfMailSprite;

    /// <summary>The current job's type.</summary>
    public MissionControlType missionControlType;

    /// <summary>The button blinks only while this is true.</summary>
    public bool unreadMessage = true;

    /// <summary>True while the closing message of a finished job is shown.</summary>
    public bool missionAccomplished;

    private static readonly int MissionCount = Enum.GetValues<MissionControlType>().Length;

    // Job types already reported as having no job class in this build (one bit each), so each is logged once.
    private int _reportedMissing;
    private bool _messageShown;

    /// <summary>True while the message panel is shown (and the game stopped by it).</summary>
    public bool IsMessageShown => _messageShown;

    /// <summary>True while the level's manager shows a message: the level's pause must not act then.</summary>
    public static bool MessageOpen => Instance is { IsDestroyed: false, _messageShown: true };

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // A level left while a message was shown must not leave the next scene's sound paused.
        if (_messageShown) AudioListener.pause = false;
    }

    /// <summary>First frame: the fade messages and the message icons are prepared and the persisted job is loaded.</summary>
    protected override void Start()
    {
        // The jobs' fades end in these messages to this node; resolved now, not in the frame the screen goes black.
        Node.PrepareMessage(FADE_START_MISSION);
        Node.PrepareMessage(FADE_CUSTOM_STATUS);
        Node.PrepareMessage(FADE_MISSION_COMPLETED);
        // The message button's blinking swaps these icons in during play.
        for (int i = 0; i < listOfMailIcon.Length; i++)
        {
            if (listOfMailIcon[i] is { } icon) World.PrepareTexture(icon);
        }
        ChooseMission();
    }

    protected override void Update()
    {
        // The back key closes an open message; consuming the press keeps the level's pause from acting on it.
        if (_messageShown && Input.BackPressed)
        {
            Input.ConsumeBack();
            OnCloseButtonClicked();
        }
    }

    /// <summary>
    /// Reads <see cref="CURRENT_MISSION"/> and loads that job; 3 or more means every job is done and no job is
    /// current. A negative stored value (never written by the game) counts as unset.
    /// </summary>
    public void ChooseMission()
    {
        int stored = Settings.GetInt(CURRENT_MISSION);
        if (stored < 0) stored = 0;
        currentMission = null;
        if (stored >= MissionCount) return;
        missionControlType = (MissionControlType)stored;
        LoadMission(missionControlType);
    }

    private void LoadMission(MissionControlType type)
    {
        int index = (int)type;
        var data = index < listOfMissionBase.Length ? listOfMissionBase[index] : null;
        var mission = data == null ? null : CreateMission(type, data);
        if (mission == null)
        {
            int bit = 1 << index;
            if ((_reportedMissing & bit) == 0)
            {
                _reportedMissing |= bit;
                Log.Info("MissionManager: no job \"" + type + "\" in this level; playing on with no job.");
            }
            return;
        }
        mission.missionManager = this;
        currentMission = mission;
        if (mission.listOfCheckPoints.Length > 0) mission.listOfCheckPoints[0]?.SetActive(true);
        InvokeRepeating(BLINK, BLINK_FIRST, BLINK_INTERVAL);
    }

    /// <summary>The job object of <paramref name="type"/>'s class, or none when this build has no such job.</summary>
    private static MissionBase? CreateMission(MissionControlType type, MissionBase data) => type switch
    {
        MissionControlType.sand_truck => new MissionSandTruck(data),
        MissionControlType.brick_truck => new MissionBrickTruck(data),
        MissionControlType.sweeper_truck => new MissionSweeperTruck(data),
        _ => null,
    };

    /// <summary>Advances the message button's blink while the offer is unread.</summary>
    public void BlinkButtonMessage()
    {
        if (!unreadMessage || listOfMailIcon.Length == 0) return;
        if (indexOfMailSprite >= listOfMailIcon.Length) indexOfMailSprite = 0;
        if (imageMail != null) imageMail.Texture = listOfMailIcon[indexOfMailSprite];
        indexOfMailSprite++;
        if (indexOfMailSprite >= listOfMailIcon.Length) indexOfMailSprite = 0;
    }

    // The roster of this level; one left over from a scene that is gone counts as none.
    internal static VehicleController? Roster()
    {
        var roster = VehicleController.sharedInstance();
        return roster != null && !roster.IsDestroyed ? roster : null;
    }
}
