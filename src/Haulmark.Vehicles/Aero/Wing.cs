using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>Downforce and drag of a wing node on the vehicle's rigid body, from the horizontal speed.</summary>
[ExecutionOrder(VehicleExecutionOrder.BODY)]
public sealed class Wing : Component
{
    /// <summary>Drag coefficient, dimensionless; 0 (the default) applies no force.</summary>
    public float dragCoefficient = 0f;

    /// <summary>Angle-of-attack factor multiplying the downforce.</summary>
    public int angleOfAttack = 1;

    /// <summary>Wing area, m².</summary>
    public float Area = 1f;

    /// <summary>Last downforce, N.</summary>
    public float downForce = 0f;

    /// <summary>Last drag, N.</summary>
    public float dragForce = 0f;

    // physics-typed fields: body (Rigidbody: the first rigid body walking up from this node)

    /// <summary>The wing's own node.</summary>
    public Node? myTransform = null;

    /// <summary>The first body component walking up from this node, for its air density.</summary>
    public CarDynamics? cardynamics = null;

    /// <summary>Creation: takes its own node and the rigid body and body component above it (itself included).</summary>
    protected override void Awake()
    {
        // filled in by the aerodynamics and surfaces work
        throw new NotImplementedException();
    }

    /// <summary>
    /// Each step, when vx² + vz² of the body exceeds 0.1: downforce along the wing's −up and drag along its −forward
    /// at the wing's position; otherwise nothing, and both fields keep their last values.
    /// </summary>
    protected override void FixedUpdate()
    {
        // filled in by the aerodynamics and surfaces work
        throw new NotImplementedException();
    }
}
