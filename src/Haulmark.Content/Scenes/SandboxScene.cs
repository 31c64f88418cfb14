using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.Scenes;

/// <summary>
/// "Sandbox": a small scene that exercises the engine's pieces (rendering, UI, physics, audio, input,
/// animation). Each subsystem adds its part in its own file.
/// </summary>
internal static partial class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        AddView(world);
        AddPhysics(world);
        AddUi(world);
        AddAudio(world);
        AddAnimation(world);
        // Escape (or a pad's Back / Start) quits the demo.
        new Node("DeviceBackButton").AddComponent<DeviceBackButton>().action = DeviceBackButton.Action.exit;
    }

    /// <summary>Camera, sun, ground plane, the spinning box and the frame-rate label.</summary>
    static partial void AddView(World world);

    /// <summary>Falling, colliding boxes.</summary>
    static partial void AddPhysics(World world);

    /// <summary>A textured mesh, a render-to-texture picture and a button that changes a label.</summary>
    static partial void AddUi(World world);

    /// <summary>A looping tone whose pitch follows the pointer.</summary>
    static partial void AddAudio(World world);

    /// <summary>An animated child whose clip event logs a line.</summary>
    static partial void AddAnimation(World world);
}
