/*
 * Checks how CarDynamics.SetController switches between the axis, mouse and mobile input sources
 * by name. A known source name adds the component if it is missing, enables it, disables the
 * others and hands it to both the car and the drivetrain. The name is stored in actualController,
 * and a call with the stored name changes nothing, so a test must put another name or null there
 * before it can expect a switch.
 */
namespace Haulmark.Vehicles.Tests.Dynamics;

public class ControllerSelectionTests
{
    [Theory]
    [InlineData("Axis", Controller.Axis, typeof(AxisCarController))]
    [InlineData("Mouse", Controller.Mouse, typeof(MouseCarController))]
    [InlineData("Mobile", Controller.Mobile, typeof(MobileCarController))]
    public void Selecting_a_source_adds_enables_and_wires_it_and_disables_the_others(string name, Controller expected, Type type)
    {
        using var rig = new VehicleRig(controller: null);
        CarDynamics car = rig.Car;
        // Every source present and enabled, so the switch has something to turn off.
        car.SetController("Axis");
        car.SetController("Mouse");
        car.SetController("Mobile");
        car.axisCarController!.Enabled = true;
        car.mouseCarcontroller!.Enabled = true;
        // Without this the "Mobile" row would repeat the stored name, and the call would leave all
        // three sources on.
        car.actualController = null;

        car.SetController(name);

        CarController[] sources = [car.axisCarController!, car.mouseCarcontroller!, car.mobileCarController!];
        CarController chosen = sources.Single(s => s.GetType() == type);
        Assert.Equal(expected, car.controller);
        Assert.Equal(name, car.actualController);
        Assert.Same(chosen, car.carcontroller);
        Assert.Same(chosen, rig.Drivetrain!.carcontroller);
        foreach (CarController s in sources) Assert.Equal(s == chosen, s.Enabled);
        // Selecting a source again must reuse the component already there.
        Assert.Equal(3, rig.Vehicle.Components.OfType<CarController>().Count());
    }

    [Fact]
    public void A_missing_source_is_added_once_and_the_mouse_source_gets_raw_input()
    {
        using var rig = new VehicleRig(controller: null);

        rig.Car.SetController("Mouse");
        // The switch away is needed: the second "Mouse" would otherwise be a repeat and never
        // reach the code that could add a duplicate.
        rig.Car.SetController("Axis");
        rig.Car.SetController("Mouse");

        MouseCarController mouse = Assert.Single(rig.Vehicle.Components.OfType<MouseCarController>());
        Assert.Same(mouse, rig.Car.mouseCarcontroller);
        Assert.False(mouse.smoothInput);
        Assert.True(mouse.Enabled);
    }

    [Fact]
    public void None_disables_every_source_and_keeps_the_last_one_as_the_controller()
    {
        using var rig = new VehicleRig(controller: "Axis");
        rig.Car.SetController("Mobile");
        MobileCarController mobile = rig.Car.mobileCarController!;

        rig.Car.SetController("None");

        Assert.Equal(Controller.None, rig.Car.controller);
        Assert.Equal("None", rig.Car.actualController);
        Assert.Same(mobile, rig.Car.carcontroller);
        Assert.False(mobile.Enabled);
        Assert.False(rig.Car.axisCarController!.Enabled);
        // The mouse was never selected here, and None must not create a source just to disable it.
        Assert.Null(rig.Car.mouseCarcontroller);
    }

    [Fact]
    public void The_same_name_twice_rewires_only_once()
    {
        using var rig = new VehicleRig(controller: "Axis");
        rig.Car.SetController("Mobile");
        AxisCarController axis = rig.Car.axisCarController!;
        // Wiring that a repeated switch would undo: it would disable the axis source and point the
        // drivetrain back at the mobile one.
        axis.Enabled = true;
        rig.Drivetrain!.carcontroller = axis;

        rig.Car.SetController("Mobile");

        Assert.True(axis.Enabled);
        Assert.Same(axis, rig.Drivetrain.carcontroller);
        Assert.Same(rig.Car.mobileCarController, rig.Car.carcontroller);
    }

    /// <summary>
    /// Names are matched with case, so "mobile" is as unknown as "Joystick". Only actualController
    /// changes; it then differs from "Axis", so a later "Axis" is not taken for a repeat.
    /// </summary>
    [Theory]
    [InlineData("Joystick")]
    [InlineData("mobile")]
    [InlineData("")]
    public void An_unknown_name_is_only_recorded(string name)
    {
        using var rig = new VehicleRig(controller: "Axis");
        rig.Car.SetController("Axis");

        rig.Car.SetController(name);

        Assert.Equal(name, rig.Car.actualController);
        Assert.Equal(Controller.Axis, rig.Car.controller);
        Assert.True(rig.Car.axisCarController!.Enabled);
        Assert.Null(rig.Car.mobileCarController);

        rig.Car.SetController("Axis"); // a known name after it switches again
        Assert.Equal("Axis", rig.Car.actualController);
    }
}
