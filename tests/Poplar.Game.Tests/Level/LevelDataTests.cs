/*
 * Checks the level settings held by the static LevelData, the quick mode lookup GetTarget, and the
 * file source that reads levels from disk. LevelData's static members lead to the settings of the
 * most recently created game, so the HeadlessHost must exist before a test touches them. GetTarget
 * gets its text from an ILevelSource: MemoryLevels for most tests, FileLevelSource with a
 * temporary directory for the disk test. Tests first move settings away from their defaults, then
 * check which ones a call changed and which it left alone.
 */
using Poplar.Engine.Hosting;
using Poplar.Game.Level;

namespace Poplar.Game.Tests.Level;

public sealed class LevelDataTests : IDisposable
{
    // The level settings belong to a game: each test has a fresh one, on the first-start defaults.
    private readonly HeadlessHost _game = new(1);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// the game lives exactly as long as one case.
    /// </summary>
    public void Dispose() => _game.Dispose();

    /// <summary>Level files held in memory.</summary>
    private sealed class MemoryLevels(Dictionary<int, string> files) : ILevelSource
    {
        public string SourceName(int levelNumber) => $"memory/{levelNumber}";

        /// <summary>
        /// An unknown number raises the same exception type as a missing file on disk, so tests can
        /// exercise that path without touching the file system.
        /// </summary>
        public string LoadText(int levelNumber) =>
            files.TryGetValue(levelNumber, out var text) ? text : throw new LevelNotFoundException(SourceName(levelNumber));
    }

    /// <summary>
    /// NaN needs its own row because Math.Max(0f, NaN) returns NaN, so a plain maximum would not
    /// turn it into zero.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(12f, 12f)]
    [InlineData(float.NaN, 0f)]
    public void Both_limits_store_the_value_clamped_at_zero(float given, float stored)
    {
        LevelData.LimitAmount = given;
        LevelData.LimitAmountDisplay = given;

        Assert.Equal(stored, LevelData.LimitAmount);
        Assert.Equal(stored, LevelData.limitAmount);
        Assert.Equal(stored, LevelData.LimitAmountDisplay);
        Assert.Equal(stored, LevelData.limitAmountDisplay);
    }

    [Theory]
    [InlineData("MODE 0\nSIZE 11/70\n1", Target.Top)]
    [InlineData("SIZE 11/70\nMODE 1\n7", Target.Cherry)]
    [InlineData("MODE 2", Target.Animal)]
    [InlineData("MODE 3\nMODE 3", Target.Key)]
    [InlineData("MODE 0\nMODE 2", Target.Animal)]
    // Only the mode is read: a broken map row or stars line does not matter here.
    [InlineData("MODE 1\nSTARS x\n1 2 zz", Target.Cherry)]
    public void GetTarget_reads_the_mode_and_empties_the_colour_set(string file, Target expected)
    {
        // These three values are planted to tell the effects apart: the colour set must be
        // emptied, while the map cell and the star score must survive the call.
        LevelData.colorsDict[0] = BallColor.blue;
        LevelData.map[0] = 4;
        LevelData.star1 = 77;

        var target = LevelData.GetTarget(5, new MemoryLevels(new() { [5] = file }));

        Assert.Equal(expected, target);
        Assert.Equal((int)expected, (int)LevelData.mode);
        Assert.Empty(LevelData.colorsDict);
        Assert.Equal(4, LevelData.map[0]);
        Assert.Equal(77, LevelData.star1);
    }

    /// <summary>
    /// The mode and the target share their numbers, so Rounded, which is 1, comes back as Cherry.
    /// </summary>
    [Fact]
    public void GetTarget_of_a_file_without_a_mode_line_keeps_the_current_mode()
    {
        LevelData.mode = ModeGame.Rounded;

        Assert.Equal(Target.Cherry, LevelData.GetTarget(2, new MemoryLevels(new() { [2] = "SIZE 11/70\n1" })));
    }

    [Fact]
    public void GetTarget_failures_leave_the_settings_untouched()
    {
        // The first line is valid and the second is not. The mode must still be Vertical
        // afterwards, which shows that nothing is stored until the whole text has been read.
        var levels = new MemoryLevels(new() { [3] = "MODE 2\nMODE x" });
        LevelData.colorsDict[0] = BallColor.green;

        var bad = Assert.Throws<LevelFormatException>(() => LevelData.GetTarget(3, levels));
        var missing = Assert.Throws<LevelNotFoundException>(() => LevelData.GetTarget(4, levels));

        Assert.Equal((2, "memory/3"), (bad.LineNumber, bad.Source));
        Assert.Equal("memory/4", missing.Source);
        Assert.Equal(ModeGame.Vertical, LevelData.mode);
        Assert.Single(LevelData.colorsDict);
    }

    // A new game and a reset of the current one both give the first-start defaults; a reset keeps
    // the game's map and colour set as the same objects, since the board builder holds on to the map.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_game_or_a_reset_gives_the_first_start_defaults(bool reset)
    {
        // Both references are taken before the change, so that identity can be compared afterwards
        // and not just content.
        var map = LevelData.map;
        var colours = LevelData.colorsDict;
        LevelData.map[100] = 3;
        LevelData.mode = ModeGame.Key;
        LevelData.LimitAmount = 2;
        LevelData.LimitAmountDisplay = 1;
        LevelData.colorsDict[0] = BallColor.red;
        (LevelData.colors, LevelData.star1, LevelData.star2, LevelData.star3) = (4, 1, 2, 3);

        // Creating a host makes its fresh settings the current ones, which gives a different map
        // and colour set. In the reset case the variable is null, and a using declaration on null
        // disposes nothing.
        using var next = reset ? null : new HeadlessHost(2);
        if (reset) LevelData.ResetToFirstStartDefaults();

        // The references must match exactly when reset is true: kept by a reset, replaced by a new
        // game.
        Assert.Equal(reset, ReferenceEquals(map, LevelData.map));
        Assert.Equal(reset, ReferenceEquals(colours, LevelData.colorsDict));
        Assert.All(LevelData.map, v => Assert.Equal(0, v));
        Assert.Equal(ModeGame.Vertical, LevelData.mode);
        Assert.Equal((40f, 40f), (LevelData.LimitAmount, LevelData.LimitAmountDisplay));
        Assert.Empty(LevelData.colorsDict);
        Assert.Equal((0, 0, 0, 0), (LevelData.colors, LevelData.star1, LevelData.star2, LevelData.star3));
    }

    [Fact]
    public async Task A_level_file_on_disk_is_read_and_a_missing_one_is_reported()
    {
        string dir = Directory.CreateTempSubdirectory("poplar-level-").FullName;
        try
        {
            string path = Path.Combine(dir, "mine.txt");
            File.WriteAllText(path, "MODE 3\n");
            var source = new FileLevelSource(path);
            var missing = new FileLevelSource(Path.Combine(dir, "nothing.txt"));

            // FileLevelSource stands for a single file, so the level number, 99 here and 1 below,
            // has no influence on what is read.
            Assert.Equal(Target.Key, LevelData.GetTarget(99, source));
            Assert.Equal(path, source.SourceName(1));
            var e = Assert.Throws<LevelNotFoundException>(() => missing.LoadText(1));
            Assert.Equal(missing.Path, e.Source);
            // A directory given as the path is reported in the same way as a missing file.
            Assert.Throws<LevelNotFoundException>(() => new FileLevelSource(dir).LoadText(1));

            // A FIFO or an oversized file is refused before anything is read: opening a FIFO would
            // wait for a writer forever.
            string huge = Path.Combine(dir, "huge.txt");
            // SetLength gives the file its size without the test writing any content; one byte
            // over the limit is enough to be refused.
            using (var f = File.Create(huge)) f.SetLength(FileLevelSource.MaxFileBytes + 1);
            Assert.Throws<LevelNotFoundException>(() => new FileLevelSource(huge).LoadText(1));
            string fifo = Path.Combine(dir, "pipe.txt");
            // This needs a system that has the mkfifo program; where there is none, Process.Start
            // throws and the test fails.
            using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();
            // The read runs on a pool thread because a blocked open could not be interrupted from
            // here. WaitAsync stops waiting after five seconds and throws.
            var refusal = await Task.Run(() => Assert.Throws<LevelNotFoundException>(() => new FileLevelSource(fifo).LoadText(1)))
                .WaitAsync(TimeSpan.FromSeconds(5)); // a hang fails here
            Assert.Contains("FIFO", refusal.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
