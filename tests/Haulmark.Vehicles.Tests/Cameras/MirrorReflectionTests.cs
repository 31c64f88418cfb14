/*
 * Exercises CarMirrorReflection in a headless world, without a GPU. Each test builds a MirrorRig,
 * places mirrors, boxes or extra cameras around a main camera at the origin looking along +z, and
 * runs frames. The results are read from two places: the recorder's draws, told apart by render
 * target (null is the screen), and the mirror's own texture, camera map and render counter.
 * MirrorRig.Frame clears the recorded draws first, so they describe the last frame alone, while
 * ReflectionRenders keeps counting over the mirror's life.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles.Tests.Powertrain;

namespace Haulmark.Vehicles.Tests.Cameras;

// The reflection switches the process-wide pixel-light count and face winding for its duration.
[Collection(GlobalStateCollection.NAME)]
public sealed class MirrorReflectionTests
{
    [Fact]
    public void A_mirror_renders_the_view_behind_the_camera_into_its_texture_and_hands_it_with_the_projector_to_its_glass()
    {
        using var rig = new MirrorRig();
        var mirror = rig.AddMirror("Mirror", new Vector3(0, 0, 5), -Vector3.UnitZ);
        rig.AddBox("behind", new Vector3(0, 0, -5));
        // At x = 0.5 this box is within the mirror's view just as "behind" is, so its layer alone
        // can keep it out.
        rig.AddBox("water", new Vector3(0.5f, 0, -5), layer: CarMirrorReflection.NEVER_REFLECTED_LAYER);
        rig.AddBox("beyond", new Vector3(0, 0, 8)); // behind the glass: the main camera sees it, the mirror must not
        // The reflected eye sits at z = 10, where the glass has a half-width of 1 m at 5 m. That
        // widens to 10 m at this box's depth of 50 m, so x = -20 misses it; "behind", at 15 m, has
        // 3 m to either side.
        rig.AddBox("aside", new Vector3(-20, 0, -40)); // behind the camera but outside what the mirror shows

        rig.Frame();

        var (viewer, reflectionCamera) = Assert.Single(mirror.m_ReflectionCameras);
        Assert.Same(rig.Main, viewer);
        Assert.Equal($"Mirror Refl Camera id{mirror.InstanceId} for {rig.Main.InstanceId}", reflectionCamera.Name);
        Assert.False(reflectionCamera.Enabled);
        Assert.NotNull(reflectionCamera.Node.GetComponent<Skybox>());
        var texture = mirror.m_ReflectionTexture!;
        Assert.Equal(($"__MirrorReflection{mirror.InstanceId}", 256, 256, 16), (texture.Name, texture.Width, texture.Height, texture.DepthBits));
        Assert.Equal(1, mirror.ReflectionRenders);

        // Layer 4 stays out although every layer is asked for; so does all that lies beyond the glass.
        Assert.Equal(-1, mirror.m_ReflectLayers);
        Assert.Equal(["behind"], rig.Recorder.Into(texture));
        // A reflection reverses the winding of triangles, so passes into the texture must flip
        // culling and passes to the screen must not.
        Assert.All(rig.Recorder.Draws, d => Assert.Equal(d.Target != null, d.InvertCulling));
        Assert.False(Graphics.InvertCulling);
        Assert.Contains("beyond", rig.Recorder.Into(null));

        // The reflected view: reflect about the plane through the glass pushed out by the clip offset, then view.
        var plane = new Vector4(0, 0, -1, 5f - mirror.m_ClipPlaneOffset);
        // Row vectors multiply from the left, so the leftmost matrix acts first. The plane is zero
        // where -z + 5 - offset = 0, that is at z = 5 - offset, slightly on the camera's side of
        // the glass.
        Near.Matrix(PlaneReflection.Matrix(plane) * rig.Main.WorldToCameraMatrix, reflectionCamera.WorldToCameraMatrix);
        var glass = mirror.Node.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(texture, glass.GetTexture(CarMirrorReflection.REFLECTION_TEX));
        // Local to world to view to clip, then -1..1 is scaled and shifted to 0..1. The shift is
        // multiplied by w, so it comes out as 0.5 after the division by w. The viewer's own
        // matrices are used, not the reflected ones, because the texture is looked up where the
        // glass appears on screen.
        var projector = mirror.Node.LocalToWorld * rig.Main.WorldToCameraMatrix * rig.Main.ProjectionMatrix
                        * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        Near.Matrix(projector, glass.GetMatrix(CarMirrorReflection.PROJ_MATRIX));
        // The glass's centre lands in the middle of the texture.
        var centre = Vector4.Transform(new Vector4(0, 0, 0, 1), glass.GetMatrix(CarMirrorReflection.PROJ_MATRIX));
        Assert.Equal(0.5f, centre.X / centre.W, 3);
        Assert.Equal(0.5f, centre.Y / centre.W, 3);
    }

    /// <summary>
    /// A setting that is switched off must read 0 during the reflection; one left alone must still
    /// read its outer value, 3 lights or distances of 123 and 456.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, 0f, 0f)]
    [InlineData(false, true, 3, 0f, 0f)]
    [InlineData(true, false, 0, 123f, 456f)]
    public void Pixel_lights_and_terrain_distances_are_off_only_while_the_reflection_renders(
        bool disableLights, bool disableTrees, int lightsDuring, float detailsDuring, float treesDuring)
    {
        // The light count is static and outlives the rig, so the finally block puts it back even
        // when an assertion throws.
        int oldLights = QualitySettings.PixelLightCount;
        try
        {
            using var rig = new MirrorRig();
            QualitySettings.PixelLightCount = 3;
            var terrain = new Node("Terrain").AddComponent<Terrain>();
            terrain.DetailObjectDistance = 123f;
            terrain.TreeDistance = 456f;
            var mirror = rig.AddMirror("Mirror", new Vector3(0, 0, 5), -Vector3.UnitZ);
            mirror.m_DisablePixelLights = disableLights;
            mirror.m_DisableTreesAndDetails = disableTrees;
            // The box is behind the main camera, so the probe is called for the reflection and not
            // for the main view.
            var probe = rig.AddBox("behind", new Vector3(0, 0, -5)).Node.AddComponent<SettingsProbe>();

            rig.Frame();

            var reflectionName = mirror.m_ReflectionCameras[rig.Main].Name;
            // Comparing the whole list also proves there was exactly one call, made while the
            // reflection camera was current.
            Assert.Equal([(reflectionName, lightsDuring, detailsDuring, treesDuring)], probe.seen);
            Assert.Equal(3, QualitySettings.PixelLightCount);
            Assert.Equal((123f, 456f), (terrain.DetailObjectDistance, terrain.TreeDistance));
        }
        finally
        {
            QualitySettings.PixelLightCount = oldLights;
        }
    }

    [Fact]
    public void Two_mirrors_facing_each_other_each_render_once_and_never_inside_the_other()
    {
        using var rig = new MirrorRig();
        // The glasses stand 4 m apart, each turned 45° so that it faces both the camera and the
        // other glass.
        var left = rig.AddMirror("Left", new Vector3(-2, 0, 6), new Vector3(1, 0, -1));
        var right = rig.AddMirror("Right", new Vector3(2, 0, 6), new Vector3(-1, 0, -1));

        rig.Frame();
        rig.Frame();

        // Two frames give two renders each; a render started from inside the other mirror's pass
        // would raise the count.
        Assert.Equal((2, 2), (left.ReflectionRenders, right.ReflectionRenders));
        // A nested render would have added the other mirror's reflection camera here as a viewer.
        Assert.Equal([rig.Main], left.m_ReflectionCameras.Keys);
        Assert.Equal([rig.Main], right.m_ReflectionCameras.Keys);
        // Each glass is seen in the other's reflection (drawn with the picture it has), just not rendered from there.
        Assert.Contains("Right", rig.Recorder.Into(left.m_ReflectionTexture));
        Assert.Contains("Left", rig.Recorder.Into(right.m_ReflectionTexture));
        Assert.False(CarMirrorReflection.InsideRendering);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mirror_seen_by_a_second_camera_renders_for_it_with_a_reflection_camera_of_its_own(bool mainSeesIt)
    {
        using var rig = new MirrorRig();
        // Half a turn about y makes the main camera look along -z, which leaves the mirror behind
        // it.
        if (!mainSeesIt) rig.Main.Node.Rotation = MathEx.Euler(new Vector3(0, 180, 0));
        // Pitched by 90° at 30 m above the mirror, the map camera looks straight down on it.
        var map = rig.AddCamera("MapCamera", new Vector3(0, 30, 5), new Vector3(90, 0, 0), depth: 1);
        map.Orthographic = true;
        map.OrthographicSize = 10;
        map.Rect = new Rect(0.8f, 0.7f, 0.15f, 0.25f);
        // The glass is tilted upwards so that it faces both viewers; facing plain -z it would be
        // edge-on from above.
        var mirror = rig.AddMirror("Mirror", new Vector3(0, 0, 5), new Vector3(0, 0.5f, -1));

        rig.Frame();

        Camera[] viewers = mainSeesIt ? [rig.Main, map] : [map];
        Assert.Equal(viewers, mirror.m_ReflectionCameras.Keys);
        Assert.Equal(viewers.Length, mirror.ReflectionRenders);
        var forMap = mirror.m_ReflectionCameras[map];
        Assert.Equal($"Mirror Refl Camera id{mirror.InstanceId} for {map.InstanceId}", forMap.Name);
        // The reflection camera takes over the viewer's projection. The map's viewport is 192 ×
        // 180 pixels, so an aspect taken from the square texture would be wrong.
        Assert.True(forMap.Orthographic);
        Assert.Equal(map.Aspect, forMap.Aspect);
    }

    [Fact]
    public void Disabling_destroys_the_texture_and_the_reflection_cameras_and_enabling_makes_them_anew()
    {
        using var rig = new MirrorRig();
        var mirror = rig.AddMirror("Mirror", new Vector3(0, 0, 5), -Vector3.UnitZ);
        rig.Frame();
        // References are kept because the mirror drops its own on disabling, and the old objects
        // are still needed to check their destruction.
        var texture = mirror.m_ReflectionTexture!;
        var cameraNode = mirror.m_ReflectionCameras[rig.Main].Node;

        mirror.Enabled = false;
        rig.Frame();

        Assert.True(texture.IsDestroyed);
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.Empty(mirror.m_ReflectionCameras);
        Assert.True(cameraNode.IsDestroyed);
        // The frame run while disabled must not add a render; the counter itself is not reset, so
        // enabling carries it on to 2.
        Assert.Equal(1, mirror.ReflectionRenders);

        mirror.Enabled = true;
        rig.Frame();
        Assert.NotSame(texture, mirror.m_ReflectionTexture);
        Assert.NotSame(cameraNode, mirror.m_ReflectionCameras[rig.Main].Node);
        Assert.Equal(2, mirror.ReflectionRenders);
    }

    public static TheoryData<string> Skips => ["renderer disabled", "no material", "smaller than the least size"];

    [Theory]
    [MemberData(nameof(Skips))]
    public void Nothing_is_rendered_for_a_mirror_that_cannot_show_it(string why)
    {
        using var rig = new MirrorRig();
        var mirror = rig.AddMirror("Mirror", new Vector3(0, 0, 40), -Vector3.UnitZ);
        var renderer = mirror.Node.GetComponent<MeshRenderer>()!;
        switch (why)
        {
            case "renderer disabled": renderer.Enabled = false; break;
            case "no material": renderer.SharedMaterial = null; break;
            // The third name from Skips has no case of its own and ends up here.
            default: mirror.m_MinScreenSize = 40f; break; // 2 m at 40 m: about 31 px high
        }

        rig.Frame();

        Assert.Equal(0, mirror.ReflectionRenders);
        Assert.Empty(mirror.m_ReflectionCameras);
        Assert.Null(mirror.m_ReflectionTexture);
        // Undoes whichever obstacle was set: 30 is under the mirror's 31 px, and the material is
        // replaced only if it was removed. The render that follows shows that the obstacle alone
        // had stopped the mirror.
        mirror.m_MinScreenSize = 30f;
        renderer.Enabled = true;
        renderer.SharedMaterial ??= new Material(BuiltinShaders.Diffuse);
        rig.Frame();
        Assert.Equal(1, mirror.ReflectionRenders);
    }

    [Fact]
    public void The_far_limit_shortens_the_reflection_and_leaves_the_camera_as_it_is()
    {
        using var rig = new MirrorRig();
        var mirror = rig.AddMirror("Mirror", new Vector3(0, 0, 5), -Vector3.UnitZ);
        // From the reflected eye at z = 10 the boxes are 50 m and 90 m away, so a limit of 60 m
        // falls between them.
        mirror.m_FarClipLimit = 60f;
        rig.AddBox("near", new Vector3(0, 0, -40));
        rig.AddBox("far", new Vector3(0, 0, -80));

        rig.Frame();

        Assert.Equal(["near"], rig.Recorder.Into(mirror.m_ReflectionTexture));
        Assert.Equal(rig.Main.FarClipPlane, mirror.m_ReflectionCameras[rig.Main].FarClipPlane);
    }

    [Fact]
    public void Rendering_a_mirror_allocates_nothing_once_its_camera_exists()
    {
        using var rig = new MirrorRig();
        var mirror = rig.AddMirror("Mirror", new Vector3(0, 0, 5), -Vector3.UnitZ);
        rig.AddBox("behind", new Vector3(0, 0, -5));
        // Warm-up frames create the texture and the reflection camera and let first-use
        // allocations happen before measuring.
        for (int i = 0; i < 5; i++) rig.Frame();
        // Clear keeps the capacity, so recording draws cannot grow the list inside the measured
        // span.
        rig.Recorder.Draws.Capacity = 1000;

        long least = long.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            rig.Recorder.Draws.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Frame();
            // The smallest of ten readings ignores a stray one-off allocation, while anything
            // allocated per frame would show in each.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Five warm-up and ten measured frames: the mirror really rendered while it was being
        // measured.
        Assert.Equal(15, mirror.ReflectionRenders);
    }
}
