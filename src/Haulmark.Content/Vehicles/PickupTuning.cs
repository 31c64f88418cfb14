using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// The pickup's own tuning (it runs with no named preset): suspension, tires and grip, brakes, centre of gravity
/// and inertia, the drivetrain with its torque-curve file and gear ratios, the driver aids and the body drag.
/// The figures these give on the proving ground are in docs/HANDLING.md.
/// </summary>
internal static class PickupTuning
{
    /// <summary>Share of the tire data's grip the pickup keeps on every surface (the data alone grips like a race tire).</summary>
    public const float GripFactor = 0.43f;

    /// <summary>Brake torque scale, N·m (front wheels get 2 × this at full pedal, rear 1.4 × with the balance 0.65).</summary>
    public const float BrakeTorque = 1250f;

    /// <summary>Centre of gravity in the body frame, m (0.74 m above the ground, a little ahead of mid-wheelbase).</summary>
    public static readonly Vector3 CenterOfGravity = new(0f, 0.3f, 0.15f);

    /// <summary>Principal moments of inertia about the centre of mass: pitch (x), yaw (y), roll (z), kg·m².</summary>
    public static readonly Vector3 Inertia = new(4200f, 4700f, 1100f);

    /// <summary>Gear ratios: reverse, neutral, six forward gears.</summary>
    public static readonly float[] GearRatios = [-3.2f, 0f, 3.8f, 2.4f, 1.65f, 1.25f, 1.0f, 0.8f];

    /// <summary>Final drive ratio.</summary>
    public const float FinalDrive = 3.9f;

    /// <summary>Body tuning: no preset, the off-road tire set, grip, brakes, springs, dampers and anti-roll bars.</summary>
    public static void ApplyBody(CarDynamics car)
    {
        car.setup = Setup.none;
        car.tires = Tires.truck;
        car.gripFactor = GripFactor;
        car.brakeFrictionTorque = BrakeTorque;
        car.frontRearBrakeBalance = 0.67f;
        car.suspensionTravelFront = car.suspensionTravelRear = 0.2f;
        car.suspensionRateFront = 48000f;
        car.suspensionRateRear = 52000f;
        car.bumpRateFront = car.bumpRateRear = 4500f;
        car.reboundRateFront = car.reboundRateRear = 5000f;
        car.antiRollBarRateFront = 12000f;
        car.antiRollBarRateRear = 6000f;
        car.tridimensionalTire = false;
        car.controller = Controller.Axis;

        var cog = new Node(CarDynamics.COG_NODE_NAME, car.Node) { LocalPosition = CenterOfGravity };
        car.centerOfMass = cog;
        car.centerOfMassObject = cog;
        var rb = car.Node.GetComponent<Rigidbody>()!;
        rb.CenterOfMass = CenterOfGravity;
        rb.InertiaTensor = Inertia;
    }

    /// <summary>Drivetrain: the shipped torque curve, six-speed box, rear-wheel drive.</summary>
    public static void ApplyDrivetrain(Drivetrain d)
    {
        d.loadExternalTorqueData = true;
        d.transmission = Transmissions.RWD;
        d.engine = Haulmark.Vehicles.Engine.Petrol;
        d.gearRatios = (float[])GearRatios.Clone();
        d.finalDriveRatio = FinalDrive;
        d.minRPM = 800f;
        d.maxRPM = 6000f;
        d.shiftSpeed = 0.55f;
        d.shiftDownRPM = 2200f;
        d.engageRPM = 1400f;
        d.disengageRPM = 900f;
        d.engineInertiaMax = 0.45f;
        d.engineInertiaMin = 0.2f;
        d.engineFrictionFactor = 0.15f;
    }

    /// <summary>Keyboard driver with the aids on.</summary>
    public static void ApplyController(CarController c)
    {
        c.ABS = true;
        c.TCS = true;
        c.ESP = true;
        c.steerAssistance = true;
        // A driver in a brake test is on the pedal in a quarter of a second, not half a second.
        c.BrakesTime = 0.25f;
        // The keyboard debug keys (aids, panels, reset) are for development builds only.
        c.enableKeys = App.IsDevelopmentBuild;
    }

    /// <summary>
    /// The touch input source (tilt and on-screen pedals) the level's roster selects, with the same aids. It starts
    /// disabled: the body's controller switch turns on one input source at a time.
    /// </summary>
    public static void ApplyMobileController(MobileCarController c)
    {
        ApplyController(c);
        c.Enabled = false;
    }

    /// <summary>Body drag of a full-size pickup.</summary>
    public static void ApplyDrag(AerodynamicResistance aero)
    {
        aero.Cx = 0.45f;
        aero.Area = 3.0f;
    }
}
