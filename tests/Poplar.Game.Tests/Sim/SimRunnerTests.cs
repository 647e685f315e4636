/*
 * Runs the simulator command inside the test process and checks its exit code, its JSON report and
 * its error text. A test writes a level into its own temporary folder, passes the path and a list
 * of shots to the command, then reads the entries of the report it gets back. Runs expected to
 * succeed go through a helper that first insists on exit code 0; runs expected to fail are checked
 * on the raw result, where the error must be one line. xUnit builds a new instance for each test
 * case, so no folder or file is shared between cases.
 */
using System.Text.Json;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

/// <summary>
/// The "sim" command in process, on small level files written here. A straight-up shot from the
/// launcher meets the top row between cells (0, 5) and (0, 6).
/// </summary>
public sealed class SimRunnerTests : IDisposable
{
    /// <summary>
    /// Created when the instance is built, so a test may rely on the folder holding only what its
    /// own run put there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-sim-").FullName;

    /// <summary>
    /// The delete is recursive because tests leave level files, settings files and even subfolders
    /// behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string EmptyRow = "0 0 0 0 0 0 0 0 0 0 0";

    /// <summary>Two blue bubbles at (0, 5) and (0, 6) and a lone blue one far left: the only colour in play is blue.</summary>
    private const string BluePairLevel =
        "MODE 0\nSIZE 11/70\nLIMIT 0/10\nCOLOR LIMIT 2\nSTARS 10/20/30\nTARGET 11\n" +
        "1 0 0 0 0 1 1 0 0 0 0\n";

    /// <summary>
    /// Writing the same name again replaces the earlier file, so a test that needs two levels side
    /// by side must pass different names.
    /// </summary>
    private string LevelFile(string text, string name = "level.txt")
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static CommandResult Sim(params string[] args) => CommandLine.Sim(args);

    /// <summary>
    /// Fits only runs that exit 0; a run that reports and still exits with another code has to be
    /// parsed by its own test. The document is not disposed here, because the returned element
    /// reads from it and would throw afterwards.
    /// </summary>
    private static JsonElement Json(CommandResult r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        return JsonDocument.Parse(r.Output).RootElement;
    }

    /// <summary>
    /// The index counts inputs, not bubbles fired: in "use:X 90" the booster press is entry 0 and
    /// the shot is entry 1.
    /// </summary>
    private static JsonElement Shot(JsonElement report, int index) => report.GetProperty("shots")[index];

    /// <summary>
    /// A null cell becomes an empty array, so a shot that landed nowhere fails the caller's length
    /// check instead of throwing while being read.
    /// </summary>
    private static string[] Cell(JsonElement cell) =>
        cell.ValueKind == JsonValueKind.Null ? [] : cell.EnumerateArray().Select(e => e.GetInt32().ToString()).ToArray();

    [Fact]
    public void A_three_match_pops_its_three_bubbles_and_scores_60()
    {
        // No seed is passed: with one colour in play, the bubble loaded matches the pair whatever
        // the seed.
        var report = Json(Sim("--level-file", LevelFile(BluePairLevel), "--shots", "90"));
        var shot = Shot(report, 0);
        // It takes a cell of the two top rows beside the pair.
        var landed = Cell(shot.GetProperty("landed"));
        // The length is checked before the row is read from index 0, so a missing landing cell
        // gives a clear failure.
        Assert.Equal(2, landed.Length);
        Assert.True(int.Parse(landed[0]) <= 1, $"landed in row {landed[0]}");
        // The two bubbles of the pair plus the shot itself make three; the lone bubble at column 0
        // touches none of them and must not be counted as fallen.
        Assert.Equal(3, shot.GetProperty("popped").GetInt32());
        Assert.Equal(0, shot.GetProperty("fell").GetInt32());
        Assert.Equal(60, shot.GetProperty("score").GetInt32());
        // With a single shot, the run's total has to equal that shot's own score.
        Assert.Equal(60, report.GetProperty("score").GetInt32());
        // Only the lone bubble is left on the board.
        var board = report.GetProperty("board");
        Assert.Equal(1, board.GetArrayLength());
        Assert.Equal(0, board[0].GetProperty("col").GetInt32());
    }

    [Fact]
    public void A_cluster_left_unheld_by_a_pop_falls()
    {
        // A green bubble hangs from (0, 6) only (its other holder (0, 7) is empty); popping the blue
        // pair leaves it unheld. Blue and green are in play, so find a seed that loads blue first.
        string level = "MODE 0\nSIZE 11/70\nLIMIT 0/10\nCOLOR LIMIT 2\nSTARS 10/20/30\nTARGET 11\n" +
                       "0 0 0 0 0 1 1 0 0 0 0\n" +
                       "0 0 0 0 0 0 2 0 0 0 0\n";
        string file = LevelFile(level);
        // The seed found is passed to the real run below. This depends on the same level and seed
        // loading the same first bubble every time.
        string seed = SeedWithBlueFirst(file);
        var report = Json(Sim("--level-file", file, "--seed", seed, "--shots", "90"));
        var shot = Shot(report, 0);
        Assert.Equal(3, shot.GetProperty("popped").GetInt32());
        // The dropped green bubble is counted under "fell" and stays out of "popped", which holds
        // only the matched three.
        Assert.Equal(1, shot.GetProperty("fell").GetInt32());
        Assert.DoesNotContain(report.GetProperty("board").EnumerateArray(), b => b.GetProperty("row").GetInt32() == 1);
    }

    /// <summary>
    /// Starts the level without shots for seeds 1, 2, 3 and so on, and returns the first whose
    /// report shows blue in the launcher.
    /// </summary>
    private static string SeedWithBlueFirst(string file)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var r = Json(Sim("--level-file", file, "--seed", seed.ToString()));
            if (r.GetProperty("launcher").GetProperty("current").GetString() == "blue") return seed.ToString();
        }
        // Assert.Fail throws, so the return below it is never reached; it stands there because
        // each path of the method must return a value.
        Assert.Fail("no seed in 1..40 loads a blue bubble first");
        return "";
    }

    [Fact]
    public void A_level_without_a_target_line_is_won_at_once()
    {
        string level = "MODE 0\nSIZE 11/70\nLIMIT 0/10\nCOLOR LIMIT 2\nSTARS 10/20/30\n" + "1 1 2 2 1 1 2 2 1 1 2\n";
        // No shots are passed, so the win must come from loading alone: a total of 0 targets
        // counts as reached although eleven bubbles are on the board.
        var report = Json(Sim("--level-file", LevelFile(level)));
        Assert.Equal("Win", report.GetProperty("state").GetString());
        Assert.Equal(0, report.GetProperty("totalTargets").GetInt32());
    }

    [Fact]
    public void The_last_move_with_bubbles_left_ends_in_game_over()
    {
        string level = "MODE 0\nSIZE 11/70\nLIMIT 0/1\nCOLOR LIMIT 2\nSTARS 10/20/30\nTARGET 11\n" +
                       "0 0 0 0 0 0 0 0 0 0 3\n";
        // LIMIT 0/1 gives one move. The shot goes up near columns 5 and 6, far from the lone
        // bubble in column 10, so nothing can match and the move is spent for nothing.
        var report = Json(Sim("--level-file", LevelFile(level), "--shots", "90"));
        Assert.Equal("GameOver", report.GetProperty("state").GetString());
        // The shot's own entry must already show the final state, so it has to be written after
        // the level is decided.
        Assert.Equal("GameOver", Shot(report, 0).GetProperty("state").GetString());
        Assert.Equal(0, report.GetProperty("movesLeft").GetDouble());
        Assert.NotEqual(0, report.GetProperty("board").GetArrayLength());
    }

    [Fact]
    public void A_win_stores_the_levels_stars_and_score_in_the_settings()
    {
        // Both targets are in the popped group: the level is won by its first shot.
        string level = BluePairLevel.Replace("TARGET 11", "TARGET 2").Replace("1 0 0 0 0 1 1", "0 0 0 0 0 1 1");
        // The board comes from the file, while "--level 2" gives the number under which progress
        // is stored, hence the keys Level2Stars and Score2 below.
        var report = Json(Sim("--level-file", LevelFile(level), "--level", "2", "--shots", "90"));
        Assert.Equal("Win", report.GetProperty("state").GetString());
        int stars = report.GetProperty("stars").GetInt32();
        // The popped group alone is worth 60 points, which is past the third STARS value of 30.
        Assert.Equal(3, stars);
        var settings = report.GetProperty("settings");
        Assert.Equal(stars, settings.GetProperty("Level2Stars").GetInt32());
        Assert.Equal(report.GetProperty("score").GetInt32(), settings.GetProperty("Score2").GetInt32());
    }

    /// <summary>
    /// The cases cover a slanted shot to each side and a run of five, which uses up the level's
    /// whole limit.
    /// </summary>
    [Theory]
    [InlineData("60")]
    [InlineData("120")]
    [InlineData("60 120 75 105 90")]
    public void Shots_through_a_full_board_of_water_bubbles_always_end(string shots)
    {
        // Water bubbles pop and let the shot fly on; with no bubble to stop it the shot climbs past the
        // side walls, which stand only beside the screen.
        string level = "MODE 0\nSIZE 11/70\nLIMIT 0/5\nCOLOR LIMIT 3\nSTARS 10/20/30\nTARGET 11\n"
                       + string.Concat(Enumerable.Repeat("34 34 34 34 34 34 34 34 34 34 34\n", 70));
        var report = Json(Sim("--level-file", LevelFile(level), "--shots", shots));
        var played = report.GetProperty("shots").EnumerateArray().ToList();
        // Each angle in the string must give one entry, so a run that stopped early is caught
        // here.
        Assert.Equal(shots.Split(' ').Length, played.Count);
        // The shot's JSON is the failure message, so a shot that did not settle can be identified
        // from the test output.
        Assert.All(played, s => Assert.True(s.GetProperty("settled").GetBoolean(), s.ToString()));
        // LIMIT 0/5 gives five moves: one shot leaves 4, five shots leave 0.
        Assert.Equal(5 - played.Count, report.GetProperty("movesLeft").GetDouble());
    }

    [Fact]
    public void A_level_whose_board_empties_with_targets_unreached_and_no_moves_left_ends_won()
    {
        // One move, a lone group of three and a target total the board can never give.
        string level = "MODE 2\nSIZE 11/70\nLIMIT 0/1\nCOLOR LIMIT 2\nSTARS 10/20/30\nTARGET 9\n0 0 0 0 0 1 1 0 0 0 0\n";
        var report = Json(Sim("--level-file", LevelFile(level), "--shots", "90"));
        // The empty board is checked first, as it is the condition that makes this a win despite
        // the 9 targets asked for and no move left.
        Assert.Equal(0, report.GetProperty("board").GetArrayLength());
        Assert.Equal("Win", report.GetProperty("state").GetString());
    }

    /// <summary>The winning level of the test above, played under level 2 with a settings file.</summary>
    private CommandResult WinWithSettings(string settings)
    {
        string level = BluePairLevel.Replace("TARGET 11", "TARGET 2").Replace("1 0 0 0 0 1 1", "0 0 0 0 0 1 1");
        // The raw result is returned because callers look at the exit code and error text, and
        // some expect a code other than 0.
        return Sim("--level-file", LevelFile(level), "--level", "2", "--shots", "90", "--settings", settings);
    }

    [Theory]
    [InlineData("a folder named settings.json.bak")]
    [InlineData("a folder named settings.json.tmp")]
    [InlineData("a file where the settings folder should be")]
    public void A_run_whose_progress_cannot_be_saved_exits_3_saying_so(string blocker)
    {
        string settings = Path.Combine(_dir, "settings.json");
        // A folder already holding the name means that no file can be created under it.
        if (blocker.Contains(".bak")) Directory.CreateDirectory(settings + ".bak");
        else if (blocker.Contains(".tmp")) Directory.CreateDirectory(settings + ".tmp");
        else
        {
            // With a plain file called "saves" as the parent, no path below it can be created.
            File.WriteAllText(Path.Combine(_dir, "saves"), "not a folder");
            settings = Path.Combine(_dir, "saves", "settings.json");
        }
        // Matches the first two cases only. In the third the parent is a file, so this write would
        // itself throw.
        if (blocker.Contains("folder named")) File.WriteAllText(settings, "{\"version\": 1, \"values\": {\"Gems\": {\"int\": 77}}}");

        var r = WinWithSettings(settings);

        Assert.Equal(CommandResult.ProgressNotSaved, r.ExitCode);
        // The final newline is trimmed so that one message splits into exactly one element. Empty
        // error text would also pass as a single element; the check of the wording that follows
        // rules that out.
        var line = Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith($"poplar sim: progress was not saved to {settings}: ", line);
        // The report still tells what was played.
        Assert.Equal("Win", JsonDocument.Parse(r.Output).RootElement.GetProperty("state").GetString());
    }

    [Fact]
    public async Task A_fifo_as_the_settings_file_plays_in_memory_with_one_line_and_leaves_it_alone()
    {
        string fifo = Path.Combine(_dir, "pipe");
        // mkfifo is a Unix command, so the test needs a system that has it. The wait makes sure
        // the pipe exists before the run starts.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();
        // Opening a FIFO for reading can block until a writer appears. The run therefore goes to a
        // pool thread, where the 20 second limit can end the wait.
        var r = await Task.Run(() => WinWithSettings(fifo)).WaitAsync(TimeSpan.FromSeconds(20)); // a hang fails here
        Assert.Equal(0, r.ExitCode);
        var line = Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
        Assert.Contains("FIFO", line);
        Assert.Contains("in memory", line);
        // The exact listing shows that the run left no backup, temporary or other extra file
        // beside the pipe. Ordinal order keeps the comparison independent of culture and file
        // system.
        Assert.Equal(["level.txt", "pipe"], Directory.GetFileSystemEntries(_dir).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void A_settings_file_with_one_bad_entry_keeps_the_rest_of_the_progress_and_says_so()
    {
        string settings = Path.Combine(_dir, "settings.json");
        // Only "Lifes" is bad, holding text where a number belongs; the three other entries are
        // well formed.
        File.WriteAllText(settings, "{\"version\": 1, \"values\": {\"Lauched\": {\"int\": 1}, \"Gems\": {\"int\": 77}, \"Level5Stars\": {\"int\": 3}, \"Lifes\": {\"int\": \"five\"}}}");

        var r = WinWithSettings(settings);

        // A damaged entry is reported but is no failure, unlike progress that cannot be saved.
        Assert.Equal(0, r.ExitCode);
        var line = Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
        Assert.Contains("\"Lifes\"", line);
        using var doc = JsonDocument.Parse(File.ReadAllText(settings));
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(77, values.GetProperty("Gems").GetProperty("int").GetInt32());
        Assert.Equal(3, values.GetProperty("Level5Stars").GetProperty("int").GetInt32());
        // This value comes from the win just played, while the two above were carried over from
        // the old file; together they show that saving merges new progress into what was read.
        Assert.Equal(3, values.GetProperty("Level2Stars").GetProperty("int").GetInt32());
        Assert.True(File.Exists(settings + ".corrupt-1"));
    }

    [Fact]
    public void A_malformed_level_file_exits_2_naming_the_file_and_line()
    {
        // The bad value "ten" stands on the third line, which is the number the message must give.
        // The file gets its own name so that the message can be checked for it.
        string file = LevelFile("MODE 0\nSIZE 11/70\nLIMIT 0/ten\n1 1 1\n", "broken.txt");
        var r = Sim("--level-file", file, "--shots", "90");
        Assert.Equal(2, r.ExitCode);
        // Nothing may reach the output on a bad level, not even part of a report.
        Assert.Equal("", r.Output);
        Assert.Contains("line 3", r.Error);
        Assert.Contains("broken.txt", r.Error);
        Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Each row pairs arguments with text the error must contain. The rows cover missing,
    /// unparsable and out of range values, unknown names and options, and "--bot" combined with
    /// "--shots".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "--level")]
    [InlineData(new[] { "--level" }, "needs a value")]
    [InlineData(new[] { "--level", "0" }, "--level")]
    [InlineData(new[] { "--level", "two" }, "--level")]
    [InlineData(new[] { "--level", "9999" }, "not a shipped level")]
    [InlineData(new[] { "--level", "1", "--seed", "-4" }, "--seed")]
    [InlineData(new[] { "--level", "1", "--shots", "90 sideways" }, "sideways")]
    [InlineData(new[] { "--level", "1", "--shots", "@1;2" }, "@1;2")]
    [InlineData(new[] { "--level", "1", "--bot", "--shots", "90" }, "--bot")]
    [InlineData(new[] { "--level", "1", "--frobnicate" }, "--frobnicate")]
    [InlineData(new[] { "--level", "1", "--shots", "use:Rainbow" }, "use:Rainbow")]
    [InlineData(new[] { "--level", "1", "--stock", "Rainbow=2" }, "Rainbow")]
    [InlineData(new[] { "--level", "1", "--stock" }, "needs a value")]
    [InlineData(new[] { "--level-file", "no-such-dir/no-such-level.txt" }, "no-such-level.txt")]
    public void Bad_arguments_exit_2_with_one_line_naming_the_problem(string[] args, string named)
    {
        var r = Sim(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Output);
        Assert.Contains(named, r.Error);
        Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
        // Lines of a .NET stack trace begin with this text, so finding it would mean an exception
        // was printed instead of a message.
        Assert.DoesNotContain("   at ", r.Error);
    }

    [Fact]
    public void The_same_level_seed_and_shots_give_the_same_bytes_and_a_bot_run_replays_from_its_shots()
    {
        string[] args = ["--level", "1", "--seed", "7", "--shots", "80 swap 100 @1.2,2 95"];
        var first = Sim(args);
        var second = Sim(args);
        Assert.Equal(0, first.ExitCode);
        // The raw text is compared, so anything in the report that varies between runs, such as a
        // clock time, would break this.
        Assert.Equal(first.Output, second.Output);

        string file = LevelFile(BluePairLevel.Replace("LIMIT 0/10", "LIMIT 0/4"));
        var bot = Json(Sim("--level-file", file, "--seed", "3", "--bot"));
        // Each entry's "input" is written in the form that "--shots" accepts, so joining them with
        // spaces gives a playable list.
        string shots = string.Join(' ', bot.GetProperty("shots").EnumerateArray().Select(s => s.GetProperty("input").GetString()));
        // Without this check, a bot that played nothing would leave the replay with nothing to
        // prove.
        Assert.NotEqual("", shots);
        var replay = Sim("--level-file", file, "--seed", "3", "--shots", shots);
        // The bot runs again because only its parsed report was kept, and the comparison needs the
        // text. It also requires that the report not tell whether a bot or a list chose the shots.
        Assert.Equal(Sim("--level-file", file, "--seed", "3", "--bot").Output, replay.Output);
    }

    /// <summary>Three full rows but for (2, 4) and (2, 5), where a straight-up shot lands among nine red bubbles.</summary>
    private const string BoosterLevel =
        "MODE 0\nSIZE 11/70\nLIMIT 0/10\nCOLOR LIMIT 3\nSTARS 10/20/30\nTARGET 11\n" +
        "1 1 1 1 1 1 1 1 1 1 1\n2 2 2 2 2 3 3 2 2 2 2\n3 3 3 3 0 0 3 3 3 3 3\n";

    [Fact]
    public void A_booster_spent_from_the_stock_given_is_carried_by_the_next_shot_and_reported()
    {
        // The three inputs give three entries: a press that has stock, the shot that carries it,
        // and a press of a booster with none.
        var report = Json(Sim("--level-file", LevelFile(BoosterLevel), "--seed", "2",
            "--stock", "ThunderHBallBoost=2,Gems=9,Lifes=3", "--shots", "use:ThunderHBallBoost 90 use:ColorBallBoost"));

        var use = Shot(report, 0);
        Assert.True(use.GetProperty("fired").GetBoolean());
        Assert.Equal("ThunderHBallBoost", use.GetProperty("booster").GetString());
        // The press only loads the booster; the sweep is counted on the shot that follows.
        Assert.Equal(0, use.GetProperty("swept").GetInt32());
        var shot = Shot(report, 1);
        Assert.Equal("ThunderHBallBoost", shot.GetProperty("booster").GetString());
        // Its row's nine bubbles and itself.
        Assert.Equal(10, shot.GetProperty("swept").GetInt32());
        // Swept bubbles count as popped too: eleven columns less the two gaps make nine, and the
        // shot makes ten.
        Assert.Equal(10, shot.GetProperty("popped").GetInt32());
        // No stock: the press does nothing.
        var none = Shot(report, 2);
        Assert.False(none.GetProperty("fired").GetBoolean());
        Assert.Equal(JsonValueKind.Null, none.GetProperty("booster").ValueKind);

        var inventory = report.GetProperty("inventory");
        Assert.Equal(3, inventory.GetProperty("lives").GetInt32());
        Assert.Equal(9, inventory.GetProperty("gems").GetInt32());
        var boosters = inventory.GetProperty("boosters");
        // Two were given and one was spent by the shot.
        Assert.Equal(1, boosters.GetProperty("ThunderHBallBoost").GetInt32());
        Assert.Equal(0, boosters.GetProperty("ColorBallBoost").GetInt32());
        // The report lists all five boosters, including those with a stock of 0.
        Assert.Equal(5, boosters.EnumerateObject().Count());
    }

    [Fact]
    public void A_plain_shot_reports_no_booster_and_nothing_swept()
    {
        // A plain shot still carries both fields, with null and 0, so a reader of the report need
        // not test for their presence.
        var shot = Shot(Json(Sim("--level-file", LevelFile(BluePairLevel), "--shots", "90")), 0);
        Assert.Equal(JsonValueKind.Null, shot.GetProperty("booster").ValueKind);
        Assert.Equal(0, shot.GetProperty("swept").GetInt32());
    }

    /// <summary>Each shot reports the target counter once it has settled: a panda level's counter climbs to its total.</summary>
    [Theory]
    [InlineData("37")]
    [InlineData("38")]
    public void The_bot_frees_every_panda_or_key_and_each_shot_reports_the_counter(string level)
    {
        var report = Json(Sim("--level", level, "--seed", "1", "--bot"));
        int total = report.GetProperty("totalTargets").GetInt32();
        var counts = report.GetProperty("shots").EnumerateArray().Select(s => s.GetProperty("targets").GetInt32()).ToList();

        Assert.Equal("Win", report.GetProperty("state").GetString());
        Assert.True(total > 0);
        Assert.Equal(total, report.GetProperty("targets").GetInt32());
        Assert.Equal(total, counts[^1]);
        // A counter that started at its total would pass the order check below without ever
        // climbing.
        Assert.True(counts[0] < total, "the first shot does not win the level");
        // A sorted copy equal to the list means the counter never drops from one shot to the next;
        // equal neighbours are allowed, since a shot may free nothing.
        Assert.Equal(counts.Order(), counts);
    }
}
