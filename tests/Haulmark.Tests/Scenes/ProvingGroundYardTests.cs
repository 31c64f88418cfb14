/*
 * Loads the registered proving ground into a headless world, then drives it through the world's
 * virtual input device and reads the outcome from the components. xUnit builds a new instance for
 * each test case, so the constructor and Dispose give every case its own host, scene and settings.
 * Tests set a key, button or pointer position and then run at least one frame before they read
 * what a component made of it. The roster and the main camera are reached through statics, while
 * the keys come from this instance's host.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game;
using Haulmark.Content.Scenes;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Scenes;

/// <summary>
/// The drivable proving ground as the game registers it, on the headless host with the real physics and mixer:
/// the roster, the keyboard and on-screen pedals, the development truck keys, the car cameras, sound and skid marks.
/// </summary>
[Collection(RosterCollection.NAME)]
public sealed class ProvingGroundYardTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the temporary settings are in place before the
    /// host is created. Dispose undoes the two in reverse.
    /// </summary>
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);

    public ProvingGroundYardTests()
    {
        // Set before the scene loads, to the same 0.02 the host was built with, so the first frame
        // already steps with it.
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
        Assert.True(host.World.Scenes.LoadNow(ProvingGroundScene.Name));
        host.Frame();
    }

    /// <summary>
    /// Looked up again on each access. Without a loaded roster the instance is null, and the first
    /// member access throws.
    /// </summary>
    private VehicleController Roster => VehicleController.instance!;
    private VirtualInputDevice Keys => host.World.GetInput().Virtual;

    /// <summary>
    /// Both conditions must hold: the body is kinematic and the car simulation is disabled. A truck
    /// with only one of them counts as not frozen, so a false result proves only that at least one
    /// is missing.
    /// </summary>
    private static bool Frozen(Node truck) =>
        truck.GetComponent<Rigidbody>()!.IsKinematic && !truck.GetComponent<CarDynamics>()!.Enabled;

    [Fact]
    public void ThePickupIsDrivenWithItsTrailerAndTheWorkTrucksStandFrozenInTheirBays()
    {
        VehicleController roster = Roster;
        Assert.Equal(4, roster.cars.Length);
        Node pickup = roster.cars[0]!;
        Assert.Same(pickup, roster.selectedCar);
        // The order matters as much as the names: the other tests switch by index and rely on 0
        // being the pickup and 1 the sand truck.
        Assert.Equal(["Pick-Up HALDRO", "TruckSand", "BrickTruck", "TruckSweeper"], Array.ConvertAll(roster.cars, c => c!.Name));
        Assert.IsType<MobileCarController>(pickup.GetComponent<CarDynamics>()!.carcontroller);
        Assert.False(Frozen(pickup));
        for (int i = 1; i < 4; i++) Assert.True(Frozen(roster.cars[i]!), roster.cars[i]!.Name);

        Node trailer = pickup.GetComponent<Drivetrain>()!.trailer!;
        Assert.Equal("Trailer", trailer.Tag);
        Assert.False(trailer.GetComponent<Rigidbody>()!.IsKinematic);

        CarCameras cameras = Camera.Main!.GetComponent<CarCameras>()!;
        Assert.Same(pickup.FindChild(CarCameras.PIVOT), cameras.target);
        Assert.NotNull(host.World.GetAudio().Listener);

        // Every vehicle got its own copy of the skid-mark template.
        var builders = new HashSet<Skidmarks>();
        // Add returns false for a builder already in the set, so two trucks sharing one fail here.
        foreach (Node? car in roster.cars) Assert.True(builders.Add(car!.GetComponent<CarDynamics>()!.skidmarks!));
        Assert.Equal(4, builders.Count);
    }

    [Fact]
    public void TheKeyboardDrivesThePickupAsItsPedalsWithSoundAndHardBrakingLaysSkidMarks()
    {
        Node pickup = Roster.selectedCar!;
        var body = pickup.GetComponent<CarDynamics>()!;
        var touch = pickup.GetComponent<MobileCarController>()!;
        host.CaptureAudio();
        Mixer mixer = host.World.GetAudio().Mixer;
        // A second without any key gives the idle level that the driving level is later compared
        // with.
        host.Advance(1.0);
        float idle = mixer.OutputLevel.Rms;

        Keys.SetKey(Key.W, true);
        host.Frame();
        Assert.Equal(1f, touch.gasValue);
        host.Advance(6.0);
        // Speed and level are read while W is still down, so both describe the truck under full
        // gas and not after lift-off.
        float speed = body.velo;
        float driving = mixer.OutputLevel.Rms;
        Keys.SetKey(Key.W, false);
        host.Frame();
        Assert.Equal(0f, touch.gasValue);

        Assert.True(speed > 12f, "speed after 6 s: " + speed);
        Assert.True(idle > 0.01f, "idle level " + idle);
        // The limit is relative to the measured idle: an idle level of 0.05 needs more than 0.065
        // while driving.
        Assert.True(driving > 1.3f * idle, $"idle {idle}, driving {driving}");
        Assert.Equal(0, mixer.ClippedSamples);

        // Full brake without ABS locks the wheels: marks are laid, the truck stops.
        touch.ABS = false;
        Skidmarks marks = body.skidmarks!;
        // The run-up may have laid marks of its own, so only the growth during braking is judged.
        int before = marks.numMarks;
        Keys.SetKey(Key.S, true);
        host.Frame();
        Assert.Equal(1f, touch.brakeValue);
        // The wait ends at a speed of 0.5. The check below allows up to 1 because one more frame
        // runs after the brake is released.
        host.RunWhile(() => body.velo > 0.5f, 400);
        Keys.SetKey(Key.S, false);
        host.Frame();
        Assert.True(marks.numMarks > before + 20, $"marks {before} → {marks.numMarks}");
        Assert.True(body.velo < 1f, "still moving at " + body.velo);
    }

    [Fact]
    public void ThePickupTowsItsTrailerThroughAFreezeAndAWakeUp()
    {
        Node pickup = Roster.selectedCar!;
        Node trailer = pickup.GetComponent<Drivetrain>()!.trailer!;
        var hitch = trailer.GetComponent<BallJoint>()!;
        var pickupBody = pickup.GetComponent<Rigidbody>()!;
        var trailerBody = trailer.GetComponent<Rigidbody>()!;
        // Brings both ends of the hitch into world space, the trailer's anchor through the trailer
        // and the connected anchor through the pickup. A joint that holds perfectly gives zero.
        float Gap() => Vector3.Distance(trailer.TransformPoint(hitch.Anchor), pickup.TransformPoint(hitch.ConnectedAnchor));

        host.Advance(1.0);
        Assert.True(hitch.IsJoined);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.995
        // allows a tilt of about 5.7 degrees.
        Assert.True(Vector3.Dot(trailer.Up, Vector3.UnitY) > 0.995f, "trailer tilted at rest: " + trailer.Up);

        Keys.SetKey(Key.W, true);
        host.Advance(5.0);
        Assert.True(pickupBody.Velocity.Length() > 10f, "pickup speed " + pickupBody.Velocity.Length());
        // The velocities are compared as vectors, so a trailer moving equally fast in another
        // direction fails too.
        Assert.True(Vector3.Distance(pickupBody.Velocity, trailerBody.Velocity) < 1f, $"{pickupBody.Velocity} vs {trailerBody.Velocity}");
        Assert.True(Gap() < 0.02f, "hitch gap " + Gap());
        // The pickup drives towards positive Z, so a trailer behind it has the smaller Z.
        Assert.True(trailer.Position.Z < pickup.Position.Z - 4f, "trailer not behind the pickup");

        // Frozen with the pickup, woken with it, still hitched and towed.
        Roster.ChangeVehicleByIndex(1);
        host.Advance(0.5);
        Roster.ChangeVehicleByIndex(0);
        host.Advance(3.0);
        Assert.True(hitch.IsJoined);
        Assert.True(Gap() < 0.02f, "hitch gap after the wake-up " + Gap());
        // W has stayed down through the freeze, so the pickup pulls away again after the switch
        // back. The trailer can only reach this speed by being towed.
        Assert.True(trailerBody.Velocity.Length() > 5f, "trailer speed " + trailerBody.Velocity.Length());
    }

    [Fact]
    public void TheOnScreenPedalsPressAndReleaseAndTheGearButtonsShiftOnce()
    {
        Node pickup = Roster.selectedCar!;
        var touch = pickup.GetComponent<MobileCarController>()!;
        var drivetrain = pickup.GetComponent<Drivetrain>()!;
        // With the automatic gearbox off, a gear change can only be put down to the button.
        drivetrain.automatic = false;
        Vector2 gas = host.World.Ui.LocateButton(TouchPedals.GAS)!.Value;
        Vector2 gearUp = host.World.Ui.LocateButton(TouchPedals.GEAR_UP)!.Value;

        Keys.PointerPosition = gas;
        // The pointer gets a frame over the button before the press, so that move and press do not
        // fall into the same frame.
        host.Frame();
        Keys.SetMouseButton(MouseButton.Left, true);
        host.Frame();
        Assert.Equal(1f, touch.gasValue);
        Keys.SetMouseButton(MouseButton.Left, false);
        host.Frame();
        Assert.Equal(0f, touch.gasValue);

        int gear = drivetrain.gear;
        Keys.PointerPosition = gearUp;
        host.Frame();
        Keys.SetMouseButton(MouseButton.Left, true);
        host.Frame();
        Keys.SetMouseButton(MouseButton.Left, false);
        // Leaves time for the shift to finish, and for a second one to show if the press were
        // counted twice. The exact gear + 1 below rejects both no shift and a double shift.
        host.Advance(1.5);
        Assert.Equal(gear + 1, drivetrain.gear);
        Assert.False(touch.gearUpValue);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void NumberKeysSwitchTheDrivenTruckOnlyInDevelopmentBuilds(bool dev, int expected)
    {
        App.Configure(dev, dataDirectory: null);
        try
        {
            Node pickup = Roster.selectedCar!;
            Node trailer = pickup.GetComponent<Drivetrain>()!.trailer!;
            Keys.SetKey(Key.W, true);
            host.Advance(2.0);

            // The digit keys count from one and the roster from zero, so Digit2 selects index 1.
            Keys.SetKey(Key.Digit2, true);
            host.Frame();
            Keys.SetKey(Key.Digit2, false);
            host.Frame();

            Assert.Equal(expected, Roster.indexOfSelectedCar);
            // Outside a development build the pickup is still selected and there is nothing
            // further to compare. The finally block runs on this return as well.
            if (!dev) return;
            Node sand = Roster.cars[1]!;
            Assert.True(Frozen(pickup));
            Assert.True(trailer.GetComponent<Rigidbody>()!.IsKinematic);
            // The pickup had been accelerating for two seconds, so a zero velocity shows that
            // freezing cancels its motion.
            Assert.Equal(Vector3.Zero, pickup.GetComponent<Rigidbody>()!.Velocity);
            Assert.False(Frozen(sand));
            Assert.Same(sand.FindChild(CarCameras.PIVOT), Camera.Main!.GetComponent<CarCameras>()!.target);
            // The held W now drives the sand truck.
            Assert.Equal(1f, sand.GetComponent<MobileCarController>()!.gasValue);
        }
        finally
        {
            // The configuration is static and would outlive this case, so it is put back to a
            // non-development build even when an assertion throws.
            App.Configure(false, dataDirectory: null);
        }
    }

    [Fact]
    public void ATruckWokenAgainGetsThePedalsAsHeldNowNotAsItWasLeft()
    {
        Node pickup = Roster.selectedCar!;
        var pickupPedals = pickup.GetComponent<MobileCarController>()!;
        Keys.SetKey(Key.W, true);
        host.Frame();
        Roster.ChangeVehicleByIndex(1);
        host.Frame();
        Assert.Equal(1f, pickupPedals.gasValue); // frozen with the gas it had

        // W is released while the pickup is frozen, so its stored gas of 1 is now out of date and
        // waking it has to replace that value.
        Keys.SetKey(Key.W, false);
        host.Frame();
        Roster.ChangeVehicleByIndex(0);
        host.Frame();
        Assert.Equal(0f, pickupPedals.gasValue);
        host.Advance(2.0);
        // Catches gas that still reaches the engine although the pedal value already reads 0.
        Assert.True(pickup.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, "the pickup drove off on its own");
    }

    [Fact]
    public void EachWorkTruckWokenInItsBayStaysWhereItWasParked()
    {
        for (int i = 1; i < 4; i++)
        {
            Node truck = Roster.cars[i]!;
            // Vector3 is a value type, so this keeps the position from before the wake-up while
            // the truck moves on.
            Vector3 parked = truck.Position;
            Roster.ChangeVehicleByIndex(i);
            host.Advance(2.0);
            // Parked at its resting height: it neither drops nor lifts when its suspension takes the weight (the
            // automatic gearbox may let it creep a little as first gear engages).
            Assert.True(MathF.Abs(parked.Y - truck.Position.Y) < 0.03f, $"{truck.Name} went from {parked} to {truck.Position}");
            Assert.True(Vector3.Distance(parked, truck.Position) < 0.5f, $"{truck.Name} went from {parked} to {truck.Position}");
            Assert.True(truck.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, truck.Name + " still moving");
            // 0.999 is the cosine of about 2.6 degrees, a tighter limit than the one for the
            // trailer at rest.
            Assert.True(Vector3.Dot(truck.Up, Vector3.UnitY) > 0.999f, truck.Name + " tilted: " + truck.Up);
        }
    }

    [Fact]
    public void TheCKeyCyclesThroughTheSevenViewsOfTheDrivenTruck()
    {
        Node pickup = Roster.selectedCar!;
        CarCameras cameras = Camera.Main!.GetComponent<CarCameras>()!;
        // Listed in the order in which the C key visits them. The seventh view is the pivot and
        // has no entry here.
        string[] mounts =
        [
            CarCameras.MOUNT_ONBOARD, CarCameras.MOUNT_ROAD, CarCameras.MOUNT_WHEEL_RL, CarCameras.MOUNT_BOTTOM_RIGHT,
            CarCameras.MOUNT_LEFT_SIDE, CarCameras.MOUNT_FRONT,
        ];
        host.CaptureAudio();
        Mixer mixer = host.World.GetAudio().Mixer;
        Keys.SetKey(Key.W, true);
        host.Advance(1.0);
        for (int view = 1; view <= 7; view++)
        {
            // Down for one frame and then released, so each pass of the loop is a single press.
            Keys.SetKey(Key.C, true);
            host.Frame();
            Keys.SetKey(Key.C, false);
            host.RunFrames(30);
            // View 1 maps to mounts[0], view 6 to mounts[5], and view 7 is back at the pivot,
            // where the cycle began.
            Node expected = view < 7 ? pickup.FindChild(mounts[view - 1])! : pickup.FindChild(CarCameras.PIVOT)!;
            Assert.Same(expected, cameras.mtarget);
            // The listener rides on the camera: the truck is heard from every view, never clipping.
            Assert.True(mixer.OutputLevel.Rms > 0.01f, $"view {view}: {mixer.OutputLevel}");
            // Only the first five views must put the camera within 5 cm of the mount. For the last
            // two, the target alone is checked.
            if (view is 1 or 2 or 3 or 4 or 5)
                Assert.True(Vector3.Distance(expected.Position, Camera.Main!.Node.Position) < 0.05f, "view " + view);
        }
        Assert.Equal(0, cameras.i);
        Assert.Equal(0, mixer.ClippedSamples);
    }

    [Fact]
    public void AFrameOfTheYardWhileDrivingAllocatesNothing()
    {
        // Gas with the keys down the straight, towing, the chase view, sound and the pedals' UI all running.
        Keys.SetKey(Key.W, true);
        // The run-up comes before the measurement, so that one-time allocations of loading and
        // pulling away are not counted.
        host.RunFrames(300);
        Assert.Equal(0, Allocations.SteadyState(() => host.RunFrames(100)));
        // Without this check a truck standing still would let the allocation test pass without
        // having tested driving.
        Assert.True(Roster.selectedCar!.GetComponent<CarDynamics>()!.velo > 5f, "the pickup is driving");
    }

    public void Dispose()
    {
        host.Dispose();
        settings.Dispose();
    }
}
