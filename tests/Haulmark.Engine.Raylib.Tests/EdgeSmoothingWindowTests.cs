/*
 * Checks edge smoothing by counting blended pixels in a screenshot of a tilted white quad on
 * black. GreyPixels renders two frames at a given quality level and counts; the test compares
 * level 3, without smoothing, to level 4, with it. The scene has no other source of grey, so the
 * count depends on the edges alone.
 */
using System.Numerics;

namespace Haulmark.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class EdgeSmoothingWindowTests
{
    /// <summary>Pixels of the middle rows that are neither black nor white: the steps of a tilted white quad's edges, blended.</summary>
    private static int GreyPixels(int level)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"haulmark-smoothing-{level}-{Environment.ProcessId}.png");
        using (var world = new World())
        {
            var cam = new Node("cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            // The 17° tilt makes the edges cut across pixels; upright edges could fall on pixel
            // borders and leave nothing to blend.
            var quad = new Node("quad") { LocalPosition = new Vector3(0, 0, 10), LocalRotation = MathEx.Euler(new Vector3(0, 0, 17)) };
            quad.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Quad(6, 6);
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = Color.White };
            // The level is global state and is set before the host runs; the finally block returns
            // it to 3 so that a failed run does not leave later tests at another level.
            QualitySettings.SetQualityLevel(level);
            try
            {
                var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
                var rc = host.Run();
                Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
            }
            finally
            {
                QualitySettings.SetQualityLevel(3);
            }
        }
        var png = new PngPixels(shot);
        var grey = 0;
        for (var y = 200; y < 520; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var g = png.At(x, y).G;
                // One channel is enough, as white over black blends to equal channels. The margins
                // of 20 keep near-black and near-white out of the count.
                if (g > 20 && g < 235) grey++;
            }
        }
        return grey;
    }

    [DisplayFact]
    public void Levels_with_anti_aliasing_blend_the_steps_of_an_edge_and_levels_without_leave_them_hard()
    {
        // Without smoothing not one pixel may be grey. With it, two edges over 320 rows make 640
        // crossings, so the lower bound of 320 asks for one blended pixel per two crossings.
        Assert.Equal(0, GreyPixels(3));
        // Two edges cross 320 rows: most rows get a blended pixel or two on each.
        Assert.InRange(GreyPixels(4), 320, 4000);
    }
}
