/*
 * Runs scenes through a RenderPipeline and checks what reached the backend: which cameras drew,
 * what they culled, in which order, with which matrices and into which target. A typical test
 * builds its scene with RenderTestScene, runs one or more frames on the host, then reads the
 * RecordingBackend lists, whose order is the draw order. Small components nested in the class join
 * the frame through engine callbacks and log what they see there. Some of their state is static
 * and outlives a test, so the tests that use it reset it before rendering.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class RenderPipelineTests
{
    /// <summary>Records each "about to be drawn" call as "camera:node".</summary>
    private sealed class DrawProbe : Component
    {
        /// <summary>
        /// Static so that probes on different nodes write into one list, which gives a single order
        /// across nodes and cameras. It keeps its entries between tests, hence the Clear at the
        /// start of each test that reads it.
        /// </summary>
        public static readonly List<string> Calls = new();

        /// <summary>
        /// Camera.Current is dereferenced without a check, so this relies on the pipeline setting
        /// it before the callback runs.
        /// </summary>
        protected internal override void OnWillRenderObject() => Calls.Add($"{Camera.Current!.Name}:{Name}");
    }

    [Fact]
    public void Cameras_render_by_depth_and_announce_only_renderers_in_their_mask_and_frustum()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        DrawProbe.Calls.Clear();
        // The camera with the higher depth is created first, so creation order alone would give
        // the wrong result. Its mask has only bit 3 set and sees layer 3; the other camera's mask
        // has only bit 0 set and sees the default layer 0.
        RenderTestScene.Camera("late", new Vector3(0, 0, -10), depth: 5).CullingMask = 1 << 3;
        RenderTestScene.Camera("early", new Vector3(0, 0, -10), depth: -1).CullingMask = 1 << 0;
        RenderTestScene.Box("front", new Vector3(0, 0, 0)).Node.AddComponent<DrawProbe>();
        RenderTestScene.Box("layer3", new Vector3(1, 0, 0), layer: 3).Node.AddComponent<DrawProbe>();
        // The cameras stand at z = -10 and look along +z, so z = -20 lies behind them.
        RenderTestScene.Box("behind", new Vector3(0, 0, -20)).Node.AddComponent<DrawProbe>();
        // Ten units ahead, a 60 degree view at 16:9 reaches about 10 units to each side, so x =
        // 200 is far outside the frustum.
        RenderTestScene.Box("aside", new Vector3(200, 0, 0)).Node.AddComponent<DrawProbe>();
        var hidden = RenderTestScene.Box("hidden", new Vector3(0, 1, 0));
        hidden.Node.AddComponent<DrawProbe>();
        hidden.Node.SetActive(false);
        var disabled = RenderTestScene.Box("disabled", new Vector3(0, -1, 0));
        disabled.Node.AddComponent<DrawProbe>();
        disabled.Enabled = false;

        host.Frame();

        Assert.Equal(["early:front", "late:layer3"], DrawProbe.Calls);
        Assert.Equal(["front", "layer3"], backend.Meshes.ConvertAll(m => m.Mesh));
        // The current camera is only set while rendering; it must be cleared once the frame is
        // over.
        Assert.Null(Camera.Current);
        Assert.True(host.World.Find("front")!.GetComponent<MeshRenderer>()!.IsVisible);
        Assert.False(host.World.Find("aside")!.GetComponent<MeshRenderer>()!.IsVisible);
    }

    [Fact]
    public void A_least_interval_between_renders_skips_the_frames_in_between()
    {
        var (host, _) = RenderTestScene.Host();
        using var __ = host;
        DrawProbe.Calls.Clear();
        RenderTestScene.Camera("cam", new Vector3(0, 0, -10));
        RenderTestScene.Box("front", new Vector3(0, 0, 0)).Node.AddComponent<DrawProbe>();
        host.World.RenderPipeline!.MinInterval = 0.1f;

        host.RunFrames(60); // one second at 60 frames a second

        // A frame lasts 1/60 s, so an interval of 0.1 s lets one frame in six render: 60 / 6 = 10.
        Assert.Equal(10, DrawProbe.Calls.Count);
        // With no interval each frame renders again, so six more frames take the count from 10 to
        // 16.
        host.World.RenderPipeline.MinInterval = 0f;
        host.RunFrames(6);
        Assert.Equal(16, DrawProbe.Calls.Count);
    }

    [Fact]
    public void An_explicit_matrix_set_by_a_caller_is_the_one_used_for_drawing_and_culling_until_reset()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var cam = RenderTestScene.Camera("cam", new Vector3(0, 0, -10));
        // From z = -10, this box is ahead of the camera's own view and the next one is behind it.
        // Turning the view round swaps which of them is visible, so the name of the drawn mesh
        // tells which matrix did the culling.
        RenderTestScene.Box("north", new Vector3(0, 0, 30));
        RenderTestScene.Box("south", new Vector3(0, 0, -50));
        // A caller's view: the same camera turned round to look along −z.
        var custom = Projection.WorldToCamera(new Vector3(0, 0, -10), MathEx.Euler(new Vector3(0, 180, 0)));
        var proj = Projection.Perspective(30, 2, 1, 500);
        cam.WorldToCameraMatrix = custom;
        cam.ProjectionMatrix = proj;

        host.Frame();

        // Rendering a frame must not overwrite the caller's matrices with ones computed from the
        // node.
        Assert.Equal(custom, cam.WorldToCameraMatrix);
        Assert.Equal(proj, cam.ProjectionMatrix);
        var drawn = Assert.Single(backend.Meshes);
        Assert.Equal("south", drawn.Mesh);
        // System.Numerics transforms row vectors, so the view matrix comes first in the product.
        Assert.Equal(custom * proj, drawn.Pass.ViewProjection);
        Assert.Equal(new Vector3(0, 0, -10), drawn.Pass.CameraPosition, new Vec3Comparer(1e-4f));

        backend.Clear();
        // After the reset, the view follows the node again and the projection comes from the
        // camera's own settings and the window's aspect, so the box ahead is drawn instead.
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        host.Frame();
        Assert.Equal("north", Assert.Single(backend.Meshes).Mesh);
        Assert.Equal(Projection.Perspective(60, 1280f / 720f, 0.3f, 1000f), cam.ProjectionMatrix);
    }

    /// <summary>Renders a hidden reflection camera from its callback, once, like a mirror.</summary>
    private sealed class MirrorProbe : Component
    {
        public static bool InsideRendering;
        public Camera? reflection;
        public readonly List<string> seenDuringNested = new();

        protected internal override void OnWillRenderObject()
        {
            // The reflection camera sees the mirror as well, so its render calls this method
            // again. The flag makes that inner call return at once; without it the two would
            // recurse without end.
            if (InsideRendering || reflection == null) return;
            InsideRendering = true;
            var outer = Camera.Current!;
            reflection.Render();
            // Read after the nested render, to show that the pipeline put the outer camera back as
            // the current one.
            seenDuringNested.Add($"{outer.Name}->{Camera.Current!.Name}");
            InsideRendering = false;
        }
    }

    [Fact]
    public void A_visible_renderer_can_render_a_disabled_camera_from_its_callback_without_recursing()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        // The flag is static; if it were still set, the callback would return before rendering the
        // reflection.
        MirrorProbe.InsideRendering = false;
        var main = RenderTestScene.Camera("main", new Vector3(0, 0, -10));
        var refl = RenderTestScene.Camera("reflection", new Vector3(0, 0, -10));
        // A disabled camera is left out of the frame's own camera loop, so its single render can
        // only come from the probe.
        refl.Enabled = false;
        refl.TargetTexture = new RenderTexture(64, 64);
        var mirror = RenderTestScene.Box("mirror", Vector3.Zero);
        var probe = mirror.Node.AddComponent<MirrorProbe>();
        probe.reflection = refl;

        host.Frame();

        Assert.Equal(1, main.RenderCount);
        Assert.Equal(1, refl.RenderCount);
        Assert.Equal(["main->main"], probe.seenDuringNested);
        // The reflection drew the mirror into its texture first, then the main camera drew it on screen.
        Assert.Equal(2, backend.Meshes.Count);
        Assert.Same(refl.TargetTexture, backend.Meshes[0].Pass.Target);
        Assert.Null(backend.Meshes[1].Pass.Target);
        Assert.Equal(1, refl.TargetTexture.RenderCount);
    }

    /// <summary>A post effect recording its source and destination.</summary>
    private sealed class Effect : Component
    {
        public readonly List<(RenderTexture Source, RenderTexture? Destination)> calls = new();
        public Material? material;

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            calls.Add((source, destination));
            // Blit draws the source through the material into the destination, where null means
            // the screen. The backend records it as a mesh named "Full-screen quad".
            Graphics.Blit(source, destination, material!);
        }
    }

    [Fact]
    public void Post_effects_chain_from_the_camera_image_to_its_target_through_their_materials()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var cam = RenderTestScene.Camera("cam", new Vector3(0, 0, -10));
        // The left half of the 1280 by 720 window, which makes the camera's image 640 by 720.
        cam.Rect = new Rect(0, 0, 0.5f, 1f);
        RenderTestScene.Box("box", Vector3.Zero);
        var blur = cam.Node.AddComponent<Effect>();
        blur.material = new Material(BuiltinShaders.Unlit) { Name = "blur" };
        var grade = cam.Node.AddComponent<Effect>();
        grade.material = new Material(BuiltinShaders.Unlit) { Name = "grade" };

        host.Frame();

        var (src1, dst1) = Assert.Single(blur.calls);
        var (src2, dst2) = Assert.Single(grade.calls);
        Assert.Equal((640, 720), (src1.Width, src1.Height)); // the camera's viewport, not the window
        // Effects run in the order they were added, and the image the first one wrote is the very
        // object the second one reads.
        Assert.Same(dst1, src2);
        Assert.Null(dst2); // the last effect writes to the screen
        var box = backend.Meshes.Find(m => m.Mesh == "box");
        Assert.Same(src1, box.Pass.Target);
        var blits = backend.Meshes.FindAll(m => m.Mesh == "Full-screen quad");
        Assert.Equal(["blur", "grade"], blits.ConvertAll(b => b.Material.Name));
        Assert.Same(src1, blits[0].Material.MainTexture);
        Assert.Same(dst1, blits[0].Pass.Target);
        Assert.Null(blits[1].Pass.Target);
        Assert.Equal(new Rect(0, 0, 640, 720), blits[1].Pass.Viewport); // drawn back into the camera's viewport
    }

    [Fact]
    public void Transparent_renderers_draw_after_opaque_ones_from_back_to_front()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        RenderTestScene.Camera("cam", new Vector3(0, 0, -10));
        // The pipeline sorts this shader with the transparent ones, while the boxes without a
        // given material get the opaque Diffuse.
        var glass = new Material(BuiltinShaders.VertexColor);
        RenderTestScene.Box("glassNear", new Vector3(0, 0, 0), material: glass);
        RenderTestScene.Box("glassFar", new Vector3(0, 0, 20), material: glass);
        RenderTestScene.Box("wallFar", new Vector3(0, 0, 30));
        RenderTestScene.Box("wallNear", new Vector3(0, 0, 1));

        host.Frame();

        // Distances from the camera are 11 and 40 for the walls, then 30 and 10 for the glass:
        // opaque near to far, transparent far to near. Within each pair the boxes were created the
        // other way round, so creation order cannot produce this list.
        Assert.Equal(["wallNear", "wallFar", "glassFar", "glassNear"], backend.Meshes.ConvertAll(m => m.Mesh));
    }

    /// <summary>
    /// The second case has nothing transparent, so the sky must also be drawn when no transparent
    /// renderer follows it.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "wallNear", "wallFar", "Full-screen quad", "glassFar", "glassNear" })]
    [InlineData(false, new[] { "wallNear", "Full-screen quad" })]
    public void The_sky_draws_after_the_opaque_geometry_and_before_the_transparent_one(bool transparent, string[] expected)
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        RenderTestScene.Camera("cam", new Vector3(0, 0, -10)).ClearFlags = CameraClearFlags.Skybox;
        RenderTestScene.Box("wallNear", new Vector3(0, 0, 1));
        if (transparent)
        {
            var glass = new Material(BuiltinShaders.VertexColor);
            RenderTestScene.Box("glassNear", new Vector3(0, 0, 0), material: glass);
            RenderTestScene.Box("glassFar", new Vector3(0, 0, 20), material: glass);
            RenderTestScene.Box("wallFar", new Vector3(0, 0, 30));
        }

        host.Frame();

        Assert.Equal(expected, backend.Meshes.ConvertAll(m => m.Mesh));
        var sky = backend.Meshes.Find(m => m.Mesh == "Full-screen quad").Material.Shader;
        // Tested against the depth the opaque geometry left, writing none of its own.
        Assert.True(sky.ZTest);
        Assert.False(sky.ZWrite);
    }

    [Fact]
    public void Cube_maps_render_six_faces_with_ninety_degree_views_that_meet_at_the_edges()
    {
        var (host, backend) = RenderTestScene.Host();
        using var _ = host;
        var cam = RenderTestScene.Camera("cube", new Vector3(1, 2, 3));
        // Disabled, and no frame is run, so the recorded passes come from RenderToCubemap alone.
        cam.Enabled = false;
        var cube = new RenderTexture(32, 32) { IsCube = true };
        Assert.True(cam.RenderToCubemap(cube));
        var faces = backend.Passes.FindAll(p => p.Target == cube);
        Assert.Equal([0, 1, 2, 3, 4, 5], faces.ConvertAll(p => p.CubeFace));
        // Each face's centre looks along its axis; a direction on an edge between two faces is on both borders.
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var f = 0; f < 6; f++)
        {
            // A point five units from the camera along the face's axis must land in the middle of
            // that face, at clip (0, 0) after the divide by W.
            var centre = Vector4.Transform(new Vector4(new Vector3(1, 2, 3) + axes[f] * 5, 1), faces[f].ViewProjection);
            Assert.Equal(0f, centre.X / centre.W, 4);
            Assert.Equal(0f, centre.Y / centre.W, 4);
            Assert.True(faces[f].InvertCulling);
        }
        // This direction lies 45 degrees between +X and +Z. Half of a 90 degree view is 45
        // degrees, whose tangent is 1, so the point sits exactly on the border of faces 0 and 4.
        // The sign depends on which side of the face it is, hence the absolute value.
        var edge = new Vector4(new Vector3(1, 2, 3) + new Vector3(5, 0, 5), 1);
        var onX = Vector4.Transform(edge, faces[0].ViewProjection);
        var onZ = Vector4.Transform(edge, faces[4].ViewProjection);
        Assert.Equal(1f, MathF.Abs(onX.X / onX.W), 4);
        Assert.Equal(1f, MathF.Abs(onZ.X / onZ.W), 4);
    }

    [Fact]
    public void Headless_null_backend_skips_drawing_while_every_callback_runs()
    {
        using var host = new HeadlessHost();
        var backend = new NullRenderBackend();
        host.World.Renderer = new RenderPipeline(backend);
        DrawProbe.Calls.Clear();
        RenderTestScene.Camera("cam", new Vector3(0, 0, -10));
        RenderTestScene.Box("box", Vector3.Zero).Node.AddComponent<DrawProbe>();
        var tex = new Texture2D(4, 4, Color.Red);
        var mesh = host.World.Find("box")!.GetComponent<MeshHolder>()!.Mesh!;
        host.RunFrames(3);
        Assert.Equal(3, DrawProbe.Calls.Count);
        // Draw requests are still counted, at least one for each of the three frames, but no GPU
        // object may be created for the mesh or the texture.
        Assert.True(backend.Draws >= 3);
        Assert.Null(mesh.Gpu);
        Assert.Null(tex.Gpu);
    }
}
