using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// A follow camera on a camera node: after all other per-frame work it moves towards a point behind and above its
/// target in the target's own frame and turns to look at the target with the target's up. The work vehicles switch
/// the main camera to it (disabling <c>CarCameras</c>) while the bulldozer or the forklift works.
/// </summary>
public sealed class SmoothFollow3D : Component
{
    /// <summary>Below this squared distance, m², the target sits on the camera and gives no look direction.</summary>
    private const float LookEpsilonSq = 1e-12f;

    /// <summary>The followed node.</summary>
    public Node? target = null;

    /// <summary>Distance behind the target along its own backward axis, m (scaled with the target).</summary>
    public float distance = 3f;

    /// <summary>Height above the target along its own up axis, m (scaled with the target).</summary>
    public float height = 3f;

    /// <summary>Position damping, 1/s.</summary>
    public float damping = 5f;

    /// <summary>Smoothed mode; switched on when the component starts, whatever the scene set.</summary>
    public bool smoothRotation = true;

    /// <summary>Rotation damping, 1/s.</summary>
    public float rotationDamping = 10f;

    /// <summary>Start: the smoothed mode is always on.</summary>
    protected override void Start() => smoothRotation = true;

    /// <summary>After all other per-frame work: moves and turns the camera towards its place behind the target.</summary>
    protected override void LateUpdate()
    {
        var t = target;
        if (t == null) return;
        var cam = Node;
        float dt = Time.DeltaTime;
        var wanted = t.TransformPoint(new Vector3(0f, height, -distance));
        var targetPosition = t.Position;
        var up = t.Up;

        if (smoothRotation)
        {
            var position = cam.Position;
            position += (wanted - position) * MathEx.Clamp01(dt * damping);
            var rotation = cam.Rotation;
            var look = targetPosition - position;
            if (look.LengthSquared() > LookEpsilonSq) rotation = MathEx.Slerp(rotation, MathEx.LookRotation(look, up), dt * rotationDamping);
            cam.SetPositionAndRotation(position, rotation);
        }
        else
        {
            var rotation = cam.Rotation;
            var look = targetPosition - wanted;
            if (look.LengthSquared() > LookEpsilonSq) rotation = MathEx.LookRotation(look, up);
            cam.SetPositionAndRotation(wanted, rotation);
        }
    }
}
