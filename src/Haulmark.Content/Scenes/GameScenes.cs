using Haulmark.Engine;
using Haulmark.Content.Scenes;

namespace Haulmark.Content.Scenes;

/// <summary>Registers every scene of the game with a world.</summary>
internal static class GameScenes
{
    /// <summary>The scene the game starts in when none is named.</summary>
    public const string StartScene = SplashScene.Name;

    /// <summary>The names of the scenes <see cref="RegisterAll"/> registers, as <c>--scene</c> accepts them.</summary>
    public static readonly string[] Names =
        [SplashScene.Name, LoadScene.Name, GarageScene.Name, Level01Scene.Name, ProvingGroundScene.Name, SandboxScene.Name];

    public static void RegisterAll(World world)
    {
        SandboxScene.Register(world);
        ProvingGroundScene.Register(world);
        SplashScene.Register(world);
        LoadScene.Register(world);
        GarageScene.Register(world);
        Level01Scene.Register(world);
    }
}
