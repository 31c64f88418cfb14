using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// The game's one full-screen black overlay. A caller asks for a fade to black or to clear and names a node and
/// a message; when the fade is complete the fader sends that message to that node. Scene changes and the jobs
/// change the world while the screen is black and then fade back in. Each frame covers the fraction
/// <see cref="fadeSpeed"/> × (scaled) frame time of the remaining way, so fades stand still while the game's
/// time scale is 0. The fader's node survives scene changes.
/// </summary>
public sealed class ScreenFader : Component
{
    /// <summary>The full-screen overlay image whose colour fades (red, green and blue are kept at 0).</summary>
    public UiImage? imageFader;

    /// <summary>Fraction of the remaining way that one second of frame time covers.</summary>
    public float fadeSpeed = 1.5f;

    /// <summary>The node told when the current fade completes; may be none.</summary>
    public Node? target;

    /// <summary>The message sent to <see cref="target"/>.</summary>
    public string? targetFunction;

    /// <summary>The fade in progress.</summary>
    public FadeStatus fadeStatus = FadeStatus.idle;

    /// <summary>The fader the static operations address: the one created last.</summary>
    public static ScreenFader? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Starts a fade from the overlay's current colour, replacing any request in progress (whose message is then
    /// never sent). Nothing happens when there is no fader.
    /// </summary>
    public static void Execute(FadeStatus fadeStatus, Node? target, string? targetFunction)
    {
        var f = instance;
        if (f == null) return;
        f.target = target;
        f.fadeStatus = fadeStatus;
        f.targetFunction = targetFunction;
    }

    /// <summary>Starts a fade that nobody is told about when it ends.</summary>
    public static void Execute(FadeStatus fadeStatus) => Execute(fadeStatus, null, null);

    protected override void Update()
    {
        var image = imageFader;
        if (image == null) return;
        switch (fadeStatus)
        {
            case FadeStatus.fadeOut:
            {
                image.Enabled = true;
                var c = Lerp(image.Color, new Color(0f, 0f, 0f, 1f), fadeSpeed * Time.DeltaTime);
                if (c.A >= 0.95f)
                {
                    image.Color = new Color(0f, 0f, 0f, 1f);
                    Finish();
                }
                else image.Color = c;
                break;
            }
            case FadeStatus.fadeIn:
            {
                var c = Lerp(image.Color, new Color(0f, 0f, 0f, 0f), fadeSpeed * Time.DeltaTime);
                if (c.A <= 0.05f)
                {
                    image.Color = new Color(0f, 0f, 0f, 0f);
                    image.Enabled = false;
                    Finish();
                }
                else image.Color = c;
                break;
            }
        }
    }

    private void Finish()
    {
        fadeStatus = FadeStatus.idle;
        var t = target;
        // A destroyed target gets nothing; the fader still goes idle.
        if (t != null && !t.IsDestroyed && targetFunction != null) t.SendMessage(targetFunction);
    }

    private static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }
}
