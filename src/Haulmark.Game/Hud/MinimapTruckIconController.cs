using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game;

/// <summary>
/// Keeps the minimap's truck icon above the roster's active truck: each physics step the icon takes the truck's
/// world x and z at height <see cref="Height"/> and the truck's world rotation. With no active truck it stays.
/// </summary>
public sealed class MinimapTruckIconController : Component
{
    /// <summary>Height of the icon above the world's origin, m.</summary>
    public const float Height = 10f;

    /// <summary>Each physics step: onto the active truck, if there is one.</summary>
    protected override void FixedUpdate()
    {
        Node? truck = VehicleController.instance?.selectedCar;
        if (truck == null || truck.IsDestroyed) return;
        var at = truck.Position;
        Node.SetPositionAndRotation(new Vector3(at.X, Height, at.Z), truck.Rotation);
    }
}
