using System.Collections;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Routines;

/// <summary>A running timed routine. Hold it to stop the routine or to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double wakeTime;
    internal long scheduledFrame;
    internal Func<bool>? until;
    internal Routine? waitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    public bool WasStopped { get; internal set; }
}

internal enum WaitKind { None, Frame, Seconds, Until, EndOfFrame, PhysicsStep, Routine }
