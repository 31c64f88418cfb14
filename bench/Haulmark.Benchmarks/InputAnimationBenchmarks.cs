/*
 * Measures input polling and animation advance separately on a headless world. Setup holds virtual
 * controls down and starts a fade between two looping clips on a small rig, so both benchmarks
 * have live state to work on. They step by 1/60 s and use the frame counter to vary the work
 * between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine;

namespace Haulmark.Benchmarks;

/// <summary>One frame of input polling and of animation advance (a cross-fading, event-firing rig); both must report 0 B allocated.</summary>
[MemoryDiagnoser]
public class InputAnimationBenchmarks
{
    private sealed class Sink : Component
    {
        public int Calls;

        /// <summary>
        /// Reached by name through the "Tick" clip events added in Setup, so rename both together.
        /// </summary>
        public void Tick() => Calls++;
    }

    private HeadlessHost host = null!;
    private InputSystem input = null!;
    private AnimationSystem stage = null!;
    private Animation player = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        input = host.World.GetInput();
        input.Virtual.SetKey(Key.D, true);
        input.Virtual.SetGamepadConnected(0, true);
        input.Virtual.SetGamepadAxis(0, GamepadAxis.LeftStickY, 0.6f);

        var rig = new Node("rig");
        rig.AddComponent<Sink>();
        var arm = new Node("Arm", rig);
        _ = new Node("Hand", arm);
        player = rig.AddComponent<Animation>();
        player.PlayAutomatically = false;
        for (var c = 0; c < 2; c++)
        {
            var clip = new AnimationClip("c" + c, AnimationWrapMode.Loop) { Length = 1f + c };
            clip.Track("Arm").Position(0, Vector3.Zero).Position(0.5f, Vector3.One).Rotation(0, Quaternion.Identity).Rotation(1f, MathEx.Euler(0, 90, 0));
            clip.Track("Arm/Hand").Scale(0, Vector3.One).Scale(1f, new Vector3(2f));
            clip.AddEvent(0.25f, "Tick");
            player.AddClip(clip);
        }
        stage = host.World.GetAnimation();
        player.Play("c0");
        player.CrossFade("c1", 1f);
        stage.Advance(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float InputPoll()
    {
        // The mask wraps x to 0..1023, so the pointer moves on every poll.
        input.Virtual.PointerPosition = new Vector2(frame++ & 1023, 300);
        input.Poll(1f / 60f);
        return input.GetAxis("Horizontal") + input.Acceleration.X;
    }

    [Benchmark]
    public void AnimationAdvance()
    {
        // Fades on every 64th count: 64 picks c1, 128 picks c0. The gap of about 1.07 s outlasts
        // the 0.3 s fade.
        if ((++frame & 63) == 0) player.CrossFade((frame & 64) == 0 ? "c0" : "c1", 0.3f);
        stage.Advance(1f / 60f);
    }
}
