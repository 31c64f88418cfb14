using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Places a node of the minimap (its frame) when created: its local x becomes the local x of
/// <see cref="minimapPivot"/> less half the width the orthographic map camera sees (2 × size × aspect), so a frame
/// whose origin is its left edge starts at the left edge of the view around the pivot. Local y and z stay.
/// </summary>
public sealed class MinimapPosition : Component
{
    /// <summary>The minimap's orthographic camera.</summary>
    public Camera? currentCamera = null;

    /// <summary>The reference node whose local x the frame is placed from.</summary>
    public Node? minimapPivot = null;

    /// <summary>Creation: moves the node along its local x next to the pivot.</summary>
    protected override void Awake()
    {
        if (currentCamera == null || minimapPivot == null)
        {
            Log.Warning("MinimapPosition on " + Node.Name + " has no camera or no pivot; the frame stays where it is.");
            return;
        }

        float seenWidth = 2f * currentCamera.OrthographicSize * currentCamera.Aspect;
        var p = Node.LocalPosition;
        p.X = minimapPivot.LocalPosition.X - seenWidth * 0.5f;
        Node.LocalPosition = p;
    }
}
