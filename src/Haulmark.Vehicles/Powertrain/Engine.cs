namespace Haulmark.Vehicles;

/// <summary>
/// Shape of the built-in engine torque model. Code in other namespaces under <c>Haulmark</c> resolves the bare
/// name <c>Engine</c> to the <c>Haulmark.Engine</c> namespace first; write <c>Haulmark.Vehicles.Engine</c> there.
/// </summary>
public enum Engine
{
    /// <summary>Petrol torque curve.</summary>
    Petrol = 0,

    /// <summary>Diesel torque curve: more torque below the rated engine speed.</summary>
    Diesel = 1,
}
