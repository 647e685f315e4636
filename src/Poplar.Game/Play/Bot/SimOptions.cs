using System.Globalization;

namespace Poplar.Game.Play.Bot;

/// <summary>The options of a headless run: which level, the seed, the settings file and who plays.</summary>
public sealed class SimOptions
{
    /// <summary>The level number played (with <see cref="LevelFile"/>: the number the file is played as).</summary>
    public int? Level { get; set; }

    /// <summary>A level file on disk to play instead of a shipped level.</summary>
    public string? LevelFile { get; set; }

    public ulong Seed { get; set; } = 1;

    /// <summary>A settings file to read and write; none means a store in memory.</summary>
    public string? SettingsFile { get; set; }

    /// <summary>The scripted actions, played in order.</summary>
    public List<ShotToken> Shots { get; set; } = new();

    /// <summary>Stock set before the first action: booster counts by name, "Gems" and "Lifes" (see <see cref="StockList"/>).</summary>
    public Dictionary<string, int> Stock { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Let the bot choose every action until the level ends.</summary>
    public bool Bot { get; set; }

    /// <summary>Game seconds to wait for the board to settle after an action before giving up on it.</summary>
    public float SettleTimeout { get; set; } = 30f;

    /// <summary>Actions the bot may take at most (a guard against a level that never ends).</summary>
    public int MaxBotShots { get; set; } = 400;

    public const string Usage =
        "usage: poplar sim (--level N | --level-file FILE [--level N]) [--seed N] [--settings FILE]\n" +
        "                  [--shots \"T T ...\" | --bot] [--stock NAME=N,...] [--settle-timeout SECONDS]\n" +
        "       T is an aim angle in degrees (90 straight up), @X,Y an aim point in world units, swap,\n" +
        "       or use:NAME to spend a booster (NAME a booster name, like ColorBallBoost)\n" +
        "       --stock sets booster counts by name, and Gems=N and Lifes=N, before the first action";

    /// <summary>Parses the arguments after the command name; on a bad argument returns null and one line in <paramref name="error"/>.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SimOptions();
        error = null;
        bool shotsGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            bool needsValue = a is "--level" or "--level-file" or "--seed" or "--settings" or "--shots" or "--settle-timeout" or "--stock";
            if (needsValue)
            {
                if (value is null)
                {
                    error = $"{a} needs a value";
                    return null;
                }
                i++;
            }
            switch (a)
            {
                case "--level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    {
                        error = $"--level expects a level number from 1 (got '{value}')";
                        return null;
                    }
                    o.Level = level;
                    break;
                case "--level-file":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--level-file expects a file name"; return null; }
                    o.LevelFile = value;
                    break;
                case "--seed":
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        error = $"--seed expects a whole number from 0 (got '{value}')";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--settings":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--settings expects a file name"; return null; }
                    o.SettingsFile = value;
                    break;
                case "--shots":
                    if (!ShotToken.TryParseList(value!, out var shots, out error)) return null;
                    o.Shots.AddRange(shots);
                    shotsGiven = true;
                    break;
                case "--settle-timeout":
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t) || !(t > 0) || t > 3600)
                    {
                        error = $"--settle-timeout expects a number of seconds above 0 and at most 3600 (got '{value}')";
                        return null;
                    }
                    o.SettleTimeout = (float)t;
                    break;
                case "--stock":
                    if (!StockList.TryParse(value!, out var stock, out error)) return null;
                    foreach (var (name, count) in stock) o.Stock[name] = count;
                    break;
                case "--bot":
                    o.Bot = true;
                    break;
                default:
                    error = a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'";
                    return null;
            }
        }
        if (o.Level is null && o.LevelFile is null)
        {
            error = "give a level with --level N or --level-file FILE";
            return null;
        }
        if (o.Bot && shotsGiven)
        {
            error = "--bot and --shots cannot be used together";
            return null;
        }
        return o;
    }
}
