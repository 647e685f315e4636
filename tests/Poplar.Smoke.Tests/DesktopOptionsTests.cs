/*
 * Checks what DesktopOptions makes of the window's arguments: levels, settings file, script, seed
 * and clock, plus the default window size worked out by RaylibHost. Since parsing reads level and
 * script files, the tests write real ones to the temporary folder. Parse swaps the name "mine.txt"
 * for the path of a level file written once for the class.
 */
using Poplar.Engine.Storage;
using Poplar.Game.Level;

namespace Poplar.Smoke.Tests;

/// <summary>The window's command line, read without opening a window.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// A level file that reads through (the window refuses one that does not before it opens):
    /// "mine.txt" in the cases below stands for it.
    /// </summary>
    private static readonly string MyLevel = WriteLevel();

    /// <summary>
    /// Copies the text of shipped level 1, which is known to read through. The process id in the
    /// name keeps two test processes from sharing the file.
    /// </summary>
    private static string WriteLevel()
    {
        string path = Path.Combine(Path.GetTempPath(), "poplar-options-level-" + Environment.ProcessId + ".txt");
        File.WriteAllText(path, EmbeddedLevelSource.Instance.LoadText(1));
        return path;
    }

    /// <summary>
    /// Swaps only an argument that is exactly "mine.txt" and passes the others on unchanged, so the
    /// tables can use a fixed name for a path known only at run time.
    /// </summary>
    private static DesktopOptions? Parse(string[] args, out string? error) =>
        DesktopOptions.Parse(args.Select(a => a == "mine.txt" ? MyLevel : a).ToArray(), out error);

    [Fact]
    public void A_level_with_no_shipped_level_is_refused_unless_a_level_file_plays_under_its_number()
    {
        string last = EmbeddedLevelSource.ShippedCount.ToString();
        // The first number past the shipped levels, taken from the count so that the test still
        // holds when levels are added.
        string past = (EmbeddedLevelSource.ShippedCount + 1).ToString();

        Assert.Null(DesktopOptions.Parse(["--level", past], out var error));
        Assert.Contains($"--level {past}", error);
        Assert.Contains($"1 to {last}", error);

        Assert.Equal(EmbeddedLevelSource.ShippedCount, DesktopOptions.Parse(["--level", last], out _)!.Level);
        Assert.Equal(EmbeddedLevelSource.ShippedCount + 1, Parse(["--level", past, "--level-file", "mine.txt"], out _)!.Level);
    }

    public static TheoryData<string[], string?> SettingsFiles => new()
    {
        { [], SettingsStore.DefaultPath() },
        { ["--level", "3"], SettingsStore.DefaultPath() },
        { ["--settings", "other.json"], "other.json" },
        // Trying out a level file leaves the player's progress alone: its own lives in memory.
        { ["--level-file", "mine.txt"], null },
        { ["--level-file", "mine.txt", "--settings", "other.json"], "other.json" },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void The_window_plays_with_the_settings_file_its_command_line_names(string[] args, string? expected) =>
        Assert.Equal(expected, Parse(args, out _)!.SettingsFile);

    /// <summary>
    /// For a monitor 768 high, 90 percent is 691.2, cut to 691, and the width follows as 540 * 691
    /// / 960 = 388.7, rounded to 389. At 1080 the limit is 972, so 960 fits and nothing shrinks. A
    /// height of 0 gives no limit, and the size stays as it was.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 768, 389, 691)]
    [InlineData(540, 960, 1080, 540, 960)]
    [InlineData(540, 960, 1024, 518, 921)]
    [InlineData(540, 960, 800, 405, 720)]
    [InlineData(540, 960, 0, 540, 960)]
    public void The_default_window_takes_at_most_90_percent_of_the_monitors_height_keeping_its_shape(
        int w, int h, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), Poplar.Engine.Raylib.RaylibHost.DefaultWindowSize(w, h, monitorHeight));

    [Fact]
    public void A_script_file_is_read_and_checked_before_the_window_opens_and_a_recorded_seed_is_taken()
    {
        string dir = Directory.CreateTempSubdirectory("poplar-options-").FullName;
        try
        {
            string good = Path.Combine(dir, "good.txt"), bad = Path.Combine(dir, "bad.txt");
            // The seed line sets the seed without counting as a step, which leaves three steps:
            // tap, wait and quit.
            File.WriteAllText(good, "# seed 42\ntap PlayMain/Play\nwait 2\nquit\n");
            File.WriteAllText(bad, "tap PlayMain/Play\nfly away\n");

            var o = DesktopOptions.Parse(["--script-file", good, "--now", "2027-01-05T08:00:00"], out _)!;
            Assert.Equal(3, o.Script.Count);
            Assert.Equal(42UL, o.Seed);
            Assert.Equal(new DateTime(2027, 1, 5, 8, 0, 0), o.Now);
            // A seed given on the command line wins over the one recorded in the script.
            Assert.Equal(7UL, DesktopOptions.Parse(["--seed", "7", "--script-file", good], out _)!.Seed);

            Assert.Null(DesktopOptions.Parse(["--script-file", bad], out var error));
            // The message gives the step by its position, counted from 1, and quotes its text.
            Assert.Contains("step 2 'fly away'", error);
            Assert.Null(DesktopOptions.Parse(["--script-file", Path.Combine(dir, "none.txt")], out error));
            Assert.Contains("cannot read the script file", error);
            Assert.Null(DesktopOptions.Parse(["--now", "later"], out error));
            Assert.Contains("--now expects", error);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
