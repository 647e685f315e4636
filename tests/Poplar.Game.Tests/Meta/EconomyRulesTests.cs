/*
 * Checks the rules of the lives timer and the daily calendar directly, with no scene and no real
 * clock: the current time is handed in as an argument. Advance takes a kept state and a time and
 * returns the new state, which the countdown and collect calls then read, so a test can step
 * through hours or set the clock back at will. The last tests go through DailyStore, which turns
 * stored settings into a calendar state and repairs damaged ones.
 */
using Poplar.Engine.Storage;
using Poplar.Game.Meta;

namespace Poplar.Game.Tests.Meta;

/// <summary>The lives-restoring timer and the daily calendar as rules on their kept state and the local clock.</summary>
public sealed class EconomyRulesTests
{
    /// <summary>
    /// The common starting moment; times in the tests are offsets from it, so the results do not
    /// depend on the machine's clock.
    /// </summary>
    private static readonly DateTime Ten = new(2027, 1, 3, 10, 0, 0);

    /// <summary>
    /// A left value of -1 marks rows where the timer must be off. For 2 lives and 90 minutes, three
    /// periods bring the count to 5 and the wait ends; for 3 lives and 59 minutes, one period is
    /// used and 29 minutes count towards the next, leaving 1.
    /// </summary>
    [Theory]
    // lives, minutes since the wait started (rest 30 min), lives after, minutes left
    [InlineData(0, 29.99, 0, 0.01)]
    [InlineData(0, 30, 1, 30)]
    [InlineData(0, 45, 1, 15)]
    [InlineData(2, 90, 5, -1)]
    [InlineData(4, 30, 5, -1)]
    [InlineData(0, 60 * 24 * 7, 5, -1)]
    [InlineData(3, 59, 4, 1)]
    public void The_timer_gives_one_life_a_period_and_never_fills_above_five(int lifes, double minutes, int after, double left)
    {
        var start = new LifeTimerState(lifes, Ten, LifeTimer.Period.TotalSeconds);
        var now = Ten.AddMinutes(minutes);
        var s = LifeTimer.Advance(start, now);
        Assert.Equal(after, s.Lifes);
        if (left < 0)
        {
            Assert.Null(s.Since);
            // With five lives there is no start time, and the countdown shows the fixed text
            // instead of a time.
            Assert.Equal(LifeTimer.FullText, LifeTimer.Countdown(s, now));
        }
        else Assert.Equal(left * 60, LifeTimer.Remaining(s, now), 3);
    }

    [Fact]
    public void Advancing_in_small_steps_gives_the_same_lives_as_one_jump()
    {
        // 100 minutes hold three periods of 1800 seconds, which makes 3 lives, and 10 minutes of
        // the fourth, so 20 are left.
        var jump = LifeTimer.Advance(new LifeTimerState(0, Ten, 1800), Ten.AddMinutes(100));
        var steps = new LifeTimerState(0, Ten, 1800);
        for (int m = 1; m <= 100; m++) steps = LifeTimer.Advance(steps, Ten.AddMinutes(m));
        Assert.Equal(3, jump.Lifes);
        // Compares the whole state and not just the lives: the leftover minutes must be carried
        // over exactly, or a game that advances the timer often would drift from one that was
        // closed meanwhile.
        Assert.Equal(jump, steps);
        Assert.Equal("20:00", LifeTimer.Countdown(steps, Ten.AddMinutes(100)));
    }

    [Fact]
    public void A_clock_set_back_gives_no_life_and_going_forth_again_makes_up_no_time()
    {
        // Ten of the thirty minutes have passed when the clock is set back, so there is progress
        // that a wrong rule could count twice.
        var s = LifeTimer.Advance(new LifeTimerState(1, Ten, 1800), Ten.AddMinutes(10));
        // Set back a day: nothing comes, the wait stands as it was when it started.
        var back = LifeTimer.Advance(s, Ten.AddDays(-1));
        Assert.Equal(1, back.Lifes);
        Assert.Equal("30:00", LifeTimer.Countdown(back, Ten.AddDays(-1)));
        // The start of the wait is kept at 10:00, so 45 minutes on a clock that is still before
        // that moment earn nothing.
        Assert.Equal(1, LifeTimer.Advance(back, Ten.AddDays(-1).AddMinutes(45)).Lifes);
        // Back to the right time: only the time that really passed counts.
        var again = LifeTimer.Advance(back, Ten.AddMinutes(15));
        Assert.Equal(1, again.Lifes);
        // Fifteen minutes after the kept start leaves 15 of 30. Neither the trip back nor the
        // return adds any time.
        Assert.Equal("15:00", LifeTimer.Countdown(again, Ten.AddMinutes(15)));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void At_five_lives_and_above_the_timer_is_off_and_bought_lives_are_kept(int lifes)
    {
        // Five hours and a rest of 100 seconds would give lives if the timer ran, so an unchanged
        // count shows that it is off. Seven stays seven and is not cut down to five.
        var s = LifeTimer.Advance(new LifeTimerState(lifes, Ten, 100), Ten.AddHours(5));
        Assert.Equal(lifes, s.Lifes);
        Assert.Null(s.Since);
        Assert.Equal("FULL", LifeTimer.Countdown(s, Ten));
    }

    /// <summary>
    /// Zero, negative, not a number, and longer than the period of 1800 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(99999f)]
    public void A_damaged_stored_rest_counts_as_a_whole_period(float rest)
    {
        // With no start time and fewer than five lives, Advance starts a wait at the given moment,
        // and the unusable rest is replaced by a full period.
        var s = LifeTimer.Advance(new LifeTimerState(2, null, rest), Ten);
        Assert.Equal(Ten, s.Since);
        Assert.Equal("30:00", LifeTimer.Countdown(s, Ten));
        Assert.Equal(3, LifeTimer.Advance(s, Ten.AddMinutes(30)).Lifes);
    }

    [Theory]
    [InlineData("2027-01-03T10:00:00.0000000", true)]
    [InlineData("2027-01-03T10:00:00", true)]
    [InlineData("03/01/2027 10:00:00", false)]
    [InlineData("garbage", false)]
    [InlineData("", false)]
    public void Stored_times_read_back_only_in_the_invariant_form(string text, bool readable)
    {
        // The accepted rows have the same ISO form with and without fractions of a second. A
        // culture's own date text is refused, since 03/01 could be read as two different days.
        Assert.Equal(readable, StoredTime.TryRead(text, out var t));
        if (readable) Assert.Equal(Ten, t);
    }

    // ---- daily calendar -----------------------------------------------------------------------

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void The_calendar_opens_once_level_3_has_stars(int stars, bool unlocked) =>
        Assert.Equal(unlocked, DailyCalendar.IsUnlocked(stars));

    [Fact]
    public void A_locked_calendar_pays_nothing()
    {
        // Nothing has been taken and the next-day time is already reached, so the lock is the one
        // thing that can refuse the gift.
        var s = new DailyState(0, false, false, Ten);
        // A refusal is a null result with no new state, so the caller has nothing to pay out or
        // store.
        Assert.Null(DailyCalendar.Collect(s, unlocked: false, Ten));
        Assert.Null(DailyCalendar.CollectDouble(s, unlocked: false, Ten));
        Assert.Equal(DailyCalendar.LockedText, DailyCalendar.WindowText(s, false, Ten));
    }

    [Fact]
    public void A_gift_is_taken_once_a_day_and_the_next_day_comes_24_hours_later()
    {
        var s = new DailyState(0, false, false, Ten);
        var (gems, after) = DailyCalendar.Collect(s, true, Ten)!.Value;
        Assert.Equal(DailyCalendar.GiftOf(0), gems);
        Assert.Null(DailyCalendar.Collect(after, true, Ten.AddHours(3)));
        // Before the 24 hours are up, Advance hands back an equal state. The 0.1 hour left is 6
        // minutes, as the clock text shows.
        Assert.Equal(after, DailyCalendar.Advance(after, Ten.AddHours(23.9)));
        Assert.Equal("00:06:00", DailyCalendar.Clock(DailyCalendar.Left(after, Ten.AddHours(23.9))));
        var tomorrow = DailyCalendar.Advance(after, Ten.AddDays(1));
        // At exactly 24 hours the day moves on, both flags are cleared and the next-day time is
        // the moment of the change.
        Assert.Equal(new DailyState(1, false, false, Ten.AddDays(1)), tomorrow);
        Assert.NotNull(DailyCalendar.Collect(tomorrow, true, Ten.AddDays(1)));
    }

    [Theory]
    // plain first then doubled: g + g; doubled first: 2g and the plain gift refused
    [InlineData(true)]
    [InlineData(false)]
    public void A_day_never_yields_more_than_twice_its_gift(bool plainFirst)
    {
        // In either order the total is 2g: collecting plainly first leaves g for the doubled gift,
        // while doubling first pays 2g at once.
        int g = DailyCalendar.GiftOf(4);
        var s = new DailyState(4, false, false, Ten);
        int total = 0;
        if (plainFirst)
        {
            var plain = DailyCalendar.Collect(s, true, Ten)!.Value;
            total += plain.Gems;
            s = plain.After;
        }
        var doubled = DailyCalendar.CollectDouble(s, true, Ten.AddHours(2))!.Value;
        total += doubled.Gems;
        s = doubled.After;
        // Once the doubled gift is taken, both ways of collecting are closed for that day.
        Assert.Null(DailyCalendar.Collect(s, true, Ten.AddHours(2)));
        Assert.Null(DailyCalendar.CollectDouble(s, true, Ten.AddHours(2)));
        Assert.Equal(2 * g, total);
        // The doubled gift starts the wait again from its moment.
        Assert.Equal(Ten.AddHours(2).AddDays(1), s.NextDay);
    }

    [Fact]
    public void Day_9_goes_on_to_day_1_and_a_long_absence_skips_no_day()
    {
        var s = new DailyState(8, true, false, Ten);
        // Days run from 0 to 8, so the ninth wraps round to 0. The time equals the next-day time
        // exactly, which already counts as reached.
        Assert.Equal(0, DailyCalendar.Advance(s, Ten).Day);
        var away = new DailyState(2, true, true, Ten);
        var back = DailyCalendar.Advance(away, Ten.AddDays(30));
        Assert.Equal(3, back.Day);
        // Thirty days away moves the calendar one step, from 2 to 3. A further day changes
        // nothing, because the gift of day 3 has not been taken and the day waits for it.
        Assert.Equal(back, DailyCalendar.Advance(back, Ten.AddDays(31)));
    }

    [Fact]
    public void A_clock_set_back_never_gives_a_second_gift_for_the_same_day()
    {
        var (_, after) = DailyCalendar.Collect(new DailyState(3, false, false, Ten), true, Ten)!.Value;
        // Waiting for the next day depends on the stored time, so an earlier clock only lengthens
        // the wait.
        var back = DailyCalendar.Advance(after, Ten.AddDays(-3));
        Assert.Equal(after, back);
        Assert.Null(DailyCalendar.Collect(back, true, Ten.AddDays(-3)));
        // The countdown shows all its hours rather than dropping the days.
        Assert.Equal("96:00:00", DailyCalendar.Clock(DailyCalendar.Left(back, Ten.AddDays(-3))));
    }

    [Fact]
    public void An_unreadable_next_day_time_lets_the_next_day_start_now_and_is_rewritten()
    {
        var settings = SettingsStore.InMemory();
        // Day 5 with its gift taken, so that the moved-on day can be told apart from a calendar
        // that was reset to the start.
        settings.SetInt(SettingsKeys.DayReward, 5);
        settings.SetInt(SettingsKeys.GetReward, 1);
        settings.SetString(SettingsKeys.TimeNextDay, "03.01.2027 10:00:00 nachm.");
        var s = DailyStore.Load(settings, Ten);
        // The unreadable time is taken as the current moment, while the day and the taken gift are
        // kept.
        Assert.Equal(new DailyState(5, true, false, Ten), s);
        // Load also writes the repaired time back into the settings, so the next load finds a
        // readable one.
        Assert.True(StoredTime.TryRead(settings.GetString(SettingsKeys.TimeNextDay), out var rewritten));
        Assert.Equal(Ten, rewritten);
        // The day moves on from where it was: no calendar day is lost.
        Assert.Equal(6, DailyCalendar.Advance(s, Ten).Day);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(100)]
    public void A_stored_day_outside_the_round_reads_as_the_first(int day)
    {
        // The valid range is 0 to 8, so 9 is the first value past the end. It falls back to 0 and
        // is not clamped to the last day.
        var settings = SettingsStore.InMemory();
        settings.SetInt(SettingsKeys.DayReward, day);
        Assert.Equal(0, DailyStore.Load(settings, Ten).Day);
    }
}
