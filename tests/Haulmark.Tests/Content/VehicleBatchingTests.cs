using System.Numerics;
using Haulmark.Content.Scenes;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Ui;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Content;

/// <summary>
/// The trucks and scenes after their static parts are merged, on the headless host: what stays separate, what each
/// wheel and body draws, denting, brake lights and paint on the merged meshes, and the draws of the scenes.
/// </summary>
[Collection(RosterCollection.NAME)]
public sealed class VehicleBatchingTests
{
    private static List<MeshRenderer> Renderers(Node root)
    {
        var list = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        list.RemoveAll(r => !r.Enabled || !r.Node.ActiveSelf);
        return list;
    }

    /// <summary>Template, most renderers on the body (wheels apart), nodes that must keep their own renderer.</summary>
    public static TheoryData<string, int, string[]> Trucks => new()
    {
        // Paint, brake lights, dashboard, the two mirror glasses (each with its own reflection) and the merged fixed parts.
        { PickupTemplate.Name, 6, ["Body", "BrakeLights", VehicleController.DASHBOARD, VehicleFittings.MirrorGlassName] },
        { SandTruckTemplate.Name, 7, ["Body", "BrakeLights", VehicleController.DASHBOARD, "DumpBed", VehicleFittings.MirrorGlassName] },
        { BrickTruckTemplate.Name, 7, ["Body", "BrakeLights", VehicleController.DASHBOARD, "BucketDoor", VehicleFittings.MirrorGlassName] },
        { SweeperTemplate.Name, 9, ["Body", "BrakeLights", VehicleController.DASHBOARD, "BrushLeft", "BrushRight", "BrushMain", VehicleFittings.MirrorGlassName] },
        { PickupTrailerTemplate.Name, 3, ["Body", "BrakeLights", "Frame"] },
    };

    private static Node Create(string name, SurfaceSet s) => name switch
    {
        PickupTemplate.Name => PickupTemplate.Create(Vector3.UnitY, Quaternion.Identity, s),
        SandTruckTemplate.Name => SandTruckTemplate.Create(Vector3.UnitY, Quaternion.Identity, s),
        BrickTruckTemplate.Name => BrickTruckTemplate.Create(Vector3.UnitY, Quaternion.Identity, s),
        SweeperTemplate.Name => SweeperTemplate.Create(Vector3.UnitY, Quaternion.Identity, s),
        _ => PickupTrailerTemplate.Create(Vector3.UnitY, Quaternion.Identity, s),
    };

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EachTruckDrawsAFewBodyMeshesAndOneMeshPerWheelKeepingWhatGameCodeTouches(string name, int bodyRenderers, string[] separate)
    {
        using var host = new HeadlessHost(0.02f);
        var truck = Create(name, new SurfaceSet());
        host.Frame();

        var wheels = truck.FindChild("Wheels")!;
        var all = Renderers(truck);
        var body = all.FindAll(r => !r.Node.IsSelfOrDescendantOf(wheels));
        Assert.True(body.Count <= bodyRenderers, $"{body.Count} body renderers: {string.Join(", ", body.ConvertAll(r => r.Node.Name))}");
        foreach (var part in separate)
        {
            var node = FindBelow(truck, part);
            if (node == null) continue; // the trailer has no dashboard
            Assert.True(node.GetComponent<MeshRenderer>() != null, part + " lost its renderer");
        }
        // Every merged mesh keeps the layer of its parts, and no renderer mixes the wheels' layer with the body's.
        Assert.All(body, r => Assert.Equal(PickupTemplate.VehicleLayer, r.Node.Layer));
        foreach (var w in truck.GetComponentsInChildren<Wheel>())
        {
            var drawn = Renderers(w.model!);
            var one = Assert.Single(drawn);
            Assert.Equal(Layers.Wheel, one.Node.Layer);
            // Tire and rim (and a twin's) in one mesh under the spinning model node.
            Assert.Same(w.model, one.Node.Parent);
            Assert.True(one.Mesh!.VertexCount >= 172, $"{w.Node.Name}: {one.Mesh.VertexCount} vertices");
        }
        // The paint and the brake lights keep their material objects.
        var paint = truck.FindChild("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(VehiclePaint.SlotName, paint.Name);
        Assert.DoesNotContain(all, r => r.Node.Name.StartsWith(StaticBatching.NodePrefix, StringComparison.Ordinal)
            && r.SharedMaterial!.Name is VehiclePaint.SlotName or VehicleFittings.BrakeLightMaterialName);
    }

    private static Node? FindBelow(Node node, string name)
    {
        if (node.Name == name) return node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindBelow(node.GetChild(i), name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void TheMergedPickupDentsWhereItIsHitShowsItsBrakeLightsAndTakesItsPaint()
    {
        using var host = new HeadlessHost(0.02f);
        var truck = PickupTemplate.Create(Vector3.UnitY, Quaternion.Identity, new SurfaceSet());
        host.Frame();
        var damage = truck.GetComponent<CarDamage>()!;
        var merged = truck.FindChild(StaticBatching.NodePrefix + "Diffuse colours")!.GetComponent<MeshHolder>()!;
        Assert.Contains(merged, damage.meshFilters);
        // The housings are merged; only the mirror glass (its own material and reflection) stands apart.
        Assert.DoesNotContain(damage.meshFilters, h => h.Node.Name.StartsWith("Mirror", StringComparison.Ordinal) && h.Node.Name != VehicleFittings.MirrorGlassName);

        // A side hit at the left mirror (a merged part): the merged mesh moves there and only there.
        var mirror = truck.FindChild("MirrorLeft")!.Position;
        var rest = (Vector3[])merged.Mesh!.Vertices.Clone();
        damage.Hit(new Vector3(12f, 0f, 0f), [new ContactPoint { Point = mirror, Normal = Vector3.UnitX }]);
        var moved = 0;
        for (var i = 0; i < rest.Length; i++)
        {
            var was = merged.Node.TransformPoint(rest[i]);
            var now = merged.Node.TransformPoint(merged.Mesh.Vertices[i]);
            if (Vector3.Distance(was, now) < 1e-6f) continue;
            moved++;
            Assert.True(Vector3.Distance(was, mirror) < damage.deformRadius, $"a vertex {Vector3.Distance(was, mirror):F2} m from the hit moved");
        }
        Assert.True(moved >= 8, $"only {moved} vertices of the mirror moved");

        // Brake lights: the renderer of the lamps draws with the material the brake lights raise.
        var lights = truck.GetComponent<BrakeLights>()!;
        Assert.Same(lights.brakeLights, truck.FindChild("BrakeLights")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        lights.carcontroller!.brakeKey = true;
        for (var i = 0; i < 10; i++) lights.Step(0.02f);
        Assert.True(lights.brakeLights!.GetFloat(BrakeLights.INTENSITY_PROPERTY) > lights.startValue + 0.5f);

        // Paint: one slot, the body's, and repainting it reaches what is drawn.
        Assert.Equal(1, VehiclePaint.Apply(truck, 2));
        Assert.Equal(VehiclePaint.Colours[2], truck.FindChild("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void TheLevelsSharedPaintReachesEveryPaintedPartOfTheMergedTrucks()
    {
        using var host = new HeadlessHost(0.02f);
        var s = new SurfaceSet();
        Node?[] trucks =
        [
            PickupTemplate.Create(new Vector3(0f, 1f, 0f), Quaternion.Identity, s),
            BrickTruckTemplate.Create(new Vector3(10f, 1f, 0f), Quaternion.Identity, s),
        ];
        var paint = Level01Scene.SharePaint(trucks, new Texture2D(2, 2, Color.White));
        var painted = new List<string>();
        foreach (var truck in trucks)
        {
            foreach (var r in Renderers(truck!))
            {
                if (r.SharedMaterial!.Name == VehiclePaint.SlotName) painted.Add($"{truck!.Name}/{r.Node.Name}:{ReferenceEquals(r.SharedMaterial, paint)}");
            }
        }
        Assert.Equal(["Pick-Up HALDRO/Body:True", "BrickTruck/Body:True", "BrickTruck/BucketDoor:True"], painted);
    }

    /// <summary>Counts the mesh draws asked of a backend per frame for the screen (a mirror's and the paint's reflection renders aside).</summary>
    private sealed class CountingBackend : IRenderBackend
    {
        public int MeshDraws;
        public bool IsHeadless => true;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void BeginFrame() => MeshDraws = 0;
        public void EndFrame() { }
        public void BeginPass(in RenderPass pass) { }
        public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass)
        {
            if (pass.Target == null) MeshDraws++;
        }

        public void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip) { }
        public void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    /// <summary>
    /// Scene, its static root, mesh draws of the first frames before merging (the figure of the unmerged scenes on
    /// the same frame, headless) and at most after. The city is merged by the city's own builder into one mesh per
    /// chunk (so that chunks out of view are culled), all on one material: its check is the draw count.
    /// </summary>
    [Theory]
    [InlineData(GarageScene.Name, "Workshop", 69, 36, true)]
    [InlineData(ProvingGroundScene.Name, "ProvingGround", 220, 130, true)]
    [InlineData(Level01Scene.Name, "City", 229, 195, false)] // 185 before the trucks' mirror glasses
    public void TheScenesDrawFewerMeshesAndTheirSceneryOncePerMaterial(string scene, string rootName, int before, int atMost, bool oncePerMaterial)
    {
        using var settings = new TempSettings();
        using var host = new HeadlessHost(0.02f);
        var backend = new CountingBackend();
        host.World.Renderer = new RenderPipeline(backend);
        GameScenes.RegisterAll(host.World);
        Assert.True(host.World.Scenes.LoadNow(scene));
        for (var i = 0; i < 120; i++) host.Frame();

        Assert.True(backend.MeshDraws <= atMost, $"{backend.MeshDraws} mesh draws (were {before})");
        if (!oncePerMaterial) return;
        // The scenery's static parts: one renderer per material and layer (only parts that move or change keep theirs).
        var root = host.World.Find(rootName)!;
        var seen = new HashSet<(Material, int)>();
        foreach (var r in Renderers(root))
        {
            if (r.Node.GetComponent<RotateGameObject>() != null || r.Node.Parent?.Name == "Speedometer"
                || r.Node.Parent?.Parent?.Name == "Speedometer" || r.Node.Layer == LevelHud.MinimapLayer) continue;
            Assert.True(seen.Add((r.SharedMaterial!, r.Node.Layer)), $"{r.Node.Name} shares its material with another renderer");
        }
    }
}
