using System.Numerics;

namespace Haulmark.Vehicles;

// Suspension spring and damper, tire deflection, contact impulse and weight share of the wheel.
public sealed partial class Wheel
{
    /// <summary>
    /// Spring, damper and anti-roll force for <paramref name="compression"/> m along <paramref name="normal"/>:
    /// stores the spring force, closing speed and limited vertical force, and returns normal × vertical force, N.
    /// </summary>
    public Vector3 SuspensionForce(float compression, Vector3 normal)
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Tire deflection force along <paramref name="normal"/> from the spring force, the body's tire rate and damping:
    /// stores <see cref="deflection"/> and <see cref="normalTireForce"/> and returns normal × that force, N.
    /// <paramref name="clamp"/> is always false and has no effect.
    /// </summary>
    public Vector3 TireForce(Vector3 normal, bool clamp)
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Contact impulse along <paramref name="normal"/> that stops the wheel closing along
    /// <paramref name="hitDownRnormal"/>, with the body's inertia <paramref name="inertiaTensor"/> (kg·m²) and mass;
    /// divided among the extra wheels when there are any, never negative; stored in J and returned as normal × J, N·s.
    /// </summary>
    public Vector3 ImpulseForce(Vector3 normal, Vector3 hitDownRnormal, float inertiaTensor)
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Share of the vehicle mass carried by this wheel, kg: the body's front share for a front wheel (the rest for
    /// any other), divided by half the number of wheels (integer division), times the body mass.
    /// </summary>
    public float CalculateFractionalMass()
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }
}
