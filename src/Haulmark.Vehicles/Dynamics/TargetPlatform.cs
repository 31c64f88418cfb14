namespace Haulmark.Vehicles;

/// <summary>Wheel-model variant of a vehicle.</summary>
public enum TargetPlatform
{
    /// <summary>Full model: more tire sub-steps, fourth-order slip integration, wheel visuals per frame.</summary>
    PCandMAC = 0,

    /// <summary>Light model: fewer sub-steps, explicit Euler slip integration, wheel visuals in the physics step.</summary>
    Mobile = 1,
}
