using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Content;

/// <summary>
/// The player's manual gearbox survives every wake-up of every truck (they use no named preset). Runs with the other
/// tests of process-wide settings, on a settings file of its own.
/// </summary>
[Collection(RosterCollection.NAME)]
public sealed class TruckGearboxChoiceTests
{
    [Theory]
    [InlineData(PickupTemplate.Name)]
    [InlineData(SandTruckTemplate.Name)]
    [InlineData(BrickTruckTemplate.Name)]
    [InlineData(SweeperTemplate.Name)]
    public void AManualGearboxStaysManualWhenTheTruckIsWokenASecondTime(string name)
    {
        using var settings = new TempSettings();
        Settings.SetInt(Drivetrain.KEY_TRANSMISSION, 1);
        using var host = new HeadlessHost(0.02f);
        host.World.Time.FixedDeltaTime = 0.02f;
        var s = new SurfaceSet();
        var at = new Vector3(0f, 0.8f, 0f);
        Node truck = name switch
        {
            PickupTemplate.Name => PickupTemplate.Create(at, Quaternion.Identity, s),
            SandTruckTemplate.Name => SandTruckTemplate.Create(at, Quaternion.Identity, s),
            BrickTruckTemplate.Name => BrickTruckTemplate.Create(at, Quaternion.Identity, s),
            _ => SweeperTemplate.Create(at, Quaternion.Identity, s),
        };
        truck.AddComponent<VehicleSwitchOn>();
        host.RunFrames(5);
        var d = truck.GetComponent<Drivetrain>()!;
        var car = truck.GetComponent<CarDynamics>()!;
        Assert.False(d.automatic);

        // Frozen and woken again the way the roster does it (twice: after a job, and back in the truck).
        for (int wake = 0; wake < 2; wake++)
        {
            car.Enabled = false;
            d.Enabled = false;
            truck.GetComponent<Rigidbody>()!.IsKinematic = true;
            host.RunFrames(3);
            truck.GetComponent<Rigidbody>()!.IsKinematic = false;
            car.Enabled = true;
            d.Enabled = true;
            car.StartSetup();
            host.RunFrames(3);
            Assert.False(d.automatic, "automatic after wake-up " + (wake + 1));
        }
    }
}
