namespace Haulmark.Engine;

/// <summary>A rectangle of a texture shown as an image (icons, frames of a blinking button).</summary>
public sealed class Sprite
{
    /// <summary>A sprite showing <paramref name="rect"/> (texels, origin bottom-left) of <paramref name="texture"/>.</summary>
    public Sprite(Texture2D texture, Rect rect, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public Sprite(Texture2D texture, string name = "") : this(texture, new Rect(0, 0, texture.Width, texture.Height), name) { }

    /// <summary>The texture the sprite shows part of.</summary>
    public Texture2D Texture { get; }

    /// <summary>The part shown, texels with the origin at the bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Name shown in logs.</summary>
    public string Name { get; }

    /// <summary>The shown part in texture coordinates (0…1).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
