using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Sim;

/// <summary>
/// What the scenario driver and the figures need to know about the vehicle driven, read from its own components:
/// the wheel geometry, the lock, the masses and the resistances to rolling.
/// </summary>
internal readonly record struct VehicleFacts
{
    /// <summary>Distance between the front and rear axle centres, m.</summary>
    public float Wheelbase { get; init; }

    /// <summary>Largest steering angle of a front wheel at full lock, degrees.</summary>
    public float MaxSteerDegrees { get; init; }

    /// <summary>Middle of the rear axle in the vehicle's own frame, m.</summary>
    public Vector3 RearAxle { get; init; }

    /// <summary>Mass moved: the vehicle's body and, when it tows one, the trailer's, kg.</summary>
    public float Mass { get; init; }

    /// <summary>Sum of drag coefficient × frontal area over the vehicle and its trailer, m².</summary>
    public float DragArea { get; init; }

    /// <summary>Air density the vehicle's drag uses, kg/m³.</summary>
    public float AirDensity { get; init; }

    /// <summary>Number of forward gears of the gearbox.</summary>
    public int ForwardGears { get; init; }

    /// <summary>Rolling-resistance coefficient of the vehicle's tires on asphalt, dimensionless.</summary>
    public float RollingCoefficient { get; init; }

    /// <summary>Reads the facts of <paramref name="vehicle"/> (and its <paramref name="trailer"/>).</summary>
    public static VehicleFacts Of(Node vehicle, Node? trailer)
    {
        var wheels = vehicle.GetComponent<Wheels>();
        Vector3 front = Vector3.Zero, rear = Vector3.Zero;
        float lock_ = 0f;
        if (wheels != null)
        {
            front = AxleCentre(vehicle, wheels.frontWheels);
            rear = AxleCentre(vehicle, wheels.rearWheels);
            foreach (var w in wheels.frontWheels) lock_ = MathF.Max(lock_, MathF.Abs(w.maxSteeringAngle));
        }
        float mass = vehicle.GetComponent<Rigidbody>()?.Mass ?? 0f;
        float drag = DragAreaOf(vehicle);
        if (trailer != null)
        {
            mass += trailer.GetComponent<Rigidbody>()?.Mass ?? 0f;
            drag += DragAreaOf(trailer);
        }
        return new VehicleFacts
        {
            Wheelbase = MathF.Abs(front.Z - rear.Z),
            MaxSteerDegrees = lock_,
            RearAxle = rear,
            Mass = mass,
            DragArea = drag,
            AirDensity = vehicle.GetComponent<CarDynamics>()?.airDensity ?? 1.2041f,
            RollingCoefficient = vehicle.GetComponent<PhysicMaterials>()?.trackRollingFriction ?? 0f,
            ForwardGears = ForwardGearsOf(vehicle.GetComponent<Drivetrain>()),
        };
    }

    private static Vector3 AxleCentre(Node vehicle, Wheel[] axle)
    {
        if (axle.Length == 0) return Vector3.Zero;
        var back = Quaternion.Inverse(vehicle.Rotation);
        Vector3 sum = Vector3.Zero;
        foreach (var w in axle) sum += Vector3.Transform(w.Node.Position - vehicle.Position, back);
        return sum / axle.Length;
    }

    private static int ForwardGearsOf(Drivetrain? d)
    {
        if (d == null) return 0;
        int n = 0;
        foreach (float r in d.gearRatios) if (r > 0f) n++;
        return n;
    }

    private static float DragAreaOf(Node node)
    {
        var aero = node.GetComponent<AerodynamicResistance>();
        return aero != null ? aero.Cx * aero.Area : 0f;
    }
}
