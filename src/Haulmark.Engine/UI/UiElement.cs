using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A rectangle of the screen UI, anchored in its parent's rectangle (the parent node's element, else the
/// window). Positions and sizes are in pixels of the 1280 × 720 reference and scale with the window by
/// <see cref="ScreenUi.Scale"/>; (0, 0) is the top-left, y grows downwards.
/// <para>The rectangle: the anchor box spans <see cref="AnchorMin"/> to <see cref="AnchorMax"/> of the
/// parent; size = anchor box size + <see cref="SizeDelta"/> × scale; the <see cref="Pivot"/> point of the
/// rectangle sits at the pivot point of the anchor box plus <see cref="AnchoredPosition"/> × scale.</para>
/// Elements draw in hierarchy order (children over parents, later siblings over earlier ones); a lower
/// <see cref="Depth"/> draws over a higher one, shared with the overlay pass.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Minimum anchor, fraction of the parent rectangle (0, 0 = top-left).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Maximum anchor, fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of the element that is placed, fraction of its size (0, 0 = top-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, reference px.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchor box, reference px (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Draw depth (lower on top), shared with the overlay pass; 0 by default.</summary>
    public int Depth { get; set; }

    /// <summary>Whether the element takes the pointer (it then counts for "pointer over UI").</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Visible flag (the same as <see cref="Component.Enabled"/>).</summary>
    public bool Visible
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>
    /// Places the element with both anchors and the pivot at <paramref name="anchor"/> of its parent
    /// (e.g. (1, 0) = top-right corner), offset by <paramref name="position"/>, of <paramref name="size"/> (reference px).
    /// </summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Stretches the element over its whole parent (the window for a top element).</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The element's rectangle in window pixels (origin top-left) for the current window size.</summary>
    public Rect ScreenRect => World.Ui.RectOf(this);

    /// <summary>Records this element's drawing.</summary>
    internal abstract void Record(ScreenCommandList commands, Rect rect);

    /// <summary>The UI element of the parent node, if any.</summary>
    internal UiElement? ParentElement
    {
        get
        {
            for (var p = Node.Parent; p != null; p = p.Parent)
            {
                var e = p.GetComponent<UiElement>();
                if (e != null) return e;
            }
            return null;
        }
    }
}
