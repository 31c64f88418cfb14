namespace Haulmark.Engine;

/// <summary>How overlay text looks: size, colour, alignment in its box, wrapping.</summary>
public sealed class TextStyle
{
    /// <summary>The style used when none is given (16 px, white, upper left, wrapping).</summary>
    public static readonly TextStyle Default = new();

    /// <summary>Glyph height, px.</summary>
    public float FontSize { get; set; } = 16f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement inside the box.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at spaces to fit the box width.</summary>
    public bool WordWrap { get; set; } = true;
}
