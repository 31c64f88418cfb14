namespace Haulmark.Vehicles;

// The vehicle's shared skid-mark builder, read by its wheels when they start.
public sealed partial class CarDynamics
{
    /// <summary>The vehicle's skid-mark builder, stored by the roster before the wheels start; none lays no marks.</summary>
    public Skidmarks? skidmarks = null;
}
