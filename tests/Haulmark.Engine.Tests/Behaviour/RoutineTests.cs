using System.Collections;
using Haulmark.Engine.Tests.Support;

namespace Haulmark.Engine.Tests.Behaviour;

public class RoutineTests
{
    private sealed class Runner : Component { }

    /// <summary>
    /// The journal of one test. xUnit creates a new instance of the class for each test case, so it
    /// starts empty.
    /// </summary>
    private readonly List<string> _j = new();
    private long Frame => Time.FrameCount;

    private void Note(string what) => _j.Add($"{what}@{Frame}");

    /// <summary>
    /// After its last entry the iterator still yields once, so it is done one frame later: three
    /// steps write at frames 0, 1 and 2 and end at 3.
    /// </summary>
    private IEnumerator Steps(string name, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            Note(name + i);
            yield return null;
        }
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            Note(name);
            yield return null;
        }
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame_and_never_in_the_frame_the_routine_started()
    {
        using var host = new HeadlessHost(0.25f);
        var runner = new Node("n").AddComponent<Runner>();
        var r = runner.StartRoutine(Steps("a", 3));
        var probe = runner.Node.AddComponent(new Probe());
        probe.OnHook = (_, hook) =>
        {
            // Starting from Update in frame 2 runs the first part of b at once, before a resumes
            // in that frame. That puts b1@2 ahead of a3@2, and b itself goes on only in frame 3.
            if (hook == "Update" && Frame == 2) runner.StartRoutine(Steps("b", 2));
        };

        host.RunFrames(4);

        Assert.Equal(["a1@0", "a2@1", "b1@2", "a3@2", "b2@3"], _j);
        Assert.True(r.IsDone);
        Assert.Equal(0, host.World.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_unscaled_waits_do_not()
    {
        using var host = new HeadlessHost(0.25f);
        var runner = new Node("n").AddComponent<Runner>();
        runner.StartRoutine(Wait("scaled", new WaitForSeconds(0.5f)));
        runner.StartRoutine(Wait("unscaled", new WaitForUnscaledSeconds(0.5f)));
        host.Frame();
        // One frame has passed, so both waits stand at 0.25 of 0.5 seconds. The unscaled one ends
        // in frame 2, while the scaled one keeps its 0.25 until time runs again and ends in frame
        // 6.
        host.World.Time.TimeScale = 0f;
        host.RunFrames(4);
        Assert.Equal(["unscaled@2"], _j);

        host.World.Time.TimeScale = 1f;
        host.RunFrames(2);
        Assert.Equal(["unscaled@2", "scaled@6"], _j);
    }

    [Fact]
    public void One_wait_object_can_be_yielded_by_several_routines_at_different_times()
    {
        using var host = new HeadlessHost(0.25f);
        var runner = new Node("n").AddComponent<Runner>();
        // The routines share this object but not their deadlines: the first starts at 0 and is due
        // at 0.5, the second starts at 0.25 and is due at 0.75.
        var halfSecond = new WaitForSeconds(0.5f);
        runner.StartRoutine(Wait("first", halfSecond));
        host.Frame();
        runner.StartRoutine(Wait("second", halfSecond));

        host.RunFrames(3);

        Assert.Equal(["first@2", "second@3"], _j);
    }

    [Fact]
    public void WaitForFixedStep_resumes_after_each_fixed_step_and_its_callbacks()
    {
        using var host = new HeadlessHost(0.25f);
        host.World.Time.FixedDeltaTime = 0.1f;
        var runner = new Node("n").AddComponent<Runner>();
        var probe = runner.Node.AddComponent(new Probe());
        var seen = new List<string>();
        runner.StartRoutine(EveryStep());
        runner.StartRoutine(EveryStep());

        host.RunFrames(3);
        host.World.Time.TimeScale = 0f;
        host.RunFrames(3);

        var steps = host.World.Time.FixedStepCount;
        // Three frames of 0.25 seconds hold seven whole steps of 0.1. The three frames at time
        // scale 0 add none.
        Assert.Equal(7, steps);
        var expected = new List<string>();
        // Each step gives one entry per routine. The equal numbers show that the probe's fixed
        // callback has already run for that step, and True that the step is not over yet.
        for (var k = 1; k <= steps; k++) expected.AddRange([$"{k}/{k}/True", $"{k}/{k}/True"]);
        Assert.Equal(expected, seen);

        IEnumerator EveryStep()
        {
            while (true)
            {
                yield return WaitForFixedStep.Instance;
                seen.Add($"{host.World.Time.FixedStepCount}/{probe.Fixeds}/{host.World.Time.InFixedStep}");
            }
        }
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_check_their_condition_each_frame()
    {
        using var host = new HeadlessHost(0.25f);
        var runner = new Node("n").AddComponent<Runner>();
        var flag = false;
        runner.StartRoutine(Conditions());
        host.RunFrames(2);
        flag = true;
        host.RunFrames(2);
        flag = false;
        host.Frame();

        // The flag rises before frame 3 and falls before frame 5. The last condition already holds
        // when it is yielded, so that routine goes on within frame 5 without losing a frame.
        Assert.Equal(["until@3", "while@5", "already@5"], _j);

        IEnumerator Conditions()
        {
            yield return new WaitUntil(() => flag);
            Note("until");
            yield return new WaitWhile(() => flag);
            Note("while");
            yield return new WaitUntil(() => true);
            Note("already");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load_and_a_failed_load_does_not_hang_it()
    {
        using var host = new HeadlessHost();
        using var log = MemoryLogSink.Attach();
        var world = host.World;
        world.Scenes.Register("Next", w => new Node("next-root"));
        var loader = new Node("loader");
        // The routine belongs to this node, so the node has to outlive the scene change for the
        // rest of the routine to run.
        loader.SurviveSceneChanges();
        var runner = loader.AddComponent<Runner>();
        runner.StartRoutine(Load());

        // Runs until the final entry appears, with a limit of 20 frames so that a hanging load
        // fails the test instead of blocking it.
        Assert.True(host.RunWhile(() => !_j.Exists(s => s.StartsWith("loaded", StringComparison.Ordinal)), 20));

        Assert.Equal("missing", _j[0]);
        Assert.StartsWith("held", _j[1]);
        Assert.Equal("loaded Next", _j[2]);
        Assert.NotNull(world.Find("next-root"));

        IEnumerator Load()
        {
            // No scene has this name. The operation must still finish, with Error set, or the
            // yield below would never return.
            var bad = world.Scenes.LoadAsync("Nowhere");
            yield return bad;
            _j.Add(bad.Error != null ? "missing" : "?");
            var op = world.Scenes.LoadAsync("Next");
            // With activation held back, the loop below waits until progress reaches 0.9. The load
            // completes only after the flag is set again.
            op.AllowSceneActivation = false;
            while (op.Progress < 0.9f) yield return null;
            Note("held");
            op.AllowSceneActivation = true;
            yield return op;
            _j.Add("loaded " + world.Scenes.ActiveSceneName);
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_run_nested_enumerators_inline()
    {
        using var host = new HeadlessHost(0.25f);
        var runner = new Node("n").AddComponent<Runner>();
        var inner = runner.StartRoutine(Steps("inner", 2));
        runner.StartRoutine(AfterInner());
        runner.StartRoutine(Nested());

        host.RunFrames(4);

        // Finishing a waited-for routine or a nested enumerator costs no extra frame: in frame 2
        // the inner routine ends and "outer" follows, and x ends and both p1 and y1 run.
        Assert.Equal(["inner1@0", "p0@0", "x1@0", "inner2@1", "x2@1", "outer@2", "p1@2", "y1@2", "y2@3", "p2@4"], _j);

        IEnumerator AfterInner()
        {
            yield return inner;
            Note("outer");
        }

        IEnumerator Nested()
        {
            Note("p0");
            yield return Steps("x", 2);
            Note("p1");
            yield return Steps("y", 2);
            Note("p2");
        }
    }

    [Fact]
    public void Routines_stop_on_deactivation_destroy_and_when_stopped()
    {
        using var host = new HeadlessHost(0.25f);
        var a = new Node("a").AddComponent<Runner>();
        var b = new Node("b").AddComponent<Runner>();
        var c = new Node("c").AddComponent<Runner>();
        var ra = a.StartRoutine(Forever("a"));
        b.StartRoutine(Forever("b"));
        var rc1 = c.StartRoutine(Forever("c"));
        c.StartRoutine(Forever("d"));
        host.Frame();

        a.Node.SetActive(false);
        // Destroying does not stop the routine at once, as b still writes in frame 2. Deactivating
        // a and stopping c take effect before that frame.
        b.Node.Destroy();
        c.StopRoutine(rc1);
        host.Frame();
        // Turning the node on again does not revive the routine that was stopped, so no further
        // entries for a appear.
        a.Node.SetActive(true);
        c.StopAllRoutines();
        host.RunFrames(2);

        Assert.Equal(["a@0", "b@0", "c@0", "d@0", "a@1", "b@1", "c@1", "d@1", "b@2", "d@2"], _j);
        Assert.True(ra.IsDone);

        // Back on, the node runs new routines; switched off, it stops them and starts none.
        var late = a.StartRoutine(Forever("late"));
        Assert.False(late.IsDone);
        a.Node.SetActive(false);
        // Done straight after deactivation, with no frame needed in between.
        Assert.True(late.IsDone);
        // On an inactive node the returned routine is already done and its body has not run, not
        // even up to the first yield.
        Assert.True(a.StartRoutine(Forever("never")).IsDone);
        host.Frame();
        Assert.DoesNotContain(_j, s => s.StartsWith("never", StringComparison.Ordinal));
        Assert.Equal(0, host.World.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_without_stopping_the_others()
    {
        using var host = new HeadlessHost(0.25f);
        using var log = MemoryLogSink.Attach();
        var runner = new Node("n").AddComponent<Runner>();
        var bad = runner.StartRoutine(Throws());
        runner.StartRoutine(Steps("ok", 3));

        host.RunFrames(3);

        Assert.True(bad.IsDone);
        Assert.Equal(["ok1@0", "ok2@1", "ok3@2"], _j);
        Assert.Equal(["Routine of Runner on \"n\" failed: InvalidOperationException: boom"], log.Errors());

        static IEnumerator Throws()
        {
            // Yielding first moves the exception out of StartRoutine and into a later resume, in
            // frame 1, where the other routine must still get its turn.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// Writes its entry only after the wait has ended, so the frame in the journal is the one in
    /// which the routine resumed.
    /// </summary>
    private IEnumerator Wait(string name, object wait)
    {
        yield return wait;
        Note(name);
    }
}
