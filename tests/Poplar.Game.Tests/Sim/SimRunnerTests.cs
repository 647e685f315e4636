using System.Text.Json;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

/// <summary>
/// The "sim" command in process, on small level files written here. A straight-up shot from the
/// launcher meets the top row between cells (0, 5) and (0, 6).
/// </summary>
[Collection("Static game state")]
public sealed class SimRunnerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-sim-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string EmptyRow = "0 0 0 0 0 0 0 0 0 0 0";

    /// <summary>Two blue bubbles at (0, 5) and (0, 6) and a lone blue one far left: the only colour in play is blue.</summary>
    private const string BluePairLevel =
        "MODE 0\nSIZE 11/70\nLIMIT 0/10\nCOLOR LIMIT 2\nSTARS 10/20/30\nTARGET 11\n" +
        "1 0 0 0 0 1 1 0 0 0 0\n";

    private string LevelFile(string text, string name = "level.txt")
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>"sim" on a level file or a shipped level, with the seed and the scripted shots or the bot.</summary>
    private static CommandResult Sim(string? file = null, int? level = null, ulong seed = 1, string? shots = null, bool bot = false)
    {
        var options = new SimOptions { LevelFile = file, Level = level, Seed = seed, Bot = bot };
        if (shots is not null)
        {
            Assert.True(ShotToken.TryParseList(shots, out var list, out var error), error);
            options.Shots.AddRange(list);
        }
        return SimRunner.Run(options);
    }

    private static JsonElement Json(CommandResult r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        return JsonDocument.Parse(r.Output).RootElement;
    }

    private static JsonElement Shot(JsonElement report, int index) => report.GetProperty("shots")[index];

    private static string[] Cell(JsonElement cell) =>
        cell.ValueKind == JsonValueKind.Null ? [] : cell.EnumerateArray().Select(e => e.GetInt32().ToString()).ToArray();

    [Fact]
    public void A_three_match_pops_its_three_bubbles_and_scores_60()
    {
        var report = Json(Sim(LevelFile(BluePairLevel), shots: "90"));
        var shot = Shot(report, 0);
        // It takes a cell of the two top rows beside the pair.
        var landed = Cell(shot.GetProperty("landed"));
        Assert.Equal(2, landed.Length);
        Assert.True(int.Parse(landed[0]) <= 1, $"landed in row {landed[0]}");
        Assert.Equal(3, shot.GetProperty("popped").GetInt32());
        Assert.Equal(0, shot.GetProperty("fell").GetInt32());
        Assert.Equal(60, shot.GetProperty("score").GetInt32());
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
        ulong seed = SeedWithBlueFirst(file);
        var report = Json(Sim(file, seed: seed, shots: "90"));
        var shot = Shot(report, 0);
        Assert.Equal(3, shot.GetProperty("popped").GetInt32());
        Assert.Equal(1, shot.GetProperty("fell").GetInt32());
        Assert.DoesNotContain(report.GetProperty("board").EnumerateArray(), b => b.GetProperty("row").GetInt32() == 1);
    }

    private static ulong SeedWithBlueFirst(string file)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var r = Json(Sim(file, seed: (ulong)seed));
            if (r.GetProperty("launcher").GetProperty("current").GetString() == "blue") return (ulong)seed;
        }
        Assert.Fail("no seed in 1..40 loads a blue bubble first");
        return 0;
    }

    [Fact]
    public void A_level_without_a_target_line_is_won_at_once()
    {
        string level = "MODE 0\nSIZE 11/70\nLIMIT 0/10\nCOLOR LIMIT 2\nSTARS 10/20/30\n" + "1 1 2 2 1 1 2 2 1 1 2\n";
        var report = Json(Sim(LevelFile(level)));
        Assert.Equal("Win", report.GetProperty("state").GetString());
        Assert.Equal(0, report.GetProperty("totalTargets").GetInt32());
    }

    [Fact]
    public void The_last_move_with_bubbles_left_ends_in_game_over()
    {
        string level = "MODE 0\nSIZE 11/70\nLIMIT 0/1\nCOLOR LIMIT 2\nSTARS 10/20/30\nTARGET 11\n" +
                       "0 0 0 0 0 0 0 0 0 0 3\n";
        var report = Json(Sim(LevelFile(level), shots: "90"));
        Assert.Equal("GameOver", report.GetProperty("state").GetString());
        Assert.Equal("GameOver", Shot(report, 0).GetProperty("state").GetString());
        Assert.Equal(0, report.GetProperty("movesLeft").GetDouble());
        Assert.NotEqual(0, report.GetProperty("board").GetArrayLength());
    }

    [Fact]
    public void A_win_stores_the_levels_stars_and_score_in_the_settings()
    {
        // Both targets are in the popped group: the level is won by its first shot.
        string level = BluePairLevel.Replace("TARGET 11", "TARGET 2").Replace("1 0 0 0 0 1 1", "0 0 0 0 0 1 1");
        var report = Json(Sim(LevelFile(level), level: 2, shots: "90"));
        Assert.Equal("Win", report.GetProperty("state").GetString());
        int stars = report.GetProperty("stars").GetInt32();
        Assert.Equal(3, stars);
        var settings = report.GetProperty("settings");
        Assert.Equal(stars, settings.GetProperty("Level2Stars").GetInt32());
        Assert.Equal(report.GetProperty("score").GetInt32(), settings.GetProperty("Score2").GetInt32());
    }

    [Fact]
    public void A_malformed_level_file_exits_2_naming_the_file_and_line()
    {
        string file = LevelFile("MODE 0\nSIZE 11/70\nLIMIT 0/ten\n1 1 1\n", "broken.txt");
        var r = Sim(file, shots: "90");
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Output);
        Assert.Contains("line 3", r.Error);
        Assert.Contains("broken.txt", r.Error);
        Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
    }

    [Theory]
    [InlineData(9999, null, "not a shipped level")]
    [InlineData(null, "no-such-dir/no-such-level.txt", "no-such-level.txt")]
    public void A_level_that_cannot_be_had_exits_2_with_one_line_naming_it(int? level, string? file, string named)
    {
        var r = Sim(file, level: level);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Output);
        Assert.Contains(named, r.Error);
        Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
        Assert.DoesNotContain("   at ", r.Error);
    }

    [Fact]
    public void The_same_level_seed_and_shots_give_the_same_bytes_and_a_bot_run_replays_from_its_shots()
    {
        var first = Sim(level: 1, seed: 7, shots: "80 swap 100 @1.2,2 95");
        var second = Sim(level: 1, seed: 7, shots: "80 swap 100 @1.2,2 95");
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(first.Output, second.Output);

        string file = LevelFile(BluePairLevel.Replace("LIMIT 0/10", "LIMIT 0/4"));
        var bot = Json(Sim(file, seed: 3, bot: true));
        string shots = string.Join(' ', bot.GetProperty("shots").EnumerateArray().Select(s => s.GetProperty("input").GetString()));
        Assert.NotEqual("", shots);
        var replay = Sim(file, seed: 3, shots: shots);
        Assert.Equal(Sim(file, seed: 3, bot: true).Output, replay.Output);
    }
}
