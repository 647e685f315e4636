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
    private List<Routine> _frame = new(), _frameSpare = new();
    private List<Routine> _endOfFrame = new(), _endSpare = new();
    private List<Routine> _physics = new(), _physicsSpare = new();
    private readonly Dictionary<Component, List<Routine>> _byOwner = new(ReferenceEqualityComparer.Instance);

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
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Routine>(2);
        list.Add(r);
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
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            r.IsDone = true;
            r.WasStopped = true;
        }
        list.Clear();
        _byOwner.Remove(owner);
    }

    public int CountFor(Component owner) => _byOwner.TryGetValue(owner, out var l) ? l.Count : 0;

    private void Finish(Routine r, bool stopped)
    {
        r.IsDone = true;
        r.WasStopped = stopped;
        if (_byOwner.TryGetValue(r.Owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0) _byOwner.Remove(r.Owner);
        }
    }

    /// <summary>Runs the routine until its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            var top = r.stack.Peek();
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
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r, stopped: false); return; }
                continue; // the outer routine goes on at once
            }
            object? y = top.Current;
            long frame = _runtime.Clock.FrameCount;
            switch (y)
            {
                case null:
                    r.wait = WaitKind.Frame; r.scheduledFrame = frame; _frame.Add(r); return;
                case WaitSeconds ws:
                    r.wait = WaitKind.Seconds; r.scheduledFrame = frame;
                    r.wakeTime = _runtime.Clock.TimeAsDouble + ws.Duration;
                    _frame.Add(r); return;
                case WaitUntil wu:
                    if (SafeCheck(r, wu.Condition)) continue;
                    r.wait = WaitKind.Until; r.until = wu.Condition; r.scheduledFrame = frame; _frame.Add(r); return;
                case WaitEndOfFrame:
                    r.wait = WaitKind.EndOfFrame; r.scheduledFrame = frame; _endOfFrame.Add(r); return;
                case WaitPhysicsStep:
                    r.wait = WaitKind.PhysicsStep; r.scheduledFrame = _runtime.Clock.PhysicsStepCount; _physics.Add(r); return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = WaitKind.Routine; r.waitingFor = other; r.scheduledFrame = frame; _frame.Add(r); return;
                default:
                    // Any other value waits one frame, as a plain yield does.
                    r.wait = WaitKind.Frame; r.scheduledFrame = frame; _frame.Add(r); return;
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
        long frame = _runtime.Clock.FrameCount;
        double now = _runtime.Clock.TimeAsDouble;
        var current = _frame;
        _frame = _frameSpare;
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (r.IsDone) continue;
            bool due = r.scheduledFrame < frame && r.wait switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => Clock.IsDue(now, r.wakeTime),
                WaitKind.Until => SafeCheck(r, r.until!),
                WaitKind.Routine => r.waitingFor!.IsDone,
                _ => true,
            };
            if (r.IsDone) continue;
            if (due) { r.wait = WaitKind.None; r.until = null; r.waitingFor = null; Advance(r); }
            else _frame.Add(r);
        }
        current.Clear();
        _frameSpare = current;
    }

    internal void RunEndOfFramePhase()
    {
        var current = _endOfFrame;
        _endOfFrame = _endSpare;
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (r.IsDone) continue;
            r.wait = WaitKind.None;
            Advance(r);
        }
        current.Clear();
        _endSpare = current;
    }

    internal void RunPhysicsPhase()
    {
        long step = _runtime.Clock.PhysicsStepCount;
        var current = _physics;
        _physics = _physicsSpare;
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (r.IsDone) continue;
            if (r.scheduledFrame < step) { r.wait = WaitKind.None; Advance(r); }
            else _physics.Add(r);
        }
        current.Clear();
        _physicsSpare = current;
    }
}
