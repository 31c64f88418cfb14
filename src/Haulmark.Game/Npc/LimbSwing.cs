using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>
/// Swings limb nodes to and fro about one of their own axes: a walker's legs (about x, the two in opposite phase)
/// or a bird's wings (about z, mirrored, so both beat down together). Limbs at even positions turn by +angle, those
/// at odd positions by −angle. While its <see cref="follower"/> waits at a pause point the limbs rest.
/// </summary>
public sealed class LimbSwing : Component
{
    /// <summary>The limb nodes, their rest pose taken when the component is created.</summary>
    public Node[] limbs = [];

    /// <summary>Swing axis in each limb's own frame.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Largest swing from the rest pose, degrees.</summary>
    public float amplitude = 25f;

    /// <summary>Swings per second, Hz.</summary>
    public float frequency = 1.5f;

    /// <summary>Start of the cycle, 0 … 1 of a swing (so neighbours do not swing in step).</summary>
    public float phase;

    /// <summary>The path follower that moves these limbs' owner; none to swing all the time.</summary>
    public NPCPathFollow? follower;

    private Quaternion[] _rest = [];
    private float _cycle;

    /// <summary>Creation: keeps the rest poses.</summary>
    protected override void Awake()
    {
        _rest = new Quaternion[limbs.Length];
        for (var i = 0; i < limbs.Length; i++) _rest[i] = limbs[i] != null ? limbs[i].LocalRotation : Quaternion.Identity;
        _cycle = phase;
    }

    /// <summary>Advances the cycle on game time and poses the limbs.</summary>
    protected override void Update()
    {
        var resting = follower != null && (follower.stopMove || !follower.IsActiveAndEnabled);
        var angle = 0f;
        if (!resting)
        {
            _cycle = MathEx.Repeat(_cycle + Time.DeltaTime * frequency, 1f);
            angle = amplitude * MathF.Sin(2f * MathF.PI * _cycle);
        }
        // Limbs are only seen: where nobody sees the pictures (a headless run) the cycle goes on but they are not posed.
        if (World.RenderPipeline is { SkipsOwnRenders: true }) return;
        var n = Math.Min(limbs.Length, _rest.Length);
        for (var i = 0; i < n; i++)
        {
            var limb = limbs[i];
            if (limb == null || limb.IsDestroyed) continue;
            limb.LocalRotation = _rest[i] * MathEx.AngleAxis((i & 1) == 0 ? angle : -angle, axis);
        }
    }
}
