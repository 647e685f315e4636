using System.Diagnostics;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Milliseconds from process start to each step of the start-up, for --timings. Steps are marked from
/// the main thread and from the workers that overlap with it, and listed in the order they happened.
/// </summary>
public sealed class StartupPhases(bool enabled)
{
    private readonly DateTime _start = enabled ? Process.GetCurrentProcess().StartTime : default;
    private readonly List<(string Name, double Ms, double Cpu)> _marks = new();

    /// <summary>Notes a step, with the time since the process started and the CPU time the process has spent by then.</summary>
    public void Mark(string name)
    {
        if (!enabled) return;
        double ms = (DateTime.Now - _start).TotalMilliseconds;
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        lock (_marks) _marks.Add((name, ms, cpu));
    }

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public override string ToString()
    {
        lock (_marks)
            return string.Join(", ", _marks.OrderBy(m => m.Ms).Select(m => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m.Name} {m.Ms:F0} ms (cpu {m.Cpu:F2} s)")));
    }
}
