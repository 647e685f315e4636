using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Storage;

/// <summary>
/// The persistent key-value store for progress and settings: whole numbers, decimals and texts.
/// <para>
/// One JSON file, read entry by entry (<see cref="SettingsFileFormat"/>): an entry that cannot be
/// read costs that entry only, and the original file is kept aside as ".corrupt-N". A file that
/// cannot be read at all is moved aside and the last good copy (".bak") is used if there is one.
/// Only regular files are ever read, renamed or replaced: a directory, FIFO, device or a file the
/// game may not read is reported with one line and the store lives in memory, leaving the disk as
/// it is. A symbolic link is followed and its target written. Files over <see cref="MaxFileBytes"/>
/// are refused before they are read.
/// </para>
/// <para>
/// Writing rotates by renames only: the new content goes to a temporary name and is flushed to disk,
/// the current file becomes the ".bak" copy (by a second name, so the main file never goes missing),
/// the new one is renamed in and the folder is flushed. A kill at any moment leaves a readable main
/// file and a readable backup. Saving holds an advisory lock beside the file; a second instance
/// playing on the same file waits for it, reads what the other wrote and merges before writing
/// (a key changed only there takes its value; a key changed on both sides keeps this store's newer
/// value, except the keys <see cref="KeepsHighest"/> names, which keep the higher number).
/// </para>
/// <para>
/// Changes are flushed at most about <see cref="FlushDelay"/> after they are made (<see cref="Tick"/>),
/// on <see cref="Save"/> and on <see cref="Dispose"/>. A failed save is reported once (until a save
/// succeeds again), kept in <see cref="SaveFailure"/>, retried at the next flush, and never loses the
/// values in memory. Opening never throws.
/// </para>
/// A key holds one type at a time; reading it as another type gives the caller's default.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>Settings files are a few kilobytes; anything larger is refused unread.</summary>
    public const long MaxFileBytes = 1 << 20;

    private Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    /// <summary>What the file held when this store last read or wrote it: the common base of a merge.</summary>
    private Dictionary<string, StoredValue> _onDisk = new(StringComparer.Ordinal);

    private readonly Log? _log;
    private readonly List<string> _reports = new();
    private bool _dirty;
    private double _dirtySince;
    private double _now;

    /// <summary>The store's file as given, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The regular file read and written (a link followed), or null when the store lives in memory.</summary>
    public string? TargetPath { get; private set; }

    /// <summary>True when changes reach a file; false for a store in memory (by choice or because the file was unusable).</summary>
    public bool IsPersistent => TargetPath is not null;

    /// <summary>How long a change may wait before it is written, in seconds.</summary>
    public double FlushDelay { get; set; } = 0.5;

    /// <summary>How long a save waits for another instance that holds the lock, in milliseconds.</summary>
    public int LockWaitMs { get; set; } = 1000;

    /// <summary>
    /// Keys whose whole-number value only ever goes up (best stars, best scores): when this store and
    /// another instance both changed one, the higher number is kept. Null: none.
    /// </summary>
    public Func<string, bool>? KeepsHighest { get; set; }

    /// <summary>Keys written since the store was opened, in the order first written.</summary>
    public IReadOnlyList<string> WrittenKeys => _written;
    private readonly List<string> _written = new();

    /// <summary>
    /// The lines this store reported (warnings on opening, save failures), oldest first, for a command
    /// to print. Each is one line.
    /// </summary>
    public IReadOnlyList<string> Reports => _reports;

    /// <summary>The line reporting why the last save failed, while changes are waiting to be saved; else null.</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>Why the last save failed, in a few words (for a command's last line); else null.</summary>
    public string? SaveFailureReason { get; private set; }

    /// <summary>True when changes were made that did not reach the file (the last save failed).</summary>
    public bool ProgressNotSaved => SaveFailure is not null && _dirty;

    /// <summary>Raised after every successful write to disk (tests count them).</summary>
    public event Action? Saved;

    /// <summary>Called before each step of writing with the step's name (tests make steps fail here).</summary>
    internal Action<string>? BeforeStep { get; set; }

    /// <summary>Opens files for reading (tests replace it to make reading fail).</summary>
    internal Func<string, FileStream> OpenRead { get; set; } = DefaultOpenRead;

    public SettingsStore(string? filePath, Log? log = null) : this(filePath, log, null)
    {
    }

    internal SettingsStore(string? filePath, Log? log, Func<string, FileStream>? openRead)
    {
        FilePath = filePath;
        _log = log;
        if (openRead is not null) OpenRead = openRead;
        if (filePath is not null) Open(filePath);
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
        _values.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == ValueKind.Text ? e.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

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

    /// <summary>Every key with its value, sorted by key (for reports).</summary>
    public IEnumerable<KeyValuePair<string, object>> Snapshot()
    {
        foreach (var k in _values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList())
            yield return new(k, _values[k].Boxed);
    }

    public bool TryGetValue(string key, out object value)
    {
        if (_values.TryGetValue(key, out var e))
        {
            value = e.Boxed;
            return true;
        }
        value = null!;
        return false;
    }

    private void Set(string key, StoredValue e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_written.Contains(key)) _written.Add(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(e)) return;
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

    private void Report(LogLevel level, string line)
    {
        _reports.Add(line);
        _log?.Write(level, line);
    }

    private string Shown => SafeText.Escape(FilePath, 200);

    // ---- saving ---------------------------------------------------------------------------

    /// <summary>
    /// Writes the store now if anything changed; true when nothing is left unsaved. Failures are
    /// reported, never thrown, and retried at the next flush.
    /// </summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (TargetPath is null) { _dirty = false; return true; }
        string target = TargetPath;
        try
        {
            using (var held = SaveLock.Take(target, LockWaitMs))
            {
                if (held.Busy) throw new IOException("another instance of the game kept it locked");
                MergeWhatOthersWrote(target);
                WriteRotating(target, SettingsFileFormat.Serialize(_values));
            }
            _onDisk = new Dictionary<string, StoredValue>(_values, StringComparer.Ordinal);
            _dirty = false;
            if (SaveFailure is not null)
            {
                SaveFailure = null;
                SaveFailureReason = null;
                Report(LogLevel.Info, $"Settings saved to {Shown} again");
            }
            Saved?.Invoke();
            return true;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            string reason = SafeText.Escape(ex.Message, 160);
            string line = $"Progress was not saved to {Shown}: {reason}; it is kept in memory and saving is tried again";
            if (line != SaveFailure) Report(LogLevel.Error, line);
            SaveFailure = line;
            SaveFailureReason = reason;
            _dirtySince = _now; // try again after another delay
            return false;
        }
    }

    public void Dispose() => Save();

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    /// <summary>
    /// Takes into memory what another instance wrote since this store last read or wrote the file:
    /// a key changed only on disk takes the disk's value (or is deleted); a key changed on both sides
    /// keeps this store's value, or the higher number for a <see cref="KeepsHighest"/> key.
    /// </summary>
    private void MergeWhatOthersWrote(string target)
    {
        if (FileKinds.Of(target) != FileKind.Regular) return;
        var read = ReadFile(target);
        if (read.Values is not { } disk || SameEntries(disk, _onDisk)) return;
        var keys = new HashSet<string>(disk.Keys, StringComparer.Ordinal);
        keys.UnionWith(_onDisk.Keys);
        keys.UnionWith(_values.Keys);
        foreach (var k in keys)
        {
            bool inBase = _onDisk.TryGetValue(k, out var b);
            bool inMine = _values.TryGetValue(k, out var m);
            bool onDisk = disk.TryGetValue(k, out var d);
            bool mineChanged = inBase != inMine || (inBase && !b.Equals(m));
            bool diskChanged = inBase != onDisk || (inBase && !b.Equals(d));
            if (!diskChanged) continue;
            if (!mineChanged)
            {
                if (onDisk) _values[k] = d;
                else _values.Remove(k);
            }
            else if (onDisk && d.Kind == ValueKind.Int && KeepsHighest?.Invoke(k) == true
                     && (!inMine || (m.Kind == ValueKind.Int && d.I > m.I)))
            {
                _values[k] = d;
            }
        }
    }

    private static bool SameEntries(Dictionary<string, StoredValue> a, Dictionary<string, StoredValue> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || !v.Equals(w)) return false;
        return true;
    }

    private void Step(string name) => BeforeStep?.Invoke(name);

    /// <summary>A name beside the store's file that the store may create or replace: missing or a regular file.</summary>
    private static void MustBeReplaceable(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{Path.GetFileName(path)} is {FileKinds.Describe(kind)}, which the game does not replace");
    }

    private void WriteRotating(string path, byte[] content)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string tmp = path + ".tmp", bak = path + ".bak", bakNew = path + ".bak.tmp";
        MustBeReplaceable(path);
        MustBeReplaceable(tmp);
        MustBeReplaceable(bak);
        MustBeReplaceable(bakNew);
        Directory.CreateDirectory(dir);
        bool wroteTmp = false;
        try
        {
            Step("write");
            wroteTmp = true;
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(content);
                Step("flush");
                fs.Flush(flushToDisk: true);
            }
            Step("backup");
            if (FileKinds.Of(path) == FileKind.Regular)
            {
                // The current file becomes the backup under a second name first, so that the main
                // name never goes missing; where links are impossible it is renamed instead.
                if (FileKinds.Of(bakNew) == FileKind.Regular) File.Delete(bakNew);
                if (FileKinds.TryLink(path, bakNew)) File.Move(bakNew, bak, overwrite: true);
                else File.Move(path, bak, overwrite: true);
            }
            Step("replace");
            File.Move(tmp, path, overwrite: true);
            wroteTmp = false;
            FileKinds.SyncFolder(dir);
        }
        finally
        {
            if (wroteTmp)
            {
                try { if (FileKinds.Of(tmp) == FileKind.Regular) File.Delete(tmp); }
                catch (Exception e) when (IsFileProblem(e)) { }
            }
        }
    }

    // ---- opening --------------------------------------------------------------------------

    private void Open(string path)
    {
        string target = path;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.SymbolicLink)
        {
            try
            {
                var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
                target = final?.FullName ?? path;
                kind = FileKinds.Of(target);
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                kind = FileKind.Unreachable;
            }
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            InMemory($"is {FileKinds.Describe(kind)}, not a regular file");
            return;
        }
        TargetPath = target;
        bool restored;
        using (var held = SaveLock.Take(target, LockWaitMs))
        {
            if (!held.Busy) CleanTemporaries(target);
            restored = Load(target);
        }
        if (restored) Save(); // write the restored copy back as the main file
    }

    private void InMemory(string why)
    {
        TargetPath = null;
        Report(LogLevel.Warning, $"Settings file {Shown} {why}: playing with settings in memory, nothing is saved and the file is left as it is");
    }

    /// <summary>Removes what an interrupted write left behind (only regular files; the lock is held).</summary>
    private static void CleanTemporaries(string target)
    {
        foreach (var stale in new[] { target + ".tmp", target + ".bak.tmp" })
        {
            try { if (FileKinds.Of(stale) == FileKind.Regular) File.Delete(stale); }
            catch (Exception e) when (IsFileProblem(e)) { }
        }
    }

    private enum ReadStatus { Missing, Ok, Unreadable, Damaged }

    private sealed record ReadResult(ReadStatus Status, Dictionary<string, StoredValue>? Values, List<string> Dropped, string? Error);

    private static FileStream DefaultOpenRead(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.SequentialScan);

    /// <summary>Reads one store file: a regular file at most <see cref="MaxFileBytes"/> long.</summary>
    private ReadResult ReadFile(string path)
    {
        var none = new List<string>();
        var kind = FileKinds.OfTarget(path);
        if (kind == FileKind.Missing) return new(ReadStatus.Missing, null, none, null);
        if (kind != FileKind.Regular) return new(ReadStatus.Unreadable, null, none, $"it is {FileKinds.Describe(kind)}");
        byte[] bytes;
        try
        {
            using var fs = OpenRead(path);
            if (FileKinds.Of(fs.SafeFileHandle) != FileKind.Regular)
                return new(ReadStatus.Unreadable, null, none, "it is not a regular file");
            long length = fs.Length;
            if (length > MaxFileBytes)
                return new(ReadStatus.Damaged, null, none, $"it is {length} bytes long, more than the {MaxFileBytes} a settings file may be");
            // Read at most one byte past the cap, in case the file grows while it is read.
            var buffer = new byte[Math.Min(length, MaxFileBytes) + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > MaxFileBytes)
                return new(ReadStatus.Damaged, null, none, $"it is more than the {MaxFileBytes} bytes a settings file may be");
            bytes = buffer[..read];
        }
        catch (FileNotFoundException) { return new(ReadStatus.Missing, null, none, null); }
        catch (DirectoryNotFoundException) { return new(ReadStatus.Missing, null, none, null); }
        catch (UnauthorizedAccessException) { return new(ReadStatus.Unreadable, null, none, "permission denied"); }
        catch (Exception e) when (IsFileProblem(e)) { return new(ReadStatus.Unreadable, null, none, SafeText.Escape(e.Message, 160)); }
        var parsed = SettingsFileFormat.Parse(bytes);
        return parsed.Values is null
            ? new(ReadStatus.Damaged, null, parsed.Dropped, parsed.Error)
            : new(ReadStatus.Ok, parsed.Values, parsed.Dropped, null);
    }

    /// <summary>Reads the main file, or the backup when it is missing or damaged; true when the backup was taken.</summary>
    private bool Load(string target)
    {
        var main = ReadFile(target);
        switch (main.Status)
        {
            case ReadStatus.Ok:
                Use(main.Values!);
                if (main.Dropped.Count > 0)
                {
                    string? aside = CopyAside(target);
                    Report(LogLevel.Warning, $"Settings file {Shown}: {Entries(main.Dropped.Count)} could not be read and "
                        + $"{(main.Dropped.Count == 1 ? "was" : "were")} dropped ({Summary(main.Dropped)}); every other entry is kept"
                        + (aside is null ? "" : $", the original is kept as {Path.GetFileName(aside)}"));
                    MarkDirty(); // write the file back without the bad entries
                }
                return false;
            case ReadStatus.Unreadable:
                InMemory($"cannot be read ({main.Error})");
                return false;
            case ReadStatus.Damaged:
                {
                    string? aside = MoveAside(target);
                    Report(LogLevel.Warning, aside is not null
                        ? $"Settings file {Shown} could not be read ({main.Error}); kept as {Path.GetFileName(aside)}"
                        : $"Settings file {Shown} could not be read ({main.Error}) and could not be moved aside");
                    break;
                }
        }
        // The main file is missing or was damaged: the last good copy, if there is one.
        var bak = ReadFile(target + ".bak");
        if (bak.Status == ReadStatus.Ok)
        {
            Use(bak.Values!);
            _onDisk.Clear(); // the main file does not hold these yet
            if (main.Status != ReadStatus.Missing)
                Report(LogLevel.Warning, $"Settings restored from the last good copy {Path.GetFileName(target)}.bak");
            MarkDirty();
            return true;
        }
        return false;
    }

    private void Use(Dictionary<string, StoredValue> values)
    {
        _values = values;
        _onDisk = new Dictionary<string, StoredValue>(values, StringComparer.Ordinal);
    }

    private static string Entries(int n) => n == 1 ? "1 entry" : $"{n} entries";

    private static string Summary(List<string> dropped)
    {
        const int shown = 3;
        string s = string.Join("; ", dropped.Take(shown));
        return dropped.Count > shown ? $"{s}; and {dropped.Count - shown} more" : s;
    }

    /// <summary>The first free ".corrupt-N" name beside the file.</summary>
    private static string? FreeAsideName(string path)
    {
        for (int n = 1; n < 10_000; n++)
        {
            string aside = $"{path}.corrupt-{n}";
            if (FileKinds.Of(aside) == FileKind.Missing) return aside;
        }
        return null;
    }

    /// <summary>Moves an unreadable file out of the way; the new name, or null when it could not be moved.</summary>
    private static string? MoveAside(string path)
    {
        if (FileKinds.Of(path) != FileKind.Regular || FreeAsideName(path) is not { } aside) return null;
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps a copy of a file whose bad entries are about to be dropped; the copy's name, or null. A copy
    /// kept before with the same content is named instead of made again (the file stays as it was
    /// while saves fail).
    /// </summary>
    private static string? CopyAside(string path)
    {
        try
        {
            byte[] content = File.ReadAllBytes(path);
            for (int n = 1; n < 10_000; n++)
            {
                string earlier = $"{path}.corrupt-{n}";
                if (FileKinds.Of(earlier) != FileKind.Regular) break;
                if (new FileInfo(earlier).Length == content.Length && File.ReadAllBytes(earlier).AsSpan().SequenceEqual(content))
                    return earlier;
            }
        }
        catch (Exception ex) when (IsFileProblem(ex)) { }
        if (FreeAsideName(path) is not { } aside) return null;
        try
        {
            File.Copy(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            return null;
        }
    }

    /// <summary>
    /// The advisory lock beside a store's file ("settings.json.lock"), held while the file is read
    /// for a merge and written. Where no lock file can be made (a read-only folder) the store goes on
    /// without it; only another holder makes it <see cref="Busy"/>.
    /// </summary>
    private readonly struct SaveLock : IDisposable
    {
        private readonly FileStream? _file;

        private SaveLock(FileStream? file, bool busy)
        {
            _file = file;
            Busy = busy;
        }

        public bool Busy { get; }

        public static SaveLock Take(string target, int waitMs)
        {
            string path = target + ".lock";
            if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular)) return new(null, false);
            long deadline = Environment.TickCount64 + waitMs;
            int pause = 2;
            while (true)
            {
                try
                {
                    // FileShare.None takes an exclusive advisory lock (flock) on Unix.
                    return new(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None), false);
                }
                // Only an existing lock file can be held by another copy; one that cannot be made
                // (a read-only mount) is no reason to wait.
                catch (IOException) when (FileKinds.Of(path) == FileKind.Regular)
                {
                    if (Environment.TickCount64 >= deadline) return new(null, true);
                    Thread.Sleep(pause);
                    pause = Math.Min(pause * 2, 50);
                }
                catch (Exception e) when (IsFileProblem(e))
                {
                    return new(null, false);
                }
            }
        }

        public void Dispose() => _file?.Dispose();
    }
}
