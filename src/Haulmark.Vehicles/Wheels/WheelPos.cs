namespace Haulmark.Vehicles;

/// <summary>Corner of a wheel. <see cref="FRONT_LEFT"/> and <see cref="FRONT_RIGHT"/> are front; every other value counts as rear.</summary>
public enum WheelPos
{
    /// <summary>No corner chosen (counts as rear, right side).</summary>
    SELECT_WHEEL_POSITION = 0,

    /// <summary>Front left.</summary>
    FRONT_LEFT = 1,

    /// <summary>Front right.</summary>
    FRONT_RIGHT = 2,

    /// <summary>Rear left.</summary>
    REAR_LEFT = 3,

    /// <summary>Rear right.</summary>
    REAR_RIGHT = 4,
}
