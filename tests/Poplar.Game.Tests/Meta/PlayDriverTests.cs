/*
 * Plays complete game sessions through CommandLine.Play in process and checks the exit code, the
 * error text and the JSON report that comes back. Tests that expect success go through Json, which
 * insists on exit code 0 before parsing, then read the scene, windows, tappable names, inventory
 * or settings. Tests that expect a failure look at the CommandResult itself. A run keeps nothing
 * in memory for the next one, so a longer path is tested by repeating the shorter script with more
 * steps. Settings files, where a test needs one, live in a temporary directory owned by the test
 * instance.
 */
using System.Text.Json;
using Poplar.Game.Play.Bot;
using Poplar.Game.Play.Driver;

namespace Poplar.Game.Tests.Meta;

/// <summary>
/// Whole sessions through the "play" command in process: the title, the map, the level-start window,
/// a level played by the bot and the way back, as a player would go through them.
/// </summary>
public sealed class PlayDriverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the settings
    /// another one wrote, and Dispose removes the directory with whatever the run left in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-play-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static CommandResult Play(params string[] args) => CommandLine.Play(args);

    private static JsonElement Json(CommandResult r)
    {
        // The exit code is checked first, so a failed run reports its own error line instead of a
        // confusing JSON parse failure.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        // The returned element reads from its document, so the document must stay undisposed while
        // callers use it.
        return JsonDocument.Parse(r.Output).RootElement;
    }

    /// <summary>
    /// Keeps the report's order, so tests that compare whole arrays also pin the order in which
    /// names are listed.
    /// </summary>
    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static (bool Locked, int Stars) MapPoint(JsonElement report, int level)
    {
        // The report keys the map by level number written as text, and GetProperty throws on a
        // missing key, so a level absent from the map fails the test.
        var p = report.GetProperty("map").GetProperty(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return (p.GetProperty("locked").GetBoolean(), p.GetProperty("stars").GetInt32());
    }

    /// <summary>A settings file holding the given whole numbers.</summary>
    private string SettingsFile(params (string Key, int Value)[] values)
    {
        // The name is fixed, so a second call within one test would overwrite the first file.
        string path = Path.Combine(_dir, "settings.json");
        // ("Gems", 3) becomes "Gems": {"int": 3}; the doubled braces are literal ones. Keys go in
        // unescaped, so they must be plain words.
        var entries = values.Select(v => $"\"{v.Key}\": {{\"int\": {v.Value}}}");
        File.WriteAllText(path, "{\"version\": 1, \"values\": {" + string.Join(", ", entries) + "}}");
        return path;
    }

    [Fact]
    public void A_plain_start_shows_the_title_and_play_leads_to_the_map_with_level_1_open_and_level_2_locked()
    {
        // An empty script plays no step, so the report describes the game as it stands right after
        // the start.
        var title = Json(Play("--script", ""));
        Assert.Equal("title", title.GetProperty("scene").GetString());
        Assert.Equal(["PlayMain"], Strings(title.GetProperty("windows")));
        Assert.Equal(["PlayMain/Music", "PlayMain/Play", "PlayMain/Quit", "PlayMain/Sound"], Strings(title.GetProperty("tappable")));

        var map = Json(Play("--script", "tap PlayMain/Play"));
        Assert.Equal("map", map.GetProperty("scene").GetString());
        Assert.Empty(Strings(map.GetProperty("windows")));
        // The pair reads locked, then stars: level 1 is open without stars, and level 2 below is
        // locked.
        Assert.Equal((false, 0), MapPoint(map, 1));
        Assert.Equal((true, 0), MapPoint(map, 2));
        Assert.Contains("Level1", Strings(map.GetProperty("tappable")));
        Assert.Contains("Map/Levels", Strings(map.GetProperty("tappable")));
        // The first launch grants five lives and 50 gems.
        Assert.Equal(5, map.GetProperty("inventory").GetProperty("lives").GetInt32());
        Assert.Equal(50, map.GetProperty("inventory").GetProperty("gems").GetInt32());
    }

    [Fact]
    public void Level_1_played_and_won_leads_through_next_to_the_start_window_of_level_2_now_open_with_the_stars_won()
    {
        // Level 1 opens with its tutorial: the mode's explanation, then the first page; play waits for it.
        var tutorial = Json(Play("--script", "tap PlayMain/Play; tap Level1; tap MenuPlay/Play"));
        Assert.Equal("game", tutorial.GetProperty("scene").GetString());
        Assert.Equal(1, tutorial.GetProperty("level").GetInt32());
        Assert.Equal("Tutorial", tutorial.GetProperty("state").GetString());
        Assert.Equal(["Tutorial"], Strings(tutorial.GetProperty("windows")));
        // Assert.Subset takes the larger set first, so this demands that both buttons are tappable
        // and tolerates others beside them.
        Assert.Subset(Strings(tutorial.GetProperty("tappable")).ToHashSet(), new HashSet<string> { "Tutorial/Next", "Tutorial/Close" });
        // Starting the level takes one life from the five of the first launch.
        Assert.Equal(4, tutorial.GetProperty("inventory").GetProperty("lives").GetInt32());

        // The first Next turns from the mode's explanation to the numbered page, and the second
        // leaves that last page and starts play.
        var started = Json(Play("--script", "tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Next; tap Tutorial/Next"));
        Assert.Equal("Playing", started.GetProperty("state").GetString());
        Assert.Empty(Strings(started.GetProperty("windows")));

        // Close skips the pages still to come, so one step is enough before the bot takes over.
        var won = Json(Play("--script", "tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Close; bot"));
        Assert.Equal("Win", won.GetProperty("state").GetString());
        Assert.Equal(["MenuComplete"], Strings(won.GetProperty("windows")));
        Assert.Subset(Strings(won.GetProperty("tappable")).ToHashSet(), new HashSet<string> { "MenuComplete/Next", "MenuComplete/Retry", "MenuComplete/Map" });
        int stars = won.GetProperty("settings").GetProperty("Level1Stars").GetInt32();
        // The exact number depends on how the bot plays, so only the range of a win is fixed here;
        // the value is kept for the map check below.
        Assert.InRange(stars, 1, 3);

        var next = Json(Play("--script", "tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Close; bot; tap MenuComplete/Next"));
        Assert.Equal("map", next.GetProperty("scene").GetString());
        Assert.Equal(["MenuPlay"], Strings(next.GetProperty("windows")));
        // Next has already chosen level 2, although its start window still waits for Play.
        Assert.Equal(2, next.GetProperty("level").GetInt32());
        // The stars were read from a separate run, so this holds only while two runs without a
        // seed play the same game.
        Assert.Equal((false, stars), MapPoint(next, 1));
        Assert.Equal((false, 0), MapPoint(next, 2));
        Assert.Equal((true, 0), MapPoint(next, 3));
        Assert.Equal(["MenuPlay/Close", "MenuPlay/Play"], Strings(next.GetProperty("tappable")));
    }

    [Theory]
    [InlineData("tap MenuComplete/Map", "map", 4)]
    [InlineData("tap MenuComplete/Retry", "game", 4)]
    public void After_a_win_the_map_button_leads_to_the_map_and_retry_plays_again_for_a_life(string step, string scene, int lives)
    {
        // The win hands back the life the level cost (5), and retrying costs one again.
        var r = Json(Play("--script", $"tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Close; bot; {step}"));
        Assert.Equal(scene, r.GetProperty("scene").GetString());
        // Empty in both cases: a retry enters the level without showing the tutorial again, and
        // the map opens without a start window.
        Assert.Empty(Strings(r.GetProperty("windows")));
        if (scene == "game") Assert.Equal(lives, r.GetProperty("inventory").GetProperty("lives").GetInt32());
    }

    [Fact]
    public void Tapping_a_locked_level_opens_nothing_and_leaves_the_chosen_level_alone()
    {
        // Json demands exit code 0, so tapping a locked level counts as a step carried out, unlike
        // tapping a name that is not showing.
        var r = Json(Play("--script", "tap PlayMain/Play; tap Level2"));
        Assert.Equal("map", r.GetProperty("scene").GetString());
        Assert.Empty(Strings(r.GetProperty("windows")));
        // Opening a start window stores OpenLevel, so the missing key shows that the tap chose
        // nothing.
        Assert.False(r.GetProperty("settings").TryGetProperty("OpenLevel", out _));
    }

    [Fact]
    public void A_name_that_is_not_showing_ends_the_run_with_code_2_and_one_line_naming_it_and_the_tappable_names()
    {
        // The second tap on Level1 is the third step, counted from 1. It fails because the start
        // window opened by the second step covers the map.
        var r = Play("--script", "tap PlayMain/Play; tap Level1; tap Level1");
        Assert.Equal(2, r.ExitCode);
        // The closing newline is trimmed first, as Split would otherwise yield an empty last entry
        // and Single would fail on a correct message.
        var line = Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
        Assert.Contains("step 3 'tap Level1'", line);
        Assert.Contains("MenuPlay/Play", line);
        // The report still says where the run stopped: the level-start window covers the map.
        Assert.Equal(["MenuPlay"], Strings(JsonDocument.Parse(r.Output).RootElement.GetProperty("windows")));
    }

    [Fact]
    public void With_no_lives_the_start_window_opens_the_life_shop_and_spends_nothing()
    {
        // With Lauched at 1 the first-launch grant stays away, so the run really begins with the
        // zero lives written here.
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 0), ("Gems", 3));
        var r = Json(Play("--settings", settings, "--script", "tap PlayMain/Play; tap Level1; tap MenuPlay/Play"));
        Assert.Equal("map", r.GetProperty("scene").GetString());
        // The shop opens on top of the start window, which stays in the list, and the scene
        // remains the map because no level was started.
        Assert.Equal(["LiveShop", "MenuPlay"], Strings(r.GetProperty("windows")));
        Assert.Equal(0, r.GetProperty("inventory").GetProperty("lives").GetInt32());
        // The house adverts are ready: the life shop offers full lives for an advert.
        Assert.Equal(["LiveShop/Advert", "LiveShop/Buy2Lifes", "LiveShop/Close"], Strings(r.GetProperty("tappable")));
    }

    [Fact]
    public void A_run_whose_progress_cannot_be_saved_exits_3_with_one_line_saying_so()
    {
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 5));
        Directory.CreateDirectory(settings + ".bak"); // the backup's name is taken: every save fails
        // Tapping Level1 changes OpenLevel, which gives the run progress to save and so a save
        // that can fail.
        var r = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Level1");
        Assert.Equal(CommandResult.ProgressNotSaved, r.ExitCode);
        var line = Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
        // The message names the settings file the player asked for, not the backup path that
        // caused the failure.
        Assert.StartsWith($"poplar play: progress was not saved to {settings}: ", line);
    }

    [Fact]
    public void Quit_flushes_the_settings_file_and_ends_the_run_before_later_steps()
    {
        // No file exists at this path yet, so the run starts as a first launch and has to create
        // it.
        string settings = Path.Combine(_dir, "progress.json");
        var r = Json(Play("--settings", settings, "--script", "tap PlayMain/Play; tap Level1; quit; tap MenuPlay/Play"));
        // Play in the start window would have led to the game scene, so still being on the map
        // proves that the step after quit was not played.
        Assert.Equal("map", r.GetProperty("scene").GetString());
        // Reads the file on disk rather than the report, because the report would show the value
        // even if it had never been flushed.
        using var stored = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(1, stored.RootElement.GetProperty("values").GetProperty("OpenLevel").GetProperty("int").GetInt32());
    }

    [Theory]
    [InlineData("clock +1d", "2027-01-04T10:00:00")]
    [InlineData("clock +90m", "2027-01-03T11:30:00")]
    [InlineData("clock 2027-01-05T08:00:00", "2027-01-05T08:00:00")]
    [InlineData("wait 30", "2027-01-03T10:00:30")]
    public void The_clock_step_moves_the_local_clock_and_waits_move_it_with_game_time(string step, string expected)
    {
        var r = Json(Play("--now", "2027-01-03T10:00:00", "--script", step));
        // Settling runs a frame or two on top of the step.
        var clock = DateTime.Parse(r.GetProperty("clock").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        var want = DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture);
        // Settling can only add time, so the range starts at 0: after "wait 30" from 10:00:00 the
        // clock may read from 10:00:30 to 10:00:31.
        Assert.InRange((clock - want).TotalSeconds, 0, 1);
    }

    [Fact]
    public void The_same_script_gives_the_same_report()
    {
        // The seed is fixed but --now is left out, so the default start time has to be repeatable
        // too, since the report includes the clock.
        string[] args = ["--seed", "4", "--script", "tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Close; shot 80; shot 100; tap Pause"];
        var first = Play(args);
        Assert.Equal(0, first.ExitCode);
        // Compares the whole text, so a change in property order or number format between two runs
        // would fail as well.
        Assert.Equal(first.Output, Play(args).Output);
    }

    [Fact]
    public void The_title_switches_store_their_volume()
    {
        var r = Json(Play("--script", "tap PlayMain/Sound"));
        // Only the tapped switch goes to 0; Music is read too, to show that the two volumes are
        // stored apart.
        Assert.Equal(0f, r.GetProperty("settings").GetProperty("Sound").GetSingle());
        Assert.Equal(1f, r.GetProperty("settings").GetProperty("Music").GetSingle());
    }

    [Fact]
    public void The_level_grid_is_reachable_from_the_map_and_a_grid_button_opens_the_start_window_of_its_level()
    {
        var grid = Json(Play("--script", "tap PlayMain/Play; tap Map/Levels"));
        Assert.Equal(["CustomLevelMap"], Strings(grid.GetProperty("windows")));
        var tappable = Strings(grid.GetProperty("tappable"));
        Assert.Contains("CustomLevelMap/Level1", tappable);
        // Locked levels' buttons take no press.
        Assert.DoesNotContain("CustomLevelMap/Level2", tappable);

        var start = Json(Play("--script", "tap PlayMain/Play; tap Map/Levels; tap CustomLevelMap/Level1"));
        Assert.Equal(["MenuPlay"], Strings(start.GetProperty("windows")));
        // A grid button stores the chosen level under OpenLevel just as a level button on the map
        // does.
        Assert.Equal(1, start.GetProperty("settings").GetProperty("OpenLevel").GetInt32());
    }

    [Fact]
    public void A_level_can_be_started_straight_away_and_shots_need_a_level_being_played()
    {
        // With --level the run begins inside the level, so the script needs no taps through title,
        // map and start window.
        var r = Json(Play("--level", "3", "--script", "shot 90"));
        Assert.Equal("game", r.GetProperty("scene").GetString());
        Assert.Equal(3, r.GetProperty("level").GetInt32());

        // Without --level the run stands on the title. The step is well formed, so it is refused
        // when it is played, not when the script is read.
        var none = Play("--script", "shot 90");
        Assert.Equal(2, none.ExitCode);
        Assert.Contains("no level is being played", none.Error);
    }

    [Fact]
    public void After_buying_more_moves_the_level_plays_on_and_takes_shots_and_the_bot_again()
    {
        // Seed 5 runs the bot out of moves on level 25; twelve gems buy five more and the level goes on.
        const string lost = "bot; tap MenuPreGameOver/ContinueGems";
        // The three runs share level and seed, so the bot runs out of moves in the same way each
        // time and the same button is showing.
        var resumed = Json(Play("--level", "25", "--seed", "5", "--script", lost));
        Assert.Equal("Playing", resumed.GetProperty("state").GetString());
        // The first launch grants 50 gems, and the twelve spent leave 38.
        Assert.Equal(38, resumed.GetProperty("inventory").GetProperty("gems").GetInt32());

        var shot = Json(Play("--level", "25", "--seed", "5", "--script", lost + "; shot 90"));
        Assert.Equal(25, shot.GetProperty("level").GetInt32());
        Assert.Equal("Playing", shot.GetProperty("state").GetString());

        var played = Json(Play("--level", "25", "--seed", "5", "--script", lost + "; bot"));
        // Which way the level ends is left open; what counts is that the bot plays on from the
        // bought moves until the level is over.
        Assert.Contains(played.GetProperty("state").GetString(), new[] { "Win", "GameOver" });
    }

    [Theory]
    [InlineData("--script", "jump 3", "unknown step")]
    [InlineData("--script", "wait -1", "wait expects")]
    [InlineData("--script", "clock tomorrow", "clock expects")]
    [InlineData("--script", "tap", "tap expects")]
    [InlineData("--now", "soon", "--now expects")]
    [InlineData("--level", "999", "--level expects")]
    public void Bad_arguments_exit_with_code_2_and_one_line(string option, string value, string message)
    {
        // A bad script is passed alone, while the other options get a harmless valid script, so
        // the option under test is the one thing that can be refused.
        string[] args = option == "--script" ? [option, value] : [option, value, "--script", "wait 1"];
        var r = Play(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Error);
        Assert.Single(r.Error.TrimEnd('\n').Split('\n'));
    }
}
