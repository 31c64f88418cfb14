/*
 * Measures that the animation stage allocates nothing once warmed up, with two looping clips that
 * cross-fade, move a nested node and fire events. The test advances the stage directly rather than
 * running host frames, so other per-frame work stays out of the figure.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class AnimationAllocationTests
{
    private sealed class Counter : Component
    {
        public int Calls;

        /// <summary>
        /// Only bumps an int, so the receiver adds no allocation of its own to the measurement.
        /// </summary>
        public void Tick(string _) => Calls++;
    }

    [Fact]
    public void Advancing_a_cross_fading_looping_rig_with_events_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var root = new Node("rig");
        var counter = root.AddComponent<Counter>();
        var arm = new Node("Arm", root);
        _ = new Node("Hand", arm);
        var player = root.AddComponent<Animation>();
        player.PlayAutomatically = false;
        for (var c = 0; c < 2; c++)
        {
            var clip = new AnimationClip("c" + c, AnimationWrapMode.Loop) { Length = 0.5f + c };
            clip.Track("Arm").Position(0, Vector3.Zero).Position(0.25f, Vector3.One * c).Rotation(0, Quaternion.Identity).Rotation(0.5f, MathEx.AngleAxis(90f, Vector3.UnitY));
            clip.Track("Arm/Hand").Scale(0, Vector3.One).Scale(0.5f, new Vector3(2f));
            clip.AddEvent(0.1f, "Tick", "boxed once at set-up");
            player.AddClip(clip);
        }
        var stage = host.World.GetAnimation();
        player.Play("c0");
        // Warm-up: each clip binds its paths on first use.
        for (var i = 0; i < 240; i++)
        {
            // Fades start at frames 0, 60, 120 and 180, alternating c1 and c0, so both clips are
            // bound before measuring begins.
            if (i % 60 == 0) player.CrossFade(i % 120 == 0 ? "c1" : "c0", 0.25f);
            stage.Advance(1f / 60f);
        }

        var allocated = Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                if (i % 60 == 0) player.CrossFade(i % 120 == 0 ? "c1" : "c0", 0.25f);
                stage.Advance(1f / 60f);
            }
        });
        Assert.Equal(0, allocated);
        // Guards against a hollow pass: a player that stood still would allocate nothing either.
        Assert.True(counter.Calls > 10);
    }
}
