using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The screen UI of a world: lays out its <see cref="UiElement"/>s against the 1280 × 720 reference scaled to the
/// window, hit-tests the pointer, delivers button presses, releases and clicks, and tells the scene whether the
/// pointer is over the UI or its press was consumed this frame (3D touch buttons ignore those). It also runs
/// the overlay pass (<see cref="Component.OnOverlay"/>). Pointer handling runs in <see cref="UiInputStage"/>,
/// drawing in the render pipeline.
/// </summary>
public sealed class ScreenUi
{
    private readonly World _world;
    private readonly List<UiElement> _elements = new(64);
    private readonly List<Component> _overlays = new(16);
    private readonly ScreenCommandList _commands = new();
    private UiButton? _pressed;
    private int _fallbackWidth = Screen.ReferenceWidth;
    private int _fallbackHeight = Screen.ReferenceHeight;

    internal ScreenUi(World world) => _world = world;

    /// <summary>Window width, px (from the renderer; 1280 without one).</summary>
    public int ScreenWidth => _world.RenderPipeline?.Backend.ScreenWidth ?? _fallbackWidth;

    /// <summary>Window height, px.</summary>
    public int ScreenHeight => _world.RenderPipeline?.Backend.ScreenHeight ?? _fallbackHeight;

    /// <summary>Reference pixels to window pixels: min(width / 1280, height / 720).</summary>
    public float Scale => MathF.Min(ScreenWidth / (float)Screen.ReferenceWidth, ScreenHeight / (float)Screen.ReferenceHeight);

    /// <summary>True when the pointer is over an element that takes the pointer (as of this frame's input).</summary>
    public bool PointerOverUi
    {
        get
        {
            // A frame without a press or release tests the pointer only when asked: walking the UI for a hover
            // nobody reads was a twentieth of a headless frame.
            if (!_overUiKnown)
            {
                _overUiKnown = true;
                var src = PointerSource;
                if (src != null)
                {
                    Collect(withOverlays: false);
                    _overUi = HitTestCollected(src.Position) != null;
                }
            }

            return _overUi;
        }
    }

    private bool _overUi;
    private bool _overUiKnown = true;

    /// <summary>True when this frame's pointer press or release was handled by the UI.</summary>
    public bool PointerConsumed { get; private set; }

    /// <summary>Where the pointer is read from (null: the UI ignores the pointer).</summary>
    internal IPointerSource? PointerSource { get; set; }

    /// <summary>The input system told about presses the UI consumed (set by <see cref="UiInputStage"/>).</summary>
    internal InputSystem? Input { get; set; }

    /// <summary>The commands of the last screen pass (tests).</summary>
    internal ScreenCommandList Commands => _commands;

    /// <summary>Sets the window size used when no renderer is plugged in (tests).</summary>
    internal void SetFallbackScreenSize(int width, int height)
    {
        _fallbackWidth = width;
        _fallbackHeight = height;
    }

    /// <summary>The element's rectangle in window pixels (origin top-left).</summary>
    public Rect RectOf(UiElement e)
    {
        var parent = e.ParentElement;
        var p = parent != null ? RectOf(parent) : new Rect(0, 0, ScreenWidth, ScreenHeight);
        var s = Scale;
        float ax0 = p.X + e.AnchorMin.X * p.Width, ay0 = p.Y + e.AnchorMin.Y * p.Height;
        float ax1 = p.X + e.AnchorMax.X * p.Width, ay1 = p.Y + e.AnchorMax.Y * p.Height;
        var size = new Vector2(ax1 - ax0 + e.SizeDelta.X * s, ay1 - ay0 + e.SizeDelta.Y * s);
        var pivot = new Vector2(ax0 + (ax1 - ax0) * e.Pivot.X + e.AnchoredPosition.X * s, ay0 + (ay1 - ay0) * e.Pivot.Y + e.AnchoredPosition.Y * s);
        return new Rect(pivot - e.Pivot * size, size);
    }

    /// <summary>The topmost element that takes the pointer at <paramref name="point"/> (window px, origin top-left), or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        Collect(withOverlays: false);
        return HitTestCollected(point);
    }

    private UiElement? HitTestCollected(Vector2 point)
    {
        // Draw order is ascending; the last element drawn is on top.
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.RaycastTarget && RectOf(e).Contains(point)) return e;
        }
        return null;
    }

    /// <summary>Reads the pointer and delivers button events (run once per frame by <see cref="UiInputStage"/>).</summary>
    internal void ProcessPointer()
    {
        PointerConsumed = false;
        var src = PointerSource;
        _overUiKnown = true;
        _overUi = false;
        if (src == null) return;
        if (!src.WentDown && !src.WentUp)
        {
            if (_pressed != null && !_pressed.IsActiveAndEnabled) _pressed = null;
            _overUiKnown = false;
            return;
        }
        Collect(withOverlays: false);
        var hit = HitTestCollected(src.Position);
        _overUi = hit != null;
        var button = ButtonOf(hit);
        if (src.WentDown && hit != null)
        {
            PointerConsumed = true;
            Input?.ConsumePointer();
            if (button != null)
            {
                _pressed = button;
                button.Press();
            }
        }
        if (src.WentUp && _pressed != null)
        {
            PointerConsumed = true;
            var p = _pressed;
            _pressed = null;
            p.Release(click: p == button && p.IsActiveAndEnabled);
        }
        else if (src.WentUp && hit != null)
        {
            PointerConsumed = true;
        }
        if (_pressed != null && !_pressed.IsActiveAndEnabled) _pressed = null;
    }

    /// <summary>
    /// Window position (px, origin top-left) of the button named <paramref name="name"/>: the centre of a screen
    /// element, or the projected centre of a 3D object's renderer through the main camera; null when it is not on screen.
    /// </summary>
    public System.Numerics.Vector2? LocateButton(string name)
    {
        var node = _world.Find(name);
        if (node == null) return null;
        var element = node.GetComponent<UiElement>();
        if (element != null) return element.IsActiveAndEnabled ? RectOf(element).Center : null;
        var cam = Camera.Main;
        if (cam == null) return null;
        var renderer = node.GetComponent<Renderer>();
        var p = cam.WorldToScreenPoint(renderer != null ? renderer.WorldBounds.Center : node.Position);
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X >= ScreenWidth || p.Y >= ScreenHeight) return null;
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private static UiButton? ButtonOf(UiElement? e)
    {
        for (var n = e?.Node; n != null; n = n.Parent)
        {
            var b = n.GetComponent<UiButton>();
            if (b != null) return b.IsActiveAndEnabled && b.Interactable ? b : null;
        }
        return null;
    }

    /// <summary>Records the UI and runs the overlay pass, then draws both through the pipeline's backend.</summary>
    internal void Draw(RenderPipeline pipeline)
    {
        var backend = pipeline.Backend;
        _commands.Begin(backend);
        Collect(withOverlays: true);
        for (var i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (e.IsActiveAndEnabled) e.Record(_commands, RectOf(e));
        }
        for (var i = 0; i < _overlays.Count; i++)
        {
            var c = _overlays[i];
            if (!c.IsActiveAndEnabled) continue;
            Overlay.BeginComponent(_commands);
            try
            {
                c.OnOverlay();
            }
            finally
            {
                Overlay.EndComponent();
            }
        }
        _commands.Transform = Matrix3x2.Identity;
        var pass = pipeline.ScreenPass(_world);
        backend.BeginPass(pass);
        _commands.Submit(backend, pass.Projection);
    }

    /// <summary>
    /// Gathers the active elements (sorted by depth, stable, so higher depths come first) and, with
    /// <paramref name="withOverlays"/>, the active overlay components (only drawing needs them).
    /// </summary>
    private void Collect(bool withOverlays)
    {
        _elements.Clear();
        _overlays.Clear();
        CollectScene(_world.ActiveScene, withOverlays);
        CollectScene(_world.Survivors, withOverlays);
        for (var i = 1; i < _elements.Count; i++)
        {
            var e = _elements[i];
            var j = i - 1;
            while (j >= 0 && _elements[j].Depth < e.Depth)
            {
                _elements[j + 1] = _elements[j];
                j--;
            }
            _elements[j + 1] = e;
        }
    }

    private void CollectScene(Scene scene, bool withOverlays)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectNode(roots[i], withOverlays);
    }

    private void CollectNode(Node n, bool withOverlays)
    {
        if (!n.ActiveInHierarchy || !(withOverlays ? n.HasScreenUiInSubtree : n.HasUiElementsInSubtree)) return;
        var comps = n.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is UiElement e) _elements.Add(e);
            if (withOverlays && (c.RenderHooks & RenderHookFlags.Overlay) != 0) _overlays.Add(c);
        }
        for (var i = 0; i < n.ChildCount; i++) CollectNode(n.GetChild(i), withOverlays);
    }
}
