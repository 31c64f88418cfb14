using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Cameras;

/// <summary>Records every mesh drawn with the target and culling of its pass.</summary>
internal sealed class DrawRecorder : IRenderBackend
{
    public readonly List<(string Mesh, RenderTexture? Target, bool InvertCulling)> Draws = new();

    /// <summary>The cube faces passes were begun for, in order.</summary>
    public readonly List<int> CubeFaces = new();

    public bool IsHeadless => true;
    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public void BeginFrame() { }
    public void EndFrame() { }
    public void BeginPass(in RenderPass pass)
    {
        if (pass.CubeFace >= 0) CubeFaces.Add(pass.CubeFace);
    }
    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass) => Draws.Add((mesh.Name, pass.Target, pass.InvertCulling));
    public void DrawQuad(Rect rect, Texture? texture, Rect uv, Color color, in Matrix4x4 toClip) { }
    public void DrawText(ReadOnlySpan<char> text, float size, Color color, in Matrix4x4 toClip) { }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => Vector2.Zero;
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }

    /// <summary>Names of the meshes drawn into <paramref name="target"/>.</summary>
    public List<string> Into(RenderTexture? target) => Draws.FindAll(d => ReferenceEquals(d.Target, target)).ConvertAll(d => d.Mesh);
}

/// <summary>Notes the render settings that a renderer seen in a reflection finds while it is drawn there.</summary>
internal sealed class SettingsProbe : Component
{
    public readonly List<(string Camera, int PixelLights, float Details, float Trees)> seen = new();

    protected override void OnWillRenderObject()
    {
        var terrain = Terrain.ActiveTerrain;
        seen.Add((Camera.Current!.Name, QualitySettings.PixelLightCount, terrain?.DetailObjectDistance ?? -1f, terrain?.TreeDistance ?? -1f));
    }
}

/// <summary>
/// A headless world with a render pipeline over a <see cref="DrawRecorder"/>: the main camera at the origin looking
/// along +z, and helpers for mirrors (a 2 × 2 m glass quad facing its node's up axis, turned to face the camera)
/// and boxes. The test builds what it needs.
/// </summary>
internal sealed class MirrorRig : IDisposable
{
    /// <summary>Glass material interface: the reflection texture and the projector matrix.</summary>
    private static readonly Shader GlassShader = new("Test/MirrorGlass", """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        uniform mat4 _ProjMatrix;
        void main() { gl_Position = _ProjMatrix * vec4(a_position, 1.0); }
        """, """
        #version 330 core
        uniform sampler2D _ReflectionTex;
        out vec4 c;
        void main() { c = vec4(1.0); }
        """);

    public MirrorRig()
    {
        Host = new HeadlessHost();
        Recorder = new DrawRecorder();
        Host.World.Renderer = new RenderPipeline(Recorder);
        Main = AddCamera("Main Camera", Vector3.Zero, Vector3.Zero);
        Main.Node.Tag = Camera.MainCameraTag;
    }

    public HeadlessHost Host { get; }

    public DrawRecorder Recorder { get; }

    public Camera Main { get; }

    public Camera AddCamera(string name, Vector3 position, Vector3 euler, float depth = 0f)
    {
        var cam = new Node(name) { Position = position, Rotation = MathEx.Euler(euler) }.AddComponent<Camera>();
        cam.Depth = depth;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        return cam;
    }

    /// <summary>A mirror at <paramref name="position"/> whose glass faces <paramref name="facing"/> (its node's up axis).</summary>
    public CarMirrorReflection AddMirror(string name, Vector3 position, Vector3 facing)
    {
        var node = new Node(name) { Position = position, Rotation = FromUpTo(Vector3.Normalize(facing)) };
        node.AddComponent<MeshHolder>().Mesh = new Mesh
        {
            Name = name,
            Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(GlassShader) { Name = name + " glass" };
        return node.AddComponent<CarMirrorReflection>();
    }

    public MeshRenderer AddBox(string name, Vector3 position, int layer = 0, float size = 1f)
    {
        var node = new Node(name) { Position = position, Layer = layer };
        var box = ProceduralMesh.Box(new Vector3(size));
        box.Name = name;
        node.AddComponent<MeshHolder>().Mesh = box;
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(BuiltinShaders.Diffuse);
        return r;
    }

    /// <summary>The rotation taking +y to <paramref name="up"/>.</summary>
    private static Quaternion FromUpTo(Vector3 up)
    {
        var axis = Vector3.Cross(Vector3.UnitY, up);
        float dot = Vector3.Dot(Vector3.UnitY, up);
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    public void Frame()
    {
        Recorder.Draws.Clear();
        Recorder.CubeFaces.Clear();
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}
