/*
 * Builds the host, cameras and boxes that the render tests share. Host comes first: the nodes made
 * afterwards are not handed a world, yet the tests find them in the host's world.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

/// <summary>Helpers that build small scenes for the render tests.</summary>
internal static class RenderTestScene
{
    public static (HeadlessHost Host, RecordingBackend Backend) Host()
    {
        var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.World.Renderer = new RenderPipeline(backend);
        return (host, backend);
    }

    public static Camera Camera(string name, Vector3 position, Vector3 euler = default, float depth = 0)
    {
        var n = new Node(name) { LocalPosition = position, LocalRotation = MathEx.Euler(euler) };
        var c = n.AddComponent<Camera>();
        c.Depth = depth;
        // A plain colour keeps the sky's full-screen quad out of the recorded meshes unless a test
        // asks for it.
        c.ClearFlags = CameraClearFlags.SolidColor;
        return c;
    }

    public static MeshRenderer Box(string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var n = new Node(name) { LocalPosition = position, Layer = layer };
        // The mesh takes the node's name, so a recorded mesh name tells which box was drawn.
        n.AddComponent<MeshHolder>().Mesh = new Mesh { Name = name, Vertices = ProceduralMesh.Box(Vector3.One).Vertices, Triangles = ProceduralMesh.Box(Vector3.One).Triangles };
        var r = n.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? new Material(BuiltinShaders.Diffuse);
        return r;
    }
}
