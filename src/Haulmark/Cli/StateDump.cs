using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Haulmark.Content.Textures;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Brick;
using Haulmark.Game.Missions.Sand;
using Haulmark.Game.Missions.Sweeper;
using Haulmark.Vehicles;

namespace Haulmark.Cli;

/// <summary>
/// The game's state at the end of a run (<c>--dump-state PATH</c>) as one JSON object: the active scene, game time
/// and time scale, the roster (driven slot, the driven truck's gearbox, and each vehicle's position, speed, gear and gearbox), the paint on the
/// trucks, the current mission, the persisted settings the game flow reads, and the quality level and render scale in use. Each field is one line of
/// <see cref="Build"/>; a value that is not known (no roster, no paint, a non-finite number) is null.
/// </summary>
internal static class StateDump
{
    /// <summary>The persisted keys written under "settings", with the kind the game reads them as.</summary>
    public static readonly (string Key, bool IsText)[] SettingKeys =
    [
        (Drivetrain.KEY_TRANSMISSION, false), ("COLOR_INDEX", false), ("NEXT_SCENE_NAME", true), ("CURRENT_MISSION", false),
    ];

    /// <summary>The state of <paramref name="world"/> now.</summary>
    public static JsonObject Build(World world)
    {
        VehicleController? roster = world.FindComponent<VehicleController>();
        return new JsonObject
        {
            ["scene"] = world.ActiveScene.Name,
            ["time"] = Number(world.Time.FrameSeconds),
            ["timeScale"] = Number(world.Time.TimeScale),
            ["selectedCar"] = roster == null ? null : roster.selectedCar != null ? roster.indexOfSelectedCar : -1,
            // The driven truck's gearbox as its start applied the garage's choice; null with no truck driven.
            ["automatic"] = roster?.selectedCar?.GetComponent<Drivetrain>()?.automatic,
            ["vehicles"] = Vehicles(roster),
            ["paintIndex"] = PaintIndex(world, roster),
            ["currentMission"] = CurrentMission(),
            ["mission"] = Mission(),
            ["npc"] = Npcs(world),
            ["settings"] = PersistedSettings(),
            ["quality"] = QualitySettings.Level,
            ["renderScale"] = QualitySettings.RenderScale,
        };
    }

    /// <summary>The state as indented JSON text.</summary>
    public static string Write(World world) =>
        Build(world).ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";

    /// <summary>
    /// Writes the state to <paramref name="path"/> durably: to a temporary file beside it, flushed to disk, then
    /// renamed over it. A device or pipe (e.g. /dev/stdout) is written straight through instead of being replaced.
    /// </summary>
    public static void WriteFile(World world, string path)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(Write(world));
        if (FileProbe.KindOfTarget(path) is not (FileKind.Regular or FileKind.Missing or FileKind.Directory))
        {
            using var direct = new FileStream(path, FileMode.Open, FileAccess.Write);
            direct.Write(bytes);
            return;
        }
        OutputPath.MakeFolder(path);
        string temporary = path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    // Roster order, empty slots as null; the trailer is not a roster vehicle.
    // The job in progress by its index (0 sand, 1 bricks, 2 sweeping); null with no job or no mission manager.
    private static JsonNode? CurrentMission()
    {
        var manager = MissionManager.Instance;
        return manager is { IsDestroyed: false, currentMission: { } m } ? (int)m.missionControlType : null;
    }

    // The job's checkpoints in order ("active": shown and waiting for a truck, "used": passed, else "waiting") and
    // the index of the active one; null with no job.
    private static JsonNode? Mission()
    {
        var manager = MissionManager.Instance;
        if (manager is not { IsDestroyed: false, currentMission: { } m }) return null;
        var checkpoints = new JsonArray();
        int? active = null;
        for (int i = 0; i < m.listOfCheckPoints.Length; i++)
        {
            var c = m.listOfCheckPoints[i];
            string state = c == null || c.IsDestroyed ? "used" : c.ActiveInHierarchy ? "active" : "waiting";
            if (state == "active") active ??= i;
            bool gone = c == null || c.IsDestroyed;
            var at = gone ? Vector3.Zero : c!.Position;
            checkpoints.Add(new JsonObject
            {
                ["name"] = gone ? null : c!.Name,
                ["state"] = state,
                ["position"] = gone ? null : new JsonArray(Number(at.X), Number(at.Y), Number(at.Z)),
            });
        }
        var o = new JsonObject
        {
            ["type"] = m.missionControlType.ToString(),
            ["title"] = m.title,
            ["checkpoints"] = checkpoints,
            ["activeCheckpoint"] = active,
            ["messageOpen"] = MissionManager.MessageOpen,
        };
        if (m is MissionSandTruck sand) o["stage"] = sand.stage.ToString();
        else if (m is MissionBrickTruck brick) o["stage"] = brick.stage.ToString();
        else if (m is MissionSweeperTruck sweep)
        {
            o["stage"] = sweep.stage.ToString();
            var leaves = sweep.LEAVES >= 0 && sweep.LEAVES < sweep.listOfMissionGameObjects.Length ? sweep.listOfMissionGameObjects[sweep.LEAVES] : null;
            o["leavesLeft"] = leaves == null || leaves.IsDestroyed ? 0 : leaves.ChildCount;
        }
        return o;
    }

    // Every waypoint-driven work vehicle: where it is and the index of the waypoint it drives to.
    private static JsonArray Npcs(World world)
    {
        var list = new JsonArray();
        foreach (var npc in world.FindComponents<VehicleNPC>(includeInactive: true))
        {
            var p = npc.Node.Position;
            list.Add(new JsonObject
            {
                ["name"] = npc.Node.Name,
                ["active"] = npc.Node.ActiveInHierarchy,
                ["position"] = new JsonArray(Number(p.X), Number(p.Y), Number(p.Z)),
                ["waypoint"] = npc.indexOfWaypoint,
                ["endOfWay"] = npc.endOfWay,
            });
        }
        return list;
    }

    private static JsonArray Vehicles(VehicleController? roster)
    {
        var list = new JsonArray();
        if (roster == null) return list;
        foreach (Node? car in roster.cars)
            list.Add(car == null ? null : Vehicle(car));
        return list;
    }

    private static JsonObject Vehicle(Node car)
    {
        Drivetrain? drivetrain = car.GetComponent<Drivetrain>();
        Rigidbody? body = car.GetComponent<Rigidbody>();
        Vector3 p = car.Position;
        return new JsonObject
        {
            ["name"] = car.Name,
            ["position"] = new JsonArray(Number(p.X), Number(p.Y), Number(p.Z)),
            ["speed"] = body == null ? null : Number(body.Velocity.Length()),
            // As the dashboard counts: -1 reverse, 0 neutral, 1, 2, ... forward.
            ["gear"] = drivetrain == null ? null : drivetrain.gear - drivetrain.neutral,
            ["automatic"] = drivetrain?.automatic,
        };
    }

    // The paint on the garage's display truck (its material's paint texture), else on the driven truck (the first
    // truck when none is driven).
    private static JsonNode? PaintIndex(World world, VehicleController? roster)
    {
        if (world.FindComponent<GarageController>() is { truckMaterial: { } paint }) return PaintTextures.IndexOf(paint.MainTexture);
        // The level paints every truck through its controller's one shared material and a paint texture.
        if (world.FindComponent<GameController>() is { truckMaterial: { } levelPaint }
            && PaintTextures.IndexOf(levelPaint.MainTexture) is { } levelIndex) return levelIndex;
        if (roster == null) return null;
        Node? truck = roster.selectedCar ?? roster.cars.FirstOrDefault(c => c != null);
        return truck == null ? null : VehiclePaint.IndexOf(truck);
    }

    private static JsonObject PersistedSettings()
    {
        var settings = new JsonObject();
        foreach ((string key, bool isText) in SettingKeys)
            settings[key] = isText ? Settings.GetString(key) : Settings.GetInt(key);
        return settings;
    }

    private static JsonNode? Number(double value) => double.IsFinite(value) ? JsonValue.Create(value) : null;

    // Single-precision values keep their short form (0.443, not 0.44299998879432678).
    private static JsonNode? Number(float value) => float.IsFinite(value) ? JsonValue.Create(value) : null;
}
