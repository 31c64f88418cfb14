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
        if (frontLeftWheel != null) frontLeftWheel.wheelPos = WheelPos.FRONT_LEFT;
        if (frontRightWheel != null) frontRightWheel.wheelPos = WheelPos.FRONT_RIGHT;
        if (rearLeftWheel != null) rearLeftWheel.wheelPos = WheelPos.REAR_LEFT;
        if (rearRightWheel != null) rearRightWheel.wheelPos = WheelPos.REAR_RIGHT;

        // An incomplete set keeps no derived data; the body and the drivetrain report the missing wheel.
        if (frontLeftWheel == null || frontRightWheel == null || rearLeftWheel == null || rearRightWheel == null)
        {
            frontWheels = [];
            rearWheels = [];
            allWheels = [];
            return;
        }

        otherWheels ??= [];
        // The arrays are reused when their sizes fit, so the per-frame rebuild in development allocates nothing.
        if (frontWheels.Length != 2) frontWheels = new Wheel[2];
        if (rearWheels.Length != 2) rearWheels = new Wheel[2];
        int count = 4 + otherWheels.Length;
        if (allWheels.Length != count) allWheels = new Wheel[count];

        frontWheels[0] = frontLeftWheel;
        frontWheels[1] = frontRightWheel;
        rearWheels[0] = rearLeftWheel;
        rearWheels[1] = rearRightWheel;
        allWheels[0] = frontLeftWheel;
        allWheels[1] = frontRightWheel;
        allWheels[2] = rearLeftWheel;
        allWheels[3] = rearRightWheel;
        Array.Copy(otherWheels, 0, allWheels, 4, otherWheels.Length);
    }

    /// <summary>Inside the development environment the derived data follows the named wheels every frame.</summary>
    protected override void Update()
    {
        if (App.IsDevelopment) Rebuild();
    }
}
