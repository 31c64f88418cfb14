using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Scenes;

internal static partial class SandboxScene
{
    /// <summary>Name of the node whose children are the falling boxes.</summary>
    public const string PhysicsBoxesName = "PhysicsBoxes";

    /// <summary>Seconds of game time between two drops of the boxes.</summary>
    private const float DropInterval = 8f;

    /// <summary>
    /// Falling, colliding boxes: a static ground collider under the visible ground plane (y = 0) and five
    /// boxes dropped onto each other from staggered heights, dropped again every few seconds.
    /// </summary>
    static partial void AddPhysics(World world)
    {
        var ground = new Node("PhysicsGround") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var boxes = new Node(PhysicsBoxesName) { LocalPosition = new Vector3(-2.5f, 0f, 2.5f) };
        for (var i = 0; i < 5; i++)
        {
            var box = new Node("Box" + i, boxes);
            var size = 0.45f + 0.1f * (i % 3);
            box.AddComponent<BoxCollider>().Size = new Vector3(size);
            var rb = box.AddComponent<Rigidbody>();
            rb.Mass = 20f * size * size * size / 0.125f;
            rb.Interpolate = true;
        }
        boxes.AddComponent<BoxDropper>();
    }

    /// <summary>Drops its child boxes from staggered heights at the start and then every <see cref="DropInterval"/> seconds.</summary>
    private sealed class BoxDropper : Component
    {
        private float _untilDrop;
        private Random _random = new(7);

        protected override void Start() => Drop();

        protected override void FixedUpdate()
        {
            _untilDrop -= Time.DeltaTime;
            if (_untilDrop <= 0f) Drop();
        }

        private void Drop()
        {
            _untilDrop = DropInterval;
            _random = new Random(7);
            for (var i = 0; i < Node.ChildCount; i++)
            {
                var box = Node.GetChild(i);
                var rb = box.GetComponent<Rigidbody>();
                if (rb == null) continue;
                // Slightly off-centre above each other, tilted, so that they land on edges and tumble.
                var offset = new Vector3(Jitter(0.25f), 2f + 1.2f * i, Jitter(0.25f));
                box.LocalPosition = offset;
                box.LocalRotation = Quaternion.CreateFromYawPitchRoll(Jitter(1.5f), Jitter(0.6f), Jitter(0.6f));
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }

        private float Jitter(float amplitude) => (float)(_random.NextDouble() * 2.0 - 1.0) * amplitude;
    }
}
