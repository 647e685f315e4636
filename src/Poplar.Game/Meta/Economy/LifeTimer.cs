using System.Globalization;

namespace Poplar.Game.Meta;

/// <summary>
/// Where the lives-restoring timer stands: <see cref="Since"/> is the moment the running wait started
/// or was last brought up to date (none while the timer is off), <see cref="Rest"/> the seconds that
/// were then left until the next life.
/// </summary>
public readonly record struct LifeTimerState(int Lifes, DateTime? Since, double Rest);

/// <summary>
/// The lives-restoring timer: below <see cref="LifeTimer.MaxLifes"/> lives, one life comes back every
/// <see cref="LifeTimer.Period"/>, counted on the local clock across restarts. The timer is off at
/// five lives and above (lives bought above five are kept until spent). Time only counts forwards: while
/// the clock reads earlier than the moment the wait was last brought up to date (a clock set back), the
/// wait stands still, so setting the clock back and forth again never makes up time that did not pass.
/// A jump forwards gives the lives the time allows, never above five.
/// </summary>
public static class LifeTimer
{
    /// <summary>The timer fills lives up to this many.</summary>
    public const int MaxLifes = PlayerInventory.MaxLifes;

    /// <summary>Time for one life to come back.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(30);

    /// <summary>The countdown shown while lives are full.</summary>
    public const string FullText = "FULL";

    /// <summary>Brings the timer up to <paramref name="now"/>: the lives it has given back and where the wait stands.</summary>
    public static LifeTimerState Advance(LifeTimerState state, DateTime now)
    {
        double period = Period.TotalSeconds;
        if (state.Lifes >= MaxLifes) return new LifeTimerState(state.Lifes, null, period);
        double rest = ValidRest(state.Rest);
        if (state.Since is not { } since) return new LifeTimerState(state.Lifes, now, rest);
        double elapsed = (now - since).TotalSeconds;
        if (elapsed < rest) return state with { Rest = rest };
        // One life when the rest runs out, then one more for every whole period after it.
        long more = (long)Math.Floor((elapsed - rest) / period);
        long given = 1 + more;
        int lifes = (int)Math.Min(MaxLifes, state.Lifes + given);
        if (lifes >= MaxLifes) return new LifeTimerState(lifes, null, period);
        // The wait for the next life started when the last one came.
        var lastLife = since.AddSeconds(rest + more * period);
        return new LifeTimerState(lifes, lastLife, period);
    }

    /// <summary>Seconds left until the next life at <paramref name="now"/> (the whole rest while the clock reads before the wait's start).</summary>
    public static double Remaining(LifeTimerState state, DateTime now)
    {
        double rest = ValidRest(state.Rest);
        if (state.Lifes >= MaxLifes || state.Since is not { } since) return rest;
        double elapsed = Math.Max(0, (now - since).TotalSeconds);
        return Math.Clamp(rest - elapsed, 0, rest);
    }

    /// <summary>The countdown text: "mm:ss" (rounded up to the second) below five lives, "FULL" at five and above.</summary>
    public static string Countdown(LifeTimerState state, DateTime now)
    {
        if (state.Lifes >= MaxLifes) return FullText;
        return MinutesSeconds(Remaining(state, now));
    }

    /// <summary>Seconds as "mm:ss", rounded up to the whole second.</summary>
    public static string MinutesSeconds(double seconds)
    {
        long s = (long)Math.Ceiling(Math.Max(0, seconds) - 1e-6);
        return (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A stored rest outside (0, period] (missing, damaged, not a number) counts as a whole period.</summary>
    private static double ValidRest(double rest)
    {
        double period = Period.TotalSeconds;
        return double.IsFinite(rest) && rest > 0 && rest <= period ? rest : period;
    }
}

/// <summary>
/// A local date and time as the settings store keeps it: one culture-invariant form that reads back
/// the same on any machine, whatever its language or date settings.
/// </summary>
public static class StoredTime
{
    public const string Format = "yyyy-MM-ddTHH:mm:ss.fffffff";

    public static string Write(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored time; false for an empty or unreadable text.</summary>
    public static bool TryRead(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text.Trim(), [Format, "yyyy-MM-ddTHH:mm:ss", "o"], CultureInfo.InvariantCulture,
            DateTimeStyles.None, out time);
    }
}
