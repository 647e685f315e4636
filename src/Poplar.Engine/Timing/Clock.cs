namespace Poplar.Engine.Timing;

/// <summary>
/// Game time as the frame loop advances it. The host feeds real elapsed time into
/// <see cref="Runtime.GameRuntime.Tick"/>; tests feed a manual clock. Nothing here reads the wall clock.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The most physics steps one frame may run to catch up; time beyond that is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Scales game time (0 pauses physics, routines waiting for seconds and tweens).</summary>
    public float TimeScale { get; set; } = 1f;

    internal float frameDelta;
    internal double time;
    internal double fixedTime;
    internal double unscaledTime;
    internal bool inFixedStep;

    /// <summary>Duration of the current frame, or of the physics step while one runs.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Game seconds since start (the physics time while a physics step runs).</summary>
    public float Time => (float)(inFixedStep ? fixedTime : time);

    public double TimeAsDouble => inFixedStep ? fixedTime : time;

    /// <summary>Real seconds since start, unaffected by the time scale and the catch-up limit.</summary>
    public double UnscaledTime => unscaledTime;

    public long FrameCount { get; internal set; }

    /// <summary>
    /// Whether game time <paramref name="now"/> has reached <paramref name="at"/>. Game time is a sum of
    /// float frame times (0.02 or 0.01 are not exact in binary), so it may fall a hair short of a
    /// moment it has reached; the tolerance is far below any frame length.
    /// </summary>
    internal static bool IsDue(double now, double at) => now >= at - (Math.Abs(at) * 1e-7 + 1e-9);

    public long PhysicsStepCount { get; internal set; }

    /// <summary>Local date and time for the daily calendar. The host supplies it; tests set it.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
}
