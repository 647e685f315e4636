/*
 * Runs whole sessions of the play command in process and checks the JSON report they return. A
 * test typically writes a settings file, passes it to Play with a script of taps and clock moves,
 * and reads lives, gems, windows or the calendar through the small helpers. State passes from one
 * run to the next through that settings file, so the order of runs matters. A test that needs the
 * same start twice writes the file anew or copies it beforehand.
 */
using System.Text.Json;
using Poplar.Game.Play.Driver;

namespace Poplar.Game.Tests.Meta;

/// <summary>
/// The economy through whole sessions of the "play" command: the lives timer over the script's clock
/// and across restarts, the booster offer on the play screen, the shops, the continue, and the daily
/// calendar from its first unlock.
/// </summary>
public sealed class EconomyPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each case gets its own folder and no
    /// settings file leaks from one case into another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-econ-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs the command and returns the root of its JSON report. A non-zero exit code fails the
    /// test at once with the command's own error text, so a broken script is not mistaken for a
    /// wrong balance.
    /// </summary>
    private static JsonElement Play(params string[] args)
    {
        var r = CommandLine.Play(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        // The document is not disposed, because the returned element reads from its buffers and
        // would throw afterwards.
        return JsonDocument.Parse(r.Output).RootElement;
    }

    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static int Lives(JsonElement r) => r.GetProperty("inventory").GetProperty("lives").GetInt32();

    private static int Gems(JsonElement r) => r.GetProperty("inventory").GetProperty("gems").GetInt32();

    private static int Boosters(JsonElement r, string name) => r.GetProperty("inventory").GetProperty("boosters").GetProperty(name).GetInt32();

    private static string NextLife(JsonElement r) => r.GetProperty("inventory").GetProperty("nextLife").GetString()!;

    /// <summary>
    /// A key missing from the report reads as 0, so a check against 0 holds both for a stored zero
    /// and for a setting that was never written.
    /// </summary>
    private static int Setting(JsonElement r, string key) =>
        r.GetProperty("settings").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    /// <summary>A settings file holding the given values (whole numbers, or texts when given as strings).</summary>
    private string SettingsFile(params (string Key, object Value)[] values)
    {
        // The path is the same on every call within a test, so a second call overwrites what an
        // earlier run left behind and brings back a known start.
        string path = Path.Combine(_dir, "settings.json");
        // The value's type picks the tag: ("Lifes", 0) becomes "Lifes": {"int": 0} and a string
        // becomes {"text": ...}. Floats are written in the invariant culture, as a decimal comma
        // would break the JSON. Texts go in unescaped, so they must hold no quotes or backslashes.
        var entries = values.Select(v => v.Value is string s
            ? $"\"{v.Key}\": {{\"text\": \"{s}\"}}"
            : v.Value is float f ? $"\"{v.Key}\": {{\"float\": {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}"
            : $"\"{v.Key}\": {{\"int\": {v.Value}}}");
        File.WriteAllText(path, "{\"version\": 1, \"values\": {" + string.Join(", ", entries) + "}}");
        return path;
    }

    [Fact]
    public void With_no_lives_at_ten_half_an_hour_brings_one_life_back_and_the_top_bar_counts_down()
    {
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 0), ("Gems", 0));
        var before = Play("--settings", settings, "--now", "2027-01-03T10:00:00", "--script", "tap PlayMain/Play");
        // The tap to the map moves the clock by moments at most, far short of the thirty minutes
        // that a life takes.
        Assert.Equal(0, Lives(before));
        // Countdown texts of the form mm:ss have a fixed width, so ordinal order is time order and
        // a result of zero or more means at least 29:50 is left.
        Assert.InRange(string.CompareOrdinal(NextLife(before), "29:50"), 0, int.MaxValue);

        // Written again so that the second run starts from zero lives and a fresh wait, whatever
        // the first run saved.
        settings = SettingsFile(("Lauched", 1), ("Lifes", 0), ("Gems", 0));
        var after = Play("--settings", settings, "--now", "2027-01-03T10:00:00", "--script", "tap PlayMain/Play; clock +30m");
        Assert.Equal(1, Lives(after));
        // The next wait started when that life came back, moments ago.
        Assert.Matches("^(30:00|29:5[0-9])$", NextLife(after));
        // Level points and other buttons are tappable here too, so the list is cut down to the
        // names under "Map/" before the exact comparison.
        Assert.Equal(["Map/DailyButton", "Map/Gem", "Map/Heart", "Map/Levels", "Map/Quit"],
            Strings(after.GetProperty("tappable")).Where(n => n.StartsWith("Map/", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void The_lives_timer_runs_on_across_a_restart_and_a_clock_set_back_gives_nothing()
    {
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 0), ("Gems", 0));
        // This run starts the wait at 10:00 and stores it on quitting; the runs below take it up
        // from the file.
        Play("--settings", settings, "--now", "2027-01-03T10:00:00", "--script", "tap PlayMain/Play; quit");

        // Forty-five minutes later: one life, and the second a quarter of an hour away.
        string copy = Path.Combine(_dir, "copy.json");
        // The 10:45 run gets a copy, because the life it earns would be saved and spoil the start
        // of the clock-back run below.
        File.Copy(settings, copy);
        var later = Play("--settings", copy, "--now", "2027-01-03T10:45:00", "--script", "");
        Assert.Equal(1, Lives(later));
        // 45 minutes less one period of 30 leaves 15 already waited, so 15 of the next 30 remain.
        // The seconds are left open.
        Assert.StartsWith("15:", NextLife(later));

        // The clock set back an hour: no life, and the wait does not grow shorter.
        var back = Play("--settings", settings, "--now", "2027-01-03T09:00:00", "--script", "");
        Assert.Equal(0, Lives(back));
        Assert.Equal("30:00", NextLife(back));

        // A jump of a week fills up to five, never above.
        var week = Play("--settings", settings, "--now", "2027-01-10T10:00:00", "--script", "");
        // This run continues from the file the 09:00 run used. A week holds 336 half hours, yet
        // the count stops at five and the timer turns off.
        Assert.Equal(5, Lives(week));
        Assert.Equal("FULL", NextLife(week));
    }

    [Fact]
    public void Lives_bought_above_five_are_kept_and_the_timer_stays_off()
    {
        // Starting at 4 lives and 25 gems, the purchases go 4, 6, 8 lives and 25, 15, 5 gems. Two
        // hours would be worth four more lives if the timer still ran above five.
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 4), ("Gems", 25));
        var r = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Map/Heart; tap LiveShop/Buy2Lifes; tap LiveShop/Buy2Lifes; tap LiveShop/Buy2Lifes; clock +2h");
        // Two purchases of two lives for 10 gems each; the third finds 5 gems and changes nothing.
        Assert.Equal(8, Lives(r));
        Assert.Equal(5, Gems(r));
        Assert.Equal("FULL", NextLife(r));
        // The shop stays open after a purchase, which is what lets the script tap the same button
        // three times in a row.
        Assert.Equal(["LiveShop"], Strings(r.GetProperty("windows")));
    }

    [Fact]
    public void A_booster_bought_for_twelve_gems_on_the_play_screen_is_used_by_pressing_it_again()
    {
        // With no stock, tapping the booster opens the offer instead of using it. The runs in this
        // test pass no settings file, so each longer script replays the story from the same start.
        var offer = Play("--level", "1", "--script", "tap Boosters/ColorBallBoost");
        Assert.Equal(["BoosterPanel"], Strings(offer.GetProperty("windows")));
        Assert.Equal(["BoosterPanel/Buy1", "BoosterPanel/Buy3", "BoosterPanel/Close", "BoosterPanel/QuickBuy"],
            Strings(offer.GetProperty("tappable")));

        var bought = Play("--level", "1", "--script", "tap Boosters/ColorBallBoost; tap BoosterPanel/Buy1");
        Assert.Empty(Strings(bought.GetProperty("windows")));
        // One booster costs 12 gems, so 38 left means that the session began with 50.
        Assert.Equal(38, Gems(bought));
        Assert.Equal(1, Boosters(bought, "ColorBallBoost"));
        // Buying with Buy1 only adds to the stock; the booster is not made ready for the next shot
        // until it is pressed again.
        Assert.Equal("None", bought.GetProperty("inventory").GetProperty("boosterWaiting").GetString());

        var used = Play("--level", "1", "--script", "tap Boosters/ColorBallBoost; tap BoosterPanel/Buy1; tap Boosters/ColorBallBoost");
        // The second press moves the booster from stock to waiting, so the count falls to 0 at
        // that moment and not when the shot is fired.
        Assert.Equal(0, Boosters(used, "ColorBallBoost"));
        Assert.Equal(38, Gems(used));
        Assert.Equal("ColorBallBoost", used.GetProperty("inventory").GetProperty("boosterWaiting").GetString());

        var shot = Play("--level", "1", "--script", "tap Boosters/ColorBallBoost; tap BoosterPanel/Buy1; tap Boosters/ColorBallBoost; shot 90");
        // The shot consumes the waiting booster, and nothing goes back into stock.
        Assert.Equal("None", shot.GetProperty("inventory").GetProperty("boosterWaiting").GetString());
        Assert.Equal(0, Boosters(shot, "ColorBallBoost"));
    }

    /// <summary>
    /// The rows sit on both sides of the prices: three bombs go for 30 gems but not 29, and 11 is
    /// one short of a single bomb. QuickBuy takes 6 gems and readies the bomb directly, so the
    /// stock stays 0 while the bomb waits.
    /// </summary>
    [Theory]
    // gems, the taps after opening the bomb's offer, gems after, bombs after, the booster waiting
    [InlineData(30, "tap BoosterPanel/Buy3", 0, 3, "None")]
    [InlineData(29, "tap BoosterPanel/Buy3", 29, 0, "None")]
    [InlineData(11, "tap BoosterPanel/Buy1", 11, 0, "None")]
    [InlineData(6, "tap BoosterPanel/QuickBuy", 0, 0, "BombBallBoost")]
    [InlineData(5, "tap BoosterPanel/QuickBuy", 5, 0, "None")]
    [InlineData(40, "tap BoosterPanel/Close", 40, 0, "None")]
    public void The_booster_offer_sells_only_for_the_gems_and_a_shortfall_changes_nothing(int gems, string taps, int gemsAfter, int bombs, string waiting)
    {
        var r = Play("--level", "2", "--settings", SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", gems)),
            "--script", "tap Boosters/BombBallBoost; " + taps);
        Assert.Equal(gemsAfter, Gems(r));
        Assert.Equal(bombs, Boosters(r, "BombBallBoost"));
        Assert.Equal(waiting, r.GetProperty("inventory").GetProperty("boosterWaiting").GetString());
        // The other boosters must stay at 0, which catches a purchase credited to the wrong key.
        foreach (var other in new[] { "FiveBallsBoost", "ColorBallBoost", "ThunderHBallBoost", "ThunderVBallBoost" }) Assert.Equal(0, Boosters(r, other));
    }

    [Fact]
    public void A_second_booster_before_the_shot_gives_the_first_back()
    {
        // One of each is in stock, so neither tap opens the offer even though there are no gems.
        var r = Play("--level", "1", "--settings", SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", 0), ("ColorBallBoost", 1), ("BombBallBoost", 1)),
            "--script", "tap Boosters/ColorBallBoost; tap Boosters/BombBallBoost");
        // The colour ball goes from 1 to 0 when pressed and back to 1 when the bomb takes its
        // place, so changing one's mind costs nothing.
        Assert.Equal(1, Boosters(r, "ColorBallBoost"));
        Assert.Equal(0, Boosters(r, "BombBallBoost"));
        Assert.Equal("BombBallBoost", r.GetProperty("inventory").GetProperty("boosterWaiting").GetString());
        Assert.Empty(Strings(r.GetProperty("windows")));
    }

    [Fact]
    public void Gems_bought_from_the_stand_in_store_come_after_its_confirmation_and_not_on_cancel()
    {
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", 3));
        var asked = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Map/Gem; tap GemsShop/Pack2");
        // The confirmation opens on top of the shop, and the balance stays at 3 until it is
        // answered.
        Assert.Equal(["GemsShop", "PurchaseConfirm"], Strings(asked.GetProperty("windows")));
        Assert.Equal(3, Gems(asked));

        settings = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", 3));
        var cancelled = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Map/Gem; tap GemsShop/Pack2; tap PurchaseConfirm/Cancel");
        Assert.Equal(3, Gems(cancelled));

        settings = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", 3));
        var bought = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Map/Gem; tap GemsShop/Pack2; tap PurchaseConfirm/Confirm");
        // The pack adds 300 gems to the 3 held, and the confirmation closes while the shop stays.
        Assert.Equal(303, Gems(bought));
        Assert.Equal(["GemsShop"], Strings(bought.GetProperty("windows")));
        // The house adverts are ready: the shop offers gems for an advert.
        Assert.Contains("GemsShop/Advert", Strings(bought.GetProperty("tappable")));
    }

    [Fact]
    public void Winning_level_3_unlocks_the_calendar_whose_gift_is_taken_once_a_day()
    {
        // Stars on levels 1 and 2 open level 3, and level 3 itself has none, so this session's win
        // is what unlocks the calendar.
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", 20), ("Level1Stars", 3), ("Level2Stars", 2), ("OpenLevel", 3));
        const string win = "tap PlayMain/Play; tap Level3; tap MenuPlay/Play; tap Tutorial/Close; bot; tap MenuComplete/Next";
        string copy = Path.Combine(_dir, "before.json");
        // Copied before the winning run, which saves level 3's stars into the original file and
        // would leave nothing locked to test.
        File.Copy(settings, copy);

        // Before level 3 has stars the calendar is locked and stays shut.
        var locked = Play("--settings", copy, "--script", "tap PlayMain/Play; tap Map/DailyButton; tap DailyReward/Collect");
        Assert.False(locked.GetProperty("daily").GetProperty("unlocked").GetBoolean());
        Assert.Equal(20, Gems(locked));
        Assert.Equal(0, Setting(locked, "FirstLoginApp"));

        // The first unlock opens the window by itself with the first gift ready.
        var unlocked = Play("--settings", settings, "--script", win);
        Assert.Equal(["DailyReward"], Strings(unlocked.GetProperty("windows")));
        Assert.Equal(1, unlocked.GetProperty("daily").GetProperty("day").GetInt32());
        // The house adverts are ready: the collect-twice button shows beside the collect button.
        Assert.Equal(["DailyReward/Close", "DailyReward/Collect", "DailyReward/CollectDouble"], Strings(unlocked.GetProperty("tappable")));
        // Taken from the report because winning may change the balance; the checks below are
        // relative to it.
        int gems = Gems(unlocked);

        var twice = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Map/DailyButton; tap DailyReward/Collect; tap DailyReward/Collect; clock +23h");
        // The script taps Collect twice, yet only one gift of 5 gems arrives.
        Assert.Equal(gems + 5, Gems(twice));
        Assert.True(twice.GetProperty("daily").GetProperty("collected").GetBoolean());
        // Collecting starts a wait of 24 hours; 23 of them have passed, so about one hour is left.
        Assert.Matches("^(01:00:00|00:59:5[0-9])$", twice.GetProperty("daily").GetProperty("countdown").GetString());

        var tomorrow = Play("--settings", settings, "--script", "tap PlayMain/Play; clock +1d; tap Map/DailyButton; tap DailyReward/Collect");
        // This run continues from the file of the run before, where day 1 was already taken, so
        // the day moves on to 2 and a further 5 gems make 10.
        Assert.Equal(2, tomorrow.GetProperty("daily").GetProperty("day").GetInt32());
        Assert.Equal(gems + 10, Gems(tomorrow));
        // The stored day counts from 0 while the report counts from 1, so day 2 is stored as 1.
        Assert.Equal(1, Setting(tomorrow, "DayReward"));
    }

    [Fact]
    public void Closing_the_calendar_after_its_first_unlock_opens_the_level_start_window()
    {
        // Level 3 has a star but FirstLoginApp is missing, so opening the map counts as the first
        // unlock and the calendar appears by itself.
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Level3Stars", 1), ("OpenLevel", 4));
        var r = Play("--settings", settings, "--script", "tap PlayMain/Play; tap DailyReward/Close; wait 1");
        Assert.Equal(["MenuPlay"], Strings(r.GetProperty("windows")));
        // The start window is for the stored OpenLevel, 4, which the star on level 3 keeps open.
        Assert.Equal(4, r.GetProperty("level").GetInt32());
    }

    [Fact]
    public void An_unreadable_next_day_time_on_the_map_lets_the_next_day_start_and_is_stored_readable()
    {
        // DayReward 8 is the ninth day counted from 0, and GetReward 1 marks its gift as taken, so
        // the day may move on. The time is in a form that the reader of stored times does not
        // accept.
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Level3Stars", 1), ("OpenLevel", 4), ("FirstLoginApp", 1),
            ("DayReward", 8), ("GetReward", 1), ("TimeNextDay", "1/4/2027 10:00:00 PM"));
        var r = Play("--settings", settings, "--script", "tap PlayMain/Play");
        // Day 9 was taken: the calendar starts again at day 1.
        Assert.Equal(1, r.GetProperty("daily").GetProperty("day").GetInt32());
        Assert.False(r.GetProperty("daily").GetProperty("collected").GetBoolean());
        // The unreadable text is replaced by a time in the invariant form, taken from the
        // session's clock. The check stops at the minute because the seconds depend on how long
        // the map took to open.
        Assert.StartsWith("2027-01-03T10:00", r.GetProperty("settings").GetProperty("TimeNextDay").GetString());
    }
}
