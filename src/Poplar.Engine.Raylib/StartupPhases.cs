using System.Diagnostics;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Milliseconds from process start to each step of the start-up, for --timings. Steps are marked from
/// the main thread and from the workers that overlap with it, and listed in the order they happened.
/// </summary>
public sealed class StartupPhases(bool enabled)
{
    private readonly DateTime _start = enabled ? Process.GetCurrentProcess().StartTime : default;
    private readonly List<(string Name, double Ms)> _marks = new();

    public void Mark(string name)
    {
        if (!enabled) return;
        double ms = (DateTime.Now - _start).TotalMilliseconds;
        lock (_marks) _marks.Add((name, ms));
    }

    public override string ToString()
    {
        lock (_marks)
            return string.Join(", ", _marks.OrderBy(m => m.Ms).Select(m => $"{m.Name} {m.Ms:F0} ms"));
    }
}
