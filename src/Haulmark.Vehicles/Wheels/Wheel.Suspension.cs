using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Suspension spring and damper, tire deflection, contact impulse and weight share of the wheel.
public sealed partial class Wheel
{
    /// <summary>Wheel spin above which the tire uses its running damping, rad/s.</summary>
    private const float TIRE_DAMPING_SPIN = 5f;

    /// <summary>
    /// Spring, damper and anti-roll force for <paramref name="compression"/> m along <paramref name="normal"/>:
    /// stores the spring force, closing speed and limited vertical force, and returns normal × vertical force, N.
    /// </summary>
    public Vector3 SuspensionForce(float compression, Vector3 normal) => SuspensionForce(compression, normal, Time.FixedDeltaTime);

    /// <summary><see cref="SuspensionForce(float, Vector3)"/> for a physics step of <paramref name="dt"/> s.</summary>
    internal Vector3 SuspensionForce(float compression, in Vector3 normal, float dt)
    {
        springForce = suspensionRate * compression;

        // Closing speed along the ray's normal (positive while compressing), nudged by the spring over the step.
        float v = -Vector3.Dot(wheelVelo, hitDownR.Normal);
        v += (springForce / mass * dt - v) * dt;
        normalVelocity = v;

        float damper = v >= 0f ? v * bumpRate : -MathF.Sqrt(-v) * reboundRate;
        float f0 = springForce + damper + antiRollBarForce;
        float f = f0 + dt * f0 - v * normalMass;
        normalSuspensionForce = MathF.Min(MathF.Max(f, 0f), normalForceLimit);
        return normal * normalSuspensionForce;
    }

    /// <summary>
    /// Tire deflection force along <paramref name="normal"/> from the spring force, the body's tire rate and damping:
    /// stores <see cref="deflection"/> and <see cref="normalTireForce"/> and returns normal × that force, N.
    /// <paramref name="clamp"/> is always false and has no effect.
    /// </summary>
    public Vector3 TireForce(Vector3 normal, bool clamp) => TireForce(normal, clamp, Time.FixedDeltaTime);

    /// <summary><see cref="TireForce(Vector3, bool)"/> for a physics step of <paramref name="dt"/> s.</summary>
    internal Vector3 TireForce(in Vector3 normal, bool clamp, float dt)
    {
        _ = clamp;
        CarDynamics car = Car;
        deflection = MathEx.Clamp(springForce / car.tireRate, 0f, radiusUnloaded - rimRadius);

        float v = Vector3.Dot(normal, localVelo);
        float vNext = v + dt * (v - springForce / mass * dt);
        float damping = MathF.Abs(angularVelocity) > TIRE_DAMPING_SPIN ? car.tireDamping : car.tireDampingLow;
        float f0 = springForce - vNext * damping;
        float f = f0 + dt * f0 - vNext * normalMass;
        normalTireForce = MathF.Max(f, 0f);
        return normal * normalTireForce;
    }

    /// <summary>
    /// Contact impulse along <paramref name="normal"/> that stops the wheel closing along
    /// <paramref name="hitDownRnormal"/>, with the body's inertia <paramref name="inertiaTensor"/> (kg·m²) and mass;
    /// divided among the extra wheels when there are any, never negative; stored in J and returned as normal × J, N·s.
    /// </summary>
    public Vector3 ImpulseForce(Vector3 normal, Vector3 hitDownRnormal, float inertiaTensor)
    {
        Rigidbody? rb = body;
        if (rb == null)
        {
            J = 0f;
            return Vector3.Zero;
        }

        Vector3 r = rb.WorldCenterOfMass - modelPosition;
        float lever = Vector3.Cross(r, normal).LengthSquared();
        float impulse = -Vector3.Dot(hitDownRnormal, wheelVelo) / (lever / inertiaTensor + 1f / rb.Mass);
        int extra = OtherWheels.Length;
        if (extra > 0) impulse /= extra;
        if (impulse < 0f) impulse = 0f;
        J = impulse;
        return normal * impulse;
    }

    /// <summary>
    /// Share of the vehicle mass carried by this wheel, kg: the body's front share for a front wheel (the rest for
    /// any other), divided by half the number of wheels (integer division), times the body mass.
    /// </summary>
    public float CalculateFractionalMass()
    {
        float front = Car.frontRearWeightRepartition;
        float share = IsFront ? front : 1f - front;

        // Fewer than two wheels known (a vehicle whose wheel check failed has none): the wheel carries its share alone.
        int pairs = AllWheels.Length / 2;
        if (pairs < 1) pairs = 1;
        return share / pairs * (body?.Mass ?? 0f);
    }

    /// <summary>Every wheel of the vehicle: the body's list, or the wheel set's when the body has none.</summary>
    private Wheel[] AllWheels => cardynamics is { allWheels.Length: > 0 } car ? car.allWheels : wheelSet?.allWheels ?? [];

    /// <summary>The vehicle's extra wheels, from the same source as <see cref="AllWheels"/>.</summary>
    private Wheel[] OtherWheels => cardynamics is { allWheels.Length: > 0 } car ? car.otherWheels : wheelSet?.otherWheels ?? [];
}
