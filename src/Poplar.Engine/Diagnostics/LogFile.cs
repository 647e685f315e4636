using System.Globalization;
using System.Text;

namespace Poplar.Engine.Diagnostics;

/// <summary>
/// The log kept on disk: one line per entry, stamped with the local time and the level, appended to
/// one file. A file grown past <see cref="RotateAbove"/> is moved to ".1" (over the one before) when
/// opened, so the log keeps the last two runs or so and never grows without end. Lines may come
/// from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Size past which the file is moved aside when opened.</summary>
    public const long RotateAbove = 1 << 20;

    private readonly StreamWriter _writer;
    private readonly Func<DateTime> _now;
    private readonly Lock _gate = new();
    private bool _failed;

    public string Path { get; }

    private LogFile(string path, StreamWriter writer, Func<DateTime> now)
    {
        Path = path;
        _writer = writer;
        _now = now;
    }

    /// <summary>
    /// Opens (creating its folder) the log at <paramref name="path"/>; null with one line in
    /// <paramref name="problem"/> when it cannot be written.
    /// </summary>
    public static LogFile? Open(string path, Func<DateTime> now, out string? problem)
    {
        problem = null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (Directory.Exists(path))
            {
                problem = $"the log {SafeText.Quote(path)} is a folder";
                return null;
            }
            // Only a regular file has a length (a device or a pipe reads as empty), so only one is moved.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateAbove) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot write the log {SafeText.Quote(path)}: {LogText.OneLine(ex.Message)}";
            return null;
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{_now():yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToLowerInvariant()}: {LogText.OneLine(line)}"));
            }
            catch (IOException)
            {
                // A full disk: the log stops, the game goes on.
                _failed = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
