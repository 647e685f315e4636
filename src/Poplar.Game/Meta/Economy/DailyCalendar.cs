using System.Globalization;

namespace Poplar.Game.Meta;

/// <summary>
/// The daily calendar as it is kept: the current day (0..8), whether today's plain and doubled gifts
/// were taken, and the moment from which the next day may start (none: it may start now).
/// </summary>
public readonly record struct DailyState(int Day, bool Got, bool GotDouble, DateTime? NextDay)
{
    public bool Collected => Got || GotDouble;
}

/// <summary>
/// The rules of the daily calendar: a gift a day on a nine-day round. Taking a gift starts a 24-hour
/// wait; once it is over the calendar moves on one day (never more, however long the player was away),
/// and after the ninth day it starts again at the first. A day yields at most twice its gift: the plain
/// gift, and the doubled one after a rewarded advert, which pays the rest when the plain gift was taken.
/// </summary>
public static class DailyCalendar
{
    /// <summary>The gems of each day, in day order.</summary>
    public static readonly int[] Gifts = [5, 5, 10, 10, 15, 15, 20, 25, 40];

    public static int Days => Gifts.Length;

    /// <summary>The wait between taking a gift and the next day.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromDays(1);

    /// <summary>The level whose stars open the calendar.</summary>
    public const int UnlockLevel = 3;

    public const string LockedText = "WIN LEVEL 3 TO UNLOCK";

    /// <summary>The calendar opens once level 3 has been won (it has stars), and stays open.</summary>
    public static bool IsUnlocked(int level3Stars) => level3Stars >= 1;

    /// <summary>The gems of day <paramref name="day"/> (a day outside the round counts as the first).</summary>
    public static int GiftOf(int day) => Gifts[ValidDay(day)];

    public static int ValidDay(int day) => day >= 0 && day < Days ? day : 0;

    /// <summary>Whether the next day has come: the wait is over (or unknown) and today's gift was taken.</summary>
    public static bool NextDayDue(DailyState s, DateTime now) => s.Collected && (s.NextDay is not { } next || now >= next);

    /// <summary>Moves on to the next day when it is due: one day on, back to the first after the ninth, nothing taken yet.</summary>
    public static DailyState Advance(DailyState s, DateTime now)
    {
        if (!NextDayDue(s, now)) return s with { Day = ValidDay(s.Day) };
        int day = ValidDay(s.Day) + 1;
        if (day >= Days) day = 0;
        return new DailyState(day, false, false, s.NextDay ?? now);
    }

    /// <summary>The plain gift can be taken: unlocked and nothing taken today.</summary>
    public static bool CanCollect(DailyState s, bool unlocked) => unlocked && !s.Collected;

    /// <summary>The doubled gift can be taken: unlocked and not taken doubled today (a plain gift before does not stop it).</summary>
    public static bool CanCollectDouble(DailyState s, bool unlocked) => unlocked && !s.GotDouble;

    /// <summary>Takes the plain gift: its gems and the calendar afterwards (the wait starts now). Null when refused.</summary>
    public static (int Gems, DailyState After)? Collect(DailyState s, bool unlocked, DateTime now)
    {
        if (!CanCollect(s, unlocked)) return null;
        int day = ValidDay(s.Day);
        return (GiftOf(day), new DailyState(day, true, s.GotDouble, now + Wait));
    }

    /// <summary>
    /// Takes the doubled gift: twice the day's gems, or once more when the plain gift was taken, so a
    /// day never yields more than twice its gift; the wait starts again now. Null when refused.
    /// </summary>
    public static (int Gems, DailyState After)? CollectDouble(DailyState s, bool unlocked, DateTime now)
    {
        if (!CanCollectDouble(s, unlocked)) return null;
        int day = ValidDay(s.Day);
        int gems = GiftOf(day) * (s.Got ? 1 : 2);
        return (gems, new DailyState(day, s.Got, true, now + Wait));
    }

    /// <summary>The time left until the next day (zero once it may start), for the countdowns.</summary>
    public static TimeSpan Left(DailyState s, DateTime now)
    {
        if (s.NextDay is not { } next || now >= next) return TimeSpan.Zero;
        return next - now;
    }

    /// <summary>A time left as "hh:mm:ss", with all its hours (a clock set back can leave more than a day).</summary>
    public static string Clock(TimeSpan left)
    {
        long s = (long)Math.Ceiling(Math.Max(0, left.TotalSeconds) - 1e-6);
        return (s / 3600).ToString("00", CultureInfo.InvariantCulture) + ":" + (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture)
            + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The window's line: the lock, the wait for the next gift, or that a gift is waiting.</summary>
    public static string WindowText(DailyState s, bool unlocked, DateTime now)
    {
        if (!unlocked) return LockedText;
        return " DAILY BONUS IN " + Clock(Left(s, now)) + " ";
    }
}
