namespace Haulmark.Engine;

/// <summary>
/// A screen button (an image that takes the pointer). Pointer down on it is a press, the pointer going up
/// after a press is a release, and a release over the same button is a click. Each raises its C# event and
/// delivers its named message (when set) to <see cref="Target"/>.
/// </summary>
public sealed class UiButton : UiImage
{
    /// <summary>The node that receives the messages (none: only the events are raised).</summary>
    public Node? Target { get; set; }

    /// <summary>Message delivered on press (null or empty: none).</summary>
    public string? PressMessage { get; set; }

    /// <summary>Message delivered on release.</summary>
    public string? ReleaseMessage { get; set; }

    /// <summary>Message delivered on click.</summary>
    public string? ClickMessage { get; set; }

    /// <summary>False: the button ignores the pointer (it still blocks it from the scene).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tint multiplied into the colour while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>True between press and release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raised on press.</summary>
    public event Action<UiButton>? Pressed;

    /// <summary>Raised on release.</summary>
    public event Action<UiButton>? Released;

    /// <summary>Raised on click.</summary>
    public event Action<UiButton>? Clicked;

    internal override Color DrawColor => IsPressed ? Color * PressedTint : Color;

    internal void Press()
    {
        IsPressed = true;
        Pressed?.Invoke(this);
        Deliver(PressMessage);
    }

    internal void Release(bool click)
    {
        IsPressed = false;
        Released?.Invoke(this);
        Deliver(ReleaseMessage);
        if (!click) return;
        Clicked?.Invoke(this);
        Deliver(ClickMessage);
    }

    private void Deliver(string? message)
    {
        if (string.IsNullOrEmpty(message) || Target == null || Target.IsDestroyed) return;
        Target.SendMessage(message);
    }

    /// <summary>Prepares the button's messages on its target, so the first press delivers them without reflection.</summary>
    protected internal override void Start()
    {
        var target = Target;
        if (target == null || target.IsDestroyed) return;
        if (!string.IsNullOrEmpty(PressMessage)) target.PrepareMessage(PressMessage);
        if (!string.IsNullOrEmpty(ReleaseMessage)) target.PrepareMessage(ReleaseMessage);
        if (!string.IsNullOrEmpty(ClickMessage)) target.PrepareMessage(ClickMessage);
    }

    protected internal override void OnDisable() => IsPressed = false;
}
