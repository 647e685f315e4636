using System.Collections;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Engine.Timing;

namespace Poplar.Engine.Routines;

/// <summary>
/// Runs timed routines at their waits. Routines waiting for a frame, for seconds or for a condition
/// resume in the frame phase; those waiting for the end of the frame after drawing; those waiting
/// for a physics step inside the next step. A routine never resumes twice in one phase, and one
/// that yields during a phase is first resumed in a later frame (or step).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _runtime;
    private readonly RoutineQueue _frame = new(), _endOfFrame = new(), _physics = new();

    // The frame phase is skipped while nothing in it can be due: no routine waits for a frame, a
    // condition or another routine, and the earliest wake time of those waiting for seconds is
    // still to come. The earliest wake time is a bound: a stopped sleeper may leave it too early,
    // which only costs one walk that finds nothing due and sets it right.
    private int _frameUntimed;
    private double _frameEarliestWake = double.MaxValue;

    // The routine a walk is resuming, left where it waited: when it waits in the same queue again and
    // nothing was filed there during its step, it is already where filing it anew would put it (just
    // before the walk's next routine), so it stays without being unlinked and linked again.
    private Routine? _running;
    private long _runningFiled;

    internal RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Number of routines currently waiting somewhere.</summary>
    public int ActiveCount => _frame.Count + _endOfFrame.Count + _physics.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy || !owner.IsAlive)
        {
            // Like the object it belongs to, a routine cannot run on an inactive object.
            r.IsDone = true;
            r.WasStopped = true;
            return r;
        }
        var first = owner.firstRoutine;
        r.ownerNext = first;
        if (first is not null) first.ownerPrev = r;
        owner.firstRoutine = r;
        owner.routineCount++;
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null || r.IsDone) return;
        Finish(r, stopped: true);
    }

    /// <summary>Stops every routine of one component; other components' routines are untouched.</summary>
    public void StopAll(Component owner)
    {
        var r = owner.firstRoutine;
        if (r is null) return;
        owner.firstRoutine = null;
        owner.routineCount = 0;
        while (r is not null)
        {
            var next = r.ownerNext;
            r.ownerPrev = r.ownerNext = null;
            r.IsDone = true;
            r.WasStopped = true;
            Unfile(r);
            r = next;
        }
    }

    public int CountFor(Component owner) => owner.routineCount;

    private void Finish(Routine r, bool stopped)
    {
        r.IsDone = true;
        r.WasStopped = stopped;
        Unfile(r);
        var owner = r.Owner;
        if (r.ownerPrev is null)
        {
            if (!ReferenceEquals(owner.firstRoutine, r)) return; // already let go by StopAll
            owner.firstRoutine = r.ownerNext;
        }
        else r.ownerPrev.ownerNext = r.ownerNext;
        if (r.ownerNext is not null) r.ownerNext.ownerPrev = r.ownerPrev;
        r.ownerPrev = r.ownerNext = null;
        owner.routineCount--;
    }

    private void FileForFrame(Routine r, WaitKind wait, long frame)
    {
        r.wait = wait;
        r.scheduledFrame = frame;
        if (wait == WaitKind.Seconds)
        {
            if (r.wakeTime < _frameEarliestWake) _frameEarliestWake = r.wakeTime;
        }
        else _frameUntimed++;
        File(r, _frame);
    }

    private void File(Routine r, RoutineQueue q)
    {
        if (r.queue is not null)
        {
            // Only the routine being resumed is still linked while it runs.
            if (ReferenceEquals(r.queue, q) && ReferenceEquals(r, _running) && q.Filed == _runningFiled) return;
            r.queue.Remove(r);
        }
        q.Add(r);
    }

    private void Unfile(Routine r)
    {
        var q = r.queue;
        if (q is null) return;
        // A routine being resumed (waiting for nothing) was taken out of the count when its turn came.
        if (ReferenceEquals(q, _frame) && r.wait is not (WaitKind.Seconds or WaitKind.None)) _frameUntimed--;
        q.Remove(r);
    }

    /// <summary>Resumes a routine of a walk, left in its queue while it runs.</summary>
    private void Resume(Routine r, RoutineQueue q)
    {
        if (ReferenceEquals(q, _frame) && r.wait != WaitKind.Seconds) _frameUntimed--;
        r.wait = WaitKind.None; r.until = null; r.waitingFor = null;
        _running = r;
        _runningFiled = q.Filed;
        Advance(r);
        _running = null;
    }

    /// <summary>After a walk: a routine whose step was cut short by a rethrown error waits nowhere.</summary>
    private void EndWalk(RoutineQueue q)
    {
        q.EndWalk();
        var r = _running;
        if (r is null) return;
        _running = null;
        if (r.wait == WaitKind.None && r.queue is not null) r.queue.Remove(r);
    }

    /// <summary>Runs the routine until its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            var top = r.top!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.ReportError($"Routine of {r.Owner} failed", ex);
                Finish(r, stopped: true);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                if (!r.PopNested()) { Finish(r, stopped: false); return; }
                continue; // the outer routine goes on at once
            }
            object? y = top.Current;
            long frame = _runtime.Clock.FrameCount;
            switch (y)
            {
                case null:
                    FileForFrame(r, WaitKind.Frame, frame); return;
                case WaitSeconds ws:
                    r.wakeTime = _runtime.Clock.TimeAsDouble + ws.Duration;
                    FileForFrame(r, WaitKind.Seconds, frame); return;
                case WaitUntil wu:
                    if (SafeCheck(r, wu.Condition)) continue;
                    r.until = wu.Condition;
                    FileForFrame(r, WaitKind.Until, frame); return;
                case WaitEndOfFrame:
                    r.wait = WaitKind.EndOfFrame; r.scheduledFrame = frame; File(r, _endOfFrame); return;
                case WaitPhysicsStep:
                    r.wait = WaitKind.PhysicsStep; r.scheduledFrame = _runtime.Clock.PhysicsStepCount; File(r, _physics); return;
                case IEnumerator nested:
                    r.PushNested(nested); continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.waitingFor = other;
                    FileForFrame(r, WaitKind.Routine, frame); return;
                default:
                    // Any other value waits one frame, as a plain yield does.
                    FileForFrame(r, WaitKind.Frame, frame); return;
            }
        }
    }

    private bool SafeCheck(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            _runtime.ReportError($"Wait condition of {r.Owner} failed", ex);
            Finish(r, stopped: true);
            return false;
        }
    }

    internal void RunFramePhase()
    {
        if (_frame.Count == 0) return;
        double now = _runtime.Clock.TimeAsDouble;
        if (_frameUntimed == 0 && !Clock.IsDue(now, _frameEarliestWake)) return;

        long frame = _runtime.Clock.FrameCount;
        _frameEarliestWake = double.MaxValue; // the walk finds it again; routines filed during it count in too
        _frame.BeginWalk();
        try
        {
            while (_frame.Next() is { } r)
            {
                bool due;
                if (r.scheduledFrame >= frame) due = false;
                else if (r.wait == WaitKind.Until)
                {
                    // The condition is game code and may start routines; a routine that goes on
                    // waiting is filed after them, as if it had been filed again at its turn.
                    long filed = _frame.Filed;
                    due = SafeCheck(r, r.until!);
                    if (!due && !r.IsDone && _frame.Filed != filed) _frame.Refile(r);
                }
                else due = r.wait switch
                {
                    WaitKind.Seconds => Clock.IsDue(now, r.wakeTime),
                    WaitKind.Routine => r.waitingFor!.IsDone,
                    _ => true,
                };
                if (r.IsDone) continue;
                if (due) Resume(r, _frame);
                else if (r.wait == WaitKind.Seconds && r.wakeTime < _frameEarliestWake) _frameEarliestWake = r.wakeTime;
            }
        }
        finally { EndWalk(_frame); }
    }

    internal void RunEndOfFramePhase()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrame.BeginWalk();
        try
        {
            while (_endOfFrame.Next() is { } r) Resume(r, _endOfFrame);
        }
        finally { EndWalk(_endOfFrame); }
    }

    internal void RunPhysicsPhase()
    {
        if (_physics.Count == 0) return;
        long step = _runtime.Clock.PhysicsStepCount;
        _physics.BeginWalk();
        try
        {
            while (_physics.Next() is { } r)
            {
                if (r.scheduledFrame >= step) continue;
                Resume(r, _physics);
            }
        }
        finally { EndWalk(_physics); }
    }
}
