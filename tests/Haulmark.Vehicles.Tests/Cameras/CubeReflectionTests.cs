/*
 * Checks how Generate2DReflection gives the paint material its cube map. Without live reflection
 * the paint gets the fixed cube map; with it, a camera renders the scene into a cube texture that
 * the paint then uses. Scene builds a small world for each test, and the rig's recorder tells
 * which faces and objects were drawn. Disabling destroys the live cube and puts the fixed one
 * back, and enabling starts again with a new, fully rendered cube.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles.Tests.Powertrain;

namespace Haulmark.Vehicles.Tests.Cameras;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so this class cannot
/// overlap with others that carry the same collection name.
/// </summary>
[Collection(GlobalStateCollection.NAME)]
public sealed class CubeReflectionTests
{
    /// <summary>Moves the main camera in its late update, as the car cameras do.</summary>
    private sealed class LateMover : Component
    {
        public Vector3 to;

        protected override void LateUpdate() => Node.Position = to;
    }

    /// <summary>
    /// The reflection is fully set up before any frame runs, since its mode decides what the first
    /// frame does. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static (MirrorRig Rig, Generate2DReflection Reflection, Material Paint, Cubemap Fixed) Scene(bool live)
    {
        var rig = new MirrorRig();
        var paint = new Material(BuiltinShaders.Diffuse) { Name = "Paint" };
        var fixedCube = new Cubemap(4) { Name = "fixed" };
        var reflection = new Node("Reflection").AddComponent<Generate2DReflection>();
        reflection.useRealtimeReflection = live;
        reflection.reflectingMaterial = paint;
        reflection.staticCubemap = fixedCube;
        rig.AddBox("street", new Vector3(0, 0, 10));
        return (rig, reflection, paint, fixedCube);
    }

    [Fact]
    public void Without_live_reflection_the_paint_gets_the_fixed_cube_map_and_no_camera_is_made()
    {
        var (rig, reflection, paint, fixedCube) = Scene(live: false);
        using var _ = rig;

        rig.Frame();

        Assert.Same(fixedCube, paint.GetTexture(Generate2DReflection.CUBE));
        Assert.Null(reflection.cam);
        Assert.Null(rig.Host.World.Find(Generate2DReflection.CAMERA_NAME));
    }

    [Fact]
    public void Live_reflection_renders_all_six_faces_from_where_the_main_camera_ends_the_frame_and_falls_back_when_disabled()
    {
        var (rig, reflection, paint, fixedCube) = Scene(live: true);
        using var _ = rig;
        rig.Main.Node.AddComponent<LateMover>().to = new Vector3(3, 2, 1);

        rig.Frame();

        var cube = reflection.rtex!;
        Assert.Same(cube, paint.GetTexture(Generate2DReflection.CUBE));
        Assert.Equal((true, 128, 16, false), (cube.IsCube, cube.Width, cube.DepthBits, cube.UseMipMap));
        // RenderCount goes up once per face, so a whole cube adds 6 and the second frame brings it
        // to 12.
        Assert.Equal(6, cube.RenderCount);
        var cam = reflection.cam!;
        Assert.Same(cam.Node, rig.Host.World.Find(Generate2DReflection.CAMERA_NAME));
        Assert.Equal((false, 150f, 1 << 0), (cam.Enabled, cam.FarClipPlane, cam.CullingMask));
        // The main camera reaches this position only in LateUpdate, so the reflection must take
        // its position after that; reading it earlier would leave the reflection a frame behind.
        Assert.Equal(new Vector3(3, 2, 1), cam.Node.Position);
        Assert.Contains("street", rig.Recorder.Into(cube));
        // Drawn at the start of the frame's render, before the main camera, without the sun's shadows.
        Assert.False(cam.ReceiveShadows);
        Assert.True(rig.Recorder.Draws.FindLastIndex(d => d.Target == cube) < rig.Recorder.Draws.FindIndex(d => d.Target == null));

        rig.Frame();
        Assert.Equal(12, cube.RenderCount);

        reflection.Enabled = false;
        Assert.True(cube.IsDestroyed);
        Assert.Null(reflection.rtex);
        // The fixed map must be back as soon as the component is disabled, before another frame
        // runs, or the paint would still refer to a destroyed texture. The frame after it shows
        // that nothing overwrites it again.
        Assert.Same(fixedCube, paint.GetTexture(Generate2DReflection.CUBE));
        rig.Frame();
        Assert.Same(fixedCube, paint.GetTexture(Generate2DReflection.CUBE));

        reflection.Enabled = true;
        rig.Frame();
        Assert.NotSame(cube, reflection.rtex);
        Assert.Same(reflection.rtex, paint.GetTexture(Generate2DReflection.CUBE));
        // The cube is made anew after a disable, but the camera is kept and used again.
        Assert.Same(cam, reflection.cam);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Fewer_faces_a_frame_render_in_turn_after_a_first_frame_of_all_six_and_again_after_a_disable(int facesPerFrame)
    {
        var (rig, reflection, _, _) = Scene(live: true);
        using var _ = rig;
        reflection.facesPerFrame = facesPerFrame;

        rig.Frame();
        // The first frame fills all six faces whatever the setting, so no face is sampled before
        // it has been drawn.
        Assert.Equal([0, 1, 2, 3, 4, 5], rig.Recorder.CubeFaces);

        // Then n faces a frame, in turn, so within ⌈6 / n⌉ frames each face is rendered again.
        var seen = new List<int>();
        // Integer division rounded up: 4 faces a frame give (6 + 3) / 4 = 2 frames and 8 renders.
        // Two faces then come up twice, which is why the check below removes duplicates.
        int frames = (6 + facesPerFrame - 1) / facesPerFrame;
        for (int f = 0; f < frames; f++)
        {
            rig.Frame();
            Assert.Equal(facesPerFrame, rig.Recorder.CubeFaces.Count);
            seen.AddRange(rig.Recorder.CubeFaces);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5], seen.Distinct().Order());

        // A new cube (after a disable) is filled whole again.
        reflection.Enabled = false;
        reflection.Enabled = true;
        rig.Frame();
        Assert.Equal([0, 1, 2, 3, 4, 5], rig.Recorder.CubeFaces);
    }

    [Fact]
    public void Six_faces_a_frame_the_default_render_the_whole_cube_every_frame()
    {
        var (rig, reflection, _, _) = Scene(live: true);
        using var _ = rig;
        Assert.Equal(6, reflection.facesPerFrame);
        // Several frames are needed, because the first one renders all six faces at any setting
        // and would prove nothing about the default.
        for (int f = 0; f < 3; f++)
        {
            rig.Frame();
            Assert.Equal([0, 1, 2, 3, 4, 5], rig.Recorder.CubeFaces);
        }
    }
}
