/*
 * Pins down when the engine calls a component's steps within a frame, and what happens to those
 * calls when components are added, disabled, held, destroyed or fail along the way. Most tests put
 * one or more `Probe` components on a host, hang actions on their hooks, run frames with `Step` or
 * `Tick`, and then read the journal. Probes of one host write to the same journal, so any one of
 * them gives the calls of the others in order. Full journal lines read "frame object.step", while
 * `InFrame` gives them without the frame number. Anything noted before the first frame carries
 * number 0.
 */
using System.Collections;
using Poplar.Engine.Hosting;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Engine.Tests.TestSupport;

namespace Poplar.Engine.Tests.Runtime;

public class FrameOrderTests
{
    private static HeadlessHost Host() => new(frameTime: 0.02f); // one physics step a frame

    /// <summary>
    /// Waits first and notes afterwards, so each label marks the moment the routine was resumed,
    /// not the moment it was started. It never ends by itself, so it runs until something stops it.
    /// </summary>
    private static IEnumerator Loop(Probe p, object? wait, string label)
    {
        while (true)
        {
            yield return wait;
            p.Note(label);
        }
    }

    /// <summary>A component with an after-movement step only.</summary>
    private sealed class LateOnly : Component
    {
        public int Lates;
        protected internal override void LateUpdate() => Lates++;
    }

    /// <summary>A component with a per-frame step only.</summary>
    private sealed class UpdateOnly : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Theory]
    [InlineData("UL")]
    [InlineData("LU")]
    [InlineData("ULU")]
    [InlineData("LLUU")]
    [InlineData("UULLU")]
    public void Components_of_different_types_starting_together_each_get_the_steps_of_their_own_type(string order)
    {
        using var host = Host();
        var o = host.Runtime.CreateObject("Mixed");
        // Everything is added before the first frame, so the two types start in the same batch, in
        // the order of the letters.
        var added = order.Select(kind => kind == 'U' ? (Component)o.AddComponent(new UpdateOnly()) : o.AddComponent(new LateOnly())).ToList();

        host.Step(2);

        foreach (var c in added)
        {
            if (c is UpdateOnly u) Assert.Equal(2, u.Updates);
            else Assert.Equal(2, ((LateOnly)c).Lates);
        }
        // Components that have only an after-movement step take no place in the per-frame count:
        // "UULLU" gives 3.
        Assert.Equal(order.Count(k => k == 'U'), host.Runtime.Lifecycle.UpdateCount);
    }

    [Fact]
    public void Steps_of_a_frame_run_in_the_documented_order()
    {
        using var host = Host();
        var o = host.Runtime.CreateObject("A");
        var probe = o.AddComponent<Probe>();
        // The routines start inside frame 1. The physics and end-of-frame waits still come due in
        // that frame, but the frame wait is first over in frame 2, hence no "1 A.FrameRoutine"
        // below.
        probe.OnStart = p =>
        {
            p.StartRoutine(Loop(p, Wait.PhysicsStep, "PhysicsRoutine"));
            p.StartRoutine(Loop(p, Wait.Frame, "FrameRoutine"));
            p.StartRoutine(Loop(p, Wait.EndOfFrame, "EndOfFrameRoutine"));
        };
        // Despite its name, `DestroyNow` does not act on the spot here: the rest of frame 2 still
        // runs, and `OnDisable` and `OnDestroy` close the frame.
        probe.OnUpdate = p => { if (p.Runtime.Clock.FrameCount == 2) p.DestroyNow(p.SceneObject); };
        // Belongs to the runtime and not to the component, so it goes on noting in frame 3, after
        // the probe is gone.
        host.Runtime.Render = () => probe.Note("Render");

        host.Step(3);

        Assert.Equal(
        [
            "0 A.Awake", "0 A.OnEnable",
            "1 A.Start", "1 A.FixedUpdate", "1 A.PhysicsRoutine", "1 A.Update", "1 A.LateUpdate", "1 A.Render", "1 A.EndOfFrameRoutine",
            "2 A.FixedUpdate", "2 A.PhysicsRoutine", "2 A.Update", "2 A.FrameRoutine", "2 A.LateUpdate", "2 A.Render", "2 A.EndOfFrameRoutine",
            "2 A.OnDisable", "2 A.OnDestroy",
            "3 A.Render",
        ], probe.Journal.Lines);
    }

    [Fact]
    public void Start_runs_before_the_first_physics_step_and_frame_step_even_when_the_first_frame_is_long()
    {
        using var host = Host();
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        // A frame of 0.1 s holds five physics steps of 0.02 s. All five must come after `Start`
        // and before the one `Update`.
        host.Runtime.Tick(0.1f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "FixedUpdate", "FixedUpdate", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate"],
            probe.Journal.Lines.Select(l => l.Split('.')[1]));
    }

    [Theory]
    [InlineData(1.0f, 1f)]   // a one-second stall
    [InlineData(0.1f, 2f)]   // a normal long frame at double speed needs ten steps
    [InlineData(0.5f, 4f)]
    public void A_long_frame_runs_at_most_five_physics_steps_and_drops_the_time_beyond(float frame, float timeScale)
    {
        using var host = Host();
        host.Clock.TimeScale = timeScale;
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        // No real frame gives a negative time, so a hook that was never called shows up as -1.
        float deltaInUpdate = -1;
        probe.OnUpdate = p => deltaInUpdate = p.Runtime.Clock.DeltaTime;
        float deltaInFixed = -1;
        probe.OnFixed = p => deltaInFixed = p.Runtime.Clock.DeltaTime;

        host.Runtime.Tick(frame);
        Assert.Equal(5, probe.Journal.Count("A.FixedUpdate"));
        // Inside a physics step the clock reports the step's own length, whatever the frame time
        // or time scale.
        Assert.Equal(0.02f, deltaInFixed);
        // The frame is cut to 0.1 s first and scaled afterwards: 1 s at speed 1 gives 0.1, 0.1 s
        // at speed 2 gives 0.2, and 0.5 s at speed 4 gives 0.4. `Update` sees that whole time even
        // though five physics steps cover only 0.1 s of it.
        Assert.Equal(Math.Min(frame, 0.1f) * timeScale, deltaInUpdate, 1e-6f);

        // The dropped time is not caught up later: a short frame gets its own steps only.
        host.Clock.TimeScale = 1f;
        probe.Journal.Clear();
        // Exactly one step's worth of time. Had the surplus of the long frame been kept, more than
        // one physics step would run here.
        host.Runtime.Tick(0.02f);
        Assert.Equal(1, probe.Journal.Count("A.FixedUpdate"));
    }

    [Fact]
    public void Physics_steps_follow_game_time_across_short_frames()
    {
        using var host = new HeadlessHost(frameTime: 0.005f);
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        host.Step(40); // 0.2 s of 5 ms frames
        Assert.Equal(10, probe.Journal.Count("A.FixedUpdate"));
        // Four frames of 5 ms make up one step of 20 ms, so the first step falls in frame 4 and
        // the next ones four frames apart.
        Assert.Equal([4L, 8L, 12L], probe.Journal.FramesOf("A.FixedUpdate").Take(3));
    }

    [Fact]
    public void A_component_added_during_the_frame_step_starts_next_frame()
    {
        using var host = Host();
        var a = host.Runtime.CreateObject("A").AddComponent<Probe>();
        var b = host.Runtime.CreateObject("B");
        // Adding wakes and enables B on the spot, inside A's step. Its `Start` waits for frame 3,
        // so B gets no `LateUpdate` in frame 2 either.
        a.OnUpdate = p => { if (p.Runtime.Clock.FrameCount == 2) b.AddComponent<Probe>(); };

        host.Step(3);

        var j = a.Journal;
        Assert.Equal(["B.Awake", "B.OnEnable"], j.InFrame(2).Where(l => l.StartsWith("B.")));
        Assert.Equal(["B.Start", "B.FixedUpdate", "B.Update", "B.LateUpdate"], j.InFrame(3).Where(l => l.StartsWith("B.")));
    }

    [Fact]
    public void A_component_made_during_a_physics_step_starts_before_the_frame_step()
    {
        using var host = Host();
        var a = host.Runtime.CreateObject("A").AddComponent<Probe>();
        var b = host.Runtime.CreateObject("B");
        // New components are also started between the physics steps and the frame step. B thus
        // gets its `Update` in frame 2, but no `FixedUpdate`, because that frame's only physics
        // step is already running.
        a.OnFixed = p => { if (p.Runtime.Clock.FrameCount == 2) b.AddComponent<Probe>(); };

        host.Step(2);

        Assert.Equal(["B.Awake", "B.OnEnable", "B.Start", "B.Update", "B.LateUpdate"], a.Journal.InFrame(2).Where(l => l.StartsWith("B.")));
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_or_physics_steps_but_its_routines_keep_running()
    {
        using var host = Host();
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        probe.StartRoutine(Loop(probe, Wait.Frame, "Routine"));
        host.Step();

        probe.Journal.Clear();
        probe.Enabled = false;
        host.Step(3);

        // Cutting two characters removes the frame number and the space, which works as long as
        // the frame number has one digit.
        Assert.Equal(["A.OnDisable", "A.Routine", "A.Routine", "A.Routine"], probe.Journal.Lines.Select(l => l[2..]));

        probe.Journal.Clear();
        probe.Enabled = true;
        host.Step();
        // Enabling again repeats neither `Awake` nor `Start`. The routine keeps its place between
        // `Update` and `LateUpdate`.
        Assert.Equal(["A.OnEnable", "A.FixedUpdate", "A.Update", "A.Routine", "A.LateUpdate"], probe.Journal.Lines.Select(l => l[2..]));
    }

    [Fact]
    public void Deactivating_an_object_hides_its_components_and_stops_their_routines_and_reactivating_does_not_repeat_the_first_steps()
    {
        using var host = Host();
        var parent = host.Runtime.CreateObject("P");
        var child = host.Runtime.CreateObject("C", parent.Transform);
        var probe = child.AddComponent<Probe>();
        var routine = probe.StartRoutine(Loop(probe, Wait.Frame, "Routine"));
        host.Step(2);
        // Started before frame 1, so it is resumed in both frames, unlike a routine started from
        // within `Start`.
        Assert.Equal(2, probe.Journal.Count("C.Routine"));

        probe.Journal.Clear();
        // Acts at once and reaches down to the child: the checks that follow run without a step in
        // between. Unlike disabling the component, it ends the routine for good.
        parent.SetActive(false);
        Assert.Equal(["C.OnDisable"], probe.Journal.Lines.Select(l => l[2..]));
        Assert.True(routine.IsDone);
        Assert.True(routine.WasStopped);
        Assert.False(probe.IsActiveAndEnabled);

        host.Step(3);
        Assert.Equal(["C.OnDisable"], probe.Journal.Lines.Select(l => l[2..]));

        probe.Journal.Clear();
        parent.SetActive(true);
        host.Step();
        // No "C.Routine" here: a routine stopped by deactivation is not taken up again, and the
        // component would have to start a new one.
        Assert.Equal(["C.OnEnable", "C.FixedUpdate", "C.Update", "C.LateUpdate"], probe.Journal.Lines.Select(l => l[2..]));
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
    {
        using var host = Host();
        var o = host.Runtime.CreateObject("A");
        // Has to come before the component is added, since on an active object `Awake` would run
        // right away.
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        host.Step(2);
        Assert.Empty(probe.Journal.Lines);

        o.SetActive(true);
        host.Step();
        // Awake and enable carry frame 2 because they run inside `SetActive`, between frames.
        // `Start` waits for the next frame.
        Assert.Equal(["2 A.Awake", "2 A.OnEnable", "3 A.Start", "3 A.FixedUpdate", "3 A.Update", "3 A.LateUpdate"], probe.Journal.Lines);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled()
    {
        using var host = Host();
        var probe = host.Runtime.CreateObject("A").AddComponent<Probe>();
        // The component has already been woken and enabled when it was added; only its `Start` is
        // still due, and it stays due while the component is off.
        probe.Enabled = false;
        host.Step(2);
        Assert.Equal(0, probe.Journal.Count("A.Start"));

        probe.Enabled = true;
        host.Step();
        Assert.Equal([3L], probe.Journal.FramesOf("A.Start"));
        Assert.Equal([3L], probe.Journal.FramesOf("A.Update"));
    }

    [Fact]
    public void A_component_switched_off_by_an_earlier_one_during_the_frame_step_misses_that_step()
    {
        using var host = Host();
        var a = host.Runtime.CreateObject("A").AddComponent<Probe>();
        var b = host.Runtime.CreateObject("B").AddComponent<Probe>();
        var c = host.Runtime.CreateObject("C").AddComponent<Probe>();
        host.Step();
        // A was added first and so steps first. B is switched off itself and C through its object,
        // which checks both ways in the middle of a pass.
        a.OnUpdate = _ => { b.Enabled = false; c.SceneObject.SetActive(false); };
        a.Journal.Clear();

        host.Step();

        // The dot in the filter matters: it keeps "FixedUpdate" and "LateUpdate" out.
        Assert.Equal(["A.Update"], a.Journal.Lines.Select(l => l[2..]).Where(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Every_live_component_gets_one_frame_step_per_frame_while_others_come_and_go()
    {
        using var host = Host();
        var probes = Enumerable.Range(0, 100).Select(i => host.Runtime.CreateObject($"P{i}").AddComponent<Probe>()).ToList();
        host.Step();
        // Switch every third one off during the pass and every fifth back on; the rest untouched.
        probes[0].OnUpdate = _ =>
        {
            if (_.Runtime.Clock.FrameCount != 2) return;
            for (int i = 1; i < probes.Count; i += 3) probes[i].Enabled = false;
            // Only indexes that are 1 more than a multiple of 15 were just switched off and come
            // back: 1, 16, 31 and so on to 91. For the others, such as 6, enabling changes
            // nothing, and they must keep their place.
            for (int i = 1; i < probes.Count; i += 5) probes[i].Enabled = true;
        };
        host.Step();
        probes[0].Journal.Clear();
        host.Step(2);

        for (int i = 0; i < probes.Count; i++)
        {
            // So 4 stays off, 1 was switched off and on again, and 6 was never off.
            bool off = i % 3 == 1 && i % 5 != 1;
            Assert.Equal(off ? 0 : 2, probes[i].Journal.Count($"P{i}.Update"));
        }
        // Order of the calls is the order the components were switched on.
        var order = probes[0].Journal.InFrame(4).Where(l => l.EndsWith(".Update")).Select(l => int.Parse(l[1..^7])).ToList();
        // A component switched back on goes to the end of the order: 0, 2, 3, 5, 6 and so on, then
        // 1, 16, 31 up to 91. The slice above takes the index out of a line by dropping the "P"
        // and the seven characters of ".Update".
        var expectedOrder = Enumerable.Range(0, 100).Where(i => i % 3 != 1).Concat(Enumerable.Range(0, 100).Where(i => i % 3 == 1 && i % 5 == 1)).ToList();
        Assert.Equal(expectedOrder, order);
    }

    [Fact]
    public void A_destroyed_component_goes_at_the_end_of_the_frame_and_its_object_stays()
    {
        using var host = Host();
        var o = host.Runtime.CreateObject("A");
        var probe = o.AddComponent<Probe>();
        host.Step();
        probe.OnUpdate = p => p.DestroyNow(p);
        probe.Journal.Clear();

        host.Step();

        // The component still gets its `LateUpdate` in the frame it was destroyed in; `OnDisable`
        // and `OnDestroy` follow at the end.
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"], probe.Journal.Lines.Select(l => l[2..]));
        Assert.True(o.IsAlive);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Empty(o.Components);
        // The variable still holds the object, so this passes through the component's own `==`,
        // which counts a destroyed one as null.
        Assert.True(probe == null);
    }
    /// <summary>
    /// The member names double as text: the checks build the expected log message and journal
    /// suffix from them.
    /// </summary>
    public enum Hook { FixedUpdate, Update, LateUpdate }

    // Three components get the same per-frame call; one of them throws. With a lenient host the
    // error is logged under the failing component, the others are still called in order, and the
    // next frame calls all three again.
    [Theory]
    [InlineData(Hook.Update, "A")]
    [InlineData(Hook.Update, "B")]
    [InlineData(Hook.Update, "C")]
    [InlineData(Hook.LateUpdate, "A")]
    [InlineData(Hook.LateUpdate, "C")]
    [InlineData(Hook.FixedUpdate, "B")]
    [InlineData(Hook.FixedUpdate, "C")]
    public void A_failing_per_frame_call_leaves_the_others_of_the_pass_called(Hook hook, string failing)
    {
        using var host = new HeadlessHost(frameTime: 0.02f, strictErrors: false);
        var probes = "ABC".Select(n => host.Runtime.CreateObject(n.ToString()).AddComponent<Probe>()).ToArray();
        foreach (var p in probes)
        {
            Action<Probe> call = q => { if (q.Name == failing) throw new InvalidOperationException($"{q.Name} broke"); };
            switch (hook)
            {
                case Hook.FixedUpdate: p.OnFixed = call; break;
                case Hook.Update: p.OnUpdate = call; break;
                default: p.OnLate = call; break;
            }
        }

        host.Step(2);

        // One failure in each of the two frames. That holds for `FixedUpdate` too, as a frame of
        // this length has one physics step.
        Assert.Equal(2, host.Runtime.ErrorCount);
        Assert.True(host.Log.Contains($"{hook} of Probe on {failing} failed"), string.Join("\n", host.Log.Recent));
        // The failing component is in the list as well, so a probe notes the call before it runs
        // the action that throws.
        foreach (var frame in new long[] { 1, 2 })
            Assert.Equal(["A", "B", "C"], probes[0].Journal.InFrame(frame).Where(l => l.EndsWith("." + hook)).Select(l => l.Split('.')[0]));
    }

    /// <summary>A probe whose per-frame step can be held and let go from outside.</summary>
    public sealed class HoldingProbe : Probe
    {
        public void Hold() => HoldUpdate();
        public void Release() => ReleaseUpdate();
    }

    // Three components A, B, C; B is held in frame 1 (after its step there), then something happens
    // in frame 2, and the steps of frames 2 and 3 are compared.
    public static TheoryData<string, Action<HoldingProbe[]>, string, string> Holds => new()
    {
        { "held all along", p => { }, "AC", "AC" },
        { "let go by an earlier one's step", p => p[0].OnUpdate = q => { p[1].Release(); q.OnUpdate = null; }, "ABC", "ABC" },
        { "let go by a later one's step", p => p[2].OnUpdate = q => { p[1].Release(); q.OnUpdate = null; }, "AC", "ABC" },
        { "let go before the frame", p => p[1].Release(), "ABC", "ABC" },
        { "disabled and enabled again", p => { p[1].Enabled = false; p[1].Enabled = true; }, "ACB", "ACB" },
        { "switched off and on again", p => { p[1].SceneObject.SetActive(false); p[1].SceneObject.SetActive(true); }, "ACB", "ACB" },
        { "held again by itself after being let go", p => { p[1].Release(); p[1].OnUpdate = q => { ((HoldingProbe)q).Hold(); q.OnUpdate = null; }; }, "ABC", "AC" },
        // The list of per-frame steps is filled to 128 (its room doubles from 64), so A's step, which
        // switches one of them off and on again, makes it grow in the middle of the pass.
        { "let go by an earlier one's step that made the list grow", p =>
            {
                var runtime = p[0].Runtime;
                // New components join the count only when they start, so the loop adds them
                // separately. They start in frame 2 ahead of A's step, by which time the list is
                // full.
                var extra = new List<UpdateOnly>();
                while (runtime.Lifecycle.UpdateCount + extra.Count < 128) extra.Add(runtime.CreateObject("x").AddComponent<UpdateOnly>());
                // Switching one off and on files it anew at the end, which is what makes the full
                // list grow. B, let go in the same call, must still be found in its old place
                // ahead of C.
                p[0].OnUpdate = q => { extra[0].Enabled = false; extra[0].Enabled = true; p[1].Release(); q.OnUpdate = null; };
            }, "ABC", "ABC" },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_component_misses_its_frame_steps_and_is_called_in_its_old_place_once_let_go(
        string what, Action<HoldingProbe[]> frame2, string expected2, string expected3)
    {
        using var host = Host();
        var probes = "ABC".Select(n => host.Runtime.CreateObject(n.ToString()).AddComponent<HoldingProbe>()).ToArray();
        // B holds itself from inside its own step and then clears the action, so it happens once
        // and a later release is not undone.
        probes[1].OnUpdate = q => { ((HoldingProbe)q).Hold(); q.OnUpdate = null; };
        host.Step(1);
        // Runs between frames 1 and 2. A case either acts right here or hangs an action on a probe
        // that fires during frame 2.
        frame2(probes);
        host.Step(2);

        // Joins the first letters of the lines, so "A.Update" and "C.Update" give "AC".
        string Updates(long frame) => string.Concat(probes[0].Journal.InFrame(frame).Where(l => l.EndsWith(".Update")).Select(l => l[0]));
        Assert.True(Updates(1) == "ABC", $"{what}: frame 1 {Updates(1)}");
        // A release counts in the same frame only if B's place has not been passed: let go by A it
        // gives "ABC", let go by C it gives "AC" and only the next frame "ABC". Disabling or
        // deactivating drops the hold but costs B its place, hence "ACB".
        Assert.True(Updates(2) == expected2, $"{what}: frame 2 {Updates(2)}");
        Assert.True(Updates(3) == expected3, $"{what}: frame 3 {Updates(3)}");
        // Only the per-frame step is held: the physics step and the after-movement step go on.
        var b2 = probes[1].Journal.InFrame(2);
        Assert.True(b2.Contains("B.FixedUpdate") && b2.Contains("B.LateUpdate"), what);
    }

    [Fact]
    public void Holding_before_the_first_active_step_does_nothing()
    {
        using var host = Host();
        var p = host.Runtime.CreateObject("A").AddComponent<HoldingProbe>();
        // The component is awake but not started, so it has no per-frame step to hold yet. The
        // call is not remembered for later either: frame 1 steps it as usual.
        p.Hold();
        host.Step(1);
        Assert.Equal(1, p.Journal.Count("A.Update"));
    }
}
