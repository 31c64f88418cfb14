/*
 * Covers how the Animation component plays, blends and stops clips, and what it does with unknown
 * clips or missing nodes. Tests build rigs with AnimationTestKit, start clips through Play or
 * CrossFade, and step a HeadlessHost in fixed frames. They then check both sides of the result:
 * the state's weight, time and playing flag, and the pose written to the nodes.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

public class AnimationPlaybackTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so many times and weights below can be compared
    /// without a tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    [Fact]
    public void Cross_fade_weights_sum_to_one_every_frame_and_end_on_the_target()
    {
        using var host = new HeadlessHost(Frame);
        // With a held at x = 0 and b at x = 8, the node's X directly shows b's share: a weight of
        // 0.25 gives 2.
        var a = AnimationTestKit.Hold("a", new Vector3(0, 0, 0));
        var b = AnimationTestKit.Hold("b", new Vector3(8, 0, 0));
        var (node, player, _) = AnimationTestKit.Rig(a, b);
        player.Play("a");
        host.Frame();
        Assert.True(player.CrossFade("b", 0.5f));

        var seenTarget = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Frame();
            var sum = 0f;
            // Stopped states are left out, so once a has faded out, b alone must make up the full
            // weight.
            foreach (var s in player.States) sum += s.IsPlaying ? s.Weight : 0f;
            Assert.Equal(1f, sum, 5);
            seenTarget.Add(player["b"]!.Weight);
            // The pose is the weighted blend of the two clips.
            Assert.Equal(8f * player["b"]!.Weight, node.LocalPosition.X, 4);
        }
        // A 0.5 s fade takes four frames of 0.125 s, so the weight rises by 0.25 a frame; the last
        // two frames show that it stays at 1.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f, 1f], seenTarget);
        Assert.False(player.IsPlaying("a"));
        Assert.True(player.IsPlaying("b"));
        Assert.False(player.IsFading);
        Assert.Equal(new Vector3(8, 0, 0), node.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_started_during_another_keeps_the_sum_at_one()
    {
        using var host = new HeadlessHost(Frame);
        var (_, player, _) = AnimationTestKit.Rig(
            AnimationTestKit.Hold("a", Vector3.Zero), AnimationTestKit.Hold("b", Vector3.One), AnimationTestKit.Hold("c", Vector3.UnitZ));
        player.Play("a");
        host.Frame();
        player.CrossFade("b", 1f);
        // Three of the eight frames of the first fade have run, so a and b both still carry weight
        // when c comes in.
        host.RunFrames(3);
        player.CrossFade("c", 0.25f);
        // The 0.25 s fade ends on the second frame; the third checks that the sum also holds
        // afterwards, with c alone.
        for (var i = 0; i < 3; i++)
        {
            host.Frame();
            var sum = 0f;
            foreach (var s in player.States) sum += s.IsPlaying ? s.Weight : 0f;
            Assert.Equal(1f, sum, 5);
        }
        Assert.True(player.IsPlaying("c"));
        Assert.False(player.IsPlaying("a") || player.IsPlaying("b"));
    }

    [Fact]
    public void Shovel_sequence_cross_fades_from_the_end_event_of_a_once_clip()
    {
        using var host = new HeadlessHost(Frame);
        var up = new AnimationClip("ShovelUp", AnimationWrapMode.Once) { Length = 0.5f }.AddEvent(0.5f, "Mark", "up done");
        up.Track("Shovel").Rotation(0f, Quaternion.Identity).Rotation(0.5f, MathEx.AngleAxis(90f, Vector3.UnitX));
        var empty = new AnimationClip("EmptyShovel", AnimationWrapMode.Once) { Length = 1f }.AddEvent(1f, "Mark", "empty done");
        empty.Track("Shovel").Rotation(0f, MathEx.AngleAxis(90f, Vector3.UnitX)).Rotation(1f, Quaternion.Identity);
        var (node, player, rec) = AnimationTestKit.Rig(up, empty);
        // The child may be created after its clips are added, because a clip looks up its paths on
        // first use, and that comes with Play below.
        var shovel = new Node("Shovel", node);
        rec.OnCall = label =>
        {
            // Runs from inside the event at 0.5 s, just as the Once clip ends. The clip must
            // therefore stay on as a fading state instead of dropping out at once.
            if (label == "up done") player.CrossFade("EmptyShovel", 0.25f);
        };
        player.Play("ShovelUp");
        host.RunFrames(4);
        Assert.Equal(["up done"], rec.Labels());
        Assert.True(player.IsPlaying("ShovelUp")); // held at its last pose while it fades out
        Assert.True(player.IsFading);
        // Two frames make up the 0.25 s fade, after which the old clip counts as stopped.
        host.RunFrames(2);
        Assert.False(player.IsPlaying("ShovelUp"));
        // EmptyShovel has now had 12 frames, or 1.5 s, since the fade began, so its 1 s is over
        // and nothing is left playing.
        host.RunFrames(10);
        Assert.Equal(["up done", "empty done"], rec.Labels());
        Assert.False(player.IsPlaying());
        Assert.True(Quaternion.Dot(Quaternion.Identity, shovel.LocalRotation) > 0.9999f);
    }

    /// <summary>
    /// No frame is run here: Play and Stop must change the playing state at once. Play also
    /// replaces the current clip without a fade.
    /// </summary>
    [Fact]
    public void Is_playing_follows_play_and_stop_and_unknown_names_are_reported_not_thrown()
    {
        using var log = MemoryLogSink.Attach();
        using var host = new HeadlessHost(Frame);
        var (_, player, _) = AnimationTestKit.Rig(AnimationTestKit.Hold("a", Vector3.Zero), AnimationTestKit.Hold("b", Vector3.One));
        Assert.False(player.IsPlaying());
        Assert.True(player.Play("a"));
        Assert.True(player.IsPlaying("a"));
        Assert.True(player.Play("b"));
        Assert.False(player.IsPlaying("a"));
        Assert.True(player.IsPlaying("b"));
        player.Stop("b");
        Assert.False(player.IsPlaying());
        Assert.False(player.Play("nope"));
        Assert.False(player.CrossFade("nope"));
        Assert.False(player.IsPlaying("nope"));
        Assert.Null(player["nope"]);
        Assert.True(log.Contains(LogLevel.Error, "Animation \"nope\" is not on node \"rig\"."));
    }

    [Fact]
    public void A_track_whose_node_is_missing_is_skipped_with_one_warning_and_the_rest_still_plays()
    {
        using var log = MemoryLogSink.Attach();
        using var host = new HeadlessHost(Frame);
        var clip = AnimationTestKit.Hold("a", new Vector3(1, 0, 0));
        // If this key were wrongly applied to the rig itself, the node would end at (1, 1, 1)
        // instead of (1, 0, 0).
        clip.Track("Ghost").Position(0f, Vector3.One);
        var (node, player, _) = AnimationTestKit.Rig(clip);
        player.Play("a");
        host.RunFrames(3);
        Assert.Equal(new Vector3(1, 0, 0), node.LocalPosition);
        // Comparing the whole log proves that the warning comes once, not in each of the three
        // frames.
        Assert.Equal([(LogLevel.Warning, "Animation \"a\" on \"rig\": no node at \"Ghost\"; that track is skipped.")], log.Entries);
    }

    /// <summary>
    /// After 1.5 s of a 1 s movement to x = 2, Loop is halfway through its second pass at x = 1.
    /// ClampForever still plays at the end, and Once has stopped with its time back at 0, yet both
    /// leave the node at x = 2.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrapMode.Loop, 0.5f, true, 1f)]
    [InlineData(AnimationWrapMode.ClampForever, 1f, true, 2f)]
    [InlineData(AnimationWrapMode.Once, 0f, false, 2f)]
    public void Loop_wraps_while_clamp_modes_hold_the_end(AnimationWrapMode mode, float time, bool playing, float x)
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("m", mode);
        clip.Track().Position(0f, Vector3.Zero).Position(1f, new Vector3(2, 0, 0));
        var (node, player, _) = AnimationTestKit.Rig(clip);
        player.Play("m");
        host.RunFrames(12); // 1.5 s
        Assert.Equal(time, player["m"]!.Time, 5);
        Assert.Equal(playing, player.IsPlaying("m"));
        Assert.Equal(x, node.LocalPosition.X, 5);
    }

    [Fact]
    public void Keys_interpolate_linearly_and_rotations_by_slerp_on_a_child_path_at_the_state_speed()
    {
        using var host = new HeadlessHost(Frame);
        var clip = new AnimationClip("turn", AnimationWrapMode.ClampForever);
        clip.Track("Arm/Hand")
            .Position(0f, Vector3.Zero).Position(2f, new Vector3(0, 0, 4))
            .Rotation(0f, Quaternion.Identity).Rotation(2f, MathEx.AngleAxis(90f, Vector3.UnitY))
            .Scale(0f, Vector3.One).Scale(2f, new Vector3(3f));
        var (node, player, _) = AnimationTestKit.Rig(clip);
        var hand = new Node("Hand", new Node("Arm", node));
        player["turn"]!.Speed = 2f;
        player.Play("turn");
        host.RunFrames(4); // 0.5 s × speed 2 = clip time 1 s: halfway
        // Halfway between the keys, position z is 4 / 2 = 2, scale is (1 + 3) / 2 = 2 and the turn
        // is 45 of 90 degrees.
        Assert.Equal(new Vector3(0, 0, 2), hand.LocalPosition);
        Assert.Equal(new Vector3(2f), hand.LocalScale);
        var expected = MathEx.AngleAxis(45f, Vector3.UnitY);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, hand.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void The_default_clip_plays_when_the_component_starts_and_the_stage_is_plugged_in_lazily()
    {
        using var host = new HeadlessHost(Frame);
        Assert.Null(host.World.Animation);
        var node = new Node("auto");
        // PlayAutomatically is left untouched, unlike in the rigs of the other tests, so the first
        // frame starts the clip without a call to Play.
        var player = node.AddComponent<Animation>();
        player.AddClip(AnimationTestKit.Hold("idle", new Vector3(1, 2, 3)));
        Assert.IsType<AnimationSystem>(host.World.Animation);
        host.Frame();
        Assert.True(player.IsPlaying("idle"));
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);

        node.SetActive(false);
        // The time is taken after deactivation and must stay the same over three frames, since an
        // inactive node's clips do not advance.
        var t = player["idle"]!.Time;
        host.RunFrames(3);
        Assert.Equal(t, player["idle"]!.Time);
    }
}
