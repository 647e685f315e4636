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
}
