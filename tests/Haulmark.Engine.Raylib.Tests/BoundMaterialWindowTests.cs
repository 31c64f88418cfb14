using System.Numerics;

namespace Haulmark.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class BoundMaterialWindowTests
{
    /// <summary>
    /// A screenshot of a lit, textured, shadowed row of boxes that share one material (turned and placed apart, so
    /// each draw has its own model and normal matrices), with boxes of other materials and a line of text between them
    /// in the draw order, at quality 3 (shadow map, effects off on this camera): with the backend keeping a
    /// material's state bound between its draws (<paramref name="keep"/>) or setting everything for every draw.
    /// </summary>
    private static PngPixels Shoot(bool keep, out Camera camera)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"haulmark-bound-{keep}-{Environment.ProcessId}.png");
        using var world = new World();
        var eye = new Vector3(0, 6, -12);
        var n = new Node("cam") { Tag = Camera.MainCameraTag, LocalPosition = eye, LocalRotation = MathEx.LookRotation(Vector3.Normalize(-eye)) };
        var cam = n.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        var sun = new Node("sun") { LocalRotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(1, -1, 0.3f)), Vector3.UnitZ) };
        sun.AddComponent<Light>().ShadowStrength = 1f;

        var checker = new Texture2D(2, 2, Color.White) { FilterMode = FilterMode.Point, MipMaps = false };
        checker.SetPixel(0, 0, new Color(0.3f, 0.3f, 1f));
        checker.SetPixel(1, 1, new Color(0.3f, 0.3f, 1f));
        checker.Apply();
        var shared = new Material(BuiltinShaders.Diffuse) { Color = new Color(1f, 0.9f, 0.6f), MainTexture = checker };
        Box("floor", new Vector3(0, -0.1f, 4), new Vector3(30, 0.2f, 20), 0f, new Material(BuiltinShaders.Diffuse) { Color = new Color(0.5f, 0.5f, 0.5f) });
        for (var i = 0; i < 5; i++)
        {
            Box("shared" + i, new Vector3(-6f + 3f * i, 1f, 2f + 0.7f * i), new Vector3(1.5f, 2f, 1.5f), 17f * i, shared);
            // Other materials in between, by distance from the camera.
            if (i % 2 == 0) Box("other" + i, new Vector3(-4.5f + 3f * i, 0.5f, 2.3f + 0.7f * i), Vector3.One, 0f, new Material(BuiltinShaders.Unlit) { Color = new Color(0.2f, 1f, 0.2f) });
        }
        var label = new Node("label") { LocalPosition = new Vector3(0, 3.5f, 3f) }.AddComponent<TextMesh>();
        label.Text = "between";
        QualitySettings.SetQualityLevel(3);
        var host = new WindowHost(world, new WindowHostOptions
        {
            MaxFrames = 2,
            ScreenshotPath = shot,
            VSync = false,
            TargetFps = 0,
            FrameStarting = (_, _) => ((RaylibRenderBackend)((RenderPipeline)world.Renderer!).Backend).KeepsMaterialBound = keep,
        });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        camera = cam;
        return new PngPixels(shot);
    }

    private static void Box(string name, Vector3 at, Vector3 size, float yaw, Material material)
    {
        var n = new Node(name) { LocalPosition = at, LocalRotation = MathEx.Euler(new Vector3(0, yaw, 0)) };
        n.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(size);
        n.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    [DisplayFact]
    public void Draws_of_one_material_in_a_row_give_the_pixels_of_draws_that_set_everything()
    {
        var kept = Shoot(keep: true, out var cam);
        var set = Shoot(keep: false, out _);

        var differing = 0;
        for (var y = 0; y < kept.Height; y++)
        {
            for (var x = 0; x < kept.Width; x++)
            {
                var a = kept.At(x, y);
                var b = set.At(x, y);
                if (a.R != b.R || a.G != b.G || a.B != b.B) differing++;
            }
        }
        Assert.Equal(0, differing);
        // Every box of the shared material is drawn where it stands (none lost to state left over by another draw).
        for (var i = 0; i < 5; i++)
        {
            var p = cam.WorldToScreenPoint(new Vector3(-6f + 3f * i, 1.2f, 2f + 0.7f * i));
            var c = kept.At((int)p.X, (int)p.Y);
            Assert.True(c.R + c.G + c.B > 60, $"box {i} at {p}: {c.R}, {c.G}, {c.B}");
        }
    }
}
