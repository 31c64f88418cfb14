namespace Haulmark.Vehicles;

// Selection of the active input controller.
public sealed partial class CarDynamics
{
    /// <summary>
    /// Selects the input controller named <paramref name="strcontroller"/> ("Axis", "Mouse", "Mobile" or "None"):
    /// enables it (adding it when missing), wires it into the drivetrain and brake lights and disables the others;
    /// "None" disables all. A name equal to <see cref="actualController"/> changes nothing.
    /// </summary>
    public void SetController(string strcontroller)
    {
        if (string.Equals(strcontroller, actualController, StringComparison.Ordinal)) return;
        switch (strcontroller)
        {
            case nameof(Controller.Axis):
                axisCarController ??= GetComponent<AxisCarController>() ?? Node.AddComponent<AxisCarController>();
                Activate(axisCarController);
                Disable(mouseCarcontroller);
                Disable(mobileCarController);
                controller = Controller.Axis;
                break;
            case nameof(Controller.Mouse):
                mouseCarcontroller ??= GetComponent<MouseCarController>() ?? Node.AddComponent<MouseCarController>();
                mouseCarcontroller.smoothInput = false;
                Activate(mouseCarcontroller);
                Disable(axisCarController);
                Disable(mobileCarController);
                controller = Controller.Mouse;
                break;
            case nameof(Controller.Mobile):
                mobileCarController ??= GetComponent<MobileCarController>() ?? Node.AddComponent<MobileCarController>();
                Activate(mobileCarController);
                Disable(axisCarController);
                Disable(mouseCarcontroller);
                controller = Controller.Mobile;
                break;
            case nameof(Controller.None):
                Disable(mouseCarcontroller);
                Disable(axisCarController);
                Disable(mobileCarController);
                controller = Controller.None;
                break;
        }
        actualController = strcontroller;
    }

    /// <summary>Enables <paramref name="source"/> and makes it the controller of the body and the drivetrain.</summary>
    private void Activate(CarController source)
    {
        source.Enabled = true;
        carcontroller = source;
        if (drivetrain != null) drivetrain.carcontroller = source;
        if (brakeLights != null) brakeLights.carcontroller = source;
    }

    private static void Disable(CarController? source)
    {
        if (source != null) source.Enabled = false;
    }
}
