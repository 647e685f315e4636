/*
 * Checks the level generator and the reader of star thresholds in level files. The theories fed by
 * Recipes run on each shipped recipe, rebuild its board with LevelGenerator.Generate and inspect
 * the layout cell by cell; the other tests use small hand-made recipes or text. One theory
 * compares the generated text with the embedded level file exactly, so a change to a recipe, to
 * the order of random draws or to the text format fails there until the shipped files are made
 * again.
 */
using Poplar.Game;
using Poplar.Game.Level;

namespace Poplar.LevelGen.Tests;

public sealed class LevelGeneratorTests
{
    /// <summary>
    /// Passes level numbers rather than recipes, so a failing case is named by its level; RecipeOf
    /// turns the number back into the recipe, and its Single throws if two recipes share one.
    /// </summary>
    public static TheoryData<int> Recipes()
    {
        var data = new TheoryData<int>();
        foreach (var r in ShippedRecipes.All) data.Add(r.Number);
        return data;
    }

    private static LevelRecipe RecipeOf(int number) => ShippedRecipes.All.Single(r => r.Number == number);

    /// <summary>Whether a cell holds the kind, or a kind of the same coloured family.</summary>
    private static bool Same(int value, BallColor kind) =>
        value == (int)kind || (value > 0 && LevelGenerator.Family((BallColor)value) is BallColor f && f == LevelGenerator.Family(kind));

    [Theory]
    [InlineData(ModeGame.Animals, BallColor.bluepanda)]
    [InlineData(ModeGame.Key, BallColor.bluekey)]
    public void Pandas_and_keys_take_their_cells_colours_and_are_the_targets(ModeGame mode, BallColor family)
    {
        // Five is odd, so one target goes on the mirror line and two mirrored pairs follow; the
        // two chains make one pair.
        var recipe = new LevelRecipe(99, mode, Outline.Full, Colouring.Bands, 8, 4, 30, 0.2, (family, 5), (BallColor.bluechain, 2));
        var d = LevelGenerator.Generate(recipe);

        var targets = Cells(d).Where(p => Same(d[p.Row, p.Col], family)).ToList();
        Assert.Equal(5, targets.Count);
        Assert.Equal(5, d.TotalTargets);
        Assert.Equal(2, Cells(d).Count(p => Same(d[p.Row, p.Col], BallColor.bluechain)));
        // Row by row the bands run in colour order, so each panda is in the colour of its row.
        var withoutThem = LevelGenerator.Generate(recipe with { Mode = ModeGame.Vertical, Specials = [] });
        // Undoes the generator's colour offset: the blue kind on a cell of colour 3 is stored as
        // blue + 2, and subtracting blue and adding 1 gives 3 again. The comparison board is
        // Vertical because a panda or key level without its targets is refused. Both boards draw
        // their palette and random cells before any special is placed, so the cells underneath
        // match.
        Assert.All(targets, p => Assert.Equal(withoutThem[p.Row, p.Col], d[p.Row, p.Col] - (int)family + 1));
        Assert.True(LevelGenerator.AllHeld(d.Map, mode));
    }

    private static IEnumerable<(int Row, int Col)> Cells(LevelGenerator.Design d) =>
        from r in Enumerable.Range(0, d.Rows) from c in Enumerable.Range(0, LevelGenerator.Columns) select (r, c);

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_generated_board_hangs_together_and_holds_what_its_recipe_asks(int number)
    {
        var recipe = RecipeOf(number);
        var d = LevelGenerator.Generate(recipe);

        Assert.True(LevelGenerator.AllHeld(d.Map, recipe.Mode));
        foreach (var (kind, count) in recipe.Specials)
            Assert.Equal(count, Cells(d).Count(p => Same(d[p.Row, p.Col], kind)));
        // Counts fixed colours only, since cells left to the random draw fall outside 1 to 5. The
        // generator puts any missing palette colour back after placing the specials, which is what
        // makes this equal the recipe's count.
        var plain = Cells(d).Select(p => d[p.Row, p.Col]).Where(v => v is >= 1 and <= 5).Distinct().Count();
        Assert.Equal(recipe.Colours, plain);

        if (recipe.Mode == ModeGame.Rounded)
        {
            Assert.Equal((int)BallColor.centerball, d[LevelRecipe.CentreRow, LevelRecipe.CentreCol]);
            Assert.Single(Cells(d), p => d[p.Row, p.Col] == (int)BallColor.centerball);
            Assert.All(Cells(d).Where(p => d[p.Row, p.Col] > 0), p =>
                Assert.InRange(LevelGenerator.HexDistance(LevelRecipe.CentreRow, LevelRecipe.CentreCol, p.Row, p.Col), 0, recipe.Size));
            Assert.Equal(1, d.TotalTargets);
        }
        else
        {
            // A full top row of plain bubbles, none of them walled off by a stone.
            Assert.All(Enumerable.Range(0, 11), c => Assert.InRange(d[0, c], 1, 5));
            Assert.All(Enumerable.Range(0, 11), c => Assert.NotEqual((int)BallColor.stone, d[1, c]));
            Assert.Equal(recipe.Size, d.Rows);
            // The targets: the top row's eleven bubbles, or every panda (key) on the board, the large
            // one too.
            var (target, large) = recipe.Mode switch
            {
                ModeGame.Animals => (BallColor.bluepanda, BallColor.largepanda),
                ModeGame.Key => (BallColor.bluekey, BallColor.largekey),
                _ => ((BallColor?)null, (BallColor?)null),
            };
            // Coloured targets are summed by family and the large kind by its own value, as the
            // generator counts them: five blue pandas and one large panda in a recipe give 6.
            int expected = target is BallColor t
                ? recipe.Specials.Where(s => Same((int)t, s.Kind) || s.Kind == large).Sum(s => s.Count)
                : 11;
            Assert.Equal(expected, d.TotalTargets);
        }
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void The_outline_and_the_special_bubbles_are_mirrored(int number)
    {
        var recipe = RecipeOf(number);
        var d = LevelGenerator.Generate(recipe);

        foreach (var (r, c) in Cells(d))
        {
            // On a turning board, column 0 of an even row would mirror to column 11, which is off
            // the board, so it has no twin to compare.
            if (LevelGenerator.Mirror(recipe.Mode, r, c) is not int m) continue;
            Assert.True((d[r, c] > 0) == (d[r, m] > 0), $"({r}, {c}) and ({r}, {m})");
            // A coloured kind takes the colour of its cell; its mirror is of the same family.
            bool special = d[r, c] > (int)BallColor.centerball;
            // Only the family has to agree: a pair on cells of colours 1 and 3 holds the family's
            // first and third kinds.
            if (special) Assert.True(Same(d[r, m], (BallColor)d[r, c]), $"({r}, {c}) holds {(BallColor)d[r, c]}, ({r}, {m}) {(BallColor)d[r, m]}");
        }
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void The_shipped_file_is_what_the_generator_makes_with_the_stars_validate_gave(int number)
    {
        string shipped = EmbeddedLevelSource.Instance.LoadText(number);
        var stars = LevelFile.Stars(shipped);

        Assert.NotNull(stars);
        Assert.NotEqual(LevelFile.UnratedStars, stars);
        // The thresholds are taken from the shipped file itself, so this compares everything else
        // in the text; the two checks above ensure they are present and are not the unrated ones.
        Assert.Equal(LevelGenerator.Generate(RecipeOf(number)).Text(stars!.Value), shipped);
    }

    [Fact]
    public void The_same_recipe_gives_the_same_file()
    {
        var recipe = ShippedRecipes.All[^1];
        // The empty "with" makes a copy, so equal text cannot depend on passing the same recipe
        // object twice.
        Assert.Equal(LevelGenerator.Generate(recipe).Text((1, 2, 3)), LevelGenerator.Generate(recipe with { }).Text((1, 2, 3)));
    }

    /// <summary>
    /// Each case breaks a single rule and keeps the others, because all the refusals throw the same
    /// exception type and a second fault could hide a lost check.
    /// </summary>
    [Theory]
    [InlineData(ModeGame.Vertical, 2, 4)]   // too few rows
    [InlineData(ModeGame.Vertical, 8, 6)]   // six colours
    [InlineData(ModeGame.Rounded, 5, 4)]    // a disc that would turn onto the launcher
    [InlineData(ModeGame.Animals, 8, 4)]    // a panda level without pandas
    public void A_recipe_the_game_cannot_play_is_refused(ModeGame mode, int size, int colours)
    {
        var recipe = new LevelRecipe(99, mode, Outline.Full, Colouring.Bands, size, colours, 30, 0.2);
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Generate(recipe));
    }

    [Fact]
    public void Too_many_special_bubbles_for_the_board_are_refused()
    {
        // A disc of radius 2 has 19 cells, and specials must stay at least 2 steps from the
        // centre, which leaves at most the 12 on the rim for 40 stones.
        var recipe = new LevelRecipe(99, ModeGame.Rounded, Outline.Full, Colouring.Bands, 2, 3, 30, 0, (BallColor.stone, 40));
        Assert.Throws<InvalidOperationException>(() => LevelGenerator.Generate(recipe));
    }

    /// <summary>
    /// Worked case (5, 5) to (6, 4): the slanted columns are 5 - 2 = 3 and 4 - 3 = 1, so the
    /// differences are -2 and 1 with sum -1, and (2 + 1 + 1) / 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5, 0)]
    [InlineData(5, 5, 5, 6, 1)]
    [InlineData(5, 5, 6, 5, 1)]   // an odd row's cells below are its column and the next
    [InlineData(5, 5, 6, 6, 1)]
    [InlineData(5, 5, 6, 4, 2)]
    [InlineData(5, 5, 4, 4, 2)]
    [InlineData(5, 5, 9, 5, 4)]
    [InlineData(5, 5, 5, 1, 4)]
    public void Hex_distance_counts_the_steps_between_touching_cells(int r0, int c0, int r1, int c1, int steps)
    {
        Assert.Equal(steps, LevelGenerator.HexDistance(r0, c0, r1, c1));
        // Swapping the ends also starts the count from an even row in the cases that reach row 6,
        // so both row offsets are covered.
        Assert.Equal(steps, LevelGenerator.HexDistance(r1, c1, r0, c0));
    }
}

public sealed class LevelFileTests
{
    /// <summary>
    /// Besides the two level rows, this holds a heading, a seed note and a band summary that names
    /// level 37 again, none of which may be read as a level.
    /// </summary>
    private const string Validate =
        "level  mode      wins  win%  left  shots  median  stars(1/2/3)        median*  suggested(1/2/3)\n" +
        "   37  Vertical   5/5   100    14      8    8290    100/  200/  300        3   5900/8250/9700\n" +
        "       seed 2: 1 shot(s) did not settle\n" +
        "   38  Rounded    0/5     0     -     30       0    100/  200/  300        0   -\n" +
        "band  31-40   win% 100.0  left  14  shots   6  hardest 37 (5/5, left 14)\n";

    [Fact]
    public void Suggested_stars_are_read_from_the_level_lines_of_the_table_only()
    {
        var stars = LevelFile.SuggestedStars(Validate);

        Assert.Equal((5900, 8250, 9700), stars[37]);
        Assert.False(stars.ContainsKey(38)); // never won: nothing to suggest
        Assert.Single(stars);
    }

    [Fact]
    public void Setting_the_stars_changes_the_stars_line_and_nothing_else()
    {
        const string text = "SIZE 11/70\nMODE 0\nSTARS 100/200/300\nTARGET 11\n1 1 1\n";

        Assert.Equal("SIZE 11/70\nMODE 0\nSTARS 5/6/7\nTARGET 11\n1 1 1\n", LevelFile.WithStars(text, (5, 6, 7)));
        Assert.Equal((100, 200, 300), LevelFile.Stars(text));
        // Text without a STARS line is refused rather than given one.
        Assert.Throws<InvalidOperationException>(() => LevelFile.WithStars("SIZE 11/70\n", (1, 2, 3)));
    }
}
