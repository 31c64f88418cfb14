using System.Collections;
using Haulmark.Engine;
using Haulmark.Game.Ads;

namespace Haulmark.Game;

/// <summary>
/// The loading scene's controller. Every scene change after the splash comes here: the wanted scene's name is
/// stored under "NEXT_SCENE_NAME", this scene fades in, loads the wanted scene in the background with its
/// activation held back while the percent label counts up, fades to black once the load passes 87 %, and lets
/// the new scene replace this one behind the black screen.
/// </summary>
public sealed class LoadNextSceneController : Component
{
    /// <summary>The persisted key holding the scene to load.</summary>
    public const string NEXT_SCENE_NAME = "NEXT_SCENE_NAME";

    /// <summary>The loading scene's name.</summary>
    public const string LOAD_SCENE = "LoadScene";

    /// <summary>Where a stored name that no scene has leads instead, so the player is never stuck here.</summary>
    public const string FALLBACK_SCENE = "Garage";

    /// <summary>Progress past which the final fade to black starts.</summary>
    public const float ACTIVATION_PROGRESS = 0.87f;

    /// <summary>The label showing the load progress.</summary>
    public UiLabel? textPercent;

    /// <summary>The pending load; none until it starts.</summary>
    public SceneLoadOperation? async;

    /// <summary>Set while the final fade to black runs, so it is asked for once.</summary>
    public bool activatingScene;

    /// <summary>The progress bar's fill, scaled with the progress (optional).</summary>
    public UiImage? progressBar;

    /// <summary>Full width of <see cref="progressBar"/> in reference pixels.</summary>
    public float progressBarWidth;

    // "0%" … "100%": the label is set every frame without making a string.
    private static readonly string[] Percents = MakePercents();
    private int _shownPercent = -1;

    /// <summary>
    /// The one way to change scene after the splash: asks for a banner, stores <paramref name="sceneName"/>
    /// under "NEXT_SCENE_NAME" and replaces the current scene by the loading scene (the fader stays).
    /// </summary>
    public static void openNextScene(string sceneName)
    {
        AdController.ShowBanner();
        Settings.SetString(NEXT_SCENE_NAME, sceneName);
        World.Current?.Scenes.Load(LOAD_SCENE);
    }

    protected override void Awake() => ScreenFader.Execute(FadeStatus.fadeIn, Node, "OnFadeInFinised");

    /// <summary>The fade in is over: start loading.</summary>
    public void OnFadeInFinised() => StartRoutine(LoadScene());

    /// <summary>The screen is black: let the loaded scene replace this one.</summary>
    public void OnFadeOutFinised()
    {
        activatingScene = false;
        if (async != null) async.AllowSceneActivation = true;
    }

    private IEnumerator LoadScene()
    {
        var name = Settings.GetString(NEXT_SCENE_NAME);
        var scenes = World.Scenes;
        if (!scenes.Contains(name) || name == LOAD_SCENE)
        {
            // A name no scene has (a hand-edited settings file, an old build's scene) would leave the player on
            // this screen for good, and the loading scene itself would load itself forever: say so and go to the
            // garage instead.
            Log.Error($"LoadScene: no scene is called \"{PrintableName(name)}\"; loading \"{FALLBACK_SCENE}\" instead.");
            name = FALLBACK_SCENE;
        }
        var op = scenes.LoadAsync(name);
        op.AllowSceneActivation = false;
        async = op;
        yield return op;
    }

    // The wanted scene failed to build (the loader has logged why): the garage instead of a stuck screen. A garage
    // that fails as well is logged by the loader and left at that.
    private void FallBackAfterFailedLoad(SceneLoadOperation failed)
    {
        if (failed.SceneName == FALLBACK_SCENE)
        {
            async = null;
            return;
        }
        Log.Error($"LoadScene: \"{PrintableName(failed.SceneName)}\" could not be loaded; loading \"{FALLBACK_SCENE}\" instead.");
        var op = World.Scenes.LoadAsync(FALLBACK_SCENE);
        op.AllowSceneActivation = false;
        async = op;
    }

    protected override void Update()
    {
        var op = async;
        if (op == null) return;
        if (op.Error != null)
        {
            FallBackAfterFailedLoad(op);
            return;
        }
        var percent = PercentOf(op.Progress);
        if (percent != _shownPercent && textPercent != null)
        {
            textPercent.Text = Percents[percent];
            _shownPercent = percent;
        }
        if (progressBar != null) progressBar.SizeDelta = new System.Numerics.Vector2(progressBarWidth * op.Progress, progressBar.SizeDelta.Y);
        if (op.Progress > ACTIVATION_PROGRESS && !activatingScene)
        {
            activatingScene = true;
            ScreenFader.Execute(FadeStatus.fadeOut, Node, "OnFadeOutFinised");
        }
    }

    /// <summary>The text "N%" shown for a progress of <paramref name="progress"/> (0 … 1).</summary>
    public static string PercentText(float progress) => Percents[PercentOf(progress)];

    // Progress × 100 to the nearest whole number, a value exactly halfway going to the even neighbour (12.5 → 12).
    private static int PercentOf(float progress) =>
        float.IsFinite(progress) ? Math.Clamp((int)MathF.Round(progress * 100f, MidpointRounding.ToEven), 0, 100) : 0;

    private static string[] MakePercents()
    {
        var a = new string[101];
        for (var i = 0; i <= 100; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return a;
    }

    private static string PrintableName(string name)
    {
        var s = name.Length > 64 ? name[..64] + "…" : name;
        var chars = s.ToCharArray();
        for (var i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
