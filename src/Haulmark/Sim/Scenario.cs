namespace Haulmark.Sim;

/// <summary>The built-in driving scenarios of <c>haulmark sim</c>, and <see cref="script"/> for an input script.</summary>
internal enum Scenario
{
    /// <summary>Full throttle from rest on the straight for 60 s.</summary>
    launch,

    /// <summary>Full throttle to 100 km/h, then full brake to a stop.</summary>
    brake,

    /// <summary>Driving the 60 m circle while the speed rises slowly, for the steady lateral acceleration.</summary>
    skidpad,

    /// <summary>Parked across the 10° side slope with the handbrake: does it stay put?</summary>
    slope,

    /// <summary>Full throttle to 100 km/h, then 30 s rolling with the pedals released.</summary>
    coast,

    /// <summary>Launch, lift off, brake and launch again: a workout for the gearbox.</summary>
    shift,

    /// <summary>Timed inputs from a script file on the start line.</summary>
    script,
}
