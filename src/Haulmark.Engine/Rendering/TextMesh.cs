using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Text drawn in the scene on the node's local x-y plane, readable from the node's −z side (a camera looking
/// along the node's +z), anchored at the node's origin.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";

    /// <summary>The text (newlines start new lines).</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Text colour (alpha is opacity).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Glyph height, px of the font (sets the glyph detail; the size in the world is this × <see cref="CharacterSize"/>).</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Metres per font pixel.</summary>
    public float CharacterSize { get; set; } = 0.01f;

    /// <summary>Which point of the text sits on the node's origin.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <inheritdoc />
    public override Bounds WorldBounds
    {
        get
        {
            // A generous local box: text length × glyph size on x, a few lines on y.
            var w = MathF.Max(1, _text.Length) * FontSize * CharacterSize;
            var local = new Bounds(Vector3.Zero, new Vector3(2 * w, 2 * w, 0.01f));
            return local.Transform(Node.LocalToWorld);
        }
    }

    internal override bool HasContent => _text.Length > 0;

    internal override void Draw(RenderPipeline pipeline, in RenderPass pass)
    {
        var size = pipeline.Backend.MeasureText(_text, FontSize);
        var ax = Anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        var ay = Anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        // Text space: font pixels, x right, y down, origin at the text's top-left.
        var toLocal = Matrix4x4.CreateTranslation(-ax * size.X, -ay * size.Y, 0) * Matrix4x4.CreateScale(CharacterSize, -CharacterSize, CharacterSize);
        var toClip = toLocal * Node.LocalToWorld * pass.ViewProjection;
        pipeline.Backend.DrawText(_text, FontSize, Color, toClip);
        pipeline.CountDraw();
    }
}
