namespace Poplar.Game.Level;

/// <summary>
/// The settings and layout of the current level. Every member is static: there is one set of level
/// settings per running game and it lives across scene loads. A level file overwrites only the
/// members it names; everything else keeps what the previous level (or the first-start defaults)
/// left there. Play never resets it.
/// </summary>
public sealed class LevelData
{
    /// <summary>Number of entries of <see cref="map"/>: 70 layout rows of 11 columns.</summary>
    public const int MapSize = 770;

    private LevelData() { }

    /// <summary>Reserved; nothing sets or reads it.</summary>
    public static LevelData? Instance;

    /// <summary>
    /// The level layout, row after row with a stride of 11. Allocated once: the board builder keeps
    /// a reference to this very array, so it is only ever overwritten in place.
    /// </summary>
    public static readonly int[] map = new int[MapSize];

    /// <summary>Reserved list of missions; play does not read it.</summary>
    public static List<Mission> requestMissions = new();

    /// <summary>Level mode, from the "MODE " line.</summary>
    public static ModeGame mode = ModeGame.Vertical;

    /// <summary>Backing field of <see cref="LimitAmount"/>.</summary>
    public static float limitAmount = 40;

    /// <summary>Backing field of <see cref="LimitAmountDisplay"/>.</summary>
    public static float limitAmountDisplay = 40;

    /// <summary>Reserved.</summary>
    public static bool startReadData;

    /// <summary>
    /// The level's colour set: keys 0, 1, 2 … in order of entry, values plain colours blue..yellow.
    /// </summary>
    public static Dictionary<int, BallColor> colorsDict = new();

    /// <summary>Reserved.</summary>
    public static int key;

    /// <summary>Colours to draw when the layout has no plain-coloured bubble ("COLOR LIMIT ").</summary>
    public static int colors;

    /// <summary>Score thresholds for one, two and three stars.</summary>
    public static int star1, star2, star3;

    /// <summary>Reserved.</summary>
    public static int _star1;

    /// <summary>
    /// Bubbles that may still be issued to the launcher. Stores the value clamped at 0: a negative
    /// value (or a value that is not a number) is stored as 0.
    /// </summary>
    public static float LimitAmount
    {
        get => limitAmount;
        set => limitAmount = ClampAtZero(value);
    }

    /// <summary>
    /// Moves left as shown to the player. Stores the value clamped at 0 like <see cref="LimitAmount"/>.
    /// </summary>
    public static float LimitAmountDisplay
    {
        get => limitAmountDisplay;
        set => limitAmountDisplay = ClampAtZero(value);
    }

    private static float ClampAtZero(float value) => value > 0 ? value : 0f;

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
    /// Puts every member back to its first-start default (and the map to all zeros, in place).
    /// Only a fresh game and tests call it; play never resets the level settings.
    /// </summary>
    public static void ResetToFirstStartDefaults()
    {
        Instance = null;
        Array.Clear(map);
        requestMissions.Clear();
        mode = ModeGame.Vertical;
        limitAmount = 40;
        limitAmountDisplay = 40;
        startReadData = false;
        colorsDict.Clear();
        key = 0;
        colors = 0;
        star1 = 0;
        star2 = 0;
        star3 = 0;
        _star1 = 0;
    }
}
