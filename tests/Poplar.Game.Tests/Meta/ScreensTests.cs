/*
 * Checks the windows around a level at three depths. Rules such as when a bonus, a rating prompt
 * or a tutorial page is due are called directly with plain values. Whole sessions go through
 * CommandLine.Play with a script and a prepared settings file, and are judged by the JSON report.
 * Where a script is not enough, as with keys, pointer moves or an advert completing, the nested
 * Session runs scripts on a live host and lets the test inspect and change game objects between
 * them. Static state such as GamePlay.Instance is read while a Session holds its runtime scope.
 */
using System.Text.Json;
using Poplar.Engine.Hosting;
using Poplar.Engine.Input;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Play.Bot;
using Poplar.Game.Play.Driver;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>
/// The end-of-level screens and the windows around play: the bonus stage, the pause window, the rate
/// and quit prompts, the tutorials and the window keys, through whole sessions as a player goes through them.
/// </summary>
public sealed class ScreensTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-screens-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // ---- the rules ---------------------------------------------------------------------------

    [Theory]
    [InlineData(7, true)]
    [InlineData(14, true)]
    [InlineData(13, false)]
    [InlineData(1, false)]
    // No level chosen yet reads as level 0, which must not carry a bonus.
    [InlineData(0, false)]
    [InlineData(-7, false)]
    public void Every_seventh_level_carries_a_bonus_stage(int level, bool bonus) =>
        Assert.Equal(bonus, LevelBonusManager.IsBonusLevel(level));

    /// <summary>
    /// Index 4 is the first without a booster and 9 stands for those beyond it. Null means an empty
    /// gift, which callers have to handle.
    /// </summary>
    [Theory]
    [InlineData(0, BoostType.ColorBallBoost)]
    [InlineData(1, BoostType.BombBallBoost)]
    [InlineData(2, BoostType.ThunderHBallBoost)]
    [InlineData(3, BoostType.ThunderVBallBoost)]
    [InlineData(4, null)]
    [InlineData(9, null)]
    public void A_gift_index_grants_its_booster_and_four_or_more_grants_nothing(int reward, BoostType? booster) =>
        Assert.Equal(booster, LevelBonusManager.BoosterOf(reward));

    /// <summary>
    /// Six starts are still due, so the rule is a threshold and not a match on exactly five; a
    /// stored rating outweighs any number of starts, as the row with 50 shows.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(5, 0, true)]
    [InlineData(6, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(50, 1, false)]
    public void The_rate_prompt_is_due_after_the_fifth_start_until_the_player_rates(int starts, int rated, bool due) =>
        Assert.Equal(due, RateUs.Due(starts, rated));

    /// <summary>
    /// Only absolute http and https addresses pass. A bare host name has no scheme and is refused,
    /// and null or empty text gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("https://poplar.example.org/", true)]
    [InlineData("http://example.org/rate?x=1", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("market://details?id=poplar", false)]
    [InlineData("poplar.example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_web_address_is_opened_as_the_store_page(string? link, bool opened) =>
        Assert.Equal(opened, RateUs.IsWebLink(link));

    /// <summary>
    /// Pages are counted from 0, so level 8 has page 7. Levels 9 and 10 have none, so level 11
    /// takes page 8 and number and level part from there on.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(8, 7)]
    [InlineData(9, null)]
    [InlineData(10, null)]
    [InlineData(11, 8)]
    [InlineData(12, null)]
    [InlineData(26, 11)]
    [InlineData(31, 12)]
    public void The_numbered_tutorial_page_of_a_level(int level, int? page) => Assert.Equal(page, Tutorial.PageOf(level));

    /// <summary>Modes of a made-up run of levels: 1 to 5 vertical, 6 rounded, 7 to 9 vertical, 10 animals.</summary>
    private static ModeGame? ModeOf(int level) => level switch
    {
        6 => ModeGame.Rounded,
        10 => ModeGame.Animals,
        >= 1 and <= 12 => ModeGame.Vertical,
        _ => null,
    };

    [Fact]
    public void The_first_level_of_a_mode_opens_with_the_modes_explanation_before_its_numbered_page()
    {
        // PagesFor gets the level's own mode and a lookup for the modes of other levels, which
        // lets it tell whether the mode has come up before.
        var one = Tutorial.PagesFor(1, ModeGame.Vertical, ModeOf);
        Assert.Equal([PreTutorialScript.PageFor(ModeGame.Vertical), Tutorial.Pages[0]], one);
        var six = Tutorial.PagesFor(6, ModeGame.Rounded, ModeOf);
        Assert.Equal([PreTutorialScript.PageFor(ModeGame.Rounded), Tutorial.Pages[5]], six);
        // The first animals level has no numbered page: its explanation alone.
        Assert.Equal([PreTutorialScript.PageFor(ModeGame.Animals)], Tutorial.PagesFor(10, ModeGame.Animals, ModeOf));
        // A later rounded level, and a plain one with no page, start play at once.
        Assert.Empty(Tutorial.PagesFor(12, ModeGame.Rounded, ModeOf));
        // Level 9 has the mode that level 1 introduced and no numbered page, so both sources of
        // pages come up empty.
        Assert.Empty(Tutorial.PagesFor(9, ModeGame.Vertical, ModeOf));
        // Guards the checks above: if modes shared one text, a mix-up between their explanations
        // would go unseen.
        Assert.NotEqual(PreTutorialScript.PageFor(ModeGame.Rounded).Text, PreTutorialScript.PageFor(ModeGame.Key).Text);
    }

    /// <summary>
    /// All three conditions must hold: 4 moves are too many, an alert already running blocks a
    /// second one, and a finished level stays quiet even at 0 moves.
    /// </summary>
    [Theory]
    [InlineData(3f, GameState.Playing, false, true)]
    [InlineData(1f, GameState.Playing, false, true)]
    [InlineData(4f, GameState.Playing, false, false)]
    [InlineData(2f, GameState.Playing, true, false)]
    [InlineData(2f, GameState.Win, false, false)]
    [InlineData(0f, GameState.GameOver, false, false)]
    public void The_moves_counter_alerts_once_per_run_while_three_or_fewer_moves_are_left_in_play(float moves, GameState state, bool running, bool alert) =>
        Assert.Equal(alert, Counter.AlertDue(moves, state, running));

    // ---- whole sessions --------------------------------------------------------------------------

    /// <summary>A settings file with levels 1 to <paramref name="won"/> won with one star, and more whole numbers.</summary>
    private string Settings(int won, params (string Key, int Value)[] more)
    {
        // A fresh name for each call, because a run saves its progress into the file and tests
        // call this several times to start each run from the same state.
        string path = Path.Combine(_dir, "settings-" + Guid.NewGuid().ToString("N") + ".json");
        // Range(1, 0) is empty, so zero wins writes no stars. Lauched is not added, so these
        // sessions still get the five lives of a first launch.
        var values = Enumerable.Range(1, won).Select(l => ("Level" + l + "Stars", 1)).Concat(more);
        File.WriteAllText(path, "{\"version\": 1, \"values\": {" + string.Join(", ", values.Select(v => $"\"{v.Item1}\": {{\"int\": {v.Item2}}}")) + "}}");
        return path;
    }

    private static JsonElement Json(CommandResult r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        return JsonDocument.Parse(r.Output).RootElement;
    }

    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// Adds up all kinds of booster, so a test can expect one gift without knowing which kind the
    /// seed draws.
    /// </summary>
    private static int Boosters(JsonElement report) =>
        report.GetProperty("inventory").GetProperty("boosters").EnumerateObject().Sum(b => b.Value.GetInt32());

    /// <summary>The first level of each creature mode, and the first line of its mode's explanation.</summary>
    [Theory]
    [InlineData(37, ModeGame.Animals)]
    [InlineData(39, ModeGame.Key)]
    public void The_first_level_of_a_mode_reached_through_the_map_opens_with_the_modes_explanation_until_it_is_won(int level, ModeGame mode)
    {
        // The log line is compared with the first line of the explanation alone, so the rest of
        // the text may change freely.
        string explanation = PreTutorialScript.PageFor(mode).Text.Split('\n')[0];
        // With levels already won, the map opens with the calendar and a start window on top, and
        // both must be closed before the level can be reached. The scroll brings its button into
        // view for the tap.
        string reach = $"tap PlayMain/Play; tap DailyReward/Close; tap MenuPlay/Close; scroll Level{level}; tap Level{level}; tap MenuPlay/Play";

        // Winning all levels before this one makes it open but not yet won, the state in which the
        // explanation is due.
        var tutorial = Json(CommandLine.Play("--settings", Settings(level - 1), "--script", reach));
        Assert.Equal("game", tutorial.GetProperty("scene").GetString());
        Assert.Equal(level, tutorial.GetProperty("level").GetInt32());
        Assert.Equal("Tutorial", tutorial.GetProperty("state").GetString());
        Assert.Equal(["Tutorial"], Strings(tutorial.GetProperty("windows")));
        Assert.Contains($"tutorial of level {level}: {explanation}", Strings(tutorial.GetProperty("log")));

        // Its one page read, play begins.
        var playing = Json(CommandLine.Play("--settings", Settings(level - 1), "--script", reach + "; tap Tutorial/Next"));
        Assert.Equal("Playing", playing.GetProperty("state").GetString());
        Assert.Empty(Strings(playing.GetProperty("windows")));

        // The level already won: it starts without the explanation.
        var won = Json(CommandLine.Play("--settings", Settings(level), "--script", reach));
        Assert.Equal("Playing", won.GetProperty("state").GetString());
        Assert.Empty(Strings(won.GetProperty("windows")));
        // The log is searched as well, since an empty window list alone would not reveal a
        // tutorial that had opened and closed again.
        Assert.DoesNotContain(Strings(won.GetProperty("log")), l => l.StartsWith("tutorial of level", StringComparison.Ordinal));
    }

    /// <summary>From the title to level 7 won, its complete window showing (the calendar, open by then, closed first).</summary>
    private const string WinLevel7 =
        "tap PlayMain/Play; tap DailyReward/Close; tap MenuPlay/Close; tap Map/Levels; tap CustomLevelMap/Level7; tap MenuPlay/Play; tap Tutorial/Close; bot";

    [Fact]
    public void Winning_level_7_and_pressing_next_shows_the_gift_once_and_collecting_it_goes_on_to_the_next_level()
    {
        // Six wins leave level 7 open and not yet won, and the fixed seed makes this run and the
        // next one play the same game.
        var gift = Json(CommandLine.Play("--settings", Settings(6), "--seed", "3", "--script", WinLevel7 + "; tap MenuComplete/Next"));
        // The state is still Win: Next has not left the level, because the gift comes in between.
        Assert.Equal("Win", gift.GetProperty("state").GetString());
        Assert.Equal(["BonusStage"], Strings(gift.GetProperty("windows")));
        // The game's own adverts are ready: the double offer shows beside the plain collect.
        Assert.Equal(["BonusStage/Collect", "BonusStage/CollectX2"], Strings(gift.GetProperty("tappable")));
        // Showing the gift grants nothing; the booster arrives with Collect, as the longer run
        // below shows.
        Assert.Equal(0, Boosters(gift));

        var collected = Json(CommandLine.Play("--settings", Settings(6), "--seed", "3", "--script", WinLevel7 + "; tap MenuComplete/Next; tap BonusStage/Collect"));
        Assert.Equal("map", collected.GetProperty("scene").GetString());
        Assert.Equal(["MenuPlay"], Strings(collected.GetProperty("windows")));
        Assert.Equal(8, collected.GetProperty("level").GetInt32());
        Assert.Equal(1, Boosters(collected));
        // This key is what stops the gift from being offered again, which the replay below relies
        // on.
        Assert.Equal(1, collected.GetProperty("settings").GetProperty("Bonus_7").GetInt32());

        // The same level won again: its bonus has been collected, next goes straight on.
        string again = Settings(7, ("Bonus_7", 1));
        // The script has no Tutorial/Close, because a level already won starts without a tutorial
        // and that tap would end the run with an error.
        var replay = Json(CommandLine.Play(["--settings", again, "--script",
            "tap PlayMain/Play; tap DailyReward/Close; tap MenuPlay/Close; tap Map/Levels; tap CustomLevelMap/Level7; tap MenuPlay/Play; bot; tap MenuComplete/Next"]));
        Assert.Equal("map", replay.GetProperty("scene").GetString());
        Assert.Equal(0, Boosters(replay));
    }

    [Fact]
    public void The_map_button_on_a_bonus_level_shows_the_gift_and_collecting_goes_to_the_map()
    {
        // The button that raised the gift decides where Collect leads: Map here, where the test
        // above used Next.
        var r = Json(CommandLine.Play("--settings", Settings(6), "--seed", "3", "--script", WinLevel7 + "; tap MenuComplete/Map; tap BonusStage/Collect"));
        // The map, not the next level: the avatar walks to the level just played, whose start window opens.
        Assert.Equal("map", r.GetProperty("scene").GetString());
        Assert.Equal(7, r.GetProperty("level").GetInt32());
        Assert.Equal(1, Boosters(r));
    }

    /// <summary>A game in process, driven by script steps, for what a script cannot reach (the advert, the keys).</summary>
    private sealed class Session : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly PlayDriver Driver;
        private readonly Poplar.Engine.Runtime.GameRuntime.CurrentScope _scope;

        public Session(string settings, ulong seed = 3)
        {
            // The seed defaults to 3, so the bot's game and the gift repeat from run to run.
            Host = new HeadlessHost(seed: seed, settingsFile: settings, strictErrors: false);
            // The scope stays entered for the life of the session, so the static members that
            // tests read belong to this game.
            _scope = Host.Runtime.Enter();
            Driver = new PlayDriver(Host, PlayOptions.DefaultNow);
            // Started last, once the scope is entered and the driver is attached to the host.
            GameBoot.StartTitle(Host.Runtime);
        }

        public GameContext Context => GameContext.For(Host.Runtime);

        public void Run(string script)
        {
            // A typing error in a script fails here with the parser's own message, before any step
            // is played.
            Assert.True(ScriptStep.TryParseScript(script, out var steps, out var error), error);
            // Run returns null when the steps went through. The game is left where the script
            // ended, so a later call carries on from there.
            Assert.Null(Driver.Run(steps));
        }

        public bool Showing(string window) => Tappables.Windows(Host.Runtime).Contains(window);

        /// <summary>
        /// A booster that was never granted has no key, and the default of 0 makes that count as
        /// none.
        /// </summary>
        public int Booster(BoostType type) => Host.Runtime.Settings.GetInt(SettingsKeys.Boost(type), 0);

        public void Dispose()
        {
            // The scope is left before the host that owns its runtime is disposed.
            _scope.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Says that an advert is ready but never completes one, so the test decides when, or whether,
    /// the reward falls due.
    /// </summary>
    private sealed class ReadyAdverts : IAdvertHook
    {
        public void OnStateChanging(GameState state) { }
        public bool RewardedVideoReady => true;
    }

    [Fact]
    public void The_doubled_gift_comes_only_once_the_advert_has_completed()
    {
        using var s = new Session(Settings(6));
        var asked = new List<RewardedAdsType>();
        s.Context.AdvertHook = new ReadyAdverts();
        // The request is only written down; nothing answers it, which holds the game at the point
        // between asking and watching.
        s.Context.RewardedAdvertRequested = asked.Add;
        s.Run(WinLevel7 + "; tap MenuComplete/Next; tap BonusStage/CollectX2");
        Assert.Equal([RewardedAdsType.GetBonus], asked);
        // Asked for, not yet watched: nothing granted, the gift window waits.
        Assert.True(s.Showing("BonusStage"));
        Assert.False(s.Host.Runtime.Settings.HasKey(LevelBonusManager.BonusKey(7)));
        var bonus = LevelBonusManager.instance!;
        // An empty gift would give null and throw here, so the test depends on seed 3 drawing one
        // of the four boosters.
        var booster = LevelBonusManager.BoosterOf(bonus.reward)!.Value;
        Assert.Equal(0, s.Booster(booster));

        // Plays the part of the advert that has run to its end, which is what releases the gift.
        bonus.OnBonusAdvertCompleted();
        // Collecting leads to another scene, so the change has to settle before the active scene
        // is read.
        s.Driver.Settle();
        Assert.Equal(2, s.Booster(booster));
        Assert.Equal(1, s.Host.Runtime.Settings.GetInt(LevelBonusManager.BonusKey(7)));
        Assert.Equal("map", s.Host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void With_no_advert_ready_the_double_offer_is_hidden()
    {
        using var s = new Session(Settings(6));
        // Both ways to an advert are closed: the hook has none ready and no handler takes
        // requests.
        s.Context.AdvertHook = NoAdverts.Instance;
        s.Context.RewardedAdvertRequested = null;
        s.Run(WinLevel7 + "; tap MenuComplete/Next");
        Assert.True(s.Showing(LevelBonusManager.WindowName));
        // The whole list is compared, so the double offer must be gone from the visible names, not
        // just refuse a tap.
        var names = Tappables.Visible(s.Host.Runtime).Select(t => t.Name).ToList();
        Assert.Equal(["BonusStage/Collect"], names);
    }

    [Fact]
    public void An_empty_gift_still_ends_the_stage_and_marks_it_collected()
    {
        using var s = new Session(Settings(6));
        s.Run(WinLevel7 + "; tap MenuComplete/Map");
        // Overwrites the drawn gift after the window has opened and before Collect, as index 4 is
        // the lowest that grants nothing.
        LevelBonusManager.instance!.reward = 4;
        s.Run("tap BonusStage/Collect");
        // The mark must be set even without a booster, or the same level would offer its gift
        // again.
        Assert.Equal(1, s.Host.Runtime.Settings.GetInt(LevelBonusManager.BonusKey(7)));
        foreach (var type in new[] { BoostType.ColorBallBoost, BoostType.BombBallBoost, BoostType.ThunderHBallBoost, BoostType.ThunderVBallBoost })
            Assert.Equal(0, s.Booster(type));
        Assert.Equal("map", s.Host.Runtime.Scenes.ActiveSceneName);
    }

    private const string StartLevel1 = "tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Close";

    [Fact]
    public void Pausing_stops_the_game_clock_and_the_shooting_and_resuming_gives_play_back()
    {
        using var s = new Session(Settings(0));
        s.Run(StartLevel1 + "; tap Pause");
        var state = GamePlay.Instance!;
        Assert.Equal(GameState.Pause, state.GameStatus);
        Assert.True(s.Showing(PauseOnEnable.WindowName));
        // Taken while already paused, so even one frame of game time during the input below would
        // show up.
        double time = s.Host.Runtime.Clock.TimeAsDouble;
        float moves = LevelData.limitAmount;

        // A press, drag and release over the board, and space: nothing is fired, no game time passes.
        s.Host.PointerAtScreen(new System.Numerics.Vector2(270, 300));
        s.Host.Input.Down = true;
        s.Host.Step(5);
        s.Host.PointerAtScreen(new System.Numerics.Vector2(200, 320));
        s.Host.Step(5);
        s.Host.Input.Down = false;
        s.Host.Input.TapKey(Key.Space);
        s.Host.Step(30);
        // Exact equality is meant: the host has stepped 40 frames, yet the game clock must not
        // have moved at all.
        Assert.Equal(time, s.Host.Runtime.Clock.TimeAsDouble);
        // A shot would use up a move, so an unchanged amount shows that neither the release nor
        // the space key fired or was kept for later.
        Assert.Equal(moves, LevelData.limitAmount);
        Assert.Equal(GameState.Pause, state.GameStatus);

        s.Run("tap PanelPauseMenu/Resume");
        Assert.Equal(GameState.Playing, state.GameStatus);
        Assert.False(s.Showing(PauseOnEnable.WindowName));
        s.Host.Step(10);
        // Shows that the clock was held by the pause and runs again, which the frozen readings
        // above could not tell from a dead clock.
        Assert.True(s.Host.Runtime.Clock.TimeAsDouble > time);
    }

    [Fact]
    public void A_script_cannot_shoot_while_the_level_is_paused()
    {
        // The script itself is valid. The shot is refused while it runs, with code 2, and the
        // message has to give the pause as the reason.
        var r = CommandLine.Play(["--settings", Settings(0), "--script", StartLevel1 + "; tap Pause; shot 90"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("paused", r.Error);
    }

    [Fact]
    public void Restarting_from_the_pause_asks_first_and_costs_a_life()
    {
        string settings = Settings(0);
        var asked = Json(CommandLine.Play("--settings", settings, "--script", StartLevel1 + "; tap Pause; tap PanelPauseMenu/Restart"));
        // The question opens over the pause window, which stays open beneath it so that No can
        // return to it.
        Assert.Equal(["PanelPauseMenu", "PanelRestart"], Strings(asked.GetProperty("windows")));
        // Five lives less the one for starting the level: asking has cost nothing yet.
        Assert.Equal(4, asked.GetProperty("inventory").GetProperty("lives").GetInt32());
        var no = Json(CommandLine.Play("--settings", Settings(0), "--script", StartLevel1 + "; tap Pause; tap PanelPauseMenu/Restart; tap PanelRestart/No"));
        Assert.Equal(["PanelPauseMenu"], Strings(no.GetProperty("windows")));
        var yes = Json(CommandLine.Play("--settings", Settings(0), "--script", StartLevel1 + "; tap Pause; tap PanelPauseMenu/Restart; tap PanelRestart/Yes"));
        Assert.Equal("game", yes.GetProperty("scene").GetString());
        // Yes starts the level anew and takes a second life, so 5 goes to 4 and then to 3.
        Assert.Equal(3, yes.GetProperty("inventory").GetProperty("lives").GetInt32());
    }

    [Fact]
    public void A_pause_taken_after_the_win_began_runs_the_win_sequence_again_on_resume()
    {
        using var s = new Session(Settings(0));
        s.Run(StartLevel1);
        var state = GamePlay.Instance!;
        var pause = s.Host.Runtime.Find("Canvas")!.Transform.Find(PauseOnEnable.WindowName)!.SceneObject;
        // The state is set by hand, so the pause can be placed right after the win has begun
        // without playing the level.
        state.GameStatus = GameState.Win;
        Assert.True(state.winStarted);
        // Activating the window is what pauses the game; no pause button is pressed.
        pause.SetActive(true);
        Assert.Equal(GameState.Pause, state.GameStatus);
        pause.GetComponent<PauseOnEnable>()!.OnPressResume();
        // Resume returns to the state held before the pause and not simply to Playing, or the win
        // would be lost.
        Assert.Equal(GameState.Win, state.GameStatus);
        // The sequence started over: it is under way again, with the clock running.
        Assert.True(state.winStarted);
        Assert.Equal(1f, s.Host.Runtime.Clock.TimeScale);
    }

    /// <summary>One level start from the map and back through the pause window.</summary>
    private const string StartAndLeave = "tap Level1; tap MenuPlay/Play; tap Tutorial/Close; tap Pause; tap PanelPauseMenu/Map";

    [Fact]
    public void After_five_level_starts_the_map_asks_for_a_rating_and_either_answer_opens_the_level_start_window()
    {
        // Level 1 is never won here, so each round meets the tutorial again and the same steps can
        // be repeated. Each round also ends on the map, where the next begins.
        string four = "tap PlayMain/Play; " + string.Join("; ", Enumerable.Repeat(StartAndLeave, 4));
        var afterFour = Json(CommandLine.Play("--settings", Settings(0), "--script", four));
        // The fourth start is one short of the threshold, so leaving the level brings up no
        // window.
        Assert.Empty(Strings(afterFour.GetProperty("windows")));

        string five = four + "; " + StartAndLeave;
        var prompt = Json(CommandLine.Play("--settings", Settings(0), "--script", five));
        Assert.Equal(["RateUs"], Strings(prompt.GetProperty("windows")));

        var later = Json(CommandLine.Play("--settings", Settings(0), "--script", five + "; tap RateUs/Later"));
        Assert.Equal(["MenuPlay"], Strings(later.GetProperty("windows")));
        // A missing key reads as 0, so the check holds whether Later stores a zero or nothing; it
        // must not count as having rated.
        Assert.Equal(0, later.GetProperty("settings").TryGetProperty("RateUs", out var none) ? none.GetInt32() : 0);

        var rated = Json(CommandLine.Play("--settings", Settings(0), "--script", five + "; tap RateUs/Rate"));
        Assert.Equal(["MenuPlay"], Strings(rated.GetProperty("windows")));
        Assert.Equal(1, rated.GetProperty("settings").GetProperty("RateUs").GetInt32());
        // The log line is the evidence that Rate opened the page.
        Assert.Contains("opening " + RateUs.OneLinkURL, Strings(rated.GetProperty("log")));

        // Once rated, five more starts bring no prompt.
        string ten = "tap PlayMain/Play; " + string.Join("; ", Enumerable.Repeat(StartAndLeave, 5));
        var never = Json(CommandLine.Play("--settings", Settings(0, ("RateUs", 1), ("Lifes", 5)), "--script", ten));
        Assert.Empty(Strings(never.GetProperty("windows")));
    }

    [Fact]
    public void The_rate_prompt_keeps_the_level_start_window_closed_when_the_avatar_arrives()
    {
        using var s = new Session(Settings(0));
        // Four starts are counted in advance, so starting level 1 once makes the fifth and the
        // prompt is due after a single game.
        s.Context.RateUsCount = 4;
        s.Run(StartLevel1 + "; bot; tap MenuComplete/Next");
        Assert.True(s.Showing(RateUs.WindowName));
        // Next would normally end with this window open, so its absence shows that the prompt
        // holds it back.
        Assert.False(s.Showing(MapScene.MenuPlayName));
        s.Run("tap RateUs/Later");
        Assert.True(s.Showing(MapScene.MenuPlayName));
        // The level chosen by Next outlasts the prompt, so the window that opens after Later
        // belongs to level 2.
        Assert.Equal(2, s.Host.Runtime.Settings.GetInt(SettingsKeys.OpenLevel));
    }

    [Fact]
    public void The_maps_quit_button_asks_first()
    {
        var asked = Json(CommandLine.Play("--settings", Settings(0), "--script", "tap PlayMain/Play; tap Map/Quit"));
        Assert.Equal(["PanelQuit"], Strings(asked.GetProperty("windows")));
        var stay = Json(CommandLine.Play("--settings", Settings(0), "--script", "tap PlayMain/Play; tap Map/Quit; tap PanelQuit/No; tap Level1"));
        // Level1 can be tapped again only because No has closed the prompt that covered the map.
        Assert.Equal(["MenuPlay"], Strings(stay.GetProperty("windows")));
        // Quitting ends the run: a later step is not played.
        var quit = Json(CommandLine.Play("--settings", Settings(0), "--script", "tap PlayMain/Play; tap Map/Quit; tap PanelQuit/Yes; tap Level1"));
        // Had the run gone on, the last tap would have failed or changed the list; the prompt is
        // still there because the run stopped at Yes.
        Assert.Equal(["PanelQuit"], Strings(quit.GetProperty("windows")));
    }

    [Fact]
    public void Enter_on_the_title_presses_play_and_leads_to_the_map()
    {
        using var s = new Session(Settings(0));
        // The title has to be up before a key is pressed, or there would be no button to receive
        // it.
        s.Driver.Settle();
        Assert.Equal("title", s.Host.Runtime.Scenes.ActiveSceneName);
        s.Host.Input.TapKey(Key.Enter);
        s.Driver.Settle();
        Assert.Equal("map", s.Host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Escape_on_the_title_leaves_the_game_as_its_quit_button_does()
    {
        using var s = new Session(Settings(0));
        s.Driver.Settle();
        // Checked before the key is pressed, so the flag seen at the end can only come from
        // Escape.
        Assert.False(s.Driver.Quit);
        s.Host.Input.TapKey(Key.Escape);
        s.Driver.Settle();
        Assert.True(s.Driver.Quit);
    }

    [Fact]
    public void Escape_pauses_a_level_and_asks_to_quit_on_the_map_and_enter_presses_a_windows_main_button()
    {
        using var s = new Session(Settings(0));
        s.Run("tap PlayMain/Play");
        s.Host.Input.TapKey(Key.Escape);
        s.Driver.Settle();
        Assert.True(s.Showing(MenuWindows.QuitPromptName));
        // A second Escape answers the prompt as No would, and the map stays.
        s.Host.Input.TapKey(Key.Escape);
        s.Driver.Settle();
        Assert.False(s.Showing(MenuWindows.QuitPromptName));

        s.Run("tap Level1");
        // The start window is on top now, so Enter means its Play button and leads into the level.
        s.Host.Input.TapKey(Key.Enter);
        s.Driver.Settle();
        Assert.Equal("game", s.Host.Runtime.Scenes.ActiveSceneName);
        Assert.True(s.Showing(Tutorial.WindowName));
        // Enter turns the tutorial's pages, and on its last page starts play.
        s.Host.Input.TapKey(Key.Enter);
        s.Driver.Settle();
        s.Host.Input.TapKey(Key.Enter);
        s.Driver.Settle();
        // Two presses are needed, since level 1 has two pages: the explanation of its mode and its
        // numbered page.
        Assert.Equal(GameState.Playing, GamePlay.Instance!.GameStatus);

        s.Host.Input.TapKey(Key.Escape);
        s.Driver.Settle();
        Assert.Equal(GameState.Pause, GamePlay.Instance!.GameStatus);
        // On the pause window Escape means Resume, so the same key switches the pause on and off.
        s.Host.Input.TapKey(Key.Escape);
        s.Driver.Settle();
        Assert.Equal(GameState.Playing, GamePlay.Instance!.GameStatus);
    }

    [Fact]
    public void A_level_started_straight_from_the_command_line_shows_no_tutorial()
    {
        // Level 1 has not been won in these settings, so reached through the map it would open
        // with its tutorial; --level goes straight to play.
        var r = Json(CommandLine.Play("--settings", Settings(0), "--level", "1", "--script", ""));
        Assert.Equal("Playing", r.GetProperty("state").GetString());
        Assert.Empty(Strings(r.GetProperty("windows")));
    }
}
