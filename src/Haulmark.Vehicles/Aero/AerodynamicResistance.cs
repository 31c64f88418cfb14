using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>Body drag on the vehicle's rigid body: 0.5 × Cx × Area × air density × v², against the motion.</summary>
[ExecutionOrder(VehicleExecutionOrder.BODY)]
public sealed class AerodynamicResistance : Component
{
    /// <summary>Drag coefficient, dimensionless.</summary>
    public float Cx = 0.3f;

    /// <summary>Frontal area, m².</summary>
    public float Area = 1.858f;

    /// <summary>Last drag force, N.</summary>
    public float dragForce = 0f;

    // physics-typed fields: body (Rigidbody: the rigid body on the same node)

    /// <summary>The body component on the same node, for its air density.</summary>
    public CarDynamics? cardynamics = null;

    /// <summary>Creation: takes the rigid body and the body component of the same node.</summary>
    protected override void Awake()
    {
        // filled in by the aerodynamics and surfaces work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Each step: <see cref="dragForce"/> = 0.5 × <see cref="Cx"/> × <see cref="Area"/> × air density × |v|² when
    /// |v|² > 0.001 (else 0), applied against the velocity at the centre of mass.
    /// </summary>
    protected override void FixedUpdate()
    {
        // filled in by the aerodynamics and surfaces work
        throw new NotImplementedException();
    }
}
