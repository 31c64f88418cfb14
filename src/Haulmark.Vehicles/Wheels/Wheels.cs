using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The wheel set on the vehicle root: names the four corner wheels and groups every wheel into the arrays that all
/// vehicle code loops over.
/// </summary>
public sealed class Wheels : Component
{
    /// <summary>Front-left corner wheel.</summary>
    public Wheel? frontLeftWheel = null;

    /// <summary>Front-right corner wheel.</summary>
    public Wheel? frontRightWheel = null;

    /// <summary>Rear-left corner wheel.</summary>
    public Wheel? rearLeftWheel = null;

    /// <summary>Rear-right corner wheel.</summary>
    public Wheel? rearRightWheel = null;

    /// <summary>Extra wheels beyond the four corners (for example a tandem axle); empty by default.</summary>
    public Wheel[] otherWheels = [];

    /// <summary>[front left, front right] once built; empty before.</summary>
    public Wheel[] frontWheels = [];

    /// <summary>[rear left, rear right] once built; empty before.</summary>
    public Wheel[] rearWheels = [];

    /// <summary>Front wheels, then rear wheels, then other wheels, once built; empty before.</summary>
    public Wheel[] allWheels = [];

    /// <summary>
    /// Builds the derived data from the four named wheels: assigns positions 1 to 4 (<see cref="WheelPos"/>), and
    /// fills <see cref="frontWheels"/>, <see cref="rearWheels"/> and <see cref="allWheels"/>. The vehicle's authoring
    /// code calls it once the wheels are set; inside the development environment it runs again every frame.
    /// </summary>
    public void Rebuild()
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }
}
