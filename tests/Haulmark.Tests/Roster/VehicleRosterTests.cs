/*
 * Drives the vehicle roster through its public calls and checks what each selection does to
 * trucks, trailer, cameras and pedals. Each test builds its own RosterRig, whose three pickups
 * stand 10 m apart with the trailer attached to the first, and then lets frames run so the roster
 * can start and wake slot 0. ChangeVehicleByIndex moves the selection, and the rig's Frozen and
 * Driven each combine body, component, controller, dashboard and wheel state in one answer. The
 * roster instance and its selection event are static, which is why these tests belong to the
 * non-parallel collection.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Roster;

/// <summary>The roster on the headless host with real pickups and the real physics.</summary>
[Collection(RosterCollection.NAME)]
public sealed class VehicleRosterTests
{
    [Fact]
    public void AtStartEveryVehicleIsFrozenAndSlotZeroIsWokenWithTheChaseAndMapCameras()
    {
        using var rig = new RosterRig();
        Assert.Same(rig.Roster, VehicleController.sharedInstance());
        Assert.Equal(0.02f, rig.Host.World.Time.FixedDeltaTime);
        rig.Host.Frame();

        Assert.Equal(rig.Cars, rig.Roster.cars);
        Assert.Same(rig.Cars[0], rig.Roster.selectedCar);
        Assert.True(rig.Driven(0));
        Assert.True(rig.Frozen(1));
        Assert.True(rig.Frozen(2));
        Assert.True(rig.TrailerAwake);
        Assert.True(rig.Trailer.ActiveInHierarchy);
        Assert.False(rig.Dynamics(0).showHelpGUI);
        Assert.False(rig.Dynamics(1).showSlidersGUI);

        // The two cameras follow different nodes: the chase camera takes the truck's pivot child,
        // the map camera the truck's root.
        Assert.Same(rig.Cars[0].FindChild(CarCameras.PIVOT), rig.ChaseCamera.target);
        Assert.Same(rig.ChaseCamera.target, rig.ChaseCamera.mtarget);
        Assert.False(rig.ChaseCamera.mapCamera);
        Assert.Same(rig.Cars[0], rig.MapCamera.target);
        Assert.True(rig.MapCamera.mapCamera);

        // The driven truck settles on its wheels; the frozen ones stay where they were put.
        rig.Host.Advance(1.0);
        Assert.All(rig.Dynamics(0).allWheels, w => Assert.True(w.onGroundDown));
        // 0.75 is the height at which the rig places the pickups; a kinematic body is not pulled
        // down by gravity, so it must still be there after a second.
        Assert.Equal(0.75f, rig.Cars[1].Position.Y, 4);
    }

    [Fact]
    public void EveryTruckWithoutABuilderGetsItsOwnCopyOfTheSkidMarkTemplateAndBrakingLaysMarks()
    {
        Skidmarks? template = null;
        // This callback runs while the roster's node is still inactive, so the template is already
        // assigned when activation makes the roster read its fields.
        using var rig = new RosterRig(configureRoster: (_, roster) =>
        {
            template = Skidmarks.Create("SkidmarkTemplate");
            // A width set by hand makes the copying visible: each truck's own builder must carry
            // the same 0.3.
            template.markWidth = 0.3f;
            roster.skidmarks = template;
        });
        rig.Host.RunFrames(5);

        var builders = new HashSet<Skidmarks>();
        foreach (var car in rig.Cars)
        {
            var marks = car.GetComponent<CarDynamics>()!.skidmarks;
            Assert.NotNull(marks);
            Assert.NotSame(template, marks);
            Assert.Equal(0.3f, marks!.markWidth);
            Assert.Equal(Vector3.Zero, marks.Node.Position);
            builders.Add(marks);
        }
        // The set drops duplicates, so it reaches three entries only if no two trucks share a
        // builder.
        Assert.Equal(rig.Cars.Length, builders.Count);

        // Full throttle, then a hard stop: the locked-up front wheels leave marks.
        var roster = rig.Roster;
        roster.OnButtonGasDown();
        rig.Host.RunFrames(150);
        roster.OnButtonGasUp();
        roster.OnButtonBreakDown();
        rig.Host.RunFrames(60);
        Assert.True(rig.Cars[0].GetComponent<CarDynamics>()!.skidmarks!.numMarks > 0);
    }

    [Fact]
    public void NoneThenSlotZeroFreezesAndStopsTheTruckThenWakesItWithoutFreezingAnything()
    {
        using var rig = new RosterRig();
        rig.Host.Advance(0.5);
        // Gives the truck a speed of 8 so that the zero velocity checked below must come from the
        // deselection.
        rig.Body(0).Velocity = new Vector3(0f, 0f, 8f);

        rig.Roster.ChangeVehicleByIndex(-1);

        Assert.Null(rig.Roster.selectedCar);
        Assert.Equal(-1, rig.Roster.indexOfSelectedCar);
        // lastIndex holds the slot selected before the current one: 0 after going from slot 0 to
        // none, then -1 after going from none back to slot 0. That -1 means there is no previous
        // truck to freeze.
        Assert.Equal(0, rig.Roster.lastIndex);
        Assert.True(rig.Frozen(0));
        Assert.True(rig.TrailerFrozen);
        Assert.Equal(Vector3.Zero, rig.Body(0).Velocity);
        rig.Roster.OnButtonGasDown(); // nothing selected: nothing to act on
        // Asking for the dashboard with no selection must leave the frozen truck's dashboard
        // hidden.
        rig.Roster.EnableDisableDashboard(true);
        Assert.False(rig.Cars[0].FindChild(VehicleController.DASHBOARD)!.ActiveSelf);
        rig.Host.RunFrames(5);

        rig.Roster.ChangeVehicleByIndex(0);

        Assert.Equal(-1, rig.Roster.lastIndex);
        Assert.Same(rig.Cars[0], rig.Roster.selectedCar);
        Assert.True(rig.Driven(0));
        Assert.True(rig.TrailerAwake);
        Assert.True(rig.Frozen(1));
        rig.Roster.EnableDisableDashboard(false);
        Assert.False(rig.Cars[0].FindChild(VehicleController.DASHBOARD)!.ActiveSelf);
    }

    [Fact]
    public void SwitchingStopsTheOldTruckDeadAndFreezesItsTrailer()
    {
        using var rig = new RosterRig();
        rig.Host.Advance(0.5);
        rig.Body(0).Velocity = new Vector3(1f, 0f, 12f);
        rig.Body(0).AngularVelocity = new Vector3(0f, 0.5f, 0f);

        Drivetrain? shown = null;
        void Show(Drivetrain? d) => shown = d;
        // The event is static and outlives the rig, so the handler is removed in the finally block
        // even if the switch throws; otherwise it would stay subscribed during later tests.
        VehicleController.DrivetrainSelected += Show;
        try
        {
            rig.Roster.ChangeVehicleByIndex(2);
        }
        finally
        {
            VehicleController.DrivetrainSelected -= Show;
        }

        Assert.Same(rig.Drivetrain(2), shown);
        Assert.Equal(Vector3.Zero, rig.Body(0).Velocity);
        Assert.Equal(Vector3.Zero, rig.Body(0).AngularVelocity);
        Assert.True(rig.Frozen(0));
        Assert.True(rig.TrailerFrozen);
        Assert.True(rig.Driven(2));
        Assert.True(rig.Frozen(1));
        Assert.Same(rig.Cars[2].FindChild(CarCameras.PIVOT), rig.ChaseCamera.target);
        Assert.Same(rig.Cars[2], rig.MapCamera.target);

        // The frozen truck stays put while the physics runs (after one frame ends its interpolated pose).
        rig.Host.Frame();
        var parked = rig.Cars[0].Position;
        rig.Host.Advance(1.0);
        Assert.Equal(parked, rig.Cars[0].Position);
    }

    [Fact]
    public void PedalAndGearButtonsReachOnlyTheSelectedTruck()
    {
        using var rig = new RosterRig();
        rig.Host.Frame();
        // Taken while slot 0 is still selected, so the checks after the switch look at the very
        // controller that was driven before.
        var first = rig.Dynamics(0).mobileCarController!;
        rig.Roster.ChangeVehicleByIndex(1);
        var second = rig.Dynamics(1).mobileCarController!;

        rig.Roster.OnButtonGasDown();
        rig.Roster.OnButtonBreakDown();
        // Both pedals are held at once and each keeps its own value. No frame runs between press
        // and check, so the button calls themselves must set the values.
        Assert.Equal((1f, 1f), (second.gasValue, second.brakeValue));
        Assert.Equal((0f, 0f), (first.gasValue, first.brakeValue));

        rig.Roster.OnButtonGasUp();
        rig.Roster.OnButtonBrakeUp();
        Assert.Equal((0f, 0f), (second.gasValue, second.brakeValue));

        rig.Roster.OnButtonGearUpClicked();
        Assert.True(second.gearUpValue);
        Assert.False(second.gearDownValue);
        rig.Roster.OnButtonGearDownClicked();
        Assert.True(second.gearDownValue);
        Assert.False(first.gearUpValue || first.gearDownValue);
        // Slot 2 was never selected in this test, yet its controller exists; it must be disabled
        // and hold no input.
        var third = rig.Dynamics(2).mobileCarController!;
        Assert.False(third.Enabled);
        Assert.Equal((0f, 0f, false, false), (third.gasValue, third.brakeValue, third.gearUpValue, third.gearDownValue));
    }

    [Fact]
    public void TheGasPedalDrivesTheSelectedTruckForward()
    {
        using var rig = new RosterRig();
        rig.Host.Advance(1.0);
        // Measured after a second of settling, so the distance below does not include movement
        // from the initial drop.
        float z = rig.Cars[0].Position.Z;

        rig.Roster.OnButtonGasDown();
        rig.Host.Advance(3.0);

        Assert.True(rig.Cars[0].Position.Z - z > 2f, "moved " + (rig.Cars[0].Position.Z - z) + " m");
        Assert.Equal(0f, rig.Body(1).Velocity.Length());
    }

    [Fact]
    public void ReleasingMShowsAndHidesTheMapCamera()
    {
        using var rig = new RosterRig();
        rig.Host.Frame();
        var input = rig.Host.World.GetInput().Virtual;
        input.SetKey(Key.M, true);
        rig.Host.Frame();
        Assert.True(rig.MapCamera.Node.ActiveSelf);
        // The map reacts to the release, not the press: it is still shown after a frame with M
        // held and hidden one frame after M goes up.
        input.SetKey(Key.M, false);
        rig.Host.Frame();
        Assert.False(rig.MapCamera.Node.ActiveSelf);
    }

    [Fact]
    public void InactiveTrucksAndTheirInactiveChildrenAreFoundByTagAndActivated()
    {
        using var rig = new RosterRig(r =>
        {
            // Both the child and its truck are switched off before the roster exists. Activating
            // the truck alone would leave Body inactive, so the hierarchy check below needs both
            // to be turned on.
            r.Cars[2].FindChild("Body")!.SetActive(false);
            r.Cars[2].SetActive(false);
        });
        Assert.Equal(3, rig.Roster.cars.Length);
        Assert.True(rig.Cars[2].FindChild("Body")!.ActiveInHierarchy);
        rig.Host.Frame();
        Assert.True(rig.Frozen(2));
    }

    [Fact]
    public void AnEmptySlotIsSkippedAtCreationAndStart()
    {
        using var rig = new RosterRig(r => r.Cars[1].SetActive(false), (r, roster) =>
        {
            // The array is filled before the roster activates, with truck 1 replaced by null. The
            // slot must still be null after the first frame, while its neighbours are woken and
            // frozen as usual.
            roster.cars = [r.Cars[0], null, r.Cars[2]];
            // Differs from the 0.02 the rig gives its host, so finding 0.025 in the world's time
            // shows that the roster applied its own step.
            roster.fixedTimeStep = 0.025f;
        });
        Assert.Equal(0.025f, rig.Host.World.Time.FixedDeltaTime);
        rig.Host.Frame();
        Assert.Null(rig.Roster.cars[1]);
        Assert.True(rig.Driven(0));
        Assert.True(rig.Frozen(2));
    }
}
