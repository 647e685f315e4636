namespace Poplar.Game.Level;

/// <summary>
/// The settings and layout of the current level, one set per running game, kept across scene loads.
/// A level file overwrites only the members it names; everything else keeps what the previous level
/// (or the first-start defaults) left there. Play never resets it.
/// </summary>
public static class LevelData
{
    /// <summary>Number of entries of <see cref="map"/>: 70 layout rows of 11 columns.</summary>
    public const int MapSize = 770;

    /// <summary>Bubbles and moves of a game that has read no level yet.</summary>
    public const float FirstStartLimit = 40;

    /// <summary>
    /// The level layout, row after row with a stride of 11. One array per game: the board builder
    /// keeps a reference to this very array, so it is only ever overwritten in place.
    /// </summary>
    public static int[] map => GameContext.Current.LevelMap;

    /// <summary>Level mode, from the "MODE " line.</summary>
    public static ModeGame mode { get => GameContext.Current.LevelMode; set => GameContext.Current.LevelMode = value; }

    /// <summary>The stored value of <see cref="LimitAmount"/>.</summary>
    public static float limitAmount => GameContext.Current.LimitAmount;

    /// <summary>The stored value of <see cref="LimitAmountDisplay"/>.</summary>
    public static float limitAmountDisplay => GameContext.Current.LimitAmountDisplay;

    /// <summary>
    /// The level's colour set: keys 0, 1, 2 … in order of entry, values plain colours blue..yellow.
    /// </summary>
    public static Dictionary<int, BallColor> colorsDict => GameContext.Current.LevelColours;

    /// <summary>Colours to draw when the layout has no plain-coloured bubble ("COLOR LIMIT ").</summary>
    public static int colors { get => GameContext.Current.ColourLimit; set => GameContext.Current.ColourLimit = value; }

    /// <summary>Score thresholds for one, two and three stars.</summary>
    public static int star1 { get => GameContext.Current.Star1; set => GameContext.Current.Star1 = value; }
    public static int star2 { get => GameContext.Current.Star2; set => GameContext.Current.Star2 = value; }
    public static int star3 { get => GameContext.Current.Star3; set => GameContext.Current.Star3 = value; }

    /// <summary>
    /// Bubbles that may still be issued to the launcher. Stores the value clamped at 0: a negative
    /// value (or a value that is not a number) is stored as 0.
    /// </summary>
    public static float LimitAmount
    {
        get => GameContext.Current.LimitAmount;
        set => GameContext.Current.LimitAmount = value;
    }

    /// <summary>
    /// Moves left as shown to the player. Stores the value clamped at 0 like <see cref="LimitAmount"/>.
    /// </summary>
    public static float LimitAmountDisplay
    {
        get => GameContext.Current.LimitAmountDisplay;
        set => GameContext.Current.LimitAmountDisplay = value;
    }

    internal static float ClampAtZero(float value) => value > 0 ? value : 0f;

    /// <summary>
    /// The target kind of a packaged level, for the level map. Reads only the level's "MODE " line
    /// into <see cref="mode"/> and empties <see cref="colorsDict"/>; it is not used during play.
    /// Throws <see cref="LevelNotFoundException"/> for a level that is not shipped and
    /// <see cref="LevelFormatException"/> for a malformed "MODE " line, leaving the settings untouched.
    /// </summary>
    public static Target GetTarget(int levelNumber) => GetTarget(levelNumber, EmbeddedLevelSource.Instance);

    /// <summary><see cref="GetTarget(int)"/> reading the level from the given source.</summary>
    public static Target GetTarget(int levelNumber, ILevelSource source)
    {
        string text = source.LoadText(levelNumber);
        ModeGame? read = LevelFileReader.ReadMode(text, source.SourceName(levelNumber));
        if (read is ModeGame m) mode = m;
        colorsDict.Clear();
        return (Target)(int)mode;
    }

    /// <summary>
    /// Puts every member back to its first-start default (and the map to all zeros, in place), as a
    /// new game has them. Play never resets the level settings; a tool that reads many level files
    /// into one game does.
    /// </summary>
    public static void ResetToFirstStartDefaults() => GameContext.Current.ResetLevelSettings();
}
