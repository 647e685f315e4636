namespace Poplar.Engine.Routines;

/// <summary>
/// What a timed routine may yield:
/// <c>null</c> (or <see cref="Frame"/>) waits one frame; <see cref="Seconds"/> waits game seconds and
/// resumes on the first frame at or after that time; <see cref="EndOfFrame"/> resumes after drawing;
/// <see cref="PhysicsStep"/> resumes in the next physics step; another <see cref="System.Collections.IEnumerator"/>
/// runs inside this routine until it ends; a <see cref="Routine"/> is waited for until it ends.
/// </summary>
public static class Wait
{
    public const object? Frame = null;

    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static readonly WaitPhysicsStep PhysicsStep = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

public sealed class WaitEndOfFrame;

public sealed class WaitPhysicsStep;

/// <summary>Checked once a frame in the routine phase.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
