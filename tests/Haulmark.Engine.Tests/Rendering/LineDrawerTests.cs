/*
 * Builds a camera-facing ribbon from a two-point line and checks its widths, position, winding and
 * bounds.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class LineDrawerTests
{
    [Fact]
    public void The_ribbon_faces_the_camera_with_the_start_and_end_widths_in_local_space()
    {
        using var host = new HeadlessHost();
        var node = new Node("wheel") { LocalPosition = new Vector3(10, 0, 0) };
        var line = node.AddComponent<LineDrawer>();
        line.StartWidth = 0.01f;
        line.EndWidth = 0.1f;
        // Positions are relative to the node, so its x = 10 must show up in the built vertices.
        line.SetPositions([Vector3.Zero, new Vector3(0, 2, 0)]);
        var eye = new Vector3(10, 1, -5);
        line.Build(eye);
        // Reflection reads the private field by name; renaming it makes GetField return null and
        // the test fail.
        var mesh = typeof(LineDrawer).GetField("_mesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(line) as Mesh;
        var v = mesh!.Vertices;
        // Vertices come in pairs, one pair per line point: their distance is the width and their
        // midpoint is the point itself.
        Assert.Equal(0.01f, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(0.1f, Vector3.Distance(v[2], v[3]), 4);
        Assert.Equal(new Vector3(10, 0, 0), (v[0] + v[1]) / 2, new Vec3Comparer());
        Assert.Equal(new Vector3(10, 2, 0), (v[2] + v[3]) / 2, new Vec3Comparer());
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Front faces (clockwise from the front) point at the eye.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, eye - v[t[i]]) > 0);
        }
        Assert.True(line.WorldBounds.Contains(new Vector3(10, 1, 0)));
    }
}
