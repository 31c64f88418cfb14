using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

/// <summary>
/// A simple chase view: after all other per-frame work the camera eases toward a point behind and above its target
/// (behind along the target's heading in the ground plane) and looks at a point just above the target.
/// </summary>
internal sealed class FollowView : Component
{
    /// <summary>The node followed.</summary>
    public Node? target;

    /// <summary>Distance behind the target, m.</summary>
    public float distance = 9f;

    /// <summary>Height above the target, m.</summary>
    public float height = 3.2f;

    /// <summary>Height of the point looked at above the target, m.</summary>
    public float lookHeight = 1.2f;

    /// <summary>Rate at which the camera closes the gap to its wanted position, 1/s.</summary>
    public float follow = 4f;

    private bool _placed;

    protected override void LateUpdate()
    {
        if (target == null) return;
        Vector3 forward = target.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 wanted = target.Position - forward * distance + Vector3.UnitY * height;
        float k = _placed ? 1f - MathF.Exp(-follow * Time.DeltaTime) : 1f;
        Node.Position = Vector3.Lerp(Node.Position, wanted, k);
        _placed = true;
        Vector3 look = target.Position + Vector3.UnitY * lookHeight - Node.Position;
        if (look.LengthSquared() > 1e-6f) Node.Rotation = MathEx.LookRotation(look, Vector3.UnitY);
    }
}
