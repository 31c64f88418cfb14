/*
 * Renders a small lit scene in a window at two quality levels and compares a floor pixel behind
 * the box with one in the sun. Scene builds the world, Shoot runs it and reads both pixels back
 * from the screenshot, and the test compares the two levels. The quality level is shared static
 * state, so Shoot sets it to 3 again after each run.
 */
using System.Numerics;

namespace Haulmark.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ShadowWindowTests
{
    /// <summary>
    /// The floor's top is at y = 0, so both points sit just above it; x = 2.2 falls inside the
    /// shadow's 1 to 3, x = -2.5 on the sunward side of the box.
    /// </summary>
    private static readonly Vector3 InShadow = new(2.2f, 0.1f, 0f);
    private static readonly Vector3 InSun = new(-2.5f, 0.1f, 0f);

    /// <summary>A grey floor, a 2 m box on it, the sun at 45° shining towards +x: the box's shadow lies from x = 1 to 3.</summary>
    private static World Scene(out Camera cam)
    {
        var world = new World();
        var eye = new Vector3(0, 8, -10);
        var n = new Node("cam") { LocalPosition = eye, LocalRotation = MathEx.LookRotation(Vector3.Normalize(-eye)) };
        n.Tag = Camera.MainCameraTag;
        cam = n.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        var sun = new Node("sun") { LocalRotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(1, -1, 0)), Vector3.UnitZ) };
        sun.AddComponent<Light>().ShadowStrength = 1f;
        Solid("floor", new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40));
        Solid("box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        return world;
    }

    private static void Solid(string name, Vector3 at, Vector3 size)
    {
        var n = new Node(name) { LocalPosition = at };
        n.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(size);
        n.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Color = new Color(0.5f, 0.5f, 0.5f) };
    }

    private static (int Shadowed, int Lit) Shoot(int level, string name)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"haulmark-shadow-{name}-{Environment.ProcessId}.png");
        using var world = Scene(out var cam);
        QualitySettings.SetQualityLevel(level);
        try
        {
            // MaxFrames makes Run return by itself after two frames, with the screenshot written
            // to the path.
            var host = new WindowHost(world, new WindowHostOptions { MaxFrames = 2, ScreenshotPath = shot, VSync = false, TargetFps = 0 });
            var rc = host.Run();
            Assert.True(rc == 0, $"exit code {rc} after {host.Frames} frames: {host.LastError}");
        }
        finally
        {
            QualitySettings.SetQualityLevel(3);
        }
        var png = new PngPixels(shot);
        var s = cam.WorldToScreenPoint(InShadow);
        var l = cam.WorldToScreenPoint(InSun);
        // Floor, box and background are all grey or black, so the green channel alone gives the
        // brightness.
        return (png.At((int)s.X, (int)s.Y).G, png.At((int)l.X, (int)l.Y).G);
    }

    [DisplayFact]
    public void The_sun_shadows_the_floor_behind_a_box_at_quality_3_and_not_below()
    {
        var (shadowed2, lit2) = Shoot(2, "q2");
        Assert.InRange(shadowed2 - lit2, -2, 2); // no shadow map at level 2: the floor is lit alike

        var (shadowed3, lit3) = Shoot(3, "q3");
        // Comparing the lit pixel across levels shows that turning shadows on darkens the shadowed
        // spot and not the whole floor.
        Assert.InRange(lit3 - lit2, -2, 2); // the sunlit floor is as before
        // Strength 1 leaves the ambient light only: well under the sunlit floor.
        Assert.True(shadowed3 < lit3 * 0.7, $"shadowed {shadowed3}, lit {lit3}");
    }
}
