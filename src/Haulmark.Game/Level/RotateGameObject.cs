using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game;

/// <summary>Spins its node at a constant rate about the node's own axes (scaled game time: it stands still in a pause).</summary>
public sealed class RotateGameObject : Component
{
    /// <summary>Degrees per second about the node's own x, y and z axes.</summary>
    public Vector3 axisSpeed;

    protected override void Update() => Node.Rotate(axisSpeed * Time.DeltaTime);
}
