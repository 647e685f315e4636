/*
 * Checks how LevelFileReader turns a level's text into settings, and what it reports when the text
 * is malformed. Parse runs the reader with a fixed source name and a seeded random source; board
 * size, limit kind and target count come back in the result, while the rest is written to the
 * static LevelData. Those settings carry over from one Parse to the next within a test, and
 * several tests rely on that by loading two levels in a row. For bad input, Snapshot is taken
 * before and after the failed call to prove that nothing was stored.
 */
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Timing;
using Poplar.Game.Level;

namespace Poplar.Game.Tests.Level;

public sealed class LevelFileReaderTests : IDisposable
{
    // The level settings belong to a game: each test has a fresh one, on the first-start defaults.
    private readonly HeadlessHost _game = new(1);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The default seed makes a parse repeatable; a test passes its own seed when it is about the
    /// random colours.
    /// </summary>
    private static LevelParseResult Parse(string text, ulong seed = 1) =>
        LevelFileReader.ProcessGameDataFromString(text, "Levels/test", new SeededRandom(seed));

    private static string Lines(params string[] lines) => string.Join("\n", lines);

    [Fact]
    public void A_complete_file_sets_every_setting()
    {
        var result = Parse(Lines(
            "MODE 0", "SIZE 11/70", "LIMIT 0/30", "COLOR LIMIT 4", "STARS 1000/2500/4000", "TARGET 11",
            "1 1 2 2 3 3 4 4 5 5 1"));

        Assert.Equal(ModeGame.Vertical, LevelData.mode);
        Assert.Equal(30f, LevelData.LimitAmount);
        Assert.Equal(30f, LevelData.LimitAmountDisplay);
        Assert.Equal(4, LevelData.colors);
        Assert.Equal((1000, 2500, 4000), (LevelData.star1, LevelData.star2, LevelData.star3));
        // The first number of LIMIT picks the kind, with 0 meaning MOVES, and the second is the
        // amount, which is checked above through LevelData.
        Assert.Equal(new LevelParseResult(11, 70, LIMIT.MOVES, 11), result);
    }

    /// <summary>
    /// Each row names one value to look at after parsing. In "TARGET 1TARGET2" both keywords are
    /// removed and the digits left over join to 12. In "STARS 10//20/ 30 \r" the empty piece
    /// disappears, so 30 is the third star and not the fourth piece.
    /// </summary>
    [Theory]
    [InlineData("MODE 1\nMODE 3", "mode", 3)]
    [InlineData("SIZE 11/70\nSIZE 9/5", "maxCols", 9)]
    [InlineData("SIZE 11/70\nSIZE 9/5", "maxRows", 5)]
    [InlineData("LIMIT 0/30\nLIMIT 0/12", "limit", 12)]
    [InlineData("COLOR LIMIT 4\nCOLOR LIMIT 2", "colors", 2)]
    [InlineData("STARS 1/2/3\nSTARS 4/5/6", "star3", 6)]
    [InlineData("TARGET 3\nTARGET 7", "target", 7)]
    // Every occurrence of the keyword word is removed before the number is read.
    [InlineData("TARGET 1TARGET2", "target", 12)]
    [InlineData("MODE 2 MODE", "mode", 2)]
    // Empty pieces of a slash form are dropped; white space around pieces and a trailing "\r" are fine.
    [InlineData("STARS 10//20/ 30 \r", "star3", 30)]
    [InlineData("SIZE 11/ 70\r", "maxRows", 70)]
    [InlineData("LIMIT 0/25/99", "limit", 25)]
    [InlineData("LIMIT 0/999", "limit", 999)]
    [InlineData("COLOR LIMIT  +3 ", "colors", 3)]
    // "COLOR LIMIT " is not taken for "LIMIT ", and keywords need their blank.
    [InlineData("LIMIT 0/20\nCOLOR LIMIT 5", "limit", 20)]
    public void Keyword_lines_and_the_last_one_wins(string text, string member, int expected)
    {
        var result = Parse(text);
        // A missing target becomes -1, which no row expects, and a misspelt member name in the
        // data throws.
        int actual = member switch
        {
            "mode" => (int)LevelData.mode,
            "maxCols" => result.maxCols,
            "maxRows" => result.maxRows,
            "limit" => (int)LevelData.LimitAmount,
            "colors" => LevelData.colors,
            "star3" => LevelData.star3,
            "target" => result.TotalTargets ?? -1,
            _ => throw new ArgumentException(member),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Map_pieces_are_stored_with_the_stride_of_the_last_size_line()
    {
        // Keyword lines between map rows do not count as rows; the stride may change between rows.
        Parse(Lines("SIZE 5/2", "1 2", "TARGET 1", "-1 4 0 9", "SIZE 11/70", "3"));

        // A piece goes to row * columns + column, using the columns in force when its row is read.
        // Row 1 starts at 1 * 5 = 5; row 2 comes after the change to 11 columns and starts at 2 *
        // 11 = 22, which leaves a gap of zeros.
        Assert.Equal(new[] { 1, 2, 0, 0, 0, -1, 4, 0, 9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3 },
            LevelData.map[..23]);
    }

    /// <summary>
    /// Without a size line the stride is 0, so each row starts at index 0. The 3 replaces the 1,
    /// and the 2 stays because the second row is shorter.
    /// </summary>
    [Fact]
    public void Map_rows_before_any_size_line_overwrite_each_other()
    {
        Parse(Lines("1 2", "3"));

        Assert.Equal(new[] { 3, 2, 0 }, LevelData.map[..3]);
    }

    /// <summary>
    /// The second level fills just two cells, so anything non-zero after them would be a leftover.
    /// The array has to be cleared in place and not replaced, as other code may hold a reference to
    /// it.
    /// </summary>
    [Fact]
    public void A_new_level_clears_the_rows_an_earlier_longer_level_left()
    {
        var map = LevelData.map;
        Parse(Lines("SIZE 11/70", "1 1 1 1 1 1 1 1 1 1 1", "2 2 2 2 2 2 2 2 2 2 2", "3 3 3"));
        Parse(Lines("SIZE 11/70", "4 4"));

        Assert.Same(map, LevelData.map);
        Assert.Equal(new[] { 4, 4 }, LevelData.map[..2]);
        Assert.All(LevelData.map[2..], v => Assert.Equal(0, v));
    }

    /// <summary>
    /// Cell values 1 to 5 are the plain colours: blue, green, red, violet, yellow. In the second
    /// row set the 4 ending the first line gives violet key 0, the 5 gives yellow key 1, the
    /// repeated 4 adds nothing, and the 1 gives blue key 2.
    /// </summary>
    [Theory]
    [InlineData("0 3 3 1 0 6 6 2 0 0 0", new[] { BallColor.red, BallColor.blue, BallColor.green })]
    // Rows top to bottom, each left to right; specials, random, negatives and 0 never enter.
    [InlineData("6 7 8 13 20 -5 0 4\n35 5 31 4 1", new[] { BallColor.violet, BallColor.yellow, BallColor.blue })]
    [InlineData("2 2 2\n2", new[] { BallColor.green })]
    public void The_colour_set_lists_the_layouts_plain_colours_in_order_of_first_appearance(
        string rows, BallColor[] expected)
    {
        Parse("SIZE 11/70\nCOLOR LIMIT 5\n" + rows);

        Assert.Equal(Keyed(expected), LevelData.colorsDict);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void Without_plain_colours_the_set_is_yellow_red_and_random_distinct_extras(int colourLimit)
    {
        // The set never has fewer than two colours or more than the five that exist: limits 0 and
        // 1 give 2, and 9 gives 5.
        int expectedCount = Math.Clamp(colourLimit, 2, 5);
        var thirdColours = new HashSet<BallColor>();
        for (ulong seed = 0; seed < 200; seed++)
        {
            // The row has no value from 1 to 5, which is what triggers the default fill.
            Parse($"SIZE 11/70\nCOLOR LIMIT {colourLimit}\n6 7 20 6 0 32", seed);

            var set = LevelData.colorsDict;
            Assert.Equal(Enumerable.Range(0, expectedCount), set.Keys.Order());
            Assert.Equal(BallColor.yellow, set[0]);
            Assert.Equal(BallColor.red, set[1]);
            Assert.Equal(expectedCount, set.Values.Distinct().Count());
            Assert.All(set.Values.Skip(2), c => Assert.Contains(c, new[] { BallColor.blue, BallColor.green, BallColor.violet }));
            if (expectedCount > 2) thirdColours.Add(set[2]);
        }
        // The extras really are drawn: over many seeds each of the three turns up third.
        if (expectedCount is 3 or 4)
            Assert.Equal(3, thirdColours.Count);
    }

    /// <summary>
    /// The second level names no limit and has no plain colours, so its set is filled up to the 4
    /// that the first level left in LevelData.
    /// </summary>
    [Fact]
    public void The_default_fill_uses_the_colour_limit_of_an_earlier_level_when_the_file_names_none()
    {
        Parse("SIZE 11/70\nCOLOR LIMIT 4\n1 2 3");
        Parse("SIZE 11/70\n6 6 6");

        Assert.Equal(4, LevelData.colorsDict.Count);
    }

    [Fact]
    public void Missing_lines_keep_the_first_start_defaults_and_then_the_earlier_levels_values()
    {
        var first = Parse("SIZE 11/70\n1 2 3");
        Assert.Equal((40f, 40f), (LevelData.LimitAmount, LevelData.LimitAmountDisplay));
        Assert.Equal(ModeGame.Vertical, LevelData.mode);
        Assert.Null(first.TotalTargets);

        Parse(Lines("MODE 1", "SIZE 11/70", "LIMIT 0/25", "COLOR LIMIT 3", "STARS 100/200/300", "TARGET 1", "7"));
        // Lowering the amount while the display stays at 25 shows that a file without a LIMIT line
        // restores neither of them: the second level starts with 3 and 25.
        LevelData.LimitAmount = 3; // moves spent in play
        var second = Parse("SIZE 11/70\n1 2 3");

        Assert.Equal(ModeGame.Rounded, LevelData.mode);
        Assert.Equal((3f, 25f), (LevelData.LimitAmount, LevelData.LimitAmountDisplay));
        Assert.Equal(3, LevelData.colors);
        Assert.Equal((100, 200, 300), (LevelData.star1, LevelData.star2, LevelData.star3));
        // The target count is part of the result and not of the settings, so it does not carry
        // over from the earlier level.
        Assert.Null(second.TotalTargets);
    }

    [Fact]
    public void A_file_without_size_or_limit_lines_gives_a_fresh_builders_values()
    {
        var result = Parse("TARGET 2\n1 1");

        Assert.Equal(new LevelParseResult(0, 0, LIMIT.MOVES, 2), result);
    }

    /// <summary>
    /// LevelData's limits clamp at zero, so -3 is accepted by the reader and not reported as
    /// malformed.
    /// </summary>
    [Fact]
    public void A_negative_move_limit_is_stored_as_zero()
    {
        Parse("LIMIT 0/-3\nSIZE 11/70\n1");

        Assert.Equal((0f, 0f), (LevelData.LimitAmount, LevelData.LimitAmountDisplay));
    }

    private static readonly string SeventyRows =
        "SIZE 11/70\n" + string.Concat(Enumerable.Repeat("1 2 3 4 5 0 0 0 0 0 0\n", 70));

    public static TheoryData<string, int, string> BadFiles => new()
    {
        { "SIZE 11/70\nMODE x", 2, "MODE x" },
        { "SIZE 11/70\n\n1 2 z 4", 3, "1 2 z 4" },
        { "SIZE 11/70\n1\t2", 2, "1\t2" },
        { "TARGET 99999999999", 1, "TARGET 99999999999" },
        { "SIZE 11/70\nmode 1", 2, "mode 1" },
        { " MODE 1", 1, " MODE 1" },
        { "MODE 7", 1, "MODE 7" },
        { "MODE 1/2", 1, "MODE 1/2" },
        { "SIZE 11", 1, "SIZE 11" },
        { "SIZE 11/", 1, "SIZE 11/" },
        { "LIMIT 0", 1, "LIMIT 0" },
        { "SIZE 11/70\nLIMIT 0/1000", 2, "LIMIT 0/1000" },
        { "LIMIT -2147483648/1529886599", 1, "LIMIT -2147483648/1529886599" },
        { "SIZE 11/70\nSTARS 500/1500", 2, "STARS 500/1500" },
        { "SIZE 11/70\nSTARS 500/x/3000", 2, "STARS 500/x/3000" },
        { SeventyRows + "1", 72, "1" },
        { "SIZE 11/70\n" + string.Concat(Enumerable.Repeat("0\n", 69)) + "0 0 0 0 0 0 0 0 0 0 0 1", 71, "0 0 0 0 0 0 0 0 0 0 0 1" },
        { "SIZE -1/70\n1 2\n1", 3, "1" },
        { "", 0, "" },
        { "\n\n\n", 0, "" },
        { "SIZE 11/70\n   \n1", 2, "   " },
        { "SIZE 11/70\r\n\r\n1", 2, "\r" },
        { "SIZE 11/70\n1 2 \r", 2, "1 2 \r" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_file_names_the_line_and_leaves_the_settings_untouched(string text, int line, string lineText)
    {
        // Loads a valid level with values away from the defaults first, so that a partial write or
        // a reset to defaults would both show up in the snapshot.
        Parse(Lines("MODE 1", "SIZE 11/70", "LIMIT 0/25", "COLOR LIMIT 3", "STARS 100/200/300", "6 7 5"));
        var before = Snapshot();

        var e = Assert.Throws<LevelFormatException>(() => Parse(text));

        Assert.Equal("Levels/test", e.Source);
        Assert.Equal(line, e.LineNumber);
        Assert.Equal(lineText, e.LineText);
        Assert.Contains("Levels/test", e.Message);
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains(SafeText.Quote(lineText), e.Message);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>A rounded board sits six cell rows lower than its map: map row 64 is its last row of cells.</summary>
    private static string RoundedWithBubbleInRow(int row, string mode = "MODE 1\n") =>
        mode + "SIZE 11/70\n" + string.Concat(Enumerable.Repeat("0 0 0 0 0 0 0 0 0 0 0\n", row)) + "0 0 0 0 0 7 0 0 0 0 0\n";

    /// <summary>
    /// Row 65 is the first one refused and row 69 the last one that a map of 70 rows has.
    /// </summary>
    [Theory]
    [InlineData(65)]
    [InlineData(69)]
    public void A_rounded_level_with_a_bubble_below_its_last_row_of_cells_is_refused_with_the_line(int row)
    {
        var e = Assert.Throws<LevelFormatException>(() => Parse(RoundedWithBubbleInRow(row)));
        Assert.Equal(row + 3, e.LineNumber); // MODE and SIZE come first, lines count from 1
        Assert.Contains("rounded", e.Message);
    }

    [Fact]
    public void Map_row_64_is_allowed_in_a_rounded_level_and_row_65_in_others()
    {
        Parse(RoundedWithBubbleInRow(64));
        // The bubble is the sixth cell of its row, so its index is 64 * 11 + 5 = 709.
        Assert.Equal(7, LevelData.map[64 * 11 + 5]);
        Parse(RoundedWithBubbleInRow(69, "MODE 0\n"));
        Assert.Equal(7, LevelData.map[69 * 11 + 5]);
        // A file without a MODE line plays in the mode an earlier level left: rounded here.
        Parse("MODE 1\nSIZE 11/70\n7");
        Assert.Throws<LevelFormatException>(() => Parse(RoundedWithBubbleInRow(66, "")));
    }

    /// <summary>
    /// Lines that could upset a terminal or a log if quoted raw: a null character, escape
    /// sequences, carriage returns, a right-to-left override, and two very long ones, the last of
    /// over two million characters.
    /// </summary>
    public static TheoryData<string> HostileLines => new()
    {
        "1 2 \0 3",
        "1 2 \u001b[2J\u001b[31m 3",
        "MODE \r\r1x",
        "TARGET \u202Eevil",
        "1 " + new string('9', 4096),
        "1 2 " + new string('x', 2 << 20),
    };

    [Theory]
    [MemberData(nameof(HostileLines))]
    public void An_error_quotes_at_most_80_characters_of_the_line_with_control_characters_escaped(string line)
    {
        var e = Assert.Throws<LevelFormatException>(() => Parse("SIZE 11/70\n" + line));
        Assert.Equal(2, e.LineNumber);
        // U+202E is tested by itself because char.IsControl does not count it: Unicode classes it
        // as a format character.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u202E');
        // The bound leaves room for the file name, the wording and the escapes, which take more
        // space than the characters they replace.
        Assert.True(e.Message.Length < 300, $"{e.Message.Length} characters");
        Assert.StartsWith("Level file Levels/test, line 2: ", e.Message);
    }

    /// <summary>
    /// Joins the contents into a string because the map and the colour set are changed in place:
    /// comparing saved references would compare each object with itself.
    /// </summary>
    private static string Snapshot() =>
        string.Join(",", LevelData.map) + "|" + string.Join(",", LevelData.colorsDict) + "|" +
        $"{LevelData.mode} {LevelData.LimitAmount} {LevelData.LimitAmountDisplay} {LevelData.colors} " +
        $"{LevelData.star1} {LevelData.star2} {LevelData.star3}";

    /// <summary>
    /// Keys each colour by its position, which is the form colorsDict has: the first colour found
    /// gets key 0.
    /// </summary>
    private static Dictionary<int, BallColor> Keyed(BallColor[] colours) =>
        colours.Select((c, i) => (c, i)).ToDictionary(p => p.i, p => p.c);
}
