namespace Haulmark.Sim;

/// <summary>Phase numbers of the scenarios, as the telemetry records them.</summary>
internal static class ScenarioPhases
{
    /// <summary>Up to speed (brake, coast, step steer); the only phase of the other scenarios.</summary>
    public const int Accelerate = 0;

    /// <summary>Brake: braking to a stop.</summary>
    public const int Braking = 1;

    /// <summary>Brake: stopped.</summary>
    public const int Stopped = 2;

    /// <summary>Coast: rolling in gear with the pedals up.</summary>
    public const int CoastInGear = 1;

    /// <summary>Coast: back up to the lift-off speed.</summary>
    public const int BackUpToSpeed = 2;

    /// <summary>Coast: rolling with the clutch held.</summary>
    public const int CoastOnClutch = 3;

    /// <summary>Step steer: holding the steady speed, steering straight.</summary>
    public const int Hold = 1;

    /// <summary>Step steer: the steering step.</summary>
    public const int Step = 2;

    /// <summary>Step steer: straight again after the step.</summary>
    public const int AfterStep = 3;
}
