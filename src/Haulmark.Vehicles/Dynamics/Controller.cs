namespace Haulmark.Vehicles;

/// <summary>Input controller selected on a vehicle; the names are compared as strings by the controller switch.</summary>
public enum Controller
{
    /// <summary>Named input axes and buttons.</summary>
    Axis = 0,

    /// <summary>Mouse buttons and horizontal pointer position.</summary>
    Mouse = 1,

    /// <summary>Device tilt and on-screen pedals.</summary>
    Mobile = 2,

    /// <summary>No input controller is active.</summary>
    None = 3,
}
