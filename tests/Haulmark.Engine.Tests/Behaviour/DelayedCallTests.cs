/*
 * Checks delayed and repeating calls, which a component schedules by method name and the world's
 * scheduler runs during host frames. Small components journal each call as name@frame, so one list
 * shows both timing and order. Host uses frames of 0.25 s, and a call runs in the first frame
 * whose time reaches its due time, never before frame 1. Calls due in the same frame run by due
 * time, then by scheduling order. Delays follow scaled time, and destroying the component drops
 * its calls.
 */
namespace Haulmark.Engine.Tests.Behaviour;

public class DelayedCallTests
{
    /// <summary>Journals each named call with the frame it ran in.</summary>
    private sealed class Caller : Component
    {
        public readonly List<string> Got = new();

        private void Note(string what) => Got.Add($"{what}@{World.Time.FrameCount}");

        /// <summary>
        /// Tests schedule these private methods by string, so renaming one breaks them without a
        /// compile error.
        /// </summary>
        private void A() => Note("A");
        private void B() => Note("B");
        private void C() => Note("C");

        private void Again()
        {
            Note("Again");
            // Schedules itself while it is running; the new call must wait for the next frame.
            Invoke(nameof(Again), 0f);
        }

        private void StopB()
        {
            Note("StopB");
            // Cancels another call from inside a running one, so the scheduler's pending calls
            // change while it is working through a frame.
            CancelInvoke(nameof(B));
        }
    }

    private sealed class Echo : Component
    {
        public int Hits;

        /// <summary>
        /// Shares its name with Caller.A, which shows whether a call reaches other components on
        /// the node.
        /// </summary>
        private void A() => Hits++;
    }

    // Frames of 0.25 s keep every due time exact.
    private static HeadlessHost Host() => new(0.25f);

    [Fact]
    public void Delayed_calls_run_once_in_the_frame_their_time_comes_in_due_then_scheduling_order()
    {
        using var host = Host();
        var c = new Node("n").AddComponent<Caller>();
        c.Invoke("C", 0.5f);
        c.Invoke("B", 0.3f);
        c.Invoke("A", 0.5f);
        c.Invoke("A", 0f);

        host.RunFrames(4);

        // 0.3 s falls between frames 1 and 2 and so runs in frame 2, ahead of the two calls due at
        // 0.5 s. Those keep their scheduling order, C before A.
        Assert.Equal(["A@1", "B@2", "C@2", "A@2"], c.Got);
        Assert.Equal(0, host.World.Scheduler.PendingCalls);
    }

    [Fact]
    public void Repeating_calls_run_at_first_then_every_interval_until_cancelled()
    {
        using var host = Host();
        var c = new Node("n").AddComponent<Caller>();
        c.InvokeRepeating("A", 0.25f, 0.5f);
        c.InvokeRepeating("B", 0.5f, 0.25f);
        c.Invoke("StopB", 1.1f);

        host.RunFrames(6);

        // A is due at 0.25, 0.75 and 1.25 s, B at 0.5, 0.75 and 1 s. StopB, due at 1.1 s, runs in
        // frame 5 before the B due at 1.25 s and removes it.
        Assert.Equal(["A@1", "B@2", "A@3", "B@3", "B@4", "StopB@5", "A@5"], c.Got);
        Assert.True(c.IsInvoking("A"));
        Assert.False(c.IsInvoking("B"));
    }

    [Fact]
    public void CancelInvoke_by_name_or_all_and_IsInvoking()
    {
        using var host = Host();
        var c = new Node("n").AddComponent<Caller>();
        c.Invoke("A", 0.25f);
        c.Invoke("B", 0.25f);
        c.InvokeRepeating("C", 0.25f, 0.25f);

        c.CancelInvoke("A");
        Assert.False(c.IsInvoking("A"));
        Assert.True(c.IsInvoking("B"));
        host.Frame();
        // Without a name it cancels everything left, here the repeating C after its first run.
        c.CancelInvoke();
        host.RunFrames(3);

        Assert.Equal(["B@1", "C@1"], c.Got);
        Assert.False(c.IsInvoking("C"));
    }

    [Fact]
    public void Time_scale_zero_freezes_delayed_calls_and_they_resume_with_the_time_left()
    {
        using var host = Host();
        var c = new Node("n").AddComponent<Caller>();
        c.Invoke("A", 0.75f);
        c.InvokeRepeating("B", 0.25f, 0.25f);
        host.Frame();

        host.World.Time.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(["B@1"], c.Got);

        host.World.Time.TimeScale = 1f;
        host.RunFrames(2);
        // Frames 2 to 11 pass with no scaled time, though FrameCount goes on. A had 0.5 s left
        // after frame 1, so it runs two frames after the restart, in frame 13, ahead of B, which
        // is due at the same moment but was scheduled later.
        Assert.Equal(["B@1", "B@12", "A@13", "B@13"], c.Got);
    }

    /// <summary>Journals which of its calls ran, by argument-free names Call0…Call9 and the frame.</summary>
    private sealed class Many : Component
    {
        public readonly List<string> Got = new();

        private void Note(int i) => Got.Add($"Call{i}@{World.Time.FrameCount}");

        private void Call0() => Note(0);
        private void Call1() => Note(1);
        private void Call2() => Note(2);
        private void Call3() => Note(3);
        private void Call4() => Note(4);
        private void Call5() => Note(5);
        private void Call6() => Note(6);
        private void Call7() => Note(7);
        private void Call8() => Note(8);
        private void Call9() => Note(9);
    }

    [Fact]
    public void Hundreds_of_calls_with_cancellations_run_in_due_then_scheduling_order()
    {
        using var host = Host();
        var owners = new[] { new Node("a").AddComponent<Many>(), new Node("b").AddComponent<Many>() };
        // A fixed seed makes every run schedule the same calls.
        var random = new Random(7);
        var expected = new List<(double due, int seq, Many owner, string text)>();
        for (var seq = 0; seq < 400; seq++)
        {
            var owner = owners[seq % 2];
            var name = random.Next(10);
            // Delays are multiples of 0.125 s up to 4.875 s: exact in binary, and half of the
            // possible values fall between two frames.
            var delay = random.Next(0, 40) * 0.125f;
            owner.Invoke("Call" + name, delay);
            // The frame is the delay divided by 0.25, rounded up and at least 1: 0 s gives 1,
            // 0.375 s gives 2 and 4.875 s gives 20, so the 25 frames below are enough.
            expected.Add((delay, seq, owner, $"Call{name}@{(int)Math.Max(1, Math.Ceiling(delay / 0.25))}"));
        }
        // Each owner cancels one name that the other also uses, so the other's calls must survive.
        owners[1].CancelInvoke("Call3");
        owners[0].CancelInvoke("Call5");
        expected.RemoveAll(e => (e.owner == owners[1] && e.text.StartsWith("Call3@")) || (e.owner == owners[0] && e.text.StartsWith("Call5@")));

        host.RunFrames(25);

        foreach (var owner in owners)
        {
            var mine = expected.FindAll(e => e.owner == owner);
            // List.Sort does not keep equal items in order, so the sequence number has to decide
            // ties.
            mine.Sort((x, y) => x.due != y.due ? x.due.CompareTo(y.due) : x.seq.CompareTo(y.seq));
            // Within one frame the calls run in due order; the journal shows frame order, which sorting by due keeps.
            Assert.Equal(mine.ConvertAll(e => e.text), owner.Got);
        }
        Assert.Equal(0, host.World.Scheduler.PendingCalls);
    }

    /// <summary>
    /// Frame times such as 0.1 have no exact binary form. Added up in double, three frames of 0.1f
    /// give 0.3000000045, just short of 0.3f at 0.3000000119, so a plain comparison would run the
    /// call one frame late.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.05f, 0.15f, 3)]
    [InlineData(0.1f, 0.7f, 7)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 60f, 1f, 60)]
    public void A_delay_that_ends_on_a_frame_boundary_runs_in_that_frame_like_a_scaled_wait(float frameTime, float delay, int frame)
    {
        using var host = new HeadlessHost(frameTime);
        var c = new Node("n").AddComponent<Caller>();
        // Stays −1 if the routine never resumes, which no expected frame matches.
        long waited = -1;
        c.Invoke("A", delay);
        c.StartRoutine(WaitThenNote());

        // Two extra frames let a late call appear with its wrong frame number instead of being
        // missing, and would expose a second run.
        host.RunFrames(frame + 2);

        Assert.Equal([$"A@{frame}"], c.Got);
        Assert.Equal(frame, waited);

        System.Collections.IEnumerator WaitThenNote()
        {
            yield return new WaitForSeconds(delay);
            waited = host.World.Time.FrameCount;
        }
    }

    [Fact]
    public void A_call_that_schedules_itself_with_no_delay_runs_once_per_frame_instead_of_hanging()
    {
        using var host = Host();
        var c = new Node("n").AddComponent<Caller>();
        c.Invoke("Again", 0f);

        host.RunFrames(3);

        // The call repeated with no delay lands in the following frame, so each frame ends and
        // three frames give three runs.
        Assert.Equal(["Again@1", "Again@2", "Again@3"], c.Got);
    }

    [Fact]
    public void A_delayed_call_is_a_message_to_the_whole_node()
    {
        using var host = Host();
        var node = new Node("n");
        var c = node.AddComponent<Caller>();
        var echo = node.AddComponent<Echo>();
        c.Invoke("A", 0f);

        host.Frame();

        Assert.Equal(["A@1"], c.Got);
        Assert.Equal(1, echo.Hits);
    }

    [Fact]
    public void Destroying_the_component_cancels_its_calls()
    {
        using var host = Host();
        var node = new Node("n");
        var c = node.AddComponent<Caller>();
        var echo = node.AddComponent<Echo>();
        // First due in frame 2, after the Destroy below. Echo stays on the node, so a call that
        // outlived its component would show up as a hit.
        c.InvokeRepeating("A", 0.5f, 0.25f);
        c.Destroy();

        host.RunFrames(4);

        Assert.Equal(0, echo.Hits);
        Assert.Equal(0, host.World.Scheduler.PendingCalls);
    }
}
