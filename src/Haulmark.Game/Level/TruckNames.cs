namespace Haulmark.Game;

/// <summary>
/// The trucks as the player knows them, by the roster's slot (0 pickup, 1 sand truck, 2 brick truck, 3 sweeper):
/// every on-screen text that names a truck takes its name from here, never from a node's internal name.
/// </summary>
public static class TruckNames
{
    /// <summary>The player's names of the roster's slots 0, 1, 2, 3.</summary>
    public static readonly string[] BySlot = ["Pickup", "Sand truck", "Brick truck", "Sweeper truck"];

    /// <summary>The name of roster slot <paramref name="slot"/>, or "" for no truck or a slot past the four.</summary>
    public static string Of(int slot) => slot >= 0 && slot < BySlot.Length ? BySlot[slot] : "";
}
