using System.Globalization;
using System.Text;
using System.Text.Json;
using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Storage;

/// <summary>
/// The persistent key-value store for progress and settings: whole numbers, decimals and texts.
/// <para>
/// One JSON file. Writes are atomic (a temporary file is written, flushed to disk and renamed over
/// the old one, whose previous content is kept as a ".bak" copy). Changes are flushed at most about
/// a second after they are made (<see cref="Tick"/>), on <see cref="Save"/>, and on <see cref="Dispose"/>.
/// A file that cannot be read is moved aside (".corrupt-N"), reported once in the log, and the last
/// good copy is used if there is one, else the defaults. Loading never throws.
/// </para>
/// A key holds one type at a time; reading it as another type gives the caller's default.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, long I, double F, string? S);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _dirty;
    private double _dirtySince;
    private double _now;

    /// <summary>The store's file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>How long a change may wait before it is written, in seconds.</summary>
    public double FlushDelay { get; set; } = 0.5;

    /// <summary>Keys written since the store was opened, in the order first written.</summary>
    public IReadOnlyList<string> WrittenKeys => _written;
    private readonly List<string> _written = new();

    /// <summary>Raised after every successful write to disk (tests count them).</summary>
    public event Action? Saved;

    public SettingsStore(string? filePath, Log? log = null)
    {
        FilePath = filePath;
        _log = log;
        if (filePath is not null) Load();
    }

    public static SettingsStore InMemory() => new(null);

    /// <summary>The default file: $XDG_CONFIG_HOME/poplar/settings.json, else ~/.config/poplar/settings.json.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(baseDir, "poplar", "settings.json");
    }

    // ---- reading and writing --------------------------------------------------------------

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    /// <summary>Every key with its value as text, sorted by key (for reports).</summary>
    public IEnumerable<KeyValuePair<string, object>> Snapshot()
    {
        foreach (var k in _values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var e = _values[k];
            yield return new(k, e.Kind switch { Kind.Int => (object)(int)e.I, Kind.Float => (float)e.F, _ => e.S! });
        }
    }

    public bool TryGetValue(string key, out object value)
    {
        if (_values.TryGetValue(key, out var e))
        {
            value = e.Kind switch { Kind.Int => (int)e.I, Kind.Float => (float)e.F, _ => (object)e.S! };
            return true;
        }
        value = null!;
        return false;
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_written.Contains(key)) _written.Add(key);
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (!_dirty) _dirtySince = _now;
        _dirty = true;
    }

    public bool HasUnsavedChanges => _dirty;

    /// <summary>Called by the frame loop with real seconds since start: writes changes that have waited long enough.</summary>
    public void Tick(double realSeconds)
    {
        _now = realSeconds;
        if (_dirty && _now - _dirtySince >= FlushDelay) Save();
    }

    // ---- files ----------------------------------------------------------------------------

    /// <summary>Writes the store now if anything changed. Failures are logged, never thrown, and retried later.</summary>
    public void Save()
    {
        if (!_dirty) return;
        if (FilePath is null) { _dirty = false; return; }
        try
        {
            WriteAtomically(FilePath, Serialize());
            _dirty = false;
            Saved?.Invoke();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Settings could not be saved to {FilePath}: {ex.Message}");
            _dirtySince = _now; // try again after another delay
        }
    }

    public void Dispose() => Save();

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var k in _values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var e = _values[k];
                w.WriteStartObject(k);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.I); break;
                    case Kind.Float:
                        float f = (float)e.F;
                        // JSON has no literal for NaN or the infinities; they are kept as text.
                        if (float.IsFinite(f)) w.WriteNumber("float", f);
                        else w.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("text", e.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    internal static void WriteAtomically(string path, byte[] content)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(path))
        {
            // Keep the last good copy before replacing it; the rename below is atomic.
            try { File.Copy(path, path + ".bak", overwrite: true); }
            catch (IOException) { /* the backup is a convenience; the write goes on */ }
        }
        File.Move(tmp, path, overwrite: true);
    }

    private void Load()
    {
        string path = FilePath!;
        if (TryRead(path, out var error)) return;
        if (error is not null)
        {
            string? aside = MoveAside(path);
            _log?.Warning(aside is not null
                ? $"Settings file {path} could not be read ({error}); kept as {Path.GetFileName(aside)}"
                : $"Settings file {path} could not be read ({error}) and could not be moved aside");
        }
        _values.Clear();
        string bak = path + ".bak";
        if (File.Exists(bak) && TryRead(bak, out _))
        {
            if (error is not null) _log?.Warning($"Settings restored from the last good copy {Path.GetFileName(bak)}");
            MarkDirty(); // write the restored copy back as the main file
            Save();
            return;
        }
        _values.Clear();
    }

    /// <summary>Moves an unreadable file out of the way; the new name, or null when it could not be moved.</summary>
    private static string? MoveAside(string path)
    {
        for (int n = 1; ; n++)
        {
            string aside = $"{path}.corrupt-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    private static float ReadFloat(JsonElement e) =>
        e.ValueKind == JsonValueKind.String
            ? e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                var other => throw new FormatException($"'{other}' is not a decimal"),
            }
            : e.GetSingle();

    /// <summary>Reads a store file into the values. False with a null error when the file does not exist.</summary>
    private bool TryRead(string path, out string? error)
    {
        error = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
        try
        {
            var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
            // A file saved by a text editor may start with a UTF-8 byte order mark.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
            using var doc = JsonDocument.Parse(json);
            var values = doc.RootElement.GetProperty("values");
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.TryGetProperty("int", out var i)) parsed[p.Name] = new Entry(Kind.Int, i.GetInt64(), 0, null);
                else if (p.Value.TryGetProperty("float", out var f)) parsed[p.Name] = new Entry(Kind.Float, 0, ReadFloat(f), null);
                else if (p.Value.TryGetProperty("text", out var s)) parsed[p.Name] = new Entry(Kind.Text, 0, 0, s.GetString() ?? "");
                else throw new FormatException($"key '{p.Name}' has no value");
            }
            _values.Clear();
            foreach (var kv in parsed) _values[kv.Key] = kv.Value;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException)
        {
            error = ex.Message;
            return false;
        }
    }
}
