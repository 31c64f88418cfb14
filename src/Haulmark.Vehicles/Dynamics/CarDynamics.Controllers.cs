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
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }
}
