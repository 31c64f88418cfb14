using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

internal static partial class SandboxScene
{
    /// <summary>Name of the node that carries the animation player.</summary>
    public const string AnimationRigName = "AnimationRig";

    /// <summary>An animated child: a small box that bobs and turns on a looping clip whose event logs a line at the top of each bob.</summary>
    static partial void AddAnimation(World world)
    {
        var rig = new Node(AnimationRigName) { LocalPosition = new Vector3(2.5f, 0f, 3f) };
        var box = new Node("BobbingBox", rig) { LocalScale = new Vector3(0.4f) };
        box.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(Vector3.One);
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "BobbingBox", Color = new Color(0.3f, 0.8f, 0.35f) };

        var clip = new AnimationClip("Bob", AnimationWrapMode.Loop) { Length = 2f };
        clip.Track("BobbingBox")
            .Position(0f, new Vector3(0f, 0.5f, 0f))
            .Position(1f, new Vector3(0f, 1.2f, 0f))
            .Position(2f, new Vector3(0f, 0.5f, 0f))
            .Rotation(0f, new Vector3(0f, 0f, 0f))
            .Rotation(2f / 3f, new Vector3(0f, 120f, 0f))
            .Rotation(4f / 3f, new Vector3(0f, 240f, 0f))
            .Rotation(2f, new Vector3(0f, 360f, 0f));
        clip.AddEvent(1f, nameof(BobLogger.OnBobTop), "animation: box at the top of its bob");

        rig.AddComponent<BobLogger>();
        var animation = rig.AddComponent<Animation>();
        animation.AddClip(clip);
    }

    /// <summary>Receives the clip event of the sandbox's animated box.</summary>
    private sealed class BobLogger : Component
    {
        public void OnBobTop(string line) => Log.Info(line);
    }
}
