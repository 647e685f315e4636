namespace Poplar.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The diagnostic log. Lines are kept in a small ring (for tests and the in-game overlay) and passed
/// to an optional sink; nothing here formats or writes unless a line is actually logged. Lines may
/// come from any thread (a window's workers log too).
/// </summary>
public sealed class Log
{
    private readonly string[] _ring = new string[256];
    private int _next, _count;
    private readonly Lock _gate = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Where lines go besides the ring (standard error on the desktop; none in tests).</summary>
    public Action<LogLevel, string>? Sink { get; set; }

    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        lock (_gate)
        {
            _ring[_next] = line;
            _next = (_next + 1) % _ring.Length;
            if (_count < _ring.Length) _count++;
        }
        Sink?.Invoke(level, line);
    }

    public void Debug(string line) => Write(LogLevel.Debug, line);
    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate)
            {
                var list = new List<string>(_count);
                int start = (_next - _count + _ring.Length) % _ring.Length;
                for (int i = 0; i < _count; i++) list.Add(_ring[(start + i) % _ring.Length]);
                return list;
            }
        }
    }

    public bool Contains(string fragment)
    {
        foreach (var l in Recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
