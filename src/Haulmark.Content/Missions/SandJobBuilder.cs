using System.Numerics;
using Haulmark.Content.Machines;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sand;

namespace Haulmark.Content.Missions;

/// <summary>
/// Builds the sand job's scene objects under a parent node from their positions: the three spinning checkpoints
/// (start point, sand pit <see cref="CheckpointType.AtSand"/>, destination <see cref="CheckpointType.EndSand"/>),
/// the destination marker, the loading spot, the bulldozer (inactive until the job calls it) with its path, and the
/// job's data that the mission manager takes. "SandAtBucket" is the sand truck's own and is not built here.
/// </summary>
internal static class SandJobBuilder
{
    /// <summary>Node names.</summary>
    public const string PATH = "BulldozerPath", MARKER = "GpsDestine", START_POINT = "SandStartPoint",
        SAND_PIT = "SandPit", DESTINATION = "SandDestination";

    /// <summary>The job's texts.</summary>
    public const string TITLE = "Sand Haul",
        DESCRIPTION = "The building site across town needs a load of sand. Drive the pickup to the yellow marker to "
            + "take over the sand truck, bring it to the sand pit, where the bulldozer loads it, and deliver the "
            + "load to the site.",
        END_MESSAGE = "Well done! The sand is on site and the builders can get to work. A new job is waiting in your "
            + "messages.";

    /// <summary>Reward carried with the job.</summary>
    public const int REWARD = 500;

    /// <summary>Size of a checkpoint's trigger volume, m: wide enough for a truck, tall enough for its cab.</summary>
    public static readonly Vector3 VolumeSize = new(6f, 4f, 6f);

    /// <summary>Checkpoint spin, degrees per second.</summary>
    public const float Spin = 45f;

    private static readonly Color StartColour = new(1f, 0.82f, 0.15f, 1f), PitColour = new(1f, 0.5f, 0.12f, 1f),
        DestinationColour = new(0.25f, 0.85f, 0.35f, 1f), MarkerColour = new(1f, 0.3f, 0.2f, 1f);

    /// <summary>The bulldozer's speed cap on its path, m/s, and the torque on each driven wheel, N·m.</summary>
    public const float WaypointSpeed = 2.5f, WaypointTorque = 4000f;

    /// <summary>
    /// Builds the job under <paramref name="parent"/>. <paramref name="controls"/> is the node the job hides while the
    /// bulldozer works (the level's on-screen controls); <paramref name="mainCamera"/>, when given, gets the follow
    /// camera (disabled) that the bulldozer switches to, aimed at the bulldozer.
    /// </summary>
    public static SandJob Build(Node parent, SandJobPositions at, Node? controls, Node? mainCamera = null)
    {
        if (at.Path.Length <= BulldozerController.EMPTY_SHOVEL)
        {
            throw new ArgumentException("The bulldozer's path needs at least " + (BulldozerController.EMPTY_SHOVEL + 1)
                + " waypoints; it has " + at.Path.Length + ".", nameof(at));
        }

        var checkpoints = new[]
        {
            Checkpoint(parent, START_POINT, at.StartPoint, CheckpointType.StartSand, StartColour),
            Checkpoint(parent, SAND_PIT, at.SandPit, CheckpointType.AtSand, PitColour),
            Checkpoint(parent, DESTINATION, at.Destination, CheckpointType.EndSand, DestinationColour),
        };
        var marker = Marker(parent, at.StartPoint + new Vector3(0f, at.MarkerHeight, 0f));
        var spawn = new Node(MissionSandTruck.SPAWN_POINT, parent) { LocalPosition = at.SpawnPosition, LocalRotation = at.SpawnRotation };

        var path = new Node(PATH, parent);
        for (int k = 1; k <= at.Path.Length; k++)
        {
            var wp = new Node("WP_" + k, path) { LocalPosition = at.Path[k - 1] }.AddComponent<WaypointVehicleNPC>();
            // A walking pace with the heavy machine's pull: it creeps up to the pit and to the truck.
            wp.maxSpeed = WaypointSpeed;
            wp.motorTorque = WaypointTorque;
        }

        var bulldozer = BulldozerTemplate.Create(parent, at.BulldozerPosition, at.BulldozerRotation);
        if (bulldozer.Root.GetComponent<VehicleNPC>() is { } driver) driver.path = path;
        bulldozer.Root.SetActive(false);
        if (mainCamera != null)
        {
            var follow = mainCamera.GetComponent<SmoothFollow3D>() ?? mainCamera.AddComponent<SmoothFollow3D>();
            follow.target = bulldozer.CameraTarget;
            follow.distance = 10f;
            follow.height = 6f;
            follow.Enabled = false;
        }

        var data = new MissionBase
        {
            missionControlType = MissionControlType.sand_truck,
            title = TITLE,
            description = DESCRIPTION,
            endMissionMessage = END_MESSAGE,
            reward = REWARD,
            listOfMissionGameObjects = [bulldozer.Root, controls],
            listOfCheckPoints = [checkpoints[0], checkpoints[1], checkpoints[2]],
        };
        return new SandJob(data, bulldozer, path, checkpoints, spawn, marker);
    }

    // A trigger volume standing on the ground, marked by a glowing square frame with four posts; built inactive.
    internal static Node Checkpoint(Node parent, string name, Vector3 position, CheckpointType type, Color colour)
    {
        var node = new Node(name, parent) { LocalPosition = position, Layer = Layers.IgnoreRaycast };
        node.SetActive(false);
        // The volume is on the checkpoint's own node, which receives its trigger events; it rises from the ground.
        var box = node.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, VolumeSize.Y * 0.5f, 0f);
        box.Size = VolumeSize;
        box.IsTrigger = true;

        // A square frame on the ground with a post at each corner: its spin reads from any side.
        var ring = new MeshParts();
        float half = VolumeSize.X * 0.5f;
        const float bar = 0.3f;
        ring.Box(new Vector3(0f, 0.08f, half), new Vector3(VolumeSize.X + bar, 0.16f, bar));
        ring.Box(new Vector3(0f, 0.08f, -half), new Vector3(VolumeSize.X + bar, 0.16f, bar));
        ring.Box(new Vector3(half, 0.08f, 0f), new Vector3(bar, 0.16f, VolumeSize.Z + bar));
        ring.Box(new Vector3(-half, 0.08f, 0f), new Vector3(bar, 0.16f, VolumeSize.Z + bar));
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? -half : half, 1.2f, i < 2 ? -half : half);
            ring.Box(corner, new Vector3(0.22f, 2.4f, 0.22f));
        }
        var look = new Node("Ring", node);
        look.AddComponent<MeshHolder>().Mesh = ring.ToMesh(name + "Ring");
        // A sign of light, not a thing: it casts no shadow.
        var ringRenderer = look.AddComponent<MeshRenderer>();
        ringRenderer.SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = name, Color = colour };
        ringRenderer.CastShadows = false;

        var checkpoint = node.AddComponent<Checkpoint>();
        checkpoint.checkpointType = type;
        checkpoint.rotationSpeed = Spin;
        return node;
    }

    // A floating arrow pointing down, spinning slowly; the manager moves it over each checkpoint it activates.
    private static Node Marker(Node parent, Vector3 position)
    {
        var node = new Node(MARKER, parent) { LocalPosition = position };
        node.SetActive(false);
        var m = new MeshParts();
        m.Box(new Vector3(0f, 1.4f, 0f), new Vector3(0.5f, 1.6f, 0.5f));
        for (int i = 0; i < 4; i++)
        {
            float w = 1.6f - 0.4f * i;
            m.Box(new Vector3(0f, 0.45f - 0.25f * i, 0f), new Vector3(w, 0.25f, w));
        }
        var arrow = new Node("Arrow", node);
        arrow.AddComponent<MeshHolder>().Mesh = m.ToMesh("GpsDestineArrow");
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = MARKER, Color = MarkerColour };
        arrowRenderer.CastShadows = false;
        node.AddComponent<RotateGameObject>().axisSpeed = new Vector3(0f, 90f, 0f);
        return node;
    }
}
