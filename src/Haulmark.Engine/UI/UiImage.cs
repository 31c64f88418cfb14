namespace Haulmark.Engine;

/// <summary>
/// A screen image: a sprite, else a texture, else plain colour, tinted by <see cref="Color"/> (alpha is opacity).
/// A full-screen image (<see cref="UiElement.StretchToParent"/> on a top element) covers the window; the fader uses one.
/// </summary>
public class UiImage : UiElement
{
    /// <summary>Tint and opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The sprite shown (wins over <see cref="Texture"/>).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The texture shown when there is no sprite (null: plain colour).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Colour actually drawn (a pressed button darkens it).</summary>
    internal virtual Color DrawColor => Color;

    internal override void Record(ScreenCommandList commands, Rect rect)
    {
        var c = DrawColor;
        if (c.A <= 0f) return;
        if (Sprite != null) commands.Quad(rect, Sprite.Texture, Sprite.UvRect, c, Depth);
        else commands.Quad(rect, Texture, Rect.Unit, c, Depth);
    }
}
