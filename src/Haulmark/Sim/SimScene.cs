using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Content.Scenes;

namespace Haulmark.Sim;

/// <summary>
/// The proving ground's ground with one vehicle on it, for a headless run: the vehicle at its start pose (with its
/// trailer hitched behind it when it tows one), switched on as the level's roster wakes a truck but with the
/// keyboard input source, which the scenario driver feeds.
/// </summary>
internal sealed class SimScene
{
    /// <summary>Ground under the vehicle's resting pose: the pickup's body origin, m (as in the yard).</summary>
    public const float PickupRestHeight = 0.443f;

    private SimScene(Node root, Node vehicle, Node? trailer, SurfaceSet surfaces)
    {
        Root = root;
        Vehicle = vehicle;
        Trailer = trailer;
        Surfaces = surfaces;
    }

    /// <summary>Parent of every ground surface.</summary>
    public Node Root { get; }

    /// <summary>The driven vehicle's root node.</summary>
    public Node Vehicle { get; }

    /// <summary>The towed trailer, or null.</summary>
    public Node? Trailer { get; }

    /// <summary>The surface materials the ground carries.</summary>
    public SurfaceSet Surfaces { get; }

    /// <summary>
    /// Height above the ground at which <paramref name="vehicle"/> is put down, m: the pickup alone drops from the
    /// start line's 0.75 m as it always has; hitched to the trailer it starts at its resting height, where the
    /// trailer's eye meets the tow ball; the trucks 2 cm above the height their wheels hold them at.
    /// </summary>
    public static float StartHeight(SimVehicle vehicle) => vehicle switch
    {
        SimVehicle.pickup => ProvingGroundScene.StartPosition.Y,
        SimVehicle.pickupTrailer => PickupRestHeight,
        SimVehicle.sand => ProvingGroundScene.Bays[0].Y + 0.02f,
        SimVehicle.brick => ProvingGroundScene.Bays[1].Y + 0.02f,
        _ => ProvingGroundScene.Bays[2].Y + 0.02f,
    };

    /// <summary>Builds the ground and <paramref name="vehicle"/> with its body origin at <paramref name="position"/>.</summary>
    public static SimScene Build(SimVehicle vehicle, Vector3 position, Quaternion rotation)
    {
        var surfaces = new SurfaceSet();
        var root = new Node("ProvingGround");
        ProvingGroundScene.BuildGround(root, surfaces);
        Node? trailer = null;
        Node car;
        switch (vehicle)
        {
            case SimVehicle.pickupTrailer:
                car = PickupTemplate.Create(position, rotation, surfaces);
                // The trailer where the yard puts it relative to the pickup, turned with it.
                var offset = ProvingGroundScene.TrailerPosition - ProvingGroundScene.PickupPosition;
                trailer = PickupTrailerTemplate.Create(position + Vector3.Transform(offset, rotation), rotation, surfaces, owner: car);
                break;
            case SimVehicle.sand:
                car = SandTruckTemplate.Create(position, rotation, surfaces);
                break;
            case SimVehicle.brick:
                car = BrickTruckTemplate.Create(position, rotation, surfaces);
                break;
            case SimVehicle.sweeper:
                car = SweeperTemplate.Create(position, rotation, surfaces);
                break;
            default:
                car = PickupTemplate.Create(position, rotation, surfaces);
                break;
        }
        car.AddComponent<VehicleSwitchOn>();
        return new SimScene(root, car, trailer, surfaces);
    }
}
