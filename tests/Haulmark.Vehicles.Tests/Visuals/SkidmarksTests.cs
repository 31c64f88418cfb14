/*
 * Checks the path from a slipping wheel to a drawn skid mark. Wheel.CalcSkidmarks turns slip speed
 * into an intensity and calls AddSkidMark, which stores the mark in a ring and returns its running
 * number. The caller passes that number back as the next mark's predecessor, which links marks
 * into a chain, and −1 starts a new one. The next host frame rebuilds the mesh with one quad for
 * each mark whose predecessor is still in the ring. Tests therefore run a frame before they read
 * the mesh.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

public class SkidmarksTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>A wheel of width 0.3 m standing at <paramref name="point"/> on flat ground, laying marks into <paramref name="marks"/>.</summary>
    private static Wheel SlippingWheel(Skidmarks marks, Vector3 point, float slipVelo)
    {
        var wheel = new Wheel { skidmarks = marks, width = 0.3f, slipVelo = slipVelo };
        // The ground contact is written by hand, so CalcSkidmarks can run without a physics query.
        wheel.hitDown.Point = point;
        wheel.hitDown.Normal = Up;
        return wheel;
    }

    [Theory]
    [InlineData(19f, 1f)]
    [InlineData(34f, 1f)] // clamped by the builder
    [InlineData(11.5f, 0.5f)]
    [InlineData(4.15f, 0.01f)]
    public void Slip_above_the_threshold_lays_a_mark_of_clamped_intensity(float slipVelo, float intensity)
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        var wheel = SlippingWheel(marks, new Vector3(1f, 0f, 2f), slipVelo);

        wheel.CalcSkidmarks();

        Assert.Equal(0, wheel.lastSkid);
        // The wheel keeps the unclamped amount: 34 m/s gives (34 − 4) / 15 = 2, while the stored
        // mark has intensity 1.
        Assert.Equal((slipVelo - 4f) / 15f, wheel.slipAmount, 5);
        Assert.Equal(intensity, marks.skidmarks[0].intensity, 5);
        Assert.Equal(0.3f, marks.markWidth);
        Assert.Equal(-1, marks.skidmarks[0].lastIndex);
        Near.Equal(new Vector3(1f, 0.02f, 2f), marks.skidmarks[0].pos);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_mark_without_positive_intensity_adds_nothing(float intensity)
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();

        // NaN is a case of its own because every ordered comparison with it is false, so a check
        // for "zero or less" alone would let it in.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Up, intensity, -1));
        Assert.Equal(0, marks.numMarks);
        Assert.False(marks.updated);
    }

    [Theory]
    [InlineData(4f)] // at the threshold
    [InlineData(1f)]
    public void Slip_at_or_below_the_threshold_breaks_the_chain(float slipVelo)
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        var wheel = SlippingWheel(marks, Vector3.Zero, 10f);
        // Two calls are needed to show a chain: they lay marks 0 and 1, and lastSkid follows the
        // newer one.
        wheel.CalcSkidmarks();
        wheel.CalcSkidmarks();
        Assert.Equal(1, wheel.lastSkid);

        wheel.slipVelo = slipVelo;
        wheel.CalcSkidmarks();

        Assert.Equal(-1, wheel.lastSkid);
        Assert.Equal(2, marks.numMarks);
    }

    [Fact]
    public void A_wheel_without_a_builder_lays_no_marks()
    {
        // Starting at 5 rather than −1 shows that the call itself resets the chain.
        var wheel = new Wheel { slipVelo = 30f, lastSkid = 5 };
        wheel.CalcSkidmarks();
        Assert.Equal(-1, wheel.lastSkid);
    }

    [Fact]
    public void The_first_mark_draws_nothing_and_the_second_one_zero_length_segment()
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        Mesh mesh = marks.Mesh!;

        int first = marks.AddSkidMark(new Vector3(0f, 0f, 0f), Up, 0.4f, -1);
        // A mark without a predecessor has no segment to draw, so the mesh stays empty although
        // one mark is stored.
        host.Frame();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.GetIndexCount(0));

        // The width is read when a mark is added, so 0.5 gives the second mark edges 0.25 to
        // either side.
        marks.markWidth = 0.5f;
        marks.AddSkidMark(new Vector3(0f, 0f, 1f), Up, 0.8f, first);
        host.Frame();

        // Moving along +z on flat ground the side direction is +z × +y = −x.
        Assert.Equal(4, mesh.VertexCount);
        Vector3[] v = mesh.Vertices;
        Near.Equal(new Vector3(-0.25f, 0.02f, 1f), v[0]);
        Near.Equal(new Vector3(0.25f, 0.02f, 1f), v[1]);
        // The first mark had no direction of travel to set its edges by, so it takes over the
        // second mark's, and both ends of the quad coincide. The colours still differ, as each end
        // keeps its own mark's intensity.
        Assert.Equal(v[0], v[2]);
        Assert.Equal(v[1], v[3]);
        Assert.Equal(6, mesh.GetIndexCount(0));
        // The arrays are sized for the whole ring, so only the part in use is compared, here and
        // below.
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles[..6]);
        Assert.Equal([new Color(0, 0, 0, 0.4f), new Color(0, 0, 0, 0.4f), new Color(0, 0, 0, 0.8f), new Color(0, 0, 0, 0.8f)], mesh.Colors[..4]);
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)], mesh.Uv[..4]);
        Assert.All(mesh.Normals[..4], n => Assert.Equal(Up, n));
        Assert.All(mesh.Tangents[..4], t => Near.Equal(new Vector3(-1f, 0f, 0f), new Vector3(t.X, t.Y, t.Z)));
        Assert.All(mesh.Tangents[..4], t => Assert.Equal(1f, t.W));
    }

    [Fact]
    public void A_chain_of_three_marks_draws_two_quads_from_edge_to_edge()
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        int a = marks.AddSkidMark(new Vector3(0f, 0f, 0f), Up, 1f, -1);
        int b = marks.AddSkidMark(new Vector3(0f, 0f, 1f), Up, 1f, a);
        marks.AddSkidMark(new Vector3(1f, 0f, 1f), Up, 1f, b);
        host.Frame();

        Vector3[] v = marks.Mesh!.Vertices;
        Assert.Equal(8, marks.Mesh.VertexCount);
        Assert.Equal(12, marks.Mesh.GetIndexCount(0));
        // The second quad starts at the second mark's edges and ends at the third's (moving along +x: side +z).
        Near.Equal(v[2], v[4]);
        Near.Equal(v[3], v[5]);
        // The offset of 0.1375 is half the default mark width of 0.275.
        Near.Equal(new Vector3(1f, 0.02f, 1f + 0.1375f), v[6]);
        Near.Equal(new Vector3(1f, 0.02f, 1f - 0.1375f), v[7]);
    }

    [Fact]
    public void Marks_laid_over_the_ring_drop_segments_whose_predecessor_was_overwritten()
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        int last = -1;
        for (int i = 0; i < 1025; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, 0.1f * i), Up, 1f, last);
        host.Frame();

        Assert.Equal(1024, last);
        Assert.Equal(1025, marks.numMarks);
        // Ring slot 0 now holds mark 1024; marks 1 and 2 point at 0 and 1, not greater than 1025 − 1024.
        Assert.Equal(1023, marks.skidmarks[0].lastIndex);
        // The ring holds marks 1 to 1024. Mark 3 is the first one drawn, as its predecessor 2 is
        // greater than 1, which leaves 1024 − 2 = 1022 quads of four vertices and six indices.
        Assert.Equal(4 * 1022, marks.Mesh!.VertexCount);
        Assert.Equal(6 * 1022, marks.Mesh.GetIndexCount(0));
        // The newest mark's segment comes first in ring order and runs from mark 1023 to mark 1024.
        Near.Equal(new Vector3(-0.1375f, 0.02f, 102.3f), marks.Mesh.Vertices[0], 1e-3f);
        Near.Equal(new Vector3(-0.1375f, 0.02f, 102.4f), marks.Mesh.Vertices[2], 1e-3f);
    }

    [Fact]
    public void The_mesh_is_rebuilt_once_in_a_frame_with_new_marks_and_not_otherwise()
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        Mesh mesh = marks.Mesh!;
        int last = marks.AddSkidMark(Vector3.Zero, Up, 1f, -1);
        host.Frame();
        int before = mesh.Version;
        last = marks.AddSkidMark(new Vector3(0f, 0f, 1f), Up, 1f, last);
        host.Frame();
        // One rebuild may raise the version by more than one, so the measured difference serves as
        // the unit for the later check.
        int oneRebuild = mesh.Version - before;
        Assert.True(oneRebuild > 0);
        Assert.False(marks.updated);

        int idle = mesh.Version;
        host.RunFrames(5);
        Assert.Equal(idle, mesh.Version);

        // Five marks in one frame must cost a single rebuild. The chain then has seven marks,
        // hence six quads.
        for (int i = 2; i < 7; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Up, 1f, last);
        host.Frame();
        Assert.Equal(idle + oneRebuild, mesh.Version);
        Assert.Equal(4 * 6, mesh.VertexCount);
    }

    [Fact]
    public void When_the_ring_overwrites_a_chain_only_the_quads_in_use_are_published_from_the_same_arrays()
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        marks.maxMarks = 4;
        // Allocate sizes the ring and the mesh arrays from maxMarks, so it has to follow the
        // change and come before the first mark. Four marks give 4 × 4 = 16 vertices and 4 × 6 =
        // 24 indices.
        marks.Allocate();
        Mesh mesh = marks.Mesh!;
        int a = marks.AddSkidMark(new Vector3(0f, 0f, 0f), Up, 1f, -1);
        int b = marks.AddSkidMark(new Vector3(0f, 0f, 1f), Up, 1f, a);
        marks.AddSkidMark(new Vector3(0f, 0f, 2f), Up, 1f, b);
        host.Frame();
        Vector3[] vertices = mesh.Vertices;
        int[] indices = mesh.Triangles;
        Assert.Equal((16, 24), (vertices.Length, indices.Length)); // the ring's capacity
        Assert.Equal((8, 12), (mesh.VertexCount, mesh.GetIndexCount(0)));
        Assert.Equal(2f, mesh.Bounds.Max.Z, 5);

        // A new chain far away overwrites the first mark: its quad goes, and the one after it too (its predecessor is
        // the oldest mark left). The old quads' vertices stay in the arrays past the count, outside the bounds.
        int d = marks.AddSkidMark(new Vector3(10f, 0f, 0f), Up, 1f, -1);
        // This is mark 4 and lands in slot 0. With five marks laid, a predecessor must be greater
        // than 5 − 4 = 1, so marks 1 and 2 lose their quads and only the one from mark 3 to mark 4
        // remains.
        marks.AddSkidMark(new Vector3(10f, 0f, 1f), Up, 1f, d);
        host.Frame();

        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(indices, mesh.Triangles);
        Assert.Equal((4, 6), (mesh.VertexCount, mesh.GetIndexCount(0)));
        Assert.Equal([0, 2, 1, 2, 3, 1], indices[..6]);
        // The remaining quad reaches from x = 10 − 0.1375 = 9.8625, so a lower minimum means that
        // old vertices were counted.
        Assert.True(mesh.Bounds.Min.X > 9.8f, $"bounds {mesh.Bounds.Min} reach the stale quads");
        Near.Equal(new Vector3(0f, 0.02f, 2f), vertices[6] with { X = 0f }); // the stale tail is still there
    }

    [Fact]
    public void Wheels_whose_chains_break_and_wrap_the_ring_rebuild_without_allocating()
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        // Four wheels; each breaks its chain every few marks, so the quad count changes from frame to frame.
        int[] last = [-1, -1, -1, -1];
        int[] breakEvery = [3, 5, 7, 11];
        int step = 0;
        void LayMarks()
        {
            for (int w = 0; w < 4; w++)
            {
                // Passing −1 starts a new chain. The wheels break every 3, 5, 7 and 11 steps, so
                // their breaks seldom fall together.
                int lastIndex = step % breakEvery[w] == 0 ? -1 : last[w];
                last[w] = marks.AddSkidMark(new Vector3(w, 0f, 0.1f * step), Up, 1f, lastIndex);
            }
            step++;
        }
        for (int f = 0; f < 300; f++) // 1200 marks: past the 1024 of the ring
        {
            LayMarks();
            host.Frame();
        }
        var counts = new HashSet<int>();
        for (int f = 0; f < 10; f++)
        {
            LayMarks();
            host.Frame();
            counts.Add(marks.Mesh!.VertexCount);
        }
        // Guards the test's own premise: with a constant quad count, the measurement below would
        // not cover rebuilds of changing size.
        Assert.True(counts.Count > 1, "the quad count should change between frames");

        // Each run lays 300 × 4 = 1200 marks, so the ring wraps again while allocations are being
        // measured.
        long bytes = Allocations.SteadyState(() =>
        {
            for (int f = 0; f < 300; f++)
            {
                LayMarks();
                host.Frame();
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_builder_keeps_the_mesh_its_holder_already_has()
    {
        using var host = WheelRig.Host();
        var node = new Node("Marks");
        var existing = new Mesh { Name = "authored" };
        // The holder gets its mesh before the builder is added, so the builder finds one to keep.
        node.AddComponent<MeshHolder>().Mesh = existing;
        var marks = node.AddComponent<Skidmarks>();
        host.Frame();

        Assert.Same(existing, marks.Mesh);
        Assert.Equal(1024, marks.skidmarks.Length);
    }

    [Fact]
    public void Laying_marks_and_rebuilding_a_full_ring_allocates_nothing_per_frame()
    {
        using var host = WheelRig.Host();
        var marks = Skidmarks.Create();
        int last = -1;
        float z = 0f;
        // 1100 marks overfill the ring of 1024, so each measured frame rebuilds a full ring and
        // overwrites its oldest mark.
        for (int i = 0; i < 1100; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, z += 0.1f), Up, 1f, last);
        host.Frame();

        long bytes = Allocations.SteadyState(() =>
        {
            for (int f = 0; f < 200; f++)
            {
                // The captured last and z carry on across frames, so the chain never breaks and
                // each mark moves 0.1 further.
                last = marks.AddSkidMark(new Vector3(0f, 0f, z += 0.1f), Up, 1f, last);
                host.Frame();
            }
        });

        Assert.Equal(0, bytes);
    }
}
