using System.Numerics;
using Haulmark.Content.Vehicles;
using Haulmark.Vehicles;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>A rear-view mirror drawn on the GPU: what stands behind the camera shows in it the right way round.</summary>
[Collection(WindowCollection.Name)]
public sealed class MirrorWindowTests
{
    private static void Box(string name, Vector3 at, float size, Color c)
    {
        var n = new Node(name) { LocalPosition = at };
        n.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(size));
        n.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = c };
    }

    [DisplayFact]
    public void A_mirror_shows_what_is_behind_the_camera_unflipped_and_nothing_from_behind_its_glass()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"haulmark-mirror-{Environment.ProcessId}.png");
        using var world = new World();
        var cam = new Node("cam").AddComponent<Camera>(); // at the origin, looking along +z
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;

        // A 3 × 3 m mirror 4 m ahead, its glass (the node's up axis) facing the camera.
        var mirror = new Node("Mirror") { LocalPosition = new Vector3(0, 0, 4), LocalRotation = MathEx.Euler(new Vector3(-90, 0, 0)) };
        mirror.AddComponent<MeshHolder>().Mesh = new Mesh
        {
            Name = "glass",
            Vertices = [new(-1.5f, 0, -1.5f), new(-1.5f, 0, 1.5f), new(1.5f, 0, 1.5f), new(1.5f, 0, -1.5f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var glass = MirrorShader.CreateMaterial("glass");
        glass.Color = Color.White;
        mirror.AddComponent<MeshRenderer>().SharedMaterial = glass;
        mirror.AddComponent<CarMirrorReflection>();

        // Behind the camera: red on its left, blue on its right, green above.
        Box("red", new Vector3(-2, 0, -6), 2f, new Color(1, 0, 0));
        Box("blue", new Vector3(2, 0, -6), 2f, new Color(0, 0, 1));
        Box("green", new Vector3(0, 2.2f, -6), 1.5f, new Color(0, 1, 0));
        // Behind the glass, in front of the reflected viewpoint: it would cover the whole reflection if it leaked in.
        Box("magenta", new Vector3(0, 0, 6), 3f, new Color(1, 0, 1));

        var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");

        var png = new PngPixels(shot);
        // As in any mirror: what is on the viewer's left shows on the left, what is above shows above.
        var red = png.At(550, 360);
        var blue = png.At(730, 360);
        var green = png.At(640, 262);
        Assert.True(red.R > 150 && red.G < 60 && red.B < 60, $"red box expected at (550, 360), got {red}");
        Assert.True(blue.B > 150 && blue.R < 60 && blue.G < 60, $"blue box expected at (730, 360), got {blue}");
        Assert.True(green.G > 150 && green.R < 60 && green.B < 60, $"green box expected at (640, 262), got {green}");
        // Between them the reflection shows the black background, and nowhere the box behind the glass.
        var gap = png.At(640, 450);
        Assert.True(gap.R < 40 && gap.G < 40 && gap.B < 40, $"background expected at (640, 450), got {gap}");
        Assert.Equal(0, png.Count(0, 0, png.Width, png.Height, (r, g, b) => r > 150 && b > 150 && g < 80));
    }

    [DisplayTheory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(60f)]
    public void The_sky_in_a_mirror_seen_at_a_slant_is_the_sky_behind_and_above_never_the_ground(float yaw)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"haulmark-mirror-sky-{yaw}-{Environment.ProcessId}.png");
        using var world = new World();
        var cam = new Node("cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        var sky = BuiltinShaders.CreateSkyMaterial();
        sky.SetColor("_SkyColor", new Color(0, 0, 1));
        sky.SetColor("_HorizonColor", new Color(0, 0, 1));
        sky.SetColor("_GroundColor", new Color(1, 0, 0));
        cam.Node.AddComponent<Skybox>().Material = sky;
        // A mirror 4 m ahead, turned by the yaw and tilted back 30° so it shows the sky behind and above the camera.
        var mirror = new Node("Mirror") { LocalPosition = new Vector3(0, 0, 4), LocalRotation = MathEx.Euler(new Vector3(-60, yaw, 0)) };
        mirror.AddComponent<MeshHolder>().Mesh = new Mesh
        {
            Name = "glass",
            Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uv = [new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var glass = MirrorShader.CreateMaterial("glass");
        glass.Color = Color.White;
        mirror.AddComponent<MeshRenderer>().SharedMaterial = glass;
        mirror.AddComponent<CarMirrorReflection>();
        var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");

        var png = new PngPixels(shot);
        // Across the glass (above the camera's own horizon and below it) the reflection is all sky.
        foreach (var (x, y) in new[] { (640, 340), (640, 290), (600, 380), (690, 360), (640, 420) })
        {
            var c = png.At(x, y);
            Assert.True(c.B > 200 && c.R < 40, $"the mirror shows {c} at ({x}, {y}), not the sky");
        }
    }
}
