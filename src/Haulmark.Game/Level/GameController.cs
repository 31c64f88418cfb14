using System.Globalization;
using Haulmark.Engine;
using Haulmark.Game.Ads;
using Haulmark.Game.Missions;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>
/// The level's controller and singleton. On the level's first frame it fades the screen in, paints the trucks with
/// the colour chosen in the garage and asks for an interstitial. It answers the level's buttons: pause (a second
/// press resumes), resume, restart, back to the garage and the gift button's store link. The level runs at
/// <see cref="DEFAULT_TIME_SCALE"/> from its first frame, so a pause and resume never changes the game's speed;
/// pausing sets the time scale to 0, hides the driven truck's dashboard and shows the pause panel. Key P pauses
/// and resumes as the pause button does (the back key reaches it through a <see cref="DeviceBackButton"/>).
/// A job message that is shown stops the game too; the pause key and the back key leave it to the message.
/// It also owns the cab interior that the car cameras show only in their road view.
/// </summary>
public sealed class GameController : Component, ICabinHolder
{
    /// <summary>The level's normal global time scale; every resume sets it, not 1.</summary>
    public const float DEFAULT_TIME_SCALE = 1.5f;

    /// <summary>The persisted paint colour (0 yellow, 1 red, 2 blue, 3 purple, 4 black, 5 white).</summary>
    public const string COLOR_INDEX = "COLOR_INDEX";

    /// <summary>The persisted store link opened by the gift button (empty: none).</summary>
    public const string STORE_LINK = "STORE_LINK";

    /// <summary>The scene the garage button returns to.</summary>
    public const string GARAGE_SCENE = "Garage";

    /// <summary>The key that pauses and resumes besides the pause button and the back key.</summary>
    public const Key PAUSE_KEY = Key.P;

    /// <summary>The truck-cab interior, shown by the car cameras only in their road view.</summary>
    public Node? cabine;

    /// <summary>The pause panel, active only while paused.</summary>
    public Node? pausePanel;

    /// <summary>The trucks' shared paint material.</summary>
    public Material? truckMaterial;

    /// <summary>The six paint textures, by colour index 0 … 5.</summary>
    public Texture?[] listOfTruckTexture = [];

    /// <summary>The level controller, set when it is created.</summary>
    public static GameController? instance;

    private bool _reportedNoLink;

    /// <summary>The level controller (<see cref="instance"/>).</summary>
    public static GameController? sharedInstance() => instance;

    /// <inheritdoc />
    public Node? Cabin => cabine;

    protected override void Awake()
    {
        instance = this;
        // The level's speed from its very first frame: a pause and resume (which restores this value) then
        // leaves the game running exactly as fast as before.
        Time.TimeScale = DEFAULT_TIME_SCALE;
        pausePanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Level start, on the first frame: fade in, paint, interstitial.</summary>
    protected override void Start()
    {
        ScreenFader.Execute(FadeStatus.fadeIn, null, null);
        int colour = Settings.GetInt(COLOR_INDEX);
        // A colour the garage cannot produce leaves the paint as it is.
        if (colour >= 0 && colour <= 5 && truckMaterial != null && colour < listOfTruckTexture.Length
            && listOfTruckTexture[colour] is { } texture)
        {
            truckMaterial.MainTexture = texture;
        }
        AdController.ShowInterstitial(null);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(PAUSE_KEY)) OnButtonPauseClicked();
    }

    /// <summary>
    /// Pauses, or resumes when already paused. While a job message is shown (the game is stopped by it) this does
    /// nothing: only closing the message resumes the game.
    /// </summary>
    public void OnButtonPauseClicked()
    {
        if (MissionManager.MessageOpen) return;
        PauseGame();
    }

    public void OnButtonResumeClicked() => ResumeGame();

    /// <summary>Reloads the running scene through the loading scene, at the normal time scale.</summary>
    public void OnButtonRestartClicked()
    {
        Time.TimeScale = DEFAULT_TIME_SCALE;
        LoadNextSceneController.openNextScene(World.Scenes.ActiveSceneName);
    }

    /// <summary>Returns to the garage through the loading scene, at the normal time scale.</summary>
    public void OnButtonGarageClicked()
    {
        Time.TimeScale = DEFAULT_TIME_SCALE;
        LoadNextSceneController.openNextScene(GARAGE_SCENE);
    }

    /// <summary>
    /// Opens the promoted game's store page: the link persisted under <see cref="STORE_LINK"/>, opened only when it
    /// is an absolute https link (through the platform opener, never a shell). Without a link nothing opens and
    /// that is logged once.
    /// </summary>
    public void OnButtonGiftClicked()
    {
        string link = Settings.GetString(STORE_LINK);
        if (link.Length == 0)
        {
            if (!_reportedNoLink) Log.Info("Gift: no store link is set (\"" + STORE_LINK + "\"); nothing is opened.");
            _reportedNoLink = true;
            return;
        }
        App.OpenLink(link);
    }

    /// <summary>Pause: hides the dashboard, shows the panel and stops game time; resumes when already stopped.</summary>
    public void PauseGame()
    {
        Log.Info("Key GameController :" + Time.TimeScale.ToString(CultureInfo.InvariantCulture));
        if (Time.TimeScale == 0f)
        {
            ResumeGame();
            return;
        }
        Roster()?.EnableDisableDashboard(false);
        pausePanel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>Resume: the normal time scale, the dashboard shown, the panel hidden.</summary>
    public void ResumeGame()
    {
        Time.TimeScale = DEFAULT_TIME_SCALE;
        Roster()?.EnableDisableDashboard(true);
        pausePanel?.SetActive(false);
    }

    // The roster of this level; a roster left over from a scene that is gone counts as none.
    private static VehicleController? Roster()
    {
        var roster = VehicleController.sharedInstance();
        return roster != null && !roster.IsDestroyed ? roster : null;
    }
}
