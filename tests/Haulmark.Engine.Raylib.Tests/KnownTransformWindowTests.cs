/*
 * Renders small scenes in a window, saves a screenshot and compares single pixels with the colours
 * that simple geometry predicts. Each test builds a World, runs a WindowHost for two or three
 * frames, checks the exit code and only then reads the PNG. Three tests get their pixel positions
 * from the camera's WorldToScreenPoint, which sets the engine's math against the GPU's output; the
 * others use fixed positions that hold for a 1280 × 720 picture. The private components hook into
 * the frame to replace the camera's image, grow a mesh or fill a cube map.
 */
using System.Numerics;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these windows open one after another.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KnownTransformWindowTests
{
    /// <summary>Inverts the camera's image through a custom shader that reads a global vector and a keyword.</summary>
    private sealed class Invert : Component
    {
        public Material? material;

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
            Graphics.Blit(source, destination, material!);
    }

    /// <summary>
    /// Serves both custom fragment shaders here, which rely on its v_uv output. The model matrix
    /// stands next to the column vector and is applied first, then the view-projection. GLSL wants
    /// #version ahead of any other statement, so it stays on the first line.
    /// </summary>
    private const string InvertVertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 2) in vec2 a_uv;
        uniform mat4 hm_ViewProj;
        uniform mat4 hm_Model;
        out vec2 v_uv;
        void main() { v_uv = a_uv; gl_Position = hm_ViewProj * hm_Model * vec4(a_position, 1.0); }
        """;

    /// <summary>
    /// The inversion comes before the tint, and the test's colours depend on that order. Red (1, 0,
    /// 0) becomes (0, 1, 1), then times tint (1, 1, 0) gives (0, 1, 0). Without the keyword red
    /// would stay red; without the tint it would come out cyan.
    /// </summary>
    private const string InvertFragment = """
        #version 330 core
        #pragma multi_compile TEST_INVERT
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        uniform vec4 _TestTint;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_uv);
        #ifdef TEST_INVERT
            c.rgb = vec3(1.0) - c.rgb;
        #endif
            fragColor = vec4(c.rgb * _TestTint.rgb, 1.0);
        }
        """;

    /// <summary>
    /// The name keeps the tests' files apart, and the process id keeps simultaneous test runs from
    /// overwriting each other's pictures.
    /// </summary>
    private static string Shot(string name) => Path.Combine(Path.GetTempPath(), $"haulmark-{name}-{Environment.ProcessId}.png");

    private static World Scene(out Camera cam)
    {
        var world = new World();
        var n = new Node("cam") { LocalPosition = Vector3.Zero }; // looks along +z
        cam = n.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Black is part of the checks: a culled, mirrored or undrawn quad is recognised by the
        // background showing in its place.
        cam.BackgroundColor = Color.Black;
        Quad(new Vector3(3, 0, 10), new Color(1, 0, 0)); // right of centre
        Quad(new Vector3(0, 3, 10), new Color(0, 1, 0)); // above centre
        Quad(new Vector3(0, -3, 10), new Color(0, 0, 1)); // below centre, and its back side faces the camera
        // Finds the quad by the name that Quad builds from its coordinates, so a change to that
        // format or to the position above must be repeated here.
        var back = world.Find("quad 0, -3, 10")!;
        back.LocalRotation = MathEx.Euler(new Vector3(0, 180, 0));
        return world;
    }

    private static void Quad(Vector3 at, Color c)
    {
        var n = new Node($"quad {at.X}, {at.Y}, {at.Z}") { LocalPosition = at };
        n.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Quad(2, 2);
        n.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = c };
    }

    [DisplayFact]
    public void A_known_transform_draws_where_the_engine_math_says_and_back_faces_are_culled()
    {
        var shot = Shot("transform");
        using var world = Scene(out var cam);
        var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");

        var png = new PngPixels(shot);
        // Screen Y grows downwards, like the rows of PngPixels, so the projected points can index
        // the picture directly. A point above the centre therefore has a Y below 360.
        var red = cam.WorldToScreenPoint(new Vector3(3, 0, 10));
        var green = cam.WorldToScreenPoint(new Vector3(0, 3, 10));
        Assert.True(red.X > 700 && MathF.Abs(red.Y - 360) < 1, $"red quad centre expected right of centre, at {red}");
        Assert.True(green.Y < 300, $"green quad centre expected above centre, at {green}");
        Assert.Equal((255, 0, 0), Rgb(png.At((int)red.X, (int)red.Y)));
        Assert.Equal((0, 255, 0), Rgb(png.At((int)green.X, (int)green.Y)));
        // Reflects the red centre about the middle column: a centre at x = 850, say, is checked
        // again at 1280 - 850 = 430.
        Assert.Equal((0, 0, 0), Rgb(png.At(1280 - (int)red.X, 360))); // nothing mirrored onto the left
        // Blue lies as far below the centre as green lies above it, so reflecting green's Y about
        // row 360 lands on blue's centre.
        Assert.Equal((0, 0, 0), Rgb(png.At(640, 720 - (int)green.Y))); // the blue quad shows its back: culled
    }

    [DisplayFact]
    public void A_post_effect_passes_the_image_through_a_custom_shader_with_keywords_and_globals()
    {
        var shot = Shot("effect");
        using var world = Scene(out var cam);
        // Depth testing, depth writes and culling are off, so neither the depth buffer nor the
        // winding can reject the full-screen pass.
        var shader = new Shader("Test/Invert", InvertVertex, InvertFragment) { ZTest = false, ZWrite = false, Cull = CullMode.Off };
        cam.Node.AddComponent<Invert>().material = new Material(shader);
        Shader.EnableKeyword("TEST_INVERT");
        Shader.SetGlobalVector("_TestTint", new Vector4(1, 1, 0, 1));
        try
        {
            var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
            var rc = host.Run();
            Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        }
        finally
        {
            // The keyword is switched on through a static call and does not belong to this world,
            // so it is switched off even when the run fails, or later tests would inherit it.
            Shader.DisableKeyword("TEST_INVERT");
        }
        var png = new PngPixels(shot);
        var red = cam.WorldToScreenPoint(new Vector3(3, 0, 10));
        Assert.Equal((0, 255, 0), Rgb(png.At((int)red.X, (int)red.Y))); // red inverted is cyan, tinted yellow: green
        Assert.Equal((255, 255, 0), Rgb(png.At(100, 100))); // black inverted is white, tinted yellow
    }

    [DisplayFact]
    public void Screen_ui_draws_over_geometry_right_in_front_of_the_camera()
    {
        var shot = Shot("ui-over");
        using var world = Scene(out var cam);
        // The near plane has to stay closer than the quad at 0.1 m, or the quad would be clipped
        // and the red check below would fail.
        cam.NearClipPlane = 0.05f;
        Quad(new Vector3(0, 0, 0.1f), new Color(1, 0, 0)); // fills the view, nearly at the near plane
        var image = new Node("ui").AddComponent<UiImage>();
        image.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        image.Color = Color.White;
        var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        var png = new PngPixels(shot);
        Assert.Equal((255, 255, 255), Rgb(png.At(640, 360)));
        // 160 pixels above the centre is outside the 100-pixel image, which reaches only 50 pixels
        // each way. Red here proves that the quad really was drawn behind the white.
        Assert.Equal((255, 0, 0), Rgb(png.At(640, 200)));
    }

    /// <summary>Shows one quad of its mesh in the first frame and two from the second on: the count grows in place.</summary>
    private sealed class GrowQuads : Component
    {
        public Mesh? mesh;
        private int _frames;

        protected internal override void LateUpdate()
        {
            // The counter is raised before the comparison, so the first call gives 1 quad (4
            // vertices, 6 indices) and each later call gives 2 (8 vertices, 12 indices). The
            // arrays themselves keep their length of 12 and 18.
            var quads = ++_frames == 1 ? 1 : 2;
            mesh!.SetVertexCount(4 * quads);
            mesh.SetTriangles(mesh.Triangles, 0, 6 * quads);
        }
    }

    [DisplayFact]
    public void A_mesh_with_counts_draws_only_the_vertices_and_indices_in_use_as_they_grow()
    {
        var shot = Shot("counted");
        using var world = Scene(out var cam);
        // Three 2 m quads side by side at z = 5, left to right; the arrays hold all three, the counts show two.
        var vertices = new Vector3[12];
        var indices = new int[18];
        for (var q = 0; q < 3; q++)
        {
            // Centres fall at x = -3, 0 and 3. For q = 2 the corners take slots 8 to 11, and the
            // indices become 8, 9, 10, 8, 10, 11.
            var x = -3f + 3f * q;
            vertices[4 * q] = new Vector3(x - 1, -1, 5);
            vertices[4 * q + 1] = new Vector3(x - 1, 1, 5);
            vertices[4 * q + 2] = new Vector3(x + 1, 1, 5);
            vertices[4 * q + 3] = new Vector3(x + 1, -1, 5);
            int[] quad = [0, 1, 2, 0, 2, 3]; // clockwise seen from the camera at −z
            for (var i = 0; i < 6; i++) indices[6 * q + i] = 4 * q + quad[i];
        }
        var mesh = new Mesh { Name = "counted", Vertices = vertices, Triangles = indices };
        var node = new Node("counted");
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = new Color(1, 1, 1) };
        node.AddComponent<GrowQuads>().mesh = mesh;
        // The growth happens in the second frame, so a run of one frame would never show the
        // middle quad.
        var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 3, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");

        var png = new PngPixels(shot);
        var left = cam.WorldToScreenPoint(new Vector3(-3, 0, 5));
        var middle = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        // The scene's red quad cannot be mistaken for this one: it covers x/z from 0.2 to 0.4,
        // while this point lies at 3/5 = 0.6.
        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 5));
        Assert.Equal((255, 255, 255), Rgb(png.At((int)left.X, (int)left.Y)));
        Assert.Equal((255, 255, 255), Rgb(png.At((int)middle.X, (int)middle.Y))); // grown into after the first upload
        Assert.Equal((0, 0, 0), Rgb(png.At((int)right.X, (int)right.Y))); // in the arrays, past the counts
    }

    /// <summary>
    /// Never reads the camera's own image, so each pixel comes from the cube map alone. The
    /// directions need no normalising, since a cube lookup depends only on direction: (1, 0.6, 0)
    /// points at the box at (10, 6, 0).
    /// </summary>
    private const string CubeSampleFragment = """
        #version 330 core
        in vec2 v_uv;
        uniform samplerCube _Cube;
        out vec4 fragColor;
        void main()
        {
            // Four strips sample four world directions: along +x, up from +x, towards −z from +x, up from +z.
            vec3 d = v_uv.x < 0.25 ? vec3(1.0, 0.0, 0.0)
                : v_uv.x < 0.5 ? vec3(1.0, 0.6, 0.0)
                : v_uv.x < 0.75 ? vec3(1.0, 0.0, -0.6)
                : vec3(0.0, 0.6, 1.0);
            fragColor = vec4(texture(_Cube, d).rgb, 1.0);
        }
        """;

    /// <summary>Shows the cube map on screen through a shader that samples it by direction.</summary>
    private sealed class ShowCube : Component
    {
        public Material? material;
        public Camera? cubeCamera;
        public RenderTexture? cube;

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Graphics.Blit(source, destination, material!);
        }

        /// <summary>
        /// Refills all of the cube map's content each frame from the probe, which the blit above
        /// then samples through the material's _Cube texture.
        /// </summary>
        protected internal override void LateUpdate() => cubeCamera!.RenderToCubemap(cube!);
    }

    [DisplayFact]
    public void A_cube_map_rendered_by_a_camera_is_sampled_by_world_direction()
    {
        var shot = Shot("cube");
        using var world = new World();
        var main = new Node("main").AddComponent<Camera>();
        main.ClearFlags = CameraClearFlags.SolidColor;
        var probe = new Node("probe") { LocalPosition = new Vector3(0, 0, 0) }.AddComponent<Camera>();
        // The probe is disabled as an ordinary camera and renders only through the explicit
        // RenderToCubemap call.
        probe.Enabled = false;
        probe.ClearFlags = CameraClearFlags.SolidColor;
        probe.BackgroundColor = Color.Black;
        // Coloured boxes around the probe, in the directions the strips sample (a flipped face would swap them for black).
        Box(new Vector3(10, 0, 0), new Color(1, 0, 0));
        Box(new Vector3(10, 6, 0), new Color(1, 1, 0));
        Box(new Vector3(10, 0, -6), new Color(1, 0, 1));
        Box(new Vector3(0, 6, 10), new Color(0, 0, 1));
        var cube = new RenderTexture(64, 64) { IsCube = true };
        var sample = new Shader("Test/CubeSample", InvertVertex, CubeSampleFragment) { ZTest = false, ZWrite = false, Cull = CullMode.Off };
        var show = main.Node.AddComponent<ShowCube>();
        show.material = new Material(sample);
        show.material.SetTexture("_Cube", cube);
        show.cubeCamera = probe;
        show.cube = cube;
        var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
        var rc = host.Run();
        Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        var png = new PngPixels(shot);
        // Each strip is 1280 / 4 = 320 pixels wide, and the checks sit in the strip centres: 160,
        // 480, 800 and 1120.
        Assert.Equal((255, 0, 0), Rgb(png.At(160, 360)));
        Assert.Equal((255, 255, 0), Rgb(png.At(480, 360)));
        Assert.Equal((255, 0, 255), Rgb(png.At(800, 360)));
        Assert.Equal((0, 0, 255), Rgb(png.At(1120, 360)));
    }

    private static void Box(Vector3 at, Color c)
    {
        var n = new Node($"box {at}") { LocalPosition = at };
        n.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(4, 4, 4));
        n.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = c };
    }

    /// <summary>
    /// Widens the bytes to int, so a pixel has the same tuple type as a literal such as (255, 0,
    /// 0).
    /// </summary>
    private static (int, int, int) Rgb((byte R, byte G, byte B) c) => (c.R, c.G, c.B);
}
