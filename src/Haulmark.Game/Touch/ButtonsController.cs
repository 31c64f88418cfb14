using System.Collections;
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// The scene's dispatcher of 3D touch buttons. Each frame it takes the new touches (phones) or the primary mouse
/// button's press (desktop), casts a ray from <see cref="currentCamera"/> through the point, and presses the first
/// button of <see cref="listOfButtons"/> whose own node the ray hit: a click sound, then the button's message to
/// its target. A button fires when the finger goes down; holding or releasing does nothing.
/// </summary>
public sealed class ButtonsController : Component
{
    /// <summary>How long a click-sound copy lives, s.</summary>
    public const float CLICK_SOUND_LIFETIME = 1f;

    /// <summary>The camera through which the buttons are seen; points are screen positions of this camera.</summary>
    public Camera? currentCamera;

    /// <summary>The buttons served, in the scene's fixed order (other code addresses them by position).</summary>
    public Button[] listOfButtons = [];

    /// <summary>When true the message carries the pressed <see cref="Button"/> as its one argument.</summary>
    public bool withSender;

    /// <summary>The template whose copy plays the click sound (it plays on creation); may be none.</summary>
    public Template? clickSoundPrefab;

    /// <summary>The last ray cast.</summary>
    public Ray ray;

    /// <summary>The last ray's hit.</summary>
    public RaycastHit raycastHit;

    /// <summary>Touches or mouse; by default chosen by the platform.</summary>
    public ButtonsInputMode inputMode = ButtonsInputMode.platform;

    /// <summary>The touches read in touch mode; null reads the engine's input.</summary>
    internal ITouchSource? touchSource;

    // Platforms whose players use their fingers (App.Platform names).
    private static readonly string[] TouchPlatforms = ["android", "iphone", "wp8", "wsa-arm"];

    private bool _reportedNoCamera;

    /// <summary>True when <paramref name="platform"/> is one of the phone platforms that use touch mode.</summary>
    public static bool IsTouchPlatform(string platform)
    {
        for (var i = 0; i < TouchPlatforms.Length; i++)
        {
            if (string.Equals(TouchPlatforms[i], platform, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>The mode used this frame.</summary>
    public ButtonsInputMode EffectiveMode => inputMode != ButtonsInputMode.platform
        ? inputMode
        : IsTouchPlatform(App.Platform) ? ButtonsInputMode.touch : ButtonsInputMode.mouse;

    protected override void Update()
    {
        if (EffectiveMode == ButtonsInputMode.touch) ProcessTouches();
        else ProcessMouse();
    }

    private void ProcessTouches()
    {
        var source = touchSource;
        var count = source?.TouchCount ?? Input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = source?.GetTouch(i) ?? Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            // A finger that landed on the screen UI belongs to it, not to a 3D button behind it.
            if (World.Ui.HitTest(touch.Position) != null) continue;
            if (ProcessPoint(touch.Position)) return;
        }
    }

    private void ProcessMouse()
    {
        // Presses the screen UI took this frame are hidden from GetMouseButtonDown; the check below is for hosts
        // whose UI reports a consumed press without hiding it.
        if (!Input.GetMouseButtonDown(MouseButton.Left) || World.Ui.PointerConsumed) return;
        ProcessPoint(Input.MousePosition);
    }

    /// <summary>Casts the ray through <paramref name="point"/> (window px) and presses the button it hit; false when it hit none.</summary>
    private bool ProcessPoint(Vector2 point)
    {
        var cam = currentCamera;
        if (cam == null)
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.Error($"ButtonsController on \"{Node.Name}\": no camera is set, so no button can be pressed.");
            }
            return false;
        }
        ray = cam.ScreenPointToRay(point);
        if (!Physics.Raycast(ray, out raycastHit, float.PositiveInfinity, Physics.DefaultRaycastLayers)) return false;
        var hitNode = raycastHit.Node;
        var buttons = listOfButtons;
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // The button's own node only: a collider on a child of the button does not count.
            if (b == null || b.IsDestroyed || b.Node != hitNode) continue;
            Press(b);
            return true;
        }
        return false;
    }

    private void Press(Button b)
    {
        if (!string.Equals(b.customTag, Button.NO_SOUND_TAG, StringComparison.Ordinal)) PlayClickSound();
        var t = b.target;
        var message = b.targetFunction;
        if (t == null || t.IsDestroyed || string.IsNullOrEmpty(message)) return;
        if (withSender) t.SendMessage(message, b);
        else t.SendMessage(message);
    }

    private void PlayClickSound()
    {
        var prefab = clickSoundPrefab;
        if (prefab == null) return;
        var copy = prefab.Instantiate(null, Vector3.Zero, Quaternion.Identity);
        StartRoutine(DestroyLater(copy));
    }

    private static IEnumerator DestroyLater(Node copy)
    {
        yield return new WaitForSeconds(CLICK_SOUND_LIFETIME);
        if (!copy.IsDestroyed) copy.Destroy();
    }
}
