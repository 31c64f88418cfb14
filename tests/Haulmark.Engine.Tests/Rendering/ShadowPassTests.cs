using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

/// <summary>
/// The sun's shadow pass as the pipeline asks for it. The quality level is global, so these tests set it and put
/// the default back.
/// </summary>
public sealed class ShadowPassTests
{
    private static (HeadlessHost Host, NullRenderBackend Backend) Scene(bool backendDrawsShadows, bool sun = true)
    {
        var host = new HeadlessHost();
        var backend = new NullRenderBackend { SupportsShadows = backendDrawsShadows };
        host.World.Renderer = new RenderPipeline(backend);
        var cam = RenderTestScene.Camera("cam", new Vector3(0, 3, -10), new Vector3(10, 0, 0));
        cam.Node.Tag = Camera.MainCameraTag;
        if (sun) new Node("sun") { LocalRotation = MathEx.Euler(new Vector3(50, 30, 0)) }.AddComponent<Light>();
        RenderTestScene.Box("truck", new Vector3(0, 1, 5));
        return (host, backend);
    }

    private static long PassesOfOneFrame(HeadlessHost host, NullRenderBackend backend)
    {
        var before = backend.Passes;
        host.Frame();
        return backend.Passes - before;
    }

    [Theory]
    [InlineData(0, true, true, 0)]
    [InlineData(2, true, true, 0)]   // the quality level has no shadow map
    [InlineData(3, true, true, 1)]
    [InlineData(5, true, true, 1)]
    [InlineData(3, false, true, 0)]  // the null backend as the headless host has it: nothing to draw, nothing asked
    [InlineData(3, true, false, 0)]  // no sun
    public void A_shadow_pass_is_asked_only_at_levels_with_a_shadow_map_of_a_backend_that_draws_them_under_a_sun(
        int level, bool backendDrawsShadows, bool sun, int shadowPasses)
    {
        var (host, backend) = Scene(backendDrawsShadows, sun);
        using var _ = host;
        try
        {
            QualitySettings.SetQualityLevel(level);
            host.Frame();
            var withShadows = PassesOfOneFrame(host, backend);
            Assert.Equal(shadowPasses, ((RenderPipeline)host.World.Renderer!).ShadowCasters);
            // The same frame on a backend without shadow maps: the camera and screen passes alone.
            backend.SupportsShadows = false;
            var without = PassesOfOneFrame(host, backend);
            Assert.Equal(shadowPasses, withShadows - without);
        }
        finally
        {
            QualitySettings.SetQualityLevel(3);
        }
    }

    [Fact]
    public void The_map_is_drawn_first_with_the_opaque_casters_only_and_every_camera_pass_of_the_frame_samples_it()
    {
        var (host, recorder) = RenderTestScene.Host();
        using var _ = host;
        recorder.DrawsShadows = true;
        var cam = RenderTestScene.Camera("cam", new Vector3(0, 3, -10), new Vector3(10, 0, 0));
        cam.Node.Tag = Camera.MainCameraTag;
        var map = RenderTestScene.Camera("map", new Vector3(0, 80, 0), new Vector3(90, 0, 0), depth: 10);
        map.ReceiveShadows = false;
        var sun = new Node("sun") { LocalRotation = MathEx.Euler(new Vector3(50, 30, 0)) }.AddComponent<Light>();
        sun.ShadowStrength = 0.7f;
        RenderTestScene.Box("truck", new Vector3(0, 1, 5));
        RenderTestScene.Box("skid marks", new Vector3(0, 0, 4)).CastShadows = false;
        RenderTestScene.Box("glass", new Vector3(1, 1, 5), material: new Material(BuiltinShaders.VertexColor));
        RenderTestScene.Box("far away", new Vector3(0, 0, 600));
        try
        {
            QualitySettings.SetQualityLevel(3);
            host.Frame();

            var shadow = recorder.Passes[0];
            Assert.True(shadow.ShadowCaster);
            Assert.True(shadow.Target is { IsShadowMap: true, Width: 1024 });
            var casters = recorder.Meshes.FindAll(m => m.Pass.ShadowCaster).ConvertAll(m => m.Mesh);
            Assert.Equal(["truck"], casters);
            Assert.All(recorder.Meshes.FindAll(m => m.Pass.ShadowCaster), m => Assert.Equal(BuiltinShaders.ShadowCaster, m.Material.Shader.Name));

            var camera = recorder.Passes[1];
            Assert.False(camera.ShadowCaster);
            Assert.Same(shadow.Target, camera.ShadowMap);
            Assert.Equal(0.7f, camera.ShadowParams.X);
            Assert.Equal(1f / 1024, camera.ShadowParams.Z);
            // The map's matrix puts the truck inside the map.
            var p = Vector3.Transform(new Vector3(0, 1, 5), camera.ShadowMatrix);
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
            // A camera that shows no shadows (the minimap) samples none, and the map was fitted to the main camera.
            var mapPass = recorder.Passes[2];
            Assert.Null(mapPass.ShadowMap);
            Assert.Equal(0f, mapPass.ShadowParams.X);
            Assert.Single(recorder.Passes, pass => pass.ShadowCaster);
            var fit = ((RenderPipeline)host.World.Renderer!).LastShadowFit;
            var ahead = cam.Node.Position + cam.Node.Forward * (0.45f * ShadowProjection.DefaultRange);
            Assert.True(Vector3.Distance(fit.Center, ahead) < 2f * fit.TexelSize, $"fitted round {fit.Center}, the main camera looks at {ahead}");

            // The level changed at run time: the next frame samples no map.
            QualitySettings.SetQualityLevel(2);
            recorder.Clear();
            host.Frame();
            Assert.DoesNotContain(recorder.Passes, pass => pass.ShadowCaster);
            Assert.All(recorder.Passes, pass => Assert.Null(pass.ShadowMap));
        }
        finally
        {
            QualitySettings.SetQualityLevel(3);
        }
    }
}
