using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.Ui;

/// <summary>
/// The screen fader's node "ScreenFader": a <see cref="ScreenFader"/> and a full-screen image, opaque black when
/// it is made (the first fade in reveals the first scene) and drawn above every other screen element, marked to
/// survive scene changes. Every scene of the game flow calls <see cref="Ensure"/> while it builds, so a scene
/// started directly has a fader too; there is only ever one.
/// </summary>
internal static class FaderNode
{
    /// <summary>Name of the fader's node.</summary>
    public const string Name = "ScreenFader";

    /// <summary>
    /// Draw depth of the fader's image: lower draws on top, so it covers every other element and the overlay
    /// (which draw at depth 0 and above unless they ask otherwise).
    /// </summary>
    public const int Depth = -1_000_000;

    /// <summary>
    /// The fader of <paramref name="world"/>: the one alive (surviving from an earlier scene, or made earlier in
    /// this build), else a new node made now.
    /// </summary>
    public static ScreenFader Ensure(World world)
    {
        var live = ScreenFader.instance;
        if (live != null && !live.IsDestroyed && live.World == world) return live;
        // Made earlier in a build that has not activated yet: its fader is not awake, so instance does not know it.
        var pending = FindPending(world.BuildTarget);
        if (pending != null) return pending;
        return Create();
    }

    /// <summary>Makes the fader's node in the scene being built.</summary>
    public static ScreenFader Create()
    {
        var node = new Node(Name);
        var image = node.AddComponent<UiImage>();
        image.StretchToParent();
        image.Color = new Color(0f, 0f, 0f, 1f);
        image.Depth = Depth;
        // The fader only darkens: presses go through to what is under it, as they would without it.
        image.RaycastTarget = false;
        var fader = node.AddComponent<ScreenFader>();
        fader.imageFader = image;
        node.SurviveSceneChanges();
        return fader;
    }

    private static ScreenFader? FindPending(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == Name && roots[i].GetComponent<ScreenFader>() is { IsDestroyed: false } f) return f;
        }
        return null;
    }
}
