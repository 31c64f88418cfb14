using System.Numerics;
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

    /// <summary>The rigid body on the same node.</summary>
    public Rigidbody? body = null;

    /// <summary>The body component on the same node, for its air density.</summary>
    public CarDynamics? cardynamics = null;

    /// <summary>Creation: takes the rigid body and the body component of the same node.</summary>
    protected override void Awake()
    {
        body = Node.GetComponent<Rigidbody>();
        cardynamics = Node.GetComponent<CarDynamics>();
    }

    /// <summary>
    /// Each step: <see cref="dragForce"/> = 0.5 × <see cref="Cx"/> × <see cref="Area"/> × air density × |v|² when
    /// |v|² > 0.001 (else 0), applied against the velocity at the centre of mass.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (body == null) return;
        Vector3 v = body.Velocity;
        float speedSquared = v.LengthSquared();
        float density = cardynamics?.airDensity ?? DEFAULT_AIR_DENSITY;
        dragForce = DragForce(Cx, Area, density, speedSquared);
        body.AddForce(-MathEx.Unit(v) * dragForce);
    }

    /// <summary>Air density without a vehicle body, kg/m³ (the body's default).</summary>
    internal const float DEFAULT_AIR_DENSITY = 1.2041f;

    /// <summary>
    /// Drag, N: 0.5 × <paramref name="cx"/> × <paramref name="area"/> (m²) × <paramref name="airDensity"/> (kg/m³)
    /// × v² for the squared speed <paramref name="speedSquared"/> (m²/s²); 0 at or below 0.001 m²/s².
    /// </summary>
    public static float DragForce(float cx, float area, float airDensity, float speedSquared) =>
        speedSquared > 0.001f ? 0.5f * cx * area * airDensity * speedSquared : 0f;
}
