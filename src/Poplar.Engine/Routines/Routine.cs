using System.Collections;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Routines;

/// <summary>A running timed routine. Hold it to stop the routine or to wait for it.</summary>
public sealed class Routine
{
    // The body running now; the bodies it was nested in wait below it, the innermost last.
    internal IEnumerator? top;
    private IEnumerator[]? _outer;
    private int _outerCount;

    internal WaitKind wait;
    internal double wakeTime;
    internal long scheduledFrame;
    internal Func<bool>? until;
    internal Routine? waitingFor;

    // The scheduler's queue this routine waits in, and its neighbours there.
    internal RoutineQueue? queue;
    internal Routine? queuePrev, queueNext;

    // Its neighbours among the routines of the same owner.
    internal Routine? ownerPrev, ownerNext;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    public bool WasStopped { get; internal set; }

    /// <summary>Runs <paramref name="inner"/> inside this routine; the current body goes on when it ends.</summary>
    internal void PushNested(IEnumerator inner)
    {
        _outer ??= new IEnumerator[2];
        if (_outerCount == _outer.Length) Array.Resize(ref _outer, _outer.Length * 2);
        _outer[_outerCount++] = top!;
        top = inner;
    }

    /// <summary>The current body ended: back to the one it was nested in; false when there is none.</summary>
    internal bool PopNested()
    {
        if (_outerCount == 0) { top = null; return false; }
        top = _outer![--_outerCount];
        _outer[_outerCount] = null!;
        return true;
    }
}

internal enum WaitKind { None, Frame, Seconds, Until, EndOfFrame, PhysicsStep, Routine }

/// <summary>
/// Routines waiting at one phase, in the order they were filed, linked through the routines
/// themselves: filing, leaving and walking cost no allocation and no copying.
/// </summary>
internal sealed class RoutineQueue
{
    private Routine? _head, _tail;

    /// <summary>While the queue is walked, the next routine to visit; new ones are filed before it.</summary>
    private Routine? _cursor;

    public int Count { get; private set; }

    /// <summary>Grows with every routine filed.</summary>
    public long Filed { get; private set; }

    public Routine? Head => _head;

    /// <summary>Files a routine at the end, or before the walk's next routine while a walk is on.</summary>
    public void Add(Routine r)
    {
        r.queue = this;
        var before = _cursor;
        if (before is null)
        {
            r.queuePrev = _tail;
            r.queueNext = null;
            if (_tail is null) _head = r; else _tail.queueNext = r;
            _tail = r;
        }
        else
        {
            r.queueNext = before;
            r.queuePrev = before.queuePrev;
            if (before.queuePrev is null) _head = r; else before.queuePrev.queueNext = r;
            before.queuePrev = r;
        }
        Count++;
        Filed++;
    }

    /// <summary>Moves a routine already in the queue to where a routine filed now would go.</summary>
    public void Refile(Routine r)
    {
        Remove(r);
        Add(r);
    }

    public void Remove(Routine r)
    {
        if (!ReferenceEquals(r.queue, this)) return;
        if (ReferenceEquals(_cursor, r)) _cursor = r.queueNext;
        if (r.queuePrev is null) _head = r.queueNext; else r.queuePrev.queueNext = r.queueNext;
        if (r.queueNext is null) _tail = r.queuePrev; else r.queueNext.queuePrev = r.queuePrev;
        r.queuePrev = r.queueNext = null;
        r.queue = null;
        Count--;
    }

    /// <summary>Starts a walk from the first routine; routines filed during the walk are not visited by it.</summary>
    public void BeginWalk() => _cursor = _head;

    /// <summary>The next routine of the walk, or null at its end.</summary>
    public Routine? Next()
    {
        var r = _cursor;
        if (r is not null) _cursor = r.queueNext;
        return r;
    }

    /// <summary>Ends the walk, also when a strict runtime rethrows from inside it: filing goes to the end again.</summary>
    public void EndWalk() => _cursor = null;
}
