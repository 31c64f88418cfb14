using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The development aid behind a failed start check: inside the development environment the running game is paused
/// (its time scale set to 0) so the logged error is seen where it happened; a release build carries on.
/// </summary>
internal static class DevelopmentPause
{
    /// <summary>Pauses <paramref name="world"/>'s game time when running in the development environment.</summary>
    public static void Request(World world)
    {
        if (App.IsDevelopment) world.Time.TimeScale = 0f;
    }
}
