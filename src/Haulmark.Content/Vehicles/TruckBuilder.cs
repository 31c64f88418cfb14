using System.Numerics;
using Haulmark.Content.Sounds;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// Builds a work truck from a <see cref="TruckLayout"/>: the rigid body with its colliders, the "Body" meshes, the
/// "Wheels" child with its four wheel pivots, models and tires, the fittings, and the vehicle components tuned for
/// a heavy diesel truck. No named set-up preset is used, so the player's gearbox choice survives every switch-on.
/// </summary>
internal static class TruckBuilder
{
    /// <summary>Share of the tire data's grip the trucks keep (as the pickup does).</summary>
    public const float GripFactor = 0.45f;

    /// <summary>Gear ratios of the work trucks: reverse, neutral, six forward gears.</summary>
    public static readonly float[] GearRatios = [-6.2f, 0f, 6.5f, 4.1f, 2.65f, 1.75f, 1.28f, 1.0f];

    /// <summary>Final drive ratio of the work trucks.</summary>
    public const float FinalDrive = 4.6f;

    /// <summary>Builds the truck at <paramref name="position"/> facing <paramref name="rotation"/>.</summary>
    public static Node Create(TruckLayout l, Vector3 position, Quaternion rotation, SurfaceSet surfaces, Node? parent)
    {
        int layer = PickupTemplate.VehicleLayer;
        var root = new Node(l.Name, parent) { Tag = "Car", Layer = layer };
        root.SetActive(false);
        root.Position = position;
        root.Rotation = rotation;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = l.Mass;
        rb.Interpolate = true;
        rb.AngularDrag = 0f;

        foreach (var (name, centre, size) in l.Colliders)
        {
            var node = new Node(name, root) { Tag = l.ColliderTag, Layer = layer, LocalPosition = centre };
            node.AddComponent<BoxCollider>().Size = size;
        }

        var paint = VehiclePaint.Create(0);
        var body = new Node("Body", root) { Layer = layer };
        l.BuildBody(root, body, paint);
        var brakeLamp = VehicleFittings.Add(root, l.Frame);

        surfaces.Fill(root.AddComponent<PhysicMaterials>());
        AddWheels(root, l);

        ApplyDrivetrain(root.AddComponent<Drivetrain>());
        PickupTuning.ApplyController(root.AddComponent<AxisCarController>());
        PickupTuning.ApplyMobileController(root.AddComponent<MobileCarController>());
        ApplyBody(root.AddComponent<CarDynamics>(), l);
        var aero = root.AddComponent<AerodynamicResistance>();
        aero.Cx = l.Cx;
        aero.Area = l.Area;
        VehicleSounds.Get(VehicleSounds.DieselTruck).AssignTo(root.AddComponent<SoundController>());
        VehicleFittings.AddBrakeLightsAndDamage(root, brakeLamp);
        VehicleBatching.Apply(root, l.KeepSeparate);

        root.SetActive(true);
        return root;
    }

    /// <summary>The 7.7 L diesel: the truck's torque-curve file, six-speed box, rear-wheel drive.</summary>
    public static void ApplyDrivetrain(Drivetrain d)
    {
        d.loadExternalTorqueData = true;
        d.transmission = Transmissions.RWD;
        d.engine = Haulmark.Vehicles.Engine.Diesel;
        d.gearRatios = (float[])GearRatios.Clone();
        d.finalDriveRatio = FinalDrive;
        d.minRPM = 600f;
        d.disengageRPM = 600f;
        // Above the 900 rpm the engine starts at (1.5 × idle), so a parked automatic truck does not pull away on
        // its own when it is switched on.
        d.engageRPM = 1000f;
        // The net power peaks near 1890 rpm, where the box shifts up; the widest step (first to second, 1.59)
        // lands the engine near 1190 rpm, above this.
        d.shiftDownRPM = 1100f;
        d.maxPowerRPM = 2200f;
        d.maxRPM = 2400f;
        d.shiftSpeed = 0.8f;
        d.engineInertiaMax = 2.5f;
        d.engineInertiaMin = 1.2f;
        d.engineFrictionFactor = 0.15f;
    }

    /// <summary>Springs, dampers, bars and brakes scaled to the truck's corner load; centre of gravity and inertia.</summary>
    public static void ApplyBody(CarDynamics car, TruckLayout l)
    {
        const float g = 9.81f;
        float cornerMass = l.Mass * 0.25f;
        // Springs take a corner's static load in 40 % of the travel.
        float rate = cornerMass * g / (0.4f * l.SuspensionTravel);
        float damping = 0.4f * 2f * MathF.Sqrt(rate * cornerMass);
        car.setup = Setup.none;
        // Each wheel carries its own coefficients (see AddWheels): the "standard" choice keeps them.
        car.tires = Tires.standard;
        car.gripFactor = GripFactor;
        // 0.6 g of braking at full pedal: front wheels get 2 × the scale, rear 1.4 ×.
        car.brakeFrictionTorque = l.Mass * g * 0.6f * l.WheelRadius / 6.8f;
        car.frontRearBrakeBalance = 0.62f;
        car.suspensionTravelFront = car.suspensionTravelRear = l.SuspensionTravel;
        car.suspensionRateFront = rate;
        car.suspensionRateRear = rate * 1.1f;
        car.bumpRateFront = car.bumpRateRear = damping;
        car.reboundRateFront = car.reboundRateRear = damping * 1.15f;
        car.antiRollBarRateFront = rate * 0.25f;
        car.antiRollBarRateRear = rate * 0.12f;
        car.tridimensionalTire = false;
        car.controller = Controller.Axis;

        var cog = new Node(CarDynamics.COG_NODE_NAME, car.Node) { LocalPosition = l.CenterOfGravity };
        car.centerOfMass = cog;
        car.centerOfMassObject = cog;
        var rb = car.Node.GetComponent<Rigidbody>()!;
        rb.CenterOfMass = l.CenterOfGravity;
        rb.InertiaTensor = BoxInertia(l.Mass, l.Size);
    }

    /// <summary>Principal moments of a solid box of <paramref name="size"/> (width, height, length): pitch, yaw, roll, kg·m².</summary>
    public static Vector3 BoxInertia(float mass, Vector3 size)
    {
        float w2 = size.X * size.X, h2 = size.Y * size.Y, l2 = size.Z * size.Z;
        return new Vector3(mass / 12f * (h2 + l2), mass / 12f * (w2 + l2), mass / 12f * (w2 + h2));
    }

    /// <summary>Space between the two tires of a twin-tired rear wheel, m.</summary>
    private const float TwinTireGap = 0.05f;

    private static void AddTire(Node model, string name, float x, Mesh tireMesh, Material tireMaterial, Mesh rimMesh, Material rimMaterial)
    {
        var tire = new Node(name, model)
        {
            Layer = Layers.Wheel,
            LocalPosition = new Vector3(x, 0f, 0f),
            LocalRotation = MathEx.Euler(new Vector3(0f, 0f, 90f)),
        };
        tire.AddComponent<MeshHolder>().Mesh = tireMesh;
        tire.AddComponent<MeshRenderer>().SharedMaterial = tireMaterial;
        var rim = new Node(name.Replace("tire", "rim", StringComparison.Ordinal), tire) { Layer = Layers.Wheel };
        rim.AddComponent<MeshHolder>().Mesh = rimMesh;
        rim.AddComponent<MeshRenderer>().SharedMaterial = rimMaterial;
    }

    /// <summary>
    /// The "Wheels" child: four pivots, each with a model node carrying the tire and rim meshes (twin tires at the
    /// rear), and each wheel's tire coefficients sized for the load it carries.
    /// </summary>
    public static Wheel[] AddWheels(Node root, TruckLayout l, bool steered = true)
    {
        var set = root.AddComponent<Wheels>();
        var wheelsNode = new Node("Wheels", root) { Layer = Layers.Wheel };
        var wheels = new Wheel[4];
        var tireMesh = PickupMeshes.Tire(l.WheelRadius, l.WheelWidth);
        var tireMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Tire", Color = new Color(0.08f, 0.08f, 0.09f) };
        var rimMesh = PickupMeshes.Rim(l.WheelRadius * 0.6f, l.WheelWidth * 1.02f);
        var rimMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Rim", Color = new Color(0.7f, 0.7f, 0.72f) };
        for (int i = 0; i < 4; i++)
        {
            bool left = i % 2 == 0;
            bool front = i < 2;
            string corner = PickupTemplate.Corners[i];
            var pivot = new Node("wheel" + corner, wheelsNode)
            {
                Layer = Layers.Wheel,
                LocalPosition = new Vector3(left ? -l.HalfTrack : l.HalfTrack, l.PivotY, front ? l.FrontAxleZ : l.RearAxleZ),
            };
            var model = new Node("model" + corner, pivot) { Layer = Layers.Wheel };
            if (front || !l.TwinRearTires)
            {
                AddTire(model, "tire" + corner, 0f, tireMesh, tireMaterial, rimMesh, rimMaterial);
            }
            else
            {
                // Twin tires side by side about the wheel's centre line.
                float offset = 0.5f * l.WheelWidth + TwinTireGap * 0.5f;
                AddTire(model, "tire" + corner, -offset, tireMesh, tireMaterial, rimMesh, rimMaterial);
                AddTire(model, "tireTwin" + corner, offset, tireMesh, tireMaterial, rimMesh, rimMaterial);
            }

            var w = pivot.AddComponent<Wheel>();
            w.model = model;
            w.layerMask = Layers.MaskOf(Layers.Default);
            w.mass = l.WheelMass;
            w.radius = l.WheelRadius;
            w.width = l.WheelWidth;
            w.maxSteeringAngle = front && steered ? l.MaxSteer : 0f;
            w.handbrakeFrictionTorque = front ? 0f : l.Mass * 0.5f;
            float k = front ? l.FrontTireLoadFactor : l.RearTireLoadFactor;
            w.a = TireSizing.Lateral(TireData.A1, k);
            w.b = TireSizing.Longitudinal(TireData.B1, k);
            wheels[i] = w;
        }
        set.frontLeftWheel = wheels[0];
        set.frontRightWheel = wheels[1];
        set.rearLeftWheel = wheels[2];
        set.rearRightWheel = wheels[3];
        set.Rebuild();
        return wheels;
    }
}
