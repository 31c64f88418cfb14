namespace Haulmark.Vehicles;

/// <summary>
/// Shape of the built-in engine torque model. Code in other namespaces under <c>Haulmark</c> resolves the bare
/// name <c>Engine</c> to the <c>Haulmark.Engine</c> namespace first; write <c>Haulmark.Vehicles.Engine</c> there.
/// </summary>
public enum Engine
{
    /// <summary>Petrol torque curve.</summary>
    Petrol = 0,

    /// <summary>
    /// Diesel torque curve: the same torque at the rated engine speed, a flatter curve with its peak at a higher
    /// share of the rated speed (less torque than the petrol shape below the rated speed, more above it).
    /// </summary>
    Diesel = 1,
}
