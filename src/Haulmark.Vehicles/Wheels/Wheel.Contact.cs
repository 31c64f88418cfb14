using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Creation of the wheel, the wheel step (ground contact, forces, low-speed hold, airborne spin) and the road force
// with its spin sub-steps.
public sealed partial class Wheel
{
    /// <summary>Largest angle between the ground normal and the wheel's up axis still taken as ground, degrees.</summary>
    private const float MAX_GROUND_ANGLE = 45f;

    /// <summary>Side-contact tire stiffness, N/m.</summary>
    private const float SIDE_TIRE_RATE = 60000f;

    /// <summary>Side-contact tire damping, N·s/m.</summary>
    private const float SIDE_TIRE_DAMPING = 250f;

    /// <summary>Squared body speed below which the low-speed hold acts, m²/s² (2 m/s).</summary>
    private const float HOLD_SPEED_SQUARED = 4f;

    /// <summary>Squared body speed below which a braked wheel also holds along its forward axis, m²/s² (1 m/s).</summary>
    private const float BRAKE_HOLD_SPEED_SQUARED = 1f;

    private const float DEG_TO_RAD = MathF.PI / 180f;

    /// <summary>True when creation found no model: the wheel takes no part in the simulation.</summary>
    private bool excluded;

    /// <summary>The wheel set above the pivot; its arrays stand in for the body's when the body has none.</summary>
    private Wheels? wheelSet;

    /// <summary>
    /// Creation: without a <see cref="model"/>, logs "You must specify the wheel model in " + position + " wheel.",
    /// requests a pause and stays out of the simulation. Otherwise finds the vehicle's rigid body, the body component
    /// and the surface table above the pivot, creates the tire sets, sets the effective grip, loads the body's tire
    /// set and derives the unloaded radius, rim radius, inverse mass, half width, force limit and inertia.
    /// </summary>
    protected override void Awake()
    {
        if (model == null)
        {
            excluded = true;
            Log.Error("You must specify the wheel model in " + wheelPos + " wheel.");
            DevelopmentPause.Request(World);
            return;
        }

        Node? parent = Node.Parent;
        body = parent?.GetComponentInParent<Rigidbody>();
        cardynamics = parent?.GetComponentInParent<CarDynamics>();
        physicMaterials = parent?.GetComponentInParent<PhysicMaterials>();
        wheelSet = parent?.GetComponentInParent<Wheels>();

        m_gripMaterial = gripMaterial;
        LoadTiresData(Car.tires.ToString());

        normalForceLimit = (body?.Mass ?? 0f) * 20f;
        radiusUnloaded = radius;
        if (rimRadius == 0f) rimRadius = 0.25f * radius;
        normalMass = 1f / mass;
        halfWidth = 0.5f * width;
        if (rotationalInertia == 0f) rotationalInertia = 0.5f * mass * radius * radius;
    }

    /// <summary>
    /// The wheel step: ray (and, with the three-dimensional tire, sphere and side) contact, compression, suspension,
    /// bump stop, tire deflection, road force with sub-steps, the spring's reaction on a ground body, the low-speed
    /// hold and the slip speeds; in the air, the spin integration with the friction torques and the wheel's weight.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (excluded || body == null || model == null) return;
        Step(Time.FixedDeltaTime);
    }

    /// <summary>One wheel step of <paramref name="dt"/> s.</summary>
    internal void Step(float dt)
    {
        Rigidbody rb = body!;
        CarDynamics car = Car;
        Quaternion pivotRotation = Node.Rotation;
        pos = Node.Position;
        up = Vector3.Transform(Vector3.UnitY, pivotRotation);
        modelPosition = model!.Position;
        wheelVelo = rb.GetPointVelocity(modelPosition);
        if (cardynamics != null) dampAbsRoadVelo = cardynamics.dampAbsRoadVelo;

        Vector3 down = -up;
        float castLength = suspensionTravel + radiusUnloaded;
        bool rayHit = CastStepRay(pos, down, castLength, out hitDownR);
        onGroundDown = rayHit;
        hitDown = hitDownR;

        if (car.tridimensionalTire)
        {
            SideContact(rb, pivotRotation, down, castLength);
        }
        else
        {
            lateralHit = false;
            onGroundLat = false;
        }

        if (onGroundDown)
        {
            GroundStep(rb, car, pivotRotation, dt, rayHit, castLength);
        }
        else
        {
            AirborneStep(rb, dt);
        }

        if (car.targetPlatform == TargetPlatform.Mobile) UpdateVisualsInPhysicsStep(dt);
    }

    /// <summary>The sphere contact below the wheel and the side contact along its axle (three-dimensional tire).</summary>
    private void SideContact(Rigidbody rb, in Quaternion pivotRotation, in Vector3 down, float castLength)
    {
        capsuleCenterDown = pos + up * radius;
        onGroundDown = Physics.SphereCast(capsuleCenterDown, radius, down, out hitDownS, castLength, layerMask, QueryTriggers.Ignore);
        hitDown = hitDownS;
        sign = IsLeft ? -1f : 1f;
        distance = 0.5f * radius;

        // With a bottom contact the axle direction of the last sub-step is kept; otherwise the model's own axle.
        if (!onGroundDown) right = Vector3.Transform(Vector3.UnitX, pivotRotation * model!.LocalRotation);

        Vector3 outward = right * sign;
        capsuleCenterLat = modelPosition - outward * halfWidth;
        lateralHit = Physics.SphereCast(capsuleCenterLat, 0.5f * radius, outward, out hitLat, halfWidth + distance, layerMask, QueryTriggers.Ignore);
        if (!lateralHit)
        {
            onGroundLat = false;
            return;
        }

        groundNormalLat = hitLat.Normal;
        anglenormalLat = MathEx.Angle(groundNormalLat, up);
        anglelatLat = MathEx.Angle(groundNormalLat, right);
        sinLat = MathF.Sin(anglenormalLat * DEG_TO_RAD);
        cosLat = MathF.Abs(MathF.Cos(anglelatLat * DEG_TO_RAD));
        angle = anglelatLat + maxSteeringAngle * sign * MathF.Abs(steering);
        if (angle >= 20f && angle <= 160f) lateralHit = false;

        if (halfWidth >= hitLat.Distance * sinLat * cosLat)
        {
            onGroundLat = true;
            normalTireForceLat = MathF.Abs(hitLat.Distance - distance) * SIDE_TIRE_RATE;
            float push = MathF.Max(normalTireForceLat - SIDE_TIRE_DAMPING * Vector3.Dot(groundNormalLat, localVelo), 0f);
            rb.AddForceAtPosition(groundNormalLat * push, modelPosition);
            Vector3 pivotRight = Vector3.Transform(Vector3.UnitX, pivotRotation);
            tireForceLat = ImpulseForce(-sign * pivotRight, groundNormalLat, rb.InertiaTensor.Z);
            rb.AddForceAtPosition(tireForceLat, modelPosition, ForceMode.Impulse);
            if (wheelVelo.LengthSquared() > 0.5f)
            {
                float friction = dynamicFrictionCoefficient * m_gripMaterial * normalTireForceLat * cosLat * sinLat;
                rb.AddForceAtPosition(-friction * MathEx.Unit(wheelVelo), modelPosition);
            }
        }
        else
        {
            onGroundLat = false;
            tireForceLat = Vector3.Zero;
        }
    }

    /// <summary>The step of a wheel with a bottom contact.</summary>
    private void GroundStep(Rigidbody rb, CarDynamics car, in Quaternion pivotRotation, float dt, bool rayHit, float castLength)
    {
        localVelo = Vector3.Transform(wheelVelo, localRotation);
        groundNormal = hitDown.Normal;
        anglenormal = MathEx.Angle(groundNormal, up);
        anglelat = MathEx.Angle(groundNormal, right);

        // Steep contacts (kerb edges, walls) count as flat ground under the wheel.
        if (car.tridimensionalTire)
        {
            if (anglelat > 145f || anglelat < 35f) groundNormal = up;
        }
        else if (anglenormal > MAX_GROUND_ANGLE)
        {
            groundNormal = up;
        }

        if (MathEx.Angle(hitDownR.Normal, up) > MAX_GROUND_ANGLE) hitDownR.Normal = up;

        // A ray that found nothing (the sphere touched something beside it) leaves the spring fully extended.
        bool useDown = !car.tridimensionalTire || (anglelat >= 35f && anglelat <= 145f && !lateralHit);
        float d = useDown ? hitDown.Distance : rayHit ? hitDownR.Distance : castLength;
        compression = CompressionFor(d, radius, suspensionTravel);
        normalCompression = compression / suspensionTravel;

        // The spring's support acts along the ground normal, not along the body's tilted up axis: the tire carries
        // what a strut's slant would push sideways, so a pitched or rolled body at rest is not pushed along the road.
        suspensionForce = SuspensionForce(compression, groundNormal, dt);
        normalForce = normalSuspensionForce + normalTireForce;

        if (compression >= suspensionTravel - bumpStopLenght)
        {
            bumpStopForce = ImpulseForce(groundNormal, hitDownR.Normal, rb.InertiaTensor.Z);
            rb.AddForceAtPosition(bumpStopForce, pos, ForceMode.Impulse);
        }
        else
        {
            J = 0f;
            bumpStopForce = Vector3.Zero;
        }

        if (car.tireRate != 0f && anglelat >= 70f && anglelat <= 110f)
        {
            tireForce = TireForce(groundNormal, false, dt);
            radius = radiusUnloaded - deflection;
            rb.AddForceAtPosition(tireForce, modelPosition);
        }
        else
        {
            deflection = 0f;
            normalTireForce = 0f;
            tireForce = Vector3.Zero;
        }

        roadForce = RoadForce(normalForce, groundNormal, dt);
        rb.AddForceAtPosition(roadForce + suspensionForce, modelPosition);

        // The spring pushes down on whatever body the wheel stands on.
        hitDown.Rigidbody?.AddForceAtPosition(-suspensionForce, hitDown.Point);

        LowSpeedHold(rb, pivotRotation);

        lateralSlipVelo = wheelRoadVeloLat;
        float longitudinal = wheelTireVelo - wheelRoadVelo;
        longitunalSlipVelo = MathF.Abs(longitudinal);
        slipVelo = MathF.Sqrt(longitudinal * longitudinal + wheelRoadVeloLat * wheelRoadVeloLat);
    }

    /// <summary>
    /// Below 2 m/s: a side force that cancels the slope component of the wheel's weight share along its axle (within
    /// the static friction), and for a braked wheel below 1 m/s the same along its forward axis.
    /// </summary>
    private void LowSpeedHold(Rigidbody rb, in Quaternion pivotRotation)
    {
        float q = rb.Velocity.LengthSquared();
        if (q > HOLD_SPEED_SQUARED) return;

        bool brakedCrawl = q < BRAKE_HOLD_SPEED_SQUARED && brake != 0f;
        Vector3 r = brakedCrawl
            ? (1f - brake) * right + brake * Vector3.Transform(Vector3.UnitX, pivotRotation)
            : right;
        float weight = CalculateFractionalMass() * -Physics.Gravity.Y;
        Vector3 side = SideHoldForce(r, weight, staticFrictionCoefficient * m_gripMaterial);
        if (side != Vector3.Zero) rb.AddForceAtPosition(side, modelPosition);

        if (brakedCrawl)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, pivotRotation);
            Vector3 hold = BrakeHoldForce(forward, brake, weight, totalFrictionTorque);
            if (hold != Vector3.Zero) rb.AddForceAtPosition(hold, modelPosition);
        }
    }

    /// <summary>
    /// Side hold, N, for the axle direction <paramref name="r"/> and the weight share <paramref name="weight"/> (N):
    /// D = weight × cos(angle(−r, world up)), the signed share of the weight along −r; −r × D when D is below
    /// weight × <paramref name="staticGrip"/> (every negative D passes), else zero.
    /// </summary>
    internal static Vector3 SideHoldForce(in Vector3 r, float weight, float staticGrip)
    {
        float along = weight * MathF.Cos(MathEx.Angle(-r, Vector3.UnitY) * DEG_TO_RAD);
        return along < weight * staticGrip ? -r * along : Vector3.Zero;
    }

    /// <summary>
    /// Brake hold, N, along the pivot's <paramref name="forward"/> axis scaled by <paramref name="brake"/>:
    /// P = weight × cos(angle(forward × brake, world up)); (forward × brake) × P when P is below
    /// <paramref name="totalFrictionTorque"/> (every negative P passes), else zero.
    /// </summary>
    internal static Vector3 BrakeHoldForce(in Vector3 forward, float brake, float weight, float totalFrictionTorque)
    {
        Vector3 fb = forward * brake;
        float pitch = weight * MathF.Cos(MathEx.Angle(fb, Vector3.UnitY) * DEG_TO_RAD);
        return pitch < totalFrictionTorque ? fb * pitch : Vector3.Zero;
    }

    /// <summary>The step of a wheel without a bottom contact: forces cleared, spin integrated with the friction torques.</summary>
    private void AirborneStep(Rigidbody rb, float dt)
    {
        compression = 0f;
        normalCompression = 0f;
        normalForce = 0f;
        deflection = 0f;
        Fx = 0f;
        Fy = 0f;
        slipRatio = 0f;
        slipAngle = 0f;
        idealSlipRatio = 0f;
        idealSlipAngle = 0f;
        suspensionForce = Vector3.Zero;
        roadForce = Vector3.Zero;
        tireForce = Vector3.Zero;
        ClearGroundVisuals();

        totalFrictionTorque = wheelFrictionTorque + driveFrictionTorque + 2f * brakeFrictionTorque * brake
            + 2f * handbrakeFrictionTorque * handbrake;
        if (!onGroundLat) rb.AddForceAtPosition(mass * Physics.Gravity, modelPosition);

        angularVelocity = AirborneSpin(angularVelocity, driveTorque, totalFrictionTorque, rotationalInertia + drivetrainInertia, dt);
        slipRatio = 0f;
        slipVelo = 0f;
    }

    /// <summary>
    /// Tire force of the step over <see cref="slipRes"/> sub-steps on the ground with normal
    /// <paramref name="groundNormal"/>: sets the sub-step count, friction torques and surface values, interpolates the
    /// steering angle, runs <see cref="CalcForces(float)"/> with <paramref name="normalForce"/> (N) per sub-step,
    /// integrates the spin, and returns the summed world force, N.
    /// </summary>
    public Vector3 RoadForce(float normalForce, Vector3 groundNormal) => RoadForce(normalForce, groundNormal, Time.FixedDeltaTime);

    /// <summary><see cref="RoadForce(float, Vector3)"/> for a physics step of <paramref name="dt"/> s.</summary>
    internal Vector3 RoadForce(float normalForce, in Vector3 groundNormal, float dt)
    {
        bool mobile = Car.targetPlatform == TargetPlatform.Mobile;
        slipResFactor = mobile ? 20f : 5f;
        slipRes = SubSteps(angularVelocity, slipResFactor);

        // Friction torques and rolling resistance use the surface values of the previous step.
        rollingResistanceTorque = rollingFrictionCoefficient * normalForce * radius;
        totalFrictionTorque = wheelFrictionTorque + driveFrictionTorque + rollingResistanceTorque
            + 2f * brakeFrictionTorque * brake + 2f * handbrakeFrictionTorque * handbrake;
        newAngle = maxSteeringAngle * steering;
        totalForce = Vector3.Zero;

        if (physicMaterials != null)
        {
            physicMaterial = hitDown.Material;
            ApplySurface(physicMaterials, physicMaterial);
        }

        float inertia = rotationalInertia + drivetrainInertia;
        float h = 1f / slipRes;
        float friction = dt * h / inertia * totalFrictionTorque;
        float driveStep = driveTorque * dt * h / inertia;
        Quaternion pivotRotation = Node.Rotation;

        // Every sub-step runs at this step's load: what they share is worked out once.
        PrepareSubSteps(normalForce, out TireCurve longitudinal, out TireCurve lateral);
        float spinPerForce = h * radius * dt / inertia;

        float lastTheta = float.NaN;
        for (int i = 0; i < slipRes; i++)
        {
            // The wheel's axes change only while the steering angle moves; otherwise they are those of the last sub-step.
            float theta = oldAngle + i * h * (newAngle - oldAngle);
            if (theta != lastTheta)
            {
                lastTheta = theta;
                localRotation = MathEx.AngleAxis(theta, Vector3.UnitY);
                right = Vector3.Transform(Vector3.UnitX, pivotRotation * localRotation);

                camber_sin = Vector3.Dot(right, groundNormal);
                rightNormal = right - groundNormal * camber_sin;
                wheelRoadVeloLat = Vector3.Dot(rightNormal, wheelVelo);
                forwardNormal = Vector3.Cross(rightNormal, groundNormal);
                wheelRoadVelo = Vector3.Dot(forwardNormal, wheelVelo);
            }

            CalcForces(dt, longitudinal, lateral);

            force = new Vector3(Fy, 0f, Fx) * h;
            longForce = forwardNormal * Fx;
            latForce = rightNormal * Fy;
            worldForce = (longForce + latForce) * h;
            totalForce += worldForce;

            // Spin: drive torque, the tire's reaction, then friction that can stop the wheel but never reverse it.
            float spin = angularVelocity + driveStep - Fx * spinPerForce;
            angularVelocity = MathF.Abs(spin) > friction ? spin - (spin >= 0f ? friction : -friction) : 0f;
        }

        oldAngle = newAngle;
        return totalForce;
    }

    /// <summary>Takes grip and friction values from the first surface of the table whose material is <paramref name="material"/>.</summary>
    private void ApplySurface(PhysicMaterials table, PhysicsMaterial? material)
    {
        // A collider without a surface material is no surface of the table, even where a table slot is unassigned.
        if (material == null) return;
        if (ReferenceEquals(material, table.track))
        {
            SetSurface(table.trackGrip, table.trackRollingFriction, table.trackDynamicFriction, table.trackStaticFriction);
        }
        else if (ReferenceEquals(material, table.grass))
        {
            SetSurface(table.grassGrip, table.grassRollingFriction, table.grassDynamicFriction, table.grassStaticFriction);
        }
        else if (ReferenceEquals(material, table.sand))
        {
            SetSurface(table.sandGrip, table.sandRollingFriction, table.sandDynamicFriction, table.sandStaticFriction);
        }
        else if (ReferenceEquals(material, table.offRoad))
        {
            SetSurface(table.offRoadGrip, table.offRoadRollingFriction, table.offRoadDynamicFriction, table.offRoadStaticFriction);
        }
    }

    private void SetSurface(float grip, float rolling, float dynamicFriction, float staticFriction)
    {
        gripMaterial = grip;
        rollingFrictionCoefficient = rolling;
        dynamicFrictionCoefficient = dynamicFriction;
        staticFrictionCoefficient = staticFriction;
    }

    /// <summary>
    /// Fewest tire sub-steps per physics step. With a single sub-step a light undriven wheel spinning faster than
    /// about 90 rad/s (the pickup's front wheels above 125 km/h) no longer settles: its spin and its slip state swap
    /// sign every step, the tire pushing the body back and forth by several kN at 25 Hz. Two sub-steps keep it steady
    /// up to the pickup's top speed.
    /// </summary>
    internal const int MIN_SUB_STEPS = 2;

    /// <summary>
    /// Tire sub-steps for the spin <paramref name="angularVelocity"/> (rad/s): trunc((100 − |ω|) / factor), at least
    /// <see cref="MIN_SUB_STEPS"/> (20 at rest and 2 from 90 rad/s with the factor 5; 5 and 2 from 60 rad/s with 20).
    /// </summary>
    internal static int SubSteps(float angularVelocity, float factor)
    {
        int n = (int)((100f - MathF.Abs(angularVelocity)) / factor);
        return n <= MIN_SUB_STEPS ? MIN_SUB_STEPS : n;
    }

    /// <summary>
    /// Spin after a step of <paramref name="dt"/> s in the air: the drive torque (N·m) accelerates the inertia
    /// (kg·m²), then the friction torque brakes it, stopping it at 0 rather than reversing it.
    /// </summary>
    internal static float AirborneSpin(float angularVelocity, float driveTorque, float frictionTorque, float inertia, float dt)
    {
        float k = dt / inertia;
        float spin = angularVelocity + driveTorque * k;
        float friction = k * frictionTorque;
        return MathF.Abs(spin) > friction ? spin - (spin >= 0f ? friction : -friction) : 0f;
    }

    /// <summary>
    /// Suspension compression, m, for a contact <paramref name="distance"/> m below the pivot:
    /// travel − (max(d, radius) − radius), within 0 … <paramref name="travel"/>.
    /// </summary>
    internal static float CompressionFor(float distance, float radius, float travel) =>
        MathEx.Clamp(travel - (MathF.Max(distance, radius) - radius), 0f, travel);

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;

    /// <summary>Wheel visuals moved inside the physics step on the light target; provided by the wheel visuals.</summary>
    partial void UpdateVisualsInPhysicsStep(float dt);

    /// <summary>Hides the suspension-force line and ends the skid trail while the wheel is in the air; provided by the wheel visuals.</summary>
    partial void ClearGroundVisuals();
}
