/*
 * Runs SettingsStore against real files, links, FIFOs and folders, and checks both what it answers
 * and what it leaves on disk. Most tests prepare settings.json, open a store, change values and
 * reopen the file to see what was saved; where no Save is called, disposing the store writes the
 * changes. Entries lists the folder, so stray backups, locks and temporaries show up. Failures
 * come from real obstacles on disk or from the BeforeStep hook. The last tests start separate
 * probe processes to try concurrent saving and kills during saving.
 */
using System.Diagnostics;
using System.Text;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Storage;

namespace Poplar.Engine.Tests.Storage;

/// <summary>
/// The store against what a player's disk can hold: things that are not regular files, files with a
/// few bad entries, other encodings, huge files, folders where saving fails, and a second store on
/// the same file. Everything happens in a private temporary folder.
/// </summary>
public sealed class SettingsStoreSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-store-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Log QuietLog() => new() { MinimumLevel = LogLevel.Debug };

    /// <summary>
    /// Sorted by ordinal value, so the expected lists must be written in that order:
    /// "settings.json.corrupt-1" comes before "settings.json.lock".
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Runs the mkfifo command, so it needs a Unix-like system with that tool on the path.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Opens a store on a worker, so a store that blocks on a FIFO fails the test instead of hanging it.</summary>
    private static SettingsStore OpenWithin(string path, Log log, int ms = 5000)
    {
        // Opening a FIFO for reading normally blocks until a writer appears. Wait gives up after
        // ms milliseconds and returns false, leaving the worker behind; an exception from the
        // constructor comes out of Wait wrapped in an AggregateException.
        var opening = Task.Run(() => new SettingsStore(path, log));
        Assert.True(opening.Wait(ms), "opening the store did not return");
        return opening.Result;
    }

    /// <summary>
    /// Has one entry of each kind at least and no outer braces, so that FileWith can add another.
    /// 0.5 is exact in binary, which lets it be compared without a tolerance.
    /// </summary>
    private const string GoodProgress = "\"Gems\": {\"int\": 77}, \"Level5Stars\": {\"int\": 3}, \"Music\": {\"float\": 0.5}, \"Name\": {\"text\": \"Ann\"}";

    /// <summary>
    /// The comma before extraEntry is written regardless, so the argument must hold at least one
    /// entry or the JSON breaks.
    /// </summary>
    private static string FileWith(string extraEntry) => $"{{\"version\": 1, \"values\": {{{GoodProgress}, {extraEntry}}}}}";

    private static void AssertGoodProgress(SettingsStore s)
    {
        Assert.Equal(77, s.GetInt("Gems"));
        Assert.Equal(3, s.GetInt("Level5Stars"));
        Assert.Equal(0.5f, s.GetFloat("Music"));
        Assert.Equal("Ann", s.GetString("Name"));
    }

    // ---- what a path is -------------------------------------------------------------------

    [Fact]
    public void File_kinds_tell_regular_files_from_folders_fifos_links_and_nothing()
    {
        string file = Path.Combine(_dir, "file"), fifo = Path.Combine(_dir, "fifo"), link = Path.Combine(_dir, "link");
        string folder = Path.Combine(_dir, "folder"), dangling = Path.Combine(_dir, "dangling");
        File.WriteAllText(file, "x");
        MakeFifo(fifo);
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(link, fifo);
        File.CreateSymbolicLink(dangling, Path.Combine(_dir, "nowhere"));

        Assert.Equal(FileKind.Regular, FileKinds.Of(file));
        Assert.Equal(FileKind.Fifo, FileKinds.Of(fifo));
        Assert.Equal(FileKind.Directory, FileKinds.Of(folder));
        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(link));
        // Of describes the link itself, while OfTarget follows it; the dangling link below shows
        // the same split as SymbolicLink against Missing.
        Assert.Equal(FileKind.Fifo, FileKinds.OfTarget(link));
        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(dangling));
        Assert.Equal(FileKind.Missing, FileKinds.OfTarget(dangling));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(_dir, "nothing")));
        // A path beneath a regular file fails with a different system error than an absent name,
        // yet must count as missing too.
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(file, "under-a-file")));
    }

    /// <summary>
    /// The names also steer the test, which looks for "fifo", "link" and "loop" in them; a new case
    /// must use those words to get the right setup and expected report.
    /// </summary>
    public static TheoryData<string> NotRegular => new() { "fifo", "folder", "link to a fifo", "link to a folder", "link loop" };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void A_path_that_is_not_a_regular_file_is_reported_once_and_never_touched(string what)
    {
        string fifo = Path.Combine(_dir, "pipe"), folder = Path.Combine(_dir, "dir");
        MakeFifo(fifo);
        Directory.CreateDirectory(folder);
        string path = what switch
        {
            "fifo" => fifo,
            "folder" => folder,
            _ => Path.Combine(_dir, "link"),
        };
        if (what == "link to a fifo") File.CreateSymbolicLink(path, fifo);
        if (what == "link to a folder") File.CreateSymbolicLink(path, folder);
        if (what == "link loop")
        {
            // The two links point at each other, so following them reaches no file and the system
            // gives up with an error.
            File.CreateSymbolicLink(path, Path.Combine(_dir, "other"));
            File.CreateSymbolicLink(Path.Combine(_dir, "other"), path);
        }
        // Taken after the setup, so that a lock, temporary or backup made by the store shows as a
        // difference.
        var before = Entries();
        var log = QuietLog();

        using (var s = OpenWithin(path, log))
        {
            Assert.False(s.IsPersistent);
            s.SetInt("Gems", 5);
            // Save returns true although nothing reaches the disk: a store in memory has no
            // failure to report.
            Assert.True(s.Save());
            Assert.Equal(5, s.GetInt("Gems"));
            Assert.Single(s.Reports);
            Assert.Contains("in memory", s.Reports[0]);
            // "fifo" is tested first, so a link to a FIFO is expected to be reported by what it
            // points to.
            Assert.Contains(what.Contains("fifo") ? "FIFO" : what.Contains("loop") ? "out of reach" : "directory", s.Reports[0]);
        }

        // This compares names only. The checks after it look at the kinds, since a regular file
        // put in place of the pipe would keep its name.
        Assert.Equal(before, Entries());
        if (what.Contains("link")) Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(path));
        Assert.Equal(FileKind.Fifo, FileKinds.Of(fifo));
        Assert.Equal(FileKind.Directory, FileKinds.Of(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_symbolic_link_is_written_through_to_its_target_and_stays_a_link()
    {
        // The target gets a folder of its own, so the listing shows on which side of the link the
        // store puts its other files.
        string realDir = Path.Combine(_dir, "real");
        Directory.CreateDirectory(realDir);
        string real = Path.Combine(realDir, "progress.json");
        using (var s = new SettingsStore(real)) s.SetInt("Gems", 10);
        File.CreateSymbolicLink(FilePath, real);

        using (var s = new SettingsStore(FilePath))
        {
            Assert.Equal(10, s.GetInt("Gems"));
            s.SetInt("Gems", 11);
        }

        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(FilePath));
        using var direct = new SettingsStore(real);
        Assert.Equal(11, direct.GetInt("Gems"));
        // The backup lies beside the target, and the outer folder holds just the target's folder
        // and the link.
        Assert.True(File.Exists(real + ".bak"));
        Assert.Equal(["real", "settings.json"], Entries());
    }

    [Fact]
    public void A_link_to_a_file_not_made_yet_is_written_through_creating_its_target()
    {
        string real = Path.Combine(_dir, "elsewhere.json");
        File.CreateSymbolicLink(FilePath, real);
        using (var s = new SettingsStore(FilePath)) s.SetInt("Gems", 3);
        // Renaming a temporary file over the link's own path would have replaced the link with a
        // regular file.
        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(FilePath));
        Assert.Equal(FileKind.Regular, FileKinds.Of(real));
        using var again = new SettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("Gems"));
    }

    // ---- reading entry by entry -----------------------------------------------------------

    [Theory]
    [InlineData("\"Bad\": {\"int\": \"five\"}")]
    [InlineData("\"Bad\": {\"int\": 1.5}")]
    [InlineData("\"Bad\": {\"int\": 2147483648}")]
    [InlineData("\"Bad\": {\"int\": -2147483649}")]
    [InlineData("\"Bad\": {\"int\": 1e400}")]
    [InlineData("\"Bad\": {\"float\": 1e39}")]
    [InlineData("\"Bad\": {\"float\": \"lots\"}")]
    [InlineData("\"Bad\": {\"float\": true}")]
    [InlineData("\"Bad\": {\"text\": 5}")]
    [InlineData("\"Bad\": {\"text\": null}")]
    [InlineData("\"Bad\": {\"colour\": 5}")]
    [InlineData("\"Bad\": {}")]
    [InlineData("\"Bad\": {\"int\": 1, \"text\": \"1\"}")]
    [InlineData("\"Bad\": 5")]
    [InlineData("\"Bad\": [1]")]
    [InlineData("\"Bad\": {\"text\": \"\\ud800\"}")]
    public void A_bad_entry_costs_that_entry_only_and_the_original_is_kept_aside(string badEntry)
    {
        // The numeric cases sit just past the limits: 2147483648 is one above the largest int,
        // -2147483649 one below the smallest, and 1e39 exceeds the largest float, about 3.4e38.
        string content = FileWith(badEntry);
        File.WriteAllText(FilePath, content);
        var log = QuietLog();

        using (var s = new SettingsStore(FilePath, log))
        {
            AssertGoodProgress(s);
            Assert.False(s.HasKey("Bad"));
            Assert.True(s.IsPersistent);
            var report = Assert.Single(s.Reports);
            Assert.Contains("\"Bad\"", report);
            Assert.Contains("dropped", report);
            Assert.DoesNotContain('\n', report);
        }

        // The copy holds the whole original text, good entries included, so what was dropped can
        // still be looked up.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt-1"));
        // The file was written back without the bad entry: the next start reads it without a word.
        using var again = new SettingsStore(FilePath, QuietLog());
        AssertGoodProgress(again);
        Assert.Empty(again.Reports);
    }

    [Fact]
    public void A_file_with_a_bad_entry_that_cannot_be_written_back_is_kept_aside_once()
    {
        File.WriteAllText(FilePath, FileWith("\"Bad\": {\"int\": \"x\"}"));
        Directory.CreateDirectory(FilePath + ".tmp"); // every save fails, so the bad entry stays
        for (int start = 0; start < 3; start++)
            using (var s = new SettingsStore(FilePath, QuietLog())) AssertGoodProgress(s);
        // Three starts met the same bad entry, but there is one copy: no corrupt-2 or corrupt-3
        // may appear.
        Assert.Equal(["settings.json", "settings.json.corrupt-1", "settings.json.lock", "settings.json.tmp"], Entries());
    }

    [Fact]
    public void Many_bad_entries_are_summed_up_in_one_short_line()
    {
        var bad = string.Join(", ", Enumerable.Range(0, 500).Select(i => $"\"Bad{i}\\u001b[31m\": {{\"int\": \"x\"}}"));
        File.WriteAllText(FilePath, FileWith(bad));
        using var s = new SettingsStore(FilePath, QuietLog());
        AssertGoodProgress(s);
        var report = Assert.Single(s.Reports);
        Assert.Contains("500 entries", report);
        // The line names three of the entries and counts the others: 500 - 3 = 497.
        Assert.Contains("497 more", report);
        Assert.DoesNotContain('\u001b', report);
        Assert.True(report.Length < 600, report);
    }

    public static TheoryData<string, byte[]> Encodings()
    {
        // The non-ASCII letters take several bytes in UTF-8 and other bytes in UTF-16, so a wrong
        // guess at the encoding would show in Town. GetBytes writes no byte order mark, which is
        // why the preambles are put in front by hand.
        string json = FileWith("\"Town\": {\"text\": \"Zürich 泡\"}");
        return new()
        {
            { "UTF-8", Encoding.UTF8.GetBytes(json) },
            { "UTF-8 with BOM", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)] },
            { "UTF-16 LE with BOM", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(json)] },
            { "UTF-16 BE with BOM", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(json)] },
        };
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Files_saved_by_a_text_editor_in_its_usual_encodings_are_read(string encoding, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        using var s = new SettingsStore(FilePath, QuietLog());
        AssertGoodProgress(s);
        Assert.Equal("Zürich 泡", s.GetString("Town"));
        Assert.True(s.Reports.Count == 0, $"{encoding}: {string.Join(" / ", s.Reports)}");
    }

    [Theory]
    [InlineData(new byte[] { 0x7B, 0xC3, 0x28, 0x7D })] // invalid UTF-8
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0xD8, 0x7B, 0x00 })] // UTF-16 with a lone surrogate
    public void Bytes_that_are_no_text_make_the_file_damaged_and_it_is_moved_aside(byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        using var s = new SettingsStore(FilePath, QuietLog());
        // Unlike one bad entry, undecodable bytes leave nothing to keep, so the store starts
        // empty.
        Assert.Empty(s.Snapshot());
        Assert.Contains("could not be read", Assert.Single(s.Reports));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".corrupt-1"));
    }

    [Fact]
    public void A_file_the_game_may_not_read_is_reported_and_played_in_memory_without_moving_it()
    {
        File.WriteAllText(FilePath, FileWith("\"More\": {\"int\": 1}"));
        var before = File.ReadAllBytes(FilePath);
        var log = QuietLog();
        // The refusal comes from the delegate passed in and not from file permissions, which would
        // not stop a test run as root.
        using (var s = new SettingsStore(FilePath, log, _ => throw new UnauthorizedAccessException("Access to the path is denied.")))
        {
            Assert.False(s.IsPersistent);
            Assert.Contains("permission denied", Assert.Single(s.Reports));
            s.SetInt("Gems", 1);
            Assert.True(s.Save());
        }
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // The lock file may appear, but there is no corrupt copy, since a file that cannot be read
        // is not known to be damaged.
        Assert.Equal(["settings.json", "settings.json.lock"], Entries());
    }

    [Theory]
    [InlineData(SettingsStore.MaxFileBytes + 1)]
    [InlineData(2 * SettingsStore.MaxFileBytes)]
    public void A_file_over_the_size_cap_is_refused_unread_and_the_backup_is_used(long size)
    {
        // Disposing each store saves, and the second save turns the first one's file into the
        // backup: the main file holds 2, the backup 1.
        using (var s = new SettingsStore(FilePath)) s.SetInt("Gems", 1);
        using (var s = new SettingsStore(FilePath)) s.SetInt("Gems", 2); // the backup holds 1
        // A valid file, only far too long.
        string head = "{\"version\": 1, \"values\": {\"Gems\": {\"int\": 9}}, \"pad\": \"";
        // The filler x's become the text of "pad", and the last two bytes close the string and the
        // outer object. The file claims 9 gems, so the 1 read below can only come from the backup.
        var bytes = new byte[size];
        Array.Fill(bytes, (byte)'x');
        Encoding.ASCII.GetBytes(head).CopyTo(bytes, 0);
        bytes[^2] = (byte)'"';
        bytes[^1] = (byte)'}';
        File.WriteAllBytes(FilePath, bytes);

        using var again = new SettingsStore(FilePath, QuietLog());
        Assert.Equal(1, again.GetInt("Gems"));
        Assert.Contains("more than", again.Reports[0]);
        // The oversized file was moved aside whole, not cut to the cap.
        Assert.Equal(size, new FileInfo(FilePath + ".corrupt-1").Length);
    }

    // ---- saving that fails --------------------------------------------------------------------

    public static TheoryData<string> SaveBlockers => new()
    {
        "a folder named settings.json.bak",
        "a folder named settings.json.tmp",
        "a FIFO named settings.json.tmp",
        "a full disk while writing",
        "a full disk while flushing",
        "a read-only folder at the backup",
        "a read-only folder at the rename",
    };

    [Theory]
    [MemberData(nameof(SaveBlockers))]
    public void A_failed_save_is_reported_once_keeps_the_values_and_the_file_and_is_retried(string blocker)
    {
        // Leaves 60 gems in the main file and 50 in the backup, so reading the wrong one would
        // show.
        using (var first = new SettingsStore(FilePath)) { first.SetInt("Gems", 50); first.SetInt("Level1Stars", 2); }
        using (var second = new SettingsStore(FilePath)) second.SetInt("Gems", 60); // a backup exists too
        var good = File.ReadAllBytes(FilePath);
        // Used only by the folder and FIFO cases. The disk cases make nothing at this path, and
        // "backup" does not contain "bak".
        string blockerPath = blocker.Contains("bak") ? FilePath + ".bak" : FilePath + ".tmp";
        bool fault = false;
        switch (blocker)
        {
            case var b when b.StartsWith("a folder", StringComparison.Ordinal):
                // The second store has already left a backup file, which must go before a folder
                // can take its name.
                if (File.Exists(blockerPath)) File.Delete(blockerPath);
                Directory.CreateDirectory(blockerPath);
                break;
            case var b when b.StartsWith("a FIFO", StringComparison.Ordinal):
                MakeFifo(blockerPath);
                break;
            default:
                fault = true;
                break;
        }
        // The name of the save step at which the hook throws. The folder and FIFO cases also get
        // "replace", but with fault false it has no effect.
        string step = blocker switch
        {
            "a full disk while writing" => "write",
            "a full disk while flushing" => "flush",
            "a read-only folder at the backup" => "backup",
            _ => "replace",
        };
        var log = QuietLog();
        // Not in a using, because the store must be disposed before the file is reopened at the
        // end.
        var s = new SettingsStore(FilePath, log) { FlushDelay = 0.5 };
        // The lambda reads fault each time it is called, so clearing the variable later lifts the
        // obstacle without replacing the hook.
        s.BeforeStep = name =>
        {
            if (fault && name == step)
                throw blocker.Contains("full") ? new IOException("No space left on device") : new UnauthorizedAccessException("Read-only file system");
        };

        s.SetInt("Level2Stars", 3);
        // The ticks lie further apart than the 0.5 flush delay, which gives the save room to fail
        // repeatedly while only one report is allowed.
        s.Tick(1);
        s.Tick(2);
        s.Tick(3);

        Assert.True(s.ProgressNotSaved);
        Assert.NotNull(s.SaveFailure);
        Assert.Contains("not saved", s.SaveFailure);
        Assert.Equal(1, s.Reports.Count(r => r.Contains("not saved")));
        Assert.Equal(3, s.GetInt("Level2Stars"));
        Assert.Equal(60, s.GetInt("Gems"));
        Assert.Equal(good, File.ReadAllBytes(FilePath));
        // In the disk cases the temporary is the store's own and must be removed after the
        // failure; in the others, what stands there is not its to delete.
        if (fault) Assert.DoesNotContain("settings.json.tmp", Entries());
        else Assert.NotEqual(FileKind.Regular, FileKinds.Of(blockerPath)); // left as it was

        // Once the way is clear, the next flush saves.
        fault = false;
        // The disk cases put nothing in the way, so clearing fault was enough.
        if (!blocker.Contains("full") && !blocker.Contains("read-only"))
        {
            if (Directory.Exists(blockerPath)) Directory.Delete(blockerPath);
            else File.Delete(blockerPath);
        }
        // No value is set in between: the change from before the failures must still be pending
        // for this tick to save it.
        s.Tick(4);
        Assert.False(s.ProgressNotSaved);
        Assert.Null(s.SaveFailure);
        s.Dispose();
        using var again = new SettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("Level2Stars"));
        Assert.Equal(60, again.GetInt("Gems"));
    }

    [Fact]
    public void Temporaries_left_by_an_interrupted_save_are_cleaned_at_start()
    {
        using (var s = new SettingsStore(FilePath)) s.SetInt("Gems", 1);
        // Cut off in mid-word, so it would not parse if it were taken for the settings.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"val");
        File.WriteAllText(FilePath + ".bak.tmp", "{}");
        using (var s = new SettingsStore(FilePath)) Assert.Equal(1, s.GetInt("Gems"));
        // Both temporaries are gone, and as the second store changed nothing, it made no backup
        // either.
        Assert.Equal(["settings.json", "settings.json.lock"], Entries());
    }

    // ---- two stores on one file ---------------------------------------------------------------

    private static bool OnlyRises(string key) => key.EndsWith("Stars", StringComparison.Ordinal) || key.StartsWith("Score", StringComparison.Ordinal);

    /// <summary>
    /// For keys chosen by OnlyRises the higher value wins when two stores meet, whoever saves last.
    /// For other keys the later save wins: stars 3 then 2 stay 3, while gems 45 then 40 become 40.
    /// </summary>
    private SettingsStore Instance() => new(FilePath) { KeepsHighest = OnlyRises };

    [Fact]
    public void Two_instances_on_one_file_keep_each_others_progress()
    {
        using (var seed = Instance()) { seed.SetInt("Gems", 50); seed.SetInt("Level1Stars", 1); seed.SetInt("Old", 1); }
        using var a = Instance();
        // Opened before a saves, so b starts from the old values and has to merge a's changes in
        // when it saves.
        using var b = Instance();

        a.SetInt("Level1Stars", 3);   // a wins level 1 again, better
        a.SetInt("Score1", 900);
        a.SetInt("Gems", 45);         // and spends gems
        // b still holds the Old it loaded. As b did not change it, its save must not bring the key
        // back.
        a.DeleteKey("Old");
        Assert.True(a.Save());

        b.SetInt("Level2Stars", 2);   // b wins level 2
        b.SetInt("Level1Stars", 2);   // and level 1 with fewer stars than a did
        b.SetInt("Score1", 700);
        b.SetInt("Gems", 40);         // and spends other gems: the newer count wins
        Assert.True(b.Save());

        using var reader = Instance();
        Assert.Equal(3, reader.GetInt("Level1Stars"));
        Assert.Equal(900, reader.GetInt("Score1"));
        Assert.Equal(2, reader.GetInt("Level2Stars"));
        Assert.Equal(40, reader.GetInt("Gems"));
        // b's save had to carry over a deletion, not just values.
        Assert.False(reader.HasKey("Old"));
        // b now also knows what a wrote.
        Assert.Equal(3, b.GetInt("Level1Stars"));
        Assert.False(b.HasKey("Old"));
    }

    [Fact]
    public void A_save_waits_briefly_for_another_holder_of_the_lock_then_fails_and_is_retried()
    {
        // A short wait keeps the expected failure below from slowing the test.
        using var s = new SettingsStore(FilePath, QuietLog()) { LockWaitMs = 100 };
        s.SetInt("Gems", 9);
        // FileShare.None shuts out another opener until this stream is disposed at the end of the
        // block.
        using (new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.Read, FileShare.None))
        {
            Assert.False(s.Save());
            Assert.Contains("locked", s.SaveFailureReason);
            // Without the lock, not even a first file may be written.
            Assert.False(File.Exists(FilePath));
        }
        // The value set before the failure is still pending, so it is saved without being set
        // again.
        Assert.True(s.Save());
        using var again = new SettingsStore(FilePath);
        Assert.Equal(9, again.GetInt("Gems"));
    }

    // ---- whole processes ----------------------------------------------------------------------

    private static string ProbePath => Path.Combine(AppContext.BaseDirectory, "Poplar.StoreProbe.dll");

    /// <summary>
    /// Arguments go in one by one through ArgumentList, so a path with spaces needs no quoting.
    /// </summary>
    private static Process StartProbe(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ProbePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public void Two_processes_winning_levels_on_one_file_lose_nothing()
    {
        // Fails with the path when the probe was not built, before any process is started.
        Assert.True(File.Exists(ProbePath), ProbePath);
        const int each = 30;
        for (int attempt = 0; attempt < PairRuns; attempt++)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            // Both probes run at once on the same file; the check below expects levels 1 to 60
            // from them together.
            using var odd = StartProbe("levels", FilePath, "1", "2", each.ToString());
            using var even = StartProbe("levels", FilePath, "2", "2", each.ToString());
            Assert.True(odd.WaitForExit(60_000) && even.WaitForExit(60_000), "the probes did not finish");
            Assert.True(odd.ExitCode == 0, odd.StandardError.ReadToEnd());
            Assert.True(even.ExitCode == 0, even.StandardError.ReadToEnd());

            using var s = new SettingsStore(FilePath);
            // A level n counts as kept only with 3 stars and a score of 1000 + n, so level 7 needs
            // 1007. The list names whatever was lost.
            var missing = Enumerable.Range(1, 2 * each).Where(n => s.GetInt($"Level{n}Stars") != 3 || s.GetInt($"Score{n}") != 1000 + n).ToList();
            Assert.True(missing.Count == 0, $"attempt {attempt}: lost levels: " + string.Join(", ", missing));
        }
    }

    /// <summary>
    /// Only the exact value "1" switches the long runs on.
    /// </summary>
    private static bool Long => Environment.GetEnvironmentVariable("POPLAR_LONG") == "1";

    /// <summary>Pairs of processes run in the suite; POPLAR_LONG=1 runs forty.</summary>
    private static int PairRuns => Long ? 40 : 1;

    /// <summary>Kills per run in the suite; POPLAR_LONG=1 runs a thousand.</summary>
    private static int KillRuns => Long ? 1000 : 12;

    [Fact]
    public void A_kill_at_any_moment_of_saving_leaves_a_readable_main_file_and_backup()
    {
        Assert.True(File.Exists(ProbePath), ProbePath);
        // Two saves make sure that both the main file, with 1, and the backup, with 0, exist
        // before the first kill, since the loop reads both unconditionally.
        using (var s = new SettingsStore(FilePath)) s.SetInt("Counter", 0);
        using (var s = new SettingsStore(FilePath)) s.SetInt("Counter", 1);
        var random = new Random(20270103);
        int last = 1;
        var failures = new List<string>();
        for (int run = 0; run < KillRuns && failures.Count == 0; run++)
        {
            using var probe = StartProbe("churn", FilePath);
            // Blocks until the probe prints a line, or gives null if it ends first. Killing it
            // before "ready" could hit its startup instead of its saving.
            string? line = probe.StandardOutput.ReadLine();
            if (line != "ready")
            {
                // Killed before its error output is read, because ReadToEnd returns only when that
                // stream closes.
                probe.Kill();
                failures.Add($"run {run}: the probe did not start: {probe.StandardError.ReadToEnd()}");
                break;
            }
            // A random wait of 0 to 39 ms spreads the kills over different moments of saving.
            Thread.Sleep(random.Next(0, 40));
            probe.Kill(); // SIGKILL
            // Kill does not wait for the process to end, so the files are read only once it is
            // gone.
            probe.WaitForExit();

            foreach (var name in new[] { FilePath, FilePath + ".bak" })
            {
                // The raw files are parsed before a store opens them, since a store could fall
                // back to the backup and hide a damaged main file.
                var parsed = SettingsFileFormat.Parse(File.ReadAllBytes(name));
                if (parsed.Values is null || parsed.Dropped.Count > 0)
                    failures.Add($"run {run}: {Path.GetFileName(name)} is not readable: {parsed.Error}");
            }
            using var next = new SettingsStore(FilePath, QuietLog());
            int counter = next.GetInt("Counter");
            // An equal counter is allowed, as the kill may come before a save was completed; a
            // lower one means that saved progress was lost.
            if (counter < last) failures.Add($"run {run}: the counter went back from {last} to {counter}");
            if (next.Reports.Count > 0) failures.Add($"run {run}: {next.Reports[0]}");
            last = counter;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
