namespace Haulmark.Sim;

/// <summary>The vehicles <c>haulmark sim</c> drives, each as it goes out on its job.</summary>
internal enum SimVehicle
{
    /// <summary>The player's pickup, empty.</summary>
    pickup,

    /// <summary>The pickup towing its box trailer on the ball hitch.</summary>
    pickupTrailer,

    /// <summary>The sand dump truck with its load.</summary>
    sand,

    /// <summary>The brick flatbed truck with its load.</summary>
    brick,

    /// <summary>The street sweeper.</summary>
    sweeper,
}
