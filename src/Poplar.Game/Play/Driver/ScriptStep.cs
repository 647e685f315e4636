using System.Globalization;
using System.Numerics;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Play.Driver;

public enum StepKind { Tap, Wait, Clock, Shot, Bot, Quit, Scroll, Drag }

/// <summary>
/// One step of a session script: <c>tap NAME</c>, <c>wait S</c>, <c>clock +1d|+90m|+30s|+2h|TIME</c>,
/// <c>shot T</c>, <c>bot</c>, <c>scroll LevelN|Y</c>, <c>drag X1,Y1 X2,Y2</c> or <c>quit</c>.
/// <see cref="Text"/> is the step as written.
/// </summary>
public sealed record ScriptStep(StepKind Kind, string Text)
{
    public string Name { get; init; } = "";
    public double Seconds { get; init; }
    /// <summary>A clock step moves the clock by <see cref="ClockShift"/>, or sets it to <see cref="ClockAt"/>.</summary>
    public TimeSpan? ClockShift { get; init; }
    public DateTime? ClockAt { get; init; }
    public ShotToken Shot { get; init; }
    /// <summary>A scroll step centres the map on <see cref="Name"/> (a level point) or on the height <see cref="ScrollY"/>.</summary>
    public float? ScrollY { get; init; }
    /// <summary>A drag step presses at <see cref="From"/> and releases at <see cref="To"/>, in screen pixels.</summary>
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }

    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ss";
    private static readonly string[] TimeFormats = [TimeFormat, "yyyy-MM-ddTHH:mm", "yyyy-MM-dd"];

    /// <summary>Reads a local date and time written as 2027-01-03T10:00:00 (seconds, or the time, may be left out).</summary>
    public static bool TryParseTime(string text, out DateTime time) =>
        DateTime.TryParseExact(text, TimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>
    /// Reads a script: steps separated by ";" or by line breaks; blank steps and lines starting with "#"
    /// are skipped. On a bad step returns false with one line naming it.
    /// </summary>
    public static bool TryParseScript(string script, out List<ScriptStep> steps, out string? error)
    {
        steps = new List<ScriptStep>();
        error = null;
        int number = 0;
        foreach (var raw in script.Split(['\n', ';']))
        {
            string text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            number++;
            if (!TryParse(text, out var step, out var problem))
            {
                error = $"step {number} '{text}': {problem}";
                return false;
            }
            steps.Add(step);
        }
        return true;
    }

    public static bool TryParse(string text, out ScriptStep step, out string? error)
    {
        step = null!;
        error = null;
        int space = text.IndexOf(' ');
        string verb = space < 0 ? text : text[..space];
        string arg = space < 0 ? "" : text[(space + 1)..].Trim();
        switch (verb)
        {
            case "tap":
                if (arg.Length == 0 || arg.Contains(' ')) { error = "tap expects the name of an interface object, like MenuPlay/Play"; return false; }
                step = new ScriptStep(StepKind.Tap, text) { Name = arg };
                return true;
            case "wait":
                if (!double.TryParse(arg, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !(s > 0) || s > 86400)
                { error = "wait expects a number of seconds above 0 and at most 86400"; return false; }
                step = new ScriptStep(StepKind.Wait, text) { Seconds = s };
                return true;
            case "clock":
                if (TryParseShift(arg, out var shift)) { step = new ScriptStep(StepKind.Clock, text) { ClockShift = shift }; return true; }
                if (TryParseTime(arg, out var at)) { step = new ScriptStep(StepKind.Clock, text) { ClockAt = at }; return true; }
                error = "clock expects a shift like +1d, +90m, +2h, +30s or a time like 2027-01-05T08:00:00";
                return false;
            case "shot":
                if (!ShotToken.TryParse(arg, out var shot, out error)) return false;
                step = new ScriptStep(StepKind.Shot, text) { Shot = shot };
                return true;
            case "scroll":
                if (IsLevelName(arg)) { step = new ScriptStep(StepKind.Scroll, text) { Name = arg }; return true; }
                if (float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y))
                { step = new ScriptStep(StepKind.Scroll, text) { ScrollY = y }; return true; }
                error = "scroll expects a level point like Level25, or the map's height in world units";
                return false;
            case "drag":
                {
                    var ends = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (ends.Length == 2 && TryParsePixel(ends[0], out var from) && TryParsePixel(ends[1], out var to))
                    { step = new ScriptStep(StepKind.Drag, text) { From = from, To = to }; return true; }
                    error = "drag expects two screen points in pixels, like drag 270,300 270,700";
                    return false;
                }
            case "bot" when arg.Length == 0:
                step = new ScriptStep(StepKind.Bot, text);
                return true;
            case "quit" when arg.Length == 0:
                step = new ScriptStep(StepKind.Quit, text);
                return true;
            default:
                error = "unknown step (the steps are tap NAME, wait S, clock SHIFT|TIME, shot T, bot, scroll LevelN|Y, drag X1,Y1 X2,Y2, quit)";
                return false;
        }
    }

    /// <summary>"Level" and a number above 0: the name of a map point.</summary>
    private static bool IsLevelName(string text) =>
        text.StartsWith("Level", StringComparison.Ordinal)
        && int.TryParse(text.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0;

    /// <summary>Reads "X,Y" in pixels.</summary>
    private static bool TryParsePixel(string text, out Vector2 at)
    {
        at = default;
        var parts = text.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            return false;
        at = new Vector2(x, y);
        return true;
    }

    /// <summary>The comment a recorded script starts with, naming the seed the window played with.</summary>
    public const string SeedComment = "# seed ";

    /// <summary>The comment naming the local time a recorded session started at.</summary>
    public const string NowComment = "# now ";

    /// <summary>The start time a script names in its "# now TIME" line, if it has one.</summary>
    public static DateTime? NowOf(string script)
    {
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(NowComment, StringComparison.Ordinal) && TryParseTime(line[NowComment.Length..].Trim(), out var now))
                return now;
        }
        return null;
    }

    /// <summary>The seed a script names in its "# seed N" line, if it has one.</summary>
    public static ulong? SeedOf(string script)
    {
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(SeedComment, StringComparison.Ordinal)
                && ulong.TryParse(line.AsSpan(SeedComment.Length), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                return seed;
        }
        return null;
    }

    /// <summary>Reads "+1d", "-90m", "+2h" or "+30s".</summary>
    public static bool TryParseShift(string text, out TimeSpan shift)
    {
        shift = default;
        if (text.Length < 3 || (text[0] != '+' && text[0] != '-')) return false;
        if (!int.TryParse(text.AsSpan(1, text.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 100000) return false;
        TimeSpan unit;
        switch (text[^1])
        {
            case 'd': unit = TimeSpan.FromDays(1); break;
            case 'h': unit = TimeSpan.FromHours(1); break;
            case 'm': unit = TimeSpan.FromMinutes(1); break;
            case 's': unit = TimeSpan.FromSeconds(1); break;
            default: return false;
        }
        shift = unit * (text[0] == '-' ? -n : n);
        return true;
    }

    /// <summary>The step as a script line.</summary>
    public override string ToString() => Text;
}
