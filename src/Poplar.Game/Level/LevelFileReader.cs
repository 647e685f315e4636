using System.Globalization;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Timing;

namespace Poplar.Game.Level;

/// <summary>
/// What a level file gives the board builder and the play controller besides <see cref="LevelData"/>.
/// <paramref name="maxCols"/>, <paramref name="maxRows"/> and <paramref name="limitType"/> start from a
/// fresh builder's values (0, 0, <see cref="LIMIT.MOVES"/>) when the file has no "SIZE " or "LIMIT "
/// line. <paramref name="TotalTargets"/> is null when the file has no "TARGET " line: the controller
/// then keeps the total it has.
/// </summary>
public sealed record LevelParseResult(int maxCols, int maxRows, LIMIT limitType, int? TotalTargets);

/// <summary>
/// Reads level files. A level file is text in lines: keyword lines ("MODE ", "SIZE ", "LIMIT ",
/// "COLOR LIMIT ", "STARS ", "TARGET ") and map rows of space-separated numbers.
/// </summary>
public static class LevelFileReader
{
    private static readonly BallColor[] DrawnColours = { BallColor.blue, BallColor.green, BallColor.violet };

    /// <summary>Redraws after which the default fill stops relying on the random source to find a free colour.</summary>
    private const int MaxRedraws = 1000;

    /// <summary>
    /// The most moves a level may give. A won level throws its remaining moves out of the launcher one
    /// bubble a frame before its end window: a billion moves would keep it from ever ending.
    /// </summary>
    public const int MaxMoves = 999;

    /// <summary>Rows of board cells: the 70 rows the map describes and one more below them.</summary>
    public const int CellRows = 71;

    /// <summary>The board reads the map with a stride of 11, whatever the file's "SIZE " says.</summary>
    public const int BoardColumns = 11;

    /// <summary>A rounded level's layout is placed this many cell rows lower than its map rows.</summary>
    public const int RoundedRowShift = 6;

    /// <summary>The last map row a rounded level may put a bubble in: lower ones would point past the last row of cells.</summary>
    public const int LastRoundedMapRow = CellRows - 1 - RoundedRowShift;

    /// <summary>
    /// Loads level <paramref name="levelNumber"/> from <paramref name="source"/> and parses it into
    /// <see cref="LevelData"/>.
    /// </summary>
    public static LevelParseResult LoadLevel(int levelNumber, ILevelSource source, IRandomSource random)
    {
        string text = source.LoadText(levelNumber);
        return ProcessGameDataFromString(text, source.SourceName(levelNumber), random);
    }

    /// <summary>
    /// Parses a level file into <see cref="LevelData"/> and builds the level's colour set.
    /// The file is read completely before anything is stored: on a <see cref="LevelFormatException"/>
    /// the level settings are left exactly as they were. On success the whole map is rewritten (cells
    /// the file does not give become 0), so an earlier, longer level never leaks into this one.
    /// </summary>
    /// <param name="mapText">The text of the level file.</param>
    /// <param name="source">Name of the level for error messages, for example "Levels/7".</param>
    /// <param name="random">Draws the colours of the default colour set.</param>
    public static LevelParseResult ProcessGameDataFromString(string mapText, string source, IRandomSource random) =>
        Read(mapText, source, random);

    /// <summary>
    /// Reads a level file through as <see cref="ProcessGameDataFromString"/> does, throwing the same
    /// <see cref="LevelFormatException"/> for a malformed one, but stores nothing: no game's level
    /// settings change.
    /// </summary>
    public static LevelParseResult Check(string mapText, string source) => Read(mapText, source, null);

    // With no random source the file is only read through; with one, it is stored into the level settings.
    private static LevelParseResult Read(string mapText, string source, IRandomSource? random)
    {
        var lines = SplitLines(mapText);
        if (lines.Count == 0)
            throw new LevelFormatException(source, 0, "", "the file has no lines");

        var newMap = new int[LevelData.MapSize];
        var lineOf = new int[LevelData.MapSize]; // the line that gave each map cell, for messages
        var colourSet = new Dictionary<int, BallColor>();
        int nextKey = 0;
        int mapRow = 0;

        ModeGame? mode = null;
        int? colors = null;
        (int s1, int s2, int s3)? stars = null;
        int? limitAmount = null;
        int? totalTargets = null;
        int maxCols = 0, maxRows = 0;
        LIMIT limitType = LIMIT.MOVES;

        foreach (var (number, text) in lines)
        {
            var line = new Line(source, number, text);
            if (text.StartsWith("MODE ", StringComparison.Ordinal))
            {
                mode = line.Mode();
            }
            else if (text.StartsWith("SIZE ", StringComparison.Ordinal))
            {
                var p = line.Slashed("SIZE", 2);
                maxCols = p[0];
                maxRows = p[1];
            }
            else if (text.StartsWith("LIMIT ", StringComparison.Ordinal))
            {
                var p = line.Slashed("LIMIT", 2);
                if (p[1] > MaxMoves)
                    throw line.Error($"a level may give at most {MaxMoves} moves");
                limitType = (LIMIT)p[0];
                limitAmount = p[1];
            }
            else if (text.StartsWith("COLOR LIMIT ", StringComparison.Ordinal))
            {
                colors = line.Single("COLOR LIMIT");
            }
            else if (text.StartsWith("STARS ", StringComparison.Ordinal))
            {
                var p = line.Slashed("STARS", 3);
                stars = (p[0], p[1], p[2]);
            }
            else if (text.StartsWith("TARGET ", StringComparison.Ordinal))
            {
                totalTargets = line.Single("TARGET");
            }
            else
            {
                var pieces = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (pieces.Length == 0 || pieces.All(string.IsNullOrWhiteSpace))
                    throw line.Error("a map row holds nothing but white space");
                for (int k = 0; k < pieces.Length; k++)
                {
                    int v = line.Number(pieces[k]);
                    long index = k + (long)maxCols * mapRow;
                    if (index < 0 || index >= LevelData.MapSize)
                        throw line.Error($"map index {index} is outside the {LevelData.MapSize} cells of the map");
                    newMap[index] = v;
                    lineOf[index] = number;
                    if (v >= (int)BallColor.blue && v <= (int)BallColor.yellow && !colourSet.ContainsValue((BallColor)v))
                        colourSet[nextKey++] = (BallColor)v;
                }
                mapRow++;
            }
        }

        // A checked file is read as a fresh game would read it, with the first-start mode.
        if ((mode ?? (random is null ? ModeGame.Vertical : LevelData.mode)) == ModeGame.Rounded)
            RefuseBubblesBelowTheRoundedBoard(newMap, lineOf, lines, source);

        var result = new LevelParseResult(maxCols, maxRows, limitType, totalTargets);
        if (random is null) return result;

        if (colourSet.Count == 0)
            FillDefaultColours(colourSet, colors ?? LevelData.colors, random);

        // Everything parsed: store it.
        Array.Copy(newMap, LevelData.map, LevelData.MapSize);
        LevelData.colorsDict.Clear();
        foreach (var (k, c) in colourSet) LevelData.colorsDict[k] = c;
        if (mode is ModeGame m) LevelData.mode = m;
        if (colors is int n) LevelData.colors = n;
        if (stars is var (s1, s2, s3))
        {
            LevelData.star1 = s1;
            LevelData.star2 = s2;
            LevelData.star3 = s3;
        }
        if (limitAmount is int amount)
        {
            LevelData.LimitAmount = amount;
            LevelData.LimitAmountDisplay = amount;
        }
        return result;
    }

    /// <summary>
    /// A rounded board is laid out <see cref="RoundedRowShift"/> cell rows lower than its map, so a
    /// bubble in a map row after <see cref="LastRoundedMapRow"/> would need a cell below the board.
    /// </summary>
    private static void RefuseBubblesBelowTheRoundedBoard(int[] map, int[] lineOf, List<(int Number, string Text)> lines, string source)
    {
        for (int i = (LastRoundedMapRow + 1) * BoardColumns; i < map.Length; i++)
        {
            int v = map[i];
            if (v < 1 || v > (int)BallColor.spider) continue;
            int line = lineOf[i];
            string text = lines.Find(l => l.Number == line).Text ?? "";
            throw new LevelFormatException(source, line, text,
                $"a rounded level may hold bubbles in map rows 0 to {LastRoundedMapRow} only (this bubble falls in row {i / BoardColumns})");
        }
    }

    /// <summary>
    /// Reads only the "MODE " lines of a level file (the last one wins) and returns the mode, or null
    /// when the file names none. Nothing else in the file is looked at.
    /// </summary>
    public static ModeGame? ReadMode(string mapText, string source)
    {
        ModeGame? mode = null;
        foreach (var (number, text) in SplitLines(mapText))
        {
            if (text.StartsWith("MODE ", StringComparison.Ordinal))
                mode = new Line(source, number, text).Mode();
        }
        return mode;
    }

    /// <summary>
    /// The colour set of a layout without plain-coloured bubbles: yellow and red, then as many of
    /// blue, green and violet (drawn at random, without repetition) as "COLOR LIMIT " asks for
    /// beyond two. A limit above 5 gives all five colours.
    /// </summary>
    private static void FillDefaultColours(Dictionary<int, BallColor> set, int colors, IRandomSource random)
    {
        set[0] = BallColor.yellow;
        set[1] = BallColor.red;
        for (int j = 0; j < colors - 2 && set.Count < 5; j++)
        {
            BallColor candidate = BallColor.yellow;
            for (int tries = 0; set.ContainsValue(candidate); tries++)
            {
                candidate = tries < MaxRedraws
                    ? DrawnColours[random.Range(0, DrawnColours.Length)]
                    : DrawnColours.First(c => !set.ContainsValue(c));
            }
            set[j + 2] = candidate;
        }
    }

    /// <summary>The non-empty lines of the text with their 1-based line numbers.</summary>
    private static List<(int Number, string Text)> SplitLines(string text)
    {
        var result = new List<(int, string)>();
        var raw = text.Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i].Length > 0) result.Add((i + 1, raw[i]));
        }
        return result;
    }

    /// <summary>One line of a level file, with the number parsing and error reporting for it.</summary>
    private readonly struct Line
    {
        private readonly string _source;
        private readonly int _number;
        private readonly string _text;

        public Line(string source, int number, string text)
        {
            _source = source;
            _number = number;
            _text = text;
        }

        public LevelFormatException Error(string problem) => new(_source, _number, _text, problem);

        /// <summary>The line with every occurrence of the keyword removed, trimmed.</summary>
        private string Argument(string keyword) => _text.Replace(keyword, "", StringComparison.Ordinal).Trim();

        public int Single(string keyword) => Number(Argument(keyword));

        /// <summary>The argument of a "MODE " line; a number that names no mode is rejected.</summary>
        public ModeGame Mode()
        {
            int value = Single("MODE");
            if (!Enum.IsDefined((ModeGame)value))
                throw Error($"{value} is not a level mode (0 to 3)");
            return (ModeGame)value;
        }

        public int[] Slashed(string keyword, int count)
        {
            var pieces = Argument(keyword).Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < count)
                throw Error($"{keyword} needs {count} values separated by \"/\"");
            var values = new int[count];
            for (int i = 0; i < count; i++) values[i] = Number(pieces[i]);
            return values;
        }

        /// <summary>A decimal 32-bit integer; white space around it is allowed.</summary>
        public int Number(string piece)
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                return value;
            throw Error($"{SafeText.Quote(piece.Trim(), 20)} is not a whole number");
        }
    }
}
