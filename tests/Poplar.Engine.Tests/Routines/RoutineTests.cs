/*
 * Runs routines on a headless host, frame by frame, and checks when they resume, in what order,
 * and how they end. A test starts iterators on a Probe, steps the host and reads the journal,
 * where a note carries the frame number and the object's name, as in "2 A.i2". Code up to the
 * first yield runs inside StartRoutine, so notes made before any step belong to frame 0.
 * RoutineTests takes the kinds of wait and of ending one at a time; RoutineOrderTests looks at
 * routines that share a frame.
 */
using System.Collections;
using Poplar.Engine.Hosting;
using Poplar.Engine.Routines;
using Poplar.Engine.Runtime;
using Poplar.Engine.Tests.TestSupport;

namespace Poplar.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// The host made here is strict: an exception in a routine comes out of Step and fails the
    /// test. The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) Make(float frameTime = 1f / 60f, string name = "A")
    {
        var host = new HeadlessHost(frameTime: frameTime);
        host.Clock.MaxStepsPerFrame = 100; // let long test frames count in full
        var probe = host.Runtime.CreateObject(name).AddComponent<Probe>();
        return (host, probe);
    }

    /// <summary>
    /// Notes label0 when started and label N after the Nth wait, so the frame of a note tells when
    /// that wait ended. With no waits it notes label0 and ends.
    /// </summary>
    private static IEnumerator Steps(Probe p, string label, params object?[] waits)
    {
        p.Note($"{label}0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            p.Note($"{label}{i + 1}");
        }
    }

    /// <summary>
    /// Yields before its first note, so starting it leaves no trace and the number of notes equals
    /// the number of times it was resumed.
    /// </summary>
    private static IEnumerator Forever(Probe p, string label)
    {
        while (true)
        {
            yield return null;
            p.Note(label);
        }
    }

    [Theory]
    [InlineData(0.3f, 2)]       // 0.3, 0.6: first frame at or after 0.5 is the second
    [InlineData(1f / 60f, 30)]
    [InlineData(0.07f, 8)]      // 0.49 is not yet, 0.56 is
    [InlineData(0.125f, 4)]     // lands on 0.5 exactly
    [InlineData(0.02f, 25)]     // 25 frames of 0.02 fall just short of 0.5 in binary
    [InlineData(0.01f, 50)]
    [InlineData(0.6f, 1)]
    public void A_routine_waiting_seconds_resumes_on_the_first_frame_at_or_after_the_time(float frameTime, int expectedFrame)
    {
        var (host, probe) = Make(frameTime);
        using var _ = host;
        double resumedAt = -1;
        probe.StartRoutine(WaitThenRecord());
        // Goes three frames past the expected one, so a late resume is journaled with its wrong
        // frame, and a second resume would show too.
        host.Step(expectedFrame + 3);

        Assert.Equal([(long)expectedFrame], probe.Journal.FramesOf("A.resumed"));
        // The margin is for frame times that binary cannot hold: 0.02f is slightly under 0.02, so
        // 25 frames end about 0.00000001 before 0.5 and still count as reaching it.
        Assert.True(resumedAt >= 0.5 - 1e-6, $"resumed early at {resumedAt}");

        IEnumerator WaitThenRecord()
        {
            yield return Wait.Seconds(0.5f);
            resumedAt = host.Clock.TimeAsDouble;
            probe.Note("resumed");
        }
    }

    [Fact]
    public void Waiting_seconds_counts_from_when_the_wait_begins_and_follows_the_time_scale()
    {
        var (host, probe) = Make(0.1f);
        using var _ = host;
        host.Step(3); // t = 0.3
        probe.StartRoutine(Steps(probe, "s", Wait.Seconds(0.25f)));
        // Changed while the wait is already running, so the due time must be kept in game time.
        // Counted in unscaled time the routine would resume in frame 6, and counted from time zero
        // already in frame 4.
        host.Clock.TimeScale = 0.5f; // 0.05 game seconds a frame
        host.Step(10);
        Assert.Equal([8L], probe.Journal.FramesOf("A.s1")); // 0.3 + 5 * 0.05 = 0.55
    }

    /// <summary>
    /// The place in a frame from which the routine under test is started.
    /// </summary>
    public enum Origin { Update, LateUpdate, FramePhase, EndOfFrame, PhysicsStep }

    /// <summary>
    /// The hard case is a start from Update: the frame phase of that same frame is still to come,
    /// and the new routine must not be resumed in it. A start from within a phase must likewise not
    /// be picked up by the pass that is running.
    /// </summary>
    [Theory]
    [InlineData(Origin.Update)]
    [InlineData(Origin.LateUpdate)]
    [InlineData(Origin.FramePhase)]
    [InlineData(Origin.EndOfFrame)]
    [InlineData(Origin.PhysicsStep)]
    public void Yielding_null_resumes_next_frame_never_the_same_one(Origin origin)
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        // Acts in frame 3 only, as the callbacks and loops below call it in every frame. With
        // frames of 0.02 s there is one physics step a frame, so that origin also starts just one
        // routine.
        void Launch(Probe p) { if (p.Runtime.Clock.FrameCount == 3) p.StartRoutine(Steps(p, "r", null, null)); }
        switch (origin)
        {
            case Origin.Update: probe.OnUpdate = Launch; break;
            case Origin.LateUpdate: probe.OnLate = Launch; break;
            case Origin.PhysicsStep: probe.OnFixed = Launch; break;
            case Origin.FramePhase: probe.StartRoutine(Loop(null)); break;
            case Origin.EndOfFrame: probe.StartRoutine(Loop(Wait.EndOfFrame)); break;
        }

        host.Step(6);

        Assert.Equal([3L], probe.Journal.FramesOf("A.r0"));
        Assert.Equal([4L], probe.Journal.FramesOf("A.r1"));
        Assert.Equal([5L], probe.Journal.FramesOf("A.r2"));

        // Stands in the wanted phase by waiting for it again and again, and launches from there.
        IEnumerator Loop(object? wait)
        {
            while (true)
            {
                yield return wait;
                Launch(probe);
            }
        }
    }

    [Fact]
    public void A_routine_waiting_for_the_physics_step_resumes_once_per_step()
    {
        var (host, probe) = Make(0.05f); // two steps in the first frame, three in the second
        using var _ = host;
        // With steps of 0.02 s, 0.05 s holds two and leaves 0.01 s over; the second frame brings
        // the total to 0.10 s, or five steps, hence three more. Four waits use two steps of each
        // frame, and the last step finds no one waiting.
        probe.StartRoutine(Steps(probe, "p", Wait.PhysicsStep, Wait.PhysicsStep, Wait.PhysicsStep, Wait.PhysicsStep));
        host.Step(2);
        Assert.Equal([1L, 1L, 2L, 2L], Enumerable.Range(1, 4).Select(i => probe.Journal.FramesOf($"A.p{i}")[0]));
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_caller_which_goes_on_in_the_frame_the_inner_one_ends()
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        probe.StartRoutine(Outer());
        host.Step(4);

        Assert.Equal(["0 A.outer-before", "0 A.i0", "1 A.i1", "2 A.i2", "2 A.outer-after", "3 A.outer-end"],
            probe.Journal.Lines.Where(l => l.Contains("A.outer") || l.Contains("A.i")));

        IEnumerator Outer()
        {
            probe.Note("outer-before");
            // Yielding an iterator runs it as part of this routine. Its first note falls in frame
            // 0, and its end in frame 2 costs the caller no extra frame, so outer-after is in
            // frame 2 as well.
            yield return Steps(probe, "i", null, null);
            probe.Note("outer-after");
            yield return null;
            probe.Note("outer-end");
        }
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_when_that_one_ends_and_not_before()
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        // Started before its waiter, it has its turn first in a frame. Its third wait ends in
        // frame 3, and the waiter goes on in that same frame.
        var slow = probe.StartRoutine(Steps(probe, "slow", null, null, null));
        var waiter = probe.StartRoutine(WaitFor());
        host.Step(5);

        Assert.True(slow.IsDone);
        Assert.False(slow.WasStopped);
        Assert.True(waiter.IsDone);
        Assert.Equal(probe.Journal.FramesOf("A.slow3"), probe.Journal.FramesOf("A.waited"));
        Assert.Equal([3L], probe.Journal.FramesOf("A.waited"));

        IEnumerator WaitFor()
        {
            yield return slow;
            // Runs inside the routine: the other one must already be marked as done when the
            // waiter goes on. A failure here reaches the test through Step, as the host is strict.
            Assert.True(slow.IsDone);
            probe.Note("waited");
        }
    }

    [Fact]
    public void Waiting_for_a_routine_that_is_stopped_resumes_the_waiter()
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        var other = host.Runtime.CreateObject("B").AddComponent<Probe>();
        // Lives on another object, so the wait must also end when the awaited routine belongs to
        // someone else.
        var endless = other.StartRoutine(Forever(other, "tick"));
        probe.StartRoutine(Steps(probe, "w", endless));
        host.Step(2);
        Assert.Empty(probe.Journal.FramesOf("A.w1"));

        // Stopped between frames 2 and 3. The waiter does not go on inside this call but in the
        // next frame, and it is not told apart from one whose target ran to its end.
        other.StopRoutine(endless);
        host.Step();
        Assert.Equal([3L], probe.Journal.FramesOf("A.w1"));
        Assert.True(endless.WasStopped);
    }

    [Fact]
    public void Waiting_until_a_condition_resumes_in_the_first_frame_it_holds()
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        bool open = false;
        probe.StartRoutine(Steps(probe, "u", Wait.Until(() => open)));
        // Update comes before the frame phase in which conditions are checked, so a flag set in
        // the Update of frame 4 lets the routine go on in frame 4, not 5.
        probe.OnUpdate = p => { if (p.Runtime.Clock.FrameCount == 4) open = true; };
        host.Step(6);
        Assert.Equal([4L], probe.Journal.FramesOf("A.u1"));
    }

    [Fact]
    public void Stopping_one_components_routines_leaves_another_components_running()
    {
        var (host, a) = Make(0.02f);
        using var _ = host;
        // Routines belong to the component that started them, not to the object. Two probes on one
        // object show the difference, and the journal read through one holds the notes of both.
        var b = a.SceneObject.AddComponent<Probe>(); // same object
        var ra = a.StartRoutine(Forever(a, "a"));
        var rb = b.StartRoutine(Forever(b, "b"));
        host.Step();

        a.StopAllRoutines();
        host.Step(2);

        Assert.Equal(1, a.Journal.Count("A.a"));
        // One note from the step before the stop and two from the steps after it.
        Assert.Equal(3, a.Journal.Count("A.b"));
        Assert.True(ra.WasStopped);
        Assert.False(rb.IsDone);
        Assert.Equal(0, host.Runtime.Routines.CountFor(a));
        Assert.Equal(1, host.Runtime.Routines.CountFor(b));
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_destroyed_at_the_end_of_the_frame()
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        // Notes once in the frame phase and once at the end of the frame, to show that both still
        // come after the object was marked for destruction in Update.
        var r = probe.StartRoutine(EveryPhase());
        host.Step();
        probe.OnUpdate = p => p.DestroyNow(p.SceneObject);
        // Drops the notes of frame 1. The comparison below takes 1 off each frame number, so frame
        // 2, the frame of destruction, reads as 1, and it leaves out FixedUpdate. Frames 3 and 4
        // must add nothing.
        probe.Journal.Clear();
        host.Step(3);

        // Still alive for the rest of the frame in which it was destroyed.
        Assert.Equal(["1 A.Update", "1 A.frame", "1 A.LateUpdate", "1 A.end", "1 A.OnDisable", "1 A.OnDestroy"],
            probe.Journal.Lines.Select(l => $"{int.Parse(l.Split(' ')[0]) - 1} {l.Split(' ')[1]}").Where(l => !l.EndsWith("FixedUpdate")));
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);

        IEnumerator EveryPhase()
        {
            while (true)
            {
                yield return null;
                probe.Note("frame");
                yield return Wait.EndOfFrame;
                probe.Note("end");
            }
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (host, probe) = Make();
        using var _ = host;
        probe.SceneObject.SetActive(false);
        bool ran = false;
        // The caller still gets a Routine, one that is already done, and the body is not entered
        // at all: even its code before the first yield would have set the flag.
        var r = probe.StartRoutine(Body());
        host.Step(2);
        Assert.False(ran);
        Assert.True(r.IsDone);

        IEnumerator Body() { ran = true; yield break; }
    }

    [Fact]
    public void A_routine_started_by_name_receives_its_argument()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        using var _ = host;
        var c = host.Runtime.CreateObject("A").AddComponent<Countdown>();
        // Found by the name of a private method, with 3 passed as its parameter. It adds 3 at the
        // start, 2 and 1 in the next two frames, and ends in frame 3.
        var r = c.StartRoutine("Count", 3);
        host.Step(5);
        Assert.NotNull(r);
        Assert.Equal([3, 2, 1], c.Seen);
        Assert.True(r.IsDone);
        // An unknown name gives null, even on a strict host, and does not throw.
        Assert.Null(c.StartRoutine("NoSuchRoutine"));
    }

    private sealed class Countdown : Poplar.Engine.Scene.Component
    {
        public readonly List<int> Seen = new();

        private IEnumerator Count(int from)
        {
            for (int i = from; i > 0; i--)
            {
                Seen.Add(i);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Yields first, so that the error arises while the host steps and not inside StartRoutine.
    /// </summary>
    private static IEnumerator Throws(Probe p)
    {
        yield return null;
        p.Note("before-throw");
        throw new InvalidOperationException("boom in routine");
    }

    [Fact]
    public void A_failing_routine_is_rethrown_by_a_strict_host()
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        probe.StartRoutine(Throws(probe));
        // The strict host wraps the error: the original is kept as the inner exception and its
        // text is repeated in the outer message.
        var ex = Assert.Throws<GameCodeException>(() => host.Step());
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Contains("boom in routine", ex.Message);
    }

    [Fact]
    public void A_failing_routine_is_logged_by_a_lenient_host_and_everything_else_goes_on()
    {
        using var host = new HeadlessHost(frameTime: 0.02f, strictErrors: false);
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        var failing = probe.StartRoutine(Throws(probe));
        // Started after the failing one, so in frame 1 its turn comes after the throw. Three notes
        // in three steps show that the rest of that pass was not lost.
        var healthy = probe.StartRoutine(Forever(probe, "healthy"));

        host.Step(3);

        Assert.Equal(1, host.Runtime.ErrorCount);
        Assert.IsType<InvalidOperationException>(host.Runtime.FirstError);
        Assert.True(host.Log.Contains("boom in routine"));
        Assert.True(failing.IsDone);
        Assert.Equal(3, probe.Journal.Count("A.healthy"));
        Assert.Equal(3, probe.Journal.Count("A.Update"));
    }

    [Fact]
    public void A_failing_wait_condition_ends_that_routine_only()
    {
        using var host = new HeadlessHost(frameTime: 0.02f, strictErrors: false);
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        int checks = 0;
        // The condition is false at its first check and throws at the second. The count stays at 2
        // afterwards, so a wait that failed is not checked again, while the component keeps
        // getting its updates.
        var r = probe.StartRoutine(Steps(probe, "c", null, Wait.Until(() => ++checks > 1 ? throw new FormatException("bad check") : false)));
        host.Step(4);
        Assert.True(r.IsDone);
        Assert.Equal(2, checks);
        Assert.Equal(1, host.Runtime.ErrorCount);
        Assert.Equal(4, probe.Journal.Count("A.Update"));
    }
}

/// <summary>
/// Order of resumption among routines of one frame, which game code can come to rely on: it follows
/// where each routine was filed to wait, and must hold whatever else starts, stops or sleeps beside
/// it.
/// </summary>
public class RoutineOrderTests
{
    private static (HeadlessHost Host, Probe Probe) Make(float frameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        return (host, probe);
    }

    /// <summary>
    /// Leaves one note, in the frame in which it wakes, and then ends.
    /// </summary>
    private static IEnumerator Sleep(Probe p, string label, float seconds)
    {
        yield return Wait.Seconds(seconds);
        p.Note(label);
    }

    private static IEnumerator Tick(Probe p, string label)
    {
        while (true)
        {
            yield return null;
            p.Note(label);
        }
    }

    // Routines waiting for seconds, started in this order; frames of 0.1 s. With or without a
    // routine waiting for frames beside them, each resumes on the first frame at or after its time,
    // and those due in the same frame resume in the order they were started.
    [Theory]
    [InlineData(false, "0.5 0.3 0.5 0.1", "1 s3|3 s1|5 s0 s2")]
    [InlineData(true, "0.5 0.3 0.5 0.1", "1 s3|3 s1|5 s0 s2")]
    [InlineData(false, "0.2 0.2 0.05", "1 s2|2 s0 s1")]
    [InlineData(false, "0.7 0.1 0.1 0.7", "1 s1 s2|7 s0 s3")]
    [InlineData(true, "0.7 0.1 0.1 0.7", "1 s1 s2|7 s0 s3")]
    public void Routines_waiting_seconds_resume_on_their_frame_in_start_order(bool withTicker, string waits, string expected)
    {
        var (host, probe) = Make(0.1f);
        using var _ = host;
        var seconds = waits.Split(' ').Select(float.Parse).ToArray();
        for (int i = 0; i < seconds.Length; i++)
        {
            // The label is the start index. For waits of 0.5, 0.3, 0.5 and 0.1, s3 wakes in frame
            // 1, s1 in frame 3, and s0 before s2 in frame 5.
            probe.StartRoutine(Sleep(probe, $"s{i}", seconds[i]));
            // Placed in the middle of the sleepers, so they stand on both sides of a routine that
            // has to be resumed in every frame.
            if (withTicker && i == 1) probe.StartRoutine(Tick(probe, "t"));
        }

        host.Step(10);

        // GroupBy keeps the order of first appearance, so both the frames and the labels within a
        // frame stay as they were journaled.
        var byFrame = probe.Journal.Lines.Where(l => l.Contains(".s"))
            .GroupBy(l => l.Split(' ')[0])
            .Select(g => g.Key + " " + string.Join(" ", g.Select(l => l.Split('.')[1])));
        Assert.Equal(expected, string.Join("|", byFrame));
        if (withTicker) Assert.Equal(10, probe.Journal.Count("A.t"));
        // The sleepers have all ended by frame 10; only the ticker, which never ends, may still be
        // counted.
        Assert.Equal(withTicker ? 1 : 0, host.Runtime.Routines.ActiveCount);
    }

    [Fact]
    public void Stopping_the_sleeper_due_first_leaves_the_later_ones_on_time()
    {
        var (host, probe) = Make(0.1f);
        using var _ = host;
        var early = probe.StartRoutine(Sleep(probe, "early", 0.2f));
        probe.StartRoutine(Sleep(probe, "late", 0.4f));
        host.Step();
        // This was the next sleeper due. Its removal must not make the scheduler miss or shift the
        // following one, which is still due at 0.4 s, in frame 4.
        probe.StopRoutine(early);

        host.Step(5);

        Assert.Empty(probe.Journal.FramesOf("A.early"));
        Assert.Equal([4L], probe.Journal.FramesOf("A.late"));
    }

    [Fact]
    public void A_sleeper_waits_out_a_paused_clock_however_many_frames_pass()
    {
        var (host, probe) = Make(0.1f);
        using var _ = host;
        probe.StartRoutine(Sleep(probe, "woke", 0.3f));
        host.Step();
        host.Clock.TimeScale = 0f;
        // Game time stands at 0.1 s during these frames. Afterwards two more frames bring it to
        // 0.3 s, so the sleeper wakes in frame 1 + 20 + 2 = 23.
        host.Step(20);
        Assert.Empty(probe.Journal.FramesOf("A.woke"));
        host.Clock.TimeScale = 1f;
        host.Step(3);
        Assert.Equal([23L], probe.Journal.FramesOf("A.woke"));
    }

    // Three routines wait for the next frame in start order a, b, c; when it comes, one of them stops
    // another. A routine stopped before its turn does not resume; the others resume in order, and
    // the frame after they run to their ends.
    [Theory]
    [InlineData("a", "b", "a c")]
    [InlineData("a", "c", "a b")]
    [InlineData("b", "c", "a b")]
    [InlineData("c", "a", "a b c")] // a already resumed in this frame before c stopped it
    [InlineData("b", "b", "a b c")] // a routine stopping itself stops at once
    public void A_routine_stopped_from_another_ones_step_in_the_same_frame(string stopper, string stopped, string resumed)
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        // Filled as the routines start. The bodies read it only after their first yield, when all
        // three entries are present.
        var routines = new Dictionary<string, Routine>();
        foreach (var label in new[] { "a", "b", "c" }) routines[label] = probe.StartRoutine(Body(label));

        host.Step(2);

        // A label note such as "A.b" is three characters long; the length test drops "A.after" and
        // the probe's own callbacks.
        Assert.Equal(resumed, string.Join(" ", probe.Journal.InFrame(1).Where(l => l.Length == 3).Select(l => l[2..])));
        // After the second yield a body has nothing left to note, so a label here would mean that
        // a first step came a frame late.
        Assert.DoesNotContain(probe.Journal.InFrame(2), l => l.Length == 3);
        // Only a routine that stopped itself can find itself done during its own step.
        Assert.Equal(stopper == stopped ? [1L] : [], probe.Journal.FramesOf("A.after"));
        foreach (var (label, r) in routines)
        {
            Assert.True(r.IsDone, label);
            // Each routine is done by now, but WasStopped is true just for the one that was
            // stopped. It also holds for a, stopped by c after its turn, since a was waiting again
            // and had not run out.
            Assert.Equal(label == stopped, r.WasStopped);
        }
        Assert.Equal(0, host.Runtime.Routines.CountFor(probe));
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);

        IEnumerator Body(string label)
        {
            yield return null;
            probe.Note(label);
            if (label == stopper) probe.StopRoutine(routines[stopped]);
            if (routines[label].IsDone) probe.Note("after"); // a routine that stopped itself still finishes its step
            yield return null;
        }
    }

    [Fact]
    public void A_routine_started_by_a_wait_condition_goes_before_the_waiter_from_the_next_frame()
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        bool started = false;
        probe.StartRoutine(WaitForever());
        host.Step(3);

        // Frame 1 checks the condition, which starts the ticker; from frame 2 the ticker resumes
        // first, as it was filed before the waiter was filed again.
        Assert.Equal(["1 A.check", "2 A.t", "2 A.check", "3 A.t", "3 A.check"],
            probe.Journal.Lines.Where(l => l.EndsWith(".check") || l.EndsWith(".t")));

        IEnumerator WaitForever()
        {
            yield return Wait.Until(() =>
            {
                // Leaves out checks made in frame 0, while the wait is being set up, so that the
                // journal holds one check a frame.
                if (probe.Runtime.Clock.FrameCount > 0) probe.Note("check");
                // Starts the ticker once, in the middle of the waiter's own check, when the waiter
                // has not yet been filed for the next frame.
                if (!started && probe.Runtime.Clock.FrameCount == 1) { started = true; probe.StartRoutine(Tick(probe, "t")); }
                return false;
            });
        }
    }

    // Tickers a and c wait for frames around a sleeper s (due in frame 4) and a routine b that sleeps
    // from frame 1 to frame 3 and then waits for frames; frames of 0.1 s. In frames 1, 2 and 5 no
    // sleeper is due, in frames 3 and 4 one is. A ticker d started from a step is filed where the
    // starter stood, and the starter waits again after it; the order holds whichever routines a
    // frame resumes.
    [Theory]
    [InlineData("", 0, "a b1 c|a c|a b2 c|a s b3 c|a b4 c")]
    [InlineData("a", 2, "a b1 c|a c|d a b2 c|d a s b3 c|d a b4 c")]
    [InlineData("c", 2, "a b1 c|a c|a b2 d c|a s b3 d c|a b4 d c")]
    [InlineData("a", 3, "a b1 c|a c|a b2 c|d a s b3 c|d a b4 c")]
    [InlineData("b", 1, "a b1 c|a d c|a d b2 c|a s d b3 c|a d b4 c")]
    [InlineData("b", 4, "a b1 c|a c|a b2 c|a s b3 c|a d b4 c")]
    [InlineData("s", 4, "a b1 c|a c|a b2 c|a s b3 c|a d b4 c")]
    public void Routines_waiting_for_frames_keep_their_order_among_sleepers(string starter, long startFrame, string expected)
    {
        var (host, probe) = Make(0.1f);
        using var _ = host;
        probe.StartRoutine(Ticker("a"));
        probe.StartRoutine(Sleeper());
        // Its place between s and c has to survive the change from waiting for frames to sleeping
        // and back.
        probe.StartRoutine(Changer());
        probe.StartRoutine(Ticker("c"));

        host.Step(5);

        // Labels have one or two characters, so the length test removes the names of the probe's
        // callbacks.
        var frames = Enumerable.Range(1, 5).Select(f => string.Join(" ", probe.Journal.InFrame(f).Select(l => l[2..]).Where(l => l.Length <= 2)));
        Assert.Equal(expected, string.Join("|", frames));

        void MaybeStart(string label)
        {
            // Called after the label is noted and before the caller yields again. Thus d is filed
            // first and goes ahead of its starter: started by a in frame 2, it gives "d a b2 c" in
            // frame 3.
            if (label == starter && probe.Runtime.Clock.FrameCount == startFrame) probe.StartRoutine(Tick(probe, "d"));
        }

        IEnumerator Ticker(string label)
        {
            while (true)
            {
                yield return null;
                probe.Note(label);
                MaybeStart(label);
            }
        }

        IEnumerator Sleeper()
        {
            yield return Wait.Seconds(0.35f);
            probe.Note("s");
            // The sleeper ends right after this, so d simply takes over its place: "a s b3 c" in
            // frame 4 becomes "a d b4 c" in frame 5.
            MaybeStart("s");
        }

        IEnumerator Changer()
        {
            yield return null;
            probe.Note("b1");
            MaybeStart("b");
            // Begins at 0.1 s and is due at 0.25 s, which the frames first pass in frame 3, at 0.3
            // s. So b2, b3 and b4 fall in frames 3, 4 and 5.
            yield return Wait.Seconds(0.15f);
            for (int i = 2; i <= 4; i++)
            {
                probe.Note($"b{i}");
                MaybeStart("b");
                yield return null;
            }
        }
    }

    // A routine nesting bodies deeper and deeper: each goes on when the one inside ends.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Nested_bodies_unwind_one_by_one(int depth)
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        var r = probe.StartRoutine(Level(0));
        host.Step(depth + 2);

        // Each body starts inside its caller at once; the innermost waits depth + 1 frames.
        var expected = Enumerable.Range(0, depth + 1).Select(i => $"0 A.in{i}")
            .Concat(Enumerable.Range(0, depth + 1).Reverse().Select(i => $"{depth + 1} A.out{i}"));
        Assert.Equal(expected, probe.Journal.Lines.Where(l => l.Contains(".in") || l.Contains(".out")));
        Assert.True(r.IsDone);
        Assert.False(r.WasStopped);

        // For depth 2, in0, in1 and in2 are noted in frame 0, and the innermost body waits three
        // frames. In frame 3 it notes out2, and out1 and out0 follow at once: unwinding takes no
        // frame per level.
        IEnumerator Level(int i)
        {
            probe.Note($"in{i}");
            if (i < depth) yield return Level(i + 1);
            else for (int f = 0; f < depth + 1; f++) yield return null;
            probe.Note($"out{i}");
        }
    }

    /// <summary>
    /// The ways a routine can end. Stopped, StopAll and ObjectDestroyed are done to it between
    /// frames; the others happen in its own body in frame 2.
    /// </summary>
    public enum Ending { RunsOut, Stopped, StopsItself, StopAll, ObjectDestroyed, Throws }

    [Theory]
    [InlineData(Ending.RunsOut)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.StopsItself)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.Throws)]
    public void A_routine_that_ends_is_no_longer_counted_anywhere(Ending ending)
    {
        // Lenient, since the Throws case would otherwise break out of Step before the counts can
        // be checked.
        using var host = new HeadlessHost(frameTime: 0.02f, strictErrors: false);
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        var keeper = host.Runtime.CreateObject("B").AddComponent<Probe>();
        // A bystander on another object: no ending may stop it or disturb its count.
        keeper.StartRoutine(Tick(keeper, "k"));
        // Declared ahead because Body captures it; Body reads it only from frame 2 on, long after
        // StartRoutine has returned.
        Routine? r = null;
        r = probe.StartRoutine(Body());
        // Due far beyond the end of the test, so it leaves the count only if the ending takes all
        // routines of the component with it.
        var sleeper = probe.StartRoutine(Sleep(probe, "z", 100f));
        host.Step();
        Assert.Equal(3, host.Runtime.Routines.ActiveCount);
        Assert.Equal(2, host.Runtime.Routines.CountFor(probe));

        switch (ending)
        {
            case Ending.Stopped: probe.StopRoutine(r); break;
            case Ending.StopAll: probe.StopAllRoutines(); break;
            case Ending.ObjectDestroyed: probe.DestroyNow(probe.SceneObject); break;
        }
        host.Step(3);

        Assert.True(r.IsDone);
        bool all = ending is Ending.StopAll or Ending.ObjectDestroyed;
        // The keeper is left in any case, and the sleeper with it unless the ending reached the
        // whole component.
        Assert.Equal(all ? 1 : 2, host.Runtime.Routines.ActiveCount);
        Assert.Equal(all ? 0 : 1, host.Runtime.Routines.CountFor(probe));
        Assert.Equal(all, sleeper.IsDone);
        Assert.Equal(1, host.Runtime.Routines.CountFor(keeper));
        Assert.Equal(4, keeper.Journal.Count("B.k"));

        IEnumerator Body()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                // Sits out frame 1, so that all three routines are still counted after the first
                // step.
                if (probe.Runtime.Clock.FrameCount < 2) continue;
                if (ending == Ending.RunsOut) yield break;
                // The body goes on after stopping itself and yields once more. That yield must not
                // file it to wait again, or it would stay counted.
                if (ending == Ending.StopsItself) probe.StopRoutine(r);
                if (ending == Ending.Throws) throw new InvalidOperationException("ends here");
            }
        }
    }
    public enum Phase { Frame, EndOfFrame, PhysicsStep }

    // a and c wait at the same phase every time. In frame 1 a starts b, which waits at that phase
    // too: from then on b goes before a, which was filed after it, and c stays last. A routine
    // started at another phase changes nothing.
    [Theory]
    [InlineData(Phase.Frame, Phase.Frame, "a c|b a c|b a c")]
    [InlineData(Phase.EndOfFrame, Phase.EndOfFrame, "a c|b a c|b a c")]
    [InlineData(Phase.PhysicsStep, Phase.PhysicsStep, "a c|b a c|b a c")]
    [InlineData(Phase.Frame, Phase.EndOfFrame, "a c|a c|a c")]
    [InlineData(Phase.EndOfFrame, Phase.Frame, "a c|a c|a c")]
    public void A_routine_started_from_another_ones_step_goes_before_it_from_then_on(Phase phase, Phase startedAt, string expected)
    {
        var (host, probe) = Make(0.02f); // one physics step a frame
        using var _ = host;
        object? wait = Of(phase);
        probe.StartRoutine(Loop("a", true));
        probe.StartRoutine(Loop("c", false));

        host.Step(4);

        // Keeps the notes of a, b and c and drops callback names, which are longer.
        string InFrame(long f) => string.Join(" ", probe.Journal.InFrame(f).Where(l => l.Length == 3 && "abc".Contains(l[2])).Select(l => l[2..]));
        Assert.Equal(expected, string.Join("|", new long[] { 1, 2, 3 }.Select(InFrame)));

        IEnumerator Loop(string label, bool starts)
        {
            while (true)
            {
                yield return wait;
                probe.Note(label);
                // Only a starts something, and only once. It is filed again at its next yield,
                // behind the routine it has just started, which gives "b a c" from frame 2 on.
                if (starts && probe.Runtime.Clock.FrameCount == 1)
                {
                    if (startedAt == phase) probe.StartRoutine(Loop("b", false));
                    else probe.StartRoutine(Other());
                }
            }
        }

        IEnumerator Other()
        {
            while (true) yield return Of(startedAt);
        }

        static object? Of(Phase p) => p switch
        {
            Phase.EndOfFrame => Wait.EndOfFrame,
            Phase.PhysicsStep => Wait.PhysicsStep,
            _ => null,
        };
    }
    [Theory]
    [InlineData(Phase.Frame)]
    [InlineData(Phase.EndOfFrame)]
    [InlineData(Phase.PhysicsStep)]
    public void A_routine_whose_error_a_strict_host_rethrew_waits_nowhere(Phase phase)
    {
        var (host, probe) = Make(0.02f);
        using var _ = host;
        object? wait = phase switch { Phase.EndOfFrame => Wait.EndOfFrame, Phase.PhysicsStep => Wait.PhysicsStep, _ => null };
        int resumed = 0;
        probe.StartRoutine(FailsOnce());

        Assert.Throws<GameCodeException>(() => host.Step());
        // Checked right after the throw: although the error left through Step, the routine must
        // already be out of the list of its phase.
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);
        // The host can still be stepped after the error, and these frames must neither throw again
        // nor resume the failed routine.
        host.Step(3);
        Assert.Equal(1, resumed);

        IEnumerator FailsOnce()
        {
            yield return wait;
            resumed++;
            throw new InvalidOperationException("broken step");
        }
    }
}
