/*
 * Runs SettingsStore against real files in a temporary folder, covering round trips, the delayed
 * flush, failed writes and recovery from damaged files. The usual pattern is to write through one
 * store, dispose it so that pending changes reach the disk, then open a second store on the same
 * path, which plays the part of a restart. xUnit builds a new instance for each test case, so each
 * case starts with its own empty folder. Damage is made by hand, by overwriting the main file or
 * its .tmp neighbour while no store is open.
 */
using System.Text;
using System.Text.Json;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Storage;

namespace Poplar.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// Runs after the test body, so stores declared there with using have already been disposed and
    /// have done their last write before the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private SettingsStore Open(Log? log = null) => new(FilePath, log);

    private static Log QuietLog() => new() { MinimumLevel = LogLevel.Debug };

    /// <summary>
    /// Bare names in sorted order, so a comparison of the whole folder does not depend on the order
    /// in which the file system lists it.
    /// </summary>
    private string[] FilesBesideStore() => Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray()!;

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Whole_numbers_survive_a_restart(int value)
    {
        // The store is disposed at the end of this statement, and that is what writes the file, as
        // Save is not called. The fallback 12345 below is none of the tested values, so a lost key
        // cannot pass.
        using (var s = Open()) s.SetInt("n", value);
        using var again = Open();
        Assert.Equal(value, again.GetInt("n", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Decimals_survive_a_restart_bit_for_bit(float value)
    {
        using (var s = Open()) s.SetFloat("f", value);
        using var again = Open();
        // Bits are compared because 0f == -0f is true and NaN == NaN is false; a plain comparison
        // could miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f", 42f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("Ünïcødé ✓ 泡泡 🫧")]
    [InlineData("say \"hi\" and 'bye'")]
    [InlineData("line one\nline two\r\nthree\ttabbed")]
    [InlineData("back\\slash and </script> and \u0001 control")]
    public void Texts_survive_a_restart(string value)
    {
        using (var s = Open()) s.SetString("t", value);
        using var again = Open();
        Assert.Equal(value, again.GetString("t", "default"));
    }

    [Fact]
    public void Keys_with_any_characters_survive_a_restart()
    {
        string[] keys = ["Level/57/stars", "ключ", "with \"quotes\"", "", " spaced "];
        // Values start at 1 because GetInt without a fallback gives 0 for a missing key. The empty
        // string is a valid key here.
        using (var s = Open())
            for (int i = 0; i < keys.Length; i++) s.SetInt(keys[i], i + 1);
        using var again = Open();
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, again.GetInt(keys[i]));
    }

    [Fact]
    public void Has_key_delete_and_delete_all_are_kept_across_a_restart()
    {
        using (var s = Open())
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            s.SetString("c", "x");
            Assert.True(s.HasKey("a"));
            // The key is set and deleted before anything is written, so the next session checks
            // that the deleted key did not reach the file.
            s.DeleteKey("a");
            Assert.False(s.HasKey("a"));
            Assert.Equal(-5, s.GetInt("a", -5));
        }
        using (var s = Open())
        {
            Assert.False(s.HasKey("a"));
            Assert.True(s.HasKey("b"));
            Assert.True(s.HasKey("c"));
            // Leaves the store empty; the dispose that follows must still write that, or "b" and
            // "c" would come back in the next session.
            s.DeleteAll();
        }
        using var again = Open();
        Assert.False(again.HasKey("b"));
        Assert.False(again.HasKey("c"));
        Assert.Empty(again.Snapshot());
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default_before_and_after_a_restart()
    {
        using (var s = Open())
        {
            s.SetInt("i", 3);
            s.SetFloat("f", 3f);
            s.SetString("t", "3");
            Check(s);
        }
        using var again = Open();
        Check(again);

        // Runs on the live store and again on the reopened one, so the type of a value has to be
        // kept in the file too. Every value is a form of 3 while the fallbacks are 9 and "d", so
        // any conversion between types, such as text "3" read as the number 3, would show up.
        static void Check(SettingsStore s)
        {
            Assert.Equal(9f, s.GetFloat("i", 9f));
            Assert.Equal("d", s.GetString("i", "d"));
            Assert.Equal(9, s.GetInt("f", 9));
            Assert.Equal(9, s.GetInt("t", 9));
            Assert.Equal(9f, s.GetFloat("t", 9f));
            Assert.Equal(3, s.GetInt("i"));
            Assert.Equal(3f, s.GetFloat("f"));
        }
    }

    [Fact]
    public void Changing_the_type_of_a_key_replaces_the_value()
    {
        using (var s = Open())
        {
            s.SetInt("k", 1);
            s.SetString("k", "now text");
        }
        using var again = Open();
        // A key holds one value of one type: after the text is set, the earlier 1 is gone and the
        // number read falls back to 0.
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal("now text", again.GetString("k"));
    }

    [Fact]
    public void Changes_are_written_by_the_frame_loop_once_the_flush_delay_has_passed()
    {
        using var host = new HeadlessHost(settingsFile: FilePath, frameTime: 0.1f);
        host.Settings.FlushDelay = 0.5;
        host.Step();
        host.Settings.SetInt("coins", 250);

        host.Step(4); // 0.4 s after the change
        Assert.False(File.Exists(FilePath));
        Assert.True(host.Settings.HasUnsavedChanges);

        host.Step(); // 0.5 s
        Assert.False(host.Settings.HasUnsavedChanges);
        // Opened while the host still has its own store, so the 250 can only come from the flush
        // in the frame loop, not from a write on dispose.
        using var reader = Open();
        Assert.Equal(250, reader.GetInt("coins"));
    }

    [Fact]
    public void The_flush_delay_follows_real_time_even_when_game_time_is_paused()
    {
        using var host = new HeadlessHost(settingsFile: FilePath, frameTime: 0.1f);
        host.Clock.TimeScale = 0f;
        host.Settings.SetInt("coins", 1);
        // Six frames of 0.1 s make 0.6 s of real time while game time stands still. FlushDelay is
        // left at its default, so this test also needs that default to be no longer than 0.6 s.
        host.Step(6);
        Assert.False(host.Settings.HasUnsavedChanges);
    }

    [Fact]
    public void Dispose_writes_pending_changes_and_an_unchanged_store_does_not_write()
    {
        int saves = 0;
        using (var s = Open())
        {
            s.Saved += () => saves++;
            s.SetInt("a", 1);
        }
        Assert.Equal(1, saves);
        using (var s = Open())
        {
            s.Saved += () => saves++;
            // Setting the value that was loaded from the file must not count as a change. The long
            // Tick and the dispose then each have a chance to write, and the count stays at 1.
            s.SetInt("a", 1); // same value
            s.Tick(100);
        }
        Assert.Equal(1, saves);
        using var again = Open();
        Assert.Equal(1, again.GetInt("a"));
    }

    [Fact]
    public void A_store_that_cannot_write_logs_and_keeps_the_changes_for_later()
    {
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = QuietLog();
        // The parent of this path is an ordinary file, so the store's folder cannot be created and
        // each attempt to write fails.
        var s = new SettingsStore(Path.Combine(blocker, "settings.json"), log);
        s.SetInt("a", 1);
        // Save, Tick and Dispose are the three ways to a write. None may throw here, and the
        // change stays pending and readable even after Dispose.
        s.Save();
        s.Tick(10);
        s.Dispose();
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(1, s.GetInt("a"));
        Assert.True(log.Contains("was not saved"));
    }

    // ---- damaged files --------------------------------------------------------------------

    private void WriteTwoGenerations()
    {
        // Each line is one session that writes on dispose. The second write turns the first into
        // the backup, so the main file holds level 5 and "new" while .bak holds level 4 and "old".
        // The recovery tests tell the two files apart by these values.
        using (var s = Open()) { s.SetInt("level", 4); s.SetString("name", "old"); }
        using (var s = Open()) { s.SetInt("level", 5); s.SetString("name", "new"); }
        Assert.True(File.Exists(FilePath + ".bak"));
    }

    private static int Lines(Log log, string fragment) => log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.0)]
    public void A_main_file_cut_short_is_kept_aside_and_the_last_good_copy_is_used(double keptFraction)
    {
        WriteTwoGenerations();
        byte[] full = File.ReadAllBytes(FilePath);
        // The cast rounds down: of 100 bytes, 0.9 keeps 90, 0.5 keeps 50 and 0.0 leaves an empty
        // file, which must count as damaged too.
        File.WriteAllBytes(FilePath, full[..(int)(full.Length * keptFraction)]);
        var log = QuietLog();

        using (var s = Open(log))
        {
            Assert.Equal(4, s.GetInt("level"));
            Assert.Equal("old", s.GetString("name"));
        }

        Assert.Equal(1, Lines(log, "could not be read"));
        Assert.Equal(full[..(int)(full.Length * keptFraction)], File.ReadAllBytes(FilePath + ".corrupt-1"));
        // The restored copy is the main file again: the next start reads it without complaint.
        var log2 = QuietLog();
        using var again = Open(log2);
        Assert.Equal(4, again.GetInt("level"));
        Assert.Equal(0, Lines(log2, "could not be read"));
        Assert.DoesNotContain("settings.json.corrupt-2", FilesBesideStore());
    }

    [Fact]
    public void A_stray_temporary_file_from_an_interrupted_write_is_ignored()
    {
        WriteTwoGenerations();
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"values\":{\"level\":{\"in");
        var log = QuietLog();

        using (var s = Open(log))
        {
            Assert.Equal(5, s.GetInt("level"));
            // Forces a real write while the stale .tmp file is still there, so a leftover must not
            // block the next save.
            s.SetInt("level", 6);
        }
        Assert.Equal(0, Lines(log, "could not be read"));
        using var again = Open();
        Assert.Equal(6, again.GetInt("level"));
    }

    [Fact]
    public void An_interrupted_write_with_a_damaged_main_file_recovers_the_last_good_copy()
    {
        WriteTwoGenerations();
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"val");
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"lev");
        var log = QuietLog();

        using var s = Open(log);

        // With the main file and the .tmp file both cut short, only .bak is whole, hence level 4
        // and not 5.
        Assert.Equal(4, s.GetInt("level"));
        Assert.True(File.Exists(FilePath + ".corrupt-1"));
        Assert.Equal(1, Lines(log, "could not be read"));
    }

    [Theory]
    [InlineData("complete garbage \u0000\u0001")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"values\": 5}")]
    [InlineData("{\"values\": {\"a\": 5}}")]
    [InlineData("{\"values\": {\"a\": {\"int\": \"five\"}}}")]
    [InlineData("{\"values\": {\"a\": {\"int\": 1.5}}}")]
    [InlineData("{\"values\": {\"a\": {\"text\": 5}}}")]
    [InlineData("{\"values\": {\"a\": {\"other\": 5}}}")]
    public void A_damaged_file_with_no_backup_gives_defaults_and_is_kept_aside(string content)
    {
        // The cases go from text that is not JSON, through a wrong root or "values" kind, to an
        // entry with a wrong or unknown type. An entry has to be an object such as {"int": 5}; a
        // bare 5, a fraction under "int" or a number under "text" makes the file count as
        // unreadable.
        File.WriteAllText(FilePath, content);
        var log = QuietLog();

        using (var s = Open(log))
        {
            Assert.False(s.HasKey("a"));
            Assert.Equal(7, s.GetInt("a", 7));
            // Gives the dispose something to write, which shows that a store that started from a
            // damaged file can still save a good one.
            s.SetInt("fresh", 1);
        }

        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Equal(1, Lines(log, "could not be read"));
        using var again = Open();
        Assert.Equal(1, again.GetInt("fresh"));
    }

    [Fact]
    public void Damaged_files_kept_aside_are_numbered_and_never_overwritten()
    {
        File.WriteAllText(FilePath, "first bad");
        // Opening and disposing without a change is enough to keep the bad file aside; the second
        // one then takes the next free number.
        using (Open()) { }
        File.WriteAllText(FilePath, "second bad");
        using (Open()) { }
        Assert.Equal("first bad", File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Equal("second bad", File.ReadAllText(FilePath + ".corrupt-2"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        using (var s = Open()) s.SetInt("a", 3);
        // Puts the three UTF-8 mark bytes in front of a file the store wrote itself, so the mark
        // is the only difference.
        var bytes = Encoding.UTF8.GetPreamble().Concat(File.ReadAllBytes(FilePath)).ToArray();
        File.WriteAllBytes(FilePath, bytes);
        var log = QuietLog();
        using var again = Open(log);
        Assert.Equal(3, again.GetInt("a"));
        Assert.Equal(0, Lines(log, "could not be read"));
    }

    [Fact]
    public void After_every_save_the_main_file_and_the_backup_parse_and_hold_the_latest_two_contents()
    {
        using var s = Open();
        for (int i = 0; i < 50; i++)
        {
            s.SetInt("i", i);
            // The text grows by 97 characters a turn, so every save changes the file's length as
            // well as its content.
            s.SetString("pad", new string('x', i * 97));
            Assert.True(s.Save());
            Assert.Equal(i, ReadInt(FilePath));
            // The first save has no earlier content to keep, so the backup is checked from the
            // second turn on.
            if (i > 0) Assert.Equal(i - 1, ReadInt(FilePath + ".bak"));
        }
        // The store is still open here, which is why the lock file is listed; no .tmp file may
        // remain after a save.
        Assert.Equal(["settings.json", "settings.json.bak", "settings.json.lock"], FilesBesideStore());

        // Parses the raw JSON instead of opening a store, because a store could recover from the
        // backup and hide a bad main file.
        static int ReadInt(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.GetProperty("values").GetProperty("i").GetProperty("int").GetInt32();
        }
    }

    [Fact]
    public void A_reader_racing_the_writer_never_sees_a_half_written_main_file()
    {
        // Creates the main file before the race, so the reader has something to find from the
        // start.
        using (var s = Open()) s.SetString("pad", "");
        const int writes = 300;
        var writer = new Thread(() =>
        {
            using var s = Open();
            for (int i = 1; i <= writes; i++)
            {
                s.SetInt("i", i);
                // The length cycles from 0 to 24000 characters: i = 6 gives 24000 and i = 7 gives
                // 0. Writing in place would leave cut or mixed content for the reader to catch.
                s.SetString("pad", new string('y', (i % 7) * 4000));
                s.Save();
            }
        });
        writer.Start();
        int reads = 0, bad = 0;
        // The second condition keeps the loop going until one read has succeeded, even if the
        // writer finishes first; otherwise zero bad reads could mean zero reads.
        while (writer.IsAlive || reads == 0)
        {
            byte[] bytes;
            // Failing to open the file during a swap is allowed and simply tried again; only
            // content that was read and does not parse counts as bad.
            try { bytes = File.ReadAllBytes(FilePath); }
            catch (IOException) { continue; }
            reads++;
            try { using var _ = JsonDocument.Parse(bytes); }
            catch (JsonException) { bad++; }
        }
        writer.Join();
        Assert.Equal(0, bad);
        using var last = Open();
        Assert.Equal(writes, last.GetInt("i"));
    }
}
