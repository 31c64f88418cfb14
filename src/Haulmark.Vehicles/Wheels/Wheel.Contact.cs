using System.Numerics;

namespace Haulmark.Vehicles;

// Creation of the wheel, the wheel step (ground contact, forces, low-speed hold, airborne spin) and the road force
// with its spin sub-steps.
public sealed partial class Wheel
{
    /// <summary>
    /// Creation: without a <see cref="model"/>, logs "You must specify the wheel model in " + position + " wheel.",
    /// requests a pause and stays out of the simulation. Otherwise finds the vehicle's rigid body, the body component
    /// and the surface table above the pivot, creates the tire sets, sets the effective grip, loads the body's tire
    /// set and derives the unloaded radius, rim radius, inverse mass, half width, force limit and inertia.
    /// </summary>
    protected override void Awake()
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }

    /// <summary>
    /// The wheel step: ray (and, with the three-dimensional tire, sphere and side) contact, compression, suspension,
    /// bump stop, tire deflection, road force with sub-steps, the spring's reaction on a ground body, the low-speed
    /// hold and the slip speeds; in the air, the spin integration with the friction torques and the wheel's weight.
    /// </summary>
    protected override void FixedUpdate()
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Tire force of the step over <see cref="slipRes"/> sub-steps on the ground with normal
    /// <paramref name="groundNormal"/>: sets the sub-step count, friction torques and surface values, interpolates the
    /// steering angle, runs <see cref="CalcForces"/> with <paramref name="normalForce"/> (N) per sub-step, integrates
    /// the spin, and returns the summed world force, N.
    /// </summary>
    public Vector3 RoadForce(float normalForce, Vector3 groundNormal)
    {
        // filled in by the wheel contact work
        throw new NotImplementedException();
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;
}
