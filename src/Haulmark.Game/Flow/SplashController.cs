using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// The splash scene: a development build starts from no saved settings; the title card fades in, fades out, and
/// the game goes on to the garage.
/// </summary>
public sealed class SplashController : Component
{
    /// <summary>The scene the splash leads to.</summary>
    public const string NEXT_SCENE = "Garage";

    protected override void Awake()
    {
        // A development build starts every launch from scratch: gearbox, colour and job progress are forgotten.
        if (App.IsDevelopmentBuild) Settings.DeleteAll();
        ScreenFader.Execute(FadeStatus.fadeIn, Node, "OnFadeInFinised");
    }

    public void OnFadeInFinised() => ScreenFader.Execute(FadeStatus.fadeOut, Node, "OnFadeOutFinised");

    public void OnFadeOutFinised() => LoadNextSceneController.openNextScene(NEXT_SCENE);
}
