using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

internal static partial class SandboxScene
{
    /// <summary>Name of the node whose children are the falling boxes.</summary>
    public const string PhysicsBoxesName = "PhysicsBoxes";

    /// <summary>Seconds of game time between two drops of the boxes.</summary>
    private const float DropInterval = 8f;

    /// <summary>Edge of each falling box, m.</summary>
    private const float BoxSize = 0.5f;

    /// <summary>Where the boxes are dropped from (relative to their parent): a row of three and two more above, tilted a little.</summary>
    private static readonly (Vector3 Position, Vector3 EulerDegrees)[] DropPoses =
    [
        (new Vector3(-0.56f, 0.45f, 0.02f), new Vector3(4f, 10f, 0f)),
        (new Vector3(0f, 0.6f, -0.03f), new Vector3(0f, -6f, 5f)),
        (new Vector3(0.56f, 0.75f, 0.01f), new Vector3(-3f, 14f, 0f)),
        (new Vector3(-0.28f, 1.5f, 0f), new Vector3(0f, 30f, 6f)),
        (new Vector3(0.3f, 2.1f, 0.02f), new Vector3(8f, -20f, 0f)),
    ];

    /// <summary>
    /// Falling, colliding boxes: a static ground collider under the visible ground plane (y = 0) and five boxes
    /// that fall onto it and onto each other into a small pile, dropped again every few seconds.
    /// </summary>
    static partial void AddPhysics(World world)
    {
        var ground = new Node("PhysicsGround") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var boxes = new Node(PhysicsBoxesName) { LocalPosition = new Vector3(-2.5f, 0f, 2.5f) };
        var mesh = ProceduralMesh.Box(new Vector3(BoxSize));
        var material = new Material(BuiltinShaders.Diffuse) { Name = "PhysicsBox", Color = new Color(0.25f, 0.55f, 0.9f) };
        for (var i = 0; i < DropPoses.Length; i++)
        {
            var box = new Node("Box" + i, boxes);
            box.AddComponent<MeshHolder>().Mesh = mesh;
            box.AddComponent<MeshRenderer>().SharedMaterial = material;
            box.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
            var rb = box.AddComponent<Rigidbody>();
            rb.Mass = 20f;
            rb.Interpolate = true;
        }
        boxes.AddComponent<BoxDropper>();
    }

    /// <summary>Drops its child boxes from <see cref="DropPoses"/> at the start and then every <see cref="DropInterval"/> seconds.</summary>
    private sealed class BoxDropper : Component
    {
        private float _untilDrop;

        protected override void Start() => Drop();

        protected override void FixedUpdate()
        {
            _untilDrop -= Time.DeltaTime;
            if (_untilDrop <= 0f) Drop();
        }

        private void Drop()
        {
            _untilDrop = DropInterval;
            for (var i = 0; i < Node.ChildCount && i < DropPoses.Length; i++)
            {
                var box = Node.GetChild(i);
                var rb = box.GetComponent<Rigidbody>();
                if (rb == null) continue;
                box.LocalPosition = DropPoses[i].Position;
                box.LocalRotation = MathEx.Euler(DropPoses[i].EulerDegrees);
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
