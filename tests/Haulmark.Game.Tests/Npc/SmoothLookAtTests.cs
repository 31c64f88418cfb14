/*
 * Runs a SmoothLookAt in a headless host and compares the node's rotation with one computed
 * independently. Rig builds the same scene for each test, a node yawed 30° and a target level with
 * it at 45°, and returns the host, which the test must dispose. The tests then step frames and
 * cover the gradual turn, the instant turn and the cases with no direction to face.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Npc;

public sealed class SmoothLookAtTests
{
    private static readonly Quaternion Tilted = MathEx.Euler(0f, 30f, 0f);

    private static (HeadlessHost Host, SmoothLookAt Look, Node Target) Rig(bool smooth)
    {
        var host = new HeadlessHost();
        var target = new Node("Truck") { Position = new Vector3(10, 2, 10) };
        var node = new Node("Bird") { Position = new Vector3(0, 2, 0), Rotation = Tilted };
        var look = node.AddComponent<SmoothLookAt>();
        look.target = target;
        look.smooth = smooth;
        return (host, look, target);
    }

    [Fact]
    public void Smoothly_turns_its_front_towards_the_target_by_frame_time_times_damping()
    {
        var (host, look, target) = Rig(smooth: true);
        using var _ = host;

        host.Frame();

        // One frame covers 6/60 = 0.1 of the remaining angle: from 30° towards 45° that is 31.5°.
        // After 300 more frames the rest has shrunk by 0.9^300, far below the tolerance.
        var wanted = MathEx.LookRotation(target.Position - look.Node.Position, Vector3.UnitY);
        Near.SameRotation(MathEx.Slerp(Tilted, wanted, 6f / 60f), look.Node.Rotation, 1e-5f);
        host.RunFrames(300);
        Near.SameRotation(wanted, look.Node.Rotation, 1e-4f);
    }

    [Fact]
    public void Without_smoothing_its_back_faces_the_target_at_once()
    {
        var (host, look, target) = Rig(smooth: false);
        using var _ = host;

        host.Frame();

        var back = Vector3.Transform(-Vector3.UnitZ, look.Node.Rotation);
        Near.Equal(Vector3.Normalize(target.Position - look.Node.Position), back, 1e-5f);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("destroyed")]
    [InlineData("on the node")]
    public void Without_a_target_to_face_it_keeps_its_rotation(string targetCase)
    {
        var (host, look, target) = Rig(smooth: false);
        using var _ = host;
        using var log = MemoryLogSink.Attach();
        switch (targetCase)
        {
            case "none": look.target = null; break;
            case "destroyed":
                target.Destroy();
                host.Frame();
                // The frame that processes the destruction may still turn the node, so the
                // rotation is reset before the measured frames.
                look.Node.Rotation = Tilted;
                break;
            default: target.Position = look.Node.Position; break;
        }

        host.RunFrames(10);

        Near.SameRotation(Tilted, look.Node.Rotation, 1e-6f);
        Assert.Empty(log.Entries);
    }
}
